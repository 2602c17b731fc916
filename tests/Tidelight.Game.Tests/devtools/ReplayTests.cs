using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Input.Replays;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Devtools;

public class ReplayTests
{
    private const int Seed = 4242;
    private const float Step = 1f / 60f;

    /// <summary>
    /// A player rowing in level 0-1 for 40 seconds beside the bot at the lighthouse, as the desktop would hear them: holds of both
    /// players' keys, quick taps, both keys together, a window resize, a click. Returns the recording, the end state and
    /// the live state at the frame of the press at script frame 800 (a frame with a line of its own, so a file cut in the
    /// line after it ends exactly there).
    /// </summary>
    private static (string Recording, ReplayEndState Live, long CutFrame, ReplayEndState AtCut) RecordSession()
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        var text = new StringWriter();
        ReplayEndState? atCut = null;
        long cutFrame = -1;
        const int cutScriptFrame = 800;
        using (var host = new HeadlessHost(Step))
        {
            Prefs.UseInMemory();
            Prefs.SetInt("BoatPlayer", 0);
            GameScenes.Register(host.World.Scenes);
            var recorder = new InputRecorder(host.Input, new InputHistory());
            host.World.InputSource = recorder;
            // The bot turns the lighthouse (as with --autoplay lighthouse) while the scripted player rows and taps.
            var autoplay = Autoplay.Of(host.World);
            autoplay.Roles = AutoplayRoles.Lighthouse;
            autoplay.Seed = Seed;
            ReplayRun.SeedRun(host.World, Seed);
            recorder.RecordTo(text, ReplayRun.Header("0-1", Seed, Step, AutoplayRoles.Lighthouse));
            host.World.Scenes.Load("0-1");
            var script = new (int Frame, Action Act)[]
            {
                (30, () => host.Input.Press(Key.A)), (95, () => host.Input.Release(Key.A)),
                (100, () => host.Input.Press(Key.Left)), (220, () => host.Input.Release(Key.Left)),
                (230, () => { host.Input.Press(Key.Left); host.Input.Press(Key.Right); }),
                (400, () => { host.Input.Release(Key.Left); host.Input.Release(Key.Right); }),
                (410, () => { host.Input.Press(Key.D); host.Input.Release(Key.D); }),
                (500, () => host.Input.ScreenSize = new(800, 600)),
                (520, () => { host.Input.Touch(0, new(400, 300)); }), (524, () => host.Input.Lift(0, new(400, 300))),
                (600, () => { host.Input.Press(Key.A); host.Input.Press(Key.D); }), (760, () => { host.Input.Release(Key.A); host.Input.Release(Key.D); }),
                (800, () => host.Input.Press(Key.Right)), (1400, () => host.Input.Release(Key.Right)),
                (1500, () => host.Input.Press(Key.D)), (2300, () => host.Input.Release(Key.D)),
            };
            int next = 0;
            for (int frame = 0; frame < 2400; frame++)
            {
                while (next < script.Length && script[next].Frame == frame) script[next++].Act();
                host.Step();
                if (frame == cutScriptFrame) (cutFrame, atCut) = (recorder.Frame, ReplayRun.Describe(host.World, recorder.Frame));
            }
            var live = ReplayRun.Describe(host.World, recorder.Frame);
            recorder.Dispose();
            return (text.ToString(), live, cutFrame, atCut!);
        }
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_end_and_a_recording_cut_by_a_crash_replays_up_to_the_cut()
    {
        var (recording, live, cutFrame, atCut) = RecordSession();
        Assert.True(live.Bodies > 2 && live.DemonsBurnt > 0, live.ToString());

        var replay = ReplayFormat.Read(recording, ReplayRun.BuildName, out string? problem);
        Assert.True(replay is not null, problem);
        Assert.False(replay!.WasCut);
        Assert.Equal(live, ReplayRun.PlayHeadless(replay));
        // Twice gives the same again.
        Assert.Equal(live, ReplayRun.PlayHeadless(ReplayFormat.Read(recording, ReplayRun.BuildName, out _)!));

        // A crash leaves the file cut in the middle of a line: the whole lines before it replay, and the state where the
        // last whole line stands is the live one. The cut falls inside the line after the cut frame's.
        int lineOfCutFrame = recording.LastIndexOf($"\n{cutFrame} ", StringComparison.Ordinal);
        Assert.True(lineOfCutFrame > 0, $"no line of frame {cutFrame} in the recording");
        int nextLine = recording.IndexOf('\n', lineOfCutFrame + 1);
        Assert.True(nextLine > 0 && nextLine + 4 < recording.Length);
        var partial = ReplayFormat.Read(recording[..(nextLine + 4)], ReplayRun.BuildName, out problem);
        Assert.True(partial is not null, problem);
        Assert.True(partial!.WasCut);
        Assert.Equal(cutFrame, partial.LastFrame);
        Assert.Equal(atCut, ReplayRun.PlayHeadless(partial));
    }

