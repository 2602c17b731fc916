namespace Tidelight.Game.Hub;

/// <summary>One conversation of a talking character: its lines, in order.</summary>
public sealed class NPCDialogue
{
    public string name = "";
    public List<string> dialogue = [];

    public NPCDialogue() { }

    public NPCDialogue(string name, IEnumerable<string> lines)
    {
        this.name = name;
        dialogue = [.. lines];
    }
}
