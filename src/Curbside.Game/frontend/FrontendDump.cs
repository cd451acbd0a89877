/*
 * Reports what the menu scenes currently show, as four properties of a JSON object that the caller
 * has already opened on the writer and closes afterwards. Write looks up each part by type in the
 * host's current scene and reads its live state, not the stored settings. A part that is missing
 * still gets its key, with null, so a reader finds the same four keys in every scene.
 */
using System.Text.Json;
using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>
/// The front end's keys of a scripted run's dump: "language" (the current language and its direction),
/// "dropdown" (value, the shown label and the caption), "schemes" (each scheme button's interactable
/// state) and "levelButtons" (each level button's state). A key is null in scenes without that part.
/// </summary>
public static class FrontendDump
{
    public static void Write(Utf8JsonWriter w, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scene;
        var manager = LocalizationManager.Of(host);
        var current = manager.CurrentLanguage;
        if (current is null) w.WriteNull("language");
        else
        {
            w.WriteStartObject("language");
            w.WriteString("name", current.Name);
            w.WriteString("code", current.Code);
            w.WriteBoolean("rightToLeft", current.IsRightToLeft);
            w.WriteEndObject();
        }

        var choice = scene.FindByType<LanguagePicker>();
        // Needs both the picker and its dropdown: a picker with no dropdown assigned also gives
        // null.
        if (choice?.Dropdown is { } dd)
        {
            w.WriteStartObject("dropdown");
            w.WriteNumber("value", dd.Value);
            w.WriteString("label", choice.SelectedLanguage?.Text);
            w.WriteString("caption", dd.CaptionText);
            // A language in use without an entry of its own is added as a last row, so value is
            // then options - 1.
            w.WriteNumber("options", dd.Options.Count);
            w.WriteEndObject();
        }
        else w.WriteNull("dropdown");

        var gui = scene.FindByType<MainMenu>();
        if (gui is not null)
        {
            w.WriteStartObject("schemes");
            // False marks the chosen scheme, because MainMenu disables that button: with the wheel
            // chosen, the three read true, false, true.
            Interactable(w, MainMenu.ButtonsTag, gui.ButtonsSchemeButton);
            Interactable(w, MainMenu.WheelTag, gui.WheelSchemeButton);
            Interactable(w, MainMenu.TiltTag, gui.TiltSchemeButton);
            w.WriteEndObject();
        }
        else w.WriteNull("schemes");

        var levels = scene.FindByType<LevelSelect>();
        if (levels is not null)
        {
            w.WriteStartArray("levelButtons");
            for (var i = 0; i < levels.LevelButtons.Length; i++)
            {
                var entry = levels.LevelButtons[i];
                w.WriteStartObject();
                w.WriteNumber("level", i + 1);
                // A missing entry or button reads as false, just like a locked level.
                w.WriteBoolean("interactable", entry?.Get<UiButton>()?.Interactable ?? false);
                // Inactive labels are searched too, so IsLive decides the result; no label gives
                // false.
                w.WriteBoolean("labelShown", entry?.FindInChildren<UiText>(includeInactive: true) is { IsLive: true });
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        else w.WriteNull("levelButtons");
    }

    private static void Interactable(Utf8JsonWriter w, string name, UiButton? b)
    {
        // Null means no button is assigned, which keeps it distinct from a disabled one.
        if (b is null) w.WriteNull(name);
        else w.WriteBoolean(name, b.Interactable);
    }
}
