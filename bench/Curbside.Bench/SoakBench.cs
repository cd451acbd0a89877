using System.Diagnostics;
using System.Globalization;
using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;

namespace Curbside.Bench;

/// <summary>
/// `soak [--levels N]`: one run of the game, headless, playing N levels (200 by default) the way a
/// player goes round: main menu, level select, the level driven by the autopilot, "next", back to the
/// main menu; with the ads, the store on disk and the log as in play. It prints the process's resident
/// memory and the size of the GC's oldest generation after a full collection: at launch, after every
/// round of twenty levels (the first: every level built once, the code warmed up) and at the end.
/// Memory is flat when the end is within 10 % of the figure after the first round (exit 1 otherwise).
/// </summary>
internal static class SoakBench
{
    public static int Run(string[] options)
    {
        var levels = new BenchOptions(options).Int("levels", 200);
        var folder = Path.Combine(Path.GetTempPath(), "curbside-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            return Soak(levels, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Soak(int levels, string folder)
    {
        var launch = Memory.Take();
        var wall = Stopwatch.StartNew();
        using var host = new GameHost(new GameHostOptions { DataDirectory = folder, LogToStandardError = false, Seed = 7 });
        // Every level unlocked, so the round goes on whatever the autopilot's result.
        host.Store.SetInt(StoredKeys.LevelPassed, LevelTable.LastLevel + 1);
        CurbsideGame.Setup(host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory });
        Memory? warm = null;
        var outcomes = new Dictionary<AutopilotOutcome, int>();
        long frames = 0;
        Console.WriteLine(launch.Line("at launch", host));
        for (var i = 0; i < levels; i++)
        {
            var level = i % LevelTable.LastLevel + 1;
            Click(host, "play");
            Click(host, level.ToString(CultureInfo.InvariantCulture));
            for (var wait = 0; host.CurrentSceneIndex != CurbsideGame.GameplayScene; wait++)
            {
                if (wait > 600) throw new InvalidOperationException($"level {level} did not open");
                host.RunFrame();
            }
            var layout = GameContext.Of(host).CurrentLayout ?? throw new InvalidOperationException($"level {level} did not build");
            var result = AutopilotDriver.Play(host, layout, () => host.RunFrame(), maxGameSeconds: 400);
            outcomes[result.Outcome] = outcomes.GetValueOrDefault(result.Outcome) + 1;
            frames += result.Frames;
            Click(host, result.Outcome == AutopilotOutcome.LevelComplete ? "next" : "main");
            if (host.CurrentSceneIndex == CurbsideGame.LevelSelectScene) Click(host, "back");
            if (host.CurrentSceneIndex != CurbsideGame.MainMenuScene) throw new InvalidOperationException("the round did not come back to the main menu");
            if ((i + 1) % LevelTable.LastLevel == 0 && i + 1 < levels)
            {
                var now = Memory.Take();
                warm ??= now;
                Console.WriteLine(now.Line($"after {i + 1} levels", host));
            }
        }
        var end = Memory.Take();
        Console.WriteLine(end.Line($"after {levels} levels", host));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels} levels, {frames} frames of play in {wall.Elapsed.TotalSeconds:0} s; outcomes: {string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}"))}"));
        if (warm is not { } start) return 0;
        var rss = (end.Rss - start.Rss) / (double)start.Rss;
        var gen2 = (end.Gen2 - start.Gen2) / (double)start.Gen2;
        var flat = Math.Abs(rss) <= 0.10 && Math.Abs(gen2) <= 0.10;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"from level {LevelTable.LastLevel} to level {levels}: RSS {rss:+0.0%;-0.0%}, gen-2 {gen2:+0.0%;-0.0%} ({(flat ? "flat, within 10 %" : "NOT within 10 %")})"));
        return flat ? 0 : 1;
    }

    /// <summary>Clicks a button as the player would, after closing whatever full-screen ad covers the game.</summary>
    private static void Click(GameHost host, string command)
    {
        for (var i = 0; host.Scene.FindByType<AdService>() is { IsCovering: true }; i++)
        {
            if (i > 60 * 30) throw new InvalidOperationException("a full-screen ad does not close");
            // Escape closes an interstitial at once, and skips a video once it may be skipped.
            host.Input.SetKey(Key.Escape, true);
            host.RunFrame();
            host.Input.SetKey(Key.Escape, false);
            host.RunFrame();
        }
        var button = host.Ui.FindButton(host.Scene, command) ?? throw new InvalidOperationException($"no button \"{command}\" in scene {host.CurrentSceneIndex}");
        button.Click();
        host.RunFrame();
        host.RunFrame();
    }

    private readonly record struct Memory(long Rss, long Gen2, long Managed, long Committed)
    {
        public static Memory Take()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Aggressive: a compacting full collection that also gives free memory back to the system, so
            // the resident figure shows what is held, not what the collector keeps committed for later.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
            using var self = Process.GetCurrentProcess();
            return new Memory(self.WorkingSet64, info.GenerationInfo[2].SizeAfterBytes, GC.GetTotalMemory(false), info.TotalCommittedBytes);
        }

        public string Line(string when, GameHost host)
        {
            var ads = host.Scene.FindByType<AdService>();
            return string.Create(CultureInfo.InvariantCulture,
                $"{when}: RSS {Rss / 1048576.0:0.0} MB, gen-2 {Gen2 / 1048576.0:0.00} MB, managed heap {Managed / 1048576.0:0.0} MB, GC committed {Committed / 1048576.0:0.0} MB; banners {ads?.Banners.Count ?? 0}, ad log {ads?.Events.Entries.Count ?? 0} kept of {ads?.Events.Count ?? 0}, debug log {host.Log.Lines.Count} lines");
        }
    }
}
