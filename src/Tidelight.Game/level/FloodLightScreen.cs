using System.Collections;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Level;

/// <summary>
/// The opening screen of every later run: after <see cref="waitTime"/> seconds it goes on to the hub, where the players
/// take their roles before the map; or to the start screen's menu when <see cref="toStartScreen"/> is set.
/// </summary>
public sealed class FloodLightScreen : Component
{
    /// <summary>Seconds of game time the screen stays up.</summary>
    public float waitTime;

    /// <summary>Goes on to the start screen's menu rather than the hub.</summary>
    public bool toStartScreen;

    protected override void OnFirstFrame() => StartSequence(WaitThenGo());

    /// <summary>Goes on at once (an on-screen button); leaving the scene ends the wait.</summary>
    public void GoOn()
    {
        if (toStartScreen) SceneChangeContext.GoToStartScreen();
        else SceneChangeContext.GoToHub();
    }

    private IEnumerator WaitThenGo()
    {
        yield return new WaitSeconds(waitTime);
        if (toStartScreen) SceneChangeContext.GoToStartScreen();
        else SceneChangeContext.GoToHub();
    }
}