    /// <summary>
    /// A run whose levels load behind the curtain (the window's real-time play, kept in the history F9 saves) restarts
    /// its level from the pause mid-way; the replay loads behind the same curtain, so it ends where the run did.
    /// </summary>
    [Fact]
    public void A_run_whose_levels_load_behind_the_curtain_replays_to_the_same_end()
    {
        EventBus.ResetForTests();
        Spawner.ResetCounters();
        var text = new StringWriter();
        ReplayEndState live;
        int restartedAt = -1;
        using (var host = new HeadlessHost(Step))
        {
            Prefs.UseInMemory();
            GameScenes.Register(host.World.Scenes);
            Tidelight.Game.Level.SceneChangeContext.CoverLevelLoads(host.World);
            var recorder = new InputRecorder(host.Input, new InputHistory());
            host.World.InputSource = recorder;
            var autoplay = Autoplay.Of(host.World);
            autoplay.Roles = AutoplayRoles.Both;
            autoplay.Seed = Seed;
            ReplayRun.SeedRun(host.World, Seed);
            recorder.RecordTo(text, ReplayRun.Header("0-1", Seed, Step, AutoplayRoles.Both, host.World.Scenes.Curtain.Seconds));
            host.World.Scenes.Load("0-1");
            host.World.Scenes.ActiveSceneChanged += (_, _) => restartedAt = (int)recorder.Frame;
            for (int frame = 0; frame < 400; frame++)
            {
                if (frame == 200) host.Input.Press(Key.Escape);
                if (frame == 201) host.Input.Release(Key.Escape);
                if (frame == 210) host.Input.Press(Key.R);
                if (frame == 211) host.Input.Release(Key.R);
                host.Step();
            }
            live = ReplayRun.Describe(host.World, recorder.Frame);
            recorder.Dispose();
        }
        // The restart waited for the curtain to shut (0.3 s) after the key.
        Assert.InRange(restartedAt, 210 + 17, 210 + 20);
        string recording = text.ToString();
        Assert.Contains($"option {ReplayRun.CurtainOption}=", recording);

        Assert.Equal(live, ReplayRun.PlayHeadless(ReplayFormat.Read(recording, ReplayRun.BuildName, out _)!));
        // Played without it, the restart comes at once and the run ends elsewhere.
        string withoutCurtain = string.Join('\n', recording.Split('\n').Where(line => !line.StartsWith($"option {ReplayRun.CurtainOption}=", StringComparison.Ordinal)));
        Assert.NotEqual(live, ReplayRun.PlayHeadless(ReplayFormat.Read(withoutCurtain, ReplayRun.BuildName, out _)!));
    }

    [Theory]
    [InlineData("", "not a replay file")]
    [InlineData("hello\nworld\n", "not a replay file")]
    [InlineData("tidelight-replay 9\n", "replay format 9")]
    [InlineData("tidelight-replay 1\nbuild other-build\nseed 1\nscene 0-1\nstep 0.0166\nstart\n", "recorded by build other-build, and this is build ")]
    [InlineData("tidelight-replay 1\nbuild {build}\nseed 1\nscene 0-1\nstep 0.0166\nstart\n12 kd NoSuchKey\n", "line 7 is not an input event")]
    [InlineData("tidelight-replay 1\nbuild {build}\nseed 1\nscene 0-1\nstep 0.0166\nstart\n12 kd A\n5 ku A\n", "line 8 is not an input event in frame order")]
    [InlineData("tidelight-replay 1\nbuild {build}\nseed x\nscene 0-1\n", "line 3 of its header")]
    [InlineData("tidelight-replay 1\nbuild {build}\nscene 0-1\nstep 0.0166\nstart\n", "lacks the seed")]
    [InlineData("tidelight-replay 1\nbuild {build}\nseed 1\nscene 0-1\n", "no \"start\" line")]
    public void A_damaged_or_foreign_recording_is_refused_with_the_reason(string text, string expected)
    {
        Assert.Null(ReplayFormat.Read(text.Replace("{build}", ReplayRun.BuildName), ReplayRun.BuildName, out string? problem));
        Assert.Contains(expected, problem);
    }

