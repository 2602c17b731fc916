/*
 * Pins down how the static EventBus picks, orders, keeps and removes listeners. Each test
 * registers handlers that add a name to heard, publishes events with TriggerEvent and compares the
 * names in order, so heard serves as a trace of the dispatch. Listeners live in two tables, one
 * per scene and one persistent, chosen by the bool passed at registration. As the bus and the log
 * are static, the constructor and Dispose reset the bus and attach or detach logLines around each
 * test. The scene tests load scenes through a HeadlessHost to see which table survives an unload.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.GameStateEvent;
using static Tidelight.Game.Events.PlayerEvent;

namespace Tidelight.Game.Tests.Events;

public sealed class EventBusTests : IDisposable
{
    private readonly List<string> heard = [];
    private readonly List<LogEntry> logLines = [];

    public EventBusTests()
    {
        // The reset comes before the log subscription, so nothing it may write ends up in
        // logLines, where some tests expect exactly one line or none.
        EventBus.ResetForTests();
        Log.LineWritten += logLines.Add;
    }

    public void Dispose()
    {
        // This builds a new delegate, but it equals the one added in the constructor, having the
        // same list and method, so the static event lets go of this test's list.
        Log.LineWritten -= logLines.Add;
        EventBus.ResetForTests();
    }

    /// <summary>A receiver with a named handler, so that listeners built twice from it compare equal.</summary>
    private sealed class Receiver(List<string> heard, string name)
    {
        /// <summary>
        /// Taking BaseEvent lets this one method be registered for every event class, since a
        /// method group converts to a handler whose parameter is a subclass.
        /// </summary>
        public void OnEvent(object? sender, BaseEvent e) => heard.Add(name);
    }

    /// <summary>
    /// Each call captures its own name and so returns a delegate equal to no other. A listener made
    /// here can't be removed by calling Hear again with the same name; removal tests use Receiver
    /// instead.
    /// </summary>
    private Action<object?, T> Hear<T>(string name) where T : BaseEvent => (_, _) => heard.Add(name);

    /// <summary>
    /// Each row pairs an event with the names that must hear it, in the order the test registers
    /// them. The DemonDestroyedEvent and DemonHitByLightStartEvent rows lack "DemonBase", as those
    /// classes don't derive from DemonBaseEvent. The two DemonStartTargetingBoatEvent rows show
    /// that a closed generic type is a key of its own: the listener for DemonWalker doesn't hear
    /// the event for DemonLurker.
    /// </summary>
    public static TheoryData<BaseEvent, string[]> Matching => new()
    {
        { new DemonSpawnEvent(new DemonWalker()), ["Base", "GamePlay", "DemonBase", "DemonSpawn"] },
        { new DemonAttackBoatEvent(new DemonTank()), ["Base", "GamePlay", "DemonBase"] },
        { new DemonAttackLHEvent(new DemonCharger()), ["Base", "GamePlay", "DemonBase"] },
        { new DemonDeathEvent(new DemonLurker()), ["Base", "GamePlay", "DemonBase", "DemonDeath"] },
        { new DemonDestroyedEvent(new DemonWalker()), ["Base", "GamePlay"] },
        { new DemonHitByLightStartEvent(new DemonWalker()), ["Base", "GamePlay"] },
        { new DemonStartTargetingBoatEvent<DemonWalker>(new DemonWalker(), 1), ["Base", "GamePlay", "BoatWalker"] },
        { new DemonStartTargetingBoatEvent<DemonLurker>(new DemonLurker(), 1), ["Base", "GamePlay"] },
        { new BoatLostHealthEvent(2), ["Base", "Player", "LostHealth"] },
        { new UIEvent.PauseGameEvent(), ["Base"] },
    };

    [Theory]
    [MemberData(nameof(Matching))]
    public void Listeners_hear_events_of_their_class_and_its_subclasses_whatever_the_static_type(BaseEvent e, string[] expected)
    {
        EventBus.AddListener(Hear<BaseEvent>("Base"), false);
        EventBus.AddListener(Hear<GamePlayEvent>("GamePlay"), false);
        EventBus.AddListener(Hear<DemonBaseEvent>("DemonBase"), false);
        EventBus.AddListener(Hear<DemonSpawnEvent>("DemonSpawn"), false);
        // The one persistent listener here, so the DemonDeathEvent row also shows that a single
        // event is matched against both tables.
        EventBus.AddListener(Hear<DemonDeathEvent>("DemonDeath"), true);
        EventBus.AddListener(Hear<DemonStartTargetingBoatEvent<DemonWalker>>("BoatWalker"), false);
        EventBus.AddListener(Hear<PlayerEvent>("Player"), false);
        EventBus.AddListener(Hear<PlayerLostHealthEvent>("LostHealth"), false);

        // Published through BaseEvent: only the run-time class decides who hears it.
        EventBus.TriggerEvent<BaseEvent>(this, e);

        Assert.Equal(expected, heard);
    }

    [Fact]
    public void Dispatch_runs_per_scene_keys_in_first_added_order_then_persistent_ones()
    {
        // Order goes by key, then by listener. P1 is added first but is persistent, so it is heard
        // fourth. S1 creates the DemonSpawnEvent key before S2 creates the BaseEvent key, so S3,
        // which joins S1's key, is heard ahead of S2 although it was added later.
        EventBus.AddListener(Hear<BaseEvent>("P1"), true);
        EventBus.AddListener(Hear<DemonSpawnEvent>("S1"), false);
        EventBus.AddListener(Hear<BaseEvent>("S2"), false);
        EventBus.AddListener(Hear<DemonSpawnEvent>("S3"), false);
        EventBus.AddListener(Hear<DemonSpawnEvent>("P2"), true);

        EventBus.TriggerEvent(this, new DemonSpawnEvent(new DemonWalker()));

        Assert.Equal(["S1", "S3", "S2", "P1", "P2"], heard);
    }

    [Fact]
    public void Duplicates_are_held_twice_and_removal_takes_one_equal_listener_at_a_time()
    {
        // Both receivers share the handler method, but a delegate's equality also includes its
        // target object, so removing receiver.OnEvent must leave other's listener alone. Of the
        // three records, one removal leaves "r" and "other".
        var receiver = new Receiver(heard, "r");
        var other = new Receiver(heard, "other");
        EventBus.AddListener<LoseEvent>(receiver.OnEvent, false);
        EventBus.AddListener<LoseEvent>(receiver.OnEvent, false);
        EventBus.AddListener<LoseEvent>(other.OnEvent, false);

        EventBus.TriggerEvent(this, new LoseEvent());
        Assert.Equal(["r", "r", "other"], heard);

        heard.Clear();
        EventBus.RemoveListener<LoseEvent>(receiver.OnEvent, false); // a fresh delegate, same receiver and handler
        EventBus.RemoveListener<WinEvent>(receiver.OnEvent, false); // key never added: ignored
        EventBus.TriggerEvent(this, new LoseEvent());
        Assert.Equal(["r", "other"], heard);
    }

    /// <summary>
    /// The flags run addSingle, addPersistent, removeSingle, removePersistent, and the last number
    /// is how often the listener is still called. In the row true, false, false, false, a
    /// single-fire record goes into the per-scene table, RemoveListener finds no multi-fire record
    /// to take, and the one event still reaches it: 1 call.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0)] // the matching removal
    [InlineData(true, false, true, false, 0)]
    [InlineData(false, true, false, true, 0)]
    [InlineData(false, false, true, false, 1)] // RemoveSingleFireListener leaves a multi-fire record
    [InlineData(true, false, false, false, 1)] // RemoveListener leaves a single-fire record
    [InlineData(false, false, false, true, 1)] // wrong table
    [InlineData(false, true, false, false, 1)]
    public void Removal_only_takes_the_record_kind_and_table_it_names(
        bool addSingle, bool addPersistent, bool removeSingle, bool removePersistent, int expectedCalls)
    {
        var receiver = new Receiver(heard, "r");
        if (addSingle) EventBus.AddSingleFireListener<LoseEvent>(receiver.OnEvent, addPersistent);
        else EventBus.AddListener<LoseEvent>(receiver.OnEvent, addPersistent);

        if (removeSingle) EventBus.RemoveSingleFireListener<LoseEvent>(receiver.OnEvent, removePersistent);
        else EventBus.RemoveListener<LoseEvent>(receiver.OnEvent, removePersistent);

        EventBus.TriggerEvent(this, new LoseEvent());
        Assert.Equal(expectedCalls, heard.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Single_fire_listener_hears_one_event_without_disturbing_the_dispatch(bool scenePersistent)
    {
        // The single-fire listener stands ahead of "always" on purpose: taking its record out
        // during the dispatch must not make the loop skip the listener behind it. The first event
        // gives "once", "always", the second only "always".
        var receiver = new Receiver(heard, "once");
        EventBus.AddSingleFireListener<LoseEvent>(receiver.OnEvent, scenePersistent);
        EventBus.AddListener(Hear<LoseEvent>("always"), scenePersistent);

        EventBus.TriggerEvent(this, new LoseEvent());
        EventBus.TriggerEvent(this, new LoseEvent());

        Assert.Equal(["once", "always", "always"], heard);
    }

    [Fact]
    public void Registrations_changed_during_a_dispatch_take_effect_from_the_next_one()
    {
        var late = new Receiver(heard, "late");
        var removed = new Receiver(heard, "removed");
        // Limits the changes to the first dispatch, so the second one runs on exactly the
        // registrations made there.
        bool first = true;
        EventBus.AddListener<LoseEvent>((_, _) =>
        {
            heard.Add("first");
            if (!first) return;
            first = false;
            EventBus.AddListener<LoseEvent>(late.OnEvent, false);
            EventBus.AddListener<BaseEvent>(late.OnEvent, false); // a new key during dispatch as well
            EventBus.RemoveListener<LoseEvent>(removed.OnEvent, false);
        }, false);
        EventBus.AddListener<LoseEvent>(removed.OnEvent, false);

        EventBus.TriggerEvent(this, new LoseEvent());
        // "removed" is heard although its listener was taken off before its turn came, and neither
        // "late" registration is heard yet.
        Assert.Equal(["first", "removed"], heard);

        heard.Clear();
        EventBus.TriggerEvent(this, new LoseEvent());
        // "late" comes twice because it now stands under two keys that both match a LoseEvent:
        // LoseEvent itself and BaseEvent.
        Assert.Equal(["first", "late", "late"], heard);
    }

    [Fact]
    public void A_publication_from_a_listener_is_dispatched_completely_before_the_outer_one_goes_on()
    {
        EventBus.AddListener<LoseEvent>((_, _) =>
        {
            heard.Add("lose 1 start");
            EventBus.TriggerEvent(this, new GameEndedEvent());
            heard.Add("lose 1 end");
        }, false);
        EventBus.AddListener(Hear<LoseEvent>("lose 2"), false);
        EventBus.AddListener(Hear<GameEndedEvent>("ended"), false);
        EventBus.AddListener(Hear<GameStateEvent>("state"), true);

        EventBus.TriggerEvent(this, new LoseEvent());

        // The inner GameEndedEvent runs through both tables, giving "ended" and the persistent
        // "state", before "lose 1 end" is added. Only then does the outer LoseEvent go on to "lose
        // 2" and its own "state", since both events are GameStateEvents.
        Assert.Equal(["lose 1 start", "ended", "state", "lose 1 end", "lose 2", "state"], heard);
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_reaches_the_publisher_and_keeps_a_single_fire_record()
    {
        // The handler captures this variable, not its value, so setting it to false further down
        // makes the listener already registered stop throwing.
        bool fail = true;
        EventBus.AddSingleFireListener<LoseEvent>((_, _) =>
        {
            heard.Add("single");
            if (fail) throw new InvalidOperationException("boom");
        }, false);
        EventBus.AddListener(Hear<LoseEvent>("after"), false);

        Assert.Throws<InvalidOperationException>(() => EventBus.TriggerEvent(this, new LoseEvent()));
        Assert.Equal(["single"], heard);

        fail = false;
        heard.Clear();
        EventBus.TriggerEvent(this, new LoseEvent());
        EventBus.TriggerEvent(this, new LoseEvent());
        // The record survived the exception, so the second event is heard by "single" and "after".
        // That call returns normally and uses the record up, which leaves the third event to
        // "after" alone.
        Assert.Equal(["single", "after", "after"], heard);
    }

    /// <summary>A component of the next scene that registers on creation, as the game's components do.</summary>
    private sealed class Registrar : Component
    {
        /// <summary>
        /// Static because AddComponent takes no arguments: the test has to set the list before the
        /// component is created, as OnCreate reads it.
        /// </summary>
        public static List<string>? sink;

        protected override void OnCreate()
        {
            // The handlers capture this local, so they keep writing to the list set at creation
            // even if sink is changed later.
            var log = sink!;
            EventBus.AddListener<SceneLoadedEvent>((_, e) => log.Add($"new scene: {e.sceneName} {e.buildIndex}"), false);
            EventBus.AddListener<LoseEvent>((_, _) => log.Add("new scene"), false);
        }
    }

    [Fact]
    public void Scene_unload_drops_per_scene_listeners_only_and_the_new_scene_hears_its_load()
    {
        using var host = new HeadlessHost();
        host.LoadNow("Start", _ => { });
        EventBus.AddListener(Hear<LoseEvent>("old scene"), false);
        EventBus.AddListener<SceneLoadedEvent>((_, e) => heard.Add($"persistent: {e.sceneName} {e.buildIndex}"), true);
        EventBus.AddListener(Hear<LoseEvent>("persistent"), true);
        // Drops what loading the first scene logged, so that the single line expected below can
        // only come from what follows.
        logLines.Clear();

        Registrar.sink = heard;
        host.LoadNow("Level", scene => new GameObject("registrar").AddComponent<Registrar>());
        EventBus.TriggerEvent(this, new LoseEvent());

        // "old scene" is missing because unloading Start dropped it, yet the Registrar's
        // listeners, also per scene, are heard. The table must therefore be emptied before the new
        // scene is built, and SceneLoadedEvent published after that.
        Assert.Equal(["new scene: Level 1", "persistent: Level 1", "new scene", "persistent"], heard);
        var line = Assert.Single(logLines);
        Assert.Equal(new LogEntry(LogLevel.Information, "Unloading Start. If you just started the game, this shouldn't happen", null), line);
    }

    /// <summary>
    /// The exception to the unload rule goes by the scene's name: a listener added while "Preview
    /// Scene" is loaded still hears events in the next scene, where one added under "Start" would
    /// be gone.
    /// </summary>
    [Fact]
    public void Unloading_the_preview_scene_keeps_the_per_scene_table_and_logs_nothing()
    {
        using var host = new HeadlessHost();
        host.LoadNow("Preview Scene", _ => { });
        EventBus.AddListener(Hear<LoseEvent>("kept"), false);
        logLines.Clear();

        host.LoadNow("Level", _ => { });
        EventBus.TriggerEvent(this, new LoseEvent());

        Assert.Equal(["kept"], heard);
        Assert.Empty(logLines);
    }

    [Fact]
    public void RemoveAllListeners_empties_both_tables_with_a_warning()
    {
        // A LoseEvent would match all three registrations, so an empty heard shows that both
        // tables and the single-fire record are gone.
        EventBus.AddListener(Hear<BaseEvent>("per scene"), false);
        EventBus.AddListener(Hear<BaseEvent>("persistent"), true);
        EventBus.AddSingleFireListener(Hear<LoseEvent>("single"), false);

        EventBus.RemoveAllListeners();
        EventBus.TriggerEvent(this, new LoseEvent());

        Assert.Empty(heard);
        Assert.Equal(new LogEntry(LogLevel.Warning, "Removing all listeners", null), Assert.Single(logLines));
    }

    /// <summary>
    /// The rows hold factories, not events, because constructing an event with health at or below
    /// zero already publishes the death. Built with the data, it would be published before the test
    /// had added its listeners.
    /// </summary>
    public static TheoryData<Func<int, PlayerHealthChangedEvent>, int, bool> HealthChanges => new()
    {
        { h => new BoatHealthChangedEvent(h), 1, false },
        { h => new BoatHealthChangedEvent(h), 0, true },
        { h => new BoatHealthChangedEvent(h), -3, true },
        { h => new LightHouseHealthChangedEvent(h), 1, false },
        { h => new LightHouseHealthChangedEvent(h), 0, true },
        { h => new LightHouseHealthChangedEvent(h), -3, true },
    };

    [Theory]
    [MemberData(nameof(HealthChanges))]
    public void Health_at_or_below_zero_announces_the_death_from_the_constructor_before_the_change(
        Func<int, PlayerHealthChangedEvent> create, int health, bool dies)
    {
        var senders = new List<object?>();
        EventBus.AddListener<BoatDiedEvent>((sender, _) => { heard.Add("boat died"); senders.Add(sender); }, false);
        EventBus.AddListener<LighthouseDiedEvent>((sender, _) => { heard.Add("lighthouse died"); senders.Add(sender); }, false);
        EventBus.AddListener(Hear<PlayerHealthChangedEvent>("changed"), false);

        var e = create(health);
        // Nothing has been triggered yet, so an entry here can only come from the constructor.
        // With health 0 the boat row has "boat died" at this point and gains "changed" from the
        // call below.
        Assert.Equal(dies ? 1 : 0, heard.Count);
        EventBus.TriggerEvent(this, e);

        string death = e is BoatHealthChangedEvent ? "boat died" : "lighthouse died";
        string[] expected = dies ? [death, "changed"] : ["changed"];
        Assert.Equal(expected, heard);
        // The sender of the death is the health event that was being constructed. With health 1 no
        // death is published, the list is empty and this check passes.
        Assert.All(senders, s => Assert.Same(e, s));
        Assert.Equal(health, e.remainingHealth);
    }

    [Fact]
    public void Publishing_allocates_nothing_once_warm()
    {
        var receiver = new Receiver(heard, "r");
        EventBus.AddListener<GamePlayEvent>(receiver.OnEvent, false);
        EventBus.AddListener<DemonSpawnEvent>(receiver.OnEvent, true);
        var matched = new DemonSpawnEvent(new DemonWalker());
        var unmatched = new LoseEvent();
        // These rounds keep first-use allocations out of the measurement. The events are created
        // beforehand and the list's capacity is raised afterwards for the same reason, so that
        // only the dispatch itself is measured.
        for (int i = 0; i < 3; i++)
        {
            EventBus.TriggerEvent(this, matched);
            EventBus.TriggerEvent(this, unmatched);
        }
        heard.Capacity = 1000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            EventBus.TriggerEvent(this, unmatched);
            EventBus.TriggerEvent(this, matched);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each matched event is heard twice, once per table, and LoseEvent by nobody: 3 warm-up
        // rounds give 6 names and 100 measured rounds give 200. This also proves that the measured
        // calls really reached the listeners.
        Assert.Equal(206, heard.Count);
    }
}
