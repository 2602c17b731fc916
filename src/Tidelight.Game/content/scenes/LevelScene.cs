using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Sound;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Content;

/// <summary>
/// A playable level: the scene named area-level is built from the level file of the same name — the sea and its
/// waves, the rocks and hiding places, the lighthouse (walking its route, if it has one) and the boat, the spawner with
/// the waves, and the level's rules (score, health, win and loss, pause) with the counts line, the pause and the
/// result overlay. A file that fails its checks keeps the level from starting, and the screen says why.
/// </summary>
public static class LevelScene
{
    public sealed record Parts(LighthouseAssembly.Parts Lighthouse, RowingBoat.Assembly Boat, Spawner? Spawner, LevelFile? File,
        ScoreContext Score, PlayerHealthContext Health, PauseContext Pause, LevelHud Hud, ResultOverlay Result, IReadOnlyList<string> Errors);

    /// <summary>Adds a scene for every level of <paramref name="levels"/>, in its order, with the level's totals.</summary>
    public static void Register(SceneSystem scenes, LevelCatalogue levels)
    {
        foreach (string level in levels.SceneNames)
        {
            GameScenes.Add(scenes, level, Build);
            RegisterLevelData(level);
        }
    }

    /// <summary>The level's totals as an asset, worked out from its waves, so the map and the HUD can never disagree with it.</summary>
    public static void RegisterLevelData(string level) => Resources.Register<LevelData>(LevelData.ResourcePrefix + level, () =>
    {
        var errors = new List<string>();
        var infos = WaveTemplates.ShippedInfos();
        var file = LevelFile.Load(level, infos, errors);
        if (file is null)
        {
            foreach (var error in errors) Log.Warning(error);
            return null!;
        }
        var (demons, spirits) = file.Totals(infos);
        return new LevelData { totalDemons = demons, totalSpirits = spirits };
    });

    public static void Build(Scene scene) => StoryScenes.Attach(scene.Name, BuildParts(scene.Name));

    public static Parts BuildParts(string level)
    {
        var errors = new List<string>();
        var templates = WaveTemplates.Build(errors);
        var infos = WaveTemplates.Infos(templates);
        // Without the kinds' tuning there is nothing to spawn: the level refuses to start, saying why.
        var file = errors.Count > 0 ? null : LevelFile.Load(level, infos, errors);
        foreach (var error in errors) Log.Error(error);
        var settings = file ?? new LevelFile();

        // The same rocks every time the level is played (a string's own hash changes from run to run).
        int seed = 17;
        foreach (char c in level) seed = seed * 31 + c;
        var random = new Random(seed);
        var lit = Models.Lit();
        // The area's night: its sky and fog, moon, sea, rocks, islet, lamp and the score's mix.
        var lookErrors = new List<string>();
        var look = AreaLook.Load(AreaLook.AreaOf(level), lookErrors);
        foreach (var error in lookErrors) Log.Error(error);
        var (framing, camera) = Stage.FramingCamera();
        camera.BackgroundColor = look.Sky;
        framing.maxZoom = settings.camera.closest;
        framing.minZoom = settings.camera.farthest;
        framing.extraBorderSpace = settings.camera.border;
        // The players' panels stand in the band of the buttons at the bottom: the boat and the tower are kept above it.
        framing.bottomInset = 0.45f;
        Models.Moonlight(AreaLook.Colour(look.moon.colour), look.moon.intensity, AreaLook.Colour(look.moon.ambient), look.fog);
        var water = settings.water;
        var sea = Models.Sea(new Vector3(-water.width / 2f, 0f, -water.depth / 2f + 4f), water.width, water.depth,
            Math.Clamp((int)(water.width * 1.4f), 32, 200), Math.Clamp((int)(water.depth * 1.6f), 32, 200), water.waveHeight * look.sea.waveHeight,
            AreaLook.Colour(look.sea.colour), look.sea.specular, look.sea.waveLength, look.sea.speed);
        SeaBeyond(sea, water.width, water.depth);
        Models.Islet(random, lit, Vector3.Zero, look.islet.size, AreaLook.Colour(look.islet.stone), AreaLook.Colour(look.islet.top));
        AreaMusic.Apply(look.music);
        NavigationSurface.Current.Bounds = NavRect.FromCenter(0f, 4f, water.width - 10f, water.depth - 14f);
        var route = settings.lighthouseWaypoints.Select(p => new Vector3(p[0], 0f, p[1])).ToList();
        // The beam starts clear of the boat and the first spirits, so nothing burns before the keeper has found the keys.
        float beamStart = settings.BeamStartHeading(infos, HarbourScene.StartHeading);
        var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, beamStart, route.Count > 0 ? route : null);
        if (lighthouse.Tower.GetComponentInChildren<PointLight>() is { } lamp)
        {
            lamp.Color = AreaLook.Colour(look.lamp.colour);
            lamp.Intensity = look.lamp.intensity;
            lamp.Range = look.lamp.range;
        }
        Stage.Shore();
        Stage.GlowAtTheLamp(lighthouse.Tower.Transform);
        new GameObject("Light Beam Sound").AddComponent<Beam.LightBeamSound>();

