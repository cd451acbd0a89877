using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The level select (scene 1): twenty level buttons over the city, saved locked (not interactable,
/// number hidden, a padlock) so that the level manager only ever unlocks; the back button; and the
/// loading panel with its bar, saved hidden.
/// </summary>
public static class LevelSelectSceneBuilder
{
    public const int LevelCount = 20;

    public static IEnumerable<float> Build(Scene scene, GameContext context)
    {
        MenuBackdrop.Build(scene, startAngle: 2.4f, orbitSpeed: 0.035f);
        yield return 0.4f;

        var music = scene.CreateObject("bgMusic").Add<AudioSource>();
        music.Clip = context.Clip("music_levels");
        music.Loop = true;
        music.Volume = 0.7f;
        music.Channel = AudioChannel.Music;
        var click = UiKit.ClickSound(scene, context.Clip("click"));

        // The manager comes before the interface, so the buttons are unlocked before they first show.
        var manager = scene.CreateObject("LevelManager").Add<LevelSelect>();
        manager.Music = music;
        var onClick = UiKit.WithClick(click, b => manager.ChooseLevel(b.CommandNumber ?? 0));

        var canvas = UiKit.Canvas(scene);
        var levelPanel = UiKit.Group(scene, canvas, "levelPanel");
        var selectTitle = UiKit.Title(scene, levelPanel, "selectTitle", "select_level", 56, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(560, 76));
        // Between the back button and the star total; in a portrait window, too narrow for the three side by
        // side, it goes below them and takes the width.
        levelPanel.Add<PortraitPlace>().Add(selectTitle, 120, new Vector2(840, 76));
        var back = UiKit.Button(scene, levelPanel, "back", null, "back", new Vector2(0, 0), new Vector2(28, 28), new Vector2(210, 72), UiKit.Neutral, "back", 28);
        back.CommandNumber = LevelSelect.BackCommand;
        back.OnClick = onClick;
        back.IsCancel = true;
        levelPanel.Add<RowMirror>().Add(back);

        var grid = UiKit.Panel(scene, levelPanel, "levelGrid", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(960, 520), UiKit.Plate);
        grid.Get<UiPanel>()!.FitsScreen = true;
        manager.LevelButtons = new SceneObject[LevelCount];
        for (var i = 0; i < LevelCount; i++) manager.LevelButtons[i] = LevelButton(scene, grid, i, onClick);
        AddRecords(scene, levelPanel, manager.LevelButtons);
        yield return 0.8f;

        manager.LoadingPanelObject = BuildLoadingPanel(scene, canvas, levelPanel);
        AdsSetup.AddTo(scene, context.Settings);
    }

    private static SceneObject LevelButton(Scene scene, SceneObject grid, int index, Action<UiButton> onClick)
    {
        var level = index + 1;
        var number = level.ToString(CultureInfo.InvariantCulture);
        const float cellW = 176, cellH = 116;
        var offset = new Vector2(36 + index % 5 * (cellW + 8), 32 + index / 5 * (cellH + 6));
        var b = UiKit.Button(scene, grid, "level" + number, null, null, new Vector2(0, 0), offset, new Vector2(cellW - 12, cellH - 16), UiKit.Neutral);
        b.CommandNumber = level;
        b.OnClick = onClick;
        b.Interactable = false;
        b.DisabledColor = new Color(52, 58, 72, 230);
        b.CornerRadius = 18;
        var label = UiKit.Text(scene, b.SceneObject, "level" + number + "Label", number, 52, UiKit.Ink);
        label.Bold = true;
        label.OutlineWidth = 2;
        label.Enabled = false;
        var padlock = scene.CreateObject("level" + number + "Lock", b.SceneObject);
        var image = padlock.Add<UiImage>();
        image.Sprite = "lock";
        image.Color = UiKit.Muted;
        image.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        var badge = padlock.Add<LockBadge>();
        badge.Button = b;
        badge.Image = image;
        return b.SceneObject;
    }

    /// <summary>Each button's name and stars (after its number label, which stays the first text), the totals and the pointer's line.</summary>
    private static void AddRecords(Scene scene, SceneObject levelPanel, SceneObject[] buttons)
    {
        var view = levelPanel.Add<LevelSelectRecords>();
        view.Buttons = new UiButton?[buttons.Length];
        view.Names = new UiText?[buttons.Length];
        view.Stars = new UiImage?[buttons.Length * Gameplay.LevelRecords.MaxStars];
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            view.Buttons[i] = b.Get<UiButton>();
            var name = UiKit.Text(scene, b, "level" + number + "Name", "", 16, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(156, 22));
            name.Shadow = false;
            name.SceneObject.IsActive = false;
            for (var s = 0; s < Gameplay.LevelRecords.MaxStars; s++)
            {
                var star = scene.CreateObject("level" + number + "Star" + (s + 1), b).Add<UiImage>();
                star.Sprite = "star";
                star.Place(new Vector2(0.5f, 1), new Vector2((s - 1) * 24, -5), new Vector2(22, 22));
                star.SceneObject.IsActive = false;
                view.Stars[i * Gameplay.LevelRecords.MaxStars + s] = star;
            }
            view.Names[i] = name;
        }
        var totals = UiKit.Text(scene, levelPanel, "starTotals", "", 28, UiKit.Accent, new Vector2(1, 0), new Vector2(-80, 46), new Vector2(280, 44));
        // Both stand on the city behind the panel: a dark outline keeps them readable on any of it.
        totals.OutlineWidth = 2;
        totals.HorizontalAlign = TextAlign.End;
        totals.Bold = true;
        var totalsIcon = scene.CreateObject("starTotalsIcon", levelPanel).Add<UiImage>();
        totalsIcon.Sprite = "star";
        totalsIcon.Color = UiKit.Accent;
        totalsIcon.Place(new Vector2(1, 0), new Vector2(-36, 50), new Vector2(36, 36));
        view.Totals = totals;
        // The total takes the side the back button leaves: mirrored with it in right-to-left languages.
        if (levelPanel.Get<RowMirror>() is { } mirror)
        {
            mirror.Add(totals);
            mirror.Add(totalsIcon);
        }
        // Under the grid, in the strip between its last row and the screen's edge.
        var info = UiKit.Text(scene, levelPanel, "levelInfo", "", 24, UiKit.Ink, new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(860, 34));
        info.OutlineWidth = 2;
        info.Bold = true;
        view.Info = info;
    }

    private static SceneObject BuildLoadingPanel(Scene scene, SceneObject canvas, SceneObject levelPanel)
    {
        var panel = UiKit.Dim(scene, canvas, "loadingPanel", new Color(8, 10, 16, 225));
        var card = UiKit.CardPanel(scene, panel, "loadingCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 240), UiKit.Accent);
        UiKit.Title(scene, card, "loadingTitle", "loading", 48, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(700, 64));
        var bar = UiKit.ProgressBar(scene, card, "loadingslider", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(640, 30));
        var loading = panel.Add<LoadingPanel>();
        loading.Slider = bar;
        loading.LevelPanel = levelPanel;
        panel.IsActive = false;
        return panel;
    }
}
