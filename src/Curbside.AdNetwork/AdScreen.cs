using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>
/// A full-screen ad on show: it covers the game, and while it is on top it takes the pointer and the
/// keys. Its one button (close, or skip when allowed) works with a click, Escape or Enter.
/// </summary>
public abstract class AdScreen
{
    private bool _pressedOnButton;

    private protected AdScreen(AdService service, SceneObject root)
    {
        Service = service;
        Root = root;
    }

    public AdService Service { get; }

    /// <summary>The screen's UI root.</summary>
    public SceneObject Root { get; }

    /// <summary>The button that closes or skips the ad; it is visible only while it can be used.</summary>
    public abstract UiButton DismissButton { get; }

    /// <summary>The player may close or skip now.</summary>
    public abstract bool CanDismiss { get; }

    internal virtual void Tick(double now) { }

    /// <summary>Closes or skips, writing which to the log.</summary>
    private protected abstract void Dismiss();

    /// <summary>Takes the closed screen off: removed for good, unless the screen is kept for the next ad of its kind.</summary>
    private protected virtual void Close() => Root.Scene.Remove(Root);

    internal void Closed() => Close();

    /// <summary>Forgets a press begun on an earlier showing (a screen shown again).</summary>
    private protected void ResetPointer() => _pressedOnButton = false;

    internal void HandleInput(InputState input)
    {
        var button = DismissButton;
        var over = CanDismiss && button.IsLive && button.Rect.Contains(input.PointerPosition);
        if (input.RawPointerPressed) _pressedOnButton = over;
        if (input.RawPointerReleased)
        {
            var clicked = _pressedOnButton && over;
            _pressedOnButton = false;
            if (clicked) { Dismiss(); return; }
        }
        if (CanDismiss && (input.RawWasPressed(Key.Escape) || input.RawWasPressed(Key.Enter) || input.RawWasPressed(Key.Space)
            || input.RawWasPressed(PadButton.A) || input.RawWasPressed(PadButton.B) || input.RawWasPressed(PadButton.Start))) Dismiss();
    }
}
