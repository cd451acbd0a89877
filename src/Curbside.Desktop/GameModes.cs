using System.Globalization;
using System.Numerics;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game;
using Curbside.Game.Ads;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Desktop;

/// <summary>
/// The program's other ways of running the game: the attract-mode demo, recording and replaying a
/// run, and the gallery of level pictures. All of them drive the game through its input path.
/// </summary>
internal static class GameModes
{
    /// <summary>
    /// The autopilot plays level after level in the window until it is closed, a signal stops it or
    /// <paramref name="frames"/> have run; it closes the ads as a player would. The host's store is a copy:
    /// the demo's levels are not the player's progress.
    /// </summary>
    public static void Demo(GameHost host, GameWindow window, int? frames = null)
    {
        var level = Math.Clamp(host.Store.GetInt(StoredKeys.CurrentLevel, 1), LevelTable.FirstLevel, LevelTable.LastLevel);
        var ran = 0;
        var ads = new AdDismisser();
        bool Stop() => GameWindow.CloseRequested || RunSignals.StopRequested || (frames is int n && ran >= n);
        while (!Stop())
        {
            host.Store.SetInt(StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            var layout = GameContext.Of(host).CurrentLayout;
            if (layout is null) return;
            var result = AutopilotDriver.Play(host, layout, () =>
            {
                if (Stop()) throw new OperationCanceledException();
                window.HandleDesktopKeys(host.Input);
                ads.BeforeFrame(host);
                host.RunFrame(Clock.FixedStep);
                window.DrawFrame(host, Clock.FixedStep);
                ran++;
            }, maxGameSeconds: 400);
            host.Log.Write($"demo: level {level} {result.Outcome}, {result.Pickups} pick-ups, {ads.Dismissed} ads closed so far");
            // A few seconds on the end panel, then the next level.
            for (var i = 0; i < 180 && !Stop(); i++)
            {
                ads.BeforeFrame(host);
                host.RunFrame(Clock.FixedStep);
                window.DrawFrame(host, Clock.FixedStep);
                ran++;
            }
            level = level % LevelTable.LastLevel + 1;
        }
    }

    /// <summary>Plays the recorded frames back at the fixed frame time; returns the final state as a dump line.</summary>
    public static string Replay(GameHost host, Replay replay, Action runFrame, Func<string> dump)
    {
        host.Input.Reset();
        foreach (var frame in replay.Frames)
        {
            host.Input.Apply(frame);
            runFrame();
        }
        return dump();
    }

    /// <summary>An overview from above and a picture from the start pose of every level, saved into <paramref name="folder"/>.</summary>
    public static int Gallery(GameHost host, GameWindow window, string folder)
    {
        Directory.CreateDirectory(folder);
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel && !GameWindow.CloseRequested; level++)
        {
            host.Store.SetInt(StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            var layout = GameContext.Of(host).CurrentLayout;
            if (layout is null) { Console.Error.WriteLine($"level {level} did not build"); return DesktopRun.ExitFailed; }
            var scene = host.Scene;
            var gm = scene.FindByType<GameplayController>()!;
            for (var i = 0; i < 10; i++) host.RunFrame(Clock.FixedStep);

            // Overview: a camera high over the city's centre, the interface hidden.
            var rig = scene.FindByType<ChaseCamera>()!.SceneObject;
            rig.IsActive = false;
            var canvases = new List<Canvas>();
            scene.FindAllByType(canvases);
            foreach (var c in canvases) c.Enabled = false;
            var centre = new Vector3(layout.Width / 2, 0, layout.Depth / 2);
            var reach = MathF.Max(layout.Width, layout.Depth);
            var eye = centre + new Vector3(-0.35f * reach, 0.62f * reach, 0.72f * reach);
            var camObj = scene.CreateObject("galleryCamera", eye);
            camObj.Add<Engine.Camera>().Far = 4 * reach;
            camObj.Transform.LookAt(centre, Vector3.UnitY);
            // The overview sees the whole map from afar: thin the level's fog for it, or foggy levels show nothing.
            var fog = scene.Atmosphere.FogDensity;
            scene.Atmosphere.FogDensity = MathF.Min(fog, 0.0012f);
            host.RunFrame(Clock.FixedStep);
            Save(window, host, Path.Combine(folder, $"level{level:00}-overview.png"));
            scene.Atmosphere.FogDensity = fog;

            // Start: the player's view a moment after tapping to start.
            scene.Remove(camObj);
            rig.IsActive = true;
            foreach (var c in canvases) c.Enabled = true;
            gm.OnMyClick("taptostart");
            for (var i = 0; i < 90; i++) host.RunFrame(Clock.FixedStep);
            Save(window, host, Path.Combine(folder, $"level{level:00}-start.png"));
        }
        return DesktopRun.ExitOk;
    }

    private static void Save(GameWindow window, GameHost host, string path)
    {
        if (!window.DrawFrame(host, Clock.FixedStep, path)) throw new IOException($"the picture {path} could not be written");
        host.Log.Write($"gallery picture {path}");
    }
}
