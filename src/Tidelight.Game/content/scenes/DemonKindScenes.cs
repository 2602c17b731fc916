using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Sound;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Content;

/// <summary>The wave test on the level files that bring one demon kind each: "Waves-Converter", "Waves-Lurker", "Waves-Tank".</summary>
public static class DemonKindScenes
{
    public const string ConverterName = "Waves-Converter";
    public const string LurkerName = "Waves-Lurker";
    public const string TankName = "Waves-Tank";

    /// <summary>The busy wave with a quarter of its demons lurkers, for measuring what their cover searches cost.</summary>
    public const string BusyLurkersName = "WavesBusyLurkers";

    /// <summary>The test scene of every kind that has one, as the table of kinds gives them.</summary>
    public static IEnumerable<string> Names => CharacterKinds.All.Where(k => k.TestScene is not null).Select(k => k.TestScene!);

    /// <summary>Each scene plays the level file of its own name; like every scene, each gets the sound relays.</summary>
    public static void Register(SceneSystem scenes)
    {
        foreach (var name in Names)
        {
            string level = name;
            if (scenes.IndexOf(name) < 0) scenes.Register(name, SceneSounds.With(_ => WavesScene.BuildParts(level)));
        }
        if (scenes.IndexOf(BusyLurkersName) < 0) scenes.Register(BusyLurkersName, SceneSounds.With(BuildBusyLurkers));
    }

    public static void BuildBusyLurkers(Scene scene)
    {
        var parts = WavesScene.BuildParts();
        var keeper = new GameObject("Crowd Keeper").AddComponent<CrowdKeeper>();
        var t = parts.Templates;
        // The busy wave's mix of ten (seven demons, walkers and chargers, then three spirits) four times over, with
        // every fourth demon a lurker in place of its walker or charger.
        Character[] ten = [t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Walker], t[WaveTemplates.Charger],
            t[WaveTemplates.Charger], t[WaveTemplates.Charger], t[WaveTemplates.Floater], t[WaveTemplates.Runner], t[WaveTemplates.Floater]];
        int demons = 0;
        for (int round = 0; round < 4; round++)
        {
            foreach (var template in ten)
            {
                bool lurker = template is Demon && demons++ % 4 == 3;
                keeper.mix.Add(lurker ? t[DemonKindTemplates.Lurker] : template);
            }
        }
    }
}
