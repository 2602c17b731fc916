/*
 * Runs LevelFile.Parse over 146 texts, nearly all spoiled copies of the shipped level 0-1, and
 * sorts the outcomes. Cases yields a name, a text and an expectation at a time, and ReplaceFirst
 * and RemoveKey make most of the texts by editing the good one. The test gathers crashes, slow
 * cases and wrongly taken files in lists and asserts on them after the loop, so one bad case does
 * not stop the later ones. The edits search for exact text in the shipped file, so a change to its
 * numbers or names may need a change here too.
 */
using System.Diagnostics;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Level;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Level;

/// <summary>
/// Damaged and absurd versions of a shipped level: every one ends in a level or in messages that name the file, and
/// none crashes, hangs or is taken when it must not be.
/// </summary>
public class LevelFileFuzzTests(ITestOutputHelper output)
{
    private static readonly Dictionary<string, LevelFile.TemplateInfo> Templates = WaveTemplates.ShippedInfos();

    /// <summary>
    /// Refused makes a returned level a failure; Either accepts a level or a message, for changes
    /// that may leave a valid file.
    /// </summary>
    private enum Expect { Refused, Either }

    /// <summary>
    /// The iterator is lazy: a text is built when the loop asks for it, before the clock restarts,
    /// so building a 10 MB text is not timed. An edit that finds nothing to change fails its
    /// assertion in here, outside the test's try, and ends the test at once.
    /// </summary>
    private static IEnumerable<(string Name, string Text, Expect Expect)> Cases(string good)
    {
        for (int i = 1; i <= 19; i++) yield return ($"truncated at {i * 5} %", good[..(good.Length * i * 5 / 100)], Expect.Refused);
        string[] numbers = ["\"x\": 3", "\"z\": 24", "\"radius\": 1.9", "\"afterWavePause\": 5", "\"timer\": 2", "\"boat\": 3", "\"closest\": 22", "\"width\": 90", "\"waveHeight\": 1", "\"minimumSpirits\": 3"];
        string[] wrong = ["\"three\"", "[1]", "{}", "true"];
        foreach (string field in numbers)
        {
            // The key keeps its quotes, so "x": 3 gives "x" and the new value can follow it as raw
            // JSON.
            string key = field[..field.IndexOf(':')];
            foreach (string w in wrong) yield return ($"{key} as {w}", ReplaceFirst(good, field, $"{key}: {w}"), Expect.Refused);
            yield return ($"{key} = 1e30", ReplaceFirst(good, field, $"{key}: 1e30"), Expect.Refused);
            yield return ($"{key} = -1e30", ReplaceFirst(good, field, $"{key}: -1e30"), Expect.Refused);
            // 1e39 is beyond the largest float, about 3.4e38, while 1e30 above still fits one and
            // needs a range check to be refused.
            yield return ($"{key} = 1e39", ReplaceFirst(good, field, $"{key}: 1e39"), Expect.Refused);
            // One more than int.MaxValue, for fields read as whole numbers.
            yield return ($"{key} = 2147483648", ReplaceFirst(good, field, $"{key}: 2147483648"), Expect.Refused);
            yield return ($"{key} = NaN", ReplaceFirst(good, field, $"{key}: NaN"), Expect.Refused);
            yield return ($"{key} = 1e-30", ReplaceFirst(good, field, $"{key}: 1e-30"), Expect.Either);
        }
        // Whether a level may lack these keys is left open here; a refusal must still carry a
        // message.
        foreach (string key in new[] { "health", "camera", "water", "spawnPoints", "obstacles", "paths", "hidingPlaces", "minimumSpirits" })
            yield return ($"without {key}", RemoveKey(good, key), Expect.Either);
        yield return ("without waves", RemoveKey(good, "waves"), Expect.Refused);
        yield return ("negative deathCount", ReplaceFirst(good, "\"deathCount\": 6", "\"deathCount\": -1"), Expect.Refused);
        yield return ("negative health", ReplaceFirst(good, "\"boat\": 3", "\"boat\": -5"), Expect.Refused);
        yield return ("negative minimum", ReplaceFirst(good, "\"minimumSpirits\": 3", "\"minimumSpirits\": -2"), Expect.Refused);
        yield return ("unknown template", ReplaceFirst(good, "\"Walker\"", "\"Ghost\""), Expect.Refused);
        yield return ("unknown spawn point", ReplaceFirst(good, "\"at\": \"north\"", "\"at\": \"nowhere\""), Expect.Refused);
        yield return ("unknown shape", ReplaceFirst(good, "\"boulder\"", "\"cube\""), Expect.Refused);
        yield return ("unknown music", ReplaceFirst(good, "\"ThemeLazy\"", "\"Polka\""), Expect.Refused);
        yield return ("unknown field", ReplaceFirst(good, "\"health\"", "\"healht\""), Expect.Refused);
        yield return ("null wave", ReplaceFirst(good, "\"waves\": [", "\"waves\": [ null,"), Expect.Refused);
        // The empty list comes first, so a reader that lets the last duplicate win would see a
        // good level and take it.
        yield return ("duplicate waves", ReplaceFirst(good, "\"waves\": [", "\"waves\": [], \"waves\": ["), Expect.Refused);
        // Even 20 is past the 16 levels a level file may nest; 10,000 would strain the stack of a
        // reader that recurses without a limit.
        foreach (int depth in new[] { 20, 100, 10_000 })
            yield return ($"nested {depth} deep", ReplaceFirst(good, "\"hidingPlaces\": [", "\"hidingPlaces\": [" + new string('[', depth) + new string(']', depth) + ","), Expect.Refused);
        // 330,000 entries of 32 characters make about 10.5 million; the rocks below come to 1.4
        // million, also far past the size limit.
        yield return ("10 MB", ReplaceFirst(good, "\"obstacles\": [", "\"obstacles\": [" + string.Concat(Enumerable.Repeat("{ \"x\": 5, \"z\": 5, \"radius\": 1 },", 330_000))), Expect.Refused);
        yield return ("100,000 rocks", ReplaceFirst(good, "\"obstacles\": [", "\"obstacles\": [" + string.Concat(Enumerable.Repeat("{\"x\":5,\"z\":5},", 100_000))), Expect.Refused);
        yield return ("empty", "", Expect.Refused);
        yield return ("not an object", "[]", Expect.Refused);
        // Not Refused, since a taken file would then be reported as wrong.
        yield return ("the good file", good, Expect.Either);
    }

