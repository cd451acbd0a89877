using System.Globalization;
using Curbside.Desktop.Audio;
using Curbside.Desktop.Demo;
using Curbside.Desktop.Ui;
using Curbside.Desktop.Window;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game;

namespace Curbside.Desktop;

/// <summary>
/// One run of the program: the host and its backends made from the command line, the game (or the
/// demo scene) set up, then the frame loop of the chosen mode: play, picture, script, headless or
/// benchmark. Exit codes: 0 done, 1 the program failed, 2 bad command line or script.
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
        var dataDirectory = DataFolders.DataDirectory(args.DataDirectory, Environment.GetEnvironmentVariable, home);
        var logDirectory = DataFolders.LogDirectory(args.DataDirectory, dataDirectory, Environment.GetEnvironmentVariable, home);
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the data folder {dataDirectory} cannot be created: {e.Message}");
            return ExitUsage;
        }

        List<ScriptCommand>? script = null;
        if (args.ScriptFile is { } scriptFile)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(scriptFile), scriptFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"the script {scriptFile} cannot be read: {e.Message}");
                return ExitUsage;
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitUsage;
            }
        }

        Replay? replay = null;
        if (args.ReplayFile is { } replayFile)
        {
            try
            {
                replay = Replay.Load(replayFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"the recorded run cannot be read: {e.Message}");
                return ExitUsage;
            }
        }
        if (args.RecordFile is not null && args.Headless)
        {
            Console.Error.WriteLine("--record records a player's run: it needs a window, not --headless");
            return ExitUsage;
        }

        if (args.BenchDraw) return args.Level is int benchLevel ? LevelDrawBenchmark.Run(benchLevel) : DrawBenchmark.Run();
        var run = new RunSetup(args, dataDirectory, logDirectory, home, script, replay);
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

    /// <summary>What the command line settled before the host is made.</summary>
    private sealed record RunSetup(LaunchArguments Args, string DataDirectory, string LogDirectory, string Home,
        List<ScriptCommand>? Script, Replay? Replay);

    private static void SetUpScenes(GameHost host, RunSetup run)
    {
        if (run.Args.DemoScene) { DemoScene.Register(host); return; }
        var level = run.Args.Level;
        if (run.Replay is { } replay)
        {
            // A replay starts from the recorded run's stored settings and level.
            foreach (var (key, value) in replay.Info)
                if (key.StartsWith("store.", StringComparison.Ordinal) && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    host.Store.SetInt(key["store.".Length..], v);
            level = GameModes.RecordedLevel(replay) ?? level;
        }
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
    }

    /// <summary>The recording's header: the level and the stored settings it starts from.</summary>
    private static Replay StartRecording(GameHost host, LaunchArguments args)
    {
        var replay = new Replay();
        if (args.Level is int level) replay.Info["level"] = level.ToString(CultureInfo.InvariantCulture);
        foreach (var (key, value) in host.Store.Ints) replay.Info["store." + key] = value.ToString(CultureInfo.InvariantCulture);
        return replay;
    }

    private static int RunHeadless(RunSetup run)
    {
        var (args, script) = (run.Args, run.Script);
        // Headless means no raylib at all: no window, no sound device, no browser.
        using var host = new GameHost(new GameHostOptions { DataDirectory = run.DataDirectory, LogDirectory = run.LogDirectory });
        SetUpScenes(host, run);
        if (script is not null)
        {
            var runner = CreateScriptRunner(host, () => host.RunFrame(Clock.FixedStep), Console.Out, !args.DemoScene);
            return RunScript(runner, script, args.ScriptFile!);
        }
        if (run.Replay is { } replay)
        {
            var runner = CreateScriptRunner(host, () => host.RunFrame(Clock.FixedStep), Console.Out, true);
            Console.Out.WriteLine(GameModes.Replay(host, replay, () => host.RunFrame(Clock.FixedStep), runner.Dump));
            return ExitOk;
        }

        var stop = false;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop = true; };
        for (var frame = 0L; !stop && (args.Frames is not int n || frame < n); frame++) host.RunFrame(Clock.FixedStep);
        return ExitOk;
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
        var (args, dataDirectory, home, script) = (run.Args, run.DataDirectory, run.Home, run.Script);
        RaylibLog.Install();
        // A picture run goes as fast as it can; play and demo scripts keep the pace of a player's screen.
        GameWindow.OpenRaw(args.Fullscreen, paced: args.ScreenshotFile is null);
        GameWindow? window = null;
        GameHost? host = null;
        try
        {
            var audio = RaylibAudioBackend.TryOpen();
            var web = new ForwardingWebOpener();
            host = new GameHost(new GameHostOptions
            {
                DataDirectory = dataDirectory,
                LogDirectory = run.LogDirectory,
                Audio = audio is null ? new SilentAudioBackend() : audio,
                WebOpener = web,
            });
            web.Target = new SystemWebOpener(host.Log);
            if (audio is null) host.Log.Write("no sound device: the game runs silent");

            var content = AppContext.BaseDirectory;
            var fonts = FontSet.Load(Path.Combine(content, "assets", "fonts"), Path.Combine(content, "data", "translations.csv"), host.Log);
            var screenshots = DataFolders.ScreenshotDirectory(Environment.GetEnvironmentVariable, home, dataDirectory, Directory.Exists, ReadOrNull);
            window = GameWindow.Create(host.Log, fonts, () => DataFolders.ScreenshotPath(screenshots, DateTime.Now, File.Exists));
            var recording = args.RecordFile is not null ? StartRecording(host, args) : null;
            SetUpScenes(host, run);

            if (args.GalleryDirectory is { } gallery) return GameModes.Gallery(host, window, gallery);
            if (args.Demo)
            {
                try { GameModes.Demo(host, window); }
                catch (OperationCanceledException) { }
                return ExitOk;
            }
            if (run.Replay is { } replay)
            {
                var w = window;
                var h = host;
                var runner = CreateScriptRunner(host, () => h.RunFrame(Clock.FixedStep), Console.Out, true);
                Console.Out.WriteLine(GameModes.Replay(host, replay, () =>
                {
                    h.RunFrame(Clock.FixedStep);
                    w.DrawFrame(h, Clock.FixedStep);
                }, runner.Dump));
                return ExitOk;
            }
            if (recording is not null)
            {
                Play(host, window, recording);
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
                    if (GameWindow.CloseRequested) throw new WindowClosedException();
                    var picture = w.HandleDesktopKeys(h.Input);
                    var started = Raylib_cs.Raylib.GetTime();
                    h.RunFrame(Clock.FixedStep);
                    w.NoteLogicTime(Raylib_cs.Raylib.GetTime() - started);
                    if (picture) w.DrawFrameWithScreenshot(h, Clock.FixedStep);
                    else w.DrawFrame(h, Clock.FixedStep);
                }, Console.Out, !args.DemoScene);
                runner.Screenshot = path =>
                {
                    if (!w.DrawFrame(h, 0, path)) throw new IOException($"the picture {path} could not be written");
                };
                return RunScript(runner, script, args.ScriptFile!);
            }
            if (args.Frames is int frames) return RunFrames(host, window, frames, args.ScreenshotFile);
            Play(host, window);
            return ExitOk;
        }
        finally
        {
            host?.Dispose();
            if (window is not null) window.Dispose();
            else Raylib_cs.Raylib.CloseWindow();
        }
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

    /// <summary>The player's loop: input in, one frame of the game, drawing out, until the window closes.</summary>
    private static void Play(GameHost host, GameWindow window, Replay? recording = null)
    {
        while (!GameWindow.CloseRequested)
        {
            var dt = Raylib_cs.Raylib.GetFrameTime();
            if (dt <= 0 || !float.IsFinite(dt)) dt = Clock.FixedStep;
            // A recorded run steps at the fixed frame time, so that its replay runs the same frames.
            if (recording is not null) dt = Clock.FixedStep;
            window.Input.Sample(host.Input, GameWindow.Scaler);
            recording?.Record(host.Input);
            var picture = window.HandleDesktopKeys(host.Input);
            var started = Raylib_cs.Raylib.GetTime();
            host.RunFrame(dt);
            window.NoteLogicTime(Raylib_cs.Raylib.GetTime() - started);
            if (picture) window.DrawFrameWithScreenshot(host, dt);
            else window.DrawFrame(host, dt);
        }
        host.Log.Write("window closed");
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
        public IWebOpener? Target { get; set; }

        public bool Open(string url) => Target?.Open(url) ?? false;
    }
}
