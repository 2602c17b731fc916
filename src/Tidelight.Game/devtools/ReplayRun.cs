using System.Globalization;
using System.Reflection;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input.Replays;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Where a run ended: the scene, the frame, the counts and health, and a hash of where every character and body
/// stands, so two runs can be compared in one line.
/// </summary>
public sealed record ReplayEndState(string Scene, long Frame, int Rescued, int SpiritsLost, int DemonsBurnt, int BoatHealth,
    int LighthouseHealth, int Bodies, string PositionHash)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"scene {Scene}, frame {Frame}: rescued {Rescued}, spirits lost {SpiritsLost}, demons burnt {DemonsBurnt}, " +
        $"health boat {BoatHealth} lighthouse {LighthouseHealth}, {Bodies} characters and bodies, positions {PositionHash}");
}

/// <summary>
/// Recording and replaying runs: the build's name (a replay plays the same only on the build that made it), the seeds
/// of the world's random numbers through a run, the header of a recording, and a headless replay as fast as it goes.
/// </summary>
public static class ReplayRun
{
    /// <summary>The option under which the bot's roles are kept in a replay's header.</summary>
    public const string AutoplayOption = "autoplay";

    /// <summary>The option under which the seconds of the curtain levels loaded behind are kept (absent: none).</summary>
    public const string CurtainOption = "curtain";

    /// <summary>This build: the game's version and the identity of its compiled code.</summary>
    public static string BuildName { get; } = MakeBuildName();

    private static string MakeBuildName()
    {
        var assembly = typeof(ReplayRun).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = version.IndexOf('+');
        if (plus >= 0) version = version[..plus];
        return $"{version}-{assembly.ManifestModule.ModuleVersionId.ToString("N")[..12]}";
    }

    /// <summary>
    /// The header of a recording that starts now in <paramref name="scene"/>, with the preferences as they are;
    /// <paramref name="curtainSeconds"/> is the world's curtain, which delays the loads behind it.
    /// </summary>
    public static ReplayHeader Header(string scene, int seed, float step, AutoplayRoles roles, float curtainSeconds = 0f)
    {
        var store = Prefs.Current;
        var prefs = new List<(string, string, string)>();
        foreach (string key in store.Keys.Order(StringComparer.Ordinal))
        {
            switch (store.GetKind(key))
            {
                case PreferenceKind.Integer: prefs.Add((key, "int", store.GetInt(key).ToString(CultureInfo.InvariantCulture))); break;
                case PreferenceKind.Real: prefs.Add((key, "real", store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture))); break;
                case PreferenceKind.Text: prefs.Add((key, "text", store.GetString(key))); break;
            }
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        if (roles != AutoplayRoles.None) options[AutoplayOption] = roles.ToString();
        if (curtainSeconds > 0f) options[CurtainOption] = curtainSeconds.ToString("R", CultureInfo.InvariantCulture);
        return new ReplayHeader { Build = BuildName, Seed = seed, Scene = scene, Step = step, Options = options, Preferences = prefs };
    }

