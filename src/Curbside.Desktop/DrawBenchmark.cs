using System.Globalization;
using System.Numerics;
using Curbside.Desktop.Demo;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Settings;
using Curbside.Desktop.Ui;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Settings;
using Raylib_cs;
using Camera = Curbside.Engine.Camera;
using Material = Raylib_cs.Material;

namespace Curbside.Desktop;

/// <summary>
/// <c>--bench-draw</c>: the frame cost of our renderer drawing a scene of 2,000 meshes against a bare
/// raylib loop that draws the same uploaded meshes with raylib's default material, in the same window,
/// uncapped. Rounds alternate so that both loops see the same machine; the medians are printed.
/// With <c>--level N</c> it measures instead what a graphics quality costs: that level's gameplay view,
/// drawn over and over at the quality of <c>--quality</c> (else the stored one), window and all, against a
/// bare loop of the meshes drawn, and whole frames of play.
/// </summary>
internal static class DrawBenchmark
{
    public const int MeshCount = 2000;
    private const int WarmUpFrames = 60;
    private const int Frames = 1000;
    private const int LevelFrames = 400;

    public static int Run(LaunchArguments args, UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(settings);
        return args.Level is int level ? RunLevel(level, args.Quality ?? settings.Quality, settings) : RunSynthetic();
    }

    private static int RunSynthetic()
    {
        RaylibLog.Install();
        GameWindow.OpenRaw(WindowSetup.Unpaced());
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "DrawBenchmark", Build);
        host.LoadSceneNow(0);
        host.RunFrame();
        var renderer = new SceneRenderer();
        var bareMaterial = Raylib.LoadMaterialDefault();
        try
        {
            var camera = host.Scene.FindByType<Camera>()!;
            var renderers = new List<MeshDrawable>();
            host.Scene.FindAllByType(renderers);

            // Our renderer uploads the meshes on its first frame; the bare loop draws those same uploads.
            for (var i = 0; i < WarmUpFrames; i++) OurFrame(host, renderer);
            var bare = new (Mesh Mesh, Matrix4x4 Matrix)[renderers.Count];
            for (var i = 0; i < renderers.Count; i++)
            {
                var gpu = renderer.Meshes.Get(renderers[i].Get<MeshDrawable>()!.Mesh!)!;
                bare[i] = (gpu.Parts[0].Mesh, Matrix4x4.Transpose(renderers[i].Transform.LocalToWorld));
            }
            var t = camera.Transform;
            var rlCamera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, camera.FieldOfView, CameraProjection.Perspective);
            for (var i = 0; i < WarmUpFrames; i++) BareFrame(rlCamera, bare, bareMaterial);

            // Frames alternate one by one, and which loop goes first alternates too, so that whatever else the
            // machine does, and whatever work one frame leaves to the next, weighs on both loops alike.
            var ours = new double[Frames];
            var bares = new double[Frames];
            for (var i = 0; i < Frames; i++)
            {
                var oursFirst = i % 2 == 0;
                var t0 = Raylib.GetTime();
                if (oursFirst) OurFrame(host, renderer);
                else BareFrame(rlCamera, bare, bareMaterial);
                var t1 = Raylib.GetTime();
                if (oursFirst) BareFrame(rlCamera, bare, bareMaterial);
                else OurFrame(host, renderer);
                var t2 = Raylib.GetTime();
                ours[i] = (oursFirst ? t1 - t0 : t2 - t1) * 1000;
                bares[i] = (oursFirst ? t2 - t1 : t1 - t0) * 1000;
            }

