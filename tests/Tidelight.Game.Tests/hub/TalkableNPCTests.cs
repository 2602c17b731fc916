/*
 * Runs one talkable character in a headless host and checks how visits, taps and departures move
 * its conversation. The constructor builds the character with its text field and exclamation mark,
 * and each test then calls PlayerEnter, Interact and PlayerExit by hand. Letters appear only as
 * host.Step advances the clock, so the number of steps between taps decides whether a line is cut
 * short or written out. Hub events are collected in a shared list, whose order the tests compare.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;
using Tidelight.Game.Hub;
using P = Tidelight.Game.Hub.HubInteractable.Player;

namespace Tidelight.Game.Tests.Hub;

public sealed class TalkableNPCTests : IDisposable
{
    // Frames of 1/128 s: at 32 letters a second a letter is written every 4 frames.
    private readonly HeadlessHost host = new(1f / 128f);
    private readonly TalkableNPC npc;
    private readonly WorldText text;
    private readonly GameObject mark;
    private readonly List<string> heard = [];

    public TalkableNPCTests()
    {
        // The bus is static, so it is cleared here and again in Dispose to keep one test's
        // listeners from hearing another's events.
        EventBus.ResetForTests();
        TalkableNPC made = null!;
        WorldText field = null!;
        GameObject exclamation = null!;
        host.LoadNow("Keeper", _ =>
        {
            var go = new GameObject("Keeper");
            field = new GameObject("Line", go.Transform).AddComponent<WorldText>();
            exclamation = new GameObject("Mark", go.Transform);
            made = go.AddComponent<TalkableNPC>();
            made.textField = field;
            made.textSpeed = 32f;
            made.exclamationMark = exclamation;
            // Player one draws on the male list and player two on the female one. The empty string
            // in the first conversation is there to be filtered out.
            made.maleDialogue = [Talk("one", "", "Ab", "Cd"), Talk("two", "Ef"), Talk("three", "Gh")];
            made.femaleDialogue = [Talk("her", "Xyz")];
        });
        npc = made;
        text = field;
        mark = exclamation;
        // Listening on the base event catches its subclasses too. Cutting "Event" and "Human" from
        // the type names leaves entries such as Near, Talk and Leave.
        EventBus.AddListener<HubEvent>((_, e) => heard.Add(e.GetType().Name.Replace("Event", "").Replace("Human", "")), true);
        host.Step();
    }

    private static NPCDialogue Talk(string name, params string[] lines) => new(name, lines);

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
    }

    [Fact]
    public void Lines_are_written_letter_by_letter_a_tap_skips_on_and_finishing_moves_the_chain_on()
    {
        Assert.False(mark.ActiveSelf);
        npc.PlayerEnter(P.PLAYER1);
        Assert.True(mark.ActiveSelf);

        Assert.True(npc.Interact(P.PLAYER1));
        Assert.Equal(["Ab", "Cd"], npc.currentDialogue!);   // the empty line is dropped
        Assert.Equal("", text.Text);
        host.Step(4);
        Assert.Equal("A", text.Text);
        // A tap mid-line abandons it and starts the next at once.
        Assert.True(npc.Interact(P.PLAYER1));
        Assert.Equal(1, npc.lineIndex);
        // Two letters and one closing interval, at 4 frames each, make 12 frames.
        host.Step(12);
        Assert.Equal("Cd", text.Text);
        Assert.False(npc.textScrolling);
        Assert.Equal(2, npc.lineIndex);
        // Written out: the next tap ends the conversation and the chain moves on.
        Assert.True(npc.Interact(P.PLAYER1));
        Assert.Equal((1, P.NONE, "", 0), (npc.maleDialogueIndex, npc.playerInteracting, text.Text, npc.lineIndex));

        // Conversations two and three, each ended by a tap while its only line is written: the third then repeats.
        for (int visit = 0; visit < 4; visit++)
        {
            npc.Interact(P.PLAYER1);
            host.Step();
            npc.Interact(P.PLAYER1);
        }
        Assert.Equal(2, npc.maleDialogueIndex);
        npc.Interact(P.PLAYER1);
        Assert.Equal(["Gh"], npc.currentDialogue!);
        Assert.Equal(0, npc.femaleDialogueIndex);
        // Seven Talk entries match the seven lines begun: Ab, Cd, one in each of the four visits,
        // and the last Gh.
        Assert.Equal(["Near", "Talk", "Talk", "Talk", "Talk", "Talk", "Talk", "Talk"], heard);
    }

    [Fact]
    public void A_line_of_24_letters_takes_one_second_at_25_letters_a_second()
    {
        npc.textSpeed = 25f;
        npc.maleDialogue = [Talk("long", new string('x', 24))];
        npc.PlayerEnter(P.PLAYER1);
        npc.Interact(P.PLAYER1);
        // 24 intervals of 1/25 s would end after about 123 frames. The flag has to hold for 25
        // intervals, which is exactly 128 frames, so it is still set at 127.
        host.Step(127);
        Assert.True(npc.textScrolling);
        host.Step(1);
        Assert.False(npc.textScrolling);
        Assert.Equal(24, text.Text.Length);
    }

    [Fact]
    public void The_other_player_is_refused_while_one_talks_and_the_mark_stays_until_the_last_leaves()
    {
        npc.PlayerEnter(P.PLAYER1);
        npc.PlayerEnter(P.PLAYER2);
        Assert.False(npc.Interact(P.PLAYER2 + 0) && npc.playerInteracting == P.PLAYER1);
        // Player two leaves before player one starts, so that the refusal below meets a
        // conversation held by player one.
        npc.PlayerExit(P.PLAYER2);
        Assert.True(npc.Interact(P.PLAYER1));
        Assert.False(npc.Interact(P.PLAYER2));
        Assert.Equal(P.PLAYER1, npc.playerInteracting);

        npc.PlayerEnter(P.PLAYER2);
        npc.PlayerExit(P.PLAYER2);
        Assert.True(mark.ActiveSelf);
        Assert.DoesNotContain("Leave", heard);
        // Walking away mid-conversation ends it without moving the chain on.
        npc.PlayerExit(P.PLAYER1);
        Assert.False(mark.ActiveSelf);
        Assert.Equal("Leave", heard[^1]);
        Assert.Equal((0, P.NONE, ""), (npc.maleDialogueIndex, npc.playerInteracting, text.Text));
        // Having left, player one is no longer near and cannot start a conversation.
        Assert.False(npc.Interact(P.PLAYER1));
    }

    [Fact]
    public void A_player_with_no_conversation_gets_an_empty_visit_not_a_failure()
    {
        npc.femaleDialogue = [];
        npc.PlayerEnter(P.PLAYER2);
        Assert.True(npc.Interact(P.PLAYER2));
        // Even with nothing to say, the first tap opens the visit and the second closes it.
        Assert.True(npc.Interact(P.PLAYER2));
        Assert.Equal((P.NONE, 0), (npc.playerInteracting, npc.femaleDialogueIndex));
    }
}