    [Theory]
    // destroyed, rescued, converted (each converted spirit also left the sea), lost as the panels count it
    [InlineData(1, 1, 0, 0)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(4, 0, 2, 4)]
    public void The_end_state_counts_as_lost_the_spirits_gone_but_not_brought_home(int destroyed, int rescued, int converted, int lost)
    {
        using var host = new HeadlessHost(Step);
        host.LoadNow("Counts", _ =>
        {
            var score = new GameObject("Rules").AddComponent<Tidelight.Game.Level.ScoreContext>();
            (score.spiritDestroyed, score.spiritRescued, score.spiritConverted) = (destroyed, rescued, converted);
        });
        var end = ReplayRun.Describe(host.World, 1);
        Assert.Equal((rescued, lost), (end.Rescued, end.SpiritsLost));
    }

    [Fact]
    public void The_history_keeps_exactly_the_last_five_minutes_and_writes_them_as_a_replay()
    {
        // The header records the settings of the world's store.
        using var world = new HeadlessHost();
        var source = new SimulatedInput();
        var history = new InputHistory();
        var recorder = new InputRecorder(source, history);
        history.Restart(ReplayRun.Header("0-1", 1, Step, AutoplayRoles.None), 0);
        var events = new List<InputEvent>();
        const int minutes = 6;
        for (int frame = 0; frame < minutes * 60 * 60; frame++)
        {
            if (frame % 60 == 0) source.Press(Key.A);
            if (frame % 60 == 30) source.Release(Key.A);
            events.Clear();
            recorder.Poll(events);
        }
        long last = minutes * 60 * 60 - 1;
        Assert.Equal(last - 5 * 60 * 60 + 1, history.FirstFrame);
        Assert.Equal(5 * 60 * 2, history.Count);

        var written = new StringWriter();
        history.WriteTo(written);
        var replay = ReplayFormat.Read(written.ToString(), ReplayRun.BuildName, out string? problem);
        Assert.True(replay is not null, problem);
        Assert.Equal(history.FirstFrame, replay!.Header.FirstFrame);
        Assert.Equal(last, replay.LastFrame);
        Assert.Equal(5 * 60 * 2, replay.Events.Count(e => e.IsInput));
    }

    // Two players at it for five minutes: each changes a key about twice a second, with now and then a click.
    private static void Play(SimulatedInput source, int frame)
    {
        if (frame % 30 == 0) source.Press(frame % 60 == 0 ? Key.A : Key.Left);
        if (frame % 30 == 12) source.Release(frame % 60 == 12 ? Key.A : Key.Left);
        if (frame % 30 == 15) source.Press(frame % 60 == 15 ? Key.D : Key.Right);
        if (frame % 30 == 27) source.Release(frame % 60 == 27 ? Key.D : Key.Right);
        if (frame % 600 == 5) source.Touch(0, new(1100.5f, 640.25f));
        if (frame % 600 == 9) source.Lift(0, new(1100.5f, 640.25f));
    }

    [Fact]
    public void Recording_costs_no_memory_per_frame_and_five_minutes_of_play_stay_small()
    {
        // The header records the settings of the world's store.
        using var world = new HeadlessHost();
        var source = new SimulatedInput();
        var recorder = new InputRecorder(source, new InputHistory());
        var bytes = new CountingStream();
        var file = new StreamWriter(bytes);
        recorder.RecordTo(file, ReplayRun.Header("0-1", 1, Step, AutoplayRoles.None));
        var events = new List<InputEvent>(16);
        for (int frame = 0; frame < 600; frame++)
        {
            Play(source, frame);
            events.Clear();
            recorder.Poll(events);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 5 * 60 * 60;
        for (int frame = 600; frame < frames; frame++)
        {
            Play(source, frame);
            events.Clear();
            recorder.Poll(events);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        recorder.Dispose();
        // The simulated source's own queue may grow once; the recording itself takes nothing per frame.
        Assert.True(allocated < 1024, $"{allocated} bytes allocated over {frames - 600} frames");
        Assert.True(bytes.Length < 200 * 1024, $"five minutes take {bytes.Length / 1024} KB");
    }

    /// <summary>A file that only counts what is written to it, so the test measures the recorder, not a growing buffer.</summary>
    private sealed class CountingStream : Stream
    {
        private long length;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => length;
        public override long Position { get => length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => length += count;
        public override void Write(ReadOnlySpan<byte> buffer) => length += buffer.Length;
    }
}
