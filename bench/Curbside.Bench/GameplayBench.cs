using System.Diagnostics;
using System.Globalization;
using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;

namespace Curbside.Bench;

/// <summary>
/// Whole-game figures, headless: the steady frame cost and allocation of every level while the autopilot
/// drives it, the frames of whole plays (loads included) with their worst frame and its cause, and the table
/// of a full twenty-level playthrough.
/// </summary>
internal static class GameplayBench
{
    /// <summary>The heaviest level's median logic frame, in steady state (the JIT settled).</summary>
    private const double HeaviestMedianBudgetMs = 0.035;
    /// <summary>The desktop's share of a frame for a background load's chunks.</summary>
    private const double LoadSliceMs = 4;
    /// <summary>One frame at 60 frames a second.</summary>
    private const double FrameBudgetMs = 1000.0 / 60;

    private static GameHost Host(int level, int seed = 1, bool ghost = true)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = seed });
        if (!ghost) host.Store.SetInt(LevelRecords.Ghost, 0);
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        return host;
    }

    private static (int From, int To) Levels(string[] options)
    {
        if (options.Length > 0 && options[0] != "all")
        {
            var l = int.Parse(options[0], CultureInfo.InvariantCulture);
            return (l, l);
        }
        return (LevelTable.FirstLevel, LevelTable.LastLevel);
    }

    /// <summary>Runs frames until no ad covers the game, pressing each ad's close button once it may be closed.</summary>
    private static void CloseAds(GameHost host)
    {
        for (var i = 0; i < 60 * 120; i++)
        {
            var ads = host.Scene.FindByType<AdService>();
            if (ads?.Covering is not { } screen)
            {
                host.Input.SetKey(Key.Escape, false);
                return;
            }
            // Escape closes (or skips) an ad that may be closed: pressed on one frame, released on the next.
            host.Input.SetKey(Key.Escape, screen.CanDismiss && i % 2 == 0);
            host.RunFrame();
        }
        throw new InvalidOperationException("an ad stayed over the game for two minutes");
    }

    private static bool CarOnStreet(GameHost host)
    {
        var cars = new List<Curbside.Vehicles.VehicleController>();
        host.Scene.FindAllByType(cars);
        return cars.Exists(c => c.IsLive && c.CanControl && c.SceneObject.HasTag("Player"));
    }

    /// <summary>True while the level is being played (not over, no end panel).</summary>
    private static bool InPlay(GameHost host)
    {
        var gm = host.Scene.FindByType<GameplayController>();
        return gm is not null && gm.LevelCompletePanel is not { IsActiveInTree: true } && gm.GameOverPanel is not { IsActiveInTree: true };
    }

    /// <summary>
    /// `gameplay [level|all]`: logic + physics per frame while the autopilot drives, for each level (all by
    /// default), after a warm-up that plays until the JIT is quiet. Only frames of play are timed: when the
    /// level ends it is loaded again, untimed. Budgets: heaviest level's median ≤ 0.035 ms, 0 bytes per frame.
    /// </summary>
    public static int Run(string[] options)
    {
        var (from, to) = Levels(options);
        var rest = options.Length > 1 ? options[1..] : [];
        var frames = new BenchOptions(rest).Int("frames", 3000);
        // The replays of a level would otherwise bring the ghost of the best run, a second game in the frame.
        var ghost = rest.Contains("--ghost");
        Console.WriteLine($"gameplay benchmark: levels {from}–{to}, {frames} frames of play each, the autopilot driving, {(ghost ? "the best run's ghost beside it once there is one" : "no ghost (--ghost: with the best run's ghost)")} ({(Warmup.TiersOff ? "tiered compilation off" : "tiered compilation on")})");
        Console.WriteLine("| level | p50 (ms) | p99 (ms) | max (ms) | bytes/frame | level ends | bytes/end | warm-up |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        // --list: each measured frame that allocated, with its parts, to find what allocates.
        var list = rest.Contains("--list");
        var heaviest = (Level: 0, Median: 0.0);
        long totalBytes = 0;
        // One profiler for the pass, its sums started again for each level.
        var cause = new FrameCause();
        for (var level = from; level <= to; level++)
        {
            using var host = Host(level, ghost: ghost);
            var driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
            var scene = host.Scene;
            // The frames after a level's end (the panel counting up, the ads over it until closed): their bytes
            // are counted, their times are not (a frozen frame behind a panel is no frame of play).
            long endBytes = 0;
            var ends = 0;
            void Frame()
            {
                // A new play: after the end panel, or when the game itself loaded the level again (a retry).
                if (!InPlay(host) || host.Scene != scene)
                {
                    var profiler = host.Profiler;
                    host.Profiler = null;
                    if (!InPlay(host) && host.Scene == scene)
                    {
                        var e0 = GC.GetAllocatedBytesForCurrentThread();
                        CloseAds(host);
                        // The card's count-up takes half a second, ad or no ad.
                        for (var i = 0; i < 60; i++) host.RunFrame();
                        endBytes += GC.GetAllocatedBytesForCurrentThread() - e0;
                        ends++;
                    }
                    // Untimed: the player plays the level again.
                    if (!InPlay(host)) host.LoadSceneNow(CurbsideGame.GameplayScene);
                    CloseAds(host);
                    scene = host.Scene;
                    driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
                    // Untimed too: the level's start up to the car on the street and a few frames more (the first frame
                    // merges the props, then the tap to start and the car's spawn); the frames mode times those.
                    for (var i = 0; i < 60 * 10 && !CarOnStreet(host); i++)
                    {
                        driver.Drive();
                        host.RunFrame();
                    }
                    for (var i = 0; i < 3; i++)
                    {
                        driver.Drive();
                        host.RunFrame();
                    }
                    host.Profiler = profiler;
                }
                driver.Drive();
            }
            var warm = Warmup.Run(() => { Frame(); host.RunFrame(); });
            cause.Clear();
            host.Profiler = cause;
            var ms = new double[frames];
            long bytes = 0;
            endBytes = 0;
            ends = 0;
            GC.Collect();
            for (var i = 0; i < frames; i++)
            {
                Frame();
                var m0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                ms[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var frameBytes = GC.GetAllocatedBytesForCurrentThread() - m0;
                bytes += frameBytes;
                if (list && frameBytes > 0) Console.WriteLine($"  frame {i}: {frameBytes} B ({cause.DescribeBytes()}), {GameContext.Of(host).PickupCount} pick-ups{(InPlay(host) ? "" : ", level over")}");
            }
            // The last play's end, when it came in the measured frames.
            if (!InPlay(host)) Frame();
            host.Profiler = null;
            Array.Sort(ms);
            var median = ms[frames / 2];
            if (bytes > 0)
                Console.WriteLine("  bytes by part of the frame: " + string.Join(", ", cause.BytesByPhase.Select((b, i) => (b, i)).Where(p => p.b > 0).Select(p => $"{(FramePhase)p.i} {p.b}")));
            Console.WriteLine("  time by part of the frame (µs a frame): " + string.Join(", ", cause.TicksByPhase.Select((t, i) => (t, i)).Where(p => p.t * 1e6 / Stopwatch.Frequency / frames >= 0.5)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{(FramePhase)p.i} {p.t * 1e6 / Stopwatch.Frequency / frames:0.0}"))));
            if (median > heaviest.Median) heaviest = (level, median);
            totalBytes += bytes + endBytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {median:0.0000} | {ms[(int)(frames * 0.99)]:0.0000} | {ms[^1]:0.000} | {bytes / (double)frames:0.00} | {ends} | {(ends > 0 ? (endBytes / ends).ToString(CultureInfo.InvariantCulture) : "-")} | {warm.Seconds:0.0} s |"));
        }
        var ok = heaviest.Median <= HeaviestMedianBudgetMs && totalBytes == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(ok ? "within budget" : "OVER BUDGET")}: heaviest level {heaviest.Level}, median {heaviest.Median:0.0000} ms (budget {HeaviestMedianBudgetMs} ms); {totalBytes} bytes over all measured frames and level ends (budget 0)"));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// `frames [level|all]`: plays each level once from its background load to its end, as a player would after
    /// the level select, in one process; prints the loading frames' worst, the play's p50/p99/max, its worst
    /// frame's cause and its bytes. Budget: no frame over 16.7 ms after the first level's first frame.
    /// </summary>
    public static int Frames(string[] options)
    {
        var (from, to) = Levels(options);
        var cause = new FrameCause();
        Console.WriteLine($"frames benchmark: levels {from}–{to} played one after another in one run, each loaded in the background ({(Warmup.TiersOff ? "tiered compilation off" : "tiered compilation on")})");
        Console.WriteLine("| level | load frames | worst load frame (ms) | its cause | play frames | p50 (ms) | p99 (ms) | max (ms) | worst frame's cause | bytes/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        // As the desktop does after its first menu frames (a player spends longer than this in the menus).
        var warm = Stopwatch.GetTimestamp();
        WarmUpRun.Begin(AppContext.BaseDirectory);
        while (WarmUpRun.Running) Thread.Sleep(10);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up run (worker thread): {Stopwatch.GetElapsedTime(warm).TotalSeconds:0.00} s{(WarmUpRun.Fault is { } f ? ", failed: " + f.Message : "")}"));
        var worstOverall = 0.0;
        var first = true;
        for (var level = from; level <= to; level++)
        {
            var loadWorst = 0.0;
            var loadCause = "";
            var loadFrames = 0;
            // A fresh run for each level (the end panel's ad would cover the next level's start); the level is
            // then built again in the background, as after the level select, and those frames are timed.
            using var host = Host(level);
            host.Profiler = cause;
            if (!first)
            {
                // The scene the load starts from has had its first frame (a player picks the level in a level
                // select that has been running): that frame's starts are not the load's.
                host.RunFrame();
                var op = host.LoadSceneInBackground(CurbsideGame.GameplayScene);
                var scene = host.Scene;
                // As the desktop does: chunks of the build while the frame has had under 4 ms.
                var t0 = 0L;
                var chunks = 0;
                host.ContinueLoading = () =>
                {
                    chunks++;
                    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds < LoadSliceMs;
                };
                while (host.Scene == scene)
                {
                    var before = op.Progress;
                    chunks = 1;
                    t0 = Stopwatch.GetTimestamp();
                    host.RunFrame();
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    loadFrames++;
                    if (ms > loadWorst)
                    {
                        loadWorst = ms;
                        // Where in the build the frame was: the switch to the built scene, or its chunks between two shares.
                        var where = host.Scene != scene ? "switch-in" : string.Create(CultureInfo.InvariantCulture, $"{chunks} chunks {before:0.000}→{op.Progress:0.000}");
                        loadCause = where + ": " + cause.Describe();
                    }
                }
            }
            var times = new List<double>();
            var worst = 0.0;
            var worstCause = "";
            long bytes = 0;
            var skipFirst = first;
            AutopilotDriver.Play(host, GameContext.Of(host).CurrentLayout!, () =>
            {
                var m0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - m0;
                // The run's very first frame is the start-up's (it compiles the game): not a frame of play.
                if (skipFirst)
                {
                    skipFirst = false;
                    return;
                }
                times.Add(ms);
                if (ms > worst)
                {
                    worst = ms;
                    worstCause = string.Create(CultureInfo.InvariantCulture, $"frame {times.Count}: {cause.Describe()}");
                }
            }, 400);
            first = false;
            times.Sort();
            worstOverall = Math.Max(worstOverall, Math.Max(worst, loadWorst));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {loadFrames} | {loadWorst:0.0} | {loadCause} | {times.Count} | {times[times.Count / 2]:0.000} | {times[(int)(times.Count * 0.99)]:0.000} | {worst:0.0} | {worstCause} | {bytes / (double)times.Count:0.0} |"));
        }
        var ok = worstOverall <= FrameBudgetMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(ok ? "within budget" : "OVER BUDGET")}: worst frame {worstOverall:0.0} ms (budget {FrameBudgetMs:0.0} ms)"));
        return ok ? 0 : 1;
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
