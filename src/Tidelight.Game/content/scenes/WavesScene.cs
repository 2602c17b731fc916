using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Content;

/// <summary>
/// The wave test: the harbour's lighthouse and boat against the three waves of the level file "Waves" — walkers that
/// head for the lighthouse and turn on a near boat, chargers that wind up and dash, floating, drifting and running
/// spirits to rescue — with the levels' score and counts line at the top. The score and the health only count here:
/// the sea goes on whatever happens, so the test can be watched (and measured) for as long as it runs.
/// </summary>
public static class WavesScene
{
    public const string Name = "Waves";

    /// <summary>The wave test kept at <see cref="CrowdKeeper.BusyCount"/> demons and spirits, for measuring the busiest wave.</summary>
    public const string BusyName = "WavesBusy";

    /// <summary>The level file the scene plays.</summary>
    public const string LevelName = "Waves";

    /// <summary>Radius of the islet's shore: demons that reach it attack the lighthouse.</summary>
    public const float ShoreRadius = Stage.ShoreRadius;

    public sealed record Parts(LighthouseAssembly.Parts Lighthouse, RowingBoat.Assembly Boat, Spawner? Spawner, ScoreContext Score, LevelHud Hud,
        IReadOnlyDictionary<string, Character> Templates);

    public static void Build(Scene scene) => BuildParts();

    public static void BuildBusy(Scene scene)
    {
        var parts = BuildParts();
        var keeper = new GameObject("Crowd Keeper").AddComponent<CrowdKeeper>();
        // Seven of ten demons, walkers and chargers; the rest floating and running spirits.
        var t = parts.Templates;
        keeper.mix = [t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Charger],
            t[WaveTemplates.Charger], t[WaveTemplates.Charger], t[WaveTemplates.Floater], t[WaveTemplates.Runner], t[WaveTemplates.Floater]];
    }

    public static Parts BuildParts(string level = LevelName)
    {
        var random = new Random(11);
        var lit = Models.Lit();
        var (framing, _) = Stage.FramingCamera();
        Models.Moonlight();
        Models.Sea(new Vector3(-45f, 0f, -36f), 90f, 80f, 128, 128);
        Models.Islet(random, lit, Vector3.Zero);
        NavigationSurface.Current.Bounds = NavRect.FromCenter(0f, 0f, 80f, 66f);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, HarbourScene.StartHeading);
        Stage.Shore();
        Stage.GlowAtTheLamp(lighthouse.Tower.Transform);
        new GameObject("Light Beam Sound").AddComponent<LightBeamSound>();
        DemonKindTemplates.Stage(lighthouse.Tower.Transform);

        var boat = RowingBoat.Build(lit, new Vector3(-5f, 0f, 9.5f), 30f, lighthouse.Controller);
        Stage.Shake(framing);

        var panel = ControlPanel.ForBothPlayers(lighthouse.Controller, boat.Controller);
        WorldSigns.Spawner(boat.Controller.GameObject);
        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", lighthouse.Controller, ControlPanel.LighthouseColour),
            ("Boat", boat.Controller, ControlPanel.BoatColour));

        var errors = new List<string>();
        var templates = WaveTemplates.Build(errors);
        var infos = WaveTemplates.Infos(templates);
        // Without the kinds' tuning there is nothing to spawn: the file is not even read.
        var file = errors.Count > 0 ? null : LevelFile.Load(level, infos, errors);
        // The spawner comes before the score, as in a level.
        var spawner = file is null ? null : LevelStage.Build(file, templates, lit, random);
        var rules = new GameObject("Wave Rules");
        var score = rules.AddComponent<ScoreContext>();
        score.decidesOutcome = false;
        score.minimumSpiritsRequired = file?.MinimumSpirits(infos) ?? 0;
        var health = rules.AddComponent<PlayerHealthContext>();
        health.decidesOutcome = false;
        if (file is not null) (health.boatHealth, health.lightHouseHealth) = (file.health.boat, file.health.lighthouse);
        var (demons, spirits) = file?.Totals(infos) ?? (0, 0);
        var hud = LevelHud.Build(panel.CanvasRoot, level, demons, spirits, score, health);
        if (file is null)
        {
            // A broken file: the level does not start, and the players are told why.
            foreach (var error in errors) Log.Error(error);
            hud.Refuse(errors);
        }
        return new Parts(lighthouse, boat, spawner, score, hud, templates);
    }
}

/// <summary>Puts a checked level file on the sea: its spawn points, paths and rocks, and a spawner holding its waves.</summary>
public static class LevelStage
{
    public static Spawner Build(LevelFile file, IReadOnlyDictionary<string, Character> templates, Material lit, Random random, AreaLook? look = null)
    {
        var rockColour = look is null ? (Rgba?)null : AreaLook.Colour(look.rocks.colour);
        float roughness = look?.rocks.roughness ?? 0.35f;
        var root = new GameObject("Level " + file.name);
        var points = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var point in file.spawnPoints)
        {
            var go = new GameObject("Spawn " + point.name, root.Transform);
            go.Transform.Position = new Vector3(point.x, 0f, point.z);
            go.Transform.LocalEulerAngles = new Vector3(0f, point.yaw, 0f);
            points[point.name] = go.Transform;
        }
        var paths = new Dictionary<string, List<Transform?>>(StringComparer.Ordinal);
        foreach (var path in file.paths)
        {
            var list = new List<Transform?>();
            for (int i = 0; i < path.points.Count; i++)
            {
                var go = new GameObject($"Path {path.name} {i + 1}", root.Transform);
                go.Transform.Position = new Vector3(path.points[i][0], 0f, path.points[i][1]);
                list.Add(go.Transform);
            }
            paths[path.name] = list;
        }
        foreach (var o in file.obstacles)
        {
            var shape = o.shape switch { "slab" => RockShape.Slab, "cluster" => RockShape.Cluster, "stack" => RockShape.Stack, _ => RockShape.Boulder };
            float r = o.radius / 0.95f;
            Stage.Rock(random, lit, new Vector3(o.x, 0f, o.z), new Vector3(r, 0.65f * r, r), shape, rockColour, roughness);
        }

        var holder = new GameObject("Spawner", root.Transform);
        // Filled in while inactive, as a stored spawner would be: its creation then sorts and counts the waves.
        holder.SetActive(false);
        var spawner = holder.AddComponent<Spawner>();
        foreach (var entry in file.waves)
        {
            var wave = new Spawner.Wave { afterWavePause = entry.afterWavePause ?? 0f, waveMusic = Enum.Parse<Spawner.WaveMusic>(entry.music) };
            foreach (var s in entry.spawns)
            {
                var spawnable = new Spawner.Spawnable
                {
                    spawnType = s.timer is not null ? Spawner.SpawnType.Timer : Spawner.SpawnType.DeathCount,
                    spawnValue = s.timer ?? s.deathCount ?? 0,
                    spawnPosition = points[s.at],
                    character = templates[s.template],
                    spawnOnDeath = [],
                    patrolPath = s.path is not null ? paths[s.path] : [],
                };
                foreach (var d in s.onDeath) spawnable.spawnOnDeath.Add(new Spawner.OnDeathSpawn { thingToSpawn = templates[d.template], spawnPosition = points[d.at] });
                wave.spawnables.Add(spawnable);
            }
            spawner.waves.Add(wave);
        }
        holder.SetActive(true);
        return spawner;
    }
}
