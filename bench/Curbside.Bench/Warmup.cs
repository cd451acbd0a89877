using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Curbside.Bench;

/// <summary>
/// Runs frames until the tiered JIT has settled: no method compiled for <see cref="QuietSeconds"/> of wall
/// time (at least <see cref="MinSeconds"/>, at most <see cref="MaxSeconds"/>). A fixed count of warm-up frames
/// times first-tier code on a fast frame; with DOTNET_TieredCompilation=0 the code is optimised at once.
/// </summary>
internal static class Warmup
{
    public const double MinSeconds = 1.0;
    public const double QuietSeconds = 0.6;
    public const double MaxSeconds = 8.0;

    /// <summary>True when the run compiles everything optimised at once (no tiers to wait for).</summary>
    public static bool TiersOff => AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var on) ? !on
        : Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") == "0";

    /// <summary>Runs <paramref name="frame"/> until the JIT is quiet; returns the frames run and the seconds taken.</summary>
    public static (int Frames, double Seconds) Run(Action frame, double? minSeconds = null)
    {
        var min = minSeconds ?? (TiersOff ? 0.2 : MinSeconds);
        var start = Stopwatch.GetTimestamp();
        var lastCount = JitInfo.GetCompiledMethodCount();
        var lastChange = start;
        var frames = 0;
        while (true)
        {
            for (var i = 0; i < 20; i++) frame();
            frames += 20;
            var now = Stopwatch.GetTimestamp();
            var count = JitInfo.GetCompiledMethodCount();
            if (count != lastCount)
            {
                lastCount = count;
                lastChange = now;
            }
            var elapsed = Stopwatch.GetElapsedTime(start, now).TotalSeconds;
            if (elapsed >= MaxSeconds) break;
            if (elapsed >= min && Stopwatch.GetElapsedTime(lastChange, now).TotalSeconds >= QuietSeconds) break;
        }
        return (frames, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    public static string Describe((int Frames, double Seconds) w) => string.Create(CultureInfo.InvariantCulture,
        $"warm-up {w.Frames} frames in {w.Seconds:0.0} s until the JIT was quiet ({(TiersOff ? "tiered compilation off" : "tiered")})");
}
