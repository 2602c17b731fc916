using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Level;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Content;

/// <summary>What every kind's builder shares: the effects all demons or all spirits use, and the kinds built before it.</summary>
public sealed record KindShared(GameObject DemonSpawn, GameObject SpiritSpawn, GameObject Death, GameObject Attack, GameObject Mask, GameObject Rescue,
    IReadOnlyDictionary<string, Character> Built);

/// <summary>
/// One kind of demon or spirit, as the level files name it: the behaviour class that plays it, the builder that makes its
/// template (look, state machine, effects) from its tuning values, the tuning fields it takes from the kinds file, how it
/// sounds, and the test scene that shows it alone (its level file of the same name), if any.
/// </summary>
public sealed record CharacterKind(string Name, Type Behaviour, Func<KindShared, KindTuning, Character> Build, IReadOnlyList<TuningField> Fields,
    DemonVoice Voice = default, SpiritChime Chime = SpiritChime.RisingBell, string? TestScene = null)
{
    public bool IsDemon => typeof(Demon).IsAssignableFrom(Behaviour);

    public bool IsSpirit => typeof(Spirit).IsAssignableFrom(Behaviour);

    /// <summary>What the level files' checks know of the kind (a template releases nothing of its own on death).</summary>
    public LevelFile.TemplateInfo Info => new(IsDemon, IsSpirit, typeof(Drifter).IsAssignableFrom(Behaviour), 0);

    /// <summary>Its sounds: its events are posted under its behaviour class's name.</summary>
    public KindSound Sound => new(Behaviour.Name, IsDemon, Voice, Chime);
}

/// <summary>
/// The table of kinds: each demon and spirit kind is one entry, and everything that goes by kind reads it: the templates
/// (<see cref="WaveTemplates.Build"/>), the level files' checks (<see cref="WaveTemplates.ShippedInfos"/>), the sound
/// bank's kinds (<see cref="Sounds"/>), the kinds file's checks and the test scenes. A new kind is its behaviour
/// class, its look (model and animations, called from its builder), its tuning in the kinds file and one entry here.
/// </summary>
public static class CharacterKinds
{
    /// <summary>The tuning fields every demon has: its health, its body and its timings.</summary>
    public static readonly TuningField[] DemonFields =
    [
        TuningField.Positive("health"), TuningField.Positive("radius"), TuningField.Positive("speed"), TuningField.Positive("acceleration"),
        TuningField.Positive("angularSpeed"), TuningField.Positive("mass"), TuningField.Positive("spawnTime"), TuningField.Positive("deathTime"),
    ];

    /// <summary>The tuning fields every spirit has.</summary>
    public static readonly TuningField[] SpiritFields = [TuningField.Positive("health"), TuningField.Positive("spawnTime"), TuningField.Positive("pickupRadius")];

    private static readonly TuningField[] Agent = [TuningField.Positive("agentRadius"), TuningField.Positive("speed"), TuningField.Positive("acceleration")];

    /// <summary>Every kind, in the order the templates are built (a converter turns spirits into the walker built before it).</summary>
    public static readonly IReadOnlyList<CharacterKind> All =
    [
        new(WaveTemplates.Walker, typeof(DemonWalker), WaveTemplates.WalkerTemplate, [.. DemonFields, TuningField.Positive("aggroRadius")],
            Voice: DemonVoice.Walker),
        new(WaveTemplates.Charger, typeof(DemonCharger), WaveTemplates.ChargerTemplate,
            [.. DemonFields, TuningField.Positive("aggroRadius"), TuningField.Positive("movementSpeed"), TuningField.Positive("chargeSpeed"),
                TuningField.Positive("afterBoatChargeDistance"), TuningField.Between("chargeThreshold", 0f, 1f), TuningField.Positive("chargeWindUpDuration")],
            Voice: DemonVoice.Charger),
        new(WaveTemplates.Floater, typeof(Floater), (s, t) => WaveTemplates.SpiritTemplate<Floater>(WaveTemplates.Floater, s, t), SpiritFields,
            Chime: SpiritChime.RisingBell),
        new(WaveTemplates.Drifter, typeof(Drifter), (s, t) => WaveTemplates.SpiritTemplate<Drifter>(WaveTemplates.Drifter, s, t), [.. SpiritFields, .. Agent],
            Chime: SpiritChime.TwoNotes),
        new(WaveTemplates.Runner, typeof(Runner), (s, t) => WaveTemplates.SpiritTemplate<Runner>(WaveTemplates.Runner, s, t),
            [.. SpiritFields, .. Agent, TuningField.Positive("aggroRadius"), TuningField.Positive("safeRadius")], Chime: SpiritChime.Triple),
        new(DemonKindTemplates.Converter, typeof(DemonConverter), DemonKindTemplates.ConverterTemplate,
            [.. DemonFields, TuningField.Positive("aggroRadius"), TuningField.Positive("conversionRange"), TuningField.Positive("conversionTime")],
            Voice: DemonVoice.Converter, TestScene: DemonKindScenes.ConverterName),
        new(DemonKindTemplates.Lurker, typeof(DemonLurker), DemonKindTemplates.LurkerTemplate,
            [.. DemonFields, TuningField.Positive("aggroRadius"), TuningField.Between("angleFromLigthToMeForHiding", 0f, 180f), TuningField.Positive("raycastLenght")],
            Voice: DemonVoice.Lurker, TestScene: DemonKindScenes.LurkerName),
        new(DemonKindTemplates.Tank, typeof(DemonTank), DemonKindTemplates.TankTemplate, [.. DemonFields, TuningField.WholeBetween("damage", 1, 100)],
            Voice: DemonVoice.Tank, TestScene: DemonKindScenes.TankName),
    ];

    /// <summary>The sounds of every kind, for the sound bank.</summary>
    public static IReadOnlyList<KindSound> Sounds { get; } = All.Select(k => k.Sound).ToArray();

    /// <summary>The kind named <paramref name="name"/> in the level files, or null.</summary>
    public static CharacterKind? Find(string name)
    {
        foreach (var kind in All)
            if (kind.Name == name) return kind;
        return null;
    }
}
