using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Scenes;

/// <summary>
/// The gameplay scene's interface: the HUD plates (health, passengers, time), the pause button, the
/// tap-to-start overlay and the pause, game-over and level-complete panels, wired to the controller.
/// </summary>
internal static class GameplayHud
{
    /// <summary>The panels' canvas draws above the on-screen driving controls (sort order 1), so a panel's dimmer covers them too.</summary>
    public const int PanelSortOrder = 2;

    public static SceneObject Build(Scene scene, GameplayController gm, GameHost host, int level, RunResults results, AudioClip? tick = null)
    {
        var canvasObj = UiKit.Canvas(scene);
        var panelCanvas = UiKit.Canvas(scene, "panelCanvas", PanelSortOrder);
        void Command(UiButton b) => gm.OnMyClick(b.Command);

        // HUD plates along the top edge, pinned to the window's corners and middle.
        gm.CarHealthText = UiKit.HudPlate(scene, canvasObj, "healthPlate", new Vector2(0, 0), new Vector2(24, 20), "heart", "health", "carhealthText", "100%");
        gm.PickPointsText = UiKit.HudPlate(scene, canvasObj, "passengersPlate", new Vector2(0.5f, 0), new Vector2(0, 20), "person", "passengers", "pickPoints", "0/0");
        gm.TimerText = UiKit.HudPlate(scene, canvasObj, "timePlate", new Vector2(1, 0), new Vector2(-112, 20), "clock", "time", "timer", "0");
        var pause = UiKit.IconButton(scene, canvasObj, "pauseButton", "pause", "pause", new Vector2(1, 0), new Vector2(-24, 20), 76, UiKit.Plate);
        pause.OnClick = Command;
        // While driving the keys drive: the pause action, not the focus, reaches this button.
        pause.Focusable = false;
        var layout = canvasObj.Add<HudLayout>();
        var mirror = canvasObj.Add<RowMirror>();
        foreach (var name in (ReadOnlySpan<string>)["healthPlate", "passengersPlate", "timePlate"])
        {
            var plate = canvasObj.FindChild(name)!.Get<UiPanel>()!;
            layout.Pin(plate);
            mirror.Add(plate);
        }
        layout.Pin(pause);
        mirror.Add(pause);

        // The countdown's amber and red warning, with a tick a second for the last ten.
        var feedback = canvasObj.Add<HudFeedback>();
        feedback.Timer = gm.TimerText;
        feedback.TimerPlate = canvasObj.FindChild("timePlate")!.Get<UiPanel>();
        var tickSource = scene.CreateObject("timerTick").Add<AudioSource>();
        tickSource.Clip = tick;
        tickSource.Volume = 0.7f;
        feedback.Tick = tickSource;

        // Pick-up hint under the HUD, clear of the car.
        var hintPlate = UiKit.Panel(scene, canvasObj, "hintPlate", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 56));
        hintPlate.Get<UiPanel>()!.BlocksPointer = false;
        var hintComp = canvasObj.Add<Pickups.PickupHint>();
        hintComp.Text = UiKit.Text(scene, hintPlate, "hintText", "", 30, UiKit.Accent);
        hintComp.Plate = hintPlate;
        hintPlate.IsActive = false;
        layout.Pin(hintPlate.Get<UiPanel>()!);

        // Tap to start: a shade over the city, and the whole screen is the button.
        var tap = UiKit.Dim(scene, panelCanvas, "taptoStart", new Color(0, 0, 0, 110));
        var tapButton = scene.CreateObject("tapButton", tap).Add<UiButton>();
        tapButton.Stretch = true;
        tapButton.Command = "taptostart";
        tapButton.NormalColor = tapButton.HoverColor = tapButton.PressedColor = Color.Transparent;
        tapButton.BorderColor = Color.Transparent;
        tapButton.CornerRadius = 0;
        tapButton.OnClick = Command;
        tapButton.Focusable = false;
        var tapCard = UiKit.Panel(scene, tap, "tapCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300), UiKit.Card);
        tapCard.Get<UiPanel>()!.BlocksPointer = false;
        var levelTitle = UiKit.Text(scene, tapCard, "levelTitle", Texts.Get(host, "level") + " " + level.ToString(CultureInfo.InvariantCulture),
            30, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(700, 40));
        levelTitle.Bold = true;
        var tapTitle = UiKit.Title(scene, tapCard, "tapTitle", "tap_to_start", 56, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(700, 70));
        tapTitle.SceneObject.Add<StartPrompt>().Title = tapTitle.SceneObject.Get<Localization.LocalizedText>();
        UiKit.Label(scene, tapCard, "tapHint", "tap_hint", 26, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 142), new Vector2(680, 76)).Wrap = true;
        var hint = UiKit.Text(scene, tapCard, "controlsHint", "", 20, UiKit.Muted, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(720, 56));
        hint.Wrap = true;
        hint.SceneObject.Add<ControlsHint>().Text = hint;
        gm.TapToStart = tap;

