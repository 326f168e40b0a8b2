/*
 * Keeps timing samples in an array sized up front, so Add allocates nothing while a caller counts
 * bytes; Mean and Percentile work on demand from the samples added so far.
 */
using System.Diagnostics;

namespace Emberhall.Bench;

/// <summary>Collects per-iteration timings and prints mean and 99th percentile.</summary>
public sealed class Samples(int capacity)
{
    readonly double[] values = new double[capacity];
    int count;

    public int Count => count;

    public void Add(double v)
    {
        // Samples past the capacity are dropped silently.
        if (count < values.Length) values[count++] = v;
    }

    public double Mean
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += values[i];
            return count == 0 ? 0 : sum / count;
        }
    }

    public double Percentile(double p)
    {
        if (count == 0) return 0;
        // The range copies the array, so sorting leaves the samples in their order.
        var sorted = values[..count];
        Array.Sort(sorted);
        // Nearest rank: with 200 samples, p = 99 gives 198 - 1 = index 197.
        int i = (int)Math.Ceiling(p / 100.0 * count) - 1;
        return sorted[Math.Clamp(i, 0, count - 1)];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
