using Curbside.Engine;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Keys and pad buttons of the gameplay scene beyond the focus of the panels: the bound pause action pauses
/// and resumes, and the tap-to-start overlay also starts on Enter, Space, any drive action or any pad
/// button. The pause action is taken in the input stage, before the panels' focus sees the frame, so that
/// the pad's Start (which also confirms in menus) toggles the pause instead of pressing a panel button.
/// </summary>
public sealed class GameplayKeys : Component, IInputStage, IFrameUpdate
{
    private static readonly InputAction[] DriveActions =
        [InputAction.Accelerate, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake];

    public GameplayController? Controller { get; set; }

    protected override void OnEnable()
    {
        if (!Host.InputStages.Contains(this)) Host.InputStages.Add(this);
    }

    protected override void OnDisable() => Host.InputStages.Remove(this);

    protected override void OnRemove() => Host.InputStages.Remove(this);

    void IInputStage.Assemble(GameHost host)
    {
        if (Controller is null || !IsLive || !ReferenceEquals(Scene, host.Scene)) return;
        var input = host.Input;
        if (!host.Bindings.WasPressed(InputAction.Pause, input) || IsShown(Controller.TapToStart)) return;
        if (IsShown(Controller.PausePanel)) Controller.OnMyClick("resume");
        else if (CanPause()) Controller.OnMyClick("pause");
        else return;
        for (var s = 0; s < InputBindings.Slots; s++)
        {
            input.ConsumePress(host.Bindings.KeyOf(InputAction.Pause, s));
            input.ConsumePress(host.Bindings.PadOf(InputAction.Pause, s));
        }
    }

    public void OnUpdate()
    {
        if (Controller is null || !IsShown(Controller.TapToStart)) return;
        if (StartPressed(Host.Input, Host.Bindings)) Controller.OnMyClick("taptostart");
    }

    /// <summary>Enter, Space, a drive action or any pad button: each says "go" on the tap-to-start overlay.</summary>
    private static bool StartPressed(InputState input, InputBindings bindings)
    {
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.AnyPadPressed) return true;
        foreach (var action in DriveActions)
            if (bindings.WasPressed(action, input)) return true;
        return false;
    }

    private bool CanPause() =>
        Controller is not null && Clock.TimeScale > 0 && !IsShown(Controller.TapToStart)
        && !IsShown(Controller.GameOverPanel) && !IsShown(Controller.LevelCompletePanel);

    private static bool IsShown(SceneObject? o) => o is { IsActiveInTree: true };
}
