using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// Times the parts of each frame (through the host's profiler hook) and what the runtime did meanwhile (methods
/// compiled, collections), so that a slow frame can be told apart: "physics 7.9 ms", "JIT 40 methods".
/// </summary>
internal sealed class FrameCause : IFrameProfiler
{
    private readonly long[] _ends = new long[(int)FramePhase.Count];
    private readonly long[] _frameBytes = new long[(int)FramePhase.Count];
    private long _bytesMark;

    /// <summary>Bytes allocated on this thread in each part of the frame, summed over the frames since the last <see cref="ClearBytes"/>.</summary>
    public long[] BytesByPhase { get; } = new long[(int)FramePhase.Count];

    /// <summary>Time spent in each part of the frame (stopwatch ticks), summed like <see cref="BytesByPhase"/>.</summary>
    public long[] TicksByPhase { get; } = new long[(int)FramePhase.Count];

    /// <summary>Starts the sums of <see cref="BytesByPhase"/> and <see cref="TicksByPhase"/> again (a new level of a pass).</summary>
    public void Clear()
    {
        Array.Clear(BytesByPhase);
        Array.Clear(TicksByPhase);
    }
    private long _begin;
    private long _last;
    private long _jitBefore;
    private TimeSpan _jitTimeBefore;
    private int _gcBefore;

    public void FrameBegins()
    {
        _begin = _last = Stopwatch.GetTimestamp();
        Array.Clear(_ends);
        Array.Clear(_frameBytes);
        _jitBefore = JitInfo.GetCompiledMethodCount(currentThread: true);
        _jitTimeBefore = JitInfo.GetCompilationTime(currentThread: true);
        _gcBefore = GC.CollectionCount(0);
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void PhaseEnded(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        _ends[(int)phase] = now - _last;
        TicksByPhase[(int)phase] += now - _last;
        _last = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        BytesByPhase[(int)phase] += bytes - _bytesMark;
        _frameBytes[(int)phase] = bytes - _bytesMark;
        _bytesMark = bytes;
    }

    /// <summary>The frame that just ran, in words: its slowest parts and what the runtime did.</summary>
    public string Describe()
    {
        var parts = new List<(double Ms, string Name)>();
        for (var i = 0; i < _ends.Length; i++)
            if (_ends[i] > 0) parts.Add((_ends[i] * 1000.0 / Stopwatch.Frequency, ((FramePhase)i).ToString()));
        parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        var text = string.Join(", ", parts.Take(3).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Name} {p.Ms:0.00} ms")));
        var jit = JitInfo.GetCompiledMethodCount(currentThread: true) - _jitBefore;
        var jitMs = (JitInfo.GetCompilationTime(currentThread: true) - _jitTimeBefore).TotalMilliseconds;
        if (jit > 0) text += string.Create(CultureInfo.InvariantCulture, $"; JIT {jit} methods {jitMs:0.0} ms");
        var gcs = GC.CollectionCount(0) - _gcBefore;
        if (gcs > 0) text += $"; {gcs} collections";
        return text;
    }

    /// <summary>The bytes of the frame that just ran by part ("Routines 9120, Updates 56"), or "" when it allocated nothing.</summary>
    public string DescribeBytes()
    {
        var parts = new List<string>();
        for (var i = 0; i < _frameBytes.Length; i++)
            if (_frameBytes[i] > 0) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{(FramePhase)i} {_frameBytes[i]}"));
        return string.Join(", ", parts);
    }

    public double Elapsed => (_last - _begin) * 1000.0 / Stopwatch.Frequency;
}
