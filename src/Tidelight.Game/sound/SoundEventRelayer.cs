/*
 * Plays sounds in answer to game events. On creation the relay either destroys itself as a
 * duplicate or takes the static instance slot, then sets up the bank loader and subscribes to the
 * base event type. From then on, the handler asks SoundEventFor for a name, drops events without
 * one and repeated losses in the same scene, and posts the rest on the relay's own object.
 * SoundEventFor combines a shared static table, keyed by event class, with a per-relay cache of
 * names that carry a character class. Destroying the active relay ends the subscription.
 */
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using static Tidelight.Game.Events.GamePlayEvent;
using static Tidelight.Game.Events.GameStateEvent;
using static Tidelight.Game.Events.HubEvent;
using static Tidelight.Game.Events.NarrativeEvent;
using static Tidelight.Game.Events.PlayerEvent;
using static Tidelight.Game.Events.UIEvent;

namespace Tidelight.Game.Sound;

/// <summary>
/// Turns bus events into named sound events. One relay lives for the whole run: it survives scene loads, loads the
/// game's bank through a child "Sound Bank", and hears every event in the persistent table. A later copy (a scene
/// that contains the relay again) destroys itself before it registers anything.
/// </summary>
public class SoundEventRelayer : Component
{
    public const string BankName = "Kelp_Soundbank";

    /// <summary>
    /// Set on creation and never cleared, so it can still point to a destroyed relay. Read it
    /// through Instance, which filters out such a relay; OnDestroy relies on the stale reference to
    /// recognise the owner.
    /// </summary>
    private static SoundEventRelayer? instance;
    /// <summary>
    /// Built on the first read of soundEvents and shared from then on.
    /// </summary>
    private static Dictionary<Type, string>? table;

    // Prefixed names per (event class, character class), made once so posting builds no strings.
    private readonly Dictionary<(Type Event, Type Character), string> prefixed = [];
    /// <summary>
    /// Stays null in a copy that steps aside. Instance needs it to tell whether the relay's world
    /// is still running.
    /// </summary>
    private GameWorld? world;

    /// <summary>The sound event of each event class (exact class); names ending in "_" take the demon's or spirit's class.</summary>
    public static IReadOnlyDictionary<Type, string> soundEvents => table ??= BuildTable();

    /// <summary>The relay that is alive, or null (once it is destroyed, or its world has shut down).</summary>
    public static SoundEventRelayer? Instance =>
        instance is not null && instance.IsAlive && instance.world is { IsShutDown: false } ? instance : null;

    /// <summary>
    /// Claims the instance slot first and subscribes last, so the handler is added only once the
    /// relay is fully set up.
    /// </summary>
    protected override void OnCreate()
    {
        // Tests the property and not the field: a relay that is dead, or whose world has shut
        // down, yields null here and does not keep a new one from taking over.
        if (Instance is not null)
        {
            // The return that follows matters as much as the destruction, since without it the
            // copy would overwrite the instance and subscribe a second handler, and each sound
            // would be posted twice.
            Destroy(GameObject);
            return;
        }
        instance = this;
        world = World;
        SceneManager.KeepAcrossLoads(GameObject);

        // Parented to the relay's transform, so the loader belongs to the object that is kept
        // across scene loads.
        var bankObject = new GameObject("Sound Bank", Transform);
        var loader = bankObject.AddComponent<SoundBankLoader>();
        loader.bankName = BankName;

        EventBus.AddListener<BaseEvent>(EventBus_AnyEvent, true);
    }

    protected override void OnDestroy()
    {
        // A duplicate also gets here after destroying itself, but it never subscribed, so only the
        // relay in the instance field unsubscribes. The handler, event type and flag match those
        // used in OnCreate.
        if (ReferenceEquals(instance, this)) EventBus.RemoveListener<BaseEvent>(EventBus_AnyEvent, true);
    }

    // The scene whose loss has been heard: a level is lost again at every hit after its fall, but its stinger plays once.
    private Scene? lossHeardIn;

    public void EventBus_AnyEvent(object? sender, BaseEvent args)
    {
        // The lookup does not depend on the loss check below, so calling SoundEventFor from
        // elsewhere never uses up a scene's one loss sound.
        string? name = SoundEventFor(args);
        if (name is null) return;
        if (args is LoseEvent)
        {
            var scene = SceneManager.ActiveScene;
            // Compares scene objects, not names or levels. The first loss in scene A is recorded
            // and posted, further ones in A return here, and a loss in another scene object B is
            // posted again.
            if (ReferenceEquals(scene, lossHeardIn)) return;
            lossHeardIn = scene;
        }
        SoundEngine.PostEvent(name, GameObject);
    }

