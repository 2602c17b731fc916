/*
 * Builds three animator controllers, each on the first read of its property, and keeps them in
 * static fields. A build method declares the parameters, adds a state for each clip and then links
 * the states with transitions, so game code steers the result by parameter name alone. The clip
 * methods write their poses as curves over model parts, with times in seconds and the empty path
 * standing for the animated object itself. Rise, Writhe, Lunge, Sink and Glow also serve
 * DemonKindAnimations, so a change to them reaches its demons too. The runner takes clips from the
 * ordinary spirit's controller and its spell states from DemonKindAnimations.AddTurning.
 */
using Tidelight.Engine.Animation;
using Tidelight.Engine.Rendering;
using static Tidelight.Game.Content.ModelAnimations;
using static Tidelight.Game.Content.Models;

namespace Tidelight.Game.Content;

/// <summary>
/// The state machines of the hunting demons and the runner spirit. The walker rises from the sea, strides, writhes
/// while the beam burns it, lunges to attack and sinks when it dies. The charger prowls low; when it has seen the boat
/// it crouches, scrapes and shakes with its eyes flaring (the tell), then dashes horns first, and staggers after.
/// The runner twitches and darts about while it waits, and bolts in quick hops when it flees.
/// </summary>
public static class DemonAnimations
{
    /// <summary>
    /// The names label states, not clips: the charger's prowl is registered under "Walk", and
    /// DemonKindAnimations reuses several of them for its own demons.
    /// </summary>
    public const string SpawnState = "Spawn";
    public const string WalkState = "Walk";
    public const string WritheState = "Writhe";
    public const string AttackState = "Attack";
    public const string DieState = "Die";
    public const string WindUpState = "WindUp";
    public const string DashState = "Dash";
    public const string RecoverState = "Recover";
    public const string NervousState = "Nervous";
    public const string FleeState = "Flee";

    /// <summary>Seconds the charger staggers after a dash (its recovery).</summary>
    public const float RecoverTime = 1.2f;

    /// <summary>
    /// Each controller is built once and the same instance goes to every reader, so altering one
    /// after it is built alters it for all of them.
    /// </summary>
    private static AnimatorController? walker, charger, runner;

    public static AnimatorController Walker => walker ??= BuildWalker();

    public static AnimatorController Charger => charger ??= BuildCharger();

    public static AnimatorController Runner => runner ??= BuildRunner();

    /// <summary>
    /// SpawnTime starts at -1 rather than 0; the other parameters named here take no explicit start
    /// value.
    /// </summary>
    private static AnimatorController Demon(string name) => new AnimatorController(name)
        .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight").AddTrigger("Attack");

