using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;

namespace Tidelight.Game.Content;

/// <summary>
/// The converter's spell as the players see it: a beam of magic from its raised hands to the spirit, two circles of
/// runes turning round its feet, and its casting pose held for as long as the spell runs.
/// </summary>
public sealed class ConversionBeam : Component
{
    public DemonConverter? converter;
    public Animator? anim;
    public MeshRenderer? beam;
    public MeshRenderer? core;
    public MeshRenderer? innerRing;
    public MeshRenderer? outerRing;

    /// <summary>The ball of magic held between the raised hands.</summary>
    public MeshRenderer? orb;

    /// <summary>Where the hands are in the converter's own space, at the height of the casting pose.</summary>
    public Vector3 hands = new(0f, 2.1f, 0.9f);

    private bool shown;

    protected override void OnUpdate()
    {
        if (converter is null) return;
        var spirit = converter.spellTarget;
        bool casting = converter.isConverting && EngineObject.Exists(spirit);
        if (casting != shown)
        {
            shown = casting;
            anim?.SetBool(DemonKindAnimations.Casting, casting);
            if (beam is not null) beam.Visible = casting;
            if (core is not null) core.Visible = casting;
            if (innerRing is not null) innerRing.Visible = casting;
            if (outerRing is not null) outerRing.Visible = casting;
            if (orb is not null) orb.Visible = casting;
        }
        if (!casting) return;
        float t = Time.Now;
        if (innerRing is not null) innerRing.Transform.LocalEulerAngles = new Vector3(0f, -140f * t, 0f);
        if (outerRing is not null) outerRing.Transform.LocalEulerAngles = new Vector3(0f, 60f * t, 0f);
        var from = Transform.TransformPoint(hands);
        if (orb is not null)
        {
            orb.Transform.Position = from;
            orb.Transform.LocalScale = new Vector3(0.8f + 0.25f * MathF.Sin(t * 9f));
        }
        if (beam is null) return;
        var to = spirit!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        var span = to - from;
        float length = span.Length();
        if (length < 1e-3f) return;
        float width = 0.09f + 0.035f * MathF.Sin(t * 17f) + 0.02f * MathF.Sin(t * 5.3f);
        beam.Transform.Position = from;
        beam.Transform.Rotation = Rotations.LookRotation(span / length, Vector3.UnitY);
        beam.Transform.LocalScale = new Vector3(width, width, length);
    }
}

/// <summary>
/// The tank's weight: every footfall throws up spray and shakes the picture, a little more the nearer the tank is to
/// the lighthouse; and once its approach is announced a warning mark hangs over it, beating faster once it is close.
/// </summary>
public sealed class TankFootfalls : Component
{
    public DemonTank? tank;
    public ParticleSystem? spray;
    public WorldText? icon;

    /// <summary>The shake of a footfall at the lighthouse; far out it fades to a quarter of this.</summary>
    public float nearShake = 0.008f;

    /// <summary>Distance from the lighthouse beyond which the footfalls shake least.</summary>
    public float farDistance = 30f;

    private CameraShake? shake;
    private Transform? lighthouse;
    private float sinceStep;

    protected override void OnFirstFrame()
    {
        shake = Find.First<CameraShake>();
        lighthouse = Find.First<Controls.LightHouseController>()?.Transform;
    }

    protected override void OnUpdate()
    {
        if (tank is null) return;
        bool walking = tank.isAlive && tank.Enabled && tank.agent is not null && tank.agent.Velocity.LengthSquared() > 0.04f;
        if (walking)
        {
            sinceStep += Time.Delta;
            if (sinceStep >= DemonKindAnimations.TankStepTime)
            {
                sinceStep -= DemonKindAnimations.TankStepTime;
                Footfall();
            }
        }
        else
        {
            sinceStep = DemonKindAnimations.TankStepTime * 0.5f;
        }
        if (icon is null) return;
        bool warned = tank.isAlive && tank.isInsideFarProx;
        if (icon.Visible != warned) icon.Visible = warned;
        if (!warned) return;
        float beat = tank.isInsideCloseProx ? 7f : 3.5f;
        float pulse = 0.5f + 0.5f * MathF.Sin(Time.Now * beat);
        icon.Size = 1.4f + 0.5f * pulse;
        icon.Color = TankWarningLight.Colour.WithAlpha(0.55f + 0.45f * pulse);
    }

    private void Footfall()
    {
        spray?.Play();
        if (shake is null || !shake.IsAlive) return;
        float distance = lighthouse is not null && lighthouse.GameObject.IsAlive ? Vector3.Distance(Transform.Position, lighthouse.Position) : farDistance;
        float nearness = 1f - Math.Clamp(distance / farDistance, 0f, 0.75f);
        shake.StartSequence(shake.ScreenShake(nearShake * nearness));
    }
}

/// <summary>
/// The lighthouse's warning of tanks: from the first far warning a red light beats over the lamp and a ring of red
/// marks glows on the water round the islet, faster once a tank is close, until no tank is near any more.
/// </summary>
public sealed class TankWarningLight : Component
{
    public static readonly Rgba Colour = new(1f, 0.16f, 0.08f);

    public MeshRenderer? glow;
    public MeshRenderer? beacon;
    public MeshRenderer? shoreRing;

    public int near;
    public bool close;
    private float shownLevel = -1f;

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.TankerEnterFarProximityEvent>(Far, false);
        EventBus.AddListener<GamePlayEvent.TankerEnterCloseProximityEvent>(Close, false);
        EventBus.AddListener<GamePlayEvent.NoTankInProximityEvent>(NoneLeft, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GamePlayEvent.TankerEnterFarProximityEvent>(Far, false);
        EventBus.RemoveListener<GamePlayEvent.TankerEnterCloseProximityEvent>(Close, false);
        EventBus.RemoveListener<GamePlayEvent.NoTankInProximityEvent>(NoneLeft, false);
    }

    private void Far(object? sender, GamePlayEvent.TankerEnterFarProximityEvent e) => near++;

    private void Close(object? sender, GamePlayEvent.TankerEnterCloseProximityEvent e) => close = true;

    private void NoneLeft(object? sender, GamePlayEvent.NoTankInProximityEvent e)
    {
        near = 0;
        close = false;
    }

    /// <summary>True while the warning shows.</summary>
    public bool warning => near > 0;

    protected override void OnUpdate()
    {
        float level = 0f;
        if (warning)
        {
            float beat = close ? 9f : 4f;
            level = 0.25f + 0.75f * (0.5f + 0.5f * MathF.Sin(Time.Now * beat));
        }
        if (MathF.Abs(level - shownLevel) < 0.01f) return;
        shownLevel = level;
        if (glow?.Material is { } g) g.Color = Colour.WithAlpha(0.8f * level);
        if (beacon?.Material is { } b) b.Color = b.Color.WithAlpha(level);
        if (shoreRing?.Material is { } r) r.Color = Colour.WithAlpha(0.85f * level);
    }
}