            var stats = renderer.Stats;
            var oursMedian = Median(ours);
            var bareMedian = Median(bares);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "bench-draw: {0} meshes drawn ({1} culled, {2} draw calls), {3}x{4}, {5} frames of each loop, alternating",
                stats.MeshesDrawn, stats.MeshesCulled, stats.DrawCalls, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Frames));
            Console.WriteLine(string.Format(c, "  our renderer:     {0:0.000} ms/frame median (quartiles {1:0.000} .. {2:0.000})", oursMedian, Quantile(ours, 0.25), Quantile(ours, 0.75)));
            Console.WriteLine(string.Format(c, "  bare raylib loop: {0:0.000} ms/frame median (quartiles {1:0.000} .. {2:0.000})", bareMedian, Quantile(bares, 0.25), Quantile(bares, 0.75)));
            Console.WriteLine(string.Format(c, "  ratio: {0:0.00} (budget 1.25)", oursMedian / bareMedian));
            return DesktopRun.ExitOk;
        }
        finally
        {
            // The default material's shader and texture are raylib's own: free only its map array.
            unsafe { Raylib.MemFree(bareMaterial.Maps); }
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The frame cost of one level at one quality: its start view after the car has driven off, drawn by our
    /// renderer with the level's interface over it as the game draws it and, frame about, by a bare raylib
    /// loop drawing the mesh pieces our renderer drew (the same uploads, in the same view, with raylib's
    /// default material and no interface); then whole frames of play (logic, scene, interface) with the
    /// autopilot driving, uncapped. Prints the medians and 99th percentiles, and one "draw-table" line
    /// for the README's table.
    /// </summary>
    private static int RunLevel(int level, GraphicsQuality quality, UserSettings stored)
    {
        var detail = GraphicsDetail.Of(quality) ?? stored.CustomDetail;
        RaylibLog.Install();
        GameWindow.OpenRaw(WindowSetup.Unpaced(detail.AntiAliasing));
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        var renderer = new SceneRenderer { Quality = RenderQuality.From(detail) };
        var bareMaterial = Raylib.LoadMaterialDefault();
        var content = AppContext.BaseDirectory;
        var fonts = FontSet.Load(Path.Combine(content, "assets", "fonts"), Game.Platform.LanguageSetup.TranslationFiles(content), host.Log);
        var ui = new UiRenderer(new TextDrawer(fonts));
        try
        {
            host.RunFrame();
            host.Scene.FindByType<Game.Gameplay.GameplayController>()?.OnMyClick("taptostart");
            // The car spawns half a second later and the camera swings in behind it.
            for (var i = 0; i < 120; i++) host.RunFrame();
            for (var i = 0; i < WarmUpFrames; i++) OurFrame(host, renderer, ui);
            var stats = renderer.Stats;
            var drawn = new List<(Mesh Mesh, Matrix4x4 Matrix)>();
            var drawnNames = new List<string>();
            renderer.DrawLog = drawn;
            renderer.DrawLogNames = drawnNames;
            OurFrame(host, renderer, ui);
            renderer.DrawLog = null;
            renderer.DrawLogNames = null;
            var bare = drawn.ToArray();
            var camera = BareCamera(host.Scene, renderer);
            long vertices = 0, triangles = 0;
            foreach (var (mesh, _) in bare)
            {
                vertices += mesh.VertexCount;
                triangles += mesh.TriangleCount;
            }
            for (var i = 0; i < WarmUpFrames; i++) BareFrame(camera, bare, bareMaterial);
            var times = new double[LevelFrames];
            var bares = new double[LevelFrames];
            for (var i = 0; i < LevelFrames; i++)
            {
                var oursFirst = i % 2 == 0;
                var t0 = Raylib.GetTime();
                if (oursFirst) OurFrame(host, renderer, ui);
                else BareFrame(camera, bare, bareMaterial);
                var t1 = Raylib.GetTime();
                if (oursFirst) BareFrame(camera, bare, bareMaterial);
                else OurFrame(host, renderer, ui);
                var t2 = Raylib.GetTime();
                times[i] = (oursFirst ? t1 - t0 : t2 - t1) * 1000;
                bares[i] = (oursFirst ? t2 - t1 : t1 - t0) * 1000;
            }
            var (mainCpu, allCpu) = CpuPerFrame(() => OurFrame(host, renderer, ui));
            var (uiTime, uiCpu) = InterfaceAlone(host, ui);
            var play = PlayFrames(host, renderer, ui);

            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "bench-draw level {0}, quality {1} (shadows {2}, particles {3}, weather {4}, draw distance {5}, anti-aliasing {6}), {7}x{8}, {9} frames",
                level, quality.ToString().ToLowerInvariant(), detail.Shadows ? "on" : "off", detail.Particles, detail.Weather, detail.DrawDistance,
                detail.AntiAliasing ? "4x" : "off", Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), LevelFrames));
            Console.WriteLine(string.Format(c, "  {0} meshes drawn ({1} culled, {2} squares of wide meshes left out), {3} draw calls, {4} vertices, {5} triangles, {6} particles",
                stats.MeshesDrawn, stats.MeshesCulled, stats.PiecesCulled, stats.DrawCalls, vertices, triangles, stats.Particles));
            Console.WriteLine("  vertices by kind of mesh: " + VerticesByKind(drawn, drawnNames));
            Console.WriteLine(string.Format(c, "  draw with the interface: {0:0.000} ms median, {1:0.000} ms at the 99th percentile (quartiles {2:0.000} .. {3:0.000})",
                Median(times), Quantile(times, 0.99), Quantile(times, 0.25), Quantile(times, 0.75)));
            Console.WriteLine(string.Format(c, "  bare raylib loop, the same {0} draws: {1:0.000} ms median, {2:0.000} ms at the 99th percentile; ratio {3:0.00} (budget 1.25)",
                bare.Length, Median(bares), Quantile(bares, 0.99), Median(times) / Median(bares)));
            Console.WriteLine(string.Format(c, "  processor time per frame drawn with the interface: {0:0.00} ms on the drawing thread, {1:0.00} ms on all threads (the software renderer's own included)",
                mainCpu, allCpu));
            Console.WriteLine(string.Format(c, "  the interface alone (over a cleared window, against frames that only clear): {0:0.000} ms median, {1:0.00} ms of processor time on all threads",
                uiTime, uiCpu));
            Console.WriteLine(string.Format(c, "  play, {0} frames with the interface: {1:0.000} ms median, {2:0.000} ms at the 99th percentile: {3:0} frames a second (median)",
                play.Length, Median(play), Quantile(play, 0.99), 1000 / Median(play)));
            Console.WriteLine(string.Format(c, "draw-table level={0} quality={1} draw_p50={2:0.00} draw_p99={3:0.00} bare_p50={4:0.00} ratio={5:0.00} play_p50={6:0.00} play_p99={7:0.00} cpu_main={10:0.00} cpu_all={11:0.00} vertices={8} calls={9} ui={12:0.00} ui_cpu={13:0.00}",
                level, quality.ToString().ToLowerInvariant(), Median(times), Quantile(times, 0.99), Median(bares), Median(times) / Median(bares),
                Median(play), Quantile(play, 0.99), vertices, stats.DrawCalls, mainCpu, allCpu, uiTime, uiCpu));
            return DesktopRun.ExitOk;
        }
        finally
        {
            unsafe { Raylib.MemFree(bareMaterial.Maps); }
            // The font atlases are textures of the window's context: let go of them before it closes.
            fonts.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// What the interface costs by itself: frames that clear the window and draw the level's interface, frame about
    /// with frames that only clear it, so both see the same machine; the difference of their medians, and of their
    /// processor time on all threads.
    /// </summary>
    private static (double Median, double Cpu) InterfaceAlone(GameHost host, UiRenderer ui)
    {
        var clear = new Raylib_cs.Color(186, 206, 226, 255);
        void WithInterface()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            ui.Draw(host, GameWindow.Scaler);
            Raylib.EndDrawing();
        }
        void ClearOnly()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmUpFrames; i++)
        {
            WithInterface();
            ClearOnly();
        }
        var with = new double[LevelFrames];
        var without = new double[LevelFrames];
        for (var i = 0; i < LevelFrames; i++)
        {
            var t0 = Raylib.GetTime();
            WithInterface();
            var t1 = Raylib.GetTime();
            ClearOnly();
            var t2 = Raylib.GetTime();
            with[i] = (t1 - t0) * 1000;
            without[i] = (t2 - t1) * 1000;
        }
        var (_, withCpu) = CpuPerFrame(WithInterface);
        var (_, withoutCpu) = CpuPerFrame(ClearOnly);
        return (Median(with) - Median(without), withCpu - withoutCpu);
    }

    /// <summary>
    /// Processor time per frame, on the calling thread and on all the process's threads: on a machine shared
    /// with other work the wall time of a frame says more about the others than about the frame.
    /// </summary>
    private static (double Main, double All) CpuPerFrame(Action frame)
    {
        const int frames = 200;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var all0 = process.TotalProcessorTime;
        var main0 = ThreadMilliseconds();
        for (var i = 0; i < frames; i++) frame();
        var main = ThreadMilliseconds() - main0;
        process.Refresh();
        return (main / frames, (process.TotalProcessorTime - all0).TotalMilliseconds / frames);
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The calling thread's processor time in milliseconds (Linux; NaN elsewhere).</summary>
    private static double ThreadMilliseconds()
    {
        const int threadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        try
        {
            return ClockGetTime(threadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (DllNotFoundException)
        {
            return double.NaN;
        }
        catch (EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }

    private sealed class EnoughFrames : Exception;

    /// <summary>Frames of play as a player sees them: the autopilot drives, each frame runs the game and draws the scene and the interface.</summary>
    private static double[] PlayFrames(GameHost host, SceneRenderer renderer, UiRenderer ui)
    {
        var layout = GameContext.Of(host).CurrentLayout;
        if (layout is null) return [double.NaN];
        var play = new double[LevelFrames];
        var count = 0;
        try
        {
            Game.Autopilot.AutopilotDriver.Play(host, layout, () =>
            {
                if (count == play.Length) throw new EnoughFrames();
                var t = Raylib.GetTime();
                host.RunFrame(Clock.FixedStep);
                Raylib.BeginDrawing();
                renderer.Draw(host.Scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Clock.FixedStep);
                ui.Draw(host, GameWindow.Scaler);
                Raylib.EndDrawing();
                play[count++] = (Raylib.GetTime() - t) * 1000;
            }, maxGameSeconds: 400);
        }
        catch (EnoughFrames)
        {
        }
        return count == 0 ? [double.NaN] : play[..count];
    }

    /// <summary>The view our renderer draws the scene through, as a raylib camera.</summary>
    private static Camera3D BareCamera(Scene scene, SceneRenderer renderer)
    {
        var camera = scene.FindByType<Camera>()!;
        var t = camera.Transform;
        var far = MathF.Min(camera.Far, renderer.Quality.Reach);
        var view = new CameraView(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.Near, far, Raylib.GetRenderWidth() / (float)Raylib.GetRenderHeight());
        return new Camera3D(view.Position, view.Position + view.Forward, view.Up, view.FieldOfViewDegrees, CameraProjection.Perspective);
    }

    private static void OurFrame(GameHost host, SceneRenderer renderer, UiRenderer? ui = null)
    {
        Raylib.BeginDrawing();
        renderer.Draw(host.Scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Clock.FixedStep);
        ui?.Draw(host, GameWindow.Scaler);
        Raylib.EndDrawing();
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

    /// <summary>A city-like block of 2,000 separate boxes, every one inside the camera's view.</summary>
    private static IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateObject("camera", new Vector3(0, 60, -70));
        var c = camera.Add<Camera>();
        c.FieldOfView = 60;
        c.Far = 1000;
        camera.Transform.LookAt(new Vector3(0, 0, 40), Vector3.UnitY);
        const int columns = 50;
        for (var i = 0; i < MeshCount; i++)
        {
            var x = i % columns;
            var z = i / columns;
            var height = 1.5f + ((i * 7919) % 13) * 0.7f;
            var color = new Engine.Color((byte)(120 + (i * 37) % 120), (byte)(120 + (i * 53) % 120), (byte)(130 + (i * 71) % 110));
            var o = scene.CreateObject("box" + i, new Vector3((x - columns / 2f) * 2.4f, height / 2, z * 2.4f));
            o.Add<MeshDrawable>().Mesh = DemoScene.BoxMesh("box" + i, new Vector3(1.8f, height, 1.8f), color);
        }
        yield break;
    }

    /// <summary>The vertices drawn per kind of mesh (its name without the numbers of its square), most first.</summary>
    internal static string VerticesByKind(IReadOnlyList<(Mesh Mesh, Matrix4x4 Matrix)> drawn, IReadOnlyList<string> names)
    {
        var kinds = new Dictionary<string, (long Vertices, int Draws)>();
        for (var i = 0; i < drawn.Count; i++)
        {
            var kind = Kind(i < names.Count ? names[i] : "");
            kinds.TryGetValue(kind, out var k);
            kinds[kind] = (k.Vertices + drawn[i].Mesh.VertexCount, k.Draws + 1);
        }
        return string.Join(", ", kinds.OrderByDescending(k => k.Value.Vertices).ThenBy(k => k.Key, StringComparer.Ordinal)
            .Select(k => string.Create(CultureInfo.InvariantCulture, $"{k.Key} {k.Value.Vertices} ({k.Value.Draws})")));
    }

    /// <summary>A mesh's name without its trailing numbers: "buildings 2 -1" is of kind "buildings".</summary>
    internal static string Kind(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var n = words.Length;
        while (n > 1 && int.TryParse(words[n - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) n--;
        var kind = string.Join(' ', words, 0, n);
        return kind.Length == 0 ? "(unnamed)" : kind;
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Round(q * (sorted.Length - 1))];
    }
}
