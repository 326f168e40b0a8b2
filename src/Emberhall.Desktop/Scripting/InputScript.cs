using System.Globalization;
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Desktop.Scripting;

/// <summary>A line of a script that cannot be read; the message names the line.</summary>
public sealed class ScriptFormatException(int line, string message, string file = "")
    : Exception($"Script {(file.Length > 0 ? file + " " : "")}line {line}: {message}")
{
    public int Line { get; } = line;
    /// <summary>The included file the line is in; empty for the script itself.</summary>
    public string File { get; } = file;
}

public enum ScriptEventKind
{
    KeyDown, KeyUp, KeyPress, MouseMove, MouseDown, MouseUp, MouseClick, Wheel, Text,
    PadConnect, PadDisconnect, PadDown, PadUp, PadPress, PadAxis, TouchDown, TouchMove, TouchUp, Quit,
    /// <summary>Holds the script until a log line containing <see cref="ScriptEvent.Text"/> is written.</summary>
    Wait,
    /// <summary>Saves the frame's picture as <see cref="ScriptEvent.Text"/> in the run's pictures folder.</summary>
    Screenshot,
}

/// <summary>
/// One timed input event: at a frame number (from 1) or at a game time in seconds. Events of section 0 count from
/// the start of the run; each "wait" opens a new section whose events count from the moment its line is logged.
/// </summary>
public sealed record ScriptEvent(int Line, int Frame, double Time, ScriptEventKind Kind)
{
    public int Section { get; init; }
    /// <summary>One of a "repeat" line's events: the wait after it does not hold for it, and ends it.</summary>
    public bool Repeat { get; init; }
    public Key Key { get; init; }
    public MouseButton Button { get; init; }
    public GamepadButton PadButton { get; init; }
    public GamepadAxis Axis { get; init; }
    public Vector2 Position { get; init; }
    public float Value { get; init; }
    public int TouchId { get; init; }
    public string Text { get; init; } = "";
    public bool AtTime => Frame < 0;
    /// <summary>The included file the line came from; empty for the script itself.</summary>
    public string File { get; init; } = "";
    /// <summary>"line 12" or "chapter-2.txt line 12", for messages.</summary>
    public string Where => File.Length > 0 ? $"{File} line {Line}" : $"line {Line}";
}

/// <summary>
/// Reads input scripts: one event a line, "WHEN EVENT ARGS", where WHEN is a frame number ("120") or a game time
/// ("2.5s"); blank lines and lines starting with '#' are skipped. "wait LIMIT TEXT" holds the script until the game
/// logs a line containing TEXT, and the times after it count from there ("+1.5s", "+30"); "WHEN repeat COUNT EVERY
/// EVENT" gives the event COUNT times; "include FILE" plays another script of the same folder in its place. The
/// events are told in README.md ("Scripts").
/// </summary>
public static class InputScript
{
    const int MaxIncludeDepth = 8;

    /// <summary>Reads a script; <paramref name="folder"/> is where its "include" lines find their files (none: refused).</summary>
    public static List<ScriptEvent> Parse(string text, string? folder = null)
    {
        var events = new List<ScriptEvent>();
        int section = 0;
        Parse(text, folder, "", events, ref section, 0);
        return events;
    }

