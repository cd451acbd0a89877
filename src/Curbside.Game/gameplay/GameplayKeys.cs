using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keyboard and gamepad for the gameplay panels: the same commands as the buttons, through the
/// controller's click handler. Escape pauses and resumes; Enter starts, goes on or retries.
/// </summary>
public sealed class GameplayKeys : Component, IFrameUpdate
{
    public GameplayController? controller;

    public void OnUpdate()
    {
        if (controller is null) return;
        var input = Host.Input;
        var confirm = input.WasPressed(Key.Enter) || (input.GamepadButtons & 1) != 0 && _padEdge;
        _padEdge = (input.GamepadButtons & 1) == 0;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P))
        {
            if (IsShown(controller.pausePanel)) controller.OnMyClick("resume");
            else if (CanPause()) controller.OnMyClick("pause");
            return;
        }
        if (!confirm) return;
        if (IsShown(controller.taptoStart)) controller.OnMyClick("taptostart");
        else if (IsShown(controller.levelCompletePanel)) controller.OnMyClick("next");
        else if (IsShown(controller.gameoverPanel)) controller.OnMyClick("retry");
        else if (IsShown(controller.pausePanel)) controller.OnMyClick("resume");
    }

    private bool _padEdge = true;

    private bool CanPause() =>
        controller is not null && Clock.TimeScale > 0 && !IsShown(controller.taptoStart)
        && !IsShown(controller.gameoverPanel) && !IsShown(controller.levelCompletePanel);

    private static bool IsShown(SceneObject? o) => o is { IsActiveInTree: true };
}