        var start = settings.boatStart ?? new LevelFile.SpawnPoint { x = -5f, z = 9.5f, yaw = 30f };
        var boat = RowingBoat.Build(lit, new Vector3(start.x, 0f, start.z), start.yaw, lighthouse.Controller);
        Stage.Shake(framing);

        var panel = ControlPanel.ForBothPlayers(lighthouse.Controller, boat.Controller);
        ControllerOverlay.Build(panel.CanvasRoot, ("Lighthouse", lighthouse.Controller, ControlPanel.LighthouseColour),
            ("Boat", boat.Controller, ControlPanel.BoatColour));

        Spawner? spawner = null;
        if (file is not null)
        {
            foreach (var place in file.hidingPlaces)
            {
                var marker = new GameObject("Hiding Place");
                marker.Transform.Position = new Vector3(place.x, 0f, place.z);
                marker.AddComponent<HideableObject>();
            }
            // The spawner comes before the score, so it has taken a destroyed spirit off the spirits left when the
            // score's loss check reads them.
            spawner = LevelStage.Build(file, templates, lit, random, look);
        }

        var rules = new GameObject("Level Rules");
        var score = rules.AddComponent<ScoreContext>();
        score.minimumSpiritsRequired = file?.MinimumSpirits(infos) ?? 0;
        var health = rules.AddComponent<PlayerHealthContext>();
        health.boatHealth = settings.health.boat;
        health.lightHouseHealth = settings.health.lighthouse;
        if (file is not null) rules.AddComponent<WinLossContext>();
        var pause = rules.AddComponent<PauseContext>();

        var (demons, spirits) = file?.Totals(infos) ?? (0, 0);
        var (hud, result) = LevelHudSet.Build(panel, level, demons, spirits, score, health, pause, boat.Controller.GameObject, templates.Values.OfType<Demon>());
        EdgeMarkers.Build(panel.CanvasRoot, framing);
        // The level's own rune, at the top left beside the bar: one for each of the game's levels, in their order.
        if (file is not null && LevelCatalogue.Shipped.SceneNames.Contains(level)) LevelRune(panel.CanvasRoot.Transform);
        // The testers' spawn panel: always in the QA level, in the other levels only in a development build.
        if (file is not null) ToggleTools.Build(panel.CanvasRoot.Transform, templates.Values, alwaysOn: level == SceneChangeContext.QATestLevel);
        if (file is null) hud.Refuse(errors);

        var autoplay = Autoplay.Of(SceneManager.ActiveScene.World);
        var roles = autoplay.Roles;
        if (roles != AutoplayRoles.None && file is not null)
        {
            var bot = new GameObject("Playthrough Bot").AddComponent<PlaythroughBot>();
            bot.lighthouse = (roles & AutoplayRoles.Lighthouse) != 0 ? lighthouse.Controller : null;
            bot.boat = (roles & AutoplayRoles.Boat) != 0 ? boat.Controller : null;
            bot.Handicap(autoplay.Options, autoplay.Seed);
        }
        return new Parts(lighthouse, boat, spawner, file, score, health, pause, hud, result, errors);
    }

    /// <summary>Metres of sea laid round the level's own, out of play, so a very wide or tall window shows no edge.</summary>
    public const float SeaMargin = 60f;

    /// <summary>
    /// Four coarse strips of the same swell round the level's sea (the waves follow the world's coordinates, so they
    /// run on across the seams): beyond the play area nothing happens, but the picture never shows the void.
    /// </summary>
    private static void SeaBeyond(Water.WaterGenerator sea, float width, float depth)
    {
        var corner = sea.Transform.Position;
        var material = sea.GetComponent<MeshRenderer>()!.Material;
        const float m = SeaMargin, cell = 1.5f;
        static int Cells(float metres) => Math.Clamp((int)(metres / cell), 8, 200);
        (Vector3 At, float W, float D)[] strips =
        [
            (corner + new Vector3(-m, 0f, -m), width + 2f * m, m),
            (corner + new Vector3(-m, 0f, depth), width + 2f * m, m),
            (corner + new Vector3(-m, 0f, 0f), m, depth),
            (corner + new Vector3(width, 0f, 0f), m, depth),
        ];
        foreach (var (at, w, d) in strips)
        {
            // The same material as the sea's, which its generator has given the swell: no second generator.
            var strip = new GameObject("Water Beyond");
            strip.Transform.Position = at;
            var renderer = strip.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.Mesh = Water.WaterGenerator.Grid(w, d, Cells(w), Cells(d));
        }
    }

    private static void LevelRune(Transform canvasRoot)
    {
        var go = new GameObject("Level Rune", canvasRoot);
        go.AddComponent<Tidelight.Engine.UI.UiElement>().Place(new Vector2(0f, 1f), new Vector2(40f, -32f), new Vector2(40f, 40f));
        var glyph = go.AddComponent<Progression.RuneGlyph>();
        glyph.Color = new Rgba(0.98f, 0.82f, 0.45f, 0.95f);
        var rune = go.AddComponent<Progression.LevelAreaText>();
        for (int i = 0; i < LevelCatalogue.Shipped.SceneNames.Count; i++) rune.runes.Add("rune" + i);
    }
}
