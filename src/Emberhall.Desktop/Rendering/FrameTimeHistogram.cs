namespace Emberhall.Desktop.Rendering;

/// <summary>Frame times of a whole run in tenth-of-a-millisecond buckets: mean, percentiles and worst without keeping every frame.</summary>
sealed class FrameTimeHistogram
{
    const double BucketMs = 0.1;
    readonly int[] buckets = new int[5000];
    double sum;

    public int Count { get; private set; }
    public double Worst { get; private set; }
    public double Mean => Count == 0 ? 0 : sum / Count;

    public void Add(double ms)
    {
        if (!double.IsFinite(ms) || ms < 0) return;
        buckets[Math.Min(buckets.Length - 1, (int)(ms / BucketMs))]++;
        sum += ms;
        Worst = Math.Max(Worst, ms);
        Count++;
    }

    /// <summary>The frame time that <paramref name="p"/> per cent of the frames stay under (upper edge of its bucket).</summary>
    public double Percentile(double p)
    {
        long need = (long)Math.Ceiling(p / 100.0 * Count);
        long seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= need && seen > 0) return Math.Min((i + 1) * BucketMs, Worst);
        }
        return Worst;
    }
}
