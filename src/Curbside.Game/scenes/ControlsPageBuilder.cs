/*
 * Builds the settings' controls page once, closed, and returns the ControlsPage component that
 * runs it. Build lays out the card from top to bottom and hands the page its tabs, slot buttons,
 * slot texts and conflict line; the page's own methods then do the work when a button is clicked.
 * The slot buttons and their texts share one numbering, which is also what a click passes to
 * BeginCapture. Whatever stands off the card's centre line is also given to the RowMirror.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The settings' controls page: a "btnControls" button on the settings card opens "controlsPanel", with
/// the keyboard and gamepad tabs, one row per action with its two binding slots
/// ("controls_accelerate_1", "controls_accelerate_2", ...), the conflict line, reset and back.
/// </summary>
public static class ControlsPageBuilder
{
    /// <summary>
    /// Term keys indexed by the number of the InputAction, so the order must follow that enum and
    /// there must be an entry for each of InputBindings.ActionCount actions. Swapping two entries
    /// would put the wrong name beside a row whose slots still bind the old action; a missing one
    /// makes Build fail with an index out of range.
    /// </summary>
    private static readonly string[] ActionTerms =
        ["accelerate", "brake_reverse", "steer_left", "steer_right", "handbrake", "pause", "screenshot", "fullscreen"];

    public static ControlsPage Build(Scene scene, SceneObject canvas, SceneObject settingsCard, AudioSource click)
    {
        var panel = UiKit.Dim(scene, canvas, "controlsPanel");
        var card = UiKit.CardPanel(scene, panel, "controlsCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1040, 680), UiKit.Neutral);
        var page = panel.Add<ControlsPage>();
        page.Panel = panel;
        UiKit.Title(scene, card, "controlsTitle", "controls", 48, UiKit.Accent, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(980, 60));
        // In a right-to-left language each row reads from the right: the action, then its bindings.
        var mirror = card.Add<RowMirror>();

        page.KeyboardTab = Tab(scene, card, "controlsKeyboard", "keyboard", -130, click, () => page.ShowDevice(InputDevice.Keyboard));
        page.GamepadTab = Tab(scene, card, "controlsGamepad", "gamepad", 130, click, () => page.ShowDevice(InputDevice.Gamepad));
        mirror.Add(page.KeyboardTab);
        mirror.Add(page.GamepadTab);

        // One flat array for all rows: action times Slots plus slot. With two slots per action,
        // the second slot of action 3 is 3 * 2 + 1 = 7.
        var slots = new UiButton[InputBindings.ActionCount * InputBindings.Slots];
        var labels = new UiText[slots.Length];
        for (var a = 0; a < InputBindings.ActionCount; a++)
        {
            // Rows are 50 apart and 44 high. The eighth starts at 156 + 7 * 50 = 506 and ends at
            // 550, just above the conflict line at 558, so a further row needs that line moved.
            var y = 156 + a * 50;
            var label = UiKit.Label(scene, card, "controlsLabel" + a.ToString(CultureInfo.InvariantCulture), ActionTerms[a], 26, UiKit.Ink,
                new Vector2(0, 0), new Vector2(60, y), new Vector2(390, 44));
            label.HorizontalAlign = TextAlign.Start;
            mirror.Add(label);
            for (var s = 0; s < InputBindings.Slots; s++)
            {
                // Declared inside the loop so that each click handler captures its own number; a
                // variable shared by the loop would send every click to the last slot.
                var index = a * InputBindings.Slots + s;
                var name = "controls_" + InputBindings.NameOf((InputAction)a) + "_" + (s + 1).ToString(CultureInfo.InvariantCulture);
                // The button gets no term, because a binding is not a translated text; the empty
                // text made below is handed to the page through SlotLabels. Two slots span 470 to
                // 720 and 740 to 990 on the 1040 wide card.
                var slot = UiKit.Button(scene, card, name, name, null, new Vector2(0, 0), new Vector2(470 + s * 270, y), new Vector2(250, 44), UiKit.Quiet);
                slot.CornerRadius = 10;
                var text = UiKit.Text(scene, slot.SceneObject, name + "Label", "", 24, UiKit.Ink);
                text.Bold = true;
                slot.OnClick = UiKit.WithClick(click, _ => page.BeginCapture(index));
                if (index == 0) slot.PreferredFocus = true;
                slots[index] = slot;
                mirror.Add(slot);
                labels[index] = text;
            }
        }
        page.Slots = slots;
        page.SlotLabels = labels;
        page.ConflictText = UiKit.Text(scene, card, "controlsConflict", "", 22, new Color(255, 120, 100), new Vector2(0.5f, 0), new Vector2(0, 558), new Vector2(980, 30));

        var reset = UiKit.Button(scene, card, "controlsReset", "controlsReset", "reset_defaults", new Vector2(0.5f, 1), new Vector2(-170, -22), new Vector2(320, 70), UiKit.Quiet, null, 26);
        reset.OnClick = UiKit.WithClick(click, _ => page.ResetToDefaults());
        var back = UiKit.Button(scene, card, "controlsBack", "controlsBack", "back", new Vector2(0.5f, 1), new Vector2(170, -22), new Vector2(320, 70), UiKit.Good, "back", 28);
        back.OnClick = UiKit.WithClick(click, _ => page.Close());
        back.IsCancel = true;
        // These two stand 170 either side of the middle, so they are mirrored as well; the title
        // and the conflict line are centred and need no entry.
        mirror.Add(reset);
        mirror.Add(back);
        panel.IsActive = false;

        // On the settings card, right of save (the display page's button sits left of it).
        var open = UiKit.Button(scene, settingsCard, "btnControls", "btnControls", "controls", new Vector2(1, 1), new Vector2(-24, -30), new Vector2(210, 84), UiKit.Neutral, null, 26);
        // Opening only activates the panel and calls no method of the page, whereas closing goes
        // through page.Close.
        open.OnClick = UiKit.WithClick(click, _ => panel.IsActive = true);
        return page;
    }

    /// <summary>
    /// Makes one device tab; x counts from the card's middle. At 240 wide, the tabs at -130 and 130
    /// leave a gap of 20.
    /// </summary>
    private static UiButton Tab(Scene scene, SceneObject card, string name, string term, float x, AudioSource click, Action choose)
    {
        var b = UiKit.Button(scene, card, name, name, term, new Vector2(0.5f, 0), new Vector2(x, 86), new Vector2(240, 54), UiKit.Quiet, null, 24);
        // The tab shown cannot be pressed again: its look is the highlight, as with the steering schemes.
        UiKit.Colour(b, UiKit.Quiet, chosen: UiKit.Neutral);
        b.OnClick = UiKit.WithClick(click, _ => choose());
        return b;
    }
}
