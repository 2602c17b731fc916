/*
 * Loads real levels, brings the HUD into a chosen state and measures what the UI system lays out.
 * A test sets the window size, steps the host so the HUD can react, then collects the draw
 * commands; that pass must come before any element's rectangle is read for the size. Layout tests
 * compare rectangles through Box and Overlap, while the contrast test walks the command list in
 * paint order through Behind. Tests that cover several sizes or colours gather their problems and
 * fail once, with the whole list.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Hud;

/// <summary>
/// A level's HUD in each of its states — playing with both subtitle boxes and both panels' warning lines up, paused,
/// won, lost — with the players in their places and with their roles swapped (player one rowing),
/// laid out at every window size the program allows: nothing overlaps or leaves the screen, and every text keeps
/// 4.5:1 contrast against what stands behind it, over the brightest and the darkest picture.
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// Four states, each with the players' roles as they start and swapped, give eight cases.
    /// </summary>
    public static readonly TheoryData<string, bool> States = new()
    {
        { "play", false }, { "paused", false }, { "won", false }, { "lost", false },
        { "play", true }, { "paused", true }, { "won", true }, { "lost", true },
    };

    /// <summary>
    /// Brings level 0-1 into the named state. The roles are swapped first, then the texts are
    /// filled in, then the state is entered, and the closing steps let it all take its place before
    /// anything is measured.
    /// </summary>
    private static Engine.Hosting.HeadlessHost Level(string state, bool swapped)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-1");
        host.Step(2);
        if (swapped) Find.First<Tidelight.Game.Controls.LoadPlayerPositions>()!.SwitchControls();
        // Sixty seconds outlasts the steps a test takes, so both subtitle boxes are still open
        // when they are measured.
        InGameDialogue.instance!.BoatText("The spirits drift out there. I'll row them home.", 60f);
        InGameDialogue.instance!.LighthouseText("Keep clear of my beam, it burns what it touches.", 60f);
        foreach (var status in Find.All<PanelStatus>())
            status.statusText!.Text = status.lighthouse ? "Your beam is burning a spirit!" : "3 spirits aboard: row to the landing";
        // Switched off after the texts are set, so that the component's own update cannot replace
        // the warnings with the level's real status.
        foreach (var status in Find.All<PanelStatus>()) status.Enabled = false;
        // One button of each player held, so their key caps are lit.
        Find.First<BoatUI>()!.animator!.SetBool("TurningLeft", true);
        Find.First<LightHouseUI>()!.animator!.SetFloat("RightSpeed", 1f);
        // "play" matches no case and leaves the level running. The loss comes through damage to
        // the boat, not through a LoseEvent sent directly.
        switch (state)
        {
            case "paused":
                Find.First<PauseMenu>()!.Pause();
                break;
            case "won":
                EventBus.TriggerEvent(null, new GameStateEvent.WinEvent(3, 10));
                break;
            case "lost":
                EventBus.TriggerEvent(null, new PlayerEvent.BoatLostHealthEvent(5));
                break;
        }
        host.Step(20);
        return host;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Nothing_of_the_hud_overlaps_or_leaves_the_screen(string state, bool swapped)
    {
        var host = Level(state, swapped);
        var ui = UiSystem.Of(host.World);
        var problems = new List<string>();
        var commands = new List<UiDrawCommand>();
        // One loaded level serves all the sizes, so each pass also checks that the HUD rearranges
        // itself after a change of window.
        foreach (var size in CanvasLayoutTests.AllowedSizes)
        {
            host.Input.ScreenSize = size;
            host.Step();
            CanvasLayoutTests.Check(ui, commands, size, problems, $" {state}{(swapped ? " swapped" : "")}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [InlineData("0-0")]
    [InlineData("0-1")]
    public void The_hearts_keep_clear_of_the_title_and_of_each_other(string level)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load(level);
        host.Step(2);
        var size = new Vector2(1280f, 720f);
        host.Input.ScreenSize = size;
        host.Step();
        // The commands are thrown away; the call is made for the layout it leaves on the elements,
        // which Box reads below.
        UiSystem.Of(host.World).Collect([], size);
        foreach (var panel in new[] { "Lighthouse Panel", "Boat Panel" })
        {
            var title = Box(Find.ByName(panel + " Title")!.GetComponent<UiElement>()!);
            // Hearts are found by counting names up from 0 until one is missing, so a gap in the
            // numbering would end the list early.
            var hearts = Enumerable.Range(0, 64).Select(i => Find.ByName($"{panel} Heart {i}")).TakeWhile(h => h is not null)
                .Select(h => Box(h!.GetComponent<UiElement>()!)).ToList();
            // Without this, a renamed heart object would leave the list empty and the loop would
            // pass without checking anything.
            Assert.NotEmpty(hearts);
            for (int i = 0; i < hearts.Count; i++)
            {
                Assert.False(Overlap(hearts[i], title), $"{level}: {panel} heart {i} {hearts[i]} overlaps the title {title}");
                if (i > 0) Assert.False(Overlap(hearts[i - 1], hearts[i]), $"{level}: {panel} hearts {i - 1} and {i} overlap");
            }
        }
    }

    /// <summary>The tutorial's plate of each role's name and keys, under that player's buttons, keeps clear of the player's panel at every size.</summary>
    [Fact]
    public void The_tutorials_role_plates_keep_clear_of_the_players_panels()
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load("0-0");
        host.Step(2);
        // Shown as they are once the drills begin.
        foreach (var plate in Find.All<UiElement>(includeInactive: true).Where(e => e.GameObject.Name.EndsWith(" Panel Keys", StringComparison.Ordinal)))
            for (var t = plate.Transform; t is not null; t = t.Parent) t.GameObject.SetActive(true);
        var problems = new List<string>();
        foreach (var size in CanvasLayoutTests.AllowedSizes)
        {
            host.Input.ScreenSize = size;
            host.Step();
            UiSystem.Of(host.World).Collect([], size);
            foreach (var role in new[] { "Lighthouse Panel", "Boat Panel" })
            {
                // The tutorial's plate and the player's panel carry the same object name. They are
                // told apart by their child: the plate has one ending in " Keys", the panel one
                // ending in " Title". Single fails the test if either is missing or doubled.
                var named = Find.All<UiElement>(includeInactive: true).Where(e => e.GameObject.Name == role).ToList();
                var plate = named.Single(e => e.Transform.Find(role + " Keys") is not null);
                var panel = named.Single(e => e.Transform.Find(role + " Title") is not null);
                if (Overlap(Box(plate), Box(panel))) problems.Add($"{size.X}x{size.Y}: the tutorial's {role} plate {Box(plate)} overlaps the panel {Box(panel)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Reasons of different shapes: two long sentences, one short word, and a path without a space,
    /// 10 + 120 + 5 = 135 characters, which offers no natural place to break.
    /// </summary>
    public static readonly TheoryData<string> Refusals = new()
    {
        "LevelData/0-2.json: not a level file: The JSON property 'wavez' could not be mapped to any .NET member contained in type 'Tidelight.Game.Level.LevelFile'.",
        "LevelData/0-3.json: not a level file: Expected depth to be zero at the end of the JSON payload. LineNumber: 57 | BytePositionInLine: 3.",
        "short",
        "LevelData/" + new string('x', 120) + ".json",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_level_that_cannot_start_says_why_in_lines_that_can_be_read(string reason)
    {
        var host = Level("play", false);
        var hud = Find.First<LevelHud>()!;
        hud.Refuse([reason]);
        var size = new Vector2(800f, 600f);
        host.Input.ScreenSize = size;
        host.Step();
        UiSystem.Of(host.World).Collect([], size);
        var text = hud.text!;
        string[] lines = text.Text.Split('\n');
        // The limit is counted in characters per line, after splitting at the breaks that Refuse
        // put in.
        Assert.All(lines, line => Assert.True(line.Length <= LevelHud.RefusedLine, $"a line of {line.Length} characters: {line}"));
        // Nothing of the reason is lost in the breaking.
        Assert.EndsWith(reason.Replace(" ", ""), string.Concat(lines).Replace(" ", ""), StringComparison.Ordinal);
        var box = text.GetComponent<UiElement>()!;
        // The box must give each line at least the font's own height, or the lines would run into
        // one another.
        Assert.True(box.RectSize.Y >= lines.Length * text.FontSize, $"{lines.Length} lines in {box.RectSize.Y} px");
        var (barMin, barMax) = Box(hud.GetComponent<UiElement>()!);
        var (min, max) = Box(box);
        // Only top and bottom are compared, since more lines make the text grow downwards, not
        // sideways.
        Assert.True(min.Y >= barMin.Y && max.Y <= barMax.Y, "the reason runs out of its bar");
    }

    /// <summary>
    /// An element's rectangle in window pixels. Two opposite corners are enough while the transform
    /// only moves, scales, flips or half-turns. Layout y runs up and screen y down, so the corners
    /// can change places: y from 10 to 30 in a 720 px window at scale 1 becomes 710 and 690, and
    /// Min and Max put them back in order.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(UiElement e)
    {
        var a = Vector2.Transform(e.RectMin, e.LocalToScreen);
        var b = Vector2.Transform(e.RectMin + e.RectSize, e.LocalToScreen);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes to count, which forgives rounding.
    /// If a ends at x = 100, a b starting at 99.6 is clear of it (99.6 is not below 99.5), while
    /// one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_players_panel_and_subtitles_stand_upright_by_their_buttons(bool swapped)
    {
        var host = Level("play", swapped);
        var size = new Vector2(1280f, 720f);
        host.Input.ScreenSize = size;
        host.Step();
        UiSystem.Of(host.World).Collect([], size);
        foreach (var (panel, buttons, dialogue) in new[] { ("Boat Panel", "BoatLeft", "Boat Dialogue"), ("Lighthouse Panel", "LighthouseLeft", "Lighthouse Dialogue") })
        {
            var p = Find.ByName(panel)!.GetComponent<UiElement>()!;
            var b = Find.ByName(buttons)!.GetComponent<UiElement>()!;
            var d = Find.ByName(dialogue)!.GetComponent<UiElement>()!;
            // The buttons decide which half of the screen is right, so the same checks serve both
            // role layouts.
            bool left = b.ScreenCenter.X < size.X / 2f;
            Assert.Equal(left, p.ScreenCenter.X < size.X / 2f);
            Assert.Equal(left, d.ScreenCenter.X < size.X / 2f);
            // Near the buttons' edge of the screen, and the right way up (x runs right, y down on screen).
            Assert.True(MathF.Abs(p.ScreenCenter.Y - b.ScreenCenter.Y) < 120f, $"{panel} at {p.ScreenCenter}, its buttons at {b.ScreenCenter}");
            // M11 is the x scale and M22 the y scale, negative because y is flipped on screen. An
            // element turned by half a circle would have both signs reversed.
            Assert.True(p.LocalToScreen.M11 > 0f && p.LocalToScreen.M22 < 0f, $"{panel} is not upright");
            Assert.True(d.LocalToScreen.M11 > 0f && d.LocalToScreen.M22 < 0f, $"{dialogue} is not upright");
        }
        // Ties the layout to the roles: the boat's buttons are on the left only after the swap, so
        // a swap that did nothing would fail here.
        Assert.Equal(swapped, Find.ByName("BoatLeft")!.GetComponent<UiElement>()!.ScreenCenter.X < size.X / 2f);
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Every_text_keeps_its_contrast_over_the_brightest_and_darkest_picture(string state, bool swapped)
    {
        var host = Level(state, swapped);
        var ui = UiSystem.Of(host.World);
        var problems = new List<string>();
        foreach (var size in new Vector2[] { new(640, 360), new(1920, 1080) })
        {
            host.Input.ScreenSize = size;
            host.Step();
            var commands = new List<UiDrawCommand>();
            ui.Collect(commands, size);
            // A panel may let the picture through, so each text is tried over four backdrops: the
            // two extremes, the heart colour and a warm light one.
            foreach (var backdrop in new[] { Rgba.White, Rgba.Black, HudStyle.Heart, new Rgba(1f, 0.8f, 0.45f) })
                for (int i = 0; i < commands.Count; i++)
                {
                    var c = commands[i];
                    if (c.Kind != UiDrawKind.Text || string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f) continue;
                    // The players' own big arrows on their buttons are symbols, not text to read.
                    if (c.Text is "<" or ">") continue;
                    var behind = Behind(commands, i, backdrop);
                    // The text colour may itself be translucent, so it is blended over its
                    // background first and the ratio is taken from the colour actually seen.
                    float ratio = HudStyle.Contrast(HudStyle.Over(c.Color, behind), behind);
                    if (ratio < 4.5f) problems.Add($"{size.X}x{size.Y} over {backdrop}: \"{c.Text}\" at {ratio:0.0}:1");
                }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>The colour under command <paramref name="index"/>'s centre: every shape painted before it there, over <paramref name="backdrop"/>.</summary>
    private static Rgba Behind(List<UiDrawCommand> commands, int index, Rgba backdrop)
    {
        // Only the point under the middle of the text is sampled, so a shape that covers just one
        // end of it does not count.
        var centre = commands[index].Position + commands[index].Size / 2f;
        var colour = backdrop;
        // Commands are in paint order, so only those before the index can lie behind the text, and
        // blending them in that order gives the final colour.
        for (int i = 0; i < index; i++)
        {
            var c = commands[i];
            if (c.Kind is UiDrawKind.Text or UiDrawKind.Line or UiDrawKind.Image) continue;
            var half = c.Size / 2f;
            var offset = centre - (c.Position + half);
            // A circle's radius is half its shorter side: in a 40 by 20 box it is 10, so a point
            // 12 to the side is outside. Other kinds count as their full box.
            bool inside = c.Kind == UiDrawKind.Circle
                ? offset.LengthSquared() <= MathF.Pow(MathF.Min(half.X, half.Y), 2f)
                : MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y;
            if (inside) colour = HudStyle.Over(c.Color, colour);
        }
        return colour;
    }
}
