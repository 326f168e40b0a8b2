using System.Diagnostics;
using System.Globalization;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Desktop;
using Emberhall.Desktop.Cli;
using Emberhall.Desktop.Hosting;
using Emberhall.Desktop.Scripting;
using Emberhall.Engine;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;

namespace Emberhall.Bench;

/// <summary>
/// The chapter played headless by the real game, in process, through the same host path as
/// <c>emberhall --headless</c>: a script (scripts/chapter.txt by default: the main menu, all six stages, the final
/// panel) at 30 frames a second. Prints game and wall seconds and their ratio, milliseconds per frame (mean, p99) in
/// each stage with the busiest marked, and bytes allocated per frame in each stage once it has settled (after its
/// first second), with Jitter2's step apart, and our bytes split into the steady cost and one-off frames (first uses, a pool growing). `chapter [--script FILE] [--scene S --stage N] [--frames N] [--data-dir DIR] [--alloc]`;
/// other options of the game (--seed, --fixed-dt) pass through.
/// </summary>
public sealed class ChapterBenchmark : IBenchmark
{
    public string Name => "chapter";
    public string Description => "the chapter's script played headless by the real game: speed, ms per frame and bytes per frame by stage; [--script FILE] [--scene S --stage N] [--frames N] [--data-dir DIR] [--alloc]";

    const string DefaultScript = "scripts/chapter.txt";
    const string FrameSeconds = "0.033333";
    // Frames after the script's last event: the chapter's end shows its final panel five seconds after the closing
    // scene starts, and a script that ends on a panel should be seen standing still for a while.
    const double TailSeconds = 10.0;

    public int Run(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        bool profile = args.Contains("--alloc");
        var gameArgs = args.Where(a => a != "--alloc").ToList();

        string script;
        int at = gameArgs.IndexOf("--script");
        if (at < 0)
        {
            string? root = RepoRoot();
            script = root != null ? Path.Combine(root, DefaultScript) : DefaultScript;
            gameArgs.AddRange(["--script", script]);
        }
        else if (at + 1 < gameArgs.Count) script = gameArgs[at + 1];
        else
        {
            Console.Error.WriteLine("chapter: --script needs a file");
            return CommandLine.UsageError;
        }

        List<ScriptEvent> events;
        // Read as the game reads it: the script's own folder holds the parts its include lines name.
        try { events = InputScript.Load(script); }
        catch (ScriptFormatException ex)
        {
            Console.Error.WriteLine($"chapter: {script}: {ex.Message}");
            if (ex.Line == 0) Console.Error.WriteLine("chapter: give another with --script FILE (scripts/gatehouse.txt with --scene GameScene, for one)");
            return CommandLine.UsageError;
        }

        // The run plays in a folder of its own; --data-dir DIR starts it from a copy of DIR (its saves, its
        // settings), which stays as it was.
        string dataDir = Path.Combine(Path.GetTempPath(), "emberhall-chapter-" + Guid.NewGuid().ToString("N"));
        int from = gameArgs.IndexOf("--data-dir");
        if (from >= 0)
        {
            if (from + 1 >= gameArgs.Count || !Directory.Exists(gameArgs[from + 1]))
            {
                Console.Error.WriteLine($"chapter: --data-dir needs a folder that exists{(from + 1 < gameArgs.Count ? ", not " + gameArgs[from + 1] : "")}");
                return CommandLine.UsageError;
            }
            CopyFolder(gameArgs[from + 1], dataDir);
            gameArgs.RemoveRange(from, 2);
        }
        if (!gameArgs.Contains("--fixed-dt")) gameArgs.AddRange(["--fixed-dt", FrameSeconds]);
        gameArgs.AddRange(["--headless", "--data-dir", dataDir, "--log-file", Path.Combine(dataDir, "emberhall.log")]);
        var parsed = CommandLine.Parse([.. gameArgs], GameContent.SceneNames, Console.Out, Console.Error, new CommandLine.Stages(GameScene.Name, GameScene.StageNames));
        if (parsed.Handled)
        {
            DeleteFolder(dataDir);
            return parsed.ExitCode;
        }
        var options = parsed.Options!;
        float dt = options.FixedDeltaTime!.Value;
        if (options.Frames == 0)
        {
            // The script's longest length and a tail: a run with no end would keep real time. Each wait opens a
            // section whose times count from the moment its line is logged, which may come as late as its limit, so
            // the sections' lengths add up; a script that quits ends the run there.
            options = options with { Frames = (int)Math.Ceiling((LongestLength(events, dt) + TailSeconds) / dt) };
        }

        var meter = new ChapterMeter(options.Frames, dt, profile, started);
        // The game's log goes to its file; on the console it would cost the run more than some stages do.
        var stderr = Console.Error;
        int code;
        Console.SetError(TextWriter.Null);
        try { code = DesktopApp.Run(options, null, meter); }
        finally { Console.SetError(stderr); }
        DeleteFolder(dataDir);

        if (code != 0)
        {
            Console.Error.WriteLine($"chapter: the game stopped with exit code {code}");
            meter.PrintLog();
            return code;
        }
        Console.WriteLine($"chapter: {Path.GetFileName(script)}{(options.Scene is { } s ? " from " + s + (options.Stage is int n ? " stage " + n : "") : " from the main menu")}, " +
            $"{meter.Frames} frames of {dt.ToString("0.000000", CultureInfo.InvariantCulture)} s headless, seed {options.Seed}");
        meter.Print();
        return 0;
    }

