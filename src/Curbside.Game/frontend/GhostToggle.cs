using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>The settings' ghost-car switch: one button (command "ghost") that flips the stored "ghost" key and shows On or Off.</summary>
public sealed class GhostToggle : Component
{
    public const string Command = "ghost";

    public LocalizedText? State { get; set; }

    protected override void OnCreate() => Refresh();

    public void Toggle()
    {
        Host.Store.SetInt(LevelRecords.Ghost, LevelRecords.GhostEnabled(Host.Store) ? 0 : 1);
        Refresh();
    }

    private void Refresh() => State?.Term = LevelRecords.GhostEnabled(Host.Store) ? "on" : "off";
}
