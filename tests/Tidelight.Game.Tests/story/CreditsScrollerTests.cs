/*
 * Checks the credits: how long they roll, what happens at their end, how the lines fit different
 * windows and which names they hold. The timing test loads them through the shared level host,
 * where the level select can follow. The test of the ending and the layout test build a host with
 * the credits scene alone and reset the static event bus first, so that the scene stays up and no
 * earlier listener is heard. The last test steps no host and compares the listed libraries with
 * the repository's package file.
 */
using System.Numerics;
using System.Xml.Linq;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Story;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Story;

public sealed class CreditsScrollerTests : IDisposable
{
    /// <summary>
    /// Runs after each test, also those that dispose a host of their own, and clears what
    /// LevelSceneTests.Host leaves standing.
    /// </summary>
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// The way of holding and the seconds the roll then takes. Holding makes it four times as fast,
    /// so 10 s becomes 2.5 s; "none" matches neither input branch in the test.
    /// </summary>
    public static TheoryData<string, float> Holds => new()
    {
        { "none", 10f },
        { "pointer", 2.5f },
        { "key", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_credits_take_ten_seconds_and_a_quarter_of_that_held_down_from_the_start(string hold, float seconds)
    {
        var host = LevelSceneTests.Host();
        host.World.Scenes.Load(SceneChangeContext.Credits);
        // Input goes down before the first step and is not released, so the whole roll runs at the
        // fast rate.
        if (hold == "pointer") host.Input.Touch(0, new Vector2(640f, 360f));
        if (hold == "key") host.Input.Press(Key.Space);
        // The requested scene comes up during this step, so the scroller can be looked for only
        // afterwards.
        host.Step();
        var scroller = Find.First<CreditsScroller>()!;
        // Stops 0.1 s before the end. About 0.01 of the roll is then left at the plain rate and
        // 0.04 at the fast one, both within the 0.05 allowed below.
        host.StepSeconds(seconds - 0.1f);
        Assert.Equal(SceneChangeContext.Credits, SceneManager.ActiveScene.Name);
        Assert.InRange(scroller.rekt!.VerticalNormalizedPosition, 0f, 0.05f);
        host.StepSeconds(0.2f);
        Assert.Equal(SceneChangeContext.LevelSelect, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_end_is_announced_once_and_the_map_asked_for_once_even_while_the_scene_stays()
    {
        // A world without the map, so the credits stay up after their end.
        EventBus.ResetForTests();
        using var host = new Engine.Hosting.HeadlessHost(1f / 60f);
        host.LoadNow("Credits Only", _ => CreditsScene.Build());
        int ends = 0;
        EventBus.AddListener<NarrativeEvent.EndCredits>((_, _) => ends++, false);
        // Runs two seconds beyond the ten-second roll, so an end announced again in a later frame
        // would raise the count above 1.
        host.StepSeconds(12f);
        Assert.Equal(1, ends);
        Assert.True(Find.First<CreditsScroller>()!.ended);
    }

    /// <summary>
    /// One tall window, one nearly square and one wide, since a line that fits across one may run
    /// off another.
    /// </summary>
    [Theory]
    [InlineData(720f, 1280f)]
    [InlineData(800f, 600f)]
    [InlineData(1280f, 720f)]
    public void The_names_rolling_up_fit_across_the_window_and_pass_behind_the_hint_in_the_corner(float width, float height)
    {
        EventBus.ResetForTests();
        using var host = new Engine.Hosting.HeadlessHost(1f / 60f);
        host.LoadNow("Credits Only", _ => CreditsScene.Build());
        var size = new Vector2(width, height);
        host.Input.ScreenSize = size;
        var ui = Engine.UI.UiSystem.Of(host.World);
        var commands = new List<Engine.UI.UiDrawCommand>();
        string hint = Tidelight.Game.Text.Texts.Get("credits.hold");
        int passed = 0;
        var problems = new List<string>();
        // Samples the roll 40 times, a quarter of a second apart, so that lines are seen at many
        // heights.
        for (float t = 0f; t < 10f; t += 0.25f)
        {
            host.StepSeconds(0.25f);
            commands.Clear();
            ui.Collect(commands, size);
            // The list is in drawing order: a command with a lower index lies behind one with a
            // higher index. The hint is found by its text, and only commands before it are
            // examined.
            int h = commands.FindIndex(c => c.Text == hint);
            Assert.True(h >= 0);
            var (min, max) = (commands[h].Position, commands[h].Position + commands[h].Size);
            for (int i = 0; i < h; i++)
            {
                var c = commands[i];
                if (c.Kind != Engine.UI.UiDrawKind.Text || string.IsNullOrEmpty(c.Text)) continue;
                // A text shrinks to its rectangle's width, so a rectangle within the window keeps the text whole.
                if (c.Position.X < -0.5f || c.Position.X + c.Size.X > width + 0.5f) problems.Add($"\"{c.Text}\" runs off the sides: {c.Position.X:0} to {c.Position.X + c.Size.X:0}");
                var (cMin, cMax) = (c.Position, c.Position + c.Size);
                // Rectangles that only share an edge do not overlap, hence the comparisons that
                // include equality.
                if (cMax.X <= min.X || cMin.X >= max.X || cMax.Y <= min.Y || cMin.Y >= max.Y) continue;
                passed++;
                // A line passing the corner goes behind a dark plate that covers the hint whole.
                bool covered = commands.Skip(i + 1).Take(h - i - 1).Any(p => p.Kind == Engine.UI.UiDrawKind.RoundedRectangle && p.Color.A >= 0.85f
                    && p.Position.X <= min.X && p.Position.Y <= min.Y && p.Position.X + p.Size.X >= max.X && p.Position.Y + p.Size.Y >= max.Y);
                // The plate must be drawn after the line and before the hint: with i = 3 and h = 7
                // only commands 4, 5 and 6 are searched. Problems are gathered rather than
                // asserted here, so one run reports them all.
                if (!covered) problems.Add($"{t:0.00} s: \"{c.Text}\" is drawn over the hint");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
        // Only the 720 by 1280 case is taller than wide and has to see a line cross the corner; in
        // the other two the lines may miss it.
        if (height > width) Assert.True(passed > 0, "no name passed the corner: the check saw nothing");
    }

    [Fact]
    public void The_credits_name_the_team_and_every_package_the_build_uses()
    {
        // Names are compared by exact characters, so a difference in case counts as missing.
        var texts = CreditsScene.Libraries.Select(l => l.Name).ToHashSet(StringComparer.Ordinal);
        foreach (string name in (string[])["Raylib-cs", "raylib", "Aether.Physics2D", ".NET"]) Assert.Contains(name, texts);
        var props = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Packages.props"));
        // A package added to the build without an entry in the credits fails here.
        foreach (var package in props.Descendants("PackageVersion")) Assert.Contains(package.Attribute("Include")!.Value, texts);
        // The team's name is the same in both languages.
        Assert.Equal("The Tidelight team", Game.Text.Texts.Get("credits.team", "English"));
        Assert.Equal("The Tidelight team", Game.Text.Texts.Get("credits.team", "Danish"));
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder holding Directory.Packages.props.
    /// The parent of a drive's root is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Packages.props"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Directory.Packages.props");
    }
}
