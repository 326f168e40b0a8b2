/*
 * Turns the argument array into a LaunchOptions record, or into an exit code when the run should
 * stop there. Parse declares the options, runs the parser once over the arguments, then settles
 * the outcome in order: errors first, help or version next, launch options last. Single values are
 * checked by ParseInt and ParseSeconds, and rules about names or combinations by validators; both
 * report through AddError, so several problems can be printed together. No state is kept between
 * calls, and text goes only to the writers the caller passes in.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Emberhall.Desktop.Cli;

/// <summary>The emberhall command line. Usage errors print the problem and exit with code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// DesktopApp returns the same code when a script file is malformed or the start scene does not
    /// load.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// Options is null exactly when Handled is true, so callers must test Handled before reading
    /// it. An unhandled result carries exit code 0.
    /// </summary>
    public sealed record Result(LaunchOptions? Options, int ExitCode, bool Handled);

    /// <summary>The scene that has stages, and its stages' names in order, for <c>--stage</c>.</summary>
    public sealed record Stages(string SceneName, IReadOnlyList<string> Names);

    /// <summary>
    /// Parses <paramref name="args"/>. When the result is <c>Handled</c> (help, version or an error) the program
    /// exits with <c>ExitCode</c>; otherwise it runs with <c>Options</c>.
    /// </summary>
    public static Result Parse(string[] args, IReadOnlyList<string> sceneNames, TextWriter output, TextWriter error, Stages? stages = null)
    {
        var scene = new Option<string>("--scene") { Description = "Start scene (default: the menu). One of: " + string.Join(", ", sceneNames) };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (tests, bots, benchmarks)." };
        var frames = new Option<int>("--frames")
        {
            Description = "Quit after N frames (0: run until closed).",
            CustomParser = r => ParseInt(r, "--frames", 0, int.MaxValue, "0 or more"),
        };
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Deterministic frame time in seconds (e.g. 0.016666).",
            CustomParser = r => ParseSeconds(r),
        };
        // The default factory makes an absent --seed 1, the same as LaunchOptions.Seed; without it
        // the int would fall back to 0.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the random generator.",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue, "a whole number"),
        };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for settings, saves and the log." };
        var script = new Option<string>("--script") { Description = "File of timed input events to play." };
        // Each --screenshot takes one value, so several pictures need the option repeated:
        // --screenshot 10:a.png --screenshot 20:b.png.
        var screenshot = new Option<string[]>("--screenshot")
        {
            Description = "FRAME:PATH — save a PNG after frame FRAME (repeatable).",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
        };
        var shotsDir = new Option<string>("--shots-dir") { Description = "Folder for the pictures of a script's screenshot lines (in a window)." };
        var windowed = new Option<bool>("--windowed") { Description = "Run in a window." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen." };
        var width = new Option<int?>("--width")
        {
            Description = "Window width in pixels.",
            CustomParser = r => ParseInt(r, "--width", 1, 16384, "from 1 to 16384"),
        };
        var height = new Option<int?>("--height")
        {
            Description = "Window height in pixels.",
            CustomParser = r => ParseInt(r, "--height", 1, 16384, "from 1 to 16384"),
        };
        var logFile = new Option<string>("--log-file") { Description = "Write the log here instead of emberhall.log in the data folder." };
        // With no stages this is -1, which leaves ParseInt the empty range 0 to -1, so whatever
        // value --stage gets is refused. Three stages give 2, and 0 to 2 pass.
        int lastStage = (stages?.Names.Count ?? 0) - 1;
        // Numbers each name by its index, the value the user types: names Gate and Hall become "0
        // Gate, 1 Hall".
        string stageList = stages is null ? "" : string.Join(", ", stages.Names.Select((n, i) => $"{i} {n}"));
        var stage = new Option<int?>("--stage")
        {
            Description = stages is null ? "Stage to start the game at." : $"Start {stages.SceneName} at this stage: {stageList}.",
            CustomParser = r => ParseInt(r, "--stage", 0, lastStage, lastStage < 0 ? "a stage of a scene that has stages" : $"a stage from 0 to {lastStage} ({stageList})"),
        };

        screenshot.Validators.Add(r =>
        {
            foreach (var s in r.GetValueOrDefault<string[]>() ?? [])
                if (!TryParseScreenshot(s, out _, out _))
                    r.AddError($"--screenshot \"{s}\" is not FRAME:PATH with FRAME a whole number from 1.");
        });
        // Names must match exactly, including case. An absent --scene passes as null, and
        // DesktopApp then loads its default scene.
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (name != null && !sceneNames.Contains(name))
                r.AddError($"Unknown scene \"{name}\". Known scenes: {string.Join(", ", sceneNames)}.");
        });

        var root = new RootCommand("Emberhall — a third-person action RPG in a castle overrun by creatures.")
        {
            scene, headless, frames, fixedDt, seed, dataDir, script, screenshot, shotsDir, windowed, fullscreen, width, height, logFile, stage,
        };
        // These rules compare options with each other, so they sit on the root command. --stage
        // also fails when --scene is left out, because null differs from the stage scene's name.
        root.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together.");
            if (stages != null && r.GetResult(stage) != null && r.GetValue(scene) != stages.SceneName)
                r.AddError($"--stage needs --scene {stages.SceneName}.");
        });

        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run 'emberhall --help' for the options.");
            return new Result(null, UsageError, true);
        }
        if (parse.Action != null && parse.CommandResult.Command == root && HasHelpOrVersion(args))
        {
            int code = parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return new Result(null, code, true);
        }

        // The validator has already refused malformed values, so this second parse drops nothing;
        // it only extracts the pairs.
        var shots = new List<(int, string)>();
        foreach (var s in parse.GetValue(screenshot) ?? [])
            if (TryParseScreenshot(s, out int f, out string p)) shots.Add((f, p));

        // Three states: true for --fullscreen, false for --windowed, null when neither was given.
        // DesktopApp counts any non-null value as a display choice made on the command line.
        bool? full = parse.GetValue(fullscreen) ? true : parse.GetValue(windowed) ? false : null;
        return new Result(new LaunchOptions
        {
            Scene = parse.GetValue(scene),
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            FixedDeltaTime = parse.GetValue(fixedDt),
            Seed = parse.GetValue(seed),
            DataDir = parse.GetValue(dataDir),
            ScriptFile = parse.GetValue(script),
            Screenshots = shots,
            ShotsDir = parse.GetValue(shotsDir),
            Fullscreen = full,
            Width = parse.GetValue(width),
            Height = parse.GetValue(height),
            LogFile = parse.GetValue(logFile),
            Stage = parse.GetValue(stage),
        }, 0, false);
    }

    /// <summary>
    /// Accepts digits with an optional leading sign, without spaces or separators, and with both
    /// bounds included. Text that overflows an int fails like any other bad text. The 0 returned
    /// after AddError never reaches LaunchOptions, since Parse stops on errors.
    /// </summary>
    static int ParseInt(ArgumentResult r, string name, int min, int max, string rule)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
            return v;
        r.AddError($"{name} must be {rule}, not \"{text}\".");
        return 0;
    }

    /// <summary>
    /// The range excludes 0 and includes 1. The invariant culture keeps the decimal point the same
    /// on every machine: "0.02" and "2e-2" pass, "0,02" does not.
    /// </summary>
    static float? ParseSeconds(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v > 0f && v <= 1f)
            return v;
        r.AddError($"--fixed-dt must be a number of seconds above 0 and at most 1, not \"{text}\".");
        return null;
    }

    static bool HasHelpOrVersion(string[] args)
    {
        foreach (var a in args)
            if (a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version") return true;
        return false;
    }

    /// <summary>
    /// Splits at the first colon, so the path may hold more of them: "10:C:\a.png" gives frame 10
    /// and path "C:\a.png". On false, frame is 0 and path is empty.
    /// </summary>
    public static bool TryParseScreenshot(string value, out int frame, out string path)
    {
        frame = 0;
        path = "";
        int colon = value.IndexOf(':');
        // Covers a missing colon (-1), an empty frame (0) and an empty path (colon last).
        if (colon <= 0 || colon == value.Length - 1) return false;
        // NumberStyles.None allows digits alone, so "+5:a.png" and " 5:a.png" are refused;
        // "0:a.png" parses but fails the minimum of 1.
        if (!int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1) return false;
        path = value[(colon + 1)..];
        return true;
    }
}
