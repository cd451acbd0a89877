using System.Globalization;
using Curbside.Desktop.Audio;
using Curbside.Desktop.Demo;
using Curbside.Desktop.Logging;
using Curbside.Desktop.Settings;
using Curbside.Desktop.Ui;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game;
using Curbside.Game.Modes;
using Curbside.Game.Settings;

// What the set-up beside the window's opening hands the main thread, and a mesh of the first scene with its pieces cut for the driver.
using FirstMesh = (Curbside.Engine.MeshData Mesh, Curbside.Desktop.Rendering.MeshCache.PreparedMesh Cut);
using SetUpBeside = (Curbside.Desktop.Audio.RaylibAudioBackend? Audio, Curbside.Engine.GameHost Host,
    System.Collections.Generic.List<(Curbside.Engine.MeshData Mesh, Curbside.Desktop.Rendering.MeshCache.PreparedMesh Cut)> FirstMeshes);

namespace Curbside.Desktop;

/// <summary>
/// One run of the program: the host and its backends made from the command line, the game (or the
/// demo scene) set up, then the frame loop of the chosen mode: play, picture, script, headless or
/// benchmark. Exit codes: 0 done, 1 the program failed, 2 bad command line, script or recorded run,
/// 3 the game is already running on the data folder (<see cref="InstanceLock"/>), 70 an error nobody
/// handled (<see cref="CrashReport"/>).
/// </summary>
internal static class DesktopRun
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    /// <summary>Thrown from inside a scripted frame when the player closes the window: the run ends there.</summary>
    private sealed class WindowClosedException : Exception;

    public static int Run(LaunchArguments args)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = DataFolders.For(DataFolders.Current, args.DataDirectory, Environment.GetEnvironmentVariable, home);
        var dataDirectory = folders.Data;
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a reason to refuse to play: the store says on screen that progress is not saved.
            Console.Error.WriteLine($"the data folder {dataDirectory} cannot be created ({e.Message}); progress cannot be saved in this run");
        }

        List<ScriptCommand>? script = null;
        if (args.ScriptFile is { } scriptFile)
        {
            try
            {
                var read = TextFile.Read(LocalFileSystem.Instance, scriptFile, Replay.MaxFileBytes);
                if (read.Text is not { } text)
                {
                    Console.Error.WriteLine($"the script {scriptFile} cannot be read: the file {(read.Missing ? "does not exist" : read.Problem)}");
                    return ExitUsage;
                }
                script = ScriptParser.Parse(text, scriptFile);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitUsage;
            }
        }

        Replay? replay = null;
        RunIsolation.ReplayStart? replayStart = null;
        if (args.ReplayFile is { } replayFile)
        {
            try
            {
                replay = Replay.Load(replayFile);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"the recorded run cannot be read: {e.Message}");
                return ExitUsage;
            }
            replayStart = RunIsolation.ReadHeader(replay, out var headerError);
            if (replayStart is null)
            {
                Console.Error.WriteLine($"the recorded run cannot be played: {headerError}");
                return ExitUsage;
            }
        }
        if (args.RecordFile is not null && args.Headless)
        {
            Console.Error.WriteLine("--record records a player's run: it needs a window, not --headless");
            return ExitUsage;
        }

        // Messages from before the log exists (settings.json read, the old logs moved on) go into it first.
        var early = new List<string>();
        var settingsPath = Path.Combine(folders.Config, SettingsFile.FileName);
        var loaded = SettingsFile.Load(settingsPath, early.Add);
        if (args.BenchDraw) return DrawBenchmark.Run(args, loaded.Settings);
        // Only the player's own play writes the store, so only it needs the folder to itself.
        var running = false;
        string? lockProblem = null;
        using var instance = RunIsolation.IsPlayersRun(args) ? InstanceLock.TryTake(dataDirectory, out running, out lockProblem) : null;
        if (running)
        {
            Console.Error.WriteLine($"Curbside is already running with the data folder {dataDirectory}; close it first (or give another --data-dir)");
            return InstanceLock.ExitAlreadyRunning;
        }
        if (lockProblem is not null) Console.Error.WriteLine($"the data folder {dataDirectory} cannot be locked ({lockProblem}); the game starts anyway");
        // The player's own play starts a new log and keeps the last five; the other runs add to the current one.
        if (instance is not null && LogFiles.Rotate(folders.Log) is { } rotateProblem) early.Add(rotateProblem);
        RunSignals.Install();
        var seed = ChooseSeed(args, replay, DateTime.UtcNow.Ticks);
        var run = new RunSetup(args, folders, home, script, replay, replayStart, loaded, settingsPath, early, seed);
        return args.Headless ? RunHeadless(run) : RunWindowed(run);
    }

    /// <summary>
    /// The one place where a scripted run's runner is made, so that the game's own dump keys and
    /// autopilot are added to it in the same way headless and in the window.
    /// </summary>
    public static ScriptRunner CreateScriptRunner(GameHost host, Action runFrame, TextWriter output, bool game)
    {
        var runner = new ScriptRunner(host, runFrame, output);
        if (game) CurbsideGame.ConfigureScript(runner);
        else runner.DumpContributors.Add(w => DemoScene.WriteDump(host, w));
        return runner;
    }

    /// <summary>What the command line and the settings file settled before the host is made.</summary>
    private sealed record RunSetup(LaunchArguments Args, FolderSet Folders, string Home, List<ScriptCommand>? Script, Replay? Replay,
        RunIsolation.ReplayStart? ReplayStart, SettingsFile.Loaded Loaded, string SettingsPath, List<string> EarlyLog, int Seed)
    {
        public UserSettings Settings => Loaded.Settings;

        public GameHost CreateHost(IAudioBackend? audio = null, IWebOpener? web = null) => new(new GameHostOptions
        {
            DataDirectory = Folders.Data,
            LogDirectory = Folders.Log,
            LogTime = TimeProvider.System,
            Audio = audio,
            WebOpener = web,
            StoreIsCopy = !RunIsolation.IsPlayersRun(Args),
            Seed = Seed,
        });

        /// <summary>
        /// Writes settings.json when the settings change; as with the store, only the player's own play
        /// keeps what it changed (a replay, the demo or the gallery leave the file alone).
        /// </summary>
        public SettingsKeeper? CreateKeeper(DebugLog log) =>
            RunIsolation.IsPlayersRun(Args) ? new SettingsKeeper(Settings, SettingsPath, log.Write) : null;

        /// <summary>The log's header, then what was said before the log was open.</summary>
        public void StartLog(DebugLog log, string header)
        {
            CrashReport.LogPath = log.FilePath;
            // A log held back while the game was set up beside the window gets its opening lines first.
            log.Release([header, .. EarlyLog]);
            EarlyLog.Clear();
        }
    }

    /// <summary>The seed that a script runs with when the command line gives none: the same every time.</summary>
    public const int ScriptSeed = 1234;

    /// <summary>
    /// The run's seed: <c>--seed</c> if given; else a replay's recorded one (or the script seed for a
    /// recording without); else the script seed for a script, so that scripts repeat; else one from
    /// the clock, so that each launch of the game plays out in its own way (which ads fill, among
    /// others). The clock is read here, at the program's entry, and nowhere in the game.
    /// </summary>
    public static int ChooseSeed(LaunchArguments args, Replay? replay, long clockTicks)
    {
        if (args.Seed is int seed) return seed;
        if (replay is not null)
            return replay.Info.TryGetValue("seed", out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var recorded) ? recorded : ScriptSeed;
        if (args.ScriptFile is not null) return ScriptSeed;
        return (int)((clockTicks ^ (clockTicks >> 32)) & int.MaxValue);
    }

    private static void SetUpScenes(GameHost host, RunSetup run)
    {
        if (run.Args.DemoScene) { DemoScene.Register(host); return; }
        var level = run.Args.Level;
        if (run.ReplayStart is { } start)
        {
            // A replay starts from the recorded run's stored settings and level, on its copy of the store.
            RunIsolation.Apply(start, host.Store);
            level = start.Level ?? level;
        }
        CurbsideGame.Setup(host, new LaunchOptions
        {
            Level = level,
            ContentDirectory = AppContext.BaseDirectory,
            Settings = run.Settings,
            Version = AppVersion.Text,
            // The controls sit beside settings.json; as with it, only the player's own play keeps a change.
            ControlsDirectory = run.Folders.Config,
            KeepsControls = RunIsolation.IsPlayersRun(run.Args),
        });
    }

    /// <summary>The recording's header: the level and the stored settings it starts from.</summary>
    private static Replay StartRecording(GameHost host, LaunchArguments args)
    {
        var replay = new Replay();
        replay.Info["seed"] = host.Seed.ToString(CultureInfo.InvariantCulture);
        if (args.Level is int level) replay.Info["level"] = level.ToString(CultureInfo.InvariantCulture);
        foreach (var (key, value) in host.Store.Ints) replay.Info["store." + key] = value.ToString(CultureInfo.InvariantCulture);
        return replay;
    }

    private static int RunHeadless(RunSetup run)
    {
        var (args, script) = (run.Args, run.Script);
        // Headless means no raylib at all: no window, no sound device, no browser.
        using var host = run.CreateHost();
        run.StartLog(host.Log, LogHeader.Line(AppVersion.Text, null, null, 0, 0, headless: true));
        var keeper = run.CreateKeeper(host.Log);
        host.Ui.TextFitter = HeadlessFitter(host.Log);
        SetUpScenes(host, run);
        void Frame()
        {
            host.RunFrame(Clock.FixedStep);
            keeper?.Tick(Clock.FixedStep);
        }
        try
        {
            if (script is not null)
            {
                var runner = CreateScriptRunner(host, () =>
                {
                    if (RunSignals.StopRequested) throw new WindowClosedException();
                    Frame();
                }, Console.Out, !args.DemoScene);
                return RunScript(runner, script, args.ScriptFile!);
            }
            if (run.Replay is { } replay)
            {
                var runner = CreateScriptRunner(host, Frame, Console.Out, true);
                Console.Out.WriteLine(RecordedRuns.Play(host, replay, Frame, runner.Dump));
                return ExitOk;
            }

            for (var frame = 0L; !RunSignals.StopRequested && !host.QuitRequested && (args.Frames is not int n || frame < n); frame++) Frame();
            NoteSignal(host);
            return ExitOk;
        }
        finally
        {
            keeper?.Flush();
        }
    }

    /// <summary>Headless texts are measured with the shipped fonts read from their files, so a dump's overflow list holds there too.</summary>
    private static TextFitter? HeadlessFitter(DebugLog log)
    {
        var content = AppContext.BaseDirectory;
        try
        {
            var catalog = FontSet.LoadCatalog(Path.Combine(content, "assets", "fonts"), Game.Platform.LanguageSetup.TranslationFiles(content), log);
            return FileGlyphMetrics.Fitter(catalog);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Write($"fonts cannot be read ({e.Message}): texts are not measured");
            return null;
        }
    }

    private static int RunScript(ScriptRunner runner, List<ScriptCommand> script, string file)
    {
        runner.Host.Input.Reset();
        try
        {
            runner.Run(script, file);
            return ExitOk;
        }
        catch (ScriptException e)
        {
            Console.Out.Flush();
            Console.Error.WriteLine(e.Message);
            return ExitUsage;
        }
        catch (WindowClosedException)
        {
            NoteSignal(runner.Host);
            return ExitOk;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailed;
        }
    }

    private static int RunWindowed(RunSetup run)
    {
        var (args, home, script) = (run.Args, run.Home, run.Script);
        var dataDirectory = run.Folders.Data;
        var settings = run.Settings;
        RaylibLog.Install();
        // A picture run goes as fast as it can; play and demo scripts keep the pace of a player's screen.
        var paced = args.ScreenshotFile is null;
        StartTimes.Mark("settings and data folder");
        // The fonts' glyphs are read, shaped and packed on worker threads while the window opens, and the icon painted.
        var content = AppContext.BaseDirectory;
        var fontsReady = FontSet.PrepareInBackground(Path.Combine(content, "assets", "fonts"), Game.Platform.LanguageSetup.TranslationFiles(content));
        var icon = WindowIcon.PaintInBackground();
        var web = new ForwardingWebOpener();
        // The player's own play sets the game up on a worker thread meanwhile too (see SetUpWhileWindowOpens).
        var gameReady = SetsUpWhileWindowOpens(run) ? Task.Run(() => SetUpWhileWindowOpens(run, web)) : null;
        try
        {
            GameWindow.OpenRaw(WindowSetup.From(settings, args.Fullscreen, paced, run.Loaded.QualityStored), icon);
        }
        catch (Exception) when (gameReady is not null)
        {
            // No window, no game: the half-made run is put away before the error goes on.
            EndQuietly(gameReady);
            throw;
        }
        StartTimes.Mark("window");
        GameWindow? window = null;
        GameHost? host = null;
        SettingsKeeper? keeper = null;
        try
        {
            RaylibAudioBackend? audio;
            List<FirstMesh> firstMeshes = [];
            if (gameReady is not null)
            {
                (audio, host, firstMeshes) = gameReady.GetAwaiter().GetResult();
                StartTimes.Mark("sound, host, game (beside)");
            }
            else
            {
                audio = RaylibAudioBackend.TryOpen();
                StartTimes.Mark("sound device");
#pragma warning disable CA2000 // the finally below disposes the host
                host = run.CreateHost(audio is null ? new SilentAudioBackend() : audio, web);
#pragma warning restore CA2000
            }
            run.StartLog(host.Log, LogHeader.Line(AppVersion.Text, RaylibLog.Renderer, RaylibLog.GlVersion,
                Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), headless: false));
            web.Target ??= new SystemWebOpener(host.Log);
            if (gameReady is null && audio is null) host.Log.Write(NoSoundDevice);
            keeper = run.CreateKeeper(host.Log);
            if (!run.Loaded.QualityStored) ChooseFirstQuality(settings, host.Log, keeper);
            StartTimes.Mark("host and log");

            var screenshots = DataFolders.ScreenshotDirectory(Environment.GetEnvironmentVariable, home, dataDirectory, Directory.Exists, ReadOrNull, DataFolders.Current);
            var k = keeper;
#pragma warning disable CA2000 // the window takes the fonts and its display settings over, and the finally below disposes the window
            var fonts = FontSet.Upload(fontsReady.GetAwaiter().GetResult(), host.Log);
            StartTimes.Mark("fonts");
            window = GameWindow.Create(host.Log, fonts, () => DataFolders.ScreenshotPath(screenshots, DateTime.Now, File.Exists),
                new DisplaySettings(settings, host.Log, paced), realDelta => k?.Tick(realDelta));
#pragma warning restore CA2000
            foreach (var (mesh, cut) in firstMeshes) window.Scene.Meshes.Adopt(mesh, cut);
            StartTimes.Mark("renderer");
            host.Ui.TextFitter = fonts.Fitter();
            GameWindow.ApplyScreen(host);
            var recording = args.RecordFile is not null ? StartRecording(host, args) : null;
            if (gameReady is null)
            {
                SetUpScenes(host, run);
                StartTimes.Mark("game set up");
            }

            if (args.GalleryDirectory is { } gallery)
            {
                Directory.CreateDirectory(gallery);
                // An overview sees the whole map from afar: a shortened draw distance would cut it off.
                window.QualityOverride = Rendering.RenderQuality.Full;
                if (LevelGallery.Run(host, new WindowScreen(window), gallery) is not { } failure) return ExitOk;
                Console.Error.WriteLine(failure);
                return ExitFailed;
            }
            if (args.Demo)
            {
                AttractDemo.Run(host, new WindowScreen(window, args.Frames));
                return ExitOk;
            }
            if (run.Replay is { } replay)
            {
                var w = window;
                var h = host;
                var runner = CreateScriptRunner(host, () => h.RunFrame(Clock.FixedStep), Console.Out, true);
                Console.Out.WriteLine(RecordedRuns.Play(host, replay, () =>
                {
                    h.RunFrame(Clock.FixedStep);
                    w.DrawFrame(h, Clock.FixedStep);
                }, runner.Dump));
                return ExitOk;
            }
            var gate = new Input.FocusGate(host.Input, paused => audio?.SetPaused(paused), host.Log);
            if (recording is not null)
            {
                Play(host, window, gate, recording, args.Frames);
                recording.Save(args.RecordFile!);
                host.Log.Write($"recorded {recording.Frames.Count} frames to {args.RecordFile}");
                return ExitOk;
            }

            if (script is not null)
            {
                var w = window;
                var h = host;
                var runner = CreateScriptRunner(host, () =>
                {
                    if (GameWindow.CloseRequested || RunSignals.StopRequested) throw new WindowClosedException();
                    var picture = w.HandleDesktopKeys(h.Input, h.Bindings);
                    var started = Raylib_cs.Raylib.GetTime();
                    h.RunFrame(Clock.FixedStep);
                    w.NoteLogicTime(Raylib_cs.Raylib.GetTime() - started);
                    if (picture) w.DrawFrameWithScreenshot(h, Clock.FixedStep);
                    else w.DrawFrame(h, Clock.FixedStep);
                }, Console.Out, !args.DemoScene);
                runner.Resize = (width, height) =>
                {
                    Raylib_cs.Raylib.SetWindowSize(width, height);
                    GameWindow.ApplyScreen(h);
                };
                runner.Screenshot = path =>
                {
                    if (!w.DrawFrame(h, 0, path)) throw new IOException($"the picture {path} could not be written");
                };
                return RunScript(runner, script, args.ScriptFile!);
            }
            if (args.Frames is int frames) return RunFrames(host, window, frames, args.ScreenshotFile);
            var times = args.FrameTimesFile is null ? null : new FrameTimes();
            Play(host, window, gate, times: times);
            if (times is not null && args.FrameTimesFile is { } timesFile)
            {
                try
                {
                    times.Save(timesFile);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"the frame times could not be written to {timesFile}: {e.Message}");
                    return ExitFailed;
                }
            }
            return ExitOk;
        }
        finally
        {
            window?.Display.RememberPlacement();
            keeper?.Flush();
            host?.Dispose();
            if (window is not null) window.Dispose();
            else Raylib_cs.Raylib.CloseWindow();
        }
    }

    private const string NoSoundDevice = "no sound device: the game runs silent";

    /// <summary>
    /// Whether the run's game is set up on a worker thread while the main thread opens the window (it
    /// needs no GL): only a player's plain play, whose start is the one to be quick. A first run picks its
    /// quality from the renderer first; a recording reads the store before the set-up; a script, a replay,
    /// the gallery and the demo keep their steps in the order they always had.
    /// </summary>
    private static bool SetsUpWhileWindowOpens(RunSetup run) =>
        RunIsolation.IsPlayersRun(run.Args) && run.Loaded.QualityStored && run.Args.RecordFile is null && run.Script is null
        && run.Replay is null && run.Args.GalleryDirectory is null && !run.Args.Demo && !run.Args.DemoScene;

    /// <summary>
    /// The sound device, the host and the game set up, off the main thread. The log holds its lines back
    /// until the main thread has written the header (which names the renderer, known once the window is
    /// open), so the log reads as it always did. The host's UI is laid out for the window asked for; the
    /// first frame lays it out again for the window made.
    /// </summary>
    private static SetUpBeside SetUpWhileWindowOpens(RunSetup run, ForwardingWebOpener web)
    {
        var audio = RaylibAudioBackend.TryOpen();
        var host = run.CreateHost(audio is null ? new SilentAudioBackend() : audio, web);
        try
        {
            host.Log.Hold();
            CrashReport.LogPath = host.Log.FilePath;
            web.Target = new SystemWebOpener(host.Log);
            if (audio is null) host.Log.Write(NoSoundDevice);
            if (!run.Args.Fullscreen && !run.Settings.Fullscreen)
            {
                var size = run.Settings.Window is { } p ? (p.Width, p.Height) : (GameWindow.DefaultWidth, GameWindow.DefaultHeight);
                host.Ui.Screen = UiScreen.For(size.Item1, size.Item2);
            }
            SetUpScenes(host, run);
            return (audio, host, CutFirstMeshes(host.Scene, run.Settings));
        }
        catch
        {
            host.Log.Release([]);
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The first scene's meshes cut into their pieces for the driver (the menu's backdrop: 7–9 ms of the first frame
    /// on the drawing thread), beside the window's opening; the renderer takes them over.
    /// </summary>
    private static List<FirstMesh> CutFirstMeshes(Scene scene, Game.Settings.UserSettings settings)
    {
        var meshes = new List<Rendering.SceneRenderer.MeshToUpload>();
        Rendering.SceneRenderer.MeshesToPreload(scene, meshes, new HashSet<MeshData>(ReferenceEqualityComparer.Instance), new Stack<SceneObject>());
        var smallPieces = Rendering.RenderQuality.From(settings.Detail).SmallPieces;
        return meshes.ConvertAll(m => (m.Mesh, Rendering.MeshCache.Prepare(m.Mesh, smallPieces)));
    }

    /// <summary>Waits for the set-up beside a window that failed to open and puts its host away; its own error is the lesser one.</summary>
    private static void EndQuietly(Task<SetUpBeside> gameReady)
    {
        try
        {
            var host = gameReady.GetAwaiter().GetResult().Host;
            host.Log.Release([]);
            host.Dispose();
        }
#pragma warning disable CA1031 // the window's error is the one to report
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    /// <summary>
    /// The first run picks the quality for the machine: Medium where the renderer draws on the processor
    /// (Mesa's llvmpipe and the like), High elsewhere; written at once, so the choice is the player's to change.
    /// </summary>
    private static void ChooseFirstQuality(UserSettings settings, DebugLog log, SettingsKeeper? keeper)
    {
        var software = Renderers.IsSoftware(RaylibLog.Renderer);
        settings.Quality = software ? GraphicsQuality.Medium : GraphicsQuality.High;
        log.Write($"first run: graphics quality {settings.Quality.ToString().ToLowerInvariant()} for {(software ? "a software renderer" : "this renderer")} ({RaylibLog.Renderer ?? "unknown"})");
        keeper?.Save();
    }

    /// <summary>A fixed number of frames of 1/60 s, untouched by the devices, and the last one saved as a picture.</summary>
    private static int RunFrames(GameHost host, GameWindow window, int frames, string? picture)
    {
        for (var i = 1; i <= frames; i++)
        {
            if (GameWindow.CloseRequested) return ExitOk;
            host.RunFrame(Clock.FixedStep);
            var capture = i == frames ? picture : null;
            if (!window.DrawFrame(host, Clock.FixedStep, capture))
            {
                Console.Error.WriteLine($"the picture {picture} could not be written");
                return ExitFailed;
            }
        }
        return ExitOk;
    }

    /// <summary>The share of a frame's logic a background load may take before it waits for the next frame.</summary>
    private const double LoadSliceSeconds = 0.004;
    /// <summary>Frames of the menu drawn before the warm-up run starts (it would slow the start).</summary>
    private const int WarmUpAfterFrames = 10;

    /// <summary>
    /// The player's loop: input in, one frame of the game, drawing out, until the window closes, the game
    /// quits, a signal stops it or <paramref name="frames"/> have run. While the window is not in front the
    /// game is held (see <see cref="Input.FocusGate"/>): those turns run no frame and count none.
    /// </summary>
    private static void Play(GameHost host, GameWindow window, Input.FocusGate gate, Replay? recording = null, int? frames = null, FrameTimes? times = null)
    {
        var frame = 0;
        // A background load builds chunks while the frame's logic has had under LoadSliceSeconds. A recorded run
        // keeps to one chunk a frame and no warm-up run, as its replay does: the same frames, whatever the clock.
        var frameStarted = 0.0;
        if (recording is null)
        {
            host.ContinueLoading = () => Raylib_cs.Raylib.GetTime() - frameStarted < LoadSliceSeconds;
            // A level built behind the loading bar sends its meshes to the driver in the same slices.
            host.ReadyForDrawing = scene => window.Scene.Preload(scene, frameStarted + LoadSliceSeconds);
        }
        while (!GameWindow.CloseRequested && !RunSignals.StopRequested && !host.QuitRequested && (frames is not int n || frame < n))
        {
            if (!gate.MayRun(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized(), out var resumed))
            {
                // Keep the window's events coming and its picture up, without a frame of the game.
                window.DrawFrame(host, 0);
                Raylib_cs.Raylib.WaitTime(0.05);
                continue;
            }
            var dt = Raylib_cs.Raylib.GetFrameTime();
            if (dt <= 0 || !float.IsFinite(dt) || resumed) dt = Clock.FixedStep;
            // A recorded run steps at the fixed frame time, so that its replay runs the same frames.
            if (recording is not null) dt = Clock.FixedStep;
            window.Input.Sample(host, GameWindow.ApplyScreen(host));
            recording?.Record(host.Input);
            var picture = window.HandleDesktopKeys(host.Input, host.Bindings);
            var started = frameStarted = Raylib_cs.Raylib.GetTime();
            host.RunFrame(dt);
            var drawStarted = Raylib_cs.Raylib.GetTime();
            window.NoteLogicTime(drawStarted - started);
            if (picture) window.DrawFrameWithScreenshot(host, dt);
            else window.DrawFrame(host, dt);
            if (times is not null)
            {
                var meshes = window.Scene.Meshes;
                times.Note(started, drawStarted - started, Raylib_cs.Raylib.GetTime() - drawStarted, meshes.Uploads, meshes.UploadedVertices, meshes.UploadSeconds,
                    host.CurrentSceneIndex, host.IsLoadingInBackground);
            }
            frame++;
            // After the first menu frames, the hidden warm-up run compiles the game's play on a worker thread.
            if (frame == WarmUpAfterFrames && recording is null) Curbside.Game.Platform.WarmUpRun.Begin(AppContext.BaseDirectory);
        }
        if (!NoteSignal(host)) host.Log.Write(host.QuitRequested ? "the player quit" : GameWindow.CloseRequested ? "window closed" : "frames done");
    }

    /// <summary>Logs the signal that stopped the run, if one did.</summary>
    private static bool NoteSignal(GameHost host)
    {
        if (RunSignals.StopSignal is not { } signal) return false;
        host.Log.Write($"stopped by {signal}");
        return true;
    }

    private static string? ReadOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The host is made with its opener, but the system opener logs through the host's log: this closes the loop.</summary>
    private sealed class ForwardingWebOpener : IWebOpener
    {
        public SystemWebOpener? Target { get; set; }

        public bool Open(string url) => Target?.Open(url) ?? false;
    }
}
