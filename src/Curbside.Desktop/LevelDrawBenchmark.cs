/*
 * Run opens the window, plays the level past its start, then holds the scene still while the two
 * loops are compared. DrawnMeshes captures the draw list and camera once from that still scene,
 * and SceneFrame and BareFrame then render the same view in turn. Only after the comparison does
 * the autopilot move the game on, because any step before that would leave the captured list out
 * of date. All timings are kept in milliseconds and reduced by Quantile to the printed figures.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Raylib_cs;
using Camera = Curbside.Engine.Camera;
using Material = Raylib_cs.Material;

namespace Curbside.Desktop;

/// <summary>
/// <c>--bench-draw --level N</c>: a real level seen from the chase camera, in a window without
/// multisampling. First our renderer against a bare raylib loop that draws the meshes our renderer drew
/// (the same uploads, the same frustum, raylib's default material), frames alternating; then whole
/// frames of play (logic, scene, interface) with the autopilot driving, uncapped.
/// </summary>
internal static class LevelDrawBenchmark
{
    private const int WarmUpFrames = 60;
    private const int Frames = 600;
    private const int PlayFrames = 900;

    /// <summary>
    /// Thrown by the frame callback to unwind out of AutopilotDriver.Play once enough frames are
    /// timed; Run catches it right around that call.
    /// </summary>
    private sealed class Stop : Exception;

    public static int Run(int level)
    {
        RaylibLog.Install();
        // Unpaced, because EndDrawing lies inside every timed span: a wait for the display there
        // would be counted as drawing time.
        GameWindow.OpenRaw(fullscreen: false, paced: false, msaa: false);
        var content = AppContext.BaseDirectory;
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var fonts = FontSet.Load(Path.Combine(content, "assets", "fonts"), Path.Combine(content, "data", "translations.csv"), host.Log);
        using var window = GameWindow.Create(host.Log, fonts, () => Path.Combine(Path.GetTempPath(), "curbside-bench.png"));
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = content });
        var layout = GameContext.Of(host).CurrentLayout;
        if (layout is null)
        {
            Console.Error.WriteLine($"level {level} did not build");
            return DesktopRun.ExitFailed;
        }
        // A few steps run before the controller is looked up, and 90 more after the tap, so
        // measuring starts from a level already under way.
        for (var i = 0; i < 5; i++) host.RunFrame(Clock.FixedStep);
        host.Scene.FindByType<GameplayController>()!.OnMyClick("taptostart");
        for (var i = 0; i < 90; i++) host.RunFrame(Clock.FixedStep);

        var renderer = window.Scene;
        var bareMaterial = Raylib.LoadMaterialDefault();
        // The finally block runs before the using declarations dispose the window and then the
        // host, so the material's memory is released while the window is still open.
        try
        {
            for (var i = 0; i < WarmUpFrames; i++) SceneFrame(host, renderer);
            // Read straight after a scene frame, so the printed mesh and draw call counts describe
            // the still view that is compared, not the play that follows.
            var stats = renderer.Stats;
            var (bare, camera) = DrawnMeshes(host.Scene, renderer);
            for (var i = 0; i < WarmUpFrames; i++) BareFrame(camera, bare, bareMaterial);
            var ours = new double[Frames];
            var bares = new double[Frames];
            for (var i = 0; i < Frames; i++)
            {
                // Swapping the order spreads any cost of going first or second over both loops.
                // For i = 0 ours is t1 - t0 and the bare loop t2 - t1; for i = 1 it is the other
                // way round.
                var oursFirst = i % 2 == 0;
                var t0 = Raylib.GetTime();
                if (oursFirst) SceneFrame(host, renderer);
                else BareFrame(camera, bare, bareMaterial);
                var t1 = Raylib.GetTime();
                if (oursFirst) BareFrame(camera, bare, bareMaterial);
                else SceneFrame(host, renderer);
                var t2 = Raylib.GetTime();
                ours[i] = (oursFirst ? t1 - t0 : t2 - t1) * 1000;
                bares[i] = (oursFirst ? t2 - t1 : t1 - t0) * 1000;
            }

            // Whole frames of play: the autopilot drives through the input path, every frame drawn with the interface.
            var play = new double[PlayFrames];
            var count = 0;
            try
            {
                AutopilotDriver.Play(host, layout, () =>
                {
                    // Checked before the frame runs, so the array is never written past its end:
                    // with 900 slots, call 901 throws.
                    if (count == PlayFrames) throw new Stop();
                    var t = Raylib.GetTime();
                    host.RunFrame(Clock.FixedStep);
                    window.DrawFrame(host, Clock.FixedStep);
                    play[count++] = (Raylib.GetTime() - t) * 1000;
                }, maxGameSeconds: 400);
            }
            catch (Stop)
            {
            }
            // If the autopilot finishes early, the unused zeros are cut off, as they would pull
            // the quantiles down. At least one element stays because Quantile cannot index an
            // empty array.
            Array.Resize(ref play, Math.Max(1, count));

            var c = CultureInfo.InvariantCulture;
            var oursMedian = Quantile(ours, 0.5);
            var bareMedian = Quantile(bares, 0.5);
            Console.WriteLine(string.Format(c, "bench-draw level {0}: {1} meshes drawn ({2} culled, {3} draw calls), {4}x{5}, no MSAA, {6} frames of each loop, alternating",
                level, stats.MeshesDrawn, stats.MeshesCulled, stats.DrawCalls, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Frames));
            Console.WriteLine(string.Format(c, "  our renderer:     {0:0.000} ms/frame median (quartiles {1:0.000} .. {2:0.000})", oursMedian, Quantile(ours, 0.25), Quantile(ours, 0.75)));
            Console.WriteLine(string.Format(c, "  bare raylib loop: {0:0.000} ms/frame median (quartiles {1:0.000} .. {2:0.000}), {3} draws", bareMedian, Quantile(bares, 0.25), Quantile(bares, 0.75), bare.Length));
            // A printed figure only: 1.5 ms against 1.2 ms gives 1.25, and a higher ratio does not
            // change the exit code.
            Console.WriteLine(string.Format(c, "  ratio: {0:0.00} (budget 1.25)", oursMedian / bareMedian));
            var playMedian = Quantile(play, 0.5);
            Console.WriteLine(string.Format(c, "  play, {0} frames with the interface: {1:0.000} ms median, {2:0.000} ms at the 95th percentile: {3:0} frames a second (median)",
                play.Length, playMedian, Quantile(play, 0.95), 1000 / playMedian));
            return DesktopRun.ExitOk;
        }
        finally
        {
            // The default material's shader and texture are raylib's own: free only its map array.
            unsafe { Raylib.MemFree(bareMaterial.Maps); }
        }
    }

    /// <summary>
    /// Draws without stepping the game or drawing the interface, so each call renders the same
    /// moment.
    /// </summary>
    private static void SceneFrame(GameHost host, SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(host.Scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Clock.FixedStep);
        Raylib.EndDrawing();
    }

    /// <summary>Every part of every mesh our renderer draws from the scene's camera (those in its view), with its world matrix.</summary>
    private static ((Mesh Mesh, Matrix4x4 Matrix)[] Draws, Camera3D Camera) DrawnMeshes(Scene scene, SceneRenderer renderer)
    {
        var camera = scene.FindByType<Camera>()!;
        var t = camera.Transform;
        // The cast keeps the aspect ratio fractional; integer division would turn 1280 / 720 into
        // 1.
        var view = new CameraView(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.Near, camera.Far, Raylib.GetRenderWidth() / (float)Raylib.GetRenderHeight());
        var frustum = view.Frustum;
        var drawables = new List<MeshDrawable>();
        scene.FindAllByType(drawables);
        var draws = new List<(Mesh, Matrix4x4)>();
        foreach (var d in drawables)
        {
            if (!d.IsLive || d.Mesh is null) continue;
            var gpu = renderer.Meshes.Get(d.Mesh);
            if (gpu is null) continue;
            var world = d.Transform.LocalToWorld;
            Frustum.TransformBounds(gpu.Min, gpu.Max, world, out var min, out var max);
            if (!frustum.Intersects(min, max)) continue;
            // System.Numerics keeps the translation in the last row, while raylib expects it in
            // the last column, hence the transpose.
            foreach (var part in gpu.Parts) draws.Add((part, Matrix4x4.Transpose(world)));
        }
        var rlCamera = new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfViewDegrees, CameraProjection.Perspective);
        return ([.. draws], rlCamera);
    }

    private static void BareFrame(Camera3D camera, (Mesh Mesh, Matrix4x4 Matrix)[] meshes, Material material)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(186, 206, 226, 255));
        Raylib.BeginMode3D(camera);
        foreach (var (mesh, matrix) in meshes) Raylib.DrawMesh(mesh, material, matrix);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: 900 values at 0.95 give 854.05, so
    /// sorted[854]. It sorts a clone, leaving the caller's frame order intact, and needs at least
    /// one value.
    /// </summary>
    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Round(q * (sorted.Length - 1))];
    }
}
