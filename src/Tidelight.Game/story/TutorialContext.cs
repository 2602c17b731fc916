/*
 * Drives the tutorial as a chain of sequences that talk through shared fields: event listeners
 * write flags, and the sequences wait on them frame by frame. OnCreate registers the listeners and
 * OnFirstFrame starts StartTutorial, which waits for both joins and then starts the two drills
 * side by side. Whichever drill ends second starts PracticalTest through StartTest, and that test
 * ends by raising the win. The listeners for the test's spirit are added only while the test runs;
 * OnDestroy removes these and the others. Small helpers skip scene objects that are missing or
 * destroyed, so a highlight or text that is not there does not stop a sequence.
 */
using System.Collections;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Timeline;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Text;

namespace Tidelight.Game.Story;

/// <summary>
/// The first night, 0-0: the intro cut-scene, both players joining, each role's drill of its two buttons side by
/// side, then a short practical test (the lighthouse burns a demon, the boat brings a spirit home), the outro and the
/// win. Every text comes from the catalogue in the chosen language.
/// </summary>
public sealed class TutorialContext : Component
{
    public TutorialButton? boatLeftHighlight, boatRightHighlight, lighthouseLeftHighlight, lighthouseRightHighlight;
    public Animator? lighthouseUIAnim, boatUIAnim;
    public UiText? boatTutText, lighthouseTutText;
    public Animator? boatTutTextAnim, lighthouseTutTextAnim;

    // Catalogue keys; the catalogue holds both languages, so one key serves English and Danish alike.
    public string tapAndHoldSingleBoatText = "tutorial.tapAndHold", tapAndHoldSingleLighthouseText = "tutorial.tapAndHold";
    public string tapAndHoldBothBoatText = "tutorial.tapAndHoldBoth", tapAndHoldBothLighthouseText = "tutorial.tapAndHoldBoth";
    public string introBoat = "tutorial.introBoat", introLighthouse = "tutorial.introLighthouse";

    public GameObject? lighthouseLeftControl, lighthouseRightControl, boatLeftControl, boatRightControl;
    public Spawner? spawner;
    public ScoreContext? score;
    public BoatController? boat;
    public LightHouseController? lighthouse;
    /// <summary>
    /// The template that SpawnNewSpirit copies. The field is not reassigned to a copy, so it must
    /// stay alive for as long as the test may need another spirit.
    /// </summary>
    public Spirit? tutorialSpirit;
    public Transform? tutorialSpiritLocation;
    /// <summary>
    /// Seconds each practical-test line is shown, and also how long PracticalTest waits before its
    /// next step, so the two stay in step.
    /// </summary>
    public float introTextDuration = 7f;
    public TimelineAsset? introCutScene, outroCutscene;
    public TimelineDirector? director;

    /// <summary>
    /// Set by single-fire listeners and not cleared here; StartTutorial goes on only when both are
    /// true.
    /// </summary>
    public bool boatJoined, lighthouseJoined;
    /// <summary>
    /// Set as the last act of each role's drill; the drill that finds the other's flag already set
    /// starts the test.
    /// </summary>
    public bool boatSmart, lighthouseSmart;
    /// <summary>
    /// Whether each button is down now. Track writes these on every down and up event, also outside
    /// the drills.
    /// </summary>
    public bool lighthousePressingLeft, lighthousePressingRight, boatPressingLeft, boatPressingRight;
    public bool demonKilled;
    /// <summary>
    /// Seconds held so far in each drill step. Hold reads and raises them, and they do not fall
    /// when the button is let go.
    /// </summary>
    public float lighthouseLeftPressed, lighthouseRightPressed, lighthouseBothPresseed;
    public float boatLeftPressed, boatRightPressed, boatBothPressed;

    public bool spiritPickedUp, spiritRescued;

    /// <summary>Whether the practical test has begun; it begins once, however the drills end.</summary>
    public bool testStarted { get; private set; }

