using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keyboard and gamepad for the gameplay panels: the same commands as the buttons, through the
/// controller's click handler. Escape pauses and resumes; Enter starts, goes on or retries.
/// </summary>
public sealed class GameplayKeys : Component, IFrameUpdate
{
    public GameplayController? Controller { get; set; }

    public void OnUpdate()
    {
        if (Controller is null) return;
        var input = Host.Input;
        var confirm = input.WasPressed(Key.Enter) || (input.GamepadButtons & 1) != 0 && _padEdge;
        _padEdge = (input.GamepadButtons & 1) == 0;
        if (input.WasPressed(Key.Escape) || input.WasPressed(Key.P))
        {
            if (IsShown(Controller.PausePanel)) Controller.OnMyClick("resume");
            else if (CanPause()) Controller.OnMyClick("pause");
            return;
        }
        if (!confirm) return;
        if (IsShown(Controller.TapToStart)) Controller.OnMyClick("taptostart");
        else if (IsShown(Controller.LevelCompletePanel)) Controller.OnMyClick("next");
        else if (IsShown(Controller.GameOverPanel)) Controller.OnMyClick("retry");
        else if (IsShown(Controller.PausePanel)) Controller.OnMyClick("resume");
    }

    private bool _padEdge = true;

    private bool CanPause() =>
        Controller is not null && Clock.TimeScale > 0 && !IsShown(Controller.TapToStart)
        && !IsShown(Controller.GameOverPanel) && !IsShown(Controller.LevelCompletePanel);

    private static bool IsShown(SceneObject? o) => o is { IsActiveInTree: true };
}
