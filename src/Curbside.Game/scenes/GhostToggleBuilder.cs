using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>The ghost-car switch in the top corner of the settings card.</summary>
internal static class GhostToggleBuilder
{
    public static void Build(Scene scene, SceneObject card, AudioSource? click)
    {
        var b = UiKit.Button(scene, card, "ghostToggle", GhostToggle.Command, "ghost_car", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(250, 60),
            UiKit.Quiet, null, 22);
        var label = b.SceneObject.FindChild("ghostToggleLabel")!.Get<UiText>()!;
        label.Stretch = false;
        label.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(170, 56));
        var state = UiKit.Label(scene, b.SceneObject, "ghostToggleState", "on", 22, UiKit.Accent, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(64, 40));
        state.Bold = true;
        var toggle = b.SceneObject.Add<GhostToggle>();
        toggle.State = state.SceneObject.Get<Localization.LocalizedText>();
        b.OnClick = UiKit.WithClick(click, _ => toggle.Toggle());
    }
}
