using System.Diagnostics;

namespace Emberhall.Desktop.Tests;

/// <summary>Runs the real emberhall executable (built next to the tests) and collects its output.</summary>
public static class GameProcess
{
    public sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "emberhall.dll");

    /// <summary>
    /// Runs the game once. The software OpenGL stack under Xvfb now and then crashes while it makes the window's
    /// first context (a signal before "Window opened"), more often on a busy machine; such a run never reached the
    /// game, so it is run again, up to <see cref="Attempts"/> times in all. A crash after the window opened is the
    /// game's own and is returned as it is.
    /// </summary>
    public static Outcome Run(IEnumerable<string> args, IDictionary<string, string>? environment = null, int timeoutSeconds = 120)
    {
        var list = args.ToList();
        var outcome = RunOnce(list, environment, timeoutSeconds);
        for (int attempt = 1; attempt < Attempts && DiedBeforeWindow(list, outcome); attempt++)
            outcome = RunOnce(list, environment, timeoutSeconds);
        return outcome;
    }

    const int Attempts = 3;

    static bool DiedBeforeWindow(List<string> args, Outcome outcome) =>
        outcome.ExitCode > 128 && !args.Contains("--headless") && !outcome.Stderr.Contains("Window opened");

    static Outcome RunOnce(IReadOnlyList<string> args, IDictionary<string, string>? environment, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"emberhall {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
