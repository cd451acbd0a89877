/*
 * Builds four headless scenes, warms them up together and times them in two interleaved pairs, one
 * with the walkers searching and one with them idle. Within a pair the scenes differ only in their
 * switched-off components, so the ratio of the medians shows what those cost a frame. Run keeps
 * one FrameStats per scene and round, reduces them through MedianOf and RatioOf, and returns 0
 * within budget or 1 over it. The warm-up must come before the rounds, with the shared call
 * counter in Idler reset in between.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// Frame cost and per-frame allocation of the engine on its sample scene, headless. Budgets: at most
/// 0.2 ms per frame (median), no managed allocation per frame in steady state, and switched-off components
/// cost the frame nothing: the scene with <c>--inactive</c> of them is timed against the same scene without,
/// in alternating rounds, and must be within 10 % of it (or 0.005 ms).
/// Options: --objects N (2000), --seekers N (300), --inactive N (10000), --rounds N (5), --frames N (3000).
/// </summary>
internal static class EngineBench
{
    private const double BudgetMs = 0.2;
    private const double InactiveTolerance = 1.10;
    /// <summary>
    /// Absolute allowance beside the ratio: on a very short frame a few microseconds already exceed
    /// 10 %.
    /// </summary>
    private const double InactiveSlackMs = 0.005;

    public static int Run(string[] args)
    {
        var o = new BenchOptions(args);
        var objects = o.Int("objects", 2000);
        var seekers = o.Int("seekers", 300);
        var inactive = o.Int("inactive", 10000);
        // Int rejects zero, so there is at least one round and the medians below always have an
        // element to pick.
        var rounds = o.Int("rounds", 5);
        var frames = o.Int("frames", 3000);

        Console.WriteLine($"engine benchmark: {objects} objects, {seekers} searching every frame; {rounds} alternating rounds of {frames} frames; with and without {inactive} switched-off components");
        using var plain = Make(objects, seekers, searching: true, 0);
        using var dormant = Make(objects, seekers, searching: true, inactive);
        // With searching off, each Seeker returns at the top of OnUpdate, which leaves mostly the
        // engine's own dispatch to time.
        using var idle = Make(objects, seekers, searching: false, 0);
        using var idleDormant = Make(objects, seekers, searching: false, inactive);
        // All four scenes run in each warm-up step, so the code paths of both pairs have been
        // executed before anything is timed.
        Console.WriteLine(Warmup.Describe(Warmup.Run(() => { plain.RunFrame(); dormant.RunFrame(); idle.RunFrame(); idleDormant.RunFrame(); })));
        Console.WriteLine($"scene: {Counts(plain)}; with the switched-off ones: {Counts(dormant)}");

        // Frame by frame, each scene against the same scene with the switched-off components, so both see the same load.
        var a = new List<FrameStats>();
        var b = new List<FrameStats>();
        var c = new List<FrameStats>();
        var d = new List<FrameStats>();
        // The counter is static and shared by both scenes with switched-off components; the reset
        // drops whatever the warm-up frames added, so any later count comes from measured frames.
        Idler.Calls = 0;
        for (var r = 0; r < rounds; r++)
        {
            var (x, y) = FrameStats.MeasureAlternating(frames, () => plain.RunFrame(), () => dormant.RunFrame());
            a.Add(x);
            b.Add(y);
            (x, y) = FrameStats.MeasureAlternating(frames, () => idle.RunFrame(), () => idleDormant.RunFrame());
            c.Add(x);
            d.Add(y);
        }
        Print("full frame (searches by tag and type)", a);
        Print($"  the same with {inactive} switched-off components", b);
        Print("walkers idle (dispatch only)", c);
        Print($"  the same with {inactive} switched-off components", d);

        var full = MedianOf(a, s => s.Median);
        // Both lists are filled in the same round order, which RatioOf relies on to pair them.
        var fullRatio = RatioOf(a, b);
        var idleRatio = RatioOf(c, d);
        var idleExtra = MedianOf(d, s => s.Median) - MedianOf(c, s => s.Median);
        // Summed over all four scenes, so a single byte allocated in any measured frame fails the
        // budget.
        var bytes = a.Concat(b).Concat(c).Concat(d).Sum(s => s.AllocatedBytes);
        // Each pair passes on either the ratio or the absolute difference. For example, 0.010 ms
        // against 0.014 ms is 1.4x, but the extra 0.004 ms is within the 0.005 ms slack.
        var inactiveOk = (fullRatio <= InactiveTolerance || MedianOf(b, s => s.Median) - full <= InactiveSlackMs)
            && (idleRatio <= InactiveTolerance || idleExtra <= InactiveSlackMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"switched-off components cost: full frame {fullRatio:0.000}x, dispatch only {idleRatio:0.000}x ({idleExtra * 1000:0.0} µs) (medians of the rounds' ratios); frame calls they got: {Idler.Calls}; start queue {dormant.Scene.CallCounts.WaitingToStart}"));

        // Only the searching scene without switched-off components is held to the time budget; the
        // others count through their ratios, bytes and calls.
        var ok = full <= BudgetMs && bytes == 0 && inactiveOk && Idler.Calls == 0;
        Console.WriteLine(ok
            ? string.Create(CultureInfo.InvariantCulture, $"within budget: median {full:F4} ms <= {BudgetMs} ms, 0 bytes per frame, switched-off components {fullRatio:0.00}x / {idleRatio:0.00}x (<= {InactiveTolerance:0.00}x or {InactiveSlackMs * 1000:0} µs)")
            : string.Create(CultureInfo.InvariantCulture, $"OVER BUDGET: median {full:F4} ms (budget {BudgetMs} ms), {bytes} bytes over all measured frames (budget 0), switched-off components {fullRatio:0.00}x / {idleRatio:0.00}x (budget {InactiveTolerance:0.00}x or {InactiveSlackMs * 1000:0} µs), {Idler.Calls} calls to them (budget 0)"));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns a host with its scene already loaded; the caller owns it and must dispose it.
    /// </summary>
    private static GameHost Make(int objects, int seekers, bool searching, int inactive)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "bench", s => EngineBenchScene.Build(s, objects, seekers, searching, inactive));
        host.LoadSceneNow(0);
        // The pointer rests on a HUD button, so hit testing and hover run every frame.
        host.Input.SetPointer(new Vector2(1200, 640), false);
        return host;
    }

    /// <summary>
    /// Divides within each round before taking the median, so a round slowed as a whole by other
    /// load largely cancels out. Rounds of 0.10 against 0.11 ms and 0.20 against 0.22 ms both give
    /// 1.1.
    /// </summary>
    private static double RatioOf(List<FrameStats> without, List<FrameStats> with)
    {
        var v = without.Zip(with, (x, y) => y.Median / x.Median).Order().ToArray();
        return v[v.Length / 2];
    }

    private static double MedianOf(List<FrameStats> runs, Func<FrameStats, double> f)
    {
        var v = runs.Select(f).Order().ToArray();
        // The middle of an odd count, the upper of the two middle values of an even one: five
        // rounds give index 2, four rounds also index 2.
        return v[v.Length / 2];
    }

    private static string Counts(GameHost host) =>
        $"{CountObjects(host.Scene)} objects, {host.Scene.CallCounts.FrameUpdates} frame-updated components";

    private static int CountObjects(Scene scene)
    {
        var n = 0;
        foreach (var r in scene.Roots) n += Count(r);
        return n;

        // Counts the object itself plus its whole subtree, so a root with two childless children
        // gives 3.
        static int Count(SceneObject o)
        {
            var n = 1;
            foreach (var c in o.Children) n += Count(c);
            return n;
        }
    }

    /// <summary>
    /// Median and p99 are medians of the rounds' own figures, while max is the worst frame of any
    /// round and bytes are pooled over all frames. Collections are counted per pair of scenes, so
    /// both lines of a pair show the same number.
    /// </summary>
    private static void Print(string what, List<FrameStats> runs)
    {
        var bytes = runs.Sum(s => s.AllocatedBytes);
        var frames = runs.Sum(s => s.Frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {MedianOf(runs, s => s.Median):F4} ms (rounds {runs.Min(s => s.Median):F4}–{runs.Max(s => s.Median):F4}), p99 {MedianOf(runs, s => s.P99):F4} ms, max {runs.Max(s => s.Max):F3} ms; " +
            $"{bytes / (double)frames:F1} bytes/frame ({bytes} over {frames} frames), {runs.Sum(s => s.Collections)} gen-0 collections"));
    }
}
