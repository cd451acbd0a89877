using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>The padlock on a level button: shown while the button is locked (not interactable).</summary>
public sealed class LockBadge : Component, IFrameUpdate
{
    public UiButton? button;
    public UiImage? image;

    protected override void OnEnable() => Refresh();

    public void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (button is null || image is null) return;
        var locked = !button.Interactable;
        if (image.Enabled != locked) image.Enabled = locked;
    }
}
