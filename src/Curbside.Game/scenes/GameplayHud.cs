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
    private static readonly Color Plate = new(14, 18, 28, 200);
    private static readonly Color Accent = new(250, 196, 40);
    private static readonly Color Good = new(60, 180, 90);
    private static readonly Color Neutral = new(38, 120, 220);
    private static readonly Color Danger = new(210, 60, 50);

    public static SceneObject Build(Scene scene, GamemangerScript gm, GameHost host, int level)
    {
        var canvasObj = scene.CreateObject("canvas");
        canvasObj.AddComponent<Canvas>().SortOrder = 0;
        string T(string key) => Texts.Get(host, key);

        // HUD plates along the top edge.
        gm.carhealthText = HudPlate(scene, canvasObj, "healthPlate", new Vector2(0, 0), new Vector2(24, 20), "heart", T("health"), "carhealthText", "100%");
        gm.pickPoints = HudPlate(scene, canvasObj, "passengersPlate", new Vector2(0.5f, 0), new Vector2(0, 20), "person", T("passengers"), "pickPoints", "0/0");
        gm.timer = HudPlate(scene, canvasObj, "timePlate", new Vector2(1, 0), new Vector2(-112, 20), "clock", T("time"), "timer", "0");

        var pause = Button(scene, canvasObj, "pauseButton", "pause", "", new Vector2(1, 0), new Vector2(-24, 20), new Vector2(76, 76), Plate);
        pause.Icon = "pause";
        pause.OnClick = b => gm.OnMyClick(b.Command);

        // Pick-up hint above the bottom controls.
        var hintPlate = Panel(scene, canvasObj, "hintPlate", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(520, 56), Plate);
        hintPlate.GetComponent<UiPanel>()!.BlocksPointer = false;
        var hint = Label(scene, hintPlate, "hintText", "", 30, Accent);
        hintPlate.SetActive(false);
        var hintComp = canvasObj.AddComponent<Pickups.PickupHint>();
        hintComp.text = hint;
        hintComp.plate = hintPlate;

        // Tap to start: a shade over the city, and the whole screen is the button.
        var tap = scene.CreateObject("taptoStart", canvasObj);
        var shade = tap.AddComponent<UiPanel>();
        shade.Stretch = true;
        shade.CornerRadius = 0;
        shade.Color = new Color(0, 0, 0, 110);
        var tapButton = scene.CreateObject("tapButton", tap).AddComponent<UiButton>();
        tapButton.Stretch = true;
        tapButton.Command = "taptostart";
        tapButton.NormalColor = tapButton.HoverColor = tapButton.PressedColor = Color.Transparent;
        tapButton.BorderColor = Color.Transparent;
        tapButton.CornerRadius = 0;
        tapButton.OnClick = b => gm.OnMyClick(b.Command);
        var tapCard = Panel(scene, tap, "tapCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 300), new Color(14, 18, 28, 225));
        tapCard.GetComponent<UiPanel>()!.BlocksPointer = false;
        var levelTitle = Label(scene, tapCard, "levelTitle", $"{T("level")} {level}", 30, Accent, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(700, 40));
        levelTitle.Bold = true;
        var tapTitle = Label(scene, tapCard, "tapTitle", T("tap_to_start"), 56, Color.White, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(700, 70));
        tapTitle.Bold = true;
        var tapHint = Label(scene, tapCard, "tapHint", T("tap_hint"), 26, new Color(220, 226, 236), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(680, 80));
        tapHint.Wrap = true;
        Label(scene, tapCard, "controlsHint", T("controls_hint"), 22, new Color(170, 180, 196), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(680, 34));
        gm.taptoStart = tap;

        gm.pausePanel = EndPanel(scene, canvasObj, gm, "pausePanel", T("paused"), Neutral,
            [("resume", T("resume"), Good), ("retry", T("retry"), Neutral), ("main", T("main_menu"), Neutral)], out _);
        gm.gameoverPanel = EndPanel(scene, canvasObj, gm, "gameoverPanel", T("game_over"), Danger,
            [("retry", T("retry"), Good), ("main", T("main_menu"), Neutral)], out var reason);
        gm.gameoverReason = reason;
        gm.levelCompletePanel = EndPanel(scene, canvasObj, gm, "levelCompletePanel", T("level_complete"), Good,
            [("next", T("next"), Good), ("retry", T("retry"), Neutral), ("main", T("main_menu"), Neutral)], out _);
        return canvasObj;
    }

    private static UiText HudPlate(Scene scene, SceneObject canvas, string name, Vector2 anchor, Vector2 offset, string icon, string caption, string textName, string initial)
    {
        var plate = Panel(scene, canvas, name, anchor, offset, new Vector2(220, 76), Plate);
        plate.GetComponent<UiPanel>()!.BlocksPointer = false;
        var img = scene.CreateObject(name + "Icon", plate).AddComponent<UiImage>();
        img.Sprite = icon;
        img.Color = Accent;
        img.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        var cap = Label(scene, plate, name + "Caption", caption, 18, new Color(180, 190, 206), new Vector2(0, 0), new Vector2(68, 6), new Vector2(146, 24));
        cap.HorizontalAlign = TextAlign.Start;
        var value = Label(scene, plate, textName, initial, 40, Color.White, new Vector2(0, 1), new Vector2(68, -4), new Vector2(146, 46));
        value.HorizontalAlign = TextAlign.Start;
        value.Bold = true;
        value.OutlineWidth = 2;
        return value;
    }

    private static SceneObject EndPanel(Scene scene, SceneObject canvas, GamemangerScript gm, string name, string title, Color titleColor,
        (string Command, string Label, Color Color)[] buttons, out UiText reason)
    {
        var shade = scene.CreateObject(name, canvas);
        var shadePanel = shade.AddComponent<UiPanel>();
        shadePanel.Stretch = true;
        shadePanel.Color = new Color(0, 0, 0, 150);
        shadePanel.CornerRadius = 0;
        var card = Panel(scene, shade, name + "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 150 + buttons.Length * 86), new Color(18, 22, 34, 240));
        card.GetComponent<UiPanel>()!.BorderColor = titleColor.WithAlpha(200);
        card.GetComponent<UiPanel>()!.BorderWidth = 3;
        var t = Label(scene, card, name + "Title", title, 52, titleColor, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(520, 64));
        t.Bold = true;
        t.OutlineWidth = 2;
        reason = Label(scene, card, name + "Reason", "", 24, new Color(210, 216, 226), new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(520, 32));
        for (var i = 0; i < buttons.Length; i++)
        {
            var (command, label, color) = buttons[i];
            var b = Button(scene, card, command, command, label, new Vector2(0.5f, 0), new Vector2(0, 132 + i * 86), new Vector2(380, 70), color);
            b.OnClick = x => gm.OnMyClick(x.Command);
        }
        shade.SetActive(false);
        return shade;
    }

    internal static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        var p = o.AddComponent<UiPanel>();
        p.Place(anchor, offset, size);
        p.Color = color;
        return o;
    }

    internal static UiButton Button(Scene scene, SceneObject parent, string name, string command, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        var b = o.AddComponent<UiButton>();
        b.Place(anchor, offset, size);
        b.Command = command;
        b.NormalColor = color;
        b.HoverColor = Color.Lerp(color, Color.White, 0.18f);
        b.PressedColor = color.Scale(0.75f);
        if (label.Length > 0)
        {
            var l = Label(scene, o, name + "Label", label, 32, Color.White);
            l.Stretch = true;
            l.Bold = true;
        }
        return b;
    }

    internal static UiText Label(Scene scene, SceneObject parent, string name, string text, float size, Color color,
        Vector2? anchor = null, Vector2? offset = null, Vector2? box = null)
    {
        var o = scene.CreateObject(name, parent);
        var t = o.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Shadow = true;
        if (anchor is null) t.Stretch = true;
        else t.Place(anchor.Value, offset ?? Vector2.Zero, box ?? new Vector2(300, size * 1.4f));
        return t;
    }
}
