/*
 * Tests the timeline director by stepping a headless host by 0.1 seconds at a time, so positions
 * follow from counting steps. Setup starts the host, builds a one-second timeline that switches a
 * panel, changes its text and records callbacks in a list, and returns the parts without playing.
 * Each test then calls Play, steps, and compares state, time and the recorded calls. The host is
 * kept in a field so that Dispose shuts it down even after a failure.
 */
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Timeline;

namespace Tidelight.Engine.Tests.Timeline;

public class TimelineDirectorTests : IDisposable
{
    // The world each test starts; it is shut down when the test ends.
    private HeadlessHost? started;

    public void Dispose() => started?.Dispose();

    /// <summary>
    /// The smallest component a text track can write to.
    /// </summary>
    private sealed class Label : Component, ITextTarget
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// No binding is set for "panel", so the track's name has to lead to the director's child of
    /// that name. The duration is not set either: the last callback, at 1, makes it one second.
    /// </summary>
    private (HeadlessHost, TimelineDirector, GameObject, List<string>) Setup(DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var host = started = new HeadlessHost(0.1f);
        host.LoadNow("T", _ => { });
        var director = new GameObject("director").AddComponent<TimelineDirector>();
        director.WrapMode = wrap;
        var panel = new GameObject("panel", director.Transform);
        panel.AddComponent<Label>();
        var calls = new List<string>();
        var asset = new TimelineAsset("intro");
        asset.Add(new ActivationTrack("panel").Active(0.2f, 0.5f));
        asset.Add(new TextTrack("panel").Line(0f, "one").Line(0.3f, "two"));
        asset.Add(new CallbackTrack().At(0f, d => calls.Add("start " + d.Time)).At(0.4f, _ => calls.Add("mid")).At(1f, _ => calls.Add("end")));
        director.Asset = asset;
        return (host, director, panel, calls);
    }

    [Fact]
    public void Plays_tracks_at_their_times_and_stops_at_the_duration()
    {
        var (host, director, panel, calls) = Setup();
        Assert.Equal(1f, director.Duration);
        director.Play();
        Assert.Equal(PlayState.Playing, director.State);
        // Play applies time zero at once, before any step: the first callback has run, the panel
        // is off and the first line is shown.
        Assert.Equal(["start 0"], calls);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("one", panel.GetComponent<Label>()!.Text);

        var active = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            active.Add(panel.ActiveSelf);
        }
        // The steps land on 0.1 to 0.6. The panel is on from 0.2 up to but not including 0.5,
        // which gives three active steps.
        Assert.Equal([false, true, true, true, false, false], active);
        Assert.Equal("two", panel.GetComponent<Label>()!.Text);
        Assert.Equal(["start 0", "mid"], calls);

        // Four more steps go from 0.6 to 1.0, where the last callback still runs before the
        // director stops and its time returns to zero.
        host.Step(4);
        Assert.Equal(["start 0", "mid", "end"], calls);
        Assert.Equal(PlayState.Stopped, director.State);
        Assert.Equal(0f, director.Time);
    }

    [Fact]
    public void Hold_stays_at_the_end_and_game_time_scale_zero_pauses()
    {
        var (host, director, _, calls) = Setup(DirectorWrapMode.Hold);
        director.Play();
        host.Step(3);
        Time.TimeScale = 0f;
        host.Step(20);
        Assert.Equal(0.3f, director.Time, 3);
        Time.TimeScale = 1f;
        // Twenty steps are two seconds, far past the end: the time stays at 1, the state stays
        // Playing, and the last callback runs only once.
        host.Step(20);
        Assert.Equal(PlayState.Playing, director.State);
        Assert.Equal(1f, director.Time);
        Assert.Single(calls, "end");
    }

    [Fact]
    public void Stop_halts_at_once_and_play_of_another_asset_starts_it_from_zero()
    {
        var (host, director, _, calls) = Setup();
        var stopped = 0;
        director.Stopped += _ => stopped++;
        director.Play();
        host.Step(2);
        director.Stop();
        // Would pass 0.4, so the missing "mid" shows that nothing runs after Stop.
        host.Step(10);
        Assert.Equal(["start 0"], calls);
        Assert.Equal(1, stopped);

        // The explicit duration wins over the last event, which is at 0.5.
        var other = new TimelineAsset("outro") { Duration = 2f };
        var animator = new GameObject("boat").AddComponent<Animator>();
        var controller = new AnimatorController();
        controller.AddTrigger("Close");
        controller.AddState("Open");
        animator.Controller = controller;
        // The boat is not a child of the director, so the track name needs a binding.
        director.SetBinding("ui", animator.GameObject);
        other.Add(new AnimatorParameterTrack("ui").Trigger(0.5f, "Close"));
        director.Play(other);
        Assert.Equal(2f, director.Duration);
        // Four steps reach 0.4 and the fifth reaches 0.5. Had the 0.2 from the first asset been
        // kept, the trigger would already be set here. The controller has no transition that could
        // use the trigger up.
        host.Step(4);
        Assert.False(animator.IsTriggerSet("Close"));
        host.Step();
        Assert.True(animator.IsTriggerSet("Close"));
    }
}
