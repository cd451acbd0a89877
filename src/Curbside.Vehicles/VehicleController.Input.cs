using Curbside.Engine;

namespace Curbside.Vehicles;

// Where the driver's wishes come from: the keyboard and a gamepad drive in every steering scheme, the
// on-screen controls add to them. A car that does not accept control hears none of it.
public sealed partial class VehicleController
{
    private const int GamepadSouth = 1;
    private const float StickDeadZone = 0.12f;

    private DriveInput ReadInput()
    {
        if (!CanControl)
            return new DriveInput { Brake = 1f };
        if (InputOverride is { } scripted) return scripted;

        var keys = Host.Input;
        var input = new DriveInput();
        if (keys.IsDown(Key.Up) || keys.IsDown(Key.W)) input.Gas = 1f;
        if (keys.IsDown(Key.Down) || keys.IsDown(Key.S)) input.Brake = 1f;
        if (keys.IsDown(Key.Right) || keys.IsDown(Key.D)) input.Steer += 1f;
        if (keys.IsDown(Key.Left) || keys.IsDown(Key.A)) input.Steer -= 1f;
        input.Handbrake = keys.IsDown(Key.Space);

        if (keys.GamepadConnected && !keys.Suppressed)
        {
            input.Gas = MathF.Max(input.Gas, Math.Clamp(keys.RightTrigger, 0f, 1f));
            input.Brake = MathF.Max(input.Brake, Math.Clamp(keys.LeftTrigger, 0f, 1f));
            var stick = keys.LeftStick.X;
            if (MathF.Abs(stick) > StickDeadZone) input.Steer = Stronger(input.Steer, stick);
            input.Handbrake |= (keys.GamepadButtons & GamepadSouth) != 0;
        }

        var onScreen = Scene.FindByType<DrivingControls>();
        if (onScreen is not null && onScreen.IsLive)
        {
            input.Gas = MathF.Max(input.Gas, onScreen.Gas);
            input.Brake = MathF.Max(input.Brake, onScreen.Brake);
            input.Steer = Stronger(input.Steer, onScreen.Steer);
        }
        input.Steer = Math.Clamp(input.Steer, -1f, 1f);
        return input;
    }

    private static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
