using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Level;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Ten fingers on a touch screen — or, at a desk, the chord U + L + F4 held together — mark every level won, give
/// each pad that can a short rumble, and go to the map. It repeats on every frame the gesture is held, until the
/// scene changes. Lives under the developer's tools, so it is off in a release run.
/// </summary>
public sealed class DebugUnlockedAllLevels : Component
{
    public const int Fingers = 10;
    public static readonly Key[] Chord = [Key.U, Key.L, Key.F4];

    protected override void OnUpdate()
    {
        var input = World.Input;
        bool chord = true;
        foreach (var key in Chord) chord &= input.IsHeld(key);
        if (input.TouchCount < Fingers && !chord) return;
        DevBuildTools.MarkEveryLevelWon(World.Scenes);
        PadRumble.Of(World).Request(0.15f);
        SceneChangeContext.GoToLevelSelect();
    }
}

/// <summary>A short rumble asked of every pad that has one; the desktop plays it, and a pad without a motor ignores it.</summary>
public sealed class PadRumble : IWorldSystem
{
    /// <summary>Seconds of rumble asked for and not yet played; the desktop takes it each frame.</summary>
    public float Pending { get; private set; }

    public int Requests { get; private set; }

    public static PadRumble Of(GameWorld world) => world.GetSystem<PadRumble>() ?? world.AddSystem(new PadRumble());

    public void Request(float seconds)
    {
        Pending = MathF.Max(Pending, seconds);
        Requests++;
    }

    /// <summary>The rumble to play now, if any; clears it.</summary>
    public float Take()
    {
        float seconds = Pending;
        Pending = 0f;
        return seconds;
    }
}