    /// <summary>
    /// The 0.5 given to Rise, Lunge and Sink is the body height that Writhe also starts from, so
    /// the body keeps its level between those states. The rise has no way out on HitByLight: a
    /// walker lit while rising writhes only once SpawnDone has brought it to walk.
    /// </summary>
    private static AnimatorController BuildWalker()
    {
        var c = Demon("Walker").AddTrigger("Convert");
        var spawn = c.AddState(SpawnState, Rise(1f, 0.5f));
        c.DefaultState = spawn;
        // The stride is borrowed from another controller's default state; if that state were
        // missing, the first read of Walker would throw here.
        var walk = c.AddState(WalkState, ModelAnimations.DemonWalk.DefaultState!.Clip);
        var writhe = c.AddState(WritheState, Writhe());
        var attack = c.AddState(AttackState, Lunge(0.5f));
        var die = c.AddState(DieState, Sink(0.5f));
        spawn.AddTransition(walk).WhenTrigger("SpawnDone");
        walk.AddTransition(writhe).WhenBool("HitByLight", true);
        writhe.AddTransition(walk).WhenBool("HitByLight", false);
        // Attack and die can be entered from whatever state is playing. Neither has a transition
        // of its own leading out, so a lunge does not go back to walking by itself.
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    private static AnimatorController BuildCharger()
    {
        var c = Demon("Charger").AddTrigger("Charge").AddTrigger("WoundUp").AddTrigger("ChargeDone").AddTrigger("StopCharge")
            .AddFloat("WindUpTime").AddFloat("ChargeTime");
        var spawn = c.AddState(SpawnState, Rise(1f, 0.42f));
        c.DefaultState = spawn;
        var prowl = c.AddState(WalkState, Prowl());
        // The crouch loops and is left on the WoundUp trigger, not on clip time, so the tell lasts
        // as long as the game code wants.
        var windUp = c.AddState(WindUpState, Crouch());
        var dash = c.AddState(DashState, Gallop());
        var recover = c.AddState(RecoverState, Stagger());
        var attack = c.AddState(AttackState, Lunge(0.42f));
        var die = c.AddState(DieState, Sink(0.42f));
        spawn.AddTransition(prowl).WhenTrigger("SpawnDone");
        // A charge may start straight from the rise, from the prowl or from the stagger, but has
        // no transition from the dash or the attack.
        spawn.AddTransition(windUp).WhenTrigger("Charge");
        prowl.AddTransition(windUp).WhenTrigger("Charge");
        windUp.AddTransition(dash).WhenTrigger("WoundUp");
        // Two separate transitions mean either trigger ends the dash; two conditions chained on
        // one transition would have to hold together.
        dash.AddTransition(recover).WhenTrigger("ChargeDone");
        dash.AddTransition(recover).WhenTrigger("StopCharge");
        // An exit time of 1 is one full play of the clip, which for the stagger is RecoverTime
        // seconds. A new Charge can cut it short.
        recover.AddTransition(prowl).AfterExitTime(1f);
        recover.AddTransition(windUp).WhenTrigger("Charge");
        c.AddAnyStateTransition(attack).WhenTrigger("Attack");
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    private static AnimatorController BuildRunner()
    {
        // The lookups below go by state name, so renaming or removing one of these states in the
        // spirit's controller makes the first read of Runner throw.
        var spirit = SpiritAnimations.Controller;
        var c = new AnimatorController("Runner")
            .AddFloat("SpawnTime", -1f).AddTrigger("SpawnDone").AddTrigger("Die").AddBool("HitByLight")
            .AddTrigger("ToBoat").AddTrigger("ToLighthouse").AddTrigger("Run").AddTrigger("Safe");
        var spawn = c.AddState(SpawnState, spirit.FindState(SpiritAnimations.SpawnState)!.Clip);
        c.DefaultState = spawn;
        var nervous = c.AddState(NervousState, Twitch());
        var flee = c.AddState(FleeState, Bolt());
        var boarding = c.AddState(Characters.Spirit.GetInBoatState, spirit.FindState(Characters.Spirit.GetInBoatState)!.Clip);
        var seated = c.AddState(SpiritAnimations.SeatedState, spirit.FindState(SpiritAnimations.SeatedState)!.Clip);
        var die = c.AddState(DieState, spirit.FindState(SpiritAnimations.DieState)!.Clip);
        spawn.AddTransition(nervous).WhenTrigger("SpawnDone");
        nervous.AddTransition(flee).WhenTrigger("Run");
        flee.AddTransition(nervous).WhenTrigger("Safe");
        // Boarding is not reachable from the turning states: a runner under a spell has to come
        // back to nervous before ToBoat can move it.
        foreach (var from in (ReadOnlySpan<AnimatorState>)[spawn, nervous, flee]) from.AddTransition(boarding).WhenTrigger("ToBoat");
        boarding.AddTransition(seated).AfterExitTime(1f);
        // The first nervous is the state it brightens back into; the states after it are those a
        // spell can start from. The call also declares the Convert trigger, which is why it is
        // absent from the list above.
        DemonKindAnimations.AddTurning(c, nervous, nervous, flee, seated);
        c.AddAnyStateTransition(die).WhenTrigger("Die");
        return c;
    }

    /// <summary>Out of the water: the whole model climbs from below the surface, shaking the sea off.</summary>
    internal static AnimationClip Rise(float length, float bodyHeight)
    {
        var clip = new AnimationClip("Demon Rise", length);
        // Climbs past the surface and settles: with a length of 1 the root goes from -1.7 to 0.08
        // at 0.8 s, then down to 0 at 1 s.
        clip.Transform("").PositionY = Curve((0f, -1.7f), (length * 0.8f, 0.08f), (length, 0f));
        // The caller passes the demon's own standing height, because the curve sets the body's
        // height outright rather than adding to it.
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, bodyHeight);
        clip.Transform(Parts.Head).RotationY = Curve((0f, 0f), (length * 0.5f, 25f), (length * 0.75f, -25f), (length, 0f));
        return clip;
    }

    internal static AnimationClip Writhe()
    {
        const float length = 0.7f;
        var clip = new AnimationClip("Demon Writhe", length, loop: true);
        // It staggers on, arms thrown up against the light, head shaking.
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -120f, -140f, -110f, -135f);
        // The right arm has its own angles, so the two arms flail out of step.
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -130f, -105f, -140f, -115f);
        clip.Transform(Parts.Body).RotationX = Loop(length, -16f, -22f, -14f, -20f);
        // The height is fixed here, not passed in as for Rise, Lunge and Sink, so whichever demon
        // plays this clip has its body held between 0.46 and 0.5.
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.5f, 0.46f, 0.5f, 0.46f);
        clip.Transform(Parts.Head).RotationY = Loop(length, 0f, 20f, 0f, -20f);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 0f, 18f, 0f, -18f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 0f, -18f, 0f, 18f);
        return clip;
    }

    internal static AnimationClip Lunge(float bodyHeight)
    {
        const float length = 0.5f;
        var clip = new AnimationClip("Demon Lunge", length);
        // Leans back to -25 by 0.2 s, then whips to 35 by 0.35 s: 60 degrees in 0.15 s. The arms
        // and the forward push have their keys at 0.35 s too, so move them together.
        clip.Transform(Parts.Body).RotationX = Curve((0f, -10f), (0.2f, -25f), (0.35f, 35f), (length, 30f));
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, bodyHeight);
        var arms = Curve((0f, -20f), (0.2f, -150f), (0.35f, -60f), (length, -50f));
        clip.Transform(Parts.ArmLeft).RotationX = arms;
        clip.Transform(Parts.ArmRight).RotationX = arms;
        // The push ends at 0.5, not back at 0, so the clip finishes with the root still forward.
        clip.Transform("").PositionZ = Curve((0f, 0f), (0.35f, 0.6f), (length, 0.5f));
        return clip;
    }

    internal static AnimationClip Sink(float bodyHeight)
    {
        const float length = 2f;
        var clip = new AnimationClip("Demon Sink", length);
        var arms = Curve((0f, -20f), (0.3f, -160f), (1.2f, -150f), (length, -170f));
        clip.Transform(Parts.ArmLeft).RotationX = arms;
        clip.Transform(Parts.ArmRight).RotationX = arms;
        clip.Transform(Parts.Body).RotationX = Curve((0f, 0f), (0.3f, -25f), (length, -35f));
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, bodyHeight);
        // Holds at the surface for 0.8 s while the arms go up, then drops 1.2 units over the
        // remaining 1.2 s.
        clip.Transform("").PositionY = Curve((0f, 0f), (0.8f, 0f), (length, -1.2f));
        return clip;
    }

    private static AnimationClip Prowl()
    {
        const float length = 1.1f;
        var clip = new AnimationClip("Charger Prowl", length, loop: true);
        // Four heavy paces: front limbs and hind legs crossing, the head swinging low.
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -30f, -5f, -30f, -55f);
        // The limbs pair up diagonally: as the left arm goes from -30 to -5 the right leg goes to
        // 22, while the right arm and left leg swing the other way.
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -30f, -55f, -30f, -5f);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 0f, -22f, 0f, 22f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 0f, 22f, 0f, -22f);
        // Starts at 0.42, the height the charger's rise, lunge and stagger hold, so the body does
        // not jump on entering or leaving the prowl.
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.42f, 0.38f, 0.42f, 0.38f);
        clip.Transform(Parts.Head).RotationY = Loop(length, 0f, 10f, 0f, -10f);
        clip.Transform(Parts.Head).RotationX = AnimationCurve.Constant(0f, length, 8f);
        return clip;
    }

    /// <summary>The tell before the dash: it sinks low, lowers its horns, scrapes the water and shakes, eyes flaring.</summary>
    private static AnimationClip Crouch()
    {
        const float length = 0.4f;
        var clip = new AnimationClip("Charger Crouch", length, loop: true);
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, 0.24f);
        clip.Transform(Parts.Body).RotationX = AnimationCurve.Constant(0f, length, 14f);
        clip.Transform(Parts.Head).PositionY = AnimationCurve.Constant(0f, length, 0.56f);
        clip.Transform(Parts.Head).RotationX = Loop(length, 30f, 36f, 30f, 36f);
        // Only the left limb scrapes; the right stays planted at -40.
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -10f, 40f, -10f, -10f);
        clip.Transform(Parts.ArmRight).RotationX = AnimationCurve.Constant(0f, length, -40f);
        clip.Transform("").RotationZ = Loop(length, 0f, 4f, 0f, -4f);
        // With a base of 0.45 the curve asks for 0.99 to 1.44, which Glow clamps to 1, so the eyes
        // stay at or just under full strength.
        clip.Bind(Glow("", 0.45f, Loop(length, 2.2f, 3.2f, 2.2f, 3.2f)));
        return clip;
    }

    private static AnimationClip Gallop()
    {
        const float length = 0.36f;
        var clip = new AnimationClip("Charger Gallop", length, loop: true);
        clip.Transform(Parts.Body).RotationX = AnimationCurve.Constant(0f, length, 18f);
        // The values repeat within the loop, giving two bounds in each 0.36 s.
        clip.Transform(Parts.Body).PositionY = Loop(length, 0.36f, 0.46f, 0.36f, 0.46f);
        clip.Transform(Parts.Head).RotationX = AnimationCurve.Constant(0f, length, 28f);
        clip.Transform(Parts.ArmLeft).RotationX = Loop(length, -80f, 20f, -80f, 20f);
        clip.Transform(Parts.ArmRight).RotationX = Loop(length, -70f, 30f, -70f, 30f);
        clip.Transform(Parts.LegLeft).RotationX = Loop(length, 40f, -40f, 40f, -40f);
        clip.Transform(Parts.LegRight).RotationX = Loop(length, 35f, -45f, 35f, -45f);
        clip.Bind(Glow("", 0.45f, AnimationCurve.Constant(0f, length, 2.5f)));
        return clip;
    }

    private static AnimationClip Stagger()
    {
        // Tied to RecoverTime so the clip and the recovery stay equal. The inner keys below are in
        // plain seconds, the last at 0.7, so RecoverTime must stay above that to keep them in
        // order.
        const float length = RecoverTime;
        var clip = new AnimationClip("Charger Stagger", length);
        clip.Transform(Parts.Body).RotationX = Curve((0f, -20f), (0.3f, -8f), (length, 0f));
        clip.Transform(Parts.Body).PositionY = AnimationCurve.Constant(0f, length, 0.42f);
        clip.Transform(Parts.Head).RotationY = Curve((0f, 0f), (0.2f, 25f), (0.45f, -25f), (0.7f, 15f), (length, 0f));
        // Ends at 8, the angle at which the prowl holds the head, so the two clips join.
        clip.Transform(Parts.Head).RotationX = Curve((0f, -20f), (length, 8f));
        // The eyes drop to 0.135 (0.45 times 0.3) after the dash and climb back to their base of
        // 0.45.
        clip.Bind(Glow("", 0.45f, Curve((0f, 0.3f), (length, 1f))));
        return clip;
    }

    /// <summary>The runner waiting: small darting turns and hops, never still.</summary>
    private static AnimationClip Twitch()
    {
        const float length = 1.3f;
        var clip = new AnimationClip("Runner Twitch", length, loop: true);
        var wisp = clip.Transform(Parts.Wisp);
        // Two hops, 0.22 high at 0.1 s and 0.15 at 0.78 s, with a rest between. Each of these wisp
        // curves starts and ends at 0 so the loop has no jerk, and the length must stay above
        // their last inner key, at 1.1 s.
        wisp.PositionY = Curve((0f, 0f), (0.1f, 0.22f), (0.2f, 0f), (0.7f, 0f), (0.78f, 0.15f), (0.86f, 0f), (length, 0f));
        wisp.RotationY = Curve((0f, 0f), (0.12f, 50f), (0.5f, 45f), (0.6f, -40f), (1f, -35f), (1.1f, 0f), (length, 0f));
        wisp.RotationZ = Curve((0f, 0f), (0.1f, 10f), (0.2f, -6f), (0.3f, 0f), (0.8f, -10f), (0.9f, 6f), (length, 0f));
        wisp.PositionX = Curve((0f, 0f), (0.12f, 0.12f), (0.55f, 0.1f), (0.62f, -0.12f), (1.05f, -0.1f), (length, 0f));
        return clip;
    }

    /// <summary>The runner fleeing: quick hops, leaning away, whirling.</summary>
    private static AnimationClip Bolt()
    {
        const float length = 0.45f;
        var clip = new AnimationClip("Runner Bolt", length, loop: true);
        var wisp = clip.Transform(Parts.Wisp);
        wisp.PositionY = Loop(length, 0f, 0.4f, 0f, 0.4f);
        wisp.RotationX = AnimationCurve.Constant(0f, length, 24f);
        // One whole turn per loop, so the end at 360 looks the same as the start at 0.
        wisp.RotationY = AnimationCurve.Linear(0f, 0f, length, 360f);
        wisp.RotationZ = Loop(length, 0f, 8f, 0f, -8f);
        return clip;
    }

    /// <summary>
    /// Scales the additive eye glows below <paramref name="path"/> (1 = <paramref name="baseStrength"/>), on this demon's
    /// own copies of them: the template's materials are shared by every demon of the kind.
    /// </summary>
    internal static FloatBinding Glow(string path, float baseStrength, AnimationCurve curve) => new(path, curve, go =>
    {
        // The search runs when the clip is bound to an object, not on each sample. The shader is
        // tested on Material before OwnMaterial is asked for, so renderers that do not glow are
        // left alone; Contains keeps a material from being listed twice.
        var glows = new List<Material>();
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (renderer.Material is { Shader: ShaderKind.UnlitAdditive } && renderer.OwnMaterial is { } m && !glows.Contains(m)) glows.Add(m);
        var found = glows.ToArray();
        return value =>
        {
            for (int i = 0; i < found.Length; i++)
            {
                // The alpha is worked out from baseStrength each time, not from the present alpha,
                // so repeated samples do not build up. Red, green and blue stay as they are.
                var colour = found[i].Color.WithAlpha(Math.Clamp(baseStrength * value, 0f, 1f));
                // Writes only on a change, so a constant curve such as the gallop's does not set
                // the material again at each sample.
                if (colour != found[i].Color) found[i].Color = colour;
            }
        };
    });
}
