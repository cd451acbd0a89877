using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// A key that presses a button (Enter for "play", Escape for "back"): the click goes through the button,
/// so a hidden or non-interactable button ignores the key just as it ignores the pointer.
/// </summary>
public sealed class KeyShortcut : Component, IFrameUpdate
{
    public Key Key { get; set; } = Key.None;
    public UiButton? Button { get; set; }

    public void OnUpdate()
    {
        if (Button is null || !Host.Input.WasPressed(Key)) return;
        // An open dropdown list has the player's attention: Escape only closes it, Enter does nothing.
        if (Host.Ui.OpenDropdown is { } open)
        {
            if (Key == Key.Escape) open.IsOpen = false;
            return;
        }
        Button.Click();
    }
}
