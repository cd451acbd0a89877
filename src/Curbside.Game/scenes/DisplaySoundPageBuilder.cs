using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Settings;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds the main menu's "Display &amp; sound" page: a button on the settings card opens it, a back
/// button (or Escape) returns. Sound on the left (music and effects volume, window switches, render
/// scale), graphics on the right (quality and its details). Also puts the program's version in the
/// main menu's corner.
/// </summary>
public static class DisplaySoundPageBuilder
{
    private const float Row = 110;
    /// <summary>How far down the right-hand column goes in a portrait window, to stand under the left one.</summary>
    private const float PortraitColumnShift = 500;
    private static readonly Vector2 TopLeft = new(0, 0);

    public static void Build(Scene scene, SceneObject canvas, GameContext context, AudioSource click)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(context);
        var page = UiKit.Dim(scene, canvas, "displaySoundPanel");
        var controller = page.Add<DisplaySoundPage>();
        controller.Settings = context.UserSettings;
        controller.Page = page;
        var onClick = UiKit.WithClick(click, b => controller.OnCommand(b.Command));

        // The way in: a button on the settings card, beside save.
        if (scene.FindByName("settingsCard") is { } settingsCard)
        {
            controller.SettingsCard = settingsCard;
            var open = UiKit.Button(scene, settingsCard, "btnDisplaySound", DisplaySoundPage.Commands.Open, "display_sound", new Vector2(0, 1),
                new Vector2(24, -30), new Vector2(210, 84), UiKit.Neutral, null, 22);
            open.OnClick = onClick;
            var label = open.SceneObject.FindChild("btnDisplaySoundLabel")!.Get<UiText>()!;
            label.Wrap = true;
            label.Stretch = false;
            label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190, 76));
        }

        var card = UiKit.CardPanel(scene, page, "displaySoundCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180, 660), UiKit.Neutral);
        var title = UiKit.Title(scene, card, "displaySoundTitle", "display_sound", 44, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(1100, 56));

        const float left = 40, right = 620, width = 520;
        // Left: the two volumes and the render scale, then the window's switches.
        controller.MusicSlider = SliderRow(scene, card, "music", "musicVolume", left, 84, DisplaySoundPage.Commands.MusicDown, DisplaySoundPage.Commands.MusicUp, onClick, out var musicValue);
        controller.MusicValue = musicValue;
        controller.EffectsSlider = SliderRow(scene, card, "sound", "effectsVolume", left, 84 + Row, DisplaySoundPage.Commands.EffectsDown, DisplaySoundPage.Commands.EffectsUp, onClick, out var effectsValue);
        controller.EffectsValue = effectsValue;
        controller.ScaleSlider = SliderRow(scene, card, "render_scale", "renderScale", left, 84 + 2 * Row, DisplaySoundPage.Commands.ScaleDown, DisplaySoundPage.Commands.ScaleUp, onClick, out var scaleValue);
        controller.ScaleValue = scaleValue;
        var y = 84 + 3 * Row + 6;
        Switch(scene, card, controller, "btnFullscreen", DisplaySoundPage.Commands.Fullscreen, "fullscreen", left, y, onClick);
        Switch(scene, card, controller, "btnVsync", DisplaySoundPage.Commands.VSync, "vsync", left + 265, y, onClick);
        Switch(scene, card, controller, "btnFrameCap", DisplaySoundPage.Commands.FrameCap, "frame_cap", left, y + 76, onClick, localizedState: false);
        Switch(scene, card, controller, "btnHiDpi", DisplaySoundPage.Commands.HiDpi, "hidpi", left + 265, y + 76, onClick);

        // Right: the quality and the details it sets (changing one makes it Custom).
        Heading(scene, card, "qualityLabel", "quality", right, 84, width);
        var dropdownObj = scene.CreateObject("qualityDropdown", card);
        var dropdown = dropdownObj.Add<UiDropdown>();
        dropdown.Place(TopLeft, new Vector2(right, 84 + 44), new Vector2(width, 56));
        dropdown.FontSize = 24;
        dropdown.RowHeight = 42;
        dropdown.VisibleRows = 4;
        controller.Quality = dropdown;
        y = 84 + Row + 6;
        Switch(scene, card, controller, "btnShadows", DisplaySoundPage.Commands.Shadows, "shadows", right, y, onClick);
        Switch(scene, card, controller, "btnParticles", DisplaySoundPage.Commands.Particles, "particles", right + 265, y, onClick);
        Switch(scene, card, controller, "btnWeather", DisplaySoundPage.Commands.Weather, "weather", right, y + 76, onClick);
        Switch(scene, card, controller, "btnDrawDistance", DisplaySoundPage.Commands.DrawDistance, "draw_distance", right + 265, y + 76, onClick);
        Switch(scene, card, controller, "btnAntiAliasing", DisplaySoundPage.Commands.AntiAliasing, "antialiasing", right, y + 152, onClick);
        var note = UiKit.Label(scene, card, "restartNote", "restart_note", 18, UiKit.Muted, TopLeft, new Vector2(right, y + 236), new Vector2(width, 52));
        note.Wrap = true;
        note.HorizontalAlign = TextAlign.Start;

        var back = UiKit.Button(scene, card, "displayBack", DisplaySoundPage.Commands.Back, "back", new Vector2(1, 1), new Vector2(-40, -20), new Vector2(300, 76), UiKit.Good, "back", 30);
        back.OnClick = onClick;
        back.IsCancel = true;

        // A portrait window takes the two columns one under the other, in a card of one column's width:
        // shrunk to fit side by side they would be hard to read. (On an object of its own that stays
        // active, so the page opens in the right shape.)
        var portrait = scene.CreateObject("displaySoundPortrait").Add<PortraitPlace>();
        portrait.Add(card.Get<UiPanel>()!, 0, new Vector2(left + width + 40, PortraitColumnShift + 84 + Row + 6 + 236 + 52 + 20 + 76 + 24));
        portrait.Add(title, 14, new Vector2(width, 56));
        foreach (var child in card.Children)
        {
            if (child.Get<UiElement>() is { } e && e.Anchor == TopLeft && e.Offset.X >= right)
                portrait.Add(e, new Vector2(e.Offset.X - (right - left), e.Offset.Y + PortraitColumnShift));
        }

        if (context.Version is { } version && scene.FindByName("mainpanel") is { } main)
        {
            var corner = UiKit.Text(scene, main, "versionText", "v" + version, 18, UiKit.Muted, new Vector2(1, 1), new Vector2(-18, -10), new Vector2(420, 26));
            corner.HorizontalAlign = TextAlign.End;
            corner.OutlineWidth = 1;
        }
    }

    private static void Heading(Scene scene, SceneObject card, string name, string term, float x, float y, float width)
    {
        var label = UiKit.Label(scene, card, name, term, 26, UiKit.Muted, TopLeft, new Vector2(x, y), new Vector2(width, 36));
        label.HorizontalAlign = TextAlign.Start;
        label.Bold = true;
    }

    /// <summary>A heading with the value on its right, then − slider + under it.</summary>
    private static UiSlider SliderRow(Scene scene, SceneObject card, string term, string name, float x, float y, string down, string up,
        Action<UiButton> onClick, out UiText value)
    {
        Heading(scene, card, name + "Label", term, x, y, 400);
        value = UiKit.Text(scene, card, name + "Value", "100 %", 24, UiKit.Accent, TopLeft, new Vector2(x + 400, y), new Vector2(120, 36));
        value.HorizontalAlign = TextAlign.End;
        value.Bold = true;
        StepButton(scene, card, name + "Down", down, "-", x, y + 44, onClick);
        var slider = scene.CreateObject(name + "Slider", card).Add<UiSlider>();
        // The knob overhangs the bar's ends by its radius: room is left for it before the buttons.
        slider.Place(TopLeft, new Vector2(x + 92, y + 44), new Vector2(336, 56));
        StepButton(scene, card, name + "Up", up, "+", x + 460, y + 44, onClick);
        return slider;
    }

    private static void StepButton(Scene scene, SceneObject card, string name, string command, string sign, float x, float y, Action<UiButton> onClick)
    {
        var b = UiKit.Button(scene, card, name, command, null, TopLeft, new Vector2(x, y), new Vector2(60, 56), UiKit.Quiet);
        b.OnClick = onClick;
        var t = UiKit.Text(scene, b.SceneObject, name + "Sign", sign, 34, UiKit.Ink);
        t.Bold = true;
    }

    /// <summary>A switch button: its label, and its state (on/off, a level, a number) at the right end.</summary>
    private static void Switch(Scene scene, SceneObject card, DisplaySoundPage controller, string name, string command, string term, float x, float y,
        Action<UiButton> onClick, bool localizedState = true)
    {
        var b = UiKit.Button(scene, card, name, command, term, TopLeft, new Vector2(x, y), new Vector2(255, 68), UiKit.Quiet, null, 19);
        b.OnClick = onClick;
        // Label and state each centred in their own box, so that the button reads the same way round in
        // right-to-left languages; a long label wraps onto a second line.
        var label = b.SceneObject.FindChild(name + "Label")!.Get<UiText>()!;
        label.Stretch = false;
        label.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(134, 62));
        label.Wrap = true;
        var state = localizedState
            ? UiKit.Label(scene, b.SceneObject, name + "State", "on", 19, UiKit.Accent, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(108, 60))
            : UiKit.Text(scene, b.SceneObject, name + "State", "60", 21, UiKit.Accent, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(108, 60));
        state.Bold = true;
        controller.States[command] = state;
    }
}
