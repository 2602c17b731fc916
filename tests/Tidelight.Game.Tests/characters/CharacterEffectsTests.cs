/*
 * Checks the effects that accompany rescues, beam hits on the boat, thrown masks and spawns, by
 * running a headless world frame by frame and reading component state. xUnit builds a new instance
 * of the class for each test, so the host, the lighthouse at the origin and the event log are set
 * up afresh. Tests then either step the host to let time pass or trigger bus events directly, and
 * look at particles, animator parameters and object lifetimes. Expected times follow from the
 * frame length of 0.1 s.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Physics;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Characters;

public sealed class CharacterEffectsTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the world exists by the time the
    /// lighthouse is created in it. One step is 0.1 s.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);
    private readonly List<string> events = [];

    public CharacterEffectsTests()
    {
        var lighthouse = new GameObject("Lighthouse").AddComponent<LightHouseController>();
        lighthouse.Transform.Position = new Vector3(0f, 0f, 0f);
        // Listening for the base type catches derived events too. Only the simple type name is
        // kept, without the enclosing class, which is why tests compare with plain names.
        EventBus.AddListener<BaseEvent>((_, e) => events.Add(e.GetType().Name), false);
    }

    public void Dispose() => host.Dispose();

    private static ParticleSystem Particles(string name)
    {
        var p = new GameObject(name).AddComponent<ParticleSystem>();
        // Nothing plays by itself, so a later IsPlaying of true can only come from the effect
        // under test.
        p.PlayOnCreate = false;
        return p;
    }

    [Fact]
    public void Rescue_effects_fly_to_the_lamp_and_each_announces_its_arrival_once_and_the_lamp_glows_for_each()
    {
        var glow = new GameObject("Glow");
        // Kept inactive while its particle systems are assigned, so the component first becomes
        // active with all four in place.
        glow.SetActive(false);
        var juice = glow.AddComponent<LightHousesSpiritJuiceContext>();
        juice.pickUpParticles = Particles("Pick up");
        juice.rescuedParticle = Particles("Rescued");
        juice.GlimraParticle1 = Particles("Glimmer 1");
        juice.GlimraParticle2 = Particles("Glimmer 2");
        glow.SetActive(true);
        var now = new GameObject("Now") { Transform = { Position = new Vector3(10f, 0f, 0f) } }.AddComponent<ParticleToLightHouse>();
        // A travel time of zero means arrival on the very first frame; the other effect needs ten
        // frames' worth of travel.
        now.travelTime = 0f;
        var later = new GameObject("Later") { Transform = { Position = new Vector3(0f, 0f, 10f) } }.AddComponent<ParticleToLightHouse>();
        later.travelTime = 1f;

        host.Step();
        // Only the immediate effect has arrived after one frame.
        Assert.Single(events, "SpiritArrivedAtLightHouseEvent");
        Assert.True(juice.rescuedParticle.IsPlaying && juice.GlimraParticle1.IsPlaying && juice.GlimraParticle2.IsPlaying);
        // Six frames have run by the end of this, yet the travelled share is 0.5: the first frame
        // counts as time zero, so z goes from 10 to 5 and y from 0 to 0.5.
        host.Step(5);
        // Half way there, towards a point one unit above the lighthouse.
        Assert.Equal(new Vector3(0f, 0.5f, 5f), later.Transform.Position);
        // Twelve frames in all put the elapsed time at 1.1 s, past the 1 s journey. A second
        // announcement by either effect would push the count above two.
        host.Step(6);
        Assert.Equal(2, events.Count(e => e == "SpiritArrivedAtLightHouseEvent"));
        Assert.False(later.GameObject.IsAlive);
    }

    [Fact]
    public void The_pick_up_glow_is_one_for_all_spirits_and_any_rescue_ends_it()
    {
        var juice = new GameObject("Glow").AddComponent<LightHousesSpiritJuiceContext>();
        juice.pickUpParticles = Particles("Pick up");
        var floating = new GameObject("Spirit").AddComponent<Floater>();
        // No host step lies between trigger and check, so the glow has to react within the
        // TriggerEvent call itself.
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritPickedUpEvent(floating));
        Assert.True(juice.pickUpParticles.IsPlaying);
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritRescuedEvent(floating));
        Assert.False(juice.pickUpParticles.IsPlaying);
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritPickedUpEvent(floating));
        // The spirit is marked as aboard before its loss is announced; the loss of one still
        // afloat is not covered here.
        floating.isOnBoat = true;
        EventBus.TriggerEvent(this, new GamePlayEvent.SpiritDestroyedEvent(floating));
        Assert.False(juice.pickUpParticles.IsPlaying);
    }

    [Fact]
    public void The_boats_burn_sprays_away_from_the_lighthouse_from_where_the_light_found_it_and_the_juice_draws_a_start()
    {
        var boat = new GameObject("Boat") { Transform = { Position = new Vector3(0f, 0f, 8f) } };
        boat.SetActive(false);
        var juice = boat.AddComponent<BoatHitJuice>();
        juice.lightHouse = Find.First<LightHouseController>()!.Transform;
        juice.burnParticle = Particles("Burn");
        var anim = boat.AddComponent<Animator>();
        // StartAnim begins at -1, a value outside the expected draws, so a start that was never
        // written would show up in the collected set.
        anim.Controller = new AnimatorController("Juice").AddBool("HitByLight").AddInt("StartAnim", -1);
        boat.AddComponent<LightBeamJuice>().animator = anim;
        boat.SetActive(true);

        var starts = new HashSet<int>();
        // The start is drawn at random, so one hit proves little. If the three are equally likely,
        // 40 draws miss one of them about three times in ten million runs.
        for (int i = 0; i < 40; i++)
        {
            EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStartEvent());
            Assert.True(anim.GetBool("HitByLight"));
            starts.Add(anim.GetInteger("StartAnim"));
            // Moving the boat after the hit began must not turn the spray. From (0, 0, 8) the
            // direction is +Z with length 2; recomputed from here it would be about (1.06, 0,
            // 1.70).
            boat.Transform.Position = new Vector3(5f, 0f, 8f);
            Assert.Equal(new Vector3(0f, 0f, 2f), juice.juiceVector);
            Assert.True(juice.burnParticle.IsPlaying);
            EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStopEvent());
            Assert.False(anim.GetBool("HitByLight"));
            Assert.False(juice.burnParticle.IsPlaying);
            // Back to the starting place, so that the next hit is again found straight along +Z.
            boat.Transform.Position = new Vector3(0f, 0f, 8f);
        }
        Assert.Equal([0, 1, 2], starts.Order());
    }

    [Fact]
    public void The_dazzle_over_the_boat_opens_with_the_drawn_start_twinkles_while_lit_and_fades_out()
    {
        var boat = RowingBoat.Build(Models.Lit(), new Vector3(0f, 0f, 8f), 0f, Find.First<LightHouseController>());
        var flare = boat.Model.GetComponentInChildren<DazzleFlare>()!;
        var animator = flare.GetComponent<Animator>()!;
        host.Step(2);
        Assert.False(flare.halo!.Visible);

        var opened = new HashSet<string>();
        // Ends early once all three openings have been seen; the cap of 40 keeps a missing one
        // from looping forever.
        for (int i = 0; i < 40 && opened.Count < 3; i++)
        {
            EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStartEvent());
            // The opening state is read after a single frame, before it can give way to the steady
            // dazzled state checked a second later.
            host.Step(1);
            opened.Add(animator.CurrentStateName!);
            host.Step(1);
            Assert.True(flare.halo.Visible && flare.star!.Visible);
            host.StepSeconds(1f);
            Assert.Equal(DazzleAnimations.DazzledState, animator.CurrentStateName);
            EventBus.TriggerEvent(this, new PlayerEvent.BoatHitByLightStopEvent());
            // The fade has to reach the off state before the next pass, which expects a newly
            // drawn opening.
            host.StepSeconds(0.6f);
            Assert.Equal(DazzleAnimations.OffState, animator.CurrentStateName);
            Assert.False(flare.halo.Visible);
        }
        // The set has no order of its own, so it is sorted, and the expected names must stand in
        // string order.
        Assert.Equal([DazzleAnimations.BloomState, DazzleAnimations.FlashState, DazzleAnimations.SpinInState], opened.Order());
    }

    [Fact]
    public void A_mask_is_thrown_up_spinning_and_gone_twenty_seconds_later_and_a_spawn_effect_when_its_particles_are_done()
    {
        var mask = new GameObject("Mask");
        var vertical = mask.AddComponent<VerticalMotion>();
        mask.AddComponent<AddingForceToMask>();
        var effect = new GameObject("Spawn Effect");
        var particles = effect.AddComponent<ParticleSystem>();
        particles.Duration = 1.5f;
        effect.AddComponent<CharacterSpawnEffect>();
        // The first frame makes the throw; the second lets the motion show. The velocity is then
        // checked as a range, not an exact value.
        host.Step(2);
        Assert.True(vertical.IsAirborne);
        Assert.InRange(vertical.VelocityY, -1f, 10f);
        // 1.7 s have now passed, more than the 1.5 s the particles last, so the effect object is
        // gone while the mask stays.
        host.StepSeconds(1.5f);
        Assert.False(effect.IsAlive);
        Assert.True(mask.IsAlive);
        // Thrown on its first frame (0.1 s in), gone 20 s after that, wherever it lies.
        host.StepSeconds(18.1f);
        // 19.8 s have passed here. The next 0.3 s reach the 20.1 s at which the mask is due to go.
        Assert.True(mask.IsAlive);
        host.StepSeconds(0.3f);
        Assert.False(mask.IsAlive);
    }
}
