/*
 * Runs a frame action repeatedly, records each run's time and the bytes allocated, and holds the
 * result as a sorted sample from which the percentiles are read. Instances come only from Measure,
 * for one action, and MeasureAlternating, for two interleaved ones. Both collect garbage first and
 * allocate their arrays before counting, so the bytes are those of the frames.
 */
using System.Diagnostics;

namespace Curbside.Bench;

/// <summary>Times N frames one by one and counts the managed bytes they allocate on this thread.</summary>
internal sealed class FrameStats
{
    private readonly double[] _ms;

    /// <summary>
    /// Takes over the array and sorts it in place, which Percentile and Max depend on; the order in
    /// which the frames ran is lost.
    /// </summary>
    private FrameStats(double[] ms, long bytes, int gcs)
    {
        _ms = ms;
        AllocatedBytes = bytes;
        Collections = gcs;
        Array.Sort(_ms);
    }

    public int Frames => _ms.Length;
    public long AllocatedBytes { get; }
    public int Collections { get; }
    public double BytesPerFrame => AllocatedBytes / (double)Frames;
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);
    public double Max => _ms[^1];

    public double Mean
    {
        get
        {
            var sum = 0.0;
            foreach (var t in _ms) sum += t;
            return sum / _ms.Length;
        }
    }

    /// <summary>
    /// Nearest rank, without interpolation: for 5 frames and p = 0.5, the ceiling of 2.5 is 3, so
    /// index 2. An even count gives the lower middle, index 1499 of 3000. p must be above 0.
    /// </summary>
    public double Percentile(double p) => _ms[Math.Min(_ms.Length - 1, (int)Math.Ceiling(p * _ms.Length) - 1)];

    /// <summary>
    /// Times two kinds of frame one after the other, frame by frame, so that both see the same load of the
    /// machine; each figure counts only its own frames' time and bytes.
    /// </summary>
    public static (FrameStats A, FrameStats B) MeasureAlternating(int frames, Action a, Action b)
    {
        var msA = new double[frames];
        var msB = new double[frames];
        long bytesA = 0, bytesB = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that were only waiting for their finalizers.
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var m0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            a();
            msA[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // This reading closes a's byte count and opens b's, so no allocation falls between the
            // two.
            var m1 = GC.GetAllocatedBytesForCurrentThread();
            var t1 = Stopwatch.GetTimestamp();
            b();
            msB[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            bytesB += GC.GetAllocatedBytesForCurrentThread() - m1;
            bytesA += m1 - m0;
        }
        // Collections cannot be split between interleaved frames, so both results carry the total
        // of the loop.
        var gcs = GC.CollectionCount(0) - gcBefore;
        return (new FrameStats(msA, bytesA, gcs), new FrameStats(msB, bytesB, gcs));
    }

    public static FrameStats Measure(int frames, Action frame)
    {
        var ms = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Read once around the whole loop, since there is only one action to charge.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            frame();
            ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return new FrameStats(ms, bytes, GC.CollectionCount(0) - gcBefore);
    }
}
