using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tidelight.Engine.Input.Replays;

/// <summary>
/// The replay file: UTF-8 text, one item per line, written as the run goes.
/// <code>
/// tidelight-replay 1
/// build 1.0.0 3f2a…            the build that recorded it
/// seed 12345
/// scene 0-2
/// step 0.016666668
/// first 0
/// option autoplay=boat          any number
/// pref BoatPlayer int 1         any number; kinds int, real, text (text percent-escaped)
/// start
/// 120 kd Left                   frame, then the event: kd/ku key, pd/pm/pu id x y, gd/gu pad button, gc/gx pad
/// 133 size 1280 720             the window's size from that frame on
/// 134 dt 0.0171                 that frame's step, where it differs from the header's (a run at the real frame time)
/// 150 ku Left
/// end 4000                      the last frame (missing when the run was cut short)
/// </code>
/// A reader takes every whole line up to a cut, so a recording left by a crash replays up to where it stopped.
/// </summary>
public static class ReplayFormat
{
    public const string Magic = "tidelight-replay";

    public static void WriteHeader(TextWriter w, ReplayHeader h)
    {
        w.Write($"{Magic} {ReplayHeader.FormatVersion}\n");
        w.Write($"build {Escape(h.Build)}\n");
        w.Write(string.Create(CultureInfo.InvariantCulture, $"seed {h.Seed}\n"));
        w.Write($"scene {Escape(h.Scene)}\n");
        w.Write(string.Create(CultureInfo.InvariantCulture, $"step {h.Step:R}\n"));
        w.Write(string.Create(CultureInfo.InvariantCulture, $"first {h.FirstFrame}\n"));
        foreach (var (name, value) in h.Options.OrderBy(o => o.Key, StringComparer.Ordinal)) w.Write($"option {Escape(name)}={Escape(value)}\n");
        foreach (var (key, kind, value) in h.Preferences) w.Write($"pref {Escape(key)} {kind} {Escape(value)}\n");
        w.Write("start\n");
    }

