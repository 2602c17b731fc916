/*
 * Plays the harbour headless at 60 steps a second and checks both things that can happen to a
 * spirit: the boat carries it ashore, or the beam burns it. Each test starts from a scene that has
 * run for one second, then places boat and spirit by hand instead of steering them, so only the
 * contact and its consequences are tested. Step counts are therefore times: 120 steps are two
 * seconds.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Content;

public class HarbourPracticeTests
{
    private static HeadlessHost LoadHarbour()
    {
        var host = new HeadlessHost(1f / 60f);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(HarbourScene.Name);
        host.Step(60);
        return host;
    }

    [Fact]
    public void A_spirit_rowed_into_is_carried_to_the_landing_rescued_and_counted()
    {
        using var host = LoadHarbour();
        var boat = Find.First<BoatController>()!;
        var collisions = boat.GetComponent<BoatCollisions>()!;
        var body = boat.GetComponent<RigidBody>()!;
        var spirit = Find.All<Floater>().OrderBy(f => Vector3.Distance(f.Transform.Position, boat.Transform.Position)).First();
        var at = spirit.Transform.Position;
        // The boat starts 3 units short of the spirit on Z and heads for it at 3 units a second,
        // so the 60 steps below give it about the time it needs to reach it.
        body.Teleport(new Vector3(at.X, 0f, at.Z - 3f), 0f);
        body.Velocity = new Vector3(0f, 0f, 3f);
        host.Step(60);
        Assert.Same(spirit, collisions.spirit);
        host.Step(120);
        Assert.True(spirit.isOnBoat);

        body.Teleport(new Vector3(0f, 0f, -9f), 0f);
        body.Velocity = new Vector3(0f, 0f, 3f);
        host.Step(60);
        Assert.False(spirit.IsAlive);
        Assert.Null(collisions.spirit);
        host.Step(120);
        Assert.Equal(1, Find.First<RescueCounter>()!.rescued);
    }

    [Fact]
    public void The_beam_blinds_the_boat_and_burns_a_floating_spirit()
    {
        using var host = LoadHarbour();
        var boat = Find.First<BoatController>()!;
        var lighthouse = Find.First<LightHouseController>()!;
        var heading = lighthouse.lightBeamController!.Transform.Forward;
        boat.GetComponent<RigidBody>()!.Teleport(heading * 14f, 0f);
        var effect = HarbourSpirits.RescueEffect();
        // The side vector (Z, 0, -X) is perpendicular to the heading. The spirit thus floats 6
        // units beyond the boat and 1.5 to its side, about 4 degrees off the beam's middle.
        var spirit = HarbourSpirits.Floater(heading * 20f + new Vector3(heading.Z, 0f, -heading.X) * 1.5f, effect, spawnTime: 0f);
        host.Step(30);
        Assert.True(boat.isBeingHitByLight);
        Assert.True(boat.anim!.GetBool("HitByLight"));
        Assert.Equal(BoatAnimations.ShieldState, boat.anim.CurrentStateName);
        Assert.True(spirit.isBeingHitByLight);
        Assert.True(spirit.health < 10f);
    }
}
