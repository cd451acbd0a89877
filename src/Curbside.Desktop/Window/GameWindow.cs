using Curbside.Desktop.Input;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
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
    private readonly FrameOverlay _overlay = new();
    private double _lastLogic;
    private long _allocatedBefore = -1;
    private bool _drawnOnce;
    private MouseCursor _cursor = MouseCursor.Default;

    private GameWindow(DebugLog log, FontSet fonts, Func<string> screenshotPath)
    {
        _log = log;
        _screenshotPath = screenshotPath;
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

    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Opens the window (raylib itself must already log to standard error). <paramref name="paced"/> caps at
    /// 60 frames a second with vsync; <paramref name="msaa"/> asks for 4× multisampling.
    /// </summary>
    public static void OpenRaw(bool fullscreen, bool paced, bool msaa = true)
    {
        var flags = ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0);
        if (paced) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window cannot be opened (is there a display with OpenGL 3.3?)");
        // Escape belongs to the game (pause, back): raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetTargetFPS(paced ? 60 : 0);
        if (fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public static GameWindow Create(DebugLog log, FontSet fonts, Func<string> screenshotPath) => new(log, fonts, screenshotPath);

    /// <summary>
    /// The desktop's own keys, before the frame runs (its end clears the presses): F11 or Alt+Enter, F3,
    /// and F12, whose picture is taken when the frame is drawn. Read raw, so that a covering ad cannot
    /// swallow them, and from the engine's input, so that a script's "press f12" works like the key.
    /// </summary>
    /// <returns>True when F12 asks for a picture of this frame.</returns>
    public bool HandleDesktopKeys(InputState input)
    {
        if (input.RawWasPressed(Key.F11) || Input.AltEnterPressed) ToggleFullscreen();
        if (input.RawWasPressed(Key.F3)) _overlay.Visible = !_overlay.Visible;
        return input.RawWasPressed(Key.F12);
    }

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _log.Write(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "fullscreen on" : "fullscreen off");
    }

    /// <summary>Remembers how long the frame's logic took, for the overlay.</summary>
    public void NoteLogicTime(double seconds) => _lastLogic = seconds;

    /// <summary>
    /// Draws the host's current scene and UI as one frame; with <paramref name="capturePath"/> the finished
    /// picture is saved there too. False only when a picture was asked for and could not be written.
    /// </summary>
    public bool DrawFrame(GameHost host, float realDelta, string? capturePath = null)
    {
        var scaler = Scaler;
        var started = Raylib.GetTime();
        Raylib.BeginDrawing();
        Scene.Draw(host.Scene, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), realDelta);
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
        if (!_drawnOnce)
        {
            _drawnOnce = true;
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            _log.Write($"first frame drawn {(DateTime.Now - self.StartTime).TotalSeconds:0.00} s after start");
        }
        return saved;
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
        Scene.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
