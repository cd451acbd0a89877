using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>The padlock on a level button: shown while the button is locked (not interactable).</summary>
public sealed class LockBadge : Component, IFrameUpdate
{
    public UiButton? Button { get; set; }
    public UiImage? Image { get; set; }

    protected override void OnEnable() => Refresh();

    public void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (Button is null || Image is null) return;
        var locked = !Button.Interactable;
        if (Image.Enabled != locked) Image.Enabled = locked;
    }
}
