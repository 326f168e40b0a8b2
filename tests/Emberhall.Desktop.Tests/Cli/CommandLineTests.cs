/*
 * Checks how command-line arguments turn into launch options or a usage error. Most tests call
 * CommandLine.Parse in process with a fixed set of scenes and stages, and catch the error text in
 * a StringWriter where the wording matters. The last two start the built executable through
 * GameProcess.Run and judge it by exit code, stderr and log file, with a temporary folder as its
 * data directory.
 */
using Emberhall.Desktop.Cli;

namespace Emberhall.Desktop.Tests.Cli;

public class CommandLineTests
{
    static readonly string[] Scenes = ["Menu", "GameScene"];

    /// <summary>
    /// Three names make 0 to 2 the valid stage numbers, and the first argument is the scene that
    /// --stage insists on.
    /// </summary>
    static readonly CommandLine.Stages Stages = new("GameScene", ["Gatehouse", "Outer Bailey", "Courtyard"]);

    /// <summary>
    /// Drops both text outputs, so it suits only tests that look at the result.
    /// </summary>
    static CommandLine.Result Parse(params string[] args) =>
        CommandLine.Parse(args, Scenes, TextWriter.Null, TextWriter.Null, Stages);

    /// <summary>
    /// Each row breaks one rule: stage 3, for example, is one past the last index, and "10:" has a
    /// frame but no file name.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--fixed-dt", "abc")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--width", "0")]
    [InlineData("--screenshot", "zero:shot.png")]
    [InlineData("--screenshot", "10:")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--scene", "GameScene", "--stage", "3")]
    [InlineData("--scene", "GameScene", "--stage", "-1")]
    [InlineData("--stage", "1")]
    [InlineData("--scene", "Menu", "--stage", "1")]
    public void Bad_input_is_a_usage_error_with_code_2(params string[] args)
    {
        var error = new StringWriter();
        var result = CommandLine.Parse(args, Scenes, TextWriter.Null, error, Stages);
        Assert.True(result.Handled);
        Assert.Equal(2, result.ExitCode);
        // The rows fail with different messages, so only the pointer to the help is checked here.
        Assert.Contains("emberhall --help", error.ToString());
    }

    [Fact]
    public void An_unknown_scene_lists_the_known_ones()
    {
        var error = new StringWriter();
        CommandLine.Parse(["--scene", "Nowhere"], Scenes, TextWriter.Null, error);
        Assert.Contains("Unknown scene \"Nowhere\". Known scenes: Menu, GameScene.", error.ToString());
    }

    [Theory]
    [InlineData(new[] { "--scene", "GameScene", "--stage", "7" }, "--stage must be a stage from 0 to 2 (0 Gatehouse, 1 Outer Bailey, 2 Courtyard), not \"7\".")]
    [InlineData(new[] { "--stage", "2" }, "--stage needs --scene GameScene.")]
    public void A_bad_stage_says_which_stages_there_are_or_which_scene_has_them(string[] args, string message)
    {
        var error = new StringWriter();
        CommandLine.Parse(args, Scenes, TextWriter.Null, error, Stages);
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void Good_input_becomes_launch_options()
    {
        // The value -7 starts with a dash yet must be read as the seed, and the repeated
        // --screenshot must add to the list in order instead of replacing the first.
        var r = Parse("--scene", "GameScene", "--headless", "--frames", "120", "--fixed-dt", "0.02", "--seed", "-7",
            "--data-dir", "/tmp/x", "--screenshot", "10:a.png", "--screenshot", "20:shots/b.png", "--fullscreen",
            "--width", "800", "--height", "600", "--log-file", "log.txt", "--script", "play.txt");
        Assert.False(r.Handled);
        var o = r.Options!;
        Assert.Equal("GameScene", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FixedDeltaTime);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal([(10, "a.png"), (20, "shots/b.png")], o.Screenshots);
        Assert.True(o.Fullscreen);
        Assert.Equal(800, o.Width);
        Assert.Equal(600, o.Height);
        Assert.Equal("log.txt", o.LogFile);
        Assert.Equal("play.txt", o.ScriptFile);
        // Null means no stage was asked for, which stays distinct from stage 0.
        Assert.Null(o.Stage);
        Assert.Equal(2, Parse("--scene", "GameScene", "--stage", "2").Options!.Stage);

        var defaults = Parse().Options!;
        Assert.Null(defaults.Scene);
        Assert.Equal(1, defaults.Seed);
        // Null keeps "not said" apart from an explicit --windowed or --fullscreen.
        Assert.Null(defaults.Fullscreen);
    }

    [Fact]
    public void The_executable_runs_headless_for_a_number_of_frames_and_exits_cleanly()
    {
        using var temp = new TempFolder("cli");
        string dir = Path.Combine(temp.Path, "data");
        var run = GameProcess.Run(["--headless", "--frames", "120", "--fixed-dt", "0.02", "--data-dir", dir]);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("[info] Quit after 120 frames.", run.Stderr);
        Assert.Contains("Quit after 120 frames.", File.ReadAllText(Path.Combine(dir, "emberhall.log")));

        // The parser's code 2 must come through as the exit code of the process.
        var bad = GameProcess.Run(["--frames", "-3"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames must be 0 or more", bad.Stderr);
    }

    [Theory]
    [InlineData("", "There is no display to open the window on")]
    [InlineData(":249", "The display :249 cannot be reached")]
    public void Without_a_reachable_display_the_window_run_says_why_and_exits_cleanly(string display, string message)
    {
        // DISPLAY matters to this check only on Linux; elsewhere the test returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var temp = new TempFolder("nodisplay");
        string dir = Path.Combine(temp.Path, "data");
        // Both variables are overridden because the child would otherwise inherit the test
        // machine's own display and might open a window.
        var run = GameProcess.Run(["--frames", "5", "--data-dir", dir],
            new Dictionary<string, string> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });
        // Assert.True is used so that a failure prints the stderr; code 1 also sets this failure
        // apart from a usage error's 2.
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(message, run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }
}
