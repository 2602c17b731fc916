using System.Globalization;

namespace Tidelight.Game.Tests;

/// <summary>
/// A scene test's timed inputs written as text: "frame action action...; frame action..." runs each group's actions
/// just before that frame. The expected side is written the same way with frame ranges, "first[-last] name...",
/// and reads as one "frame:name" entry per frame and name.
/// </summary>
internal sealed class StepScript
{
    private readonly Dictionary<int, string[]> actions;

    private StepScript(Dictionary<int, string[]> actions) => this.actions = actions;

    public static StepScript Parse(string script) => new(Groups(script).ToDictionary(g => Frame(g.Head), g => g.Words));

    /// <summary>The actions due before <paramref name="frame"/>, none when the script says nothing of it.</summary>
    public IReadOnlyList<string> At(int frame) => actions.TryGetValue(frame, out var due) ? due : [];

    /// <summary>
    /// Runs frames 0 to <paramref name="lastFrame"/> through <paramref name="runFrame"/> (given the frame and what to do
    /// before it), applying each due action with <paramref name="apply"/>.
    /// </summary>
    public void Run(int lastFrame, Action<int, Action> runFrame, Action<string> apply)
    {
        for (int frame = 0; frame <= lastFrame; frame++)
        {
            var due = At(frame);
            runFrame(frame, () =>
            {
                foreach (var action in due) apply(action);
            });
        }
    }

    /// <summary>"0 A B; 2-4 C" reads as 0:A 0:B 2:C 3:C 4:C.</summary>
    public static List<string> Expand(string expected)
    {
        var entries = new List<string>();
        foreach (var (head, names) in Groups(expected))
        {
            var range = head.Split('-');
            int first = Frame(range[0]), last = Frame(range[^1]);
            for (int frame = first; frame <= last; frame++)
                entries.AddRange(names.Select(name => $"{frame}:{name}"));
        }
        return entries;
    }

    /// <summary>The frame of an expanded "frame:name" entry.</summary>
    public static int FrameOf(string entry) => Frame(entry.Split(':')[0]);

    private static IEnumerable<(string Head, string[] Words)> Groups(string text) =>
        text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(group => group.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(parts => (parts[0], parts[1..]));

    private static int Frame(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
}
