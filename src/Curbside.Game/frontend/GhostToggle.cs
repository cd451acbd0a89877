using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>The settings' ghost-car switch: one button (command "ghost") that flips the stored "ghost" key and shows On or Off.</summary>
public sealed class GhostToggle : Component
{
    public const string Command = "ghost";

    public LocalizedText? State { get; set; }
    /// <summary>Shown in full colour while on, quiet while off, as the other switches are.</summary>
    public UiButton? Button { get; set; }

    protected override void OnCreate() => Refresh();

    public void Toggle()
    {
        Host.Store.SetInt(LevelRecords.Ghost, LevelRecords.GhostEnabled(Host.Store) ? 0 : 1);
        Refresh();
    }

    private void Refresh()
    {
        var on = LevelRecords.GhostEnabled(Host.Store);
        State?.Term = on ? "on" : "off";
        if (Button is not null) Scenes.UiKit.Colour(Button, on ? Scenes.UiKit.Neutral : Scenes.UiKit.Quiet);
    }
}
