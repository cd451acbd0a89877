using Curbside.Engine;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;

namespace Curbside.Game.Platform;

/// <summary>
/// Runs the game once, unseen, on a worker thread: a hidden headless host plays the first level with the
/// autopilot (pick-ups, the end panel and its ad), then builds every other level and knocks over its street
/// furniture, sets off a barrel and wrecks the car in it. The code those paths need (the physics library's collision routines above all, the
/// explosion, the pick-up, the panels) is then compiled before the player's own first level reaches it, and
/// no frame of theirs waits for the compiler. Nothing of the hidden run reaches the player's: it has its own
/// host, store (in memory), services and random source. The desktop starts it after the first menu frames; a
/// level whose load finds it still running waits for it at the end of the build.
/// </summary>
public static class WarmUpRun
{
    /// <summary>Frames the hidden run plays in each level after the first (with an explosion and a wreck in them).</summary>
    public const int FramesPerLevel = 300;

    private static Task? s_run;
    [ThreadStatic] private static bool t_inside;

    /// <summary>True while the hidden run has not finished (false on the hidden run's own thread).</summary>
    public static bool Running => !t_inside && s_run is { IsCompleted: false };

    /// <summary>What went wrong inside, if anything (the run is a courtesy: a fault only costs its warm-up).</summary>
    public static Exception? Fault => s_run?.Exception?.InnerException;

    /// <summary>Starts the hidden run once per process; later calls do nothing.</summary>
    public static void Begin(string contentDirectory)
    {
        if (s_run is not null) return;
        // The hidden run's physics world steps beside the player's: from here the two take turns inside the physics library.
        PhysicsGate.BeginSideBySide();
        s_run = Task.Run(() =>
        {
            t_inside = true;
            try
            {
                Play(contentDirectory);
            }
            finally
            {
                t_inside = false;
                PhysicsGate.EndSideBySide();
            }
        });
    }

    private static void Play(string contentDirectory)
    {
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++) PlayLevel(contentDirectory, level);
    }

    /// <summary>
    /// The hidden run's part for one level, on the calling thread: the first level is played to its end; any
    /// other is built and, for <see cref="FramesPerLevel"/> frames of the autopilot's driving, has its street
    /// furniture knocked over (a piece of each kind), a barrel set off (where the level has one) and the car wrecked.
    /// </summary>
    public static WarmUpLevel PlayLevel(string contentDirectory, int level)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = level });
        host.Store.SetInt(LevelRecords.Ghost, 0);
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = contentDirectory, KeepsControls = false });
        if (GameContext.Of(host).CurrentLayout is not { } layout) return default;
        if (level == LevelTable.FirstLevel)
        {
            var result = Playthrough.Run(host, layout, new PlaythroughOptions { MaxGameSeconds = 120 });
            return new WarmUpLevel(result.Pickups, 0, 0, false);
        }
        var driver = new AutopilotDriver(host, layout);
        int knocked = 0, explosions = 0;
        for (var i = 0; i < FramesPerLevel; i++)
        {
            driver.Drive();
            host.RunFrame();
            if (i == 30) knocked = KnockOver(host);
            // The wreck's game-over panel comes three seconds later, within the frames played.
            if (i == 60) explosions = Explode(host);
        }
        var wrecked = host.Scene.FindByType<GameplayController>() is { GameOverPanel.IsActiveInTree: true };
        return new WarmUpLevel(0, knocked, explosions, wrecked);
    }

    /// <summary>A piece of street furniture of each kind knocked over: light bodies thrown onto the street.</summary>
    private static int KnockOver(GameHost host)
    {
        var pieces = new List<StreetFurniture>();
        host.Scene.FindAllByType(pieces);
        var kinds = new HashSet<City.FurnitureKind>();
        foreach (var piece in pieces)
            if (piece.Piece is { } p && kinds.Add(p.Kind)) piece.Knock(new System.Numerics.Vector3(9f, 0f, 3f));
        return kinds.Count;
    }

    /// <summary>A barrel's explosion where the barrel stands, and the wreck it makes of the car.</summary>
    private static int Explode(GameHost host)
    {
        var scene = host.Scene;
        var barrels = new List<ExplosiveBarrel>();
        scene.FindAllByType(barrels);
        var explosions = 0;
        if (barrels.Count > 0 && barrels[0].Explosiveobj is { } explosion)
        {
            scene.Clone(explosion, barrels[0].Transform.Position, System.Numerics.Quaternion.Identity);
            explosions++;
        }
        scene.FindByType<GameplayController>()?.CarDamage(100);
        return explosions;
    }
}

/// <summary>What the hidden run did in one level: pick-ups made, furniture kinds knocked over, explosions, whether the car was wrecked.</summary>
public readonly record struct WarmUpLevel(int Pickups, int Knocked, int Explosions, bool Wrecked);
