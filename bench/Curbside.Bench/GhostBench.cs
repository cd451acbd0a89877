using System.Diagnostics;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Autopilot;
using Curbside.Game.Ghost;

namespace Curbside.Bench;

/// <summary>
/// What the ghost costs: a level driven by the autopilot once (its run becomes the ghost), then again
/// with the ghost's own game running beside it. Frame time and allocation of both attempts over the
/// same stretch of driving, the load of the scene with the ghost, and the ghost file's size.
/// </summary>
internal static class GhostBench
{
    /// <summary>`ghost [level]`.</summary>
    public static int Run(string[] options)
    {
        var level = options.Length > 0 ? int.Parse(options[0], CultureInfo.InvariantCulture) : 20;
        var dir = Path.Combine(Path.GetTempPath(), $"curbside-ghost-bench-{Environment.ProcessId}");
        try
        {
            FrameStats plain;
            long withoutBytes;
            using (var first = Host(level, dir))
            {
                plain = Attempt(first);
                AutopilotDriver.Play(first, GameContext.Of(first).CurrentLayout!, () => first.RunFrame(), 400);
                withoutBytes = GC.GetTotalMemory(forceFullCollection: true);
            }
            var file = new FileInfo(Path.Combine(dir, "ghosts", $"level{level:00}.ghost"));

            // The next start of the game on the same data folder: the ghost comes from the file.
            var t0 = Stopwatch.GetTimestamp();
            using var host = Host(level, dir);
            var loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var ghost = host.Scene.FindByType<GhostCar>() ?? throw new InvalidOperationException("no ghost on the second attempt");
            // The first frames build the ghost's own scene, a chunk a frame, while the player reads the tap-to-start card.
            var building = FrameStats.Measure(60, () => host.RunFrame());
            var withGhost = Attempt(host);
            var withBytes = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level}: ghost file {file.Length / 1024.0:0.0} KB; start of the game on the level with the ghost {loadMs:0.0} ms; ghost {ghost.State} after {ghost.FramesPlayed} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  managed heap: {withoutBytes / 1048576.0:0.0} MB at the end of the first attempt, {withBytes / 1048576.0:0.0} MB during the second (the ghost's game beside it)"));
            Print("first second of the attempt (the ghost's scene being built)", building);
            Print("without the ghost", plain);
            Print("with the ghost", withGhost);
            return 0;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static GameHost Host(int level, string dir)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, DataDirectory = dir });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        return host;
    }

    // The autopilot drives 1200 frames to warm up, then 3000 measured ones.
    private static FrameStats Attempt(GameHost host)
    {
        var driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
        void Frame()
        {
            driver.Drive();
            host.RunFrame();
        }
        for (var i = 0; i < 1200; i++) Frame();
        return FrameStats.Measure(3000, Frame);
    }

    private static void Print(string what, FrameStats s) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what}: median {s.Median:0.000} ms, p99 {s.P99:0.000} ms, max {s.Max:0.000} ms, {s.BytesPerFrame:0.0} bytes/frame, {s.Collections} gen-0 collections"));
}
