using System.Diagnostics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// Cost of one physics step in a city-sized world: the world step plus the collision and trigger
/// notifications, and the car's four wheel rays, on this thread. Each measured frame of the host runs
/// exactly one step and nothing else of weight (the scene has no other components), so the frame time is
/// the step's cost with the frame's small overhead on top. Budget: at most 0.5 ms per step (median) and no
/// managed allocation per step in steady state. Runs the city as boxes and as one mesh.
/// The warm-up is one round trip of the car (6,000 steps): until the car has met every pair of its route
/// once, Jitter's step still grows its contact storage (a few hundred bytes per first meeting); then it goes
/// on until the tiered JIT is quiet.
/// Options: --warmup N (6000 steps), --steps N (5000).
/// </summary>
internal static class PhysicsBench
{
    private const double BudgetMs = 0.5;

    public static int Run(string[] args)
    {
        var o = new BenchOptions(args);
        var warmup = o.Int("warmup", 6000);
        var steps = o.Int("steps", 5000);
        Console.WriteLine($"physics benchmark: {warmup} warm-up steps, {steps} measured; one car, four rays per step, {PhysicsBenchScene.Zones} trigger zones");

        var ok = true;
        foreach (var asMesh in new[] { false, true })
        {
            var stats = Measure(asMesh, warmup, steps, out var summary);
            var what = asMesh ? "city as one mesh (19,212 triangles)" : "city as 2,000 static boxes";
            Console.WriteLine($"{what}: {summary}");
            Console.WriteLine($"  step + dispatch + 4 rays: median {stats.Median:F4} ms, p99 {stats.P99:F4} ms, mean {stats.Mean:F4} ms, max {stats.Max:F3} ms; " +
                $"{stats.BytesPerFrame:F1} bytes/step ({stats.AllocatedBytes} over {stats.Frames} steps), {stats.Collections} gen-0 collections");
            ok &= stats.Median <= BudgetMs && stats.AllocatedBytes == 0;
        }
        Console.WriteLine(ok ? $"within budget: median <= {BudgetMs} ms and 0 bytes per step" : $"OVER BUDGET (median {BudgetMs} ms, 0 bytes per step)");
        return ok ? 0 : 1;
    }

    private static FrameStats Measure(bool asMesh, int warmup, int steps, out string summary)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "city", s => PhysicsBenchScene.Build(s, asMesh));
        host.RegisterScene(1, "empty", _ => []);
        var t0 = Stopwatch.GetTimestamp();
        host.LoadSceneNow(0);
        var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var physics = host.Scene.Physics;
        var driver = host.Scene.FindByType<BenchDriver>()!;
        for (var i = 0; i < warmup; i++) host.RunFrame();
        // 6,000 steps are 0.2–0.5 s of wall time: the step would still be first-tier code. Go on until the JIT is quiet.
        Console.WriteLine("  " + Warmup.Describe(Warmup.Run(() => host.RunFrame())));
        ZoneCounter.Stays = ZoneCounter.Enters = ZoneCounter.Exits = 0;
        var before = physics.StepCount;
        var stats = FrameStats.Measure(steps, () => host.RunFrame());
        if (physics.StepCount - before != steps) throw new InvalidOperationException("expected one physics step per frame");
        var car = driver.Transform.Position;
        var world = $"{physics.ColliderCount} colliders, {physics.BodyCount} rigid body";
        t0 = Stopwatch.GetTimestamp();
        host.LoadSceneNow(1);
        var unloadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        summary = $"{world}; scene loaded in {loadMs:F1} ms, left in {unloadMs:F1} ms; over the measured steps {ZoneCounter.Enters} zone enters, " +
            $"{ZoneCounter.Stays} stays, {ZoneCounter.Exits} exits; car at z = {car.Z:F0} m, y = {car.Y:F2} m, {driver.RaysHit} of 4 rays on the ground";
        return stats;
    }
}
