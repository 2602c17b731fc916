/*
 * Checks that StrandedGuard brings spirits back from places the boat cannot reach, leaves others
 * alone, and makes a stuck demon plan again. Each test loads the waves scene with its spawner off,
 * instantiates one wave template at a chosen spot and lets the host run for some seconds. The
 * results are read from the character's position, its agent and the guard's Rescues count.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Game.Tests.Characters;

public sealed class StrandedGuardTests
{
    // The wave test's boulder at (-12, 7), two metres round.
    private static readonly Vector3 InTheRock = new(-12.3f, 0f, 7.4f);

    /// <summary>
    /// The load callback fills the parts before LoadNow returns, so they can be used at once. The
    /// caller owns the host and must dispose it, which each test does through its using variable.
    /// </summary>
    private static (HeadlessHost Host, WavesScene.Parts Parts) Load()
    {
        var host = new HeadlessHost(1f / 30f);
        WavesScene.Parts parts = null!;
        host.LoadNow(WavesScene.Name, _ => parts = WavesScene.BuildParts());
        // Only what the test puts on the sea.
        parts.Spawner!.Enabled = false;
        return (host, parts);
    }

    [Theory]
    [InlineData(WaveTemplates.Floater)]
    [InlineData(WaveTemplates.Drifter)]
    [InlineData(WaveTemplates.Runner)]
    public void A_spirit_pressed_into_a_rock_where_the_boat_cannot_come_drifts_back_into_open_water_within_seconds(string kind)
    {
        var (host, parts) = Load();
        using var _ = host;
        var spirit = (Spirit)EngineObject.Instantiate(parts.Templates[kind], InTheRock, Quaternion.Identity);
        var guard = spirit.GetComponent<StrandedGuard>()!;
        var surface = NavigationSurface.Of(host.World);
        // This confirms the starting condition: without it the test could pass on a spirit that
        // was never stranded.
        Assert.False(surface.IsWalkable(spirit.Transform.Position, guard.boatClearance));
        host.StepSeconds(5f);
        // The check allows 0.05 less clearance than the guard asks for, so a spirit resting right
        // at the edge of open water still passes.
        Assert.True(surface.IsWalkable(spirit.Transform.Position, guard.boatClearance - 0.05f), $"{kind} still at {spirit.Transform.Position}");
        Assert.InRange(guard.Rescues, 1, 3);
    }

    [Fact]
    public void A_runner_left_beyond_the_bounds_the_boat_is_held_in_comes_back_inside_them()
    {
        var (host, parts) = Load();
        using var _ = host;
        host.Step(3);
        var boat = parts.Boat.Controller;
        // Half the width times the percentage gives the bound on either side of x = 0. The range
        // check below stops the test early if the camera has not yet given a usable width.
        float ux = boat.cameraBoundsPercent * 0.5f * Tidelight.Game.Cameras.MidwayCam.totalXDistance;
        Assert.InRange(ux, 10f, 36f);
        var runner = (Spirit)EngineObject.Instantiate(parts.Templates[WaveTemplates.Runner], new Vector3(ux + 2f, 0f, -2f), Quaternion.Identity);
        host.StepSeconds(5f);
        // The bound is worked out again because the camera's width is shared state that may have
        // changed while the host ran.
        ux = boat.cameraBoundsPercent * 0.5f * Tidelight.Game.Cameras.MidwayCam.totalXDistance;
        Assert.True(MathF.Abs(runner.Transform.Position.X) <= ux, $"the runner is at {runner.Transform.Position}, the bound at {ux}");
    }

    [Fact]
    public void A_spirit_in_open_water_is_left_where_it_is()
    {
        var (host, parts) = Load();
        using var _ = host;
        var at = new Vector3(-4f, 0f, 16f);
        var spirit = (Spirit)EngineObject.Instantiate(parts.Templates[WaveTemplates.Floater], at, Quaternion.Identity);
        host.StepSeconds(5f);
        Assert.Equal(0, spirit.GetComponent<StrandedGuard>()!.Rescues);
        // Only x and z are compared, so bobbing in height does not count, and half a unit of drift
        // is allowed.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(spirit.Transform.Position.X, spirit.Transform.Position.Z)) < 0.5f);
    }

    [Fact]
    public void A_demon_that_gets_nowhere_with_a_way_ahead_plans_again_within_seconds()
    {
        var (host, parts) = Load();
        using var _ = host;
        var demon = (Demon)EngineObject.Instantiate(parts.Templates[WaveTemplates.Walker], new Vector3(-20f, 0f, -14f), Quaternion.Identity);
        var guard = demon.GetComponent<StrandedGuard>()!;
        host.StepSeconds(2f);
        var agent = demon.GetComponent<NavAgent>()!;
        Assert.True(agent.HasPath);
        Assert.Equal(0, guard.Rescues);
        // Held where it stands, as a demon wedged between rocks and a crowd is.
        float speed = agent.Speed;
        // With no speed the agent keeps its path but makes no headway, which is the case the guard
        // has to notice. Waiting one second beyond stuckAfter gives it time to act once, but not
        // to count a second rescue.
        agent.Speed = 0f;
        host.StepSeconds(guard.stuckAfter + 1f);
        Assert.Equal(1, guard.Rescues);
        Assert.True(agent.HasPath);
        agent.Speed = speed;
        var before = demon.Transform.Position;
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(before, demon.Transform.Position) > 1f);
        // The count must still be 1: a demon that moves again is not to be rescued again.
        Assert.Equal(1, guard.Rescues);
    }
}
