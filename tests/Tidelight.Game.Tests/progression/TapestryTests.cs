/*
 * Tests the tapestry scene: which pieces are revealed on a visit, when each takes its turn, how
 * the view follows, and when the way out and the scrolling are unlocked. A visit reveals the
 * pieces of won levels whose reveal flag is not stored yet, one every five seconds, and ends with
 * a TapestryRevealFinishedEvent. Tests therefore store wins and flags first, open the scene, then
 * step the clock and read the recorded events, the stored flags and the scroll position. Times
 * such as 5.05 seconds land just after a change of turn.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Tests.Progression;

public sealed class TapestryTests : IDisposable
{
    private readonly ProgressionFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Clears the recorded events first, so Revealed speaks of this visit alone. Pieces from an
    /// earlier visit belong to the scene that was left, so take them from the entry returned here.
    /// </summary>
    private TapestryEntryContext Open()
    {
        fixture.Events.Clear();
        fixture.Open(SceneChangeContext.Tapestry);
        return Find.First<TapestryEntryContext>()!;
    }

    /// <summary>
    /// A level may have more than one piece, as 4-3 does; nth picks among them in list order and
    /// throws when there is none.
    /// </summary>
    private static TapestryPiece PieceOf(TapestryEntryContext entry, int area, int level, int nth = 0) =>
        entry.tapestryPieces.Where(p => p.area == area && p.level == level).ElementAt(nth);

    private List<TapestryPiece> Revealed() =>
        [.. fixture.Events.OfType<UIEvent.NewTapestryAcquiredEvent>().SelectMany(e => e.tapestry)];

    private static float Scroll => Find.First<TapestryScrollView>()!.horizontalNormalizedPosition;

    /// <summary>
    /// The piece's index over the last index: with 21 pieces the second one sits at 1 / 20 = 0.05.
    /// It needs a list of at least two.
    /// </summary>
    private static float At(TapestryEntryContext entry, TapestryPiece piece) => (float)entry.tapestryPieces.IndexOf(piece) / (entry.tapestryPieces.Count - 1);

    [Fact]
    public void The_first_visit_after_0_0_and_0_1_sews_both_levels_pieces_in_turn_with_the_way_out_locked()
    {
        ProgressionFixture.Win(0, 0);
        ProgressionFixture.Win(0, 1);
        var entry = Open();
        var first = PieceOf(entry, 0, 0);
        var second = PieceOf(entry, 0, 1);
        Assert.Equal([first, second], Revealed());
        Assert.Equal("0_1", Prefs.GetString(SaveLoadContext.PreviousProgressionKey, ""));
        Assert.False(entry.exitButtons[0].interactable);
        Assert.False(entry.scrollRect!.on);
        Assert.Equal(At(entry, first), Scroll);

        // Just past the first piece's five seconds: the view has moved on to the second, and the
        // reveal is not over. Five more seconds bring it to 10.05 and the end.
        fixture.Host.StepSeconds(5.05f);
        Assert.Equal(At(entry, second), Scroll);
        Assert.DoesNotContain(fixture.Events, e => e is UIEvent.TapestryRevealFinishedEvent);
        fixture.Host.StepSeconds(5f);
        Assert.Single(fixture.Events, e => e is UIEvent.TapestryRevealFinishedEvent);
        Assert.True(entry.exitButtons[0].interactable);
        Assert.True(entry.scrollRect.on);
        Assert.True(SaveLoadContext.LoadTapestryReveal(0, 0) && SaveLoadContext.LoadTapestryReveal(0, 1));
        Assert.Equal(1f, second.stitched);
        // 0-2 is not won, so it must stay unsewn while its neighbours are finished.
        Assert.Equal(0f, PieceOf(entry, 0, 2).stitched);

        // Nothing new on the second visit: no reveal, the view on the newest level's first piece, both shown at once.
        entry = Open();
        Assert.Empty(Revealed());
        Assert.Equal(At(entry, PieceOf(entry, 0, 1)), Scroll);
        fixture.Host.Step();
        Assert.Equal(1f, PieceOf(entry, 0, 0).stitched);
        Assert.True(entry.exitButtons[0].interactable);
    }

    [Fact]
    public void A_piece_whose_reveal_was_cut_short_by_leaving_comes_back_at_the_next_visit()
    {
        ProgressionFixture.Win(0, 0);
        ProgressionFixture.Win(0, 1);
        var entry = Open();
        // Two seconds in, the first piece is still being sewn and the second has not had its turn.
        // Only 0-1 comes back, so a piece counts as revealed from the start of its turn, not from
        // its end.
        fixture.Host.StepSeconds(2f);
        fixture.Open(SceneChangeContext.LevelSelect);
        entry = Open();
        Assert.Equal([PieceOf(entry, 0, 1)], Revealed());

        // Levels won between two visits are not skipped either: 0-2 and 0-3 both come up.
        fixture.Host.StepSeconds(6f);
        ProgressionFixture.Win(0, 2);
        ProgressionFixture.Win(0, 3);
        entry = Open();
        Assert.Equal([PieceOf(entry, 0, 2), PieceOf(entry, 0, 3)], Revealed());
    }

    [Fact]
    public void The_last_level_sews_its_two_pieces_five_seconds_apart_and_the_dawn_opens_the_way_to_the_credits_once()
    {
        // A second fixture with all twenty levels, since 4-3 needs a scene. Making it resets the
        // bus that the class's own fixture listens on, so the events are read from this one.
        using var everything = new ProgressionFixture(ProgressionFixture.AllTwenty);
        for (int a = 0; a < 5; a++)
            for (int l = 0; l < 4; l++)
            {
                ProgressionFixture.Win(a, l);
                // True for every level but 4-3, which leaves its two pieces as the only ones to
                // reveal.
                if (a < 4 || l < 3) SaveLoadContext.SaveTapestryReveal(a, l);
            }
        everything.Open(SceneChangeContext.Tapestry);
        var entry = Find.First<TapestryEntryContext>()!;
        var (dark, dawn) = (PieceOf(entry, 4, 3), PieceOf(entry, 4, 3, 1));
        Assert.NotNull(dawn.GetComponent<FinalTapestryPiece>());
        Assert.Equal([dark, dawn], everything.Events.OfType<UIEvent.NewTapestryAcquiredEvent>().Single().tapestry);
        Assert.Single(everything.Events, e => e is NarrativeEvent.FinalTapestryRevealed);
        Assert.Equal(1, Prefs.GetInt(SaveLoadContext.FinalTapestryRevealedKey, 0));
        var button = Find.First<LevelSelectionButton>()!;
        Assert.True(button.goToCredits);
        // The level's flag waits for its last piece, so leaving during the first brings both back.
        Assert.False(SaveLoadContext.LoadTapestryReveal(4, 3));
        // The second piece's turn has begun, and with it the flag is stored. It is the last on the
        // cloth, so the view stands at 1.
        everything.Host.StepSeconds(5.05f);
        Assert.True(SaveLoadContext.LoadTapestryReveal(4, 3));
        Assert.Equal(1f, Scroll);
        Assert.DoesNotContain(everything.Events, e => e is UIEvent.TapestryRevealFinishedEvent);
        everything.Host.StepSeconds(5f);
        Assert.Single(everything.Events, e => e is UIEvent.TapestryRevealFinishedEvent);

        // The first click goes to the credits, a second to the map.
        Assert.True(button.button!.Press());
        everything.Host.Step();
        Assert.Equal(SceneChangeContext.Credits, SceneManager.ActiveScene.Name);
        Assert.False(button.goToCredits);
        // Called directly, since the active scene is now the credits and the button's own scene
        // has been left.
        button.OnClick();
        Assert.Contains(everything.Events, e => e is UIEvent.GoToLevelEvent);

        // A stored reveal keeps the event from coming again, even when the piece is sewn once more.
        Prefs.SetInt("Area4Level3TapestryRevealed", 0);
        // Drops the events of the first visit, which would otherwise break both the single reveal
        // and the missing final event below.
        everything.Events.Clear();
        everything.Open(SceneChangeContext.Tapestry);
        Assert.Single(everything.Events, e => e is UIEvent.NewTapestryAcquiredEvent);
        Assert.DoesNotContain(everything.Events, e => e is NarrativeEvent.FinalTapestryRevealed);
        Assert.False(Find.First<LevelSelectionButton>()!.goToCredits);
    }

    /// <summary>
    /// 5 / 10 gives 0.5 and 10 / 10 gives 1. With one piece there is no last index to divide by,
    /// and the view is expected at 0.
    /// </summary>
    [Theory]
    [InlineData(11, 5, 0.5f)]
    [InlineData(11, 10, 1f)]
    [InlineData(1, 0, 0f)]
    public void A_focused_piece_sets_the_view_to_its_place_over_the_last_place(int count, int focused, float expected)
    {
        var pieces = new List<TapestryPiece>();
        TapestryScrollView view = null!;
        fixture.Host.LoadNow("Fixture", _ =>
        {
            var viewObject = new GameObject("View");
            view = viewObject.AddComponent<TapestryScrollView>();
            // A start that none of the rows expects, so the focus event must really write the
            // value, even the 0.
            view.horizontalNormalizedPosition = 0.3f;
            var root = new GameObject("Root", viewObject.Transform);
            root.AddComponent<TapestryEntryContext>();
            root.AddComponent<TapestryRevealingContext>();
            for (int i = 0; i < count; i++) pieces.Add(new GameObject("p" + i, root.Transform).AddComponent<TapestryPiece>());
        });
        EventBus.TriggerEvent(null, new UIEvent.TapestryFocusEvent(pieces[focused]));
        Assert.Equal(expected, view.horizontalNormalizedPosition);
        Assert.True(float.IsFinite(view.horizontalNormalizedPosition));
        // No piece found: the view stays where it is rather than going off the cloth's end.
        EventBus.TriggerEvent(null, new UIEvent.TapestryFocusEvent(null));
        Assert.Equal(expected, view.horizontalNormalizedPosition);
    }

    [Fact]
    public void The_keys_scroll_the_tapestry_only_once_the_reveal_is_over_and_Enter_goes_to_the_map()
    {
        ProgressionFixture.Win(0, 0);
        Open();
        float during = Scroll;
        // Held through a second of the five-second reveal, when neither scrolling nor leaving may
        // work.
        fixture.Host.Input.Press(Key.D);
        fixture.Host.StepSeconds(1f);
        Assert.Equal(during, Scroll);
        fixture.Host.Input.Release(Key.D);
        fixture.Host.Input.Press(Key.Enter);
        fixture.Host.Step(2);
        fixture.Host.Input.Release(Key.Enter);
        Assert.Equal(SceneChangeContext.Tapestry, SceneManager.ActiveScene.Name);

        // With the second and the two frames above, this passes five seconds, so the one piece is
        // finished and the keys are free.
        fixture.Host.StepSeconds(4.5f);
        fixture.Host.Input.Press(Key.Right);
        fixture.Host.StepSeconds(1f);
        fixture.Host.Input.Release(Key.Right);
        Assert.True(Scroll > during + 0.05f);
        // The pad button is never released, so it scrolls for the whole three seconds, long enough
        // to reach the left end and be held at 0.
        fixture.Host.Input.Enqueue(InputEvent.PadDown(1, GamepadButton.DpadLeft));
        fixture.Host.StepSeconds(3f);
        Assert.Equal(0f, Scroll);
        fixture.Host.Input.Press(Key.Escape);
        fixture.Host.Step(2);
        Assert.Equal(SceneChangeContext.LevelSelect, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void The_reveals_scroll_allocates_nothing_per_frame()
    {
        ProgressionFixture.Win(0, 0);
        ProgressionFixture.Win(0, 1);
        Open();
        var ui = UiSystem.Of(fixture.Host.World);
        var commands = new List<UiDrawCommand>(8192);
        // The second piece's turn has come (its start writes a log line and a wait, once): now the glide to it, the
        // sewing and the drawing, frame after frame.
        fixture.Host.StepSeconds(5.05f);
        var view = Find.First<TapestryScrollView>()!;
        // Three frames warm up the glide and the drawing before the measuring starts.
        for (int i = 0; i < 3; i++)
        {
            fixture.Host.Step();
            commands.Clear();
            ui.Collect(commands);
        }
        // The position drawn now. horizontalNormalizedPosition jumps to the new piece at once,
        // while shownPosition moves there over several frames.
        float gliding = view.shownPosition;
        // The least of three windows: a frame that allocates shows in every one, the runtime's odd once-only work in one at most.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Windows of twelve frames are short so that the glide is still under way while they
            // are measured.
            for (int i = 0; i < 12; i++)
            {
                fixture.Host.Step();
                commands.Clear();
                ui.Collect(commands);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Proves that the view moved during the windows, so the zero was not measured on a still
        // picture.
        Assert.True(view.shownPosition > gliding);
    }

    [Fact]
    public void The_tapestry_has_a_piece_for_every_level_of_the_five_areas_and_every_piece_its_texts()
    {
        var entry = Open();
        // Five areas of four levels make 20, and the second piece of 4-3 makes 21.
        Assert.Equal(21, entry.tapestryPieces.Count);
        for (int a = 0; a < 5; a++)
            for (int l = 0; l < 4; l++) Assert.Contains(entry.tapestryPieces, p => p.area == a && p.level == l);
        // A title that still contains the key's own beginning is taken as a missing text, so each
        // piece is checked in both languages.
        foreach (var (_, _, key) in TapestryArt.Pieces)
            foreach (string language in new[] { "English", "Danish" })
                Assert.DoesNotContain("tapestry.piece", Tidelight.Game.Text.Texts.Get($"tapestry.piece.{key}.title", language));
    }
}
