/*
 * Checks the relay that turns game events into sound names, from single events up to its life
 * across scene loads and worlds. The fixture loads a scene holding the relays and records each
 * posted name; a test then triggers an event on the shared bus and reads that record. Since the
 * bus and the relay's Instance are static, each test needs its own fixture, whose constructor and
 * Dispose both reset the bus.
 */
using Tidelight.Game.Content;
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Sound;
using Tidelight.Game.Spawning;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.GameStateEvent;
using static Tidelight.Game.Events.HubEvent;
using static Tidelight.Game.Events.PlayerEvent;
using static Tidelight.Game.Events.UIEvent;

namespace Tidelight.Game.Tests.Sound;

public sealed class SoundEventRelayerTests
{
    /// <summary>
    /// Each row pairs an event with the exact name it must post, trailing spaces included; null
    /// means that the event must stay silent. Names with a class at the end show that it follows
    /// the character's own type, as in Demon_Spawn_DemonTank.
    /// </summary>
    public static TheoryData<BaseEvent, string?> Cases => new()
    {
        { new DemonDeathEvent(new DemonLurker()), "Demon_Killed_DemonLurker" },
        { new DemonSpawnEvent(new DemonTank()), "Demon_Spawn_DemonTank" },
        { new DemonAttackBoatEvent(new DemonCharger()), "Demon_Attack_Boat_DemonCharger" },
        // A converter is a walker underneath; the name takes its own class.
        { new DemonAttackLHEvent(new DemonConverter()), "Demon_Attack_LH_DemonConverter" },
        { new SpiritSpawnedEvent(new Runner()), "Spirit_Spawn_Runner" },
        // Not a spirit-base event: no class appended.
        { new SpiritDeathEvent(new Runner()), "Spirit_Killed" },
        { new DemonStartTargetingBoatEvent<DemonWalker>(new DemonWalker(), 0), "Demon_Chase_Walker_Boat" },
        { new DemonStartTargetingLightHouseEvent<DemonConverter>(new DemonConverter()), "Demon_Chase_Converter_LH" },
        { new DemonStartTargetingBoatEvent<DemonCharger>(new DemonCharger(), 0), null },
        { new TapestryButtonClickedEvent(), "Go_to_Tapestry " },
        { new SelectLighthouseEvent(Game.Hub.HubInteractable.Player.PLAYER1), "Selection_LighthouseCancel" },
        { new CancelLighthouseSelectEvent(Game.Hub.HubInteractable.Player.PLAYER1), "Select_Lighthouse" },
        { new SelectBoatEvent(Game.Hub.HubInteractable.Player.PLAYER2), "Select_Boat" },
        { new StartedGameFirstTimeEvent(), "TitleStart_First" },
        { new TitleFirstEvent(), "TitleStart_First" },
        { new LightHouseStartedTurningEvent(), "LH_Turning_Start" },
        { new BoatLeftPaddleHitsTheWater(), "Boat_Left_Paddle" },
        { new WaveStartEvent(new Spawner.Wave()), "WaveStart" },
        { new SceneLoadedEvent("Start", 0), null },
        { new DemonDeathCountChangedEvent(3), null },
        { new SpiritsRescuedCountChangedEvent(1), null },
        { new LighthouseControlLeftDownEvent(), null },
    };

    /// <summary>
    /// Comparing the full list catches a missing name, a wrong one and a second post alike. The
    /// owner is checked too, because sounds are played on the relay's object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_posts_its_table_name_once_on_the_relay(BaseEvent e, string? expected)
    {
        using var f = new SoundFixture();
        var relay = SoundEventRelayer.Instance!;
        GameObject? on = null;
        f.audio.Posted += (_, owner) => on = owner;
        // Whatever the scene load posted is dropped, so the list holds only the answer to this
        // event.
        f.posted.Clear();

        EventBus.TriggerEvent(null, e);

        Assert.Equal(expected is null ? [] : new[] { expected }, f.posted);
        if (expected is not null) Assert.Same(relay.GameObject, on);
    }

