using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using static Tidelight.Game.Events.GamePlayEvent;

namespace Tidelight.Game.Hud;

/// <summary>
/// Puts the signs into the world as things happen: a warning over a demon that starts chasing the boat, over a charger
/// from the start of its wind-up through its dash, and over a tank once its approach on the lighthouse is announced;
/// a speech bubble over the boat or the lighthouse while that character talks (the voice events). Warnings are children
/// of their demon, so they go with it; bubbles stand free and go when their character falls silent.
/// </summary>
/// <remarks>
/// A scene gets one with <see cref="Build"/> (the level scenes do). The warning's height over each kind of demon comes
/// from that kind's offset list, picked by the demon's <c>iconID</c>; <see cref="CheckIconIds"/> finds a demon template
/// whose id has no entry when the level loads.
/// </remarks>
public sealed class IconSpawner : Component
{
    public IconBase? demonChaseBoatWarning;
    public IconBase? LHTalk;
    public IconBase? BoatTalk;

    /// <summary>The tank's approach warning: the same sign, kept up until the tank is gone.</summary>
    public IconBase? tankApproachWarning;

    public List<Vector3> demonWalkerOffset = [new(0f, 3.4f, 0f)];
    public List<Vector3> demonLurkerOffset = [new(0f, 3.2f, 0f)];
    public List<Vector3> demonConverterOffset = [new(0f, 3.8f, 0f)];
    public List<Vector3> demonChargerOffset = [new(0f, 3.4f, 0f)];
    public List<Vector3> demonTankOffset = [new(0f, 5.4f, 0f)];
    public Vector3 boatOffset = new(0.9f, 2.6f, 0f);
    public Vector3 lightHouseOffset = new(1.8f, 11.2f, 0f);
    public GameObject? lightHouse;
    public GameObject? boat;

    private readonly HashSet<(string, int)> reported = [];

    protected override void OnCreate()
    {
        EventBus.AddListener<DemonStartTargetingBoatEvent<DemonConverter>>(ConverterChaseBoatWarning, false);
        EventBus.AddListener<DemonStartTargetingBoatEvent<DemonLurker>>(LurkerStartChasingBoatWarning, false);
        EventBus.AddListener<DemonStartTargetingBoatEvent<DemonWalker>>(WalkerChaseBoatWarning, false);
        EventBus.AddListener<DemonChargerStartWindUpEvent>(ChargerStartWindUp, false);
        EventBus.AddListener<DemonChargerStartChargeEvent>(ChargerStartChargeEvent, false);
        EventBus.AddListener<TankerEnterFarProximityEvent>(TankApproachWarning, false);
        EventBus.AddListener<TeskraStartsTalkingEvent>(TeskraStartsTalking, false);
        EventBus.AddListener<OrvelStartsTalkingEvent>(OrvelStartsTalking, false);
        lightHouse = Find.First<LightHouseController>()?.GameObject;
        // The signs come from the world's pools: a warning over each of the demons that may hunt the boat at once, a bubble per speaker.
        Warm(demonChaseBoatWarning, WarningsAtOnce);
        Warm(tankApproachWarning, WarningsAtOnce);
        Warm(BoatTalk, 2);
        Warm(LHTalk, 2);
    }

    /// <summary>Warning signs kept ready in the pools.</summary>
    public const int WarningsAtOnce = 24;

    private void Warm(IconBase? template, int count)
    {
        if (template is not null && template.GameObject.IsTemplate) World.Pools.Warm(template.GameObject, count);
    }

    public void ConverterChaseBoatWarning(object? sender, DemonStartTargetingBoatEvent<DemonConverter> e) =>
        Warn(e.demon?.GameObject, demonConverterOffset, "converter", e.id);

    public void LurkerStartChasingBoatWarning(object? sender, DemonStartTargetingBoatEvent<DemonLurker> e) =>
        Warn(e.demon?.GameObject, demonLurkerOffset, "lurker", e.id);

    public void WalkerChaseBoatWarning(object? sender, DemonStartTargetingBoatEvent<DemonWalker> e) =>
        Warn(e.demon?.GameObject, demonWalkerOffset, "walker", e.id);

    /// <summary>The charger's warning goes up as it starts to wind up, so it is seen for the whole wind-up.</summary>
    public void ChargerStartWindUp(object? sender, DemonChargerStartWindUpEvent e) =>
        Warn(e.demonTransform?.GameObject, demonChargerOffset, "charger", e.id);

