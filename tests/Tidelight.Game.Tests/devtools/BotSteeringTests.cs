using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Cameras;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Devtools;

/// <summary>
/// The bot's boat on its way to a mark: round a rock in its way, along the way the navigation plans for its size and
/// within its bounds, with a glancing touch at most.
/// </summary>
public sealed class BotSteeringTests(ITestOutputHelper output)
{
    // The boat's bounds (as the framing camera makes them): |x| ≤ 45, |z| ≤ 15 about the lighthouse at the origin.
    private const float TotalX = 100f, TotalZ = 100f / 3f;

    public static TheoryData<string, Vector3, float, Vector3, Vector3> Ways => new()
    {
        // A rock square in the way in open water.
        { "a rock between", new Vector3(30f, 0f, -12f), 0f, new Vector3(30f, 0f, 0f), new Vector3(30f, 0f, 12f) },
        // A rock by the boat's bound: the short way round lies past the bound, which pushes the boat back.
        { "a rock by the bound", new Vector3(20f, 0f, 13.5f), 90f, new Vector3(30f, 0f, 12f), new Vector3(40f, 0f, 13.5f) },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_boat_rows_round_a_rock_to_a_mark_behind_it_without_pressing_against_it(string way, Vector3 boatAt, float yaw, Vector3 rockAt, Vector3 mark)
    {
        using var host = new HeadlessHost(1f / 60f);
        (MidwayCam.totalXDistance, MidwayCam.totalZDistance) = (TotalX, TotalZ);
        try
        {
            RowingBoat.Assembly boat = null!;
            host.LoadNow("Steering", _ =>
            {
                var lit = Models.Lit();
                var lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, 180f);
                boat = RowingBoat.Build(lit, boatAt, yaw, lighthouse.Controller);
                Stage.Rock(new Random(1), lit, rockAt, new Vector3(2f, 2f, 2f));
            });
            var bot = new GameObject("Bot").AddComponent<PlaythroughBot>();
            bot.boat = boat.Controller;
            bot.goalOverride = mark;
            int touched = 0;
            float arrived = float.NaN;
            for (int f = 1; f < 60 * 40; f++)
            {
                host.Step();
                if (boat.Controller.touching > 0) touched++;
                if (Vector3.Distance(boat.Controller.Transform.Position with { Y = 0f }, mark) < 1.5f)
                {
                    arrived = f / 60f;
                    break;
                }
            }
            output.WriteLine($"{way}: at the mark after {arrived:0.0} s, touching the rock {touched / 60f:0.00} s");
            // Rowed straight at the mark the boat rams the rock and slides or turns off it: 17.6 s and 4.1 s against it in
            // open water, 10.0 s and 0.8 s by the bound.
            Assert.False(float.IsNaN(arrived), $"{way}: the boat never reached the mark; it is at {boat.Controller.Transform.Position}");
            Assert.InRange(arrived, 0f, 9.5f);
            Assert.InRange(touched / 60f, 0f, 0.5f);
        }
        finally
        {
            (MidwayCam.totalXDistance, MidwayCam.totalZDistance) = (0f, 0f);
        }
    }
}
