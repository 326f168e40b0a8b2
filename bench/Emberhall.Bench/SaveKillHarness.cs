using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Bench;

/// <summary>
/// Starts the real game headless in the save soak scene (which saves at a checkpoint every frame, slot n % 3 for
/// save n), kills it with SIGKILL at a random instant once it is saving, and checks every slot with the game's own reader: each must
/// read back whole, from its own file (not the backup), as the last save that completed for it or as the one that was
/// being written when the process died. Repeats for the number of kills asked, in one data folder, so every run
/// also starts from what the killed one left. The kill test and `bench -- save-kill` share it.
/// </summary>
public sealed partial class SaveKillHarness(string executable, string dataDir, int seed = 1)
{
    public sealed record Report(int Kills, long SavesCompleted, int KillsMidSave, int KillsMidWrite, IReadOnlyList<string> Failures, double Seconds);

    /// <summary>
    /// <paramref name="kills"/> kills shared out over <paramref name="lanes"/> games killed side by side, each lane
    /// in its own data folder under <paramref name="baseDir"/>; the reports summed.
    /// </summary>
    public static Report RunLanes(string executable, string baseDir, int kills, int lanes, int seed, Action<string>? progress = null)
    {
        lanes = Math.Clamp(lanes, 1, kills);
        var clock = Stopwatch.StartNew();
        var reports = new Report[lanes];
        var threads = new Thread[lanes];
        for (int lane = 0; lane < lanes; lane++)
        {
            int l = lane, share = kills / lanes + (lane < kills % lanes ? 1 : 0);
            threads[lane] = new Thread(() =>
            {
                var harness = new SaveKillHarness(executable, Path.Combine(baseDir, "lane" + l), seed + l);
                reports[l] = harness.Run(share, (k, r) =>
                {
                    if (k % 50 == 0) progress?.Invoke($"lane {l}: {k} kills, {r.SavesCompleted} saves, {r.Failures.Count} failures");
                });
            }) { IsBackground = true };
            threads[lane].Start();
        }
        foreach (var t in threads) t.Join();
        var failures = new List<string>();
        foreach (var r in reports) failures.AddRange(r.Failures);
        return new Report(reports.Sum(r => r.Kills), reports.Sum(r => r.SavesCompleted), reports.Sum(r => r.KillsMidSave),
            reports.Sum(r => r.KillsMidWrite), failures, clock.Elapsed.TotalSeconds);
    }

    [GeneratedRegex(@"Soak save (\d+) in slot (\d+) done\.")]
    private static partial Regex DoneLine();

    readonly Random random = new(seed);
    // Per slot, the newest save known to be complete: logged as done, or found whole on disk by an earlier check.
    readonly long[] known = [-1, -1, -1];
    long lastStarted = -1;

    /// <summary>The longest wait after the run's first completed save before the kill; a save takes a few milliseconds.</summary>
    public int MaxKillDelayMs { get; init; } = 80;

    public Report Run(int kills, Action<int, Report>? progress = null)
    {
        var failures = new List<string>();
        long completed = 0;
        int midSave = 0, midWrite = 0;
        var clock = Stopwatch.StartNew();
        for (int k = 1; k <= kills && failures.Count < 20; k++)
        {
            var startedAt = DateTime.UtcNow;
            var lines = RunAndKill(failures, k);
            if (Directory.Exists(dataDir) && Directory.EnumerateFiles(dataDir, "*.tmp", SearchOption.AllDirectories)
                    .Any(f => File.GetLastWriteTimeUtc(f) >= startedAt))
                midWrite++;
            long newestDone = -1;
            foreach (var line in lines)
            {
                var m = DoneLine().Match(line);
                if (m.Success)
                {
                    long n = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    int slot = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                    known[slot] = Math.Max(known[slot], n);
                    newestDone = Math.Max(newestDone, n);
                    completed++;
                }
                else if (line.Contains('❌') || line.Contains("could not be read", StringComparison.Ordinal))
                    failures.Add($"kill {k}: the game reported \"{line}\"");
            }
            lastStarted = Math.Max(lastStarted, newestDone);
            if (Check(k, failures)) midSave++;
            progress?.Invoke(k, new Report(k, completed, midSave, midWrite, failures, clock.Elapsed.TotalSeconds));
        }
        return new Report(kills, completed, midSave, midWrite, failures, clock.Elapsed.TotalSeconds);
    }

    List<string> RunAndKill(List<string> failures, int kill)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { executable, "--headless", "--scene", SaveSoakScene.Name, "--data-dir", dataDir, "--frames", "100000000", "--fixed-dt", "0.016666" })
            psi.ArgumentList.Add(a);
        var lines = new ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lines.Enqueue(e.Data);
            if (DoneLine().IsMatch(e.Data)) started.Set();
        };
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!started.Wait(TimeSpan.FromSeconds(60)))
            failures.Add($"kill {kill}: the soak saved nothing within 60 s");
        else
            Thread.Sleep(random.Next(0, MaxKillDelayMs + 1));
        p.Kill(); // SIGKILL on Unix: no handler, no flush, no goodbye
        p.WaitForExit(); // also waits for the output already written to be read
        return [.. lines];
    }

    /// <summary>Checks every slot; true when one of them holds the save that was being written at the kill.</summary>
    bool Check(int kill, List<string> failures)
    {
        bool midSave = false;
        long inFlight = lastStarted + 1;
        using var world = new World(new WorldOptions { DataDir = dataDir, LogFile = Path.Combine(dataDir, "kill-check.log") });
        for (int slot = 0; slot < SaveSystem.SlotCount; slot++)
        {
            var info = SaveSystem.ReadSlot(slot);
            bool mayHoldInFlight = inFlight % SaveSystem.SlotCount == slot;
            if (info.State != SaveSlotState.Filled || info.FromBackup)
            {
                if (info.IsEmpty && known[slot] < 0) continue; // never saved yet
                failures.Add($"kill {kill}: slot {slot} reads {info.State}{(info.FromBackup ? " from its backup" : "")} ({info.Problem}); expected save {known[slot]}");
                continue;
            }
            long n = info.Data!.currentEnergy;
            if (!SaveSoak.Matches(info.Data, (int)n))
                failures.Add($"kill {kill}: slot {slot} holds a mixed record (energy {n} with other members of another save)");
            else if (n == known[slot]) { }
            else if (mayHoldInFlight && n == inFlight) midSave = true;
            else
                failures.Add($"kill {kill}: slot {slot} holds save {n}; expected {known[slot]}{(mayHoldInFlight ? $" or {inFlight}" : "")}");
            known[slot] = Math.Max(known[slot], n);
        }
        if (midSave) lastStarted = inFlight;
        foreach (var file in Directory.EnumerateFiles(SaveSystem.SaveFolder, "*.corrupt*"))
            failures.Add($"kill {kill}: an unreadable file was kept: {Path.GetFileName(file)}");
        return midSave;
    }
}
