using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Input.Replays;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;

namespace Tidelight.Bench;

/// <summary>
/// What recording costs a frame (two players changing keys about twice a second each, written to a file as the run
/// goes and kept in the last-minutes history), and a whole level replayed headless from its recording.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private readonly SimulatedInput source = new();
    private readonly List<InputEvent> events = new(16);
    private InputRecorder recorder = null!;
    private Replay level = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        recorder = new InputRecorder(source, new InputHistory());
        recorder.RecordTo(new StreamWriter(Stream.Null), ReplayRun.Header("0-1", 1, 1f / 60f, AutoplayRoles.None));
        level = RecordLevel("0-1", seed: 5);
        Console.WriteLine($"// the recording of 0-1 holds {level.LastFrame + 1} frames ({(level.LastFrame + 1) / 60f:0} s of play)");
    }

    /// <summary>One frame of recording: 1 in 8 frames has a key change.</summary>
    [Benchmark(OperationsPerInvoke = 60)]
    public int RecordFrame()
    {
        for (int i = 0; i < 60; i++)
        {
            frame++;
            if (frame % 8 == 0) source.Press(Key.A);
            else if (frame % 8 == 4) source.Release(Key.A);
            events.Clear();
            recorder.Poll(events);
        }
        return events.Count;
    }

    /// <summary>Level 0-1 played to its end by the bot, replayed headless from its recording.</summary>
    [Benchmark]
    public ReplayEndState ReplayWholeLevel() => ReplayRun.PlayHeadless(level);

    /// <summary>Plays a level with the bot in both roles and records it, as <c>--record</c> would.</summary>
    internal static Replay RecordLevel(string scene, int seed)
    {
        var text = new StringWriter();
        using (var host = new HeadlessHost(1f / 60f))
        {
            Prefs.UseInMemory();
            GameScenes.Register(host.World.Scenes);
            var autoplay = Autoplay.Of(host.World);
            autoplay.Roles = AutoplayRoles.Both;
            autoplay.Seed = seed;
            using var recorder = new InputRecorder(host.Input, new InputHistory());
            host.World.InputSource = recorder;
            ReplayRun.SeedRun(host.World, seed);
            recorder.RecordTo(text, ReplayRun.Header(scene, seed, 1f / 60f, AutoplayRoles.Both));
            host.World.Scenes.Load(scene);
            host.Step();
            var result = Tidelight.Engine.Core.Find.First<ResultOverlay>()!;
            for (int frames = 0; !result.shown && frames < 60 * 60 * 20; frames++) host.Step();
        }
        return ReplayFormat.Read(text.ToString(), ReplayRun.BuildName, out _)!;
    }
}
