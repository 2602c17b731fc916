using System.Collections;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>
/// The opening screen of every later run: after <see cref="waitTime"/> seconds it goes on to the hub, where the players
/// take their roles before the map.
/// </summary>
public sealed class FloodLightScreen : Component
{
    /// <summary>Seconds of game time the screen stays up.</summary>
    public float waitTime;

    protected override void OnFirstFrame() => StartSequence(WaitThenGo());

    /// <summary>Goes on at once (an on-screen button); leaving the scene ends the wait.</summary>
    public void GoOn() => SceneChangeContext.GoToHub();

    private IEnumerator WaitThenGo()
    {
        yield return new WaitSeconds(waitTime);
        SceneChangeContext.GoToHub();
    }
}
