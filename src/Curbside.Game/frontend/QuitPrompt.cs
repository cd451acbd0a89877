using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// Escape (or the pad's B) on the main menu's own view asks whether to quit: a small dialog whose Quit
/// ends the program and whose Back (or another Escape) returns to the menu. Other views take their back
/// step themselves (the settings panel closes), so only a press nothing else took reaches this.
/// </summary>
public sealed class QuitPrompt : Component, IFrameUpdate
{
    public SceneObject? MainPanel { get; set; }
    public SceneObject? Dialog { get; set; }

    public void OnUpdate()
    {
        if (Dialog is null || Dialog.IsActive || MainPanel is not { IsActiveInTree: true }) return;
        var input = Host.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(PadButton.B)) return;
        // A panel over the menu (an open list, the settings) has the player's attention, not the menu.
        if (Host.Ui.OpenDropdown is not null || Host.Ui.TopBlocker(Scene) is not null) return;
        Dialog.IsActive = true;
    }

    /// <summary>The dialog's Back: close it and go on in the menu.</summary>
    public void Stay() => Dialog?.IsActive = false;
}
