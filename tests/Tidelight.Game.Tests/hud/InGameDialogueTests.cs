/*
 * Checks the two subtitle boxes, one for the boat and one for the lighthouse, in a scene that
 * holds only a canvas. Each test gets a fresh host and dialogue from Scene and moves time on in
 * 0.05 s frames, so the open and closed states depend on the seconds stepped. The shared instance
 * belongs to the first pair built, and the static calls reach the boxes through it.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Hud;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Hud;

public class InGameDialogueTests
{
    private static (HeadlessHost Host, InGameDialogue Dialogue) Scene()
    {
        EventBus.ResetForTests();
        var host = new HeadlessHost(0.05f);
        InGameDialogue dialogue = null!;
        host.LoadNow("Dialogue", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            dialogue = InGameDialogue.Build(canvas);
        });
        host.Step();
        return (host, dialogue);
    }

    [Fact]
    public void A_new_line_replaces_the_shown_one_and_the_box_closes_its_time_after_the_latest_line()
    {
        var (host, dialogue) = Scene();
        // Scene hands the host over to its caller, which must dispose it.
        using var _ = host;
        Assert.Same(dialogue, InGameDialogue.instance);
        Assert.False(dialogue.boatTextAnim!.GameObject.ActiveSelf);

        dialogue.BoatText("Row to the light", 3f);
        host.StepSeconds(0.5f);
        Assert.True(dialogue.boatTextAnim.GameObject.ActiveSelf);
        Assert.Equal("Open", dialogue.boatTextAnim.CurrentStateName);
        host.StepSeconds(1.5f);
        dialogue.BoatText("Mind the rocks", 3f);
        Assert.Equal("Mind the rocks", dialogue.boatText!.Text);
        // 3 s after the first line it is still open; it closes 3 s after the second, at 5 s.
        host.StepSeconds(2.9f);
        // The second line came at 2 s, so this is 4.9 s, and the next check, at 5.2 s, is past the
        // close.
        Assert.Equal("Open", dialogue.boatTextAnim.CurrentStateName);
        host.StepSeconds(0.3f);
        Assert.Equal("Closed", dialogue.boatTextAnim.CurrentStateName);
        // The animator reaches Closed first; the object is switched off a little later.
        host.StepSeconds(0.5f);
        Assert.False(dialogue.boatTextAnim.GameObject.ActiveSelf);
        // The other box was never touched.
        Assert.False(dialogue.lighthouseTextAnim!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_pair_of_boxes_warns_and_lines_go_to_the_first_and_a_destroyed_pair_reads_as_none()
    {
        var (host, dialogue) = Scene();
        using var _ = host;
        using var log = new LogCapture();
        var canvas = Find.First<Canvas>()!.GameObject;
        var second = InGameDialogue.Build(canvas);
        host.Step(2);
        Assert.Contains(log.Lines, l => l.Contains(InGameDialogue.MultipleWarning));
        Assert.Same(dialogue, InGameDialogue.instance);
        // The static call takes a text key, looks it up and wraps it before showing it.
        InGameDialogue.SayLighthouse("dialogue.example.lighthouse", 2f);
        Assert.Equal(InGameDialogue.Wrap(Tidelight.Game.Text.Texts.Get("dialogue.example.lighthouse"), InGameDialogue.LineLetters), dialogue.lighthouseText!.Text);
        Assert.Equal("", second.lighthouseText!.Text);

        EngineObject.Destroy(dialogue.GameObject);
        host.Step();
        Assert.Null(InGameDialogue.instance);
    }

    /// <summary>
    /// The second case has 47 letters, so its middle is 23.5. The space at 21 is nearer than the
    /// one at 27 and becomes the break. A line without spaces stays whole.
    /// </summary>
    [Theory]
    [InlineData("Short line", "Short line")]
    [InlineData("The spirits drift out there and I row them home", "The spirits drift out\nthere and I row them home")]
    [InlineData("Averyveryverylonglinewithoutanyspaceatallinit", "Averyveryverylonglinewithoutanyspaceatallinit")]
    public void Long_lines_break_in_two_at_the_space_nearest_the_middle(string line, string shown) =>
        Assert.Equal(shown, InGameDialogue.Wrap(line, InGameDialogue.LineLetters));
}
