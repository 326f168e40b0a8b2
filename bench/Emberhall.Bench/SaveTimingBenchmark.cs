/*
 * Times saving and reading slots against the cost of the disk itself. After twenty untimed rounds,
 * each iteration measures SaveToSlot, SaveGame through the handler, a read of three slots, and a
 * plain flushed write of the same bytes to a probe file. The run relies on the SoakWorld having
 * filled the slots.
 */
using System.Diagnostics;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;

namespace Emberhall.Bench;

/// <summary>`-- saves [N]`: ms to save a slot (the file alone, and the checkpoint save with its log line) and to read all three.</summary>
public sealed class SaveTimingBenchmark : IBenchmark
{
    public string Name => "saves";
    public string Description => "ms to save a slot and to read all three slots (saves [iterations])";

    public int Run(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int v) && v > 0 ? v : 500;
        using var soak = new SoakWorld();
        var world = soak.World;
        var handler = ScriptReference.instance!._SaveLoadHandler!;
        var checkpoint = new Level { name = "bench", _stageIndex = 1, canSaveHere = true };
        // SaveGame is given no slot number, so the current slot is set to the one SaveToSlot
        // writes.
        world.Store.SetInt(SaveSystem.CurrentSlotKey, 1);
        var record = SaveSystem.LoadFromSlot(1)!;
        int bytes = (int)new FileInfo(SaveSystem.GetSlotPath(1)).Length;

        var write = new Samples(n);
        var checkpointSave = new Samples(n);
        var readAll = new Samples(n);
        var flushFloor = new Samples(n);
        // Read once, ahead of the loop, so that the probe's time holds no reading.
        byte[] raw = File.ReadAllBytes(SaveSystem.GetSlotPath(1));
        string probe = Path.Combine(SaveSystem.SaveFolder, "flush-probe");
        // Untimed rounds keep JIT compilation and other first-use costs out of the samples.
        for (int i = 0; i < 20; i++) { SaveSystem.SaveToSlot(1, record); handler.SaveGame(checkpoint); SaveSystem.ReadAllSlots(3); }
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            SaveSystem.SaveToSlot(1, record);
            long t1 = Stopwatch.GetTimestamp();
            handler.SaveGame(checkpoint);
            long t2 = Stopwatch.GetTimestamp();
            var slots = SaveSystem.ReadAllSlots(3);
            long t3 = Stopwatch.GetTimestamp();
            // Checked after t3, outside the measured spans. A slot read from its backup also stops
            // the run, since its time would belong to another path.
            if (!slots.TrueForAll(s => s.IsFilled && !s.FromBackup)) throw new InvalidOperationException("a slot did not read back");
            write.Add(Samples.Ms(t1 - t0));
            checkpointSave.Add(Samples.Ms(t2 - t1));
            readAll.Add(Samples.Ms(t3 - t2));
            // The floor under any save that survives a power cut: the same bytes written and flushed to the disk.
            long t4 = Stopwatch.GetTimestamp();
            // A plain Flush would stop at the operating system's cache and put the floor too low.
            // The block closes the file before the clock is read, so opening and closing count
            // too.
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write)) { fs.Write(raw); fs.Flush(flushToDisk: true); }
            flushFloor.Add(Samples.Ms(Stopwatch.GetTimestamp() - t4));
        }
        Console.WriteLine($"saves: {n} iterations, a slot file of {bytes} bytes, flushed to disk on every save");
        Console.WriteLine($"  save a slot (SaveToSlot): mean {write.Mean:0.000} ms, p99 {write.Percentile(99):0.000} ms");
        Console.WriteLine($"  checkpoint save (SaveGame: capture, slot, log line): mean {checkpointSave.Mean:0.000} ms, p99 {checkpointSave.Percentile(99):0.000} ms");
        Console.WriteLine($"  of which the disk's floor (the bytes written and flushed alone): mean {flushFloor.Mean:0.000} ms, p99 {flushFloor.Percentile(99):0.000} ms");
        Console.WriteLine($"  read all three slots (ReadAllSlots): mean {readAll.Mean:0.000} ms, p99 {readAll.Percentile(99):0.000} ms");
        return 0;
    }
}