    /// <summary>Game seconds the script can last at most: each section's last event, after its wait's whole limit.</summary>
    static double LongestLength(List<ScriptEvent> events, float dt)
    {
        var limits = new Dictionary<int, double>();
        var lasts = new Dictionary<int, double>();
        foreach (var e in events)
        {
            if (e.Kind == ScriptEventKind.Wait) limits[e.Section] = e.Value;
            double at = e.AtTime ? e.Time : e.Frame * (double)dt;
            lasts[e.Section] = Math.Max(lasts.GetValueOrDefault(e.Section), at);
        }
        double length = 0;
        foreach (var (section, last) in lasts) length += limits.GetValueOrDefault(section) + last;
        return length;
    }

    static void DeleteFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The checkout this benchmark was built from: the first folder above it that holds the solution.</summary>
    static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberhall.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Watches the run frame by frame: wall time, bytes allocated on the game's thread (and inside Jitter2's step), and
    /// where the frame was: a stage, a stage change or scene load, or a scene without stages (the menu). Its own
    /// work per frame allocates nothing, so the bytes it counts are the game's.
    /// </summary>
    sealed class ChapterMeter(int capacity, float dt, bool profile, long started) : IRunObserver
    {
        // Buckets: the stages by index, then these two.
        static readonly int Stages = GameScene.StageNames.Count;
        static readonly int Loading = Stages, NoStage = Stages + 1, Buckets = Stages + 2;

        readonly double[] ms = new double[capacity];
        readonly long[] bytes = new long[capacity];
        readonly long[] jitter = new long[capacity];
        readonly byte[] bucket = new byte[capacity];
        // The frame lies past the first second of its stretch in its bucket: a settled frame.
        readonly bool[] settled = new bool[capacity];
        readonly int settleFrames = (int)Math.Ceiling(1.0 / dt);
        // A settled frame that allocates this much in our code is a one-off (a first use, a pool growing), not the
        // steady cost of play: the split shows the two apart.
        const long OneOffBytes = 1024;

        PhysicsSystem? physics;
        AllocationProfile? allocations;
        Scene? scene;
        long last, lastBytes, lastJitter, ready, end;
        // The script harness is test tooling: the bytes of its own notes (made and logged in the frame that sees a
        // waited-for line) are kept apart from every figure, counted only in all.
        ScriptedInput? harness;
        long lastHarness, harnessBytes;
        int frames, current = -1, stretch;
        int errors, warnings;
        readonly List<string> firstErrors = new();

        public int Frames => frames;

        public void WorldReady(World w)
        {
            physics = w.GetSystem<PhysicsSystem>();
            w.Log.AddSink(new Counter(this));
            if (profile)
            {
                allocations = new AllocationProfile(w);
                allocations.StartHeld();
                allocations.SampleTypes = false;
            }
            scene = w.Scenes.ActiveScene;
            last = ready = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastJitter = physics.JitterAllocatedBytes;
        }

        public void FrameDone(World w)
        {
            long now = Stopwatch.GetTimestamp(), b = GC.GetAllocatedBytesForCurrentThread(), j = physics!.JitterAllocatedBytes;
            long h = harness?.AllocatedBytes ?? 0;
            int f = frames;
            if (f >= capacity) return;
            int where = Where(w);
            if (where != current) { current = where; stretch = 0; }
            stretch++;
            ms[f] = Samples.Ms(now - last);
            bytes[f] = b - lastBytes - (h - lastHarness);
            harnessBytes += h - lastHarness;
            jitter[f] = j - lastJitter;
            bucket[f] = (byte)where;
            settled[f] = stretch > settleFrames;
            frames++;
            // The sampled types follow a guess: the next frame settled when this one is (or is about to be).
            allocations?.EndFrame(settled[f] && where < Stages);
            if (allocations != null) allocations.SampleTypes = stretch >= settleFrames && where < Stages;
            end = now;
            last = Stopwatch.GetTimestamp();
            lastBytes = GC.GetAllocatedBytesForCurrentThread();
            lastJitter = j;
            lastHarness = h;
        }

        public void ScriptReady(ScriptedInput script)
        {
            harness = script;
            lastHarness = script.AllocatedBytes;
        }

        int Where(World w)
        {
            var active = w.Scenes.ActiveScene;
            bool loaded = active != scene;
            scene = active;
            if (loaded) return Loading;
            var r = ScriptReference.instance;
            var stages = r.Exists() ? r!._sceneManager : null;
            if (!stages.Exists()) return NoStage;
            if (stages!.IsChanging) return Loading;
            return Math.Clamp(stages.levelIndex, 0, Stages - 1);
        }

        public void Print()
        {
            double game = frames * (double)dt;
            double wall = Samples.Ms(end - ready) / 1000.0, startup = Samples.Ms(ready - started) / 1000.0;
            Console.WriteLine($"  game {game:0.0} s ({game / 60:0.0} min) in {wall:0.00} s of wall time: {game / wall:0}× real time (target 200×); " +
                $"before the first frame {startup:0.00} s (content, sounds, the world)");

            var rows = new List<(int Bucket, string Name, int Frames, double Mean, double P99, int Settled, double Bytes, double Jitter, double Steady, int OneOffs, long Largest)>();
            for (int k = 0; k < Buckets; k++)
            {
                int n = 0, s = 0, oneOffs = 0;
                long sb = 0, sj = 0, steady = 0, largest = 0;
                for (int f = 0; f < frames; f++) if (bucket[f] == k) n++;
                if (n == 0) continue;
                var times = new Samples(n);
                for (int f = 0; f < frames; f++)
                {
                    if (bucket[f] != k) continue;
                    times.Add(ms[f]);
                    if (!settled[f]) continue;
                    s++;
                    sb += bytes[f];
                    sj += jitter[f];
                    long mine = bytes[f] - jitter[f];
                    largest = Math.Max(largest, mine);
                    if (mine >= OneOffBytes) oneOffs++;
                    else steady += mine;
                }
                string name = k < Stages ? $"{k} {GameScene.StageNames[k]}" : k == Loading ? "stage changes, scene loads" : "no stage (menu)";
                rows.Add((k, name, n, times.Mean, times.Percentile(99), s, s > 0 ? sb / (double)s : double.NaN, s > 0 ? sj / (double)s : double.NaN,
                    s > 0 ? steady / (double)s : double.NaN, oneOffs, largest));
            }
            int busiest = -1;
            for (int i = 0; i < rows.Count; i++)
                if (rows[i].Bucket < Stages && (busiest < 0 || rows[i].Mean > rows[busiest].Mean)) busiest = i;

            Console.WriteLine($"  {"",-28} {"frames",7} {"ms mean",8} {"ms p99",8}   {"bytes/frame settled",19} {"in Jitter2",10}   {"ours steady",11} {"one-offs",8} {"largest",8}");
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                string bytesText = Figure(r.Bytes), jitterText = Figure(r.Jitter), steadyText = Figure(r.Steady);
                Console.WriteLine($"  {(i == busiest ? "* " : "  ")}{r.Name,-26} {r.Frames,7} {r.Mean,8:0.000} {r.P99,8:0.000}   {bytesText,19} {jitterText,10}   {steadyText,11} {r.OneOffs,8} {r.Largest,8}");
            }
            // A stage with no settled frame has no figure.
            static string Figure(double value) => double.IsNaN(value) ? "-" : value.ToString("0.0", CultureInfo.InvariantCulture);
            Console.WriteLine($"  (settled: after a stretch's first second; ours: outside Jitter2's step; one-offs: settled frames where ours allocated " +
                $"{OneOffBytes} B or more, first uses and pool growth; ours steady: bytes per settled frame in all other frames; largest: ours in one frame)");
            if (busiest >= 0) Console.WriteLine($"  * busiest stage: {rows[busiest].Name}, ms per frame mean {rows[busiest].Mean:0.000}, p99 {rows[busiest].P99:0.000}");

            int all = 0, oneOffFrames = 0;
            long stageBytes = 0, stageJitter = 0, oneOffBytes = 0;
            for (int f = 0; f < frames; f++)
            {
                if (!settled[f] || bucket[f] >= Stages) continue;
                all++;
                stageBytes += bytes[f];
                stageJitter += jitter[f];
                if (bytes[f] - jitter[f] >= OneOffBytes) { oneOffFrames++; oneOffBytes += bytes[f] - jitter[f]; }
            }
            if (all > 0)
            {
                Console.WriteLine($"  bytes per frame over the settled frames of all stages: {stageBytes / (double)all:0.0}, " +
                    $"ours {(stageBytes - stageJitter) / (double)all:0.0}, inside Jitter2's step {stageJitter / (double)all:0.0} (target 0 in ours)");
                Console.WriteLine($"  ours, split: steady {(stageBytes - stageJitter - oneOffBytes) / (double)all:0.0} per frame; " +
                    $"one-offs {oneOffBytes / (double)all:0.0} per frame ({oneOffFrames} frames, {oneOffBytes / 1024.0:0} KB in all)");
            }
            if (harness != null) Console.WriteLine($"  the script harness's own notes: {harnessBytes / 1024.0:0.0} KB in all, kept apart from the figures above");
            PrintLog();
            if (allocations != null)
            {
                allocations.Stop();
                Console.WriteLine($"  where the settled stage frames allocate ({allocations.FramesKept} frames):");
                allocations.Print(Math.Max(allocations.FramesKept, 1));
                allocations.Dispose();
            }
        }

        public void PrintLog()
        {
            Console.WriteLine($"  the game's log: {errors} errors, {warnings} warnings");
            foreach (var e in firstErrors) Console.WriteLine("    " + e);
        }

        sealed class Counter(ChapterMeter meter) : ILogSink
        {
            public void Write(in LogEntry entry)
            {
                if (entry.Level == LogLevel.Error) meter.errors++;
                else if (entry.Level == LogLevel.Warning) meter.warnings++;
                else return;
                if (meter.firstErrors.Count < 5) meter.firstErrors.Add($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
            }
        }
    }
}
