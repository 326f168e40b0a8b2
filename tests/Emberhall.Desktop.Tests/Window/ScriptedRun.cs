using System.Globalization;

namespace Emberhall.Desktop.Tests.Window;

/// <summary>
/// A committed script from scripts/ played through in a real window at thirty frames a second (half the drawing
/// work of sixty; the scripts' events are at game times), with pictures taken at game times, and the game's log
/// read back once it has run clean (<see cref="PlayLog"/>).
/// </summary>
static class ScriptedRun
{
    public const double FrameSeconds = 1.0 / 30.0;

    /// <summary>Plays <paramref name="script"/> for <paramref name="frames"/> frames; the pictures land in <paramref name="dir"/> by name.</summary>
    public static string[] Play(DisplayFixture display, string dir, string script, int frames, IEnumerable<(string Name, double Seconds)> shots,
        params string[] options)
    {
        Directory.CreateDirectory(dir);
        string log = Path.Combine(dir, "emberhall.log");
        var args = new List<string>(options)
        {
            "--scene", "GameScene", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", FrameSeconds.ToString("0.000000", CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(dir, "data"), "--script", Path.Combine(AppContext.BaseDirectory, "scripts", script), "--log-file", log,
        };
        foreach (var (name, seconds) in shots)
            args.AddRange(["--screenshot", $"{(int)Math.Round(seconds / FrameSeconds)}:{Path.Combine(dir, name + ".png")}"]);
        var run = GameProcess.Run(args, display.ChildEnvironment, timeoutSeconds: 600);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var lines = PlayLog.ReadClean(log);
        Assert.Contains($"[info] Quit after {frames} frames.", lines);
        return lines;
    }
}
