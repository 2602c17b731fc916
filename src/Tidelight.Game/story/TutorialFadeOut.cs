using Tidelight.Engine.Core;
using Tidelight.Game.Events;

namespace Tidelight.Game.Story;

/// <summary>Announces the intro's cut to black, so the sound of it plays with the picture.</summary>
public sealed class TutorialFadeOut : Component
{
    protected override void OnFirstFrame() => EventBus.TriggerEvent(this, new NarrativeEvent.IntroCutToBlackEvent());
}