    /// <summary>At the dash the charger's warning stays (its time starts again); a charger without one gets one.</summary>
    public void ChargerStartChargeEvent(object? sender, DemonChargerStartChargeEvent e) =>
        Warn(e.demonTransform?.GameObject, demonChargerOffset, "charger", e.id);

    public void TankApproachWarning(object? sender, TankerEnterFarProximityEvent e) =>
        Warn(e.demonTank?.GameObject, demonTankOffset, "tank", e.demonTank?.iconID ?? 0, tankApproachWarning ?? demonChaseBoatWarning);

    public void TeskraStartsTalking(object? sender, TeskraStartsTalkingEvent e)
    {
        if (BoatTalk is not null && boat is not null && boat.IsAlive) DisplaySpeech(BoatTalk, boat, boatOffset);
    }

    public void OrvelStartsTalking(object? sender, OrvelStartsTalkingEvent e)
    {
        if (LHTalk is not null && lightHouse is not null && lightHouse.IsAlive) DisplaySpeech(LHTalk, lightHouse, lightHouseOffset);
    }

    private void Warn(GameObject? demon, List<Vector3> offsets, string kind, int id, IconBase? template = null)
    {
        template ??= demonChaseBoatWarning;
        if (template is null || demon is null || !demon.IsAlive) return;
        // One warning per demon: a repeated warning keeps the one that is up.
        var shown = demon.GetComponentInChildren<IconBase>();
        if (shown is not null)
        {
            (shown as IconTimeBased)?.Restart();
            return;
        }
        DisplayIcon(template, demon, OffsetFor(offsets, kind, id));
    }

    /// <summary>The kind's offset for <paramref name="id"/>; an id with no entry is reported once and the first entry used.</summary>
    private Vector3 OffsetFor(List<Vector3> offsets, string kind, int id)
    {
        if (id >= 0 && id < offsets.Count) return offsets[id];
        if (reported.Add((kind, id))) Log.Error(MissingEntry(kind, id, offsets.Count), this);
        return offsets.Count > 0 ? offsets[0] : Vector3.Zero;
    }

    private static string MissingEntry(string kind, int id, int count) =>
        $"The {kind} warning sign has no offset for iconID {id} (its list has {count} entr{(count == 1 ? "y" : "ies")})";

    /// <summary>A copy of the warning under the demon, so it goes when the demon does.</summary>
    public IconBase DisplayIcon(IconBase icon, GameObject targetObject, Vector3 offset)
    {
        var copy = Instantiate(icon, targetObject.Transform);
        copy.target = targetObject;
        copy.positionOffset = offset;
        copy.Transform.Position = targetObject.Transform.Position + offset;
        copy.FaceCamera();
        return copy;
    }

    /// <summary>A free-standing copy of the bubble at the speaker, turned as the template is.</summary>
    public IconBase DisplaySpeech(IconBase icon, GameObject targetObject, Vector3 offset)
    {
        var copy = Instantiate(icon, targetObject.Transform.Position + offset, icon.Transform.Rotation);
        copy.target = targetObject;
        copy.positionOffset = offset;
        return copy;
    }

    /// <summary>
    /// Every demon template whose <c>iconID</c> has no entry in its kind's offset list, as lines naming the kind and the
    /// id (empty when all is well). The level scenes call it when they load.
    /// </summary>
    public List<string> CheckIconIds(IEnumerable<Demon> templates)
    {
        var errors = new List<string>();
        foreach (var demon in templates)
        {
            var (offsets, kind) = demon switch
            {
                DemonCharger => (demonChargerOffset, "charger"),
                DemonConverter => (demonConverterOffset, "converter"),
                DemonLurker => (demonLurkerOffset, "lurker"),
                DemonTank => (demonTankOffset, "tank"),
                DemonWalker => (demonWalkerOffset, "walker"),
                _ => (null, ""),
            };
            if (offsets is null || (demon.iconID >= 0 && demon.iconID < offsets.Count)) continue;
            string line = $"{demon.Name}: " + MissingEntry(kind, demon.iconID, offsets.Count);
            if (!errors.Contains(line)) errors.Add(line);
            reported.Add((kind, demon.iconID));
        }
        return errors;
    }
}
