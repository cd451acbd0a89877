using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Frontend;
using Curbside.Localization;

namespace Curbside.Game.Scenes;

/// <summary>
/// The main menu (scene 0): the city backdrop, the title, play, the sound and music switches, settings
/// and more games; the settings panel with the three steering schemes, the language dropdown and save.
/// </summary>
public static class MainMenuSceneBuilder
{
    public static IEnumerable<float> Build(Scene scene, GameContext context)
    {
        MenuBackdrop.Build(scene, startAngle: 0.6f);
        yield return 0.4f;

        // Sources first: the menu's controller starts the music when it is created.
        var music = scene.CreateObject("bgMusic").Add<AudioSource>();
        music.Clip = context.Clip("music_menu");
        music.Loop = true;
        music.Volume = 0.7f;
        music.Channel = AudioChannel.Music;
        var click = UiKit.ClickSound(scene, context.Clip("click"));

        var guiObj = scene.CreateObject("MainGUI");
        var gui = guiObj.Add<MainMenu>();
        gui.Music = music;
        gui.StorePageUrl = context.Settings.StorePageUrl;
        scene.CreateObject("LanguageSetter").Add<LanguageSetter>();
        var language = scene.CreateObject("ChangeSelectedLanguage").Add<LanguagePicker>();

        var canvas = UiKit.Canvas(scene);
        var onClick = UiKit.WithClick(click, b => gui.OnMyClick(b.Command));
        BuildMainPanel(scene, canvas, gui, onClick);
        StatsPageBuilder.Build(scene, canvas, gui.MainPanel!, click);
        GhostToggleBuilder.Build(scene, gui.MainPanel!, click);
        BuildSettingPanel(scene, canvas, gui, language, onClick, click);
        DisplaySoundPageBuilder.Build(scene, canvas, context, click);
        QuitDialogBuilder.Build(scene, canvas, gui, onClick, click);
        ControlsPageBuilder.Build(scene, canvas, gui.SettingsPanel!.FindChild("settingsCard")!, click);
        yield return 0.9f;

        AdsSetup.AddTo(scene, context.Settings);
    }

    private static void BuildMainPanel(Scene scene, SceneObject canvas, MainMenu gui, Action<UiButton> onClick)
    {
        var main = UiKit.Group(scene, canvas, "mainpanel");
        gui.MainPanel = main;

        var title = UiKit.Title(scene, main, "title", "title", 104, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(660, 130));
        title.OutlineWidth = 4;
        var tagline = UiKit.Title(scene, main, "tagline", "tagline", 34, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(660, 48));
        // Title and tagline keep between the Quit button and the switches; a portrait window is too narrow
        // for that, so there they go below the corner buttons and take the width.
        var portrait = main.Add<PortraitPlace>();
        portrait.Add(title, 330, new Vector2(840, 130));
        portrait.Add(tagline, 460, new Vector2(840, 48));

        var play = UiKit.Button(scene, main, "play", "play", "play", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(380, 104), UiKit.Good, "play", 44);
        play.OnClick = onClick;
        play.CornerRadius = 24;
        play.PreferredFocus = true;
        var settings = UiKit.Button(scene, main, "setting", "setting", "settings", new Vector2(0.5f, 0.5f), new Vector2(-150, 160), new Vector2(284, 76), UiKit.Neutral, "settings", 28);
        settings.OnClick = onClick;
        var more = UiKit.Button(scene, main, "moregames", "moregames", "moregames", new Vector2(0.5f, 0.5f), new Vector2(150, 160), new Vector2(284, 76), UiKit.Neutral, "cart", 28);
        more.OnClick = onClick;

        // The switches: each a pair in the same place, of which one shows.
        gui.SoundOnButton = Switch(scene, main, "btnSoundOn", "soundOn", "sound", "sound_on", "sound_state_on", 0, UiKit.Neutral, onClick);
        gui.SoundOffButton = Switch(scene, main, "btnSoundoff", "soundOff", "sound", "sound_off", "sound_state_off", 0, UiKit.Quiet, onClick);
        gui.MusicOnButton = Switch(scene, main, "btnMusicOn", "musicOn", "music", "music_on", "music_state_on", 1, UiKit.Neutral, onClick);
        gui.MusicOffButton = Switch(scene, main, "btnMusicOff", "musicOff", "music", "music_off", "music_state_off", 1, UiKit.Quiet, onClick);
        gui.SoundOffButton.IsActive = false;
        gui.MusicOffButton.IsActive = false;
        var mirror = main.Add<RowMirror>();
        foreach (var sw in (ReadOnlySpan<SceneObject>)[gui.SoundOnButton, gui.SoundOffButton, gui.MusicOnButton, gui.MusicOffButton])
            mirror.Add(sw.Get<UiButton>()!);
    }

