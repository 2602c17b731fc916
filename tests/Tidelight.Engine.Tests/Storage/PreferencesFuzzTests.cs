/*
 * Feeds a table of damaged and odd preferences files to the real store, one temporary folder per
 * case. Cases yields a name, the raw bytes and the expected outcome, mostly made by altering one
 * piece of a good file. The test opens each, checks the old progress, adds a new key, saves, and
 * opens again to see what reached the disk. Wrong outcomes and unexpected exceptions are collected
 * and asserted after the last case, while a failed assertion inside the loop ends the run at once.
 */
using System.Text;
using Tidelight.Engine.Storage;
using Xunit.Abstractions;

namespace Tidelight.Engine.Tests.Storage;

/// <summary>
/// Damaged preferences files, opened for real: each either keeps every entry it can read (the damaged ones skipped
/// alone and kept as written) or, when the file as a whole cannot be read, is kept aside with a warning. Nothing the
/// player saved that is still readable is lost, and no case crashes.
/// </summary>
[Collection(ProcessWide.Name)]
public class PreferencesFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The cases replace exact pieces of this text. If its spacing or entries change, a Replace may
    /// find nothing and the case would silently test the undamaged file.
    /// </summary>
    private const string Good = """
        {
          "version": 1,
          "values": {
            "Area0Level0Completed": { "int": 1 },
            "Language": { "text": "Danish" },
            "VolumeMusic": { "real": 40 }
          }
        }
        """;

    /// <summary>
    /// KeepsProgress means the file stays in place and Area0Level0Completed still reads 1; SetAside
    /// means nothing is left at the path once the store has opened.
    /// </summary>
    private enum Expect { KeepsProgress, SetAside }

    private static IEnumerable<(string Name, byte[] Bytes, Expect Expect)> Cases()
    {
        byte[] good = Encoding.UTF8.GetBytes(Good);
        // The cuts run from 8 % to 96 % of the length, so the final brace is missing in each one
        // and none is complete JSON.
        for (int i = 1; i <= 12; i++) yield return ($"truncated at {i * 8} %", good[..(good.Length * i * 8 / 100)], Expect.SetAside);
        // Swaps the VolumeMusic entry for one named Odd with the given value, leaving the progress
        // and language entries readable beside it.
        string Entry(string value) => Good.Replace("\"VolumeMusic\": { \"real\": 40 }", "\"Odd\": " + value);
        string[] damaged =
        [
            "1", "\"x\"", "null", "[]", "{}", "{ \"int\": 1.5 }", "{ \"int\": 1e3 }", "{ \"int\": 99999999999 }", "{ \"int\": \"1\" }",
            "{ \"real\": 1e39 }", "{ \"real\": -1e39 }", "{ \"real\": \"0.5\" }", "{ \"text\": 5 }", "{ \"text\": null }", "{ \"blob\": 1 }",
            "{ \"int\": 1, \"real\": 2 }", "{ \"int\": [1] }", "{ \"text\": { \"a\": 1 } }",
            new string('[', 100) + new string(']', 100), "{ \"int\": " + new string('[', 500) + new string(']', 500) + " }",
            new string('[', 5000) + new string(']', 5000),
        ];
        foreach (string value in damaged) yield return ($"entry {Short(value)}", Encoding.UTF8.GetBytes(Entry(value)), Expect.KeepsProgress);
        string[] versions = ["0", "-1", "1.5", "\"1\"", "null", "2147483648", "1e40", "2"];
        foreach (string v in versions)
        {
            // Numbers above 1 mean a newer format, which is read but not written, even when they
            // do not fit an int as 2147483648 and 1e40 do not. The other values are no known
            // version, so the whole file is set aside.
            var expect = v is "2147483648" or "1e40" or "2" ? Expect.KeepsProgress : Expect.SetAside;
            yield return ($"version {v}", Encoding.UTF8.GetBytes(Good.Replace("\"version\": 1", "\"version\": " + v)), expect);
        }
        yield return ("no version", Encoding.UTF8.GetBytes(Good.Replace("\"version\": 1,", "")), Expect.SetAside);
        yield return ("no values", Encoding.UTF8.GetBytes("{ \"version\": 1 }"), Expect.SetAside);
        yield return ("values a list", Encoding.UTF8.GetBytes("{ \"version\": 1, \"values\": [] }"), Expect.SetAside);
        yield return ("a key twice", Encoding.UTF8.GetBytes(Good.Replace("\"Language\": { \"text\": \"Danish\" },",
            "\"Language\": { \"text\": \"English\" }, \"Language\": { \"text\": \"Danish\" },")), Expect.KeepsProgress);
        yield return ("byte order mark", [0xEF, 0xBB, 0xBF, .. good], Expect.KeepsProgress);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one.
        yield return ("invalid UTF-8", [.. good[..60], 0xC3, 0x28, .. good[60..]], Expect.SetAside);
        yield return ("NUL bytes", [.. good, 0, 0, 0], Expect.SetAside);
        yield return ("empty", [], Expect.SetAside);
        yield return ("not an object", Encoding.UTF8.GetBytes("[1, 2]"), Expect.SetAside);
        yield return ("comment", Encoding.UTF8.GetBytes("// hi\n" + Good), Expect.SetAside);
        yield return ("trailing garbage", Encoding.UTF8.GetBytes(Good + "}"), Expect.SetAside);
        yield return ("an unknown top field", Encoding.UTF8.GetBytes(Good.Replace("\"version\": 1,", "\"version\": 1, \"extra\": [1, {}],")), Expect.KeepsProgress);
        yield return ("a long text", Encoding.UTF8.GetBytes(Good.Replace("\"Danish\"", "\"" + new string('x', 1_000_000) + "\"")), Expect.KeepsProgress);
        yield return ("the good file", good, Expect.KeepsProgress);
    }

    /// <summary>
    /// Keeps case names legible: 5000 opening and 5000 closing brackets become twelve brackets and
    /// "(10000 chars)".
    /// </summary>
    private static string Short(string value) => value.Length > 30 ? value[..12] + $"… ({value.Length} chars)" : value;

    [Fact]
    public void Damaged_preferences_files_keep_what_they_can_and_never_crash()
    {
        int tried = 0, told = 0, quiet = 0;
        var crashes = new List<string>();
        var wrong = new List<string>();
        foreach (var (name, bytes, expect) in Cases())
        {
            tried++;
            using var dir = new TempFolder();
            string path = dir["preferences.json"];
            File.WriteAllBytes(path, bytes);
            try
            {
                bool setAside, readOnly;
                string? keptAs;
                using (var prefs = Preferences.Open(path))
                {
                    // Must be read before the save below, which writes a new file at this path and
                    // would hide that the old one was moved away.
                    setAside = !File.Exists(path);
                    keptAs = prefs.KeptAsidePath;
                    readOnly = prefs.IsReadOnly;
                    bool progressKept = prefs.GetInt("Area0Level0Completed") == 1;
                    if (expect == Expect.KeepsProgress && (!progressKept || setAside)) wrong.Add($"{name}: progress lost");
                    if (expect == Expect.SetAside && !setAside) wrong.Add($"{name}: taken as usable");
                    // A new key tells a save that reached the disk from one that was refused, once
                    // the file is opened again.
                    prefs.SetInt("Area0Level1Completed", 1);
                    prefs.Save();
                }
                if (setAside || name != "the good file") told++;
                else quiet++;
                // Whatever was kept aside is still there byte for byte, and the new file reads back.
                // The store names where it went, for the player to be told.
                if (setAside != (keptAs is not null)) wrong.Add($"{name}: kept aside {setAside}, named {keptAs ?? "nowhere"}");
                if (setAside) Assert.Equal(bytes, File.ReadAllBytes(keptAs!));
                // A newer build's file is read and never written; any other is written with the new progress.
                using var again = Preferences.Open(path);
                // A refused save leaves the key out of the file, so it reads as the default 0.
                Assert.Equal(readOnly ? 0 : 1, again.GetInt("Area0Level1Completed"));
                if (readOnly) Assert.Equal(bytes, File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // The other cases still run after a crash, so one run names all that crash. Failed
                // assertions are filtered out above and pass straight through.
                crashes.Add($"{name}: {e.GetType().Name} {e.Message}");
            }
        }
        output.WriteLine($"tried {tried} / told {told} / clean {quiet} / crash {crashes.Count} / silently wrong {wrong.Count}");
        // Guards against a case list that shrinks unnoticed: 12 cuts, 21 entries, 8 versions and
        // 14 single cases make 55.
        Assert.True(tried >= 50, $"only {tried} cases");
        Assert.Empty(crashes);
        Assert.Empty(wrong);
    }
}
