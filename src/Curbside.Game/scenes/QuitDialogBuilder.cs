using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Frontend;

namespace Curbside.Game.Scenes;

/// <summary>
/// The desktop's way out of the main menu: a Quit button in the main panel's top corner (it quits at
/// once), and the dialog that Escape opens, asking whether to quit ("quit" or "quitStay").
/// </summary>
public static class QuitDialogBuilder
{
    public static void Build(Scene scene, SceneObject canvas, MainMenu gui, Action<UiButton> onClick, AudioSource click)
    {
        var main = gui.MainPanel!;
        var quit = UiKit.Button(scene, main, "quit", "quit", "quit", new Vector2(0, 0), new Vector2(28, 28), new Vector2(210, 72), UiKit.Quiet, "close", 28);
        quit.OnClick = onClick;
        // Right-to-left, the switches move to the left corner and the way out to the right one.
        main.Get<RowMirror>()?.Add(quit);

        var panel = UiKit.Dim(scene, canvas, "quitPanel");
        var card = UiKit.CardPanel(scene, panel, "quitCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 260), UiKit.Danger);
        UiKit.Title(scene, card, "quitTitle", "quit_question", 44, UiKit.Ink, new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(560, 60));
        var prompt = main.Add<QuitPrompt>();
        prompt.MainPanel = main;
        prompt.Dialog = panel;
        var yes = UiKit.Button(scene, card, "quitConfirm", "quit", "quit", new Vector2(0.5f, 1), new Vector2(-140, -36), new Vector2(250, 80), UiKit.Danger, "close", 30);
        yes.OnClick = onClick;
        yes.PreferredFocus = true;
        var stay = UiKit.Button(scene, card, "quitStay", "quitStay", "back", new Vector2(0.5f, 1), new Vector2(140, -36), new Vector2(250, 80), UiKit.Neutral, "back", 30);
        stay.OnClick = UiKit.WithClick(click, _ => prompt.Stay());
        stay.IsCancel = true;
        panel.IsActive = false;
    }
}