    /// <summary>Puts a replay's preferences into an in-memory store that the run then uses, so the player's file is untouched.</summary>
    public static Preferences PreferencesOf(ReplayHeader header)
    {
        var store = Preferences.InMemory();
        foreach (var (key, kind, value) in header.Preferences)
        {
            switch (kind)
            {
                case "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i): store.SetInt(key, i); break;
                case "real" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f): store.SetFloat(key, f); break;
                case "text": store.SetString(key, value); break;
            }
        }
        return store;
    }

    public static AutoplayRoles RolesOf(ReplayHeader header) =>
        header.Options.TryGetValue(AutoplayOption, out string? roles) && Enum.TryParse(roles, out AutoplayRoles r) ? r : AutoplayRoles.None;

    /// <summary>The seconds of the curtain the recorded run loaded levels behind, or 0.</summary>
    public static float CurtainOf(ReplayHeader header) =>
        header.Options.TryGetValue(CurtainOption, out string? text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
            && float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    /// <summary>The seed a run's random numbers take after its <paramref name="load"/>th scene change.</summary>
    public static int SeedAfterLoad(int runSeed, int load) => unchecked((int)((uint)runSeed * 2654435761u + (uint)load * 40503u));

    /// <summary>
    /// Seeds the world's random numbers with <paramref name="runSeed"/> now and afresh at every change of scene, so a
    /// scene plays the same from its start whatever came before it, and a replay of the last minutes can start there.
    /// <paramref name="sceneStarted"/> hears each new scene with the seed it starts from.
    /// </summary>
    public static void SeedRun(GameWorld world, int runSeed, Action<Scene, int>? sceneStarted = null)
    {
        world.Random.Seed(runSeed);
        int loads = 0, current = runSeed;
        bool started = false;
        // The first scene starts from the run's seed itself, so a replay of one scene's last minutes, which names the
        // seed that scene started from, starts the same way.
        world.Scenes.SceneUnloaded += _ =>
        {
            if (!started) return;
            current = SeedAfterLoad(runSeed, ++loads);
            world.Random.Seed(current);
        };
        world.Scenes.ActiveSceneChanged += (_, scene) =>
        {
            started = true;
            sceneStarted?.Invoke(scene, current);
        };
    }

    /// <summary>Where the world's run stands now.</summary>
    public static ReplayEndState Describe(GameWorld world, long frame)
    {
        var score = world.Objects.FindFirst<ScoreContext>();
        var health = world.Objects.FindFirst<PlayerHealthContext>();
        // FNV-1a over the exact bits of every character's and body's position and heading, in the world's order.
        ulong hash = 14695981039346656037UL;
        int bodies = 0;
        foreach (var go in world.Objects.All)
        {
            if (!go.ActiveInHierarchy || (go.GetComponent<Character>() is null && go.GetComponent<RigidBody>() is null)) continue;
            bodies++;
            var p = go.Transform.Position;
            var r = go.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W])
            {
                uint bits = BitConverter.SingleToUInt32Bits(f);
                for (int i = 0; i < 4; i++)
                {
                    hash ^= (bits >> (8 * i)) & 0xff;
                    hash *= 1099511628211UL;
                }
            }
        }
        // Lost as the players' panels count it: spirits gone but not brought home (burnt, or turned into demons, which
        // also leave the sea as spirits); a rescued spirit leaves the sea too, and is not lost.
        int lost = score is null ? 0 : Math.Max(0, score.spiritDestroyed - score.spiritRescued);
        return new ReplayEndState(world.Scenes.Active.Name, frame, score?.spiritRescued ?? 0, lost,
            score?.demonKilled ?? 0, health?.boatHealth ?? 0, health?.lightHouseHealth ?? 0, bodies, hash.ToString("x16", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Plays a replay in a fresh world with no window, as fast as it goes, and says where it ended. The preferences
    /// are the replay's, in memory. Not for use while another world runs on the same thread.
    /// </summary>
    public static ReplayEndState PlayHeadless(Replay replay)
    {
        var header = replay.Header;
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        using var host = new HeadlessHost(header.Step);
        host.World.Preferences = PreferencesOf(header);
        GameScenes.Register(host.World.Scenes);
        if (CurtainOf(header) is var curtain and > 0f)
        {
            SceneChangeContext.CoverLevelLoads(host.World);
            host.World.Scenes.Curtain.Seconds = curtain;
        }
        if (host.World.Scenes.IndexOf(header.Scene) < 0) throw new ArgumentException($"the replay starts in '{header.Scene}', a scene this build does not have");
        var autoplay = Autoplay.Of(host.World);
        autoplay.Roles = RolesOf(header);
        autoplay.Seed = header.Seed;
        var input = new InputReplay(replay);
        host.World.InputSource = input;
        SeedRun(host.World, header.Seed);
        host.World.Scenes.Load(header.Scene);
        while (!input.Finished)
        {
            host.FrameDelta = input.NextDelta;
            host.Step();
        }
        return Describe(host.World, input.Frame);
    }
}
