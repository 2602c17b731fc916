using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Level;

/// <summary>Stops and restarts game time for the pause controls of a level.</summary>
public sealed class PauseContext : Component
{
    public void Pause()
    {
        Time.TimeScale = 0f;
        EventBus.TriggerEvent(this, new UIEvent.PauseGameEvent());
    }

    public void UnPause()
    {
        EventBus.TriggerEvent(this, new UIEvent.UnPauseGameEvent());
        Time.TimeScale = 1f;
    }
}