    /// <summary>
    /// The table is expanded here as the relay would expand it, so a new event or character kind
    /// without a sound fails the test.
    /// </summary>
    [Fact]
    public void Every_name_the_relays_can_post_is_in_the_bank()
    {
        var bank = KelpSoundbank.EventNames(CharacterKinds.Sounds).ToHashSet();
        var names = new List<string>();
        foreach (var name in SoundEventRelayer.soundEvents.Values.Distinct())
        {
            // A name ending in an underscore is only a prefix: Spirit_Spawn_ takes the sound class
            // of each spirit kind, any other prefix that of each demon kind. Spirit_Killed has no
            // final underscore and is used as it stands.
            if (!name.EndsWith('_')) names.Add(name);
            else if (name.StartsWith("Spirit_")) names.AddRange(CharacterKinds.All.Where(k => k.IsSpirit).Select(k => name + k.Sound.SoundClass));
            else names.AddRange(CharacterKinds.All.Where(k => k.IsDemon).Select(k => name + k.Sound.SoundClass));
        }
        // Added by hand because the value relay posts it, outside this table.
        names.Add("LH_DemonDmgLongest_ExitsLight");
        // Listing the missing names, rather than asserting a bool, makes the failure say which
        // sounds to add.
        Assert.Equal([], names.Where(n => !bank.Contains(n)));
    }

    [Fact]
    public void One_relay_survives_loads_and_loads_the_bank_while_later_copies_destroy_themselves()
    {
        using var f = new SoundFixture();
        var first = SoundEventRelayer.Instance!;
        // Single also proves that the relay has just one child.
        var bankObject = first.Transform.Children.Single().GameObject;
        Assert.Equal("Sound Bank", bankObject.Name);
        Assert.Equal("Kelp_Soundbank", bankObject.GetComponent<SoundBankLoader>()!.bankName);
        Assert.True(f.audio.LoadedBanks.ContainsKey("Kelp_Soundbank"));

        // Build adds both relays to the new scene again, so a second copy of each really does come
        // into being and has to remove itself.
        f.host.LoadNow("Next", f.Build);
        Assert.Same(first, SoundEventRelayer.Instance);
        Assert.True(bankObject.IsAlive);
        Assert.Single(Find.All<SoundEventRelayer>());
        Assert.Single(Find.All<SoundValueRelayer>());

        f.posted.Clear();
        // A leftover copy still listening would post Win twice.
        EventBus.TriggerEvent(null, new WinEvent(1, 2));
        Assert.Equal(["Win"], f.posted);
    }

    [Fact]
    public void After_RemoveAllListeners_the_relay_stays_silent()
    {
        using var f = new SoundFixture();
        EventBus.RemoveAllListeners();
        f.posted.Clear();
        EventBus.TriggerEvent(null, new LoseEvent());
        // The load brings in new relay copies, yet the second loss must stay silent as well: a
        // reload does not bring the listeners back.
        f.host.LoadNow("Next", f.Build);
        EventBus.TriggerEvent(null, new LoseEvent());
        Assert.Empty(f.posted);
    }

    [Fact]
    public void Relay_sounds_follow_the_persistent_order_after_scene_listeners()
    {
        using var f = new SoundFixture();
        var order = new List<string>();
        f.audio.Posted += (name, _) => order.Add("sound " + name);
        // The relay subscribed earlier, when the fixture loaded its scene. Plain order of
        // subscription would therefore put the sound first; the false marks this listener as not
        // persistent, and those run before the persistent ones.
        EventBus.AddListener<GameEndedEvent>((_, _) => order.Add("scene"), false);
        EventBus.TriggerEvent(null, new GameEndedEvent());
        Assert.Equal(["scene", "sound GameEnd"], order);
    }

    [Fact]
    public void A_new_world_gets_its_own_relay()
    {
        SoundEventRelayer first;
        // The first world is disposed at the end of this statement, so the second fixture starts
        // after the bus has been reset.
        using (var f = new SoundFixture()) first = SoundEventRelayer.Instance!;
        using var g = new SoundFixture();
        Assert.NotNull(SoundEventRelayer.Instance);
        Assert.NotSame(first, SoundEventRelayer.Instance);
        g.posted.Clear();
        EventBus.TriggerEvent(null, new WinEvent(0, 0));
        Assert.Equal(["Win"], g.posted);
    }
}
