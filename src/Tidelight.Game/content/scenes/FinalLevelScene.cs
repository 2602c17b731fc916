using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Timeline;
using Tidelight.Game.Characters;
using Tidelight.Game.Spawning;
using Tidelight.Game.Story;

namespace Tidelight.Game.Content;

/// <summary>
/// The story's last night on top of the final level: the scripted ending and its cut-scene, in which the keeper and
/// the rower speak while the sea around the boat fills with rising demons.
/// </summary>
public static class FinalLevelScene
{
    /// <summary>Seconds the final cut-scene lasts.</summary>
    public const float CutSceneLength = 11f;

    public static FinalLevelScriptedEvents Attach(LevelScene.Parts parts)
    {
        var canvas = StoryScenes.Canvas();
        var holder = new GameObject("Final Level Scripted Events");
        holder.SetActive(false);
        var director = holder.AddComponent<TimelineDirector>();
        director.Asset = CutScene(director, parts);
        var events = holder.AddComponent<FinalLevelScriptedEvents>();
        events.spawner = parts.Spawner;
        events.director = director;
        events.winLoss = parts.Result;
        events.lightHouseUI = Find.First<Hud.LightHouseUI>()?.animator;
        events.boatUI = Find.First<Hud.BoatUI>()?.animator;
        events.keyInput = Find.First<Controls.KeyboardInput>();
        events.touchButtons = Find.First<Controls.LoadPlayerPositions>()?.touchButtons;
        holder.SetActive(true);
        return events;
    }

    /// <summary>How many demons rise round the boat in the cut-scene and come for it after it.</summary>
    public const int HordeSize = 8;

    /// <summary>
    /// The level's own charger and walker, as its waves bring them (the first of each kind), for the horde; null for a
    /// kind the level does not have.
    /// </summary>
    private static Demon? LevelTemplate<T>(Spawner? spawner) where T : Demon
    {
        if (spawner is null) return null;
        foreach (var wave in spawner.waves)
            foreach (var spawnable in wave.spawnables)
                if (spawnable.character is T demon) return demon;
        return null;
    }

    /// <summary>A risen demon of the ring made real where it stands, counted in the wave and the level like any other.</summary>
    private static void Release(Demon template, Transform place)
    {
        var demon = EngineObject.Instantiate(template, place.Position with { Y = 0f }, place.Rotation);
        Spawner.CountCharacterAdd(demon);
        Spawner.totalNumOfDemons++;
    }

    /// <summary>
    /// The camera closes in on the boat wherever it is, from the side away from the lighthouse (so no shot comes near
    /// the tower, which stands behind the boat in the picture); the keeper warns, the rower answers and will not turn back, and
    /// a ring of demons rises out of the water round the boat. As the cut-scene ends the ring becomes real, chargers
    /// and walkers by turns, so the last wave is the boat's last fight: it falls to them unless the keeper burns them
    /// first (and a pair that clears the sea gets the same ending from their win).
    /// </summary>
    private static TimelineAsset CutScene(TimelineDirector director, LevelScene.Parts parts)
    {
        const float end = CutSceneLength;
        var (rig, camera, look) = StoryScenes.CameraRig("Final");
        director.SetBinding("Final Camera", camera);
        director.SetBinding("Final Look", look);
        var boat = parts.Boat.Controller.Transform;
        var tower = parts.Lighthouse.Tower.Transform;
        var charger = LevelTemplate<DemonCharger>(parts.Spawner);
        var walker = LevelTemplate<DemonWalker>(parts.Spawner) ?? charger;
        charger ??= walker;
        var ring = new GameObject("Rising Demons", rig.Transform);
        ring.SetActive(false);
        director.SetBinding("Rising Demons", ring);

        var timeline = new TimelineAsset("Final Cut-Scene") { Duration = end };
        // The rig stands where the boat is when the cut-scene starts, facing the lighthouse; every shot below is placed
        // round it, the camera on the rig's near side, so always on the boat's far side from the tower.
        timeline.Add(new CallbackTrack().At(0f, _ =>
        {
            if (!boat.GameObject.IsAlive) return;
            var at = boat.Position with { Y = 0f };
            rig.Transform.Position = at;
            var toTower = tower.GameObject.IsAlive ? (tower.Position - at) with { Y = 0f } : Vector3.Zero;
            if (toTower.LengthSquared() > 0.01f) rig.Transform.Forward = Vector3.Normalize(toTower);
        }));
        timeline.Add(new ActivationTrack("Final Camera") { PostPlayback = PostPlayback.Inactive }.Active(0f, end));
        timeline.Add(StoryScenes.Path("Final Camera", (0f, new(-9f, 8f, -10f)), (4f, new(-5f, 4f, -6f)), (8f, new(4f, 3f, -5f)), (end, new(10f, 12f, -12f))));
        timeline.Add(StoryScenes.Path("Final Look", (0f, new(0f, 0.5f, 0f)), (8f, new(0f, 1f, 0f)), (end, new(0f, 0f, 2f))));
        timeline.Add(new ActivationTrack("Rising Demons") { PostPlayback = PostPlayback.Inactive }.Active(4f, end));
        var horde = new CallbackTrack();
        timeline.Add(horde);
        for (int i = 0; i < HordeSize; i++)
        {
            float angle = i * MathF.Tau / HordeSize;
            var at = new Vector3(MathF.Sin(angle) * 6f, 0f, MathF.Cos(angle) * 6f);
            var demon = new GameObject("Rising Demon " + (i + 1), ring.Transform);
            demon.Transform.LocalPosition = at + new Vector3(0f, -2.6f, 0f);
            demon.Transform.LocalEulerAngles = new Vector3(0f, angle * 180f / MathF.PI + 180f, 0f);
            // Each risen demon already wears the look of what it becomes.
            var template = i % 2 == 0 ? charger : walker;
            if (template is DemonCharger) Models.ChargerModel(demon.Transform);
            else Models.WalkerModel(demon.Transform);
            float rise = 4.2f + 0.45f * i;
            director.SetBinding(demon.Name, demon);
            if (template is not null) horde.At(end, _ => Release(template, demon.Transform));
            timeline.Add(StoryScenes.Path(demon.Name, (rise, at + new Vector3(0f, -2.6f, 0f)), (rise + 2f, at)));
        }
        timeline.Add(new CallbackTrack()
            .Line(0.4f, boat: false, "finale.keeperWarns", 3.2f)
            .Line(3.8f, boat: true, "finale.rowerAnswers", 3.4f)
            .Line(7.4f, boat: false, "finale.keeperPleads", 1.8f)
            .Line(9f, boat: true, "finale.rowerFarewell", 2f));
        return timeline;
    }
}
