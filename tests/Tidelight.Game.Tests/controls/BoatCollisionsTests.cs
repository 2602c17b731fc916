/*
 * Exercises how the boat takes a spirit on board, seats it, hands it over at the lighthouse and
 * passes bumps on to its state machines, along with a spirit's health under the beam. A test
 * builds a BoatFixture, adds spirits or a lighthouse volume, then lets the physics make the
 * contact or calls the trigger and contact hooks by hand. SpiritEvents has to be called before the
 * action, since it records only what fires after it subscribes. Run takes an absolute frame
 * number, not a count: Run(60) after Run(2) plays 58 frames, so relative waits are written from
 * f.frame.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Characters;
using Tidelight.Game.Water;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// A marker without behaviour, so that a test can find the spawned effect by its type.
/// </summary>
internal sealed class RescueEffect : Component;

public sealed class BoatCollisionsTests
{
    /// <summary>
    /// In seconds: at the fixture's 1/64 s a frame this is 32 frames, and the waits below are
    /// chosen around that number.
    /// </summary>
    private const float BoardingTime = 0.5f;

    /// <summary>A floating spirit with a pick-up volume and a "ToBoat" → "Spirit_GetInBoat" state machine, unless told otherwise.</summary>
    private static TestSpirit Spirit(BoatFixture f, string name, Vector3 at, bool withBoardingState = true)
    {
        var go = new GameObject(name) { Tag = "Spirit" };
        // The object stays inactive until the volume, state machine, floatable and effect are all
        // in place, and is switched on as the last step.
        go.SetActive(false);
        go.Transform.Position = at;
        var volume = go.AddComponent<SphereCollider>();
        volume.Radius = 0.6f;
        volume.IsTrigger = true;
        var controller = CharacterFixture.AnimatorParameters().AddTrigger("ToBoat").AddTrigger("ToLighthouse");
        var floating = controller.AddState("Float");
        controller.DefaultState = floating;
        if (withBoardingState)
        {
            // The type is written out in full because the plain name Spirit means the helper
            // method inside this class. Taking the state's name from the constant keeps the test
            // in step with the game code.
            var boarding = controller.AddState(Tidelight.Game.Characters.Spirit.GetInBoatState);
            boarding.Length = BoardingTime;
            floating.AddTransition(boarding).WhenTrigger("ToBoat");
        }
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        var spirit = go.AddComponent<TestSpirit>();
        spirit.anim = anim;
        spirit.spawnTime = 0f;
        spirit.floatable = go.AddComponent<FloatableObject>();
        var effect = GameObject.CreateTemplate("Rescue Effect");
        effect.AddComponent<RescueEffect>();
        spirit.rescueParticles = effect;
        go.SetActive(true);
        return spirit;
    }

    /// <summary>
    /// Returns a live list that grows as events fire, with entries such as
    /// "27:SpiritPickedUpEvent:Wisp". Tests split them at the colons, so a spirit's name must not
    /// contain one.
    /// </summary>
    private static List<string> SpiritEvents(BoatFixture f)
    {
        var seen = new List<string>();
        // The frame is read when the event fires, not when the listener is added. The sender has
        // to be a component, as its name goes into the entry.
        void On<T>() where T : BaseEvent => EventBus.AddListener<T>((s, e) => seen.Add($"{f.frame}:{e.GetType().Name}:{((Component)s!).Name}"), false);
        On<GamePlayEvent.SpiritPickedUpEvent>();
        On<GamePlayEvent.SpiritInBoatEvent>();
        On<GamePlayEvent.SpiritRescuedEvent>();
        On<GamePlayEvent.SpiritDestroyedEvent>();
        return seen;
    }

    /// <summary>
    /// With the lighthouse at the origin and the boat's 0.5 sphere at z = 5, the two are 2.5 units
    /// short of touching, so the boat's entry comes from the test's own call.
    /// </summary>
    private static Collider LighthouseVolume(BoatFixture f)
    {
        var volume = f.lighthouse.GameObject.AddComponent<SphereCollider>();
        volume.Radius = 2f;
        volume.IsTrigger = true;
        return volume;
    }

    [Fact]
    public void The_boat_rowed_into_a_spirit_takes_it_on_board_and_seats_it_when_the_boarding_state_has_run()
    {
        using var f = new BoatFixture();
        var spirit = Spirit(f, "Wisp", new Vector3(0f, 0.5f, 9f));
        var seen = SpiritEvents(f);
        f.Run(2);
        // Row straight at it: the contact comes from the physics step.
        f.rigid.Velocity = new Vector3(0f, 0f, 8f);
        // The spheres (0.5 and 0.6) meet once the boat is about 1 unit short of the spirit, after
        // some 3 units at 8 units a second: roughly 24 frames, well before frame 40.
        f.Run(40);
        Assert.Same(spirit, f.collisions.spirit);
        Assert.False(spirit.floatable!.Enabled);
        int picked = int.Parse(seen[0].Split(':')[0]);
        Assert.Equal($"{picked}:SpiritPickedUpEvent:Wisp", seen[0]);
        f.rigid.Velocity = Vector3.Zero;
        // Counted from the pick-up, because 40 frames cover the 32 of the boarding with a few to
        // spare.
        f.Run(picked + 40);
        Assert.Equal(2, seen.Count);
        int seated = int.Parse(seen[1].Split(':')[0]);
        // Cuts off the frame number, which was checked for the range separately.
        Assert.Equal("SpiritInBoatEvent:Wisp", seen[1][(seen[1].IndexOf(':') + 1)..]);
        // The boarding takes the state's length, measured from the start of the boarding.
        Assert.InRange((seated - picked) / 64f, BoardingTime, BoardingTime + 2f / 64f);
        Assert.True(spirit.isOnBoat);
        Assert.Same(f.seat, spirit.Transform.Parent);
        Assert.True(Vector3.Distance(f.seat.Position, spirit.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Touching_two_spirits_in_a_row_boards_only_the_first()
    {
        using var f = new BoatFixture();
        var first = Spirit(f, "First", new Vector3(3f, 0.5f, 0f));
        var second = Spirit(f, "Second", new Vector3(-3f, 0.5f, 0f));
        f.Run(2);
        // Both entries arrive in the same frame, before the first spirit is seated, so being
        // picked up is already enough to turn the second away. It keeps floating.
        f.collisions.OnTriggerEnter(first.GetComponent<Collider>()!);
        f.collisions.OnTriggerEnter(second.GetComponent<Collider>()!);
        Assert.Same(first, f.collisions.spirit);
        Assert.False(first.floatable!.Enabled);
        Assert.True(second.floatable!.Enabled);
        f.Run(60);
        Assert.True(first.isOnBoat);
        Assert.False(second.isOnBoat);
    }

    [Fact]
    public void The_lighthouse_without_a_spirit_on_board_is_nothing()
    {
        using var f = new BoatFixture();
        var volume = LighthouseVolume(f);
        var seen = SpiritEvents(f);
        // The entry is passed in with nothing on board: it must fire no event and leave the spirit
        // reference null.
        f.collisions.OnTriggerEnter(volume);
        f.Run(5);
        Assert.Empty(seen);
        Assert.Null(f.collisions.spirit);
    }

    [Fact]
    public void Handing_a_seated_spirit_over_rescues_it_leaves_its_effect_and_frees_the_seat()
    {
        using var f = new BoatFixture();
        var volume = LighthouseVolume(f);
        var spirit = Spirit(f, "Wisp", new Vector3(3f, 0.5f, 0f));
        var seen = SpiritEvents(f);
        f.Run(2);
        f.collisions.OnTriggerEnter(spirit.GetComponent<Collider>()!);
        f.Run(60);
        Assert.True(spirit.isOnBoat);
        // Read before the hand-over, because the effect is expected where the spirit sat and the
        // spirit itself is gone a frame later.
        var seat = f.seat.Position;

        f.collisions.OnTriggerEnter(volume);
        // No frame has run since the entry: the freed seat, the flag, the cut parent link and the
        // effect are all due within the call itself.
        Assert.Null(f.collisions.spirit);
        Assert.True(spirit.goingToLighthouse);
        Assert.Null(spirit.Transform.Parent);
        var effect = Assert.Single(Find.All<RescueEffect>());
        Assert.True(Vector3.Distance(seat, effect.Transform.Position) < 1e-4f);
        // One more frame is enough for the spirit to be destroyed, which also brings the last
        // event.
        f.Run(f.frame + 1);
        Assert.False(spirit.IsAlive);
        Assert.Equal(["SpiritPickedUpEvent", "SpiritInBoatEvent", "SpiritRescuedEvent", "SpiritDestroyedEvent"], seen.Select(e => e.Split(':')[1]));
        Assert.False(EngineObject.Exists(f.collisions.spirit));
    }

    [Fact]
    public void A_spirit_still_boarding_is_rescued_at_once_at_the_lighthouse_and_never_sits_down()
    {
        using var f = new BoatFixture();
        var volume = LighthouseVolume(f);
        var spirit = Spirit(f, "Wisp", new Vector3(3f, 0.5f, 0f));
        var seen = SpiritEvents(f);
        f.Run(2);
        f.collisions.OnTriggerEnter(spirit.GetComponent<Collider>()!);
        // Ten of the 32 boarding frames, so the spirit is still on its way to the seat. The 60
        // frames after the hand-over would show a late SpiritInBoatEvent if the boarding went on.
        f.Run(f.frame + 10);
        f.collisions.OnTriggerEnter(volume);
        f.Run(f.frame + 60);
        Assert.Equal(["SpiritPickedUpEvent", "SpiritRescuedEvent", "SpiritDestroyedEvent"], seen.Select(e => e.Split(':')[1]));
    }

    [Fact]
    public void A_spirit_taken_on_inside_the_lighthouse_volume_is_handed_over_once_seated()
    {
        using var f = new BoatFixture();
        // The landing round the boat already: its entry has passed with nothing on board.
        var landing = new GameObject("Landing") { Tag = "LightHouse" };
        landing.Transform.Position = f.boat.Transform.Position;
        var volume = landing.AddComponent<SphereCollider>();
        volume.Radius = 6f;
        volume.IsTrigger = true;
        var spirit = Spirit(f, "Wisp", f.boat.Transform.Position + new Vector3(3f, 0.5f, 0f));
        var seen = SpiritEvents(f);
        // Lets the boat's entry into the volume pass while it carries nothing. No further entry is
        // sent by hand, so the rescue has to follow from the seating.
        f.Run(5);
        f.collisions.OnTriggerEnter(spirit.GetComponent<Collider>()!);
        f.Run(f.frame + 60);
        Assert.Equal(["SpiritPickedUpEvent", "SpiritInBoatEvent", "SpiritRescuedEvent", "SpiritDestroyedEvent"], seen.Select(e => e.Split(':')[1]));
        Assert.False(EngineObject.Exists(f.collisions.spirit));
    }

    [Fact]
    public void A_boarding_spirit_touching_the_lighthouse_is_rescued_by_its_own_hook()
    {
        using var f = new BoatFixture();
        var volume = LighthouseVolume(f);
        var spirit = Spirit(f, "Wisp", new Vector3(3f, 0.5f, 0f));
        var seen = SpiritEvents(f);
        f.Run(2);
        f.collisions.OnTriggerEnter(spirit.GetComponent<Collider>()!);
        // Calls the spirit's own hook instead of the boat's, and checks the result before another
        // frame runs.
        spirit.OnTriggerEnter(volume);
        Assert.Equal("SpiritRescuedEvent", seen[^1].Split(':')[1]);
        Assert.True(spirit.goingToLighthouse);
    }

    [Fact]
    public void Without_its_boarding_state_a_spirit_keeps_facing_the_seat_and_is_never_seated()
    {
        using var f = new BoatFixture();
        var spirit = Spirit(f, "Wisp", new Vector3(4f, 0.5f, 5f), withBoardingState: false);
        f.Run(2);
        f.collisions.OnTriggerEnter(spirit.GetComponent<Collider>()!);
        // Close to 4.7 s, over nine times the normal boarding time, so a late seating would show.
        f.Run(300);
        Assert.False(spirit.isOnBoat);
        Assert.Null(spirit.Transform.Parent);
        // Facing the point just ahead of the seat, at the water's height.
        var ahead = f.seat.Position + 0.1f * f.seat.Forward;
        // The target's height is set to 0 while the spirit keeps its own, so the expected
        // direction may tilt. A dot product above 0.999 allows about 2.5 degrees of error.
        var toSeat = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z) - spirit.Transform.Position);
        Assert.True(Vector3.Dot(toSeat, spirit.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void In_god_mode_the_beam_never_lowers_a_spirits_health_and_after_the_rescue_not_at_all()
    {
        using var f = new BoatFixture();
        var spirit = Spirit(f, "Wisp", new Vector3(3f, 0.5f, 0f));
        f.Run(2);
        var switches = DevBuildOnlyObjects.Of(f.host.World);
        switches.godMode = true;
        // Far more than the 10 health the spirit has, so a hit that got through could not be
        // missed. With the switch off, 3 takes it to 7, and goingToLighthouse then holds it there.
        spirit.HitByLight(100f);
        Assert.Equal(10f, spirit.health);
        switches.godMode = false;
        spirit.HitByLight(3f);
        Assert.Equal(7f, spirit.health);
        spirit.goingToLighthouse = true;
        spirit.HitByLight(3f);
        Assert.Equal(7f, spirit.health);
    }

    public static TheoryData<float, Vector3, float, float> Bumps => new()
    {
        // The boat's heading, the contact point relative to the boat's centre, and the expected CollisionX / CollisionY.
        { 0f, new Vector3(0f, 0f, 1f), 0f, -1f },     // straight ahead of the bow
        { 0f, new Vector3(1f, 0f, 0f), -1f, 0f },     // from the right
        { 0f, new Vector3(0f, 0f, -1f), 0f, 1f },     // from behind
        { 90f, new Vector3(1f, 0f, 0f), 0f, -1f },    // turned to face +x: the bow is there now
    };

    /// <summary>
    /// The expected pair is centre minus impact, turned into the boat's frame: X along its right, Y
    /// along its bow. At heading 90 an impact at +x gives (-1, 0, 0) in the world, which is
    /// straight backwards for a boat facing +x, hence (0, -1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Bumps))]
    public void A_bump_tells_every_state_machine_the_boat_local_direction_from_the_impact_to_the_centre(float heading, Vector3 offset, float x, float y)
    {
        using var f = new BoatFixture();
        f.rigid.Teleport(f.boat.Transform.Position, heading);
        var rock = new GameObject("Rock").AddComponent<BoxCollider>();
        var own = f.boat.GetComponent<Collider>()!;
        f.collisions.OnContactBegin(new Contact(own, rock, f.boat.Transform.Position + offset, Vector3.Zero));
        foreach (var a in new[] { f.anim, f.oars })
        {
            Assert.Equal(x, a.GetFloat("CollisionX"), 4);
            Assert.Equal(y, a.GetFloat("CollisionY"), 4);
            Assert.True(a.IsTriggerSet("Collision"));
            Assert.False(a.IsTriggerSet("DemonCollision"));
        }
    }

    [Fact]
    public void A_rock_met_in_the_physics_bumps_and_a_demon_bumps_and_hits()
    {
        using var f = new BoatFixture();
        var rock = new GameObject("Rock");
        rock.Transform.Position = new Vector3(0f, 0f, 8f);
        rock.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 1f);
        f.rigid.Velocity = new Vector3(0f, 0f, 6f);
        // The rock's near face is at z = 7.5 and the boat's sphere reaches z = 5.5, so 2 units at
        // 6 a second take about 22 frames.
        f.Run(40);
        Assert.True(f.anim.IsTriggerSet("Collision") && f.oars.IsTriggerSet("Collision"));
        Assert.False(f.anim.IsTriggerSet("DemonCollision") || f.oars.IsTriggerSet("DemonCollision"));
        // Straight into the rock's face: the impact lies ahead.
        Assert.True(f.anim.GetFloat("CollisionY") < -0.9f);

        var demonObject = new GameObject("Demon");
        demonObject.AddComponent<SphereCollider>();
        demonObject.AddComponent<ProbeDemon>();
        f.collisions.OnContactBegin(new Contact(f.boat.GetComponent<Collider>()!, demonObject.GetComponent<Collider>()!, f.boat.Transform.Position + Vector3.UnitX, Vector3.Zero));
        // Only DemonCollision is checked here, since Collision is still set from the rock and
        // would prove nothing.
        Assert.True(f.anim.IsTriggerSet("DemonCollision") && f.oars.IsTriggerSet("DemonCollision"));
    }
}
