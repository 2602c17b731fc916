/*
 * Turns demon, spirit and hit events, together with the spawner's state, into one localized line
 * of text. The event handlers raise the counters, and the two demon handlers also publish their
 * new count at once. OnLateUpdate compares those counters and the spawner's numbers with the
 * copies kept from the last line, and calls Show when one differs. After Refuse the fault message
 * stays, because OnLateUpdate then returns early while the counters go on.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Level;

/// <summary>
/// The wave test's small scoreboard, until the level rules and the HUD are built: it counts the level's killed and
/// destroyed demons and announces the counts as the score will, and shows the wave, its counters and the rescues in
/// one line, rewritten only when something changes.
/// </summary>
public sealed class WaveTally : Component
{
    public UiText? text;
    public Spawner? spawner;
    public int deathCount;
    public int destroyedCount;
    public int rescued;
    public int boatHits;
    public int lighthouseHits;

    /// <summary>
    /// A pause is never below 0, so its starting -1 alone makes the first comparison fail and gets
    /// the first line written.
    /// </summary>
    private int shownWave = -1, shownDemons = int.MinValue, shownSpirits = int.MinValue, shownPause = -1, shownRescued = -1, shownKilled = -1;
    private int shownBoat = -1, shownLighthouse = -1;
    private bool refused, finished;

    protected override void OnCreate()
    {
        EventBus.AddListener<GamePlayEvent.DemonDeathEvent>(DemonDied, false);
        EventBus.AddListener<GamePlayEvent.DemonDestroyedEvent>(DemonGone, false);
        EventBus.AddListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);
        EventBus.AddListener<PlayerEvent.BoatLostHealthEvent>(BoatHit, false);
        EventBus.AddListener<PlayerEvent.LightHouseLostHealthEvent>(LighthouseHit, false);
    }

    /// <summary>
    /// Mirrors OnCreate, with the same handlers and flags; a listener added there needs its removal
    /// here.
    /// </summary>
    protected override void OnDestroy()
    {
        EventBus.RemoveListener<GamePlayEvent.DemonDeathEvent>(DemonDied, false);
        EventBus.RemoveListener<GamePlayEvent.DemonDestroyedEvent>(DemonGone, false);
        EventBus.RemoveListener<GamePlayEvent.SpiritArrivedAtLightHouseEvent>(Arrived, false);
        EventBus.RemoveListener<PlayerEvent.BoatLostHealthEvent>(BoatHit, false);
        EventBus.RemoveListener<PlayerEvent.LightHouseLostHealthEvent>(LighthouseHit, false);
    }

    /// <summary>The level could not start: the line says so, with the first fault.</summary>
    public void Refuse(List<string> errors)
    {
        // Set before the null check, so the counts stay hidden even if the text is assigned later.
        refused = true;
        if (text is null) return;
        // Three errors show the first and the number 2; an empty list shows the unknown-fault
        // text.
        if (errors.Count > 1) Show("screens.counts.refusedMore", errors[0], errors.Count - 1);
        else Show("screens.counts.refused", errors.Count > 0 ? errors[0] : Text.Texts.Get("screens.counts.unknownFault"));
    }

    private void DemonDied(object? sender, GamePlayEvent.DemonDeathEvent e)
    {
        // Raised before publishing, so a listener reading the field sees the same number as the
        // event carries.
        deathCount++;
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDeathCountChangedEvent(deathCount));
    }

    private void DemonGone(object? sender, GamePlayEvent.DemonDestroyedEvent e)
    {
        destroyedCount++;
        EventBus.TriggerEvent(this, new GameStateEvent.DemonDestroyedCountChangedEvent(destroyedCount));
    }

    private void Arrived(object? sender, GamePlayEvent.SpiritArrivedAtLightHouseEvent e) => rescued++;

    private void BoatHit(object? sender, PlayerEvent.BoatLostHealthEvent e) => boatHits++;

    private void LighthouseHit(object? sender, PlayerEvent.LightHouseLostHealthEvent e) => lighthouseHits++;

    protected override void OnLateUpdate()
    {
        if (refused || text is null || spawner is null) return;
        // The index is held to the last wave: with 5 waves, index 5 still gives 5.
        int wave = Math.Min(spawner.waveIndex, spawner.waves.Count - 1) + 1;
        // Rounded up, so 2.1 seconds show as 3 and 0 means no pause is left.
        int pause = spawner.currentCoolOffTime > 0f ? (int)MathF.Ceiling(spawner.currentCoolOffTime) : 0;
        bool done = !spawner.Enabled;
        if (wave == shownWave && Spawner.currentWaveNumOfDemons == shownDemons && Spawner.currentWaveNumOfSpirits == shownSpirits && pause == shownPause
            && rescued == shownRescued && deathCount == shownKilled && boatHits == shownBoat && lighthouseHits == shownLighthouse && done == finished) return;
        shownWave = wave;
        shownDemons = Spawner.currentWaveNumOfDemons;
        shownSpirits = Spawner.currentWaveNumOfSpirits;
        shownPause = pause;
        shownRescued = rescued;
        shownKilled = deathCount;
        shownBoat = boatHits;
        shownLighthouse = lighthouseHits;
        finished = done;
        // A disabled spawner outranks a running pause, which outranks the plain wave heading.
        string head = done ? Text.Texts.Get("screens.waves.allCleared") : pause > 0 ? Text.Texts.Format("screens.waves.cleared", wave, pause)
            : Text.Texts.Format("screens.waves.wave", wave, spawner.waves.Count);
        // Negative remainders are raised to 0 for display only; the comparison keeps the raw
        // values.
        Show("screens.waves.line", head, Math.Max(0, shownDemons), Math.Max(0, shownSpirits), deathCount, rescued, boatHits, lighthouseHits);
    }

    // Written only on a change of a count.
    private void Show(string key, params object?[] values)
    {
        if (text is null) return;
        // The first call attaches the localizing component; later ones find it and change its key
        // and values.
        var localized = text.GetComponent<Menus.LocalizedButton>();
        if (localized is null) Menus.LocalizedButton.Attach(text, key, values);
        else localized.SetKey(key, values);
    }
}
