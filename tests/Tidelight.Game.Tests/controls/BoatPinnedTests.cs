using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Game.Cameras;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// The real boat laid against a real rock of each shape at 16 headings, one oar held: it must get clear within 2 s.
/// "Clear" is a gap of a quarter metre between hull and rock, the bow turned more than a right angle off the rock, or
/// the boat a metre on from where it lay (sliding round the rock).
/// Beside open water the same is tried with a second rock behind the boat, and with the boat just past the play
/// area's bound, the rock on the inside: the corner the two make.
/// </summary>
public sealed class BoatPinnedTests(ITestOutputHelper output)
{
    public enum Place { OpenWater, InTheCorner, BetweenTwo }

    /// <summary>Distance from <paramref name="p"/> to the hull of a boat at <paramref name="at"/> heading <paramref name="yaw"/> degrees.</summary>
    private static float HullDistance(Vector2 p, Vector2 at, float yaw)
    {
        float a = yaw * MathF.PI / 180f;
        var forward = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var right = new Vector2(forward.Y, -forward.X);
        var d = p - at;
        var local = new Vector2(Vector2.Dot(d, right), Vector2.Dot(d, forward));
        var outline = RowingBoat.HullOutline;
        float best = float.MaxValue;
        bool inside = true;
        for (int i = 0; i < outline.Length; i++)
        {
            var u = outline[i];
            var v = outline[(i + 1) % outline.Length];
            var e = v - u;
            float t = Math.Clamp(Vector2.Dot(local - u, e) / e.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(local, u + t * e));
            // The outline winds clockwise seen from above (x right, z up): inside lies to the right of every edge.
            if (e.X * (local.Y - u.Y) - e.Y * (local.X - u.X) > 0f) inside = false;
        }
        return inside ? -best : best;
    }

    /// <summary>Seconds the boat needed to get clear (or NaN when it did not within the limit).</summary>
    private static float TimeToClear(RockShape shape, float heading, bool leftOar, Place place, float limit = 2f)
    {
        const float radius = 2f;
        // The boat lies at the heading asked for with the rock touching it: due north of it, or in the corner north-west,
        // towards the lighthouse, with the boat just past the play area's east bound (|x| > 0.9 * (30 + total / 2)),
        // which holds it in and pushes it home into the rock.
        var boatAt = place == Place.InTheCorner ? new Vector2(40f, 0f) : Vector2.Zero;
        float towards = place == Place.InTheCorner ? -50f * MathF.PI / 180f : 0f;
        var direction = new Vector2(MathF.Sin(towards), MathF.Cos(towards));
        float reach = 0f;
        while (HullDistance(boatAt + direction * reach, boatAt, heading) < radius + 0.02f) reach += 0.01f;
        var rock = boatAt + direction * reach;
        using var host = new HeadlessHost(1f / 60f);
        BoatController boat = null!;
        var lighthouseAt = new Vector3(-30f, 0f, 0f);
        MidwayCam.totalXDistance = place == Place.InTheCorner ? 2f * ((boatAt.X - 0.05f) / 0.9f - 30f) : 1e6f;
        MidwayCam.totalZDistance = 1e6f;
        try
        {
            host.LoadNow("Pinned", _ =>
            {
                var lit = Models.Lit();
                var random = new Random(3);
                var lighthouse = LighthouseAssembly.Build(lit, lighthouseAt, 0f);
                Stage.Rock(random, lit, new Vector3(rock.X, 0f, rock.Y), new Vector3(radius / 0.95f, 0.65f * radius / 0.95f, radius / 0.95f), shape);
                if (place == Place.BetweenTwo)
                {
                    // A second rock behind the boat, touching its far side: the boat is wedged between the two.
                    float back = 0f;
                    while (HullDistance(boatAt - direction * back, boatAt, heading) < radius + 0.02f) back += 0.01f;
                    var behind = boatAt - direction * back;
                    Stage.Rock(random, lit, new Vector3(behind.X, 0f, behind.Y), new Vector3(radius / 0.95f, 0.65f * radius / 0.95f, radius / 0.95f), shape);
                }
                boat = RowingBoat.Build(lit, new Vector3(boatAt.X, 0f, boatAt.Y), heading, lighthouse.Controller).Controller;
            });
            host.Step();
            if (leftOar) boat.LeftButtonDown();
            else boat.RightButtonDown();
            for (int f = 1; f <= limit * 60f; f++)
            {
                host.Step();
                var p = boat.Transform.Position;
                var here = new Vector2(p.X, p.Z);
                float yaw = boat.Transform.EulerAngles.Y;
                float gap = HullDistance(rock, here, yaw) - radius;
                var toRock = rock - here;
                float a = yaw * MathF.PI / 180f;
                float facing = Vector2.Dot(new Vector2(MathF.Sin(a), MathF.Cos(a)), Vector2.Normalize(toRock));
                if (gap > 0.25f || facing < 0f || Vector2.Distance(here, boatAt) > 1f) return f / 60f;
            }
            return float.NaN;
        }
        finally
        {
            MidwayCam.totalXDistance = 0f;
            MidwayCam.totalZDistance = 0f;
        }
    }

    public static TheoryData<RockShape, Place> Cases()
    {
        var data = new TheoryData<RockShape, Place>();
        foreach (var shape in Enum.GetValues<RockShape>())
            foreach (var place in Enum.GetValues<Place>())
                data.Add(shape, place);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_boat_against_a_rock_rows_clear_within_two_seconds_at_every_heading_with_either_oar(RockShape shape, Place place)
    {
        var stuck = new List<string>();
        float worst = 0f;
        for (int i = 0; i < 16; i++)
        {
            float heading = i * 22.5f;
            foreach (bool left in new[] { true, false })
            {
                float t = TimeToClear(shape, heading, left, place);
                if (float.IsNaN(t)) stuck.Add($"{heading}° {(left ? "left" : "right")}");
                else worst = MathF.Max(worst, t);
            }
        }
        output.WriteLine($"{shape} {place}: worst {worst:0.00} s, stuck: {string.Join(", ", stuck)}");
        Assert.True(stuck.Count == 0, $"{shape} {place}: pinned at {string.Join(", ", stuck)}");
    }
}
