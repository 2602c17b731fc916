using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Content;

/// <summary>The wave test on the level files that bring one demon kind each: "Waves-Converter", "Waves-Lurker", "Waves-Tank".</summary>
public static class DemonKindScenes
{
    public const string ConverterName = "Waves-Converter";
    public const string LurkerName = "Waves-Lurker";
    public const string TankName = "Waves-Tank";

    /// <summary>The busy wave with a quarter of its demons lurkers, for measuring what their cover searches cost.</summary>
    public const string BusyLurkersName = "WavesBusyLurkers";

    public static readonly string[] Names = [ConverterName, LurkerName, TankName];

    /// <summary>Each scene plays the level file of its own name.</summary>
    public static void Register(SceneSystem scenes)
    {
        foreach (var name in Names)
        {
            string level = name;
            if (scenes.IndexOf(name) < 0) scenes.Register(name, _ => WavesScene.BuildParts(level));
        }
        if (scenes.IndexOf(BusyLurkersName) < 0) scenes.Register(BusyLurkersName, BuildBusyLurkers);
    }

    public static void BuildBusyLurkers(Scene scene)
    {
        var parts = WavesScene.BuildParts();
        var keeper = new GameObject("Crowd Keeper").AddComponent<LurkingCrowdKeeper>();
        keeper.templates = parts.Templates;
    }
}

/// <summary>
/// Keeps the busy wave's crowd on the sea (seven of ten demons, walkers and chargers, the rest spirits), with every
/// fourth demon a lurker in place of its walker or charger.
/// </summary>
public sealed class LurkingCrowdKeeper : Component
{
    public IReadOnlyDictionary<string, Character>? templates;
    public int count = CrowdKeeper.BusyCount;
    public int perFrame = 8;
    private int made;
    private int demons;

    protected override void OnUpdate()
    {
        if (templates is null) return;
        int alive = CurrentCharacterList.currentCharacters.Count + CurrentCharacterList.currentlySpawningCharacters.Count;
        for (int i = 0; alive < count && i < perFrame; i++, alive++)
        {
            int k = made++;
            string name = (k % 10) switch
            {
                < 4 => WaveTemplates.Walker,
                < 7 => WaveTemplates.Charger,
                8 => WaveTemplates.Runner,
                _ => WaveTemplates.Floater,
            };
            if (k % 10 < 7 && demons++ % 4 == 3) name = DemonKindTemplates.Lurker;
            float angle = k * 2.39996f;
            float distance = 10f + (k * 7 % 17);
            var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
            Instantiate(templates[name], at, Quaternion.Identity);
        }
    }
}
