using System.Collections;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;

namespace Tidelight.Game.Hub;

/// <summary>
/// A character of the hub who talks to whoever walks up and taps: each player has a chain of conversations of their own
/// and moves on to the next every time they finish one, the last repeating once reached. A line is written out letter by
/// letter over the character's head; a tap writes the next one. An exclamation mark shows while anyone is near.
/// </summary>
public sealed class TalkableNPC : PlayerSensitiveHubInteractable
{
    /// <summary>Player one's conversations, in order.</summary>
    public List<NPCDialogue> maleDialogue = [];

    /// <summary>Player two's conversations, in order.</summary>
    public List<NPCDialogue> femaleDialogue = [];

    /// <summary>Letters written per second.</summary>
    public float textSpeed = 25f;

    public WorldText? textField;
    public GameObject? exclamationMark;
    public int maleDialogueIndex;
    public int femaleDialogueIndex;
    public int lineIndex;
    public bool textScrolling;
    public List<string>? currentDialogue;

    private Sequence? writing;

    // The events carry nothing, so each is made once and sent again.
    private readonly HubEvent.HumanNearEvent nearEvent = new();
    private readonly HubEvent.HumanTalkEvent talkEvent = new();
    private readonly HubEvent.HumanLeaveEvent leaveEvent = new();

    protected override void OnCreate()
    {
        if (exclamationMark is not null && exclamationMark) exclamationMark.SetActive(false);
    }

    public override void PlayerEnter(Player player)
    {
        base.PlayerEnter(player);
        if (playersClose.Count != 1) return;
        if (exclamationMark is not null && exclamationMark) exclamationMark.SetActive(true);
        EventBus.TriggerEvent(this, nearEvent);
    }

    public override bool Interact(Player player)
    {
        if (!playersClose.Contains(player)) return false;
        if (playerInteracting == Player.NONE)
        {
            playerInteracting = player;
            StartTalking();
        }
        else if (player != playerInteracting)
        {
            return false;
        }
        if (textScrolling)
        {
            StopWriting();
            lineIndex++;
            textScrolling = false;
        }
        if (currentDialogue is not null && lineIndex < currentDialogue.Count)
        {
            writing = StartSequence(WriteLine(currentDialogue[lineIndex]));
            return true;
        }
        if (player == Player.PLAYER1) maleDialogueIndex = Next(maleDialogueIndex, maleDialogue.Count);
        else femaleDialogueIndex = Next(femaleDialogueIndex, femaleDialogue.Count);
        EndTalking();
        return true;
    }

    public override void PlayerExit(Player player)
    {
        if (player == playerInteracting)
        {
            StopWriting();
            EndTalking();
        }
        base.PlayerExit(player);
        if (playersClose.Count != 0) return;
        EventBus.TriggerEvent(this, leaveEvent);
        if (exclamationMark is not null && exclamationMark) exclamationMark.SetActive(false);
    }

    private static int Next(int index, int count) => Math.Min(index + 1, Math.Max(count - 1, 0));

    private void StartTalking()
    {
        var chain = playerInteracting == Player.PLAYER1 ? maleDialogue : femaleDialogue;
        int index = playerInteracting == Player.PLAYER1 ? maleDialogueIndex : femaleDialogueIndex;
        if (index < 0 || index >= chain.Count || chain[index] is null)
        {
            // Nothing to say to this player: the tap ends the visit at once instead of failing on an empty chain.
            Log.Warning($"{GameObject.Name} has no conversation {index} for {playerInteracting}", this);
            currentDialogue = [];
            return;
        }
        var lines = chain[index].dialogue;
        lines.RemoveAll(string.IsNullOrEmpty);
        currentDialogue = lines;
    }

    private void EndTalking()
    {
        lineIndex = 0;
        playerInteracting = Player.NONE;
        if (textField is not null && textField) textField.Text = "";
        textScrolling = false;
        currentDialogue = null;
    }

    private void StopWriting()
    {
        if (writing is not null) StopSequence(writing);
        writing = null;
    }

    private IEnumerator WriteLine(string line)
    {
        EventBus.TriggerEvent(this, talkEvent);
        textScrolling = true;
        // Letters follow the clock rather than one wait each, so the line takes (letters + 1) / textSpeed seconds at any
        // frame rate.
        float speed = MathF.Max(textSpeed, 1e-3f), start = Time.Now, total = (line.Length + 1) / speed;
        int shown = -1;
        while (true)
        {
            float elapsed = Time.Now - start;
            int letters = Math.Min(line.Length, (int)(elapsed * speed + 1e-4f));
            if (letters != shown && textField is not null && textField) textField.Text = line[..letters];
            shown = letters;
            if (elapsed + 1e-4f >= total) break;
            yield return null;
        }
        textScrolling = false;
        lineIndex++;
        writing = null;
    }
}
