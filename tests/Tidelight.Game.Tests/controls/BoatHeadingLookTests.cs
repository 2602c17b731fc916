/*
 * Builds the real rowing boat at several yaws, rows it with both oars and compares the way it
 * travelled with where its lantern and wake lie. The directions are taken on the water plane from
 * the boat's middle, so the check follows the actual movement and not the yaw that was asked for.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Cameras;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// Seen from high above, the boat's heading must be plain from one glance: its lantern, the brightest thing on it,
/// stands at the end it rows towards, and its wake trails from the other.
/// </summary>
public sealed class BoatHeadingLookTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(215f)]
    [InlineData(-60f)]
    public void The_lantern_leads_where_the_boat_rows_and_the_wake_trails(float yaw)
    {
        using var host = new HeadlessHost(1f / 60f);
        MidwayCam.totalXDistance = 1e6f;
        MidwayCam.totalZDistance = 1e6f;
        RowingBoat.Assembly boat = null!;
        host.LoadNow("Heading", _ => boat = RowingBoat.Build(Models.Lit(), Vector3.Zero, yaw, null));
        host.Step();
        // Taken after one step, so the travel is measured from the boat as it lies once the world
        // has run.
        var start = boat.Body.Transform.Position;
        boat.Controller.LeftButtonDown();
        boat.Controller.RightButtonDown();
        host.StepSeconds(2.5f);
        var centre = boat.Body.Transform.Position;
        var travel = Flat(centre - start);
        // Also guards the normalising below, which has no meaning for a boat that hardly moved.
        Assert.True(travel.Length() > 2f, $"the boat rowed only {travel.Length():0.0} m");

        var lantern = boat.Model.Transform.Find("Boat Lantern")!;
        var ahead = Flat(lantern.Position - centre);
        var behind = Flat(boat.Wake.Transform.Position - centre);
        // A dot product of unit vectors: 1 is dead ahead and -1 dead astern, so 0.9 allows about
        // 26 degrees to either side.
        float lead = Vector2.Dot(Vector2.Normalize(ahead), Vector2.Normalize(travel));
        float trail = Vector2.Dot(Vector2.Normalize(behind), Vector2.Normalize(travel));
        Assert.True(lead > 0.9f && ahead.Length() > 1f, $"yaw {yaw}: the lantern is {ahead.Length():0.0} m off the middle at {lead:0.00} of the way ahead");
        Assert.True(trail < -0.9f, $"yaw {yaw}: the wake is at {trail:0.00} of the way ahead");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
