using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Hud;

/// <summary>
/// The level's line of counts at the top of the screen: the level, the wave,
/// spirits rescued of the level's and the minimum, demons burnt, and both players' health. Rewritten only on a change.
/// Once the level's result is showing, the line keeps the result's counts, however the sea goes on behind it.
/// </summary>
public sealed class LevelHud : Component
{
    public UiText? text;
    public ScoreContext? score;
    public PlayerHealthContext? health;
    public Spawner? spawner;
    public ResultOverlay? result;
    public string level = "";
    public int totalDemons;
    public int totalSpirits;

    private int shownRescued = -1, shownKilled = -1, shownBoat = int.MinValue, shownLighthouse = int.MinValue, shownWave = -1;
    private bool refused, final;

    public static LevelHud Build(GameObject canvasRoot, string level, int demons, int spirits, ScoreContext score, PlayerHealthContext health)
    {
        var line = HudStyle.Line(canvasRoot, "Level Counts", "", new Vector2(0.5f, 1f), new Vector2(0f, -20f), 860f, HudStyle.CountsColour);
        var hud = line.GameObject.AddComponent<LevelHud>();
        hud.text = line;
        hud.score = score;
        hud.health = health;
        hud.level = level;
        hud.totalDemons = demons;
        hud.totalSpirits = spirits;
        hud.spawner = Find.First<Spawner>();
        return hud;
    }

    /// <summary>The level could not start: the line says why, with the first fault.</summary>
    public void Refuse(IReadOnlyList<string> errors)
    {
        refused = true;
        if (text is null) return;
        if (errors.Count > 1) Show("screens.counts.refusedMore", errors[0], errors.Count - 1);
        else Show("screens.counts.refused", errors.Count > 0 ? errors[0] : Text.Texts.Get("screens.counts.unknownFault"));
    }

    protected override void OnLateUpdate()
    {
        if (refused || final || text is null || score is null || health is null) return;
        int wave = spawner is null ? 0 : Math.Min(spawner.waveIndex, spawner.waves.Count - 1) + 1;
        final = result is { shown: true };
        int rescued = final ? result!.rescued : score.spiritRescued;
        int killed = final ? result!.killed : score.demonKilled;
        if (rescued == shownRescued && killed == shownKilled && health.boatHealth == shownBoat
            && health.lightHouseHealth == shownLighthouse && wave == shownWave) return;
        shownRescued = rescued;
        shownKilled = killed;
        shownBoat = health.boatHealth;
        shownLighthouse = health.lightHouseHealth;
        shownWave = wave;
        if (spawner is null)
            Show("screens.counts.line", level, shownRescued, totalSpirits, score.minimumSpiritsRequired, shownKilled, totalDemons, Math.Max(0, shownBoat), Math.Max(0, shownLighthouse));
        else
            Show("screens.counts.lineWaves", level, shownRescued, totalSpirits, score.minimumSpiritsRequired, shownKilled, totalDemons, Math.Max(0, shownBoat), Math.Max(0, shownLighthouse),
                wave, spawner.waves.Count);
    }

    // Written only when a count changes; the line follows a change of language by itself.
    private void Show(string key, params object?[] values)
    {
        if (text is null) return;
        var localized = text.GetComponent<Menus.LocalizedButton>();
        if (localized is null) Menus.LocalizedButton.Attach(text, key, values);
        else localized.SetKey(key, values);
    }
}
