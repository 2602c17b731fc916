using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Cameras;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// How the two controls feel, measured on the real lighthouse and boat as the levels and the practice scenes build
/// them: the beam's overshoot after a held turn is let go and the time to bring it onto a mark 90° away; the boat's
/// half-turn (time and metres rowed) and the time and metres to reach a spirit 10 m behind it.
/// </summary>
public sealed class FeelTests(ITestOutputHelper output)
{
    public sealed record Feel(float Overshoot, float AimSeconds, float HalfTurnSeconds, float HalfTurnMetres, float BehindSeconds, float BehindMetres);

    private static (HeadlessHost Host, LighthouseAssembly.Parts Lighthouse, RowingBoat.Assembly Boat) Stage(Vector3 boatAt, float boatYaw)
    {
        var host = new HeadlessHost(1f / 60f);
        LighthouseAssembly.Parts lighthouse = null!;
        RowingBoat.Assembly boat = null!;
        MidwayCam.totalXDistance = 1e6f;
        MidwayCam.totalZDistance = 1e6f;
        host.LoadNow("Feel", _ =>
        {
            var lit = Models.Lit();
            lighthouse = LighthouseAssembly.Build(lit, Vector3.Zero, 180f);
            boat = RowingBoat.Build(lit, boatAt, boatYaw, lighthouse.Controller);
        });
        host.Step();
        return (host, lighthouse, boat);
    }

    private static float BeamYaw(LighthouseAssembly.Parts l) => l.Controller.lightBeamController!.Transform.EulerAngles.Y;

    private static float Delta(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    public static Feel Measure()
    {
        float overshoot, aim, turnT = float.NaN, turnM = 0f, behindT = float.NaN, behindM = 0f;
        // The beam: hold a turn for a second, let go, and see how much further it goes.
        var (host, lighthouse, _) = Stage(new Vector3(60f, 0f, 60f), 0f);
        using (host)
        {
            lighthouse.Controller.RightButtonDown();
            host.StepSeconds(1f);
            float atRelease = BeamYaw(lighthouse);
            lighthouse.Controller.RightButtonUp();
            host.StepSeconds(1f);
            overshoot = MathF.Abs(Delta(atRelease, BeamYaw(lighthouse)));
        }
        // The beam onto a mark 90° away, as a player does it: hold until the mark is in the middle, let go, and tap back
        // if it went past; done once it stays within 5°.
        (host, lighthouse, _) = Stage(new Vector3(60f, 0f, 60f), 0f);
        using (host)
        {
            float target = Delta(0f, BeamYaw(lighthouse) + 90f);
            int within = 0, frame = 0;
            var c = lighthouse.Controller;
            while (within < 30 && frame < 600)
            {
                float off = Delta(BeamYaw(lighthouse), target);
                bool right = off > 2f, left = off < -2f;
                if (right != c.rightButtonDown) { if (right) c.RightButtonDown(); else c.RightButtonUp(); }
                if (left != c.leftButtonDown) { if (left) c.LeftButtonDown(); else c.LeftButtonUp(); }
                host.Step();
                frame++;
                within = MathF.Abs(Delta(BeamYaw(lighthouse), target)) <= 5f ? within + 1 : 0;
            }
            aim = (frame - within) / 60f;
        }
        // The boat: one oar held until it has turned half round.
        var (h2, _, boat) = Stage(new Vector3(0f, 0f, 20f), 0f);
        using (h2)
        {
            boat.Controller.LeftButtonDown();
            float turned = 0f, last = boat.Controller.Transform.EulerAngles.Y;
            var at = boat.Controller.Transform.Position;
            for (int f = 1; f < 60 * 20; f++)
            {
                h2.Step();
                float yaw = boat.Controller.Transform.EulerAngles.Y;
                turned += Delta(last, yaw);
                last = yaw;
                var p = boat.Controller.Transform.Position;
                turnM += Vector3.Distance(p, at);
                at = p;
                if (MathF.Abs(turned) >= 180f)
                {
                    turnT = f / 60f;
                    break;
                }
            }
        }
        // The boat to a spirit 10 m astern, rowed by the bot.
        (h2, _, boat) = Stage(new Vector3(0f, 0f, 20f), 0f);
        using (h2)
        {
            var bot = new GameObject("Bot").AddComponent<PlaythroughBot>();
            bot.boat = boat.Controller;
            var goal = new Vector3(0f, 0f, 10f);
            bot.goalOverride = goal;
            var at = boat.Controller.Transform.Position;
            for (int f = 1; f < 60 * 30; f++)
            {
                h2.Step();
                var p = boat.Controller.Transform.Position;
                behindM += Vector3.Distance(p, at);
                at = p;
                if (Vector3.Distance(p with { Y = 0f }, goal) < 1.5f)
                {
                    behindT = f / 60f;
                    break;
                }
            }
        }
        MidwayCam.totalXDistance = 0f;
        MidwayCam.totalZDistance = 0f;
        return new Feel(overshoot, aim, turnT, turnM, behindT, behindM);
    }

    [Fact]
    public void A_first_time_pair_can_aim_and_turn()
    {
        var f = Measure();
        output.WriteLine($"beam overshoot after a 1 s hold {f.Overshoot:0.0}°, onto a mark 90° away in {f.AimSeconds:0.00} s; " +
            $"boat half-turn {f.HalfTurnSeconds:0.00} s over {f.HalfTurnMetres:0.0} m, to a spirit 10 m astern {f.BehindSeconds:0.00} s over {f.BehindMetres:0.0} m");
        Assert.InRange(f.Overshoot, 0f, 10f);
        Assert.InRange(f.HalfTurnSeconds, 0f, 3f);
    }
}
