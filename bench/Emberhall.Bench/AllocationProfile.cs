using System.Diagnostics.Tracing;
using Emberhall.Engine;

namespace Emberhall.Bench;

/// <summary>
/// Where a benchmark's frames allocate: bytes per phase of the frame (exact, from the thread's allocation counter
/// read by probe systems placed around the engine's systems) and the types allocated (sampled by the runtime's
/// allocation tick, about one sample per 100 KB). Start it after warm-up; <see cref="Print"/> after the run.
/// </summary>
public sealed class AllocationProfile : IDisposable
{
    // Phase boundaries, in frame order. Each probe records the thread's allocated bytes when the frame reaches it.
    enum Mark { FrameStart, FixedBegin, FixedMid, FixedEnd, RoutinesDone, TweensDone, AnimateBegin, AnimateEnd, LateDone, FrameEnd, Count }

    static readonly string[] PhaseNames =
    [
        "frame start: input, Start, FixedUpdate", // FrameStart -> FixedBegin (first fixed step)
        "navigation (fixed step)",                // FixedBegin -> FixedMid
        "physics step and triggers",              // FixedMid -> FixedEnd
        "Update and routines",                    // FixedEnd (or FrameStart without a fixed step) -> RoutinesDone
        "tweens",                                 // RoutinesDone -> TweensDone
        "between tweens and animators",           // TweensDone -> AnimateBegin
        "animators",                              // AnimateBegin -> AnimateEnd
        "LateUpdate, destruction, scene loads",   // AnimateEnd -> LateDone
        "frame end systems",                      // LateDone -> FrameEnd
    ];

    readonly long[] phaseBytes = new long[PhaseNames.Length];
    // Bytes of each tenth of the run, to tell warm-up that fades from a steady cost.
    readonly long[] tenths = new long[10];
    int framesPlanned, framesSeen;
    long runStart;
    readonly TickListener ticks = new();
    long last;
    long outsideStep;
    bool running;
    // Held frames: each frame's bytes wait for the caller's EndFrame, which keeps or drops them.
    bool held;
    readonly long[] framePhaseBytes = new long[PhaseNames.Length];
    long frameOutside;
    int framesKept;

    public AllocationProfile(World world)
    {
        world.AddSystem(new FirstProbe(this));
        world.AddSystem(new MiddleProbe(this));
        world.AddSystem(new LastProbe(this));
    }

    /// <summary>
    /// Starts counting from now, each frame held until <see cref="EndFrame"/> says whether it counts: for a run whose
    /// frames are sorted only once they ran (a stage once it has settled, not its loads). The sampled types follow
    /// <see cref="SampleTypes"/>, set before the frames it should cover.
    /// </summary>
    public void StartHeld()
    {
        Start(0);
        held = true;
        framesKept = 0;
    }

    /// <summary>Whether the type sampler listens (with held frames, the caller's guess that the next frames count).</summary>
    public bool SampleTypes
    {
        set => ticks.Enabled = running && value;
    }

    /// <summary>Ends a held frame: its bytes count when <paramref name="keep"/>, or are forgotten.</summary>
    public void EndFrame(bool keep)
    {
        if (!held) return;
        if (keep)
        {
            for (int i = 0; i < framePhaseBytes.Length; i++) phaseBytes[i] += framePhaseBytes[i];
            outsideStep += frameOutside;
            framesKept++;
        }
        Array.Clear(framePhaseBytes);
        frameOutside = 0;
    }

    /// <summary>Held frames kept so far.</summary>
    public int FramesKept => framesKept;

