using Curbside.Engine;
using Curbside.Game.Settings;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>
/// The "Display &amp; sound" page of the settings: volume sliders with step buttons, the window's
/// switches (fullscreen, vsync, frame cap, HiDPI), the graphics quality with its details, and the render
/// scale. Every control changes <see cref="UserSettings"/> at once; the page shows the settings as they
/// are, also when they change from elsewhere (F11). It stores nothing in the game's store.
/// </summary>
public sealed class DisplaySoundPage : Component
{
    /// <summary>The click commands of the page's buttons.</summary>
    public static class Commands
    {
        public const string Open = "displaysound";
        public const string Back = "displayback";
        public const string MusicDown = "musicVolumeDown";
        public const string MusicUp = "musicVolumeUp";
        public const string EffectsDown = "effectsVolumeDown";
        public const string EffectsUp = "effectsVolumeUp";
        public const string ScaleDown = "renderScaleDown";
        public const string ScaleUp = "renderScaleUp";
        public const string Fullscreen = "fullscreen";
        public const string VSync = "vsync";
        public const string FrameCap = "framecap";
        public const string HiDpi = "hidpi";
        public const string Shadows = "shadows";
        public const string Particles = "particles";
        public const string Weather = "weather";
        public const string DrawDistance = "drawdistance";
        public const string AntiAliasing = "antialiasing";
    }

    /// <summary>The step of a volume or render-scale button, in per cent.</summary>
    public const int Step = 10;

    /// <summary>The quality dropdown's entries, in the order of <see cref="GraphicsQuality"/>.</summary>
    public static readonly string[] QualityTerms = ["low", "medium", "high", "custom"];

    public UserSettings? Settings { get; set; }
    /// <summary>The page itself (shown over the settings card, which it hides while it shows).</summary>
    public SceneObject? Page { get; set; }
    public SceneObject? SettingsCard { get; set; }
    public UiSlider? MusicSlider { get; set; }
    public UiSlider? EffectsSlider { get; set; }
    public UiSlider? ScaleSlider { get; set; }
    public UiText? MusicValue { get; set; }
    public UiText? EffectsValue { get; set; }
    public UiText? ScaleValue { get; set; }
    public UiDropdown? Quality { get; set; }
    /// <summary>The state texts of the switch buttons, by command.</summary>
    public Dictionary<string, UiText> States { get; } = [];

    private Action<SettingsArea>? _listener;

    protected override void OnCreate()
    {
        if (Settings is null) return;
        _listener = _ => Refresh();
        Settings.Changed += _listener;
        if (MusicSlider is not null) MusicSlider.OnValueChanged = v => Settings.MusicVolume = (int)MathF.Round(v * 100);
        if (EffectsSlider is not null) EffectsSlider.OnValueChanged = v => Settings.EffectsVolume = (int)MathF.Round(v * 100);
        if (ScaleSlider is not null)
            ScaleSlider.OnValueChanged = v => Settings.RenderScale = UserSettings.MinRenderScale + (int)MathF.Round(v * (UserSettings.MaxRenderScale - UserSettings.MinRenderScale));
        if (Quality is not null)
        {
            // Without translations (some tests) the entries show their terms.
            var manager = Host.Services.Find<LocalizationManager>();
            Quality.Options.Clear();
            Quality.Options.AddRange(QualityTerms);
            Quality.DisplayText = i => manager?.Translate(QualityTerms[i]) ?? QualityTerms[i];
            Quality.OnValueChanged = i => Settings.Quality = (GraphicsQuality)i;
        }
        Refresh();
    }

    protected override void OnStart()
    {
        if (Page is not null) Page.IsActive = false;
    }

    protected override void OnRemove()
    {
        if (Settings is not null && _listener is not null) Settings.Changed -= _listener;
    }

