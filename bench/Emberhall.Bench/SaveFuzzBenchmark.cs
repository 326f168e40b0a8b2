/*
 * Checks that a damaged save file neither makes the slot reader throw nor costs the slot its data.
 * Run takes the bytes of slot 0 in a SoakWorld and saves the slot again for a backup; then, on
 * each pass, Mutate damages a copy of those bytes, the copy replaces the slot file, and ReadSlot's
 * answer is sorted into the counters. One seeded Random drives the mutations, so the same seed
 * over the same bytes repeats them. The exit code is 0 only when crashes and losses are both zero.
 */
using System.Diagnostics;
using System.Text;
using Emberhall.Engine;
using Emberhall.Game.Flow.Save;

namespace Emberhall.Bench;

/// <summary>
/// `-- save-fuzz N`: mutates a real save N times (flipped, inserted, deleted and duplicated bytes, cuts, huge numbers,
/// wrong types, nulls, deep nesting, invalid UTF-8), writes each over a slot that has a good backup, and reads the
/// slot. Counts crashes (exceptions) and losses (a slot that does not read back, a file changed or not kept), and
/// prints the load times.
/// </summary>
public sealed class SaveFuzzBenchmark : IBenchmark
{
    public string Name => "save-fuzz";
    public string Description => "mutates a real save N times and loads each: crashes, losses, load times (save-fuzz N [seed])";

    public int Run(string[] args)
    {
        // A missing, unreadable or non-positive count falls back to 10,000 instead of stopping the
        // run.
        int n = args.Length > 0 && int.TryParse(args[0], out int v) && v > 0 ? v : 10_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        using var soak = new SoakWorld();
        soak.World.Log.RemoveSink(soak.World.Log.Sinks.First(k => k is FileLogSink)); // ten thousand warnings are not news
        string path = SaveSystem.GetSlotPath(0);
        byte[] real = File.ReadAllBytes(path);
        SaveSystem.SaveToSlot(0, SaveSystem.LoadFromSlot(0)!); // the backup: a good copy of the same save
        // Read while the slot file is still whole: its currentEnergy is what a slot recovered from
        // the backup must show below.
        var backup = SaveSystem.LoadFromSlot(0)!;
        var random = new Random(seed);

        int crashes = 0, losses = 0, readable = 0, fromBackup = 0;
        var times = new Samples(n);
        string? firstFailure = null;
        for (int i = 0; i < n; i++)
        {
            byte[] broken = Mutate(real, random);
            File.WriteAllBytes(path, broken);
            SaveSlotInfo info;
            long t0 = Stopwatch.GetTimestamp();
            try { info = SaveSystem.ReadSlot(0); }
            catch (Exception ex)
            {
                crashes++;
                firstFailure ??= $"mutation {i}: {ex.GetType().Name}: {ex.Message}";
                continue;
            }
            // A read that threw has already left this pass, so the times can cover fewer than n
            // loads.
            times.Add(Samples.Ms(Stopwatch.GetTimestamp() - t0));

            // Reading must leave the slot file byte for byte as it was written, whether or not it
            // was accepted. The comparison comes after the clock has stopped, so it adds nothing
            // to the load time.
            bool kept = File.ReadAllBytes(path).AsSpan().SequenceEqual(broken);
            if (info.IsFilled && !info.FromBackup)
            {
                // The reader accepted the mutated file; its values are not compared with the real
                // save.
                readable++;
                if (!kept) { losses++; firstFailure ??= $"mutation {i}: a readable file was changed by reading it"; }
            }
            else if (info.IsFilled && info.FromBackup && info.Data!.currentEnergy == backup.currentEnergy && kept &&
                     File.Exists(path + ".corrupt") && File.ReadAllBytes(path + ".corrupt").AsSpan().SequenceEqual(broken))
                fromBackup++;
            else
            {
                // Reached when the slot is not filled, or when the backup was read but the energy
                // differs, the slot file changed, or no .corrupt copy equals the broken bytes.
                losses++;
                firstFailure ??= $"mutation {i}: the slot read {info.State} (from backup: {info.FromBackup}) and the file was {(kept ? "" : "not ")}kept";
            }
            // Removes the kept copies so that the next pass does not find them and the folder does
            // not grow with n.
            foreach (var copy in Directory.EnumerateFiles(SaveSystem.SaveFolder, "*.corrupt*")) File.Delete(copy);
            soak.World.Memory.Clear();
        }
        Console.WriteLine($"save-fuzz: {n} mutations of a real save ({real.Length} bytes), seed {seed}");
        Console.WriteLine($"  crashes: {crashes}");
        Console.WriteLine($"  losses: {losses}");
        Console.WriteLine($"  read as a whole record: {readable}; unreadable, backup read instead and the file kept: {fromBackup}");
        Console.WriteLine($"  load time: mean {times.Mean:0.000} ms, p99 {times.Percentile(99):0.000} ms, max {times.Percentile(100):0.000} ms");
        if (firstFailure != null) Console.WriteLine("  first failure: " + firstFailure);
        return crashes == 0 && losses == 0 ? 0 : 1;
    }

