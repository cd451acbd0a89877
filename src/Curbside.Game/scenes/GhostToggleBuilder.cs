using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The ghost-car switch, under the sound and music switches of the main menu and drawn like them: the
/// switch's name above its state. One button (command "ghost") that flips the stored "ghost" key.
/// </summary>
internal static class GhostToggleBuilder
{
    public static void Build(Scene scene, SceneObject mainPanel, AudioSource? click)
    {
        var b = UiKit.Button(scene, mainPanel, "ghostToggle", GhostToggle.Command, "ghost_car", new Vector2(1, 0), new Vector2(-28, 28 + 2 * 96),
            new Vector2(270, 84), UiKit.Neutral, "wheel", 24);
        var label = b.SceneObject.FindChild("ghostToggleLabel")!.Get<UiText>()!;
        var room = label.Size.X;
        label.Place(new Vector2(1, 0), new Vector2(-10, 8), new Vector2(room, 34));
        label.HorizontalAlign = TextAlign.Start;
        var state = UiKit.Label(scene, b.SceneObject, "ghostToggleState", "on", 22, UiKit.Ink, new Vector2(1, 1), new Vector2(-10, -8), new Vector2(room, 32));
        state.HorizontalAlign = TextAlign.Start;
        state.Bold = true;
        var toggle = b.SceneObject.Add<GhostToggle>();
        toggle.State = state.SceneObject.Get<Localization.LocalizedText>();
        toggle.Button = b;
        b.OnClick = UiKit.WithClick(click, _ => toggle.Toggle());
        // Mirrored with the other switches in right-to-left languages.
        mainPanel.Get<RowMirror>()?.Add(b);
    }
}
