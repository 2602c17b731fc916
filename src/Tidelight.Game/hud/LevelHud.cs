using System.Globalization;
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;
using Tidelight.Game.Spawning;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hud;

/// <summary>
/// The level's bar at the top of the screen: the level's name, the wave, and the demons burnt of the level's total, on
/// a plate of its own so the lamp's glow behind it never drowns it. Each text is rewritten only when its number
/// changes. Once the result is showing, the bar keeps the result's count, however the sea goes on behind it.
/// </summary>
public sealed class LevelHud : Component
{
    /// <summary>The bar's demons line (or, when the level could not start, the reason).</summary>
    public UiText? text;
    public UiText? waveText;
    public ScoreContext? score;
    public PlayerHealthContext? health;
    public Spawner? spawner;
    public ResultOverlay? result;
    public string level = "";
    public int totalDemons;
    public int totalSpirits;

    private int shownKilled = -1, shownWave = -1;

    /// <summary>The demons burnt the bar shows now.</summary>
    public int ShownKilled => shownKilled;
    private bool refused, final;

    public static readonly Vector2 BarSize = new(600f, 40f);

    // The demons line for every count from none to the level's total, in both languages, made when the bar first
    // needs it: a demon burnt changes the line without making a string (a count past the total is made when shown).
    private string[]? demonsEnglish, demonsDanish;
    private int linesFor = -1;
    private LocalizedButton? demonsLocalized;

    /// <summary>The most counts whose lines are made ahead; a longer level makes the rest as they come.</summary>
    public const int PreparedLines = 1000;

    private void ShowDemons(int killed)
    {
        if (text is null) return;
        if (linesFor != totalDemons)
        {
            linesFor = totalDemons;
            int n = Math.Clamp(totalDemons + 1, 0, PreparedLines);
            demonsEnglish = new string[n];
            demonsDanish = new string[n];
            var catalogue = TextCatalogue.Shipped;
            string en = catalogue.Get("hud.demons", TextCatalogue.English), da = catalogue.Get("hud.demons", TextCatalogue.Danish);
            for (int i = 0; i < n; i++)
            {
                demonsEnglish[i] = string.Format(CultureInfo.InvariantCulture, en, i, totalDemons);
                demonsDanish[i] = string.Format(CultureInfo.InvariantCulture, da, i, totalDemons);
            }
        }
        if (demonsLocalized is null || !demonsLocalized.IsAlive) demonsLocalized = text.GetComponent<LocalizedButton>();
        if (killed < 0 || killed >= demonsEnglish!.Length || demonsLocalized is null)
        {
            HudStyle.Show(text, "hud.demons", killed, totalDemons);
            return;
        }
        demonsLocalized.SetTexts(demonsEnglish[killed], demonsDanish![killed]);
    }

    public static LevelHud Build(GameObject canvasRoot, string level, int demons, int spirits, ScoreContext score, PlayerHealthContext health)
    {
        var bar = new GameObject("Level Bar", canvasRoot.Transform);
        bar.SetActive(false);
        bar.AddComponent<UiElement>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), BarSize, new Vector2(0.5f, 1f));
        HudStyle.PlateImage(bar, HudStyle.PlateRim, 0.5f);
        var face = new GameObject("Level Bar Face", bar.Transform);
        face.AddComponent<UiElement>().Stretch(2f);
        HudStyle.PlateImage(face, HudStyle.Plate.WithAlpha(0.94f), 0.5f);
        var name = HudStyle.Label(bar.Transform, "Level Name", "", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(150f, 28f), 20f, HudStyle.Title,
            TextAlign.Left, new Vector2(0f, 0.5f));
        LocalizedButton.Attach(name, "hud.level", level);
        var wave = HudStyle.Label(bar.Transform, "Level Wave", "", new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(150f, 28f), 18f, HudStyle.Ink);
        var demonsLine = HudStyle.Label(bar.Transform, "Level Demons", "", new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(230f, 28f), 18f,
            HudStyle.Ink, TextAlign.Right, new Vector2(1f, 0.5f));
        var hud = bar.AddComponent<LevelHud>();
        hud.text = demonsLine;
        hud.waveText = wave;
        hud.score = score;
        hud.health = health;
        hud.level = level;
        hud.totalDemons = demons;
        hud.totalSpirits = spirits;
        hud.spawner = Find.First<Spawner>();
        bar.SetActive(true);
        return hud;
    }

    /// <summary>Characters on a line of the reason a level could not start, and on its first (after "could not start:").</summary>
    public const int RefusedLine = 56, RefusedFirstLine = 28;

    /// <summary>Height of one line of that reason.</summary>
    public const float RefusedLineHeight = 24f;

    /// <summary>
    /// The level could not start: the bar says why, with the first fault, in place of its counts. A long reason (a
    /// level file's fault names the field and what was wrong) runs over several lines, the bar growing down to hold
    /// them, rather than shrinking to one line too small to read.
    /// </summary>
    public void Refuse(IReadOnlyList<string> errors)
    {
        refused = true;
        if (waveText is not null) waveText.Text = "";
        if (text is null) return;
        string reason = errors.Count > 0 ? Wrap(errors[0], RefusedFirstLine, RefusedLine) : Texts.Get("hud.refused.unknown");
        int lines = 1;
        foreach (char c in reason) if (c == '\n') lines++;
        var element = text.GetComponent<UiElement>()!;
        element.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BarSize.X - 36f, lines * RefusedLineHeight));
        if (GetComponent<UiElement>() is { } bar) bar.SizeDelta = new Vector2(BarSize.X, Math.Max(BarSize.Y, lines * RefusedLineHeight + 16f));
        text.Align = TextAlign.Center;
        text.Color = HudStyle.Bad;
        if (errors.Count > 1) HudStyle.Show(text, "hud.refused.more", reason, errors.Count - 1);
        else HudStyle.Show(text, "hud.refused", reason);
        if (GameObject.Transform.Find("Level Name") is { } name) name.GameObject.SetActive(false);
    }

    /// <summary>
    /// <paramref name="text"/> broken at spaces into lines of at most <paramref name="first"/> characters for the first
    /// and <paramref name="rest"/> for the others; a word longer than a line is cut.
    /// </summary>
    public static string Wrap(string text, int first, int rest)
    {
        var lines = new System.Text.StringBuilder(text.Length + 8);
        int width = first, used = 0;
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string left = word;
            while (left.Length > 0)
            {
                int need = used == 0 ? left.Length : left.Length + 1;
                if (used > 0 && used + need > width)
                {
                    lines.Append('\n');
                    used = 0;
                    width = rest;
                    continue;
                }
                if (used == 0 && left.Length > width)
                {
                    lines.Append(left, 0, width).Append('\n');
                    left = left[width..];
                    width = rest;
                    continue;
                }
                if (used > 0) lines.Append(' ');
                lines.Append(left);
                used += need;
                left = "";
            }
        }
        return lines.ToString();
    }

    protected override void OnLateUpdate()
    {
        if (refused || final || text is null || score is null) return;
        int wave = spawner is null ? 0 : Math.Min(spawner.waveIndex, spawner.waves.Count - 1) + 1;
        final = result is { shown: true };
        int killed = final ? result!.killed : score.demonKilled;
        if (killed != shownKilled)
        {
            shownKilled = killed;
            ShowDemons(killed);
        }
        if (wave != shownWave && waveText is not null)
        {
            shownWave = wave;
            if (spawner is null) HudStyle.Clear(waveText);
            else HudStyle.Show(waveText, "hud.wave", wave, spawner.waves.Count);
        }
    }
}
