using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Bench;

/// <summary>
/// Whole-game figures, headless: the frame cost and allocation of a level being driven by the autopilot,
/// the gameplay scene's load time, and the table of a full twenty-level playthrough.
/// </summary>
internal static class GameplayBench
{
    private static GameHost Host(int level, int seed = 1)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = seed });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        return host;
    }

    /// <summary>`gameplay [level]`: logic + physics per frame while the autopilot drives (budget 1 ms, 0 bytes).</summary>
    public static int Run(string[] options)
    {
        var level = options.Length > 0 ? int.Parse(options[0], CultureInfo.InvariantCulture) : 20;
        using var host = Host(level);
        var driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
        void Frame()
        {
            driver.Drive();
            host.RunFrame();
        }
        for (var i = 0; i < 1200; i++) Frame();
        var stats = FrameStats.Measure(3000, Frame);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}, autopilot driving: median {stats.Median:0.000} ms, p99 {stats.P99:0.000} ms, max {stats.Max:0.000} ms, {stats.BytesPerFrame:0.0} bytes/frame, {stats.Collections} gen-0 collections over {stats.Frames} frames"));

        // Scene load: the direct load of the gameplay scene with the level's city, median of 9.
        var loads = new double[9];
        for (var i = 0; i < loads.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            loads[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(loads);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gameplay scene load (level {level}): median {loads[4]:0.0} ms, max {loads[^1]:0.0} ms"));
        return stats.Median <= 1.0 ? 0 : 1;
    }

    /// <summary>
    /// `playthrough [--fps N] [--random S --seeds K] [--level L]`: every level (or one) with the autopilot, at a
    /// fixed frame rate, optionally after S seconds of random driving under each of K seeds; prints the table
    /// for the README and the closing notes.
    /// </summary>
    public static int Playthrough(string[] options)
    {
        var o = new BenchOptions(options);
        var fps = o.Int("fps", 60);
        var random = o.Int("random", 0);
        var seeds = random > 0 ? o.Int("seeds", 5) : 1;
        var only = o.Int("level", 0);
        Console.WriteLine("| level | seed | result | time left (s) | of limit | health | pick-ups | frames | wall time (s) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        var failures = 0;
        var runs = 0;
        var total = Stopwatch.StartNew();
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            if (only != 0 && level != only) continue;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var t0 = Stopwatch.GetTimestamp();
                using var host = Host(level, seed: 1000 + level);
                var run = new PlaythroughOptions { FrameRate = fps, RandomSeconds = random, RandomSeed = seed };
                var result = Game.Autopilot.Playthrough.Run(host, GameContext.Of(host).CurrentLayout!, run);
                var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                LevelTable.TryGetRow(level, out var row);
                var ok = result.Outcome == AutopilotOutcome.LevelComplete && result.Health > 0 && result.TimeLeft >= 0.15f * row.TimeLimit;
                if (!ok) failures++;
                runs++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {(random > 0 ? seed.ToString(CultureInfo.InvariantCulture) : "-")} | {(ok ? "complete" : result.Outcome.ToString())} | {result.TimeLeft:0.0} | {row.TimeLimit:0} | {result.Health:0}% | {result.Pickups}/{row.PickupsNeeded} | {result.Frames} | {wall:0.0} |"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} runs at {fps} frames a second{(random > 0 ? $", {random} s of random driving first" : "")}, in {total.Elapsed.TotalSeconds:0.0} s of wall time, {failures} not finished"));
        return failures == 0 ? 0 : 1;
    }
}