    static void Parse(string text, string? folder, string file, List<ScriptEvent> events, ref int section, int depth)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                if (IsWord(line, "include"))
                {
                    Include(line, i + 1, folder, file, events, ref section, depth);
                    continue;
                }
                if (IsWord(line, "wait"))
                {
                    events.Add(ParseWait(line, i + 1) with { Section = ++section, File = file });
                    continue;
                }
                bool relative = line.StartsWith('+');
                if (relative && section == 0)
                    throw new ScriptFormatException(i + 1, "a time counted from a wait (+2.5s) needs a \"wait\" line before it.");
                if (!relative && section > 0)
                    throw new ScriptFormatException(i + 1, "after a \"wait\" line, times count from it: write +2.5s or +120.");
                foreach (var e in ParseTimedLine(relative ? line[1..] : line, i + 1, relative))
                    events.Add(e with { Section = section, File = file });
            }
            catch (ScriptFormatException ex) when (ex.File.Length == 0 && file.Length > 0)
            {
                throw new ScriptFormatException(ex.Line, ex.Message[(ex.Message.IndexOf(": ", StringComparison.Ordinal) + 2)..], file);
            }
        }
    }

    static bool IsWord(string line, string word) =>
        line.StartsWith(word, StringComparison.OrdinalIgnoreCase) && (line.Length == word.Length || char.IsWhiteSpace(line[word.Length]));

    /// <summary>
    /// "include FILE": the file's lines in place of this one, their sections following on. Only a plain file name
    /// of the script's own folder is taken, so a script cannot reach into other folders.
    /// </summary>
    static void Include(string line, int n, string? folder, string file, List<ScriptEvent> events, ref int section, int depth)
    {
        string name = line[7..].Trim();
        if (name.Length == 0) throw new ScriptFormatException(n, "include needs the name of a script in the same folder.");
        if (folder == null) throw new ScriptFormatException(n, "include needs a script read from a file.");
        if (name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
            throw new ScriptFormatException(n, $"\"{name}\" is not the plain name of a script in the same folder.");
        if (depth >= MaxIncludeDepth) throw new ScriptFormatException(n, $"includes nest deeper than {MaxIncludeDepth} (does {name} include itself?).");
        string text;
        try { text = System.IO.File.ReadAllText(Path.Combine(folder, name)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFormatException(n, $"the included script {name} cannot be read ({ex.Message}).");
        }
        Parse(text, folder, name, events, ref section, depth + 1);
    }

    /// <summary>"wait TIMEOUT TEXT": hold until a log line containing TEXT; give up after TIMEOUT of game time.</summary>
    static ScriptEvent ParseWait(string line, int n)
    {
        var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
            throw new ScriptFormatException(n, "wait needs a time limit and the text of a log line, as in \"wait 60s Game saved\".");
        string limit = parts[1];
        if (!limit.EndsWith('s') || !double.TryParse(limit[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !double.IsFinite(seconds) || seconds <= 0)
            throw new ScriptFormatException(n, $"\"{limit}\" is not a time limit such as 60s.");
        return new ScriptEvent(n, -1, 0, ScriptEventKind.Wait) { Text = parts[2].Trim(), Value = (float)seconds };
    }

    /// <summary>A timed line, or a "repeat COUNT EVERY EVENT…" line, which gives COUNT events EVERY apart.</summary>
    static IEnumerable<ScriptEvent> ParseTimedLine(string line, int n, bool relative)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !parts[1].Equals("repeat", StringComparison.OrdinalIgnoreCase))
        {
            yield return ParseLine(line, n, relative);
            yield break;
        }
        if (parts.Length < 5)
            throw new ScriptFormatException(n, "repeat needs a count, a spacing and an event, as in \"2s repeat 10 0.5s mouse click\".");
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count < 1 || count > 10_000)
            throw new ScriptFormatException(n, $"\"{parts[2]}\" is not a repeat count from 1 to 10000.");
        var first = ParseLine(parts[0] + " " + string.Join(' ', parts[4..]), n, relative);
        string every = parts[3];
        double step;
        if (first.AtTime)
        {
            if (!every.EndsWith('s') || !double.TryParse(every[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out step)
                || !double.IsFinite(step) || step <= 0)
                throw new ScriptFormatException(n, $"\"{every}\" is not a spacing such as 0.5s (the line is timed in seconds).");
        }
        else if (!int.TryParse(every, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
            throw new ScriptFormatException(n, $"\"{every}\" is not a spacing in frames from 1 (the line is timed in frames).");
        else step = frames;
        for (int i = 0; i < count; i++)
            yield return first.AtTime
                ? first with { Time = first.Time + i * step, Repeat = true }
                : first with { Frame = first.Frame + (int)(i * step), Repeat = true };
    }

    public static List<ScriptEvent> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptFormatException(0, $"the file {path} cannot be read ({ex.Message}).");
        }
        return Parse(text, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    static ScriptEvent ParseLine(string line, int n, bool relative)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new ScriptFormatException(n, $"expected \"WHEN EVENT …\", got \"{line}\".");
        int frame = -1;
        double time = double.NaN;
        string when = parts[0];
        if (when.EndsWith('s'))
        {
            if (!double.TryParse(when[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out time) || !double.IsFinite(time) || time < 0)
                throw new ScriptFormatException(n, $"\"{when}\" is not a time such as 2.5s.");
        }
        // Counted from a wait, frame +0 is the next one.
        else if (!int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < (relative ? 0 : 1))
            throw new ScriptFormatException(n, $"\"{when}\" is neither a frame number from {(relative ? 0 : 1)} nor a time such as 2.5s.");

        string device = parts[1].ToLowerInvariant();
        string Arg(int i, string what) => parts.Length > i ? parts[i] : throw new ScriptFormatException(n, $"{device} needs {what}.");
        void NoMore(int count)
        {
            if (parts.Length > count) throw new ScriptFormatException(n, $"unexpected \"{parts[count]}\" after {string.Join(' ', parts[1..count])}.");
        }
        float Num(int i, string what)
        {
            string s = Arg(i, what);
            return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
                ? v : throw new ScriptFormatException(n, $"\"{s}\" is not a number ({what}).");
        }
        T Enum<T>(int i, string what) where T : struct, System.Enum
        {
            string s = Arg(i, what);
            return System.Enum.TryParse<T>(s, true, out var v) && System.Enum.IsDefined(v) && !int.TryParse(s, out _)
                ? v : throw new ScriptFormatException(n, $"unknown {what} \"{s}\"; one of: {string.Join(", ", System.Enum.GetNames<T>())}.");
        }
        var e = new ScriptEvent(n, frame, time, ScriptEventKind.Quit);
        switch (device)
        {
            case "key":
            {
                var kind = Arg(2, "down, up or press").ToLowerInvariant() switch
                {
                    "down" => ScriptEventKind.KeyDown, "up" => ScriptEventKind.KeyUp, "press" => ScriptEventKind.KeyPress,
                    var other => throw new ScriptFormatException(n, $"key \"{other}\": expected down, up or press."),
                };
                var key = Enum<Key>(3, "key");
                NoMore(4);
                return e with { Kind = kind, Key = key };
            }
            case "mouse":
            {
                string action = Arg(2, "move, down, up or click").ToLowerInvariant();
                if (action == "move")
                {
                    var p = new Vector2(Num(3, "x"), Num(4, "y"));
                    NoMore(5);
                    return e with { Kind = ScriptEventKind.MouseMove, Position = p };
                }
                var kind = action switch
                {
                    "down" => ScriptEventKind.MouseDown, "up" => ScriptEventKind.MouseUp, "click" => ScriptEventKind.MouseClick,
                    _ => throw new ScriptFormatException(n, $"mouse \"{action}\": expected move, down, up or click."),
                };
                var button = parts.Length > 3 ? Enum<MouseButton>(3, "mouse button") : MouseButton.Left;
                NoMore(4);
                return e with { Kind = kind, Button = button };
            }
            case "click":
            {
                var p = new Vector2(Num(2, "x"), Num(3, "y"));
                NoMore(4);
                return e with { Kind = ScriptEventKind.MouseClick, Position = p, Value = 1 };
            }
            case "wheel":
            {
                float v = Num(2, "notches");
                NoMore(3);
                return e with { Kind = ScriptEventKind.Wheel, Value = v };
            }
            case "text":
            {
                int at = line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length;
                string typed = line[at..].TrimStart();
                if (typed.Length == 0) throw new ScriptFormatException(n, "text needs the text to type.");
                return e with { Kind = ScriptEventKind.Text, Text = typed };
            }
            case "pad":
            {
                string action = Arg(2, "connect, disconnect, down, up, press or axis").ToLowerInvariant();
                switch (action)
                {
                    case "connect": return e with { Kind = ScriptEventKind.PadConnect, Text = parts.Length > 3 ? string.Join(' ', parts[3..]) : "Scripted pad" };
                    case "disconnect": NoMore(3); return e with { Kind = ScriptEventKind.PadDisconnect };
                    case "down" or "up" or "press":
                    {
                        var b = Enum<GamepadButton>(3, "pad button");
                        NoMore(4);
                        return e with { Kind = action == "down" ? ScriptEventKind.PadDown : action == "up" ? ScriptEventKind.PadUp : ScriptEventKind.PadPress, PadButton = b };
                    }
                    case "axis":
                    {
                        var a = Enum<GamepadAxis>(3, "pad axis");
                        float v = Num(4, "value from -1 to 1");
                        if (v < -1 || v > 1) throw new ScriptFormatException(n, $"pad axis value {v} is outside -1 to 1.");
                        NoMore(5);
                        return e with { Kind = ScriptEventKind.PadAxis, Axis = a, Value = v };
                    }
                    default: throw new ScriptFormatException(n, $"pad \"{action}\": expected connect, disconnect, down, up, press or axis.");
                }
            }
            case "touch":
            {
                string action = Arg(2, "down, move or up").ToLowerInvariant();
                float idv = Num(3, "touch id");
                if (idv < 0 || idv != MathF.Floor(idv)) throw new ScriptFormatException(n, $"touch id {idv} is not a whole number from 0.");
                int id = (int)idv;
                if (action == "up") { NoMore(4); return e with { Kind = ScriptEventKind.TouchUp, TouchId = id }; }
                if (action is not ("down" or "move")) throw new ScriptFormatException(n, $"touch \"{action}\": expected down, move or up.");
                var p = new Vector2(Num(4, "x"), Num(5, "y"));
                NoMore(6);
                return e with { Kind = action == "down" ? ScriptEventKind.TouchDown : ScriptEventKind.TouchMove, TouchId = id, Position = p };
            }
            case "quit":
                NoMore(2);
                return e with { Kind = ScriptEventKind.Quit };
            case "screenshot":
            {
                // A plain name: the picture lands in the folder the command line names, nowhere else.
                string name = Arg(2, "a picture name");
                NoMore(3);
                if (name.Length > 64 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') || name.StartsWith('.'))
                    throw new ScriptFormatException(n, $"\"{name}\" is not a plain picture name (letters, digits, '-', '_', '.').");
                return e with { Kind = ScriptEventKind.Screenshot, Text = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png" };
            }
            default:
                throw new ScriptFormatException(n, $"unknown event \"{parts[1]}\"; one of: key, mouse, click, wheel, text, pad, touch, quit, screenshot, repeat.");
        }
    }
}