        // The focus starts on the first button (Resume, Retry, Next); Escape or B takes the back step (resume, or the main menu).
        gm.PausePanel = EndPanel(scene, panelCanvas, Command, "pausePanel", "paused", UiKit.Neutral, UiKit.NeutralText,
            [("resume", "resume", UiKit.Good), ("retry", "retry", UiKit.Neutral), ("main", "main_menu", UiKit.Neutral)], "resume", out _, animate: false);
        gm.GameOverPanel = EndPanel(scene, panelCanvas, Command, "gameoverPanel", "game_over", UiKit.Danger, UiKit.DangerText,
            [("retry", "retry", UiKit.Good), ("main", "main_menu", UiKit.Neutral)], "main", out var reason, animate: true, extra: 74);
        gm.GameOverReason = reason;
        ResultsPanels.GameOverProgress(scene, reason.SceneObject.Parent!, results, 128);
        gm.LevelCompletePanel = ResultsPanels.LevelComplete(scene, panelCanvas, Command, results);
        AddEntrance(gm.LevelCompletePanel);
        return canvasObj;
    }

    /// <summary>The panel's dimmer fades in and its card grows into place when it opens.</summary>
    private static void AddEntrance(SceneObject shade)
    {
        var card = shade.Children.Count > 0 ? shade.Children[0].Get<UiPanel>() : null;
        if (card is null) return;
        var entrance = shade.Add<PanelEntrance>();
        entrance.Shade = shade.Get<UiPanel>();
        entrance.Card = card;
    }

    private static SceneObject EndPanel(Scene scene, SceneObject canvas, Action<UiButton> command, string name, string titleTerm, Color border, Color titleColor,
        (string Command, string Term, Color Color)[] buttons, string cancel, out UiText reason, bool animate, float extra = 0)
    {
        var shade = UiKit.Dim(scene, canvas, name);
        var card = UiKit.CardPanel(scene, shade, name + "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 150 + extra + buttons.Length * 86), border);
        UiKit.Title(scene, card, name + "Title", titleTerm, 52, titleColor, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(520, 64));
        reason = UiKit.Text(scene, card, name + "Reason", "", 24, UiKit.Muted, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(520, 32));
        for (var i = 0; i < buttons.Length; i++)
        {
            var (cmd, term, color) = buttons[i];
            var b = UiKit.Button(scene, card, cmd, cmd, term, new Vector2(0.5f, 0), new Vector2(0, 132 + extra + i * 86), new Vector2(380, 70), color);
            b.OnClick = command;
            b.PreferredFocus = i == 0;
            b.IsCancel = cmd == cancel;
        }
        if (animate)
        {
            var entrance = shade.Add<PanelEntrance>();
            entrance.Shade = shade.Get<UiPanel>();
            entrance.Card = card.Get<UiPanel>();
        }
        shade.IsActive = false;
        return shade;
    }
}

/// <summary>
/// Keeps the HUD clear of a banner: while a top one shows, the top row (and the hint under it) moves down
/// below it; while a bottom one shows, the driving controls move up above it; both go back when it goes.
/// </summary>
internal sealed class HudLayout : Component, IFrameUpdate
{
    private const float Gap = 8;
    private readonly List<(UiElement Element, float HomeY)> _pinned = [];

    public void Pin(UiElement e) => _pinned.Add((e, e.Offset.Y));

    /// <summary>How far the top row is pushed down now (layout units).</summary>
    public float Shift { get; private set; }

    /// <summary>How far the driving controls are lifted now, clear of a bottom banner (layout units).</summary>
    public float Lift { get; private set; }

    public void OnUpdate()
    {
        var shift = 0f;
        var lift = 0f;
        var banner = Scene.FindByType<Ads.BannerHolder>()?.BannerView;
        if (banner is { IsVisible: true } && banner.Position is AdNetwork.AdPosition.Top or AdNetwork.AdPosition.TopLeft or AdNetwork.AdPosition.TopRight)
        {
            var top = float.MaxValue;
            foreach (var (e, homeY) in _pinned) top = MathF.Min(top, e.Rect.Y - e.Offset.Y + homeY);
            shift = MathF.Max(0, banner.Rect.Bottom + Gap - top);
        }
        else if (banner is { IsVisible: true } && banner.Position is AdNetwork.AdPosition.Bottom or AdNetwork.AdPosition.BottomLeft
            or AdNetwork.AdPosition.BottomRight)
        {
            // The pedals and the steering stand on the bottom edge: they move up above the banner.
            lift = MathF.Max(0, Host.Ui.Screen.SafeArea.Bottom - banner.Rect.Y + Gap);
        }
        if (lift != Lift)
        {
            Lift = lift;
            if (Scene.FindByType<Vehicles.DrivingControls>() is { } controls)
            {
                controls.BottomLift = lift;
                controls.ApplyScheme();
            }
        }
        if (shift == Shift) return;
        Shift = shift;
        foreach (var (e, homeY) in _pinned) e.Offset = new Vector2(e.Offset.X, homeY + shift);
    }
}
