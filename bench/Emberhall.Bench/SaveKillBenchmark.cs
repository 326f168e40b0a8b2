/*
 * Runs the kill test from the command line: it gives SaveKillHarness the emberhall.dll beside this
 * program and a temporary folder, prints the summed report, and returns 0 only if no failure was
 * recorded.
 */
namespace Emberhall.Bench;

/// <summary>`-- save-kill N [LANES]`: the kill test, N kills of the real game while it saves (LANES games side by side,
/// 4 by default); prints what held.</summary>
public sealed class SaveKillBenchmark : IBenchmark
{
    public string Name => "save-kill";
    public string Description => "kills the saving game N times and checks every slot after each kill (save-kill N [lanes])";

    public int Run(string[] args)
    {
        int kills = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 100;
        string exe = Path.Combine(AppContext.BaseDirectory, "emberhall.dll");
        // A new name for each run, so that saves left by another run cannot be taken for this
        // one's.
        string dir = Path.Combine(Path.GetTempPath(), "emberhall-save-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            int lanes = args.Length > 1 && int.TryParse(args[1], out int l) && l > 0 ? l : 4;
            var report = SaveKillHarness.RunLanes(exe, dir, kills, lanes, seed: 12, line => Console.Error.WriteLine("  " + line));
            Console.WriteLine($"save-kill: {report.Kills} kills in {lanes} lanes (SIGKILL at random instants while saving every frame)");
            Console.WriteLine($"  saves completed: {report.SavesCompleted}");
            Console.WriteLine($"  kills that cut a save short (a fresh .tmp left): {report.KillsMidWrite}");
            Console.WriteLine($"  kills between a save's rename and its log line (the newer save on disk): {report.KillsMidSave}");
            Console.WriteLine($"  slots lost or damaged: {report.Failures.Count}");
            // Lanes run side by side, so elapsed time is multiplied by their number: 100 kills in
            // 4 lanes over 50 s make 2 s each.
            Console.WriteLine($"  total {report.Seconds:0.0} s, {report.Seconds * lanes / Math.Max(1, report.Kills):0.000} s per kill and lane (start, save, kill, check)");
            foreach (var f in report.Failures) Console.WriteLine("  " + f);
            return report.Failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not replace
            // the result or an exception already on its way.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