    /// <summary>
    /// Held as raw bytes, not strings, so that sequences no string could encode can be spliced in
    /// too. Among the numbers, -2147483649 is one below int.MinValue and 1e400 is above
    /// double.MaxValue.
    /// </summary>
    static readonly byte[][] Tokens =
    [
        "null"u8.ToArray(), "true"u8.ToArray(), "\"\""u8.ToArray(), "[]"u8.ToArray(), "{}"u8.ToArray(), "99999999999"u8.ToArray(),
        "-2147483649"u8.ToArray(), "1e400"u8.ToArray(), "1.5"u8.ToArray(), "\"..\\/..\""u8.ToArray(), [0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80],
        "\\u0000"u8.ToArray(), "\"\\ud800\""u8.ToArray(), Encoding.UTF8.GetBytes(new string('[', 200)), ","u8.ToArray(), ":"u8.ToArray(), "\""u8.ToArray(),
    ];

    /// <summary>
    /// Works on a copy, so each pass starts from the same source. One to three steps are applied,
    /// each to the outcome of the one before, and the result may be empty.
    /// </summary>
    static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int steps = random.Next(1, 4);
        for (int s = 0; s < steps; s++)
        {
            // On an emptied list this is 0, where inserts still work and the capped removals take
            // nothing.
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0: if (bytes.Count > 0) bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.Insert(at, (byte)random.Next(256)); break;
                case 2: bytes.RemoveRange(at, Math.Min(random.Next(1, 40), bytes.Count - at)); break;
                case 3: bytes.RemoveRange(at, bytes.Count - at); break; // cut short
                case 4: bytes.InsertRange(at, Tokens[random.Next(Tokens.Length)]); break;
                case 5:
                {
                    // Overwrite one value: find the next ':' and put a token after it.
                    int colon = bytes.IndexOf((byte)':', at);
                    if (colon < 0) break;
                    int end = colon + 1;
                    while (end < bytes.Count && bytes[end] is not ((byte)',' or (byte)'\n')) end++;
                    // With "a": 12, the colon is at 3 and the comma at 7, so three bytes go and
                    // the token null gives "a": null, instead. A comma inside a value ends it
                    // early, leaving its tail behind.
                    bytes.RemoveRange(colon + 1, end - colon - 1);
                    bytes.InsertRange(colon + 1, [(byte)' ', .. Tokens[random.Next(Tokens.Length)]]);
                    break;
                }
                default:
                {
                    // Capped at what is left: from byte 90 of 100, at most 10 bytes can be
                    // doubled.
                    int len = Math.Min(random.Next(1, 200), bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, len)); // a stretch twice
                    break;
                }
            }
        }
        return [.. bytes];
    }
}