    /// <summary>Where the tutorial is, for the bot and the developer's view.</summary>
    public Stage stage { get; private set; } = Stage.Intro;

    /// <summary>
    /// Passed in this order: Intro until both have joined, Drills until both drills are done, Test
    /// until the spirit is home, Outro while the closing cut-scene's time runs, and Won just before
    /// the win event.
    /// </summary>
    public enum Stage { Intro, Drills, Test, Outro, Won }

    /// <summary>
    /// The join listeners are in place before the sequence starts, so an early join is not missed.
    /// Each handler added here needs its match in OnDestroy, with the same method and the same last
    /// argument.
    /// </summary>
    protected override void OnCreate()
    {
        director ??= GetComponent<TimelineDirector>();
        if (boatTutText is not null) boatTutTextAnim ??= boatTutText.GetComponent<Animator>();
        if (lighthouseTutText is not null) lighthouseTutTextAnim ??= lighthouseTutText.GetComponent<Animator>();
        EventBus.AddSingleFireListener<GameStateEvent.BoatJoinedEvent>(BoatJoined, false);
        EventBus.AddSingleFireListener<GameStateEvent.LighthouseJoinedEvent>(LighthouseJoined, false);
        EventBus.AddListener<GamePlayEvent.LighthouseControlLeftDownEvent>(LighthouseLeftDown, false);
        EventBus.AddListener<GamePlayEvent.LighthouseControlLeftUpEvent>(LighthouseLeftUp, false);
        EventBus.AddListener<GamePlayEvent.LighthouseControlRightDownEvent>(LighthouseRightDown, false);
        EventBus.AddListener<GamePlayEvent.LighthouseControlRightUpEvent>(LighthouseRightUp, false);
        EventBus.AddListener<GamePlayEvent.BoatControlLeftDownEvent>(BoatLeftDown, false);
        EventBus.AddListener<GamePlayEvent.BoatControlLeftUpEvent>(BoatLeftUp, false);
        EventBus.AddListener<GamePlayEvent.BoatControlRightDownEvent>(BoatRightDown, false);
        EventBus.AddListener<GamePlayEvent.BoatControlRightUpEvent>(BoatRightUp, false);
        EventBus.AddListener<GamePlayEvent.DemonDestroyedEvent>(DemonDestroyed, false);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene empties the per-scene table; a tutorial removed on its own takes its listeners along.
        EventBus.RemoveSingleFireListener<GameStateEvent.BoatJoinedEvent>(BoatJoined, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.LighthouseJoinedEvent>(LighthouseJoined, false);
        EventBus.RemoveListener<GamePlayEvent.LighthouseControlLeftDownEvent>(LighthouseLeftDown, false);
        EventBus.RemoveListener<GamePlayEvent.LighthouseControlLeftUpEvent>(LighthouseLeftUp, false);
        EventBus.RemoveListener<GamePlayEvent.LighthouseControlRightDownEvent>(LighthouseRightDown, false);
        EventBus.RemoveListener<GamePlayEvent.LighthouseControlRightUpEvent>(LighthouseRightUp, false);
        EventBus.RemoveListener<GamePlayEvent.BoatControlLeftDownEvent>(BoatLeftDown, false);
        EventBus.RemoveListener<GamePlayEvent.BoatControlLeftUpEvent>(BoatLeftUp, false);
        EventBus.RemoveListener<GamePlayEvent.BoatControlRightDownEvent>(BoatRightDown, false);
        EventBus.RemoveListener<GamePlayEvent.BoatControlRightUpEvent>(BoatRightUp, false);
        EventBus.RemoveListener<GamePlayEvent.DemonDestroyedEvent>(DemonDestroyed, false);
        // These three are added only by PracticalTest, so they may not be registered at this
        // point, or may already have fired or been removed.
        EventBus.RemoveListener<GamePlayEvent.SpiritDeathEvent>(SpawnNewSpirit, false);
        EventBus.RemoveSingleFireListener<GamePlayEvent.SpiritPickedUpEvent>(SpiritPickedUp, false);
        EventBus.RemoveSingleFireListener<GamePlayEvent.SpiritRescuedEvent>(SpiritRescued, false);
        // God mode lives in an object of the world, not in this component. If the tutorial goes
        // during the outro, PracticalTest never reaches its own reset, so it is switched off here.
        if (stage == Stage.Outro) DevBuildOnlyObjects.Of(World).godMode = false;
    }

    protected override void OnFirstFrame() => StartSequence(StartTutorial());

    private void BoatJoined(object? sender, GameStateEvent.BoatJoinedEvent e) => boatJoined = true;

    private void LighthouseJoined(object? sender, GameStateEvent.LighthouseJoinedEvent e) => lighthouseJoined = true;

    /// <summary>
    /// Any destroyed demon sets this, and nothing here clears it, so PracticalTest's wait is over
    /// at once if it is already set.
    /// </summary>
    private void DemonDestroyed(object? sender, GamePlayEvent.DemonDestroyedEvent e) => demonKilled = true;

    private void LighthouseLeftDown(object? sender, GamePlayEvent.LighthouseControlLeftDownEvent e) => Track(ref lighthousePressingLeft, lighthouseLeftHighlight, true);

    private void LighthouseLeftUp(object? sender, GamePlayEvent.LighthouseControlLeftUpEvent e) => Track(ref lighthousePressingLeft, lighthouseLeftHighlight, false);

    private void LighthouseRightDown(object? sender, GamePlayEvent.LighthouseControlRightDownEvent e) => Track(ref lighthousePressingRight, lighthouseRightHighlight, true);

    private void LighthouseRightUp(object? sender, GamePlayEvent.LighthouseControlRightUpEvent e) => Track(ref lighthousePressingRight, lighthouseRightHighlight, false);

    private void BoatLeftDown(object? sender, GamePlayEvent.BoatControlLeftDownEvent e) => Track(ref boatPressingLeft, boatLeftHighlight, true);

    private void BoatLeftUp(object? sender, GamePlayEvent.BoatControlLeftUpEvent e) => Track(ref boatPressingLeft, boatLeftHighlight, false);

    private void BoatRightDown(object? sender, GamePlayEvent.BoatControlRightDownEvent e) => Track(ref boatPressingRight, boatRightHighlight, true);

    private void BoatRightUp(object? sender, GamePlayEvent.BoatControlRightUpEvent e) => Track(ref boatPressingRight, boatRightHighlight, false);

    /// <summary>
    /// The flag is stored even when the highlight is missing or destroyed, so the drills depend on
    /// the events alone. SetClicked itself ignores the call while the highlight's animator is
    /// inactive.
    /// </summary>
    private static void Track(ref bool pressing, TutorialButton? highlight, bool down)
    {
        pressing = down;
        if (highlight is not null && highlight) highlight.SetClicked(down);
    }

    private IEnumerator StartTutorial()
    {
        Play(introCutScene);
        // The stage is cleared of highlights, panels, buttons and texts, so the drills can bring
        // back one thing at a time.
        foreach (var h in Highlights()) Show(h?.GameObject, false);
        Show(lighthouseUIAnim?.GameObject, false);
        Show(boatUIAnim?.GameObject, false);
        foreach (var c in Controls()) Show(c, false);
        SetText(boatTutText, "");
        SetText(lighthouseTutText, "");
        boatTutTextAnim?.SetTrigger("FadeOut");
        lighthouseTutTextAnim?.SetTrigger("FadeOut");
        // With the spawner off until the practical test, its waves do not disturb the drills; the
        // boat stays off until both players are there.
        if (spawner is not null) spawner.Enabled = false;
        if (boat is not null) boat.Enabled = false;

        yield return Wait.Until(() => boatJoined && lighthouseJoined);
        yield return Wait.Seconds(1f);

        Show(lighthouseUIAnim?.GameObject, true);
        lighthouseUIAnim?.SetTrigger("Open");
        if (lighthouse is not null) lighthouse.Enabled = true;
        Show(boatUIAnim?.GameObject, true);
        boatUIAnim?.SetTrigger("Open");
        if (boat is not null) boat.Enabled = true;

        stage = Stage.Drills;
        // Neither drill is waited for: each pair of buttons advances at its own player's pace, and
        // this sequence ends here.
        StartSequence(BoatDrill());
        StartSequence(LighthouseDrill());
    }

    private IEnumerator BoatDrill()
    {
        Show(boatLeftControl, true);
        // The highlight is activated before SetVisible, because SetVisible does nothing while its
        // animator's object is inactive.
        ShowHighlight(boatLeftHighlight, true);
        boatLeftHighlight?.SetVisible(true);
        SetText(boatTutText, Texts.Get(tapAndHoldSingleBoatText));
        boatTutTextAnim?.SetTrigger("FadeIn");
        yield return Hold(() => boatPressingLeft, () => boatLeftPressed, v => boatLeftPressed = v, 1f, beamHolds: true);

        DestroyInnerCircle(boatLeftHighlight);
        boatLeftHighlight?.SetVisible(false);
        // The left button stays on screen until it is let go, so it does not vanish under the
        // player's finger.
        yield return Wait.Until(() => !boatPressingLeft);
        Show(boatLeftControl, false);
        yield return Wait.Seconds(1f);

        Show(boatRightControl, true);
        ShowHighlight(boatRightHighlight, true);
        boatRightHighlight?.SetVisible(true);
        yield return Hold(() => boatPressingRight, () => boatRightPressed, v => boatRightPressed = v, 1f, beamHolds: true);

        DestroyInnerCircle(boatRightHighlight);
        boatRightHighlight?.SetVisible(false);
        yield return Wait.Until(() => !boatPressingRight);
        // The left button returns while the right one is still shown, since the next step needs
        // both held at once.
        Show(boatLeftControl, true);
        boatTutTextAnim?.SetTrigger("FadeOut");
        yield return Wait.Seconds(1f);

        ShowHighlight(boatLeftHighlight, true);
        boatLeftHighlight?.SetVisible(true);
        boatRightHighlight?.SetVisible(true);
        boatTutTextAnim?.SetTrigger("FadeIn");
        SetText(boatTutText, Texts.Get(tapAndHoldBothBoatText));
        // Time counts only in frames where both buttons are down; the seconds from the single
        // steps are kept in other counters and do not help here.
        yield return Hold(() => boatPressingLeft && boatPressingRight, () => boatBothPressed, v => boatBothPressed = v, 1f, beamHolds: true);

        boatLeftHighlight?.SetVisible(false);
        boatRightHighlight?.SetVisible(false);
        boatTutTextAnim?.SetTrigger("FadeOut");
        // The flag is set before the other is read, so whichever drill ends last sees both set and
        // starts the test.
        boatSmart = true;
        if (lighthouseSmart) StartTest();
    }

    private IEnumerator LighthouseDrill()
    {
        Show(lighthouseLeftControl, true);
        ShowHighlight(lighthouseLeftHighlight, true);
        lighthouseLeftHighlight?.SetVisible(true);
        lighthouseTutTextAnim?.SetTrigger("FadeIn");
        SetText(lighthouseTutText, Texts.Get(tapAndHoldSingleLighthouseText));
        // The lighthouse must hold for 1.5 seconds where the boat holds for 1, and the beam rule
        // is off for it.
        yield return Hold(() => lighthousePressingLeft, () => lighthouseLeftPressed, v => lighthouseLeftPressed = v, 1.5f, beamHolds: false);

        lighthouseLeftHighlight?.SetVisible(false);
        DestroyInnerCircle(lighthouseLeftHighlight);
        yield return Wait.Until(() => !lighthousePressingLeft);
        Show(lighthouseLeftControl, false);
        yield return Wait.Seconds(1f);

        Show(lighthouseRightControl, true);
        ShowHighlight(lighthouseRightHighlight, true);
        lighthouseRightHighlight?.SetVisible(true);
        yield return Hold(() => lighthousePressingRight, () => lighthouseRightPressed, v => lighthouseRightPressed = v, 1.5f, beamHolds: false);

        DestroyInnerCircle(lighthouseRightHighlight);
        lighthouseRightHighlight?.SetVisible(false);
        lighthouseTutTextAnim?.SetTrigger("FadeOut");
        // Here the second's pause comes before the wait for release, so the two overlap: a button
        // let go after 0.4 seconds lets the drill go on at about 1 second, where the boat's order
        // would take about 1.4.
        yield return Wait.Seconds(1f);
        yield return Wait.Until(() => !lighthousePressingRight);

        Show(lighthouseLeftControl, true);
        ShowHighlight(lighthouseLeftHighlight, true);
        lighthouseLeftHighlight?.SetVisible(true);
        lighthouseRightHighlight?.SetVisible(true);
        lighthouseTutTextAnim?.SetTrigger("FadeIn");
        SetText(lighthouseTutText, Texts.Get(tapAndHoldBothLighthouseText));
        yield return Hold(() => lighthousePressingLeft && lighthousePressingRight, () => lighthouseBothPresseed, v => lighthouseBothPresseed = v, 2f,
            beamHolds: false);

        lighthouseLeftHighlight?.SetVisible(false);
        lighthouseRightHighlight?.SetVisible(false);
        lighthouseTutTextAnim?.SetTrigger("FadeOut");
        lighthouseSmart = true;
        if (boatSmart) StartTest();
    }

    /// <summary>
    /// One hold step: every frame below the threshold adds the frame's time while the button is held (for the boat,
    /// only while the beam is off it); holding need not be continuous.
    /// </summary>
    private IEnumerator Hold(Func<bool> pressing, Func<float> counter, Action<float> set, float threshold, bool beamHolds)
    {
        // With a threshold of 1 and frames of 0.25 seconds, four held frames are enough; a release
        // after two keeps the 0.5 already gained. The counter comes as a getter and a setter
        // because an iterator cannot take a ref parameter.
        while (counter() < threshold)
        {
            // For the boat, a frame in the beam adds nothing but takes nothing away; without a
            // living boat the beam is not asked about.
            if (pressing() && !(beamHolds && boat is not null && boat && boat.isBeingHitByLight)) set(counter() + Time.Delta);
            yield return null;
        }
    }

    private void StartTest()
    {
        if (testStarted) return;
        testStarted = true;
        stage = Stage.Test;
        StartSequence(PracticalTest());
    }

    private IEnumerator PracticalTest()
    {
        StoryDialogue.Lighthouse(Texts.Get(introLighthouse), introTextDuration);
        yield return Wait.Seconds(introTextDuration);

        // The spawner runs only until the first demon falls, then rests while the spirit is
        // fetched.
        if (spawner is not null) spawner.Enabled = true;
        yield return Wait.Until(() => demonKilled);

        if (spawner is not null) spawner.Enabled = false;
        StoryDialogue.Boat(Texts.Get(introBoat), introTextDuration);
        yield return Wait.Seconds(introTextDuration);

        // The listener comes before the first spirit, so even an immediate death brings a
        // replacement.
        EventBus.AddListener<GamePlayEvent.SpiritDeathEvent>(SpawnNewSpirit, false);
        SpawnNewSpirit(this, null);
        spiritPickedUp = false;
        EventBus.AddSingleFireListener<GamePlayEvent.SpiritPickedUpEvent>(SpiritPickedUp, false);
        yield return Wait.Until(() => spiritPickedUp);

        // From here only a rescue counts. A spirit lost after its pick-up is still replaced, as
        // the death listener stays until the rescue.
        spiritRescued = false;
        EventBus.AddSingleFireListener<GamePlayEvent.SpiritRescuedEvent>(SpiritRescued, false);
        yield return Wait.Until(() => spiritRescued);

        EventBus.TriggerEvent(this, new NarrativeEvent.TutorialSpiritRescued());
        EventBus.RemoveListener<GamePlayEvent.SpiritDeathEvent>(SpawnNewSpirit, false);
        // Both controllers are told their buttons are up, so a hold from the moment of the rescue
        // is not carried into the outro.
        if (boat is not null && boat)
        {
            boat.LeftButtonUp();
            boat.RightButtonUp();
        }
        if (lighthouse is not null && lighthouse)
        {
            lighthouse.LeftButtonUp();
            lighthouse.RightButtonUp();
        }
        Play(outroCutscene);
        if (spawner is not null) spawner.Enabled = true;
        // The stage and god mode change with no yield between them, so OnDestroy can tell from the
        // stage that god mode must be undone.
        stage = Stage.Outro;
        DevBuildOnlyObjects.Of(World).godMode = true;
        yield return Wait.Seconds(outroCutscene?.Duration ?? 0f);

        DevBuildOnlyObjects.Of(World).godMode = false;
        stage = Stage.Won;
        // The result tells what the pair did: the test's spirit and demon at least, and any demon burnt since.
        EventBus.TriggerEvent(this, new GameStateEvent.WinEvent(Math.Max(1, score?.spiritRescued ?? 0), Math.Max(1, score?.demonKilled ?? 0)));
    }

    private void SpiritPickedUp(object? sender, GamePlayEvent.SpiritPickedUpEvent e) => spiritPickedUp = true;

    private void SpiritRescued(object? sender, GamePlayEvent.SpiritRescuedEvent e) => spiritRescued = true;

    /// <summary>A fresh test spirit, with its spawn effect, whenever one dies before it is brought home.</summary>
    public void SpawnNewSpirit(object? sender, GamePlayEvent.SpiritDeathEvent? e)
    {
        // Each new spirit is entered in the static count kept by Spawner. Neither argument is
        // read, which is why PracticalTest can call this directly with a null event.
        Spawner.totalNumOfSpiritsLeft++;
        if (tutorialSpirit is null || !tutorialSpirit || tutorialSpiritLocation is null || !tutorialSpiritLocation.GameObject.IsAlive) return;
        var at = tutorialSpiritLocation.Position;
        var rotation = tutorialSpirit.Transform.Rotation;
        if (tutorialSpirit.spawnParticles is not null)
        {
            var effect = Instantiate(tutorialSpirit.spawnParticles, at, rotation);
            // The effect is a separate object, removed after spawnTime seconds; the spirit does
            // not wait for it.
            Destroy(effect, tutorialSpirit.spawnTime);
        }
        Instantiate(tutorialSpirit, at, rotation);
    }

    private void Play(TimelineAsset? timeline)
    {
        if (timeline is not null && director is not null && director) director.Play(timeline);
    }

    private IEnumerable<TutorialButton?> Highlights() => [boatLeftHighlight, boatRightHighlight, lighthouseLeftHighlight, lighthouseRightHighlight];

    private IEnumerable<GameObject?> Controls() => [lighthouseLeftControl, lighthouseRightControl, boatLeftControl, boatRightControl];

    private static void Show(GameObject? go, bool shown)
    {
        // The first test catches a reference never set, the second an object already destroyed.
        if (go is not null && go) go.SetActive(shown);
    }

    private static void ShowHighlight(TutorialButton? highlight, bool shown) => Show(highlight?.GameObject, shown);

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && text) text.Text = value;
    }

    private static void DestroyInnerCircle(TutorialButton? highlight)
    {
        // Once destroyed, the circle reads as empty in TutorialButton, so enabling the highlight
        // again for the two-button step does not bring it back.
        if (highlight?.innerCircle is { } circle && circle) Destroy(circle);
    }
}