    [Fact]
    public void Damaged_and_absurd_level_files_end_in_a_clear_message_never_a_crash_or_a_hang()
    {
        string good = Resources.LoadText(LevelFile.ResourceName("0-1"))!;
        int tried = 0, clear = 0, taken = 0;
        var crashes = new List<string>();
        var slow = new List<string>();
        var silentlyWrong = new List<string>();
        var clock = new Stopwatch();
        foreach (var (name, text, expect) in Cases(good))
        {
            tried++;
            var errors = new List<string>();
            clock.Restart();
            // The assertions sit inside the try as well, so a refusal without a message, or with
            // one that lacks the file name, is listed under crashes with its case name. Each case
            // therefore ends in exactly one of clear, taken or crashes.
            try
            {
                var level = LevelFile.Parse("LevelData/Fuzz.json", text, Templates, errors);
                if (level is null)
                {
                    Assert.NotEmpty(errors);
                    Assert.All(errors, e => Assert.StartsWith("LevelData/Fuzz.json: ", e));
                    clear++;
                }
                else
                {
                    taken++;
                    if (expect == Expect.Refused) silentlyWrong.Add(name);
                }
            }
            catch (Exception e)
            {
                crashes.Add($"{name}: {e.GetType().Name} {e.Message}");
            }
            // Placed after the catch, so a case that threw is timed too.
            if (clock.Elapsed > TimeSpan.FromSeconds(2)) slow.Add($"{name}: {clock.Elapsed.TotalSeconds:0.0} s");
        }
        output.WriteLine($"tried {tried} / clear message {clear} / taken {taken} / crash {crashes.Count} / hang {slow.Count} / silently wrong {silentlyWrong.Count}");
        // Guards against a shrunken case list, with which the empty lists below would prove
        // little.
        Assert.True(tried >= 90, $"only {tried} cases");
        Assert.Empty(crashes);
        Assert.Empty(slow);
        Assert.Empty(silentlyWrong);
    }

    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the fixture has no {what}");
        return text[..at] + with + text[(at + what.Length)..];
    }

    private static string RemoveKey(string text, string key)
    {
        // Skipping comments lets a fixture that contains them parse, which the default options
        // would refuse. The result is written back compact and without comments, and only a key at
        // the top level can be removed.
        var root = System.Text.Json.Nodes.JsonNode.Parse(text, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        Assert.True(root.Remove(key), $"the fixture has no {key}");
        return root.ToJsonString();
    }
}