    /// <summary>The click handler of the page's buttons (and of the button that opens it).</summary>
    public void OnCommand(string? command)
    {
        var s = Settings;
        if (s is null) return;
        switch (command)
        {
            case Commands.Open:
                if (SettingsCard is not null) SettingsCard.IsActive = false;
                if (Page is not null) Page.IsActive = true;
                break;
            case Commands.Back:
                if (Page is not null) Page.IsActive = false;
                if (SettingsCard is not null) SettingsCard.IsActive = true;
                break;
            case Commands.MusicDown: s.MusicVolume = StepDown(s.MusicVolume, 0); break;
            case Commands.MusicUp: s.MusicVolume = StepUp(s.MusicVolume, 100); break;
            case Commands.EffectsDown: s.EffectsVolume = StepDown(s.EffectsVolume, 0); break;
            case Commands.EffectsUp: s.EffectsVolume = StepUp(s.EffectsVolume, 100); break;
            case Commands.ScaleDown: s.RenderScale = StepDown(s.RenderScale, UserSettings.MinRenderScale); break;
            case Commands.ScaleUp: s.RenderScale = StepUp(s.RenderScale, UserSettings.MaxRenderScale); break;
            case Commands.Fullscreen: s.Fullscreen = !s.Fullscreen; break;
            case Commands.VSync: s.VSync = !s.VSync; break;
            case Commands.FrameCap: s.FrameCap = UserSettings.NextFrameCap(s.FrameCap); break;
            case Commands.HiDpi: s.HiDpi = !s.HiDpi; break;
            case Commands.Shadows: s.ChangeDetail(d => d with { Shadows = !d.Shadows }); break;
            case Commands.Particles: s.ChangeDetail(d => d with { Particles = Next(d.Particles) }); break;
            case Commands.Weather: s.ChangeDetail(d => d with { Weather = Next(d.Weather) }); break;
            case Commands.DrawDistance: s.ChangeDetail(d => d with { DrawDistance = (DrawDistance)(((int)d.DrawDistance + 1) % 3) }); break;
            case Commands.AntiAliasing: s.ChangeDetail(d => d with { AntiAliasing = !d.AntiAliasing }); break;
        }
    }

    /// <summary>Steps to the next multiple of <see cref="Step"/> (so 73 goes to 70 or 80, as a player expects).</summary>
    private static int StepDown(int value, int min) => Math.Max(min, (value - 1) / Step * Step);

    private static int StepUp(int value, int max) => Math.Min(max, (value / Step + 1) * Step);

    private static DetailLevel Next(DetailLevel level) => (DetailLevel)(((int)level + 1) % 3);

    /// <summary>Shows the settings: slider positions, per-cent texts, the dropdown and every switch's state.</summary>
    public void Refresh()
    {
        var s = Settings;
        if (s is null) return;
        if (MusicSlider is not null) MusicSlider.Value = s.MusicVolume / 100f;
        if (EffectsSlider is not null) EffectsSlider.Value = s.EffectsVolume / 100f;
        if (ScaleSlider is not null) ScaleSlider.Value = (s.RenderScale - UserSettings.MinRenderScale) / (float)(UserSettings.MaxRenderScale - UserSettings.MinRenderScale);
        SetText(MusicValue, Percent(s.MusicVolume));
        SetText(EffectsValue, Percent(s.EffectsVolume));
        SetText(ScaleValue, Percent(s.RenderScale));
        if (Quality is not null) Quality.Value = (int)s.Quality;
        var d = s.Detail;
        State(Commands.Fullscreen, OnOff(s.Fullscreen));
        State(Commands.VSync, OnOff(s.VSync));
        State(Commands.HiDpi, OnOff(s.HiDpi));
        State(Commands.Shadows, OnOff(d.Shadows));
        State(Commands.AntiAliasing, OnOff(d.AntiAliasing));
        State(Commands.Particles, LevelTerm(d.Particles));
        State(Commands.Weather, LevelTerm(d.Weather));
        State(Commands.DrawDistance, d.DrawDistance switch { DrawDistance.Near => "low", DrawDistance.Medium => "medium", _ => "high" });
        if (States.TryGetValue(Commands.FrameCap, out var cap)) cap.Text = s.FrameCap == 0 ? "∞" : s.FrameCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private static string LevelTerm(DetailLevel level) => level switch { DetailLevel.Off => "off", DetailLevel.Reduced => "low", _ => "high" };

    private static string Percent(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }

    /// <summary>Sets a switch's state term (localized by its text's own localizer).</summary>
    private void State(string command, string term)
    {
        if (States.TryGetValue(command, out var text) && text.SceneObject.Get<LocalizedText>() is { } l) l.Term = term;
    }
}
