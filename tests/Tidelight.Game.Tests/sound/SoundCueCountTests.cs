/*
 * Counts the cues that whole chains of game code post, from a button or a game event through to
 * the sound relay. Each test builds a fresh fixture, steps once so new objects are running, and
 * clears the records so that only its own actions are counted. Another step after an event lets
 * cues that wait for a frame arrive before the count is checked.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Sound;

/// <summary>Each thing that happens is heard once: a turn's stop, a rescue's count and cues.</summary>
public sealed class SoundCueCountTests
{
    [Fact]
    public void Each_turn_stops_once_focused_or_not()
    {
        using var f = new SoundFixture();
        var lighthouse = LighthouseAssembly.Build(Models.Lit(), Vector3.Zero, 0f).Controller;
        f.host.Step();
        f.posted.Clear();
        // Left goes down before right even when both are held, and the pause after release lets
        // the turn's stop arrive before the next hold.
        void Hold(bool left, bool right)
        {
            if (left) lighthouse.LeftButtonDown();
            if (right) lighthouse.RightButtonDown();
            f.host.StepSeconds(0.6f);
            if (left) lighthouse.LeftButtonUp();
            if (right) lighthouse.RightButtonUp();
            f.host.StepSeconds(0.6f);
        }
        Hold(true, false);
        Hold(true, true);
        Hold(false, true);
        Hold(true, true);
        var turning = f.posted.Where(n => n.StartsWith("LH_Turning_", StringComparison.Ordinal)).ToList();
        // A press of both starts with one button a moment first, so it starts a turn too; each start has its one stop.
        Assert.Equal(Enumerable.Range(0, 4).SelectMany(_ => (string[])["LH_Turning_Start", "LH_Turning_Stop"]), turning);
    }

    [Fact]
    public void A_rescue_writes_its_count_once_and_posts_each_of_its_cues_once()
    {
        using var f = new SoundFixture();
        var score = new GameObject("Rules").AddComponent<ScoreContext>();
        f.host.Step();
        f.posted.Clear();
        f.parameters.Clear();
        EventBus.TriggerEvent(null, new GamePlayEvent.SpiritRescuedEvent(null!));
        f.host.Step();
        Assert.Equal(1, score.spiritRescued);
        Assert.Equal([("Rescue_Count", 1f)], f.parameters.Where(p => p.Name == "Rescue_Count"));
        // Distinct drops repeats, so the lists are equal only if no cue was posted twice.
        Assert.Equal(f.posted.Distinct(), f.posted);
    }

    [Fact]
    public void A_level_lost_again_at_every_later_hit_sounds_its_loss_once_and_the_next_level_its_own()
    {
        using var f = new SoundFixture();
        var health = new GameObject("Health").AddComponent<PlayerHealthContext>();
        f.host.Step();
        f.posted.Clear();
        // Five single hits take the boat below zero, so the loss condition is met by more than one
        // of them.
        for (int hit = 0; hit < 5; hit++) EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(1));
        f.host.Step();
        Assert.True(health.boatHealth < 0);
        Assert.Single(f.posted, n => n == "Lose");

        f.host.LoadNow("Again", f.Build);
        f.host.Step();
        EventBus.TriggerEvent(null, new GameStateEvent.LoseEvent());
        f.host.Step();
        // The list was not cleared at the load, so two means one loss from each level.
        Assert.Equal(2, f.posted.Count(n => n == "Lose"));
    }
}