    /// <summary>One event line, written without allocating.</summary>
    public static void WriteEvent(TextWriter w, long frame, in InputEvent e)
    {
        Span<char> line = stackalloc char[96];
        int n = 0;
        Number(line, ref n, frame);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: Text(line, ref n, " kd "); Text(line, ref n, KeyName(e.Key)); break;
            case InputEventKind.KeyUp: Text(line, ref n, " ku "); Text(line, ref n, KeyName(e.Key)); break;
            case InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp:
                Text(line, ref n, e.Kind == InputEventKind.PointerDown ? " pd " : e.Kind == InputEventKind.PointerMove ? " pm " : " pu ");
                Number(line, ref n, e.PointerId);
                line[n++] = ' ';
                Real(line, ref n, e.Position.X);
                line[n++] = ' ';
                Real(line, ref n, e.Position.Y);
                break;
            case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                Text(line, ref n, e.Kind == InputEventKind.GamepadButtonDown ? " gd " : " gu ");
                Number(line, ref n, e.Gamepad);
                line[n++] = ' ';
                Text(line, ref n, ButtonName(e.Button));
                break;
            case InputEventKind.GamepadConnected: Text(line, ref n, " gc "); Number(line, ref n, e.Gamepad); break;
            case InputEventKind.GamepadDisconnected: Text(line, ref n, " gx "); Number(line, ref n, e.Gamepad); break;
        }
        line[n++] = '\n';
        w.Write(line[..n]);
    }

    private static void Number(Span<char> line, ref int n, long value)
    {
        value.TryFormat(line[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Real(Span<char> line, ref int n, float value)
    {
        value.TryFormat(line[n..], out int written, "R", CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Text(Span<char> line, ref int n, string text)
    {
        text.AsSpan().CopyTo(line[n..]);
        n += text.Length;
    }

    public static void WriteSize(TextWriter w, long frame, Vector2 size) =>
        w.Write(string.Create(CultureInfo.InvariantCulture, $"{frame} size {size.X:R} {size.Y:R}\n"));

    public static void WriteDelta(TextWriter w, long frame, float delta) =>
        w.Write(string.Create(CultureInfo.InvariantCulture, $"{frame} dt {delta:R}\n"));

    public static void WriteEnd(TextWriter w, long frame) => w.Write(string.Create(CultureInfo.InvariantCulture, $"end {frame}\n"));

    /// <summary>
    /// Reads a replay; null with the reason in <paramref name="problem"/> when the file is not one this build can play.
    /// <paramref name="build"/> is this build's name: a recording of another build is refused naming both.
    /// </summary>
    public static Replay? Read(string text, string build, out string? problem)
    {
        problem = null;
        // Only whole lines count: a line cut by a crash is dropped with what follows.
        int lastNewline = text.LastIndexOf('\n');
        bool cut = lastNewline < text.Length - 1;
        var lines = (lastNewline < 0 ? "" : text[..lastNewline]).Split('\n');
        if (lines.Length == 0 || !lines[0].StartsWith(Magic + " ", StringComparison.Ordinal))
        {
            problem = "it is not a replay file (its first line is not \"tidelight-replay\")";
            return null;
        }
        if (!int.TryParse(lines[0][(Magic.Length + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format != ReplayHeader.FormatVersion)
        {
            problem = $"it is in replay format {lines[0][(Magic.Length + 1)..]}, and this build reads format {ReplayHeader.FormatVersion}";
            return null;
        }
        string? recordedBuild = null, scene = null;
        int? seed = null;
        float? step = null;
        long first = 0;
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        var prefs = new List<(string, string, string)>();
        int i = 1;
        for (; i < lines.Length && lines[i] != "start"; i++)
        {
            string line = lines[i];
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space], rest = space < 0 ? "" : line[(space + 1)..];
            switch (word)
            {
                case "build": recordedBuild = Unescape(rest); break;
                case "seed" when int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s): seed = s; break;
                case "scene": scene = Unescape(rest); break;
                case "step" when float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float st) && st > 0f && st <= 1f: step = st; break;
                case "first" when long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out long f): first = f; break;
                case "option" when rest.IndexOf('=') is var eq and > 0: options[Unescape(rest[..eq])] = Unescape(rest[(eq + 1)..]); break;
                case "pref" when rest.Split(' ') is [var key, var kind and ("int" or "real" or "text"), var value]: prefs.Add((Unescape(key), kind, Unescape(value))); break;
                default:
                    problem = $"line {i + 1} of its header is not understood: \"{Clip(line)}\"";
                    return null;
            }
        }
        if (i >= lines.Length)
        {
            problem = "its header is not complete (no \"start\" line)";
            return null;
        }
        if (recordedBuild is null || seed is null || scene is null || step is null)
        {
            problem = $"its header lacks {(recordedBuild is null ? "the build" : seed is null ? "the seed" : scene is null ? "the scene" : "the step")}";
            return null;
        }
        if (recordedBuild != build)
        {
            problem = $"it was recorded by build {recordedBuild}, and this is build {build}: a replay plays the same only on the build that made it";
            return null;
        }

        var frames = new List<ReplayFrameEvent>();
        long? end = null;
        long previous = first;
        for (i++; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith("end ", StringComparison.Ordinal) && long.TryParse(line[4..], NumberStyles.None, CultureInfo.InvariantCulture, out long e))
            {
                end = e;
                break;
            }
            if (!TryParseEvent(line, out var item) || item.Frame < previous)
            {
                problem = $"line {i + 1} is not an input event in frame order: \"{Clip(line)}\"";
                return null;
            }
            previous = item.Frame;
            frames.Add(item);
        }
        var header = new ReplayHeader { Build = recordedBuild, Seed = seed.Value, Scene = scene, Step = step.Value, FirstFrame = first, Options = options, Preferences = prefs };
        return new Replay(header, frames, end ?? previous, end is null || cut);
    }

    private static bool TryParseEvent(string line, out ReplayFrameEvent item)
    {
        item = default;
        var parts = line.Split(' ');
        if (parts.Length < 3 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame)) return false;
        var c = CultureInfo.InvariantCulture;
        switch (parts[1])
        {
            case "kd" or "ku" when parts.Length == 3 && Enum.TryParse(parts[2], out Key key) && key != Key.None && Enum.IsDefined(key):
                item = new(frame, parts[1] == "kd" ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key), null);
                return true;
            case "pd" or "pm" or "pu" when parts.Length == 5 && int.TryParse(parts[2], NumberStyles.None, c, out int id)
                && float.TryParse(parts[3], NumberStyles.Float, c, out float x) && float.TryParse(parts[4], NumberStyles.Float, c, out float y)
                && float.IsFinite(x) && float.IsFinite(y):
                var kind = parts[1] == "pd" ? InputEventKind.PointerDown : parts[1] == "pm" ? InputEventKind.PointerMove : InputEventKind.PointerUp;
                item = new(frame, new InputEvent(kind, id, new Vector2(x, y)), null);
                return true;
            case "gd" or "gu" when parts.Length == 4 && int.TryParse(parts[2], NumberStyles.None, c, out int pad)
                && Enum.TryParse(parts[3], out GamepadButton button) && button != GamepadButton.None && Enum.IsDefined(button):
                item = new(frame, parts[1] == "gd" ? InputEvent.PadDown(pad, button) : InputEvent.PadUp(pad, button), null);
                return true;
            case "gc" or "gx" when parts.Length == 3 && int.TryParse(parts[2], NumberStyles.None, c, out int p):
                item = new(frame, new InputEvent(parts[1] == "gc" ? InputEventKind.GamepadConnected : InputEventKind.GamepadDisconnected, Gamepad: p), null);
                return true;
            case "dt" when parts.Length == 3 && float.TryParse(parts[2], NumberStyles.Float, c, out float dt) && dt >= 0f && dt <= 1f:
                item = new(frame, default, null, dt);
                return true;
            case "size" when parts.Length == 4 && float.TryParse(parts[2], NumberStyles.Float, c, out float w)
                && float.TryParse(parts[3], NumberStyles.Float, c, out float h) && w > 0 && h > 0 && w < 100_000 && h < 100_000:
                item = new(frame, default, new Vector2(w, h));
                return true;
        }
        return false;
    }

    private static string KeyName(Key key) => KeyNames[(int)key];

    private static string ButtonName(GamepadButton button) => ButtonNames[(int)button];

    // Names made once, so writing an event allocates no strings for them.
    private static readonly string[] KeyNames = Enum.GetValues<Key>().Select(k => k.ToString()).ToArray();
    private static readonly string[] ButtonNames = Enum.GetValues<GamepadButton>().Select(b => b.ToString()).ToArray();

    private static string Clip(string line) => line.Length > 60 ? line[..60] + "…" : line;

    // Spaces, line ends, percent and equals signs in names and texts are written as %XX (they are all ASCII).
    private static string Escape(string text)
    {
        if (!text.AsSpan().ContainsAny(" \n\r%=")) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (char ch in text)
        {
            if (ch is ' ' or '\n' or '\r' or '%' or '=') b.Append('%').Append(((int)ch).ToString("X2", CultureInfo.InvariantCulture));
            else b.Append(ch);
        }
        return b.ToString();
    }

    private static string Unescape(string text)
    {
        if (!text.Contains('%')) return text;
        var b = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '%' && i + 2 < text.Length
                && int.TryParse(text.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v))
            {
                b.Append((char)v);
                i += 2;
            }
            else b.Append(text[i]);
        }
        return b.ToString();
    }
}

/// <summary>
/// One line of a replay's body: an input event, or (when <see cref="Size"/> is set) the window's new size, or (when
/// <see cref="Delta"/> is set) that frame's step.
/// </summary>
public readonly record struct ReplayFrameEvent(long Frame, InputEvent Event, Vector2? Size, float? Delta = null)
{
    public bool IsInput => Size is null && Delta is null;
}

/// <summary>A replay read from its file.</summary>
public sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayFrameEvent> Events, long LastFrame, bool WasCut);
