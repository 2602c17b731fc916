using System.Collections;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Timeline;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Story;

/// <summary>
/// The last level's ending. When the wave before the last is cleared (and the level is not already lost), the final
/// cut-scene plays with both players made invulnerable; then the last wave overwhelms the boat, and the first loss
/// after it becomes the ending: no result screen, the boat's panel closes, and five seconds later the level is
/// stored as won and the tapestry opens on its final piece. A pair that beats the last wave after all gets the same
/// ending from their win: the ordinary result screen gives way to it and the tapestry follows. While the cut-scene
/// plays, and from the ending on, the players only watch: their keys and pads do nothing and the on-screen buttons go.
/// </summary>
public sealed class FinalLevelScriptedEvents : Component
{
    public Spawner? spawner;
    public TimelineDirector? director;
    public Animator? lightHouseUI, boatUI;
    public ResultOverlay? winLoss;

    /// <summary>The players' keys and pads, and the on-screen buttons, taken away while the players only watch.</summary>
    public KeyboardInput? keyInput;

    public GameObject? touchButtons;
    public int numOfWaves;
    public int spiritsRescued;
    public bool lost;

    /// <summary>Seconds between the clearing of the wave before the last and the cut-scene.</summary>
    public const float CutSceneDelay = 2f;

    /// <summary>Seconds between the boat's fall and the tapestry.</summary>
    public const float EndingDelay = 5f;

    public bool cutSceneStarted { get; private set; }
    public bool endingStarted { get; private set; }

    protected override void OnCreate()
    {
        EventBus.AddListener<GameStateEvent.WaveClearedEvent>(WaveClear, false);
        EventBus.AddListener<GamePlayEvent.SpiritRescuedEvent>(RescuedSpirit, false);
        EventBus.AddSingleFireListener<GameStateEvent.LoseEvent>(Lost, false);
        numOfWaves = spawner?.waves.Count ?? 0;
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GameStateEvent.WaveClearedEvent>(WaveClear, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritRescuedEvent>(RescuedSpirit, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(Lost, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(BoatDead, false);
        EventBus.RemoveSingleFireListener<GameStateEvent.WinEvent>(LastWaveBeaten, false);
    }

    private void RescuedSpirit(object? sender, GamePlayEvent.SpiritRescuedEvent e) => spiritsRescued++;

    private void Lost(object? sender, GameStateEvent.LoseEvent e) => lost = true;

    private void WaveClear(object? sender, GameStateEvent.WaveClearedEvent e)
    {
        int n = numOfWaves;
        numOfWaves = n - 1;
        if (n == 2 && !lost) StartSequence(FinalCutScene());
    }

    private IEnumerator FinalCutScene()
    {
        yield return Wait.Seconds(CutSceneDelay);
        cutSceneStarted = true;
        // The loss listener for the time before the cut-scene is done with; the first loss from here on is the ending.
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(Lost, false);
        director?.Play();
        DevBuildOnlyObjects.Of(World).godMode = true;
        EventBus.TriggerEvent(this, new NarrativeEvent.EndLevelCinematicStartEvent());
        lightHouseUI?.SetTrigger("Close");
        PlayersAct(false);
        yield return Wait.Seconds(director?.Duration ?? 0f);

        if (!endingStarted) PlayersAct(true);
        DevBuildOnlyObjects.Of(World).godMode = false;
        EventBus.TriggerEvent(this, new NarrativeEvent.EndLevelCinematicEnd());
        EventBus.AddSingleFireListener<GameStateEvent.LoseEvent>(BoatDead, false);
        EventBus.AddSingleFireListener<GameStateEvent.WinEvent>(LastWaveBeaten, false);
    }

    private void BoatDead(object? sender, GameStateEvent.LoseEvent e)
    {
        if (endingStarted) return;
        EventBus.RemoveSingleFireListener<GameStateEvent.WinEvent>(LastWaveBeaten, false);
        StartSequence(Ending(alreadyWon: false));
    }

    // The level's own win (the sea cleared) after the cut-scene: already stored, so the ending only shows it.
    private void LastWaveBeaten(object? sender, GameStateEvent.WinEvent e)
    {
        if (endingStarted) return;
        EventBus.RemoveSingleFireListener<GameStateEvent.LoseEvent>(BoatDead, false);
        StartSequence(Ending(alreadyWon: true));
    }

    /// <summary>
    /// Gives the players their keys, pads and on-screen buttons, or takes them away; keys and buttons held as they go
    /// are let go, so nothing stays pressed.
    /// </summary>
    private void PlayersAct(bool act)
    {
        if (keyInput is not null && keyInput) keyInput.Enabled = act;
        if (touchButtons is not null && touchButtons) touchButtons.SetActive(act);
    }

    private IEnumerator Ending(bool alreadyWon)
    {
        endingStarted = true;
        if (winLoss is not null && winLoss)
        {
            if (winLoss.panel is not null && winLoss.panel) Destroy(winLoss.panel);
            Destroy(winLoss.GameObject);
        }
        boatUI?.SetTrigger("Close");
        PlayersAct(false);
        yield return Wait.Seconds(EndingDelay);

        if (!alreadyWon)
        {
            EventBus.TriggerEvent(this, new GameStateEvent.WinEvent(spiritsRescued, Spawner.totalNumOfDemons));
            EventBus.TriggerEvent(this, new NarrativeEvent.EndLevelBoatDead());
        }
        yield return null;
        SceneChangeContext.GoToTapestry();
    }
}
