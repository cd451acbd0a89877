using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// Frame cost and per-frame allocation of the engine on its sample scene, headless. Budgets: at most
/// 0.2 ms per frame (median) and no managed allocation per frame in steady state.
/// Options: --objects N (2000), --seekers N (300), --warmup N (600 frames), --frames N (5000).
/// </summary>
internal static class EngineBench
{
    private const double BudgetMs = 0.2;

    public static int Run(string[] args)
    {
        var o = new BenchOptions(args);
        var objects = o.Int("objects", 2000);
        var seekers = o.Int("seekers", 300);
        var warmup = o.Int("warmup", 600);
        var frames = o.Int("frames", 5000);

        Console.WriteLine($"engine benchmark: {objects} objects, {seekers} searching every frame; {warmup} warm-up frames, {frames} measured");
        var full = Measure(objects, seekers, searching: true, warmup, frames, out var counts);
        Console.WriteLine($"scene: {counts}");
        Print("full frame (searches by tag and type)", full);
        var idle = Measure(objects, seekers, searching: false, warmup, frames, out _);
        Print("same scene, walkers idle (dispatch only)", idle);

        var ok = full.Median <= BudgetMs && full.AllocatedBytes == 0 && idle.AllocatedBytes == 0;
        Console.WriteLine(ok
            ? $"within budget: median {full.Median:F4} ms <= {BudgetMs} ms, 0 bytes per frame"
            : $"OVER BUDGET: median {full.Median:F4} ms (budget {BudgetMs} ms), {full.BytesPerFrame:F1} bytes per frame (budget 0)");
        return ok ? 0 : 1;
    }

    private static FrameStats Measure(int objects, int seekers, bool searching, int warmup, int frames, out string counts)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "bench", s => EngineBenchScene.Build(s, objects, seekers, searching));
        host.LoadSceneNow(0);
        // The pointer rests on a HUD button, so hit testing and hover run every frame.
        host.Input.SetPointer(new Vector2(1200, 640), false);
        for (var i = 0; i < warmup; i++) host.RunFrame();
        var stats = FrameStats.Measure(frames, () => host.RunFrame());
        counts = $"{CountObjects(host.Scene)} objects, physics steps {host.Scene.Physics.StepCount}, frame {host.Frame}";
        return stats;
    }

    private static int CountObjects(Scene scene)
    {
        var n = 0;
        foreach (var r in scene.Roots) n += Count(r);
        return n;

        static int Count(SceneObject o)
        {
            var n = 1;
            foreach (var c in o.Children) n += Count(c);
            return n;
        }
    }

    private static void Print(string what, FrameStats s) =>
        Console.WriteLine($"{what}: median {s.Median:F4} ms, p99 {s.P99:F4} ms, mean {s.Mean:F4} ms, max {s.Max:F3} ms; " +
            $"{s.BytesPerFrame:F1} bytes/frame ({s.AllocatedBytes} over {s.Frames} frames), {s.Collections} gen-0 collections");
}