    private static SceneObject Switch(Scene scene, SceneObject parent, string name, string command, string term, string icon, string stateTerm,
        int row, Color color, Action<UiButton> onClick)
    {
        var size = new Vector2(270, 84);
        var b = UiKit.Button(scene, parent, name, command, term, new Vector2(1, 0), new Vector2(-28, 28 + row * 96), size, color, icon, 24);
        b.OnClick = onClick;
        // The switch's name and its state are two texts, one above the other: no language runs them
        // together, and each state is its own term, so it can agree with the switch's name.
        var label = b.SceneObject.FindChild(name + "Label")!.Get<UiText>()!;
        var room = label.Size.X;
        label.Place(new Vector2(1, 0), new Vector2(-10, 8), new Vector2(room, 34));
        label.HorizontalAlign = TextAlign.Start;
        var state = UiKit.Label(scene, b.SceneObject, name + "State", stateTerm, 22, UiKit.Ink, new Vector2(1, 1), new Vector2(-10, -8), new Vector2(room, 32));
        state.HorizontalAlign = TextAlign.Start;
        state.Bold = true;
        return b.SceneObject;
    }

    private static void BuildSettingPanel(Scene scene, SceneObject canvas, MainMenu gui, LanguagePicker language,
        Action<UiButton> onClick, AudioSource click)
    {
        var panel = UiKit.Dim(scene, canvas, "settingpanel");
        gui.SettingsPanel = panel;
        var card = UiKit.CardPanel(scene, panel, "settingsCard", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(820, 560), UiKit.Neutral);
        UiKit.Title(scene, card, "settingsTitle", "settings", 50, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(760, 64));

        var steering = UiKit.Label(scene, card, "steeringLabel", "steering", 28, UiKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(720, 36));
        steering.HorizontalAlign = TextAlign.Start;
        steering.Bold = true;
        var schemeClick = UiKit.WithClick(click, b => gui.ChooseScheme(b.SceneObject));
        gui.ButtonsSchemeButton = Scheme(scene, card, "btncontrol", MainMenu.ButtonsTag, "scheme_buttons", "arrow_left", 0, schemeClick);
        gui.WheelSchemeButton = Scheme(scene, card, "steeringcontrol", MainMenu.WheelTag, "scheme_wheel", "wheel", 1, schemeClick);
        gui.TiltSchemeButton = Scheme(scene, card, "tiltcontrol", MainMenu.TiltTag, "scheme_tilt", "arrow_right", 2, schemeClick);
        var mirror = card.Add<RowMirror>();
        mirror.Add(gui.ButtonsSchemeButton);
        mirror.Add(gui.WheelSchemeButton);
        mirror.Add(gui.TiltSchemeButton);

        var languageLabel = UiKit.Label(scene, card, "languageLabel", "language", 28, UiKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 272), new Vector2(720, 36));
        languageLabel.HorizontalAlign = TextAlign.Start;
        languageLabel.Bold = true;
        // The pick as the player chose it, by its own name (never translated): the picker reads the
        // language from it. The box already shows the name, so it is not drawn a second time under it.
        var selected = UiKit.Text(scene, card, "selectedlanguage", LanguagePicker.LanguageNames[0], 22, UiKit.Accent,
            new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(720, 32));
        selected.Enabled = false;
        var dropdownObj = scene.CreateObject("dropdown", card);
        var dropdown = dropdownObj.Add<UiDropdown>();
        dropdown.Place(new Vector2(0.5f, 0), new Vector2(0, 316), new Vector2(720, 56));
        dropdown.FontSize = 26;
        dropdown.RowHeight = 42;
        dropdown.VisibleRows = 7;
        // Opaque: the settings behind an open list would show through its rows otherwise.
        dropdown.Color = dropdown.Color.WithAlpha(255);
        dropdown.ListColor = dropdown.ListColor.WithAlpha(255);
        // No click sound here: the dropdown also reports the stored pick when the menu starts.
        dropdown.OnValueChanged = language.ChangeLanguageByIndex;
        language.Dropdown = dropdown;
        language.SelectedLanguage = selected;

        var save = UiKit.Button(scene, card, "savesettings", "savesettings", "save", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(320, 84), UiKit.Good, "back", 34);
        save.OnClick = onClick;
        save.IsCancel = true;
    }

    private static UiButton Scheme(Scene scene, SceneObject card, string name, string tag, string term, string icon, int column, Action<UiButton> onClick)
    {
        var b = UiKit.Button(scene, card, name, null, term, new Vector2(0, 0), new Vector2(50 + column * 246, 148), new Vector2(228, 96), UiKit.Quiet, icon, 28);
        b.SceneObject.Tag = tag;
        // The chosen scheme is the one that cannot be pressed: its look is the highlight.
        UiKit.Colour(b, UiKit.Quiet, chosen: UiKit.Neutral);
        b.BorderColor = new Color(255, 255, 255, 40);
        b.MarksChoice = true;
        b.OnClick = onClick;
        return b;
    }
}
