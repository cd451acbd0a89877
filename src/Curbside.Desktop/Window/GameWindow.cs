using Curbside.Desktop.Input;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Settings;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Game.Settings;
using Raylib_cs;

namespace Curbside.Desktop.Window;

/// <summary>
/// The program's window and everything drawn into it: the 3D scene, the UI on its reference canvas,
/// the F3 overlay, and pictures of the frame. Keys that belong to the desktop (F3, F11, Alt+Enter,
/// F12) are handled here; the game sees them too, but acts on none of them.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Curbside";

    private readonly DebugLog _log;
    private readonly Func<string> _screenshotPath;
    private readonly DisplaySettings _display;
    private readonly Action<float>? _afterFrame;
    private RenderTexture2D _target;
    private readonly FrameOverlay _overlay = new();
    private double _lastLogic;
    private long _allocatedBefore = -1;
    private bool _drawnOnce;
    private MouseCursor _cursor = MouseCursor.Default;

    private GameWindow(DebugLog log, FontSet fonts, Func<string> screenshotPath, DisplaySettings display, Action<float>? afterFrame)
    {
        _log = log;
        _screenshotPath = screenshotPath;
        _display = display;
        _afterFrame = afterFrame;
        Fonts = fonts;
        Scene = new SceneRenderer();
        Ui = new UiRenderer(new TextDrawer(fonts));
        Input = new DesktopInput(log);
    }

    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public FontSet Fonts { get; }
    public DesktopInput Input { get; }

    public static CanvasScaler Scaler => CanvasScaler.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Lays the host's UI out in the window as it is now (it may have been resized) and gives the matching scaler.</summary>
    public static CanvasScaler ApplyScreen(GameHost host)
    {
        var screen = UiScreen.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (host.Ui.Screen != screen) host.Ui.Screen = screen;
        return CanvasScaler.For(screen);
    }

    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window (raylib itself must already log to standard error) as the settings say: size and
    /// place, fullscreen, vsync, frame cap, HiDPI and anti-aliasing. An unpaced window (pictures,
    /// benchmarks) runs as fast as it can whatever the settings. <paramref name="icon"/> is the icon being
    /// painted meanwhile (<see cref="WindowIcon.PaintInBackground"/>); without one it is painted here.
    /// </summary>
    public static void OpenRaw(WindowSetup setup, Task<byte[]>? icon = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        // Always run: raylib would otherwise stop inside its event poll while the window is minimised, before
        // the game could pause its sound; the player's loop holds the game itself (see FocusGate).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (setup.AntiAliasing) flags |= ConfigFlags.Msaa4xHint;
        if (setup.Paced && setup.VSync) flags |= ConfigFlags.VSyncHint;
        if (setup.HiDpi) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        var size = setup.Placement is { } p ? (p.Width, p.Height) : (DefaultWidth, DefaultHeight);
        // raylib's GLFW opens X11 windows; without a display it goes on after GLFW fails and crashes inside.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window cannot be opened: there is no display (DISPLAY is not set); --headless runs without one");
        RaylibLog.BeginListening();
        Raylib.InitWindow(size.Item1, size.Item2, Title);
        RaylibLog.EndListening();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window cannot be opened (is there a display with OpenGL 3.3?)");
        // Escape belongs to the game (pause, back): raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Set(icon?.GetAwaiter().GetResult() ?? Packaging.AppIcon.Paint(WindowIcon.Size));
        if (setup.Placement is { } placement && DisplaySettings.OnSomeMonitor(placement)) Raylib.SetWindowPosition(placement.X, placement.Y);
        Raylib.SetTargetFPS(setup.Paced ? setup.FrameCap : 0);
        if (setup.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <param name="afterFrame">Called after each drawn frame with its real length (the settings keeper's turn).</param>
    public static GameWindow Create(DebugLog log, FontSet fonts, Func<string> screenshotPath, DisplaySettings display, Action<float>? afterFrame = null) =>
        new(log, fonts, screenshotPath, display, afterFrame);

    /// <summary>The window's settings: applied live as they change, remembered at the end.</summary>
    public DisplaySettings Display => _display;

    /// <summary>
    /// The desktop's own keys, before the frame runs (its end clears the presses): the full-screen binding
    /// (F11) or Alt+Enter, F3, and the screenshot binding (F12), whose picture is taken when the frame is
    /// drawn. Read raw, so that a covering ad cannot swallow them, and from the engine's input, so that a
    /// script's "press f12" works like the key.
    /// </summary>
    /// <returns>True when the screenshot binding asks for a picture of this frame.</returns>
    public bool HandleDesktopKeys(InputState input, InputBindings bindings)
    {
        if (bindings.RawWasPressed(InputAction.Fullscreen, input) || Input.AltEnterPressed) ToggleFullscreen();
        if (input.RawWasPressed(Key.F3)) _overlay.Visible = !_overlay.Visible;
        return bindings.RawWasPressed(InputAction.Screenshot, input);
    }

    /// <summary>F11: the setting flips, and the window follows it (so the choice is remembered).</summary>
    public void ToggleFullscreen() => _display.SetFullscreen(!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));

    /// <summary>Draws at this quality instead of the settings' (the gallery's overviews need the whole map in view).</summary>
    public RenderQuality? QualityOverride { get; set; }

    /// <summary>Remembers how long the frame's logic took, for the overlay.</summary>
    public void NoteLogicTime(double seconds) => _lastLogic = seconds;

    /// <summary>
    /// Draws the host's current scene and UI as one frame; with <paramref name="capturePath"/> the finished
    /// picture is saved there too. False only when a picture was asked for and could not be written.
    /// </summary>
    public bool DrawFrame(GameHost host, float realDelta, string? capturePath = null)
    {
        if (!_drawnOnce) StartTimes.Mark("first frame's logic");
        var scaler = ApplyScreen(host);
        var started = Raylib.GetTime();
        var settings = _display.Settings;
        Scene.Quality = QualityOverride ?? RenderQuality.From(settings.Detail);
        Raylib.BeginDrawing();
        DrawScene(host, settings.RenderScale / 100f, realDelta);
        Ui.Draw(host, scaler);
        UpdateCursor(host);
        var drawSeconds = Raylib.GetTime() - started;
        // Managed memory taken since the previous frame was drawn: the whole frame, logic included, the
        // overlay's own texts not (they are counted from after their rebuild).
        var garbage = _allocatedBefore < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore;
        _overlay.Record(realDelta, _lastLogic, drawSeconds, garbage, Scene.Stats, Ui.ElementsDrawn);
        _overlay.Draw(Ui.Text, scaler);
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var saved = capturePath is null || Capture(capturePath);
        Raylib.EndDrawing();
        _afterFrame?.Invoke(realDelta);
        if (!_drawnOnce)
        {
            _drawnOnce = true;
            if (StartTimes.Enabled)
            {
                StartTimes.Mark("first frame's drawing");
                foreach (var line in StartTimes.Report().Split('\n')) _log.Write(line);
            }
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            _log.Write($"first frame drawn {(DateTime.Now - self.StartTime).TotalSeconds:0.00} s after start");
        }
        return saved;
    }

    /// <summary>
    /// The 3D scene at the window's resolution, or below it into a texture that is stretched over the
    /// window (the interface is drawn afterwards at the full resolution and stays sharp).
    /// </summary>
    private void DrawScene(GameHost host, float scale, float realDelta)
    {
        if (scale >= 0.999f)
        {
            // The sky is drawn in 2D, whose units on a HiDPI window are the screen's, not its pixels.
            Scene.Draw(host.Scene, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), realDelta);
            return;
        }
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_target);
        Scene.Draw(host.Scene, w, h, realDelta);
        Raylib.EndTextureMode();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    /// <summary>A hand over something that can be clicked, as a player expects from a desktop game.</summary>
    private void UpdateCursor(GameHost host)
    {
        var wanted = host.Ui.Hovered is { AcceptsPointer: true } && host.Ui.CoveringOverlay is null ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == _cursor) return;
        Raylib.SetMouseCursor(wanted);
        _cursor = wanted;
    }

    /// <summary>F12: a picture into the pictures (or data) folder, its path in the log.</summary>
    public void DrawFrameWithScreenshot(GameHost host, float realDelta)
    {
        string path;
        try
        {
            path = _screenshotPath();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"screenshot not saved: {e.Message}");
            DrawFrame(host, realDelta);
            return;
        }
        DrawFrame(host, realDelta, path);
    }

    private bool Capture(string path)
    {
        // Everything batched must reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, full))
            {
                _log.Write($"screenshot saved to {full}");
                return true;
            }
            _log.Write($"screenshot could not be written to {full}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        _display.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Scene.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