    /// <summary>The sound event name the relay posts for <paramref name="args"/>, or null when it posts nothing.</summary>
    public string? SoundEventFor(BaseEvent args)
    {
        // The runtime class is the key, so a subclass of a listed event finds nothing and stays
        // silent until it gets its own entry. Closed generics count as separate classes too: the
        // boat targeting event has one entry each for DemonWalker, DemonLurker and DemonConverter.
        var type = args.GetType();
        if (!soundEvents.TryGetValue(type, out var name)) return null;
        // The event's base class decides whether a character is looked up; the trailing underscore
        // in the table is not tested. Any listed event deriving from one of these two bases gets
        // the suffix when its character is set.
        Type? character = args switch
        {
            DemonBaseEvent d => d.demon?.GetType(),
            SpiritBaseEvent s => s.spirit?.GetType(),
            _ => null,
        };
        // Covers events without a character as well as those whose demon or spirit is null; both
        // get the table's name unchanged.
        if (character is null) return name;
        // Both classes are needed in the key, because one character class can occur with several
        // events and one event with several characters.
        if (!prefixed.TryGetValue((type, character), out var full))
        {
            // Uses the short class name without its namespace: "Demon_Spawn_" with a DemonLurker
            // gives "Demon_Spawn_DemonLurker". Renaming a character class therefore changes the
            // sound event that is posted.
            full = name + character.Name;
            prefixed.Add((type, character), full);
        }
        return full;
    }

