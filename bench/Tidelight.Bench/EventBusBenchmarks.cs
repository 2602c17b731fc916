/*
 * Times publishing on the static EventBus in two cases: an event whose own class and ancestors
 * have listeners, and an event that matches none. Each setup empties the bus and adds the same
 * unrelated keys; the first then adds its own listeners. The handlers only count calls, so little
 * but the bus's own work is timed.
 */
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using static Tidelight.Game.Events.GamePlayEvent;

namespace Tidelight.Bench;

/// <summary>Publishing a demon's death to listeners spread over its own class and its ancestors, in both tables.</summary>
[MemoryDiagnoser]
public class EventBusTriggerBenchmarks
{
    private DemonDeathEvent death = null!;
    private int heard;

    [Params(1, 10, 100)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        EventBus.RemoveAllListeners();
        EventBusBenchmarkTables.AddUnrelatedKeys(OnEvent);
        for (int i = 0; i < Listeners; i++)
        {
            // One listener alone sits on a family class, so even the smallest case walks the class tree.
            bool persistent = i % 3 == 2;
            // The class repeats every 4 listeners and the persistent flag every 3, so the flag is
            // not tied to one class. With 10 listeners the classes get 3, 3, 2 and 2, and the
            // persistent ones are 2, 5 and 8, on GamePlayEvent, DemonBaseEvent and
            // DemonDeathEvent.
            switch (Listeners == 1 ? 2 : i % 4)
            {
                case 0: EventBus.AddListener<DemonDeathEvent>(OnEvent, persistent); break;
                case 1: EventBus.AddListener<DemonBaseEvent>(OnEvent, persistent); break;
                case 2: EventBus.AddListener<GamePlayEvent>(OnEvent, persistent); break;
                default: EventBus.AddListener<BaseEvent>(OnEvent, persistent); break;
            }
        }
        // Built once here, so that its construction and allocation stay out of the measured call.
        death = new DemonDeathEvent(new DemonWalker());
    }

    [Benchmark]
    public int TriggerEvent()
    {
        EventBus.TriggerEvent<BaseEvent>(this, death);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away. It keeps growing from call to call and is not a count per call.
        return heard;
    }

    private void OnEvent(object? sender, BaseEvent e) => heard++;
}

/// <summary>Publishing an event nobody listens for, with a realistically filled table.</summary>
[MemoryDiagnoser]
public class EventBusNoMatchBenchmarks
{
    private readonly UIEvent.PauseGameEvent pause = new();
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToStandardError = false;
        EventBus.RemoveAllListeners();
        EventBusBenchmarkTables.AddUnrelatedKeys(OnEvent);
    }

    [Benchmark]
    public int TriggerUnheardEvent()
    {
        EventBus.TriggerEvent(this, pause);
        return heard;
    }

    private void OnEvent(object? sender, BaseEvent e) => heard++;
}

/// <summary>
/// Nine of the twelve keys go in as non-persistent and three as persistent, so neither table is
/// empty when an event is looked up.
/// </summary>
internal static class EventBusBenchmarkTables
{
    /// <summary>Keys a level scene typically holds that match neither benchmark's event.</summary>
    public static void AddUnrelatedKeys(Action<object?, BaseEvent> listener)
    {
        EventBus.AddListener<GameStateEvent.WinEvent>(listener, false);
        EventBus.AddListener<GameStateEvent.LoseEvent>(listener, false);
        EventBus.AddListener<GameStateEvent.DemonDeathCountChangedEvent>(listener, false);
        EventBus.AddListener<PlayerEvent.BoatHealthChangedEvent>(listener, false);
        EventBus.AddListener<PlayerEvent.LightHouseHealthChangedEvent>(listener, true);
        EventBus.AddListener<SpiritRescuedEvent>(listener, false);
        EventBus.AddListener<DemonDestroyedEvent>(listener, false);
        EventBus.AddListener<BoatControlLeftDownEvent>(listener, false);
        EventBus.AddListener<LighthouseControlLeftDownEvent>(listener, false);
        EventBus.AddListener<DemonStartTargetingBoatEvent<DemonWalker>>(listener, false);
        EventBus.AddListener<UIEvent.VolumeMusicChange>(listener, true);
        EventBus.AddListener<GameStateEvent.WaveStartEvent>(listener, true);
    }
}