    /// <summary>Starts counting from now, for a run of <paramref name="frames"/> frames.</summary>
    public void Start(int frames)
    {
        held = false;
        framesPlanned = frames;
        framesSeen = 0;
        Array.Clear(tenths);
        Array.Clear(phaseBytes);
        outsideStep = 0;
        ticks.Reset();
        ticks.Enabled = true;
        running = true;
        last = runStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Stop()
    {
        Charge(Mark.Count);
        running = false;
        ticks.Enabled = false;
    }

    void Charge(Mark at)
    {
        if (!running) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long delta = now - last;
        last = now;
        if (held)
        {
            if (at == Mark.FrameStart || at == Mark.Count) frameOutside += delta;
            else framePhaseBytes[PhaseOf(at)] += delta;
            return;
        }
        switch (at)
        {
            case Mark.FrameStart: outsideStep += delta; return;
            case Mark.FixedBegin: phaseBytes[0] += delta; return;
            case Mark.FixedMid: phaseBytes[1] += delta; return;
            case Mark.FixedEnd: phaseBytes[2] += delta; return;
            case Mark.RoutinesDone: phaseBytes[3] += delta; return;
            case Mark.TweensDone: phaseBytes[4] += delta; return;
            case Mark.AnimateBegin: phaseBytes[5] += delta; return;
            case Mark.AnimateEnd: phaseBytes[6] += delta; return;
            case Mark.LateDone: phaseBytes[7] += delta; return;
            case Mark.FrameEnd:
                phaseBytes[8] += delta;
                framesSeen++;
                if (framesPlanned >= 10 && framesSeen % (framesPlanned / 10) == 0 && framesSeen / (framesPlanned / 10) <= 10)
                {
                    int tenth = framesSeen / (framesPlanned / 10) - 1;
                    tenths[tenth] = now - runStart;
                }
                return;
            default: outsideStep += delta; return;
        }
    }

    static int PhaseOf(Mark at) => at switch
    {
        Mark.FixedBegin => 0, Mark.FixedMid => 1, Mark.FixedEnd => 2, Mark.RoutinesDone => 3, Mark.TweensDone => 4,
        Mark.AnimateBegin => 5, Mark.AnimateEnd => 6, Mark.LateDone => 7, _ => 8,
    };

    public void Print(int frames)
    {
        Console.WriteLine("  allocation by phase (bytes per frame):");
        Console.WriteLine($"    {"outside World.Step (host, script, benchmark)",-48} {outsideStep / (double)frames,10:0.0}");
        for (int i = 0; i < PhaseNames.Length; i++)
            Console.WriteLine($"    {PhaseNames[i],-48} {phaseBytes[i] / (double)frames,10:0.0}");
        if (framesPlanned >= 10)
        {
            Console.Write("  bytes per frame in each tenth of the run:");
            long previous = 0;
            for (int i = 0; i < 10; i++)
            {
                Console.Write($" {(tenths[i] - previous) / (double)(framesPlanned / 10):0.0}");
                previous = tenths[i];
            }
            Console.WriteLine();
        }
        var types = ticks.Snapshot();
        if (types.Count == 0) { Console.WriteLine("  no allocation tick sampled (under ~100 KB in all)"); return; }
        Console.WriteLine("  types allocated (sampled, about 100 KB a sample):");
        foreach (var (type, n) in types.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"    {n,6}  {type}");
    }

    public void Dispose() => ticks.Dispose();

    abstract class Probe(AllocationProfile profile) : WorldSystem
    {
        protected void Hit(Mark m) => profile.Charge(m);
    }

    sealed class FirstProbe(AllocationProfile p) : Probe(p)
    {
        public override int Order => int.MinValue;
        protected internal override void FrameStart() => Hit(Mark.FrameStart);
        protected internal override void FixedStep() => Hit(Mark.FixedBegin);
        protected internal override void AfterRoutines() => Hit(Mark.RoutinesDone);
        protected internal override void Animate() => Hit(Mark.AnimateBegin);
        protected internal override void FrameEnd() => Hit(Mark.LateDone);
    }

    sealed class MiddleProbe(AllocationProfile p) : Probe(p)
    {
        // Between navigation (-100) and physics (0).
        public override int Order => -1;
        protected internal override void FixedStep() => Hit(Mark.FixedMid);
    }

    sealed class LastProbe(AllocationProfile p) : Probe(p)
    {
        public override int Order => int.MaxValue;
        protected internal override void FixedStep() => Hit(Mark.FixedEnd);
        protected internal override void AfterRoutines() => Hit(Mark.TweensDone);
        protected internal override void Animate() => Hit(Mark.AnimateEnd);
        protected internal override void FrameEnd() => Hit(Mark.FrameEnd);
    }

    /// <summary>Counts the runtime's GCAllocationTick events by type name.</summary>
    sealed class TickListener : EventListener
    {
        readonly Dictionary<string, int> counts = new();
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: allocation ticks
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }

        public void Reset()
        {
            lock (counts) counts.Clear();
        }

        public Dictionary<string, int> Snapshot()
        {
            lock (counts) return new Dictionary<string, int>(counts);
        }
    }
}