    /// <summary>
    /// Different events may share a sound, as TitleFirstEvent and StartedGameFirstTimeEvent do.
    /// Index initialisers overwrite, so listing the same class twice raises no error and the later
    /// entry wins.
    /// </summary>
    private static Dictionary<Type, string> BuildTable() => new()
    {
        [typeof(WinEvent)] = "Win",
        [typeof(LoseEvent)] = "Lose",
        [typeof(GameStartedEvent)] = "GameStart",
        [typeof(GameEndedEvent)] = "GameEnd",
        [typeof(WaveClearedEvent)] = "WaveClear",
        [typeof(WaveStartEvent)] = "WaveStart",
        [typeof(AllDemonsClearedEvent)] = "EnemiesCleared",
        [typeof(TitleFirstEvent)] = "TitleStart_First",
        [typeof(TitleNotFirstEvent)] = "TitleStart_NotFirst",
        [typeof(SpiritDeathEvent)] = "Spirit_Killed",
        [typeof(SpiritPickedUpEvent)] = "Spirit_PickedUp",
        [typeof(SpiritRescuedEvent)] = "Spirit_DroppedOff",
        [typeof(SpiritConvertedEvent)] = "Demon_Converter_SpiritConversion",
        [typeof(SpiritSpawnedEvent)] = "Spirit_Spawn_",
        [typeof(SpiritRunnerStartedFleeingEvent)] = "Spirit_Runner_Flee_Start",
        [typeof(SpiritRunnerStoppedFleeingEvent)] = "Spirit_Runner_Flee_Stop",
        [typeof(NoDemonsInLight)] = "LH_DamageZero",
        [typeof(DemonDeathEvent)] = "Demon_Killed_",
        [typeof(DemonSpawnEvent)] = "Demon_Spawn_",
        [typeof(DemonStartTargetingBoatEvent<DemonWalker>)] = "Demon_Chase_Walker_Boat",
        [typeof(DemonStartTargetingLightHouseEvent<DemonWalker>)] = "Demon_Chase_Walker_LH",
        [typeof(DemonChargerStartChargeEvent)] = "Demon_Charge_Start",
        [typeof(DemonChargerChargeEnviromentCollisionEvent)] = "Demon_Charge_EnvironmentCollision",
        [typeof(DemonChargerEndChargeEvent)] = "Demon_Charge_Finished",
        [typeof(DemonStartTargetingBoatEvent<DemonLurker>)] = "Demon_Chase_Lurker_Boat",
        [typeof(DemonStartTargetingLightHouseEvent<DemonLurker>)] = "Demon_Chase_Lurker_LH",
        [typeof(DemonLurkerStartHidingEvent)] = "Demon_Lurker_Retreat",
        [typeof(DemonStartTargetingBoatEvent<DemonConverter>)] = "Demon_Chase_Converter_Boat",
        [typeof(DemonStartTargetingLightHouseEvent<DemonConverter>)] = "Demon_Chase_Converter_LH",
        [typeof(DemonConverterOnStartChasingSpiritsEvent)] = "Demon_Chase_Converter_Spirit",
        [typeof(DemonAttackBoatEvent)] = "Demon_Attack_Boat_",
        [typeof(DemonAttackLHEvent)] = "Demon_Attack_LH_",
        [typeof(FirstDemonEntersLightBeamEvent)] = "LH_DamageMoreThanZero",
        [typeof(DemonHitByLightStartEvent)] = "LH_DamageOneMore",
        [typeof(TankerEnterFarProximityEvent)] = "LHprox_Tanker_TenSec",
        [typeof(TankerEnterCloseProximityEvent)] = "LHprox_Tanker_OneSec",
        [typeof(NoTankInProximityEvent)] = "LHprox_Tanker_NoneInProx",
        [typeof(SpiritArrivedAtLightHouseEvent)] = "Spirit_DroppedOff_SkyBeam",
        [typeof(SpiritInBoatEvent)] = "Spirit_PickedUp_InBoat",
        [typeof(BoatRightPaddleHitsTheWater)] = "Boat_Right_Paddle",
        [typeof(BoatLeftPaddleHitsTheWater)] = "Boat_Left_Paddle",
        [typeof(LightHouseStartedTurningEvent)] = "LH_Turning_Start",
        [typeof(LightHouseStoppedTurningEvent)] = "LH_Turning_Stop",
        [typeof(LightHouseStartedFocusEvent)] = "LH_FocusBeam_Start",
        [typeof(LightHouseStoppedFocusEvent)] = "LH_FocusBeam_Stop",
        [typeof(BoatHitByLightStartEvent)] = "Teskra_EnterLight",
        [typeof(BoatHitByLightStopEvent)] = "Teskra_ExitLight",
        [typeof(SelectBoatEvent)] = "Select_Boat",
        [typeof(SelectLighthouseEvent)] = "Selection_LighthouseCancel",
        [typeof(CancelBoatSelectEvent)] = "Selection_BoatCancel",
        [typeof(CancelLighthouseSelectEvent)] = "Select_Lighthouse",
        [typeof(HumanTalkEvent)] = "Human_Talk",
        [typeof(HumanNearEvent)] = "Human_Close",
        [typeof(HumanLeaveEvent)] = "Human_Leave",
        [typeof(MuteMusicEvent)] = "Mute_Music",
        [typeof(UnmuteMusicEvent)] = "Unmute_Music",
        [typeof(MuteSFXEvent)] = "Mute_SFX",
        [typeof(UnmuteSFXEvent)] = "Unmute_SFX",
        [typeof(RestartLevelEvent)] = "Restart_Level",
        [typeof(GoToLevelEvent)] = "Go_to_LevelSelection",
        [typeof(StartedGameFirstTimeEvent)] = "TitleStart_First",
        [typeof(EnteredMainMenuEvent)] = "TitleStart_NotFirst",
        [typeof(ExitedMainMenuEvent)] = "TitleEnd",
        [typeof(NewGameStartedEvent)] = "StartNewGame",
        [typeof(ContinuingSavedGameEvent)] = "Continue_with_SavedGame",
        [typeof(OpenSettingsEvent)] = "Go_to_PauseMenu",
        [typeof(LevelSelectZoomInOnAreaEvent)] = "Click_Unlocked_Area",
        [typeof(LevelSelectZoomOutFromAreaEvent)] = "Click_Back_From_Area",
        [typeof(LevelSelectChooseLevelEvent)] = "Click_Unlocked_Level",
        [typeof(TapestryButtonClickedEvent)] = "Go_to_Tapestry ",
        [typeof(MainMenuButtonClickedEvent)] = "Go_to_MainMenu_from_LevelSelection",
        [typeof(EnteringLevelEvent)] = "Go_to_Selected_Level",
        [typeof(SwitchedRolesEvent)] = "Choose_Character_Setting_1",
        [typeof(NewTapestryAcquiredEvent)] = "Piece_Revealed",
        [typeof(TapestryFocusEvent)] = "Piece_in_focus",
        [typeof(PauseGameEvent)] = "Pause_the_game",
        [typeof(UnPauseGameEvent)] = "Unpause_the_game",
        [typeof(IntroCutToBlackEvent)] = "Tutorial_CutToBlack",
        [typeof(TutorialSpiritRescued)] = "Tutorial_SpiritDropoff",
        [typeof(EndLevelCinematicStartEvent)] = "EndLevel_Cinematic",
        [typeof(EndLevelBoatDead)] = "EndLevel_LastTapestry",
        [typeof(StartCredits)] = "EndLevel_Credits",
        [typeof(EndCredits)] = "EndLevel_CreditsEnded",
    };
}
