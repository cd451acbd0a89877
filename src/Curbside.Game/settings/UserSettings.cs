namespace Curbside.Game.Settings;

/// <summary>Which part of the settings a change touched, so that each listener applies only its own.</summary>
[Flags]
public enum SettingsArea
{
    None = 0,
    Audio = 1,
    Display = 2,
    Graphics = 4,
    Window = 8,
}

/// <summary>Where and how big the window was when the player last left it windowed.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int X, int Y)
{
    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 16384;
}

/// <summary>
/// The player's own settings of the desktop program: volumes, window, frame pacing and graphics. Every
/// setter keeps its value in range and tells <see cref="Changed"/> what it touched; the stored keys of
/// the game's persistent store (sound and music switches, steering, language) are not here.
/// </summary>
public sealed class UserSettings
{
    public const int MinRenderScale = 50;
    public const int MaxRenderScale = 100;

    /// <summary>The frame caps a player can pick, in the order the menu cycles them; 0 is no cap.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 144, 0];

    private int _musicVolume = 100;
    private int _effectsVolume = 100;
    private bool _fullscreen;
    private bool _vsync = true;
    private int _frameCap = 60;
    private GraphicsQuality _quality = GraphicsQuality.High;
    private GraphicsDetail _custom = GraphicsDetail.High;
    private int _renderScale = 100;
    private bool _hiDpi = true;
    private WindowPlacement? _window;

    /// <summary>Raised after every change that altered a value, with the area it belongs to.</summary>
    public event Action<SettingsArea>? Changed;

    /// <summary>Goes up by one at every change: a keeper saves when it differs from what it saved.</summary>
    public int Version { get; private set; }

    /// <summary>Music volume in per cent (0..100); the music switch still turns the music off.</summary>
    public int MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, Math.Clamp(value, 0, 100), SettingsArea.Audio); }

    /// <summary>Volume of every other sound in per cent (0..100); the sound switch still mutes a level.</summary>
    public int EffectsVolume { get => _effectsVolume; set => Set(ref _effectsVolume, Math.Clamp(value, 0, 100), SettingsArea.Audio); }

    /// <summary>Borderless fullscreen instead of a window.</summary>
    public bool Fullscreen { get => _fullscreen; set => Set(ref _fullscreen, value, SettingsArea.Display); }

    public bool VSync { get => _vsync; set => Set(ref _vsync, value, SettingsArea.Display); }

    /// <summary>Frames a second at most; 0 means no cap. Values other than <see cref="FrameCaps"/> are refused (kept as they were).</summary>
    public int FrameCap
    {
        get => _frameCap;
        set { if (FrameCaps.Contains(value)) Set(ref _frameCap, value, SettingsArea.Display); }
    }

    /// <summary>A preset, or Custom for <see cref="CustomDetail"/>.</summary>
    public GraphicsQuality Quality
    {
        get => _quality;
        set { if (Enum.IsDefined(value)) Set(ref _quality, value, SettingsArea.Graphics); }
    }

    /// <summary>The player's own detail choices, used when <see cref="Quality"/> is Custom.</summary>
    public GraphicsDetail CustomDetail
    {
        get => _custom;
        set
        {
            if (!Enum.IsDefined(value.Particles) || !Enum.IsDefined(value.Weather) || !Enum.IsDefined(value.DrawDistance)) return;
            Set(ref _custom, value, SettingsArea.Graphics);
        }
    }

    /// <summary>What is drawn now: the preset's detail, or the custom one.</summary>
    public GraphicsDetail Detail => GraphicsDetail.Of(_quality) ?? _custom;

    /// <summary>The 3D scene's resolution in per cent of the window's (50..100); the interface is always sharp.</summary>
    public int RenderScale { get => _renderScale; set => Set(ref _renderScale, Math.Clamp(value, MinRenderScale, MaxRenderScale), SettingsArea.Graphics); }

    /// <summary>A window that uses the screen's real pixels on high-density displays (at the next start).</summary>
    public bool HiDpi { get => _hiDpi; set => Set(ref _hiDpi, value, SettingsArea.Display); }

    /// <summary>The windowed placement to come back to; null for the default size, centred.</summary>
    public WindowPlacement? Window
    {
        get => _window;
        set
        {
            if (value is { } w && (w.Width < WindowPlacement.MinWidth || w.Height < WindowPlacement.MinHeight || w.Width > WindowPlacement.MaxSide || w.Height > WindowPlacement.MaxSide)) return;
            Set(ref _window, value, SettingsArea.Window);
        }
    }

    /// <summary>
    /// Changes one detail from the menu: the details start from what is drawn now, and the quality
    /// becomes Custom, so that picking a preset later still gives the preset.
    /// </summary>
    public void ChangeDetail(Func<GraphicsDetail, GraphicsDetail> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        var next = change(Detail);
        if (next == Detail) return;
        CustomDetail = next;
        Quality = GraphicsQuality.Custom;
    }

    /// <summary>The next frame cap in the menu's cycle.</summary>
    public static int NextFrameCap(int current)
    {
        var i = -1;
        for (var k = 0; k < FrameCaps.Count; k++) if (FrameCaps[k] == current) i = k;
        return FrameCaps[(i + 1) % FrameCaps.Count];
    }

    private void Set<T>(ref T field, T value, SettingsArea area)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
        Changed?.Invoke(area);
    }
}
