using Curbside.Engine;
using Curbside.Game.Settings;
using Raylib_cs;

namespace Curbside.Desktop.Settings;

/// <summary>How the window opens, from the settings and the command line.</summary>
internal sealed record WindowSetup(bool Fullscreen, bool Paced, bool VSync, int FrameCap, bool HiDpi, bool AntiAliasing, WindowPlacement? Placement)
{
    /// <summary>A window for pictures and measurements: the default size, as fast as it can go.</summary>
    public static WindowSetup Unpaced(bool antiAliasing = true) => new(false, false, false, 0, false, antiAliasing, null);

    /// <param name="qualityKnown">False on a first run: the quality is chosen once the renderer is known, so no anti-aliasing yet.</param>
    public static WindowSetup From(UserSettings s, bool fullscreenOption, bool paced, bool qualityKnown) =>
        new(s.Fullscreen || fullscreenOption, paced, s.VSync, s.FrameCap, s.HiDpi, qualityKnown && s.Detail.AntiAliasing, s.Window);
}

/// <summary>
/// The window side of the settings: fullscreen, vsync and the frame cap follow the settings as soon as
/// they change (in a paced window; a picture or benchmark run keeps going flat out), and the windowed
/// size and place are written back into the settings whenever the window leaves windowed mode or closes.
/// </summary>
internal sealed class DisplaySettings : IDisposable
{
    private readonly DebugLog _log;
    private readonly bool _paced;
    private bool _fullscreenSetting;

    public DisplaySettings(UserSettings settings, DebugLog log, bool paced)
    {
        Settings = settings;
        _log = log;
        _paced = paced;
        _fullscreenSetting = settings.Fullscreen;
        settings.Changed += OnChanged;
    }

    public UserSettings Settings { get; }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// F11 and the page's switch: the setting follows the wish, and the window follows the setting. When
    /// the two already agree (--fullscreen opened a fullscreen window without changing the setting), the
    /// window is changed directly.
    /// </summary>
    public void SetFullscreen(bool on)
    {
        if (Settings.Fullscreen != on) Settings.Fullscreen = on;
        else Apply(on);
    }

    private void Apply(bool fullscreen)
    {
        if (fullscreen == IsFullscreen) return;
        if (!IsFullscreen) RememberPlacement();
        Raylib.ToggleBorderlessWindowed();
        _log.Write(IsFullscreen ? "fullscreen on" : "fullscreen off");
    }

    private void OnChanged(SettingsArea area)
    {
        if ((area & SettingsArea.Display) == 0) return;
        // Only a change of the fullscreen setting itself moves the window: a vsync click must not undo --fullscreen.
        if (Settings.Fullscreen != _fullscreenSetting)
        {
            _fullscreenSetting = Settings.Fullscreen;
            Apply(_fullscreenSetting);
        }
        if (!_paced) return;
        if (Settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(Settings.FrameCap);
    }

    /// <summary>The window's size and place while it is an ordinary window (not fullscreen, not minimised).</summary>
    public void RememberPlacement()
    {
        if (IsFullscreen || Raylib.IsWindowState(ConfigFlags.MinimizedWindow) || Raylib.IsWindowState(ConfigFlags.MaximizedWindow)) return;
        var position = Raylib.GetWindowPosition();
        Settings.Window = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y);
    }

    /// <summary>
    /// True when the window's title bar would be on one of the monitors: a place remembered on a screen
    /// that has since been unplugged would otherwise open the window where nobody can see it.
    /// </summary>
    public static bool OnSomeMonitor(WindowPlacement p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (Overlaps(p, (int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m))) return true;
        }
        return false;
    }

    /// <summary>Whether the top strip (40 px, where the title bar is) of the placement meets the monitor's rectangle.</summary>
    public static bool Overlaps(WindowPlacement p, int x, int y, int width, int height)
    {
        const int strip = 40;
        return p.X < x + width && p.X + p.Width > x && p.Y < y + height && p.Y + strip > y && width > 0 && height > 0;
    }

    public void Dispose() => Settings.Changed -= OnChanged;
}
