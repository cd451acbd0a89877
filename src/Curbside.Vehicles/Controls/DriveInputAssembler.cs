using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Makes the frame's one <see cref="DriveInput"/>, after the UI has routed the pointers and before physics
/// reads it: the bound keys and pad buttons, the pad's stick and triggers, the on-screen controls of the
/// steering scheme (pointer holds, the dragged wheel, tilt) and the mouse's pedals. Every source therefore
/// reaches the car in the frame it was pressed. Digital steering (keys, d-pad, on-screen arrows) is ramped
/// here; each car limits it with its own speed.
/// </summary>
public sealed class DriveInputAssembler : IInputStage
{
    /// <summary>How fast held digital steering grows, in full locks per second of game time.</summary>
    public const float DigitalSteerRate = 3f;
    /// <summary>How fast it goes back to the centre (or across it) when let go.</summary>
    public const float DigitalReturnRate = 6f;

    private float _digital;

    /// <summary>The input of the current frame (all zero while a full-screen ad covers the game).</summary>
    public DriveInput Current { get; private set; }

    public static DriveInputAssembler Of(GameHost host) => host.Services.Get<DriveInputAssembler>();

    public void Assemble(GameHost host)
    {
        var input = host.Input;
        var bindings = host.Bindings;
        var d = new DriveInput();
        var digitalTarget = 0f;
        if (!input.Suppressed)
        {
            d.Gas = bindings.Value(InputAction.Accelerate, input);
            d.Brake = bindings.Value(InputAction.Brake, input);
            d.Handbrake = bindings.IsDown(InputAction.Handbrake, input);
            digitalTarget = (bindings.IsDown(InputAction.SteerRight, input) ? 1f : 0f) - (bindings.IsDown(InputAction.SteerLeft, input) ? 1f : 0f);
            // The stick keeps its whole travel: its one dead zone was taken off where the device was read.
            if (input.GamepadConnected) d.Steer = Math.Clamp(input.LeftStick.X, -1f, 1f);
        }

        var controls = host.Scene.FindByType<DrivingControls>();
        if (controls is not null && !controls.IsLive) controls = null;
        if (controls is not null)
        {
            controls.Sample(input, host.Ui);
            d.Gas = MathF.Max(d.Gas, controls.Gas);
            d.Brake = MathF.Max(d.Brake, controls.Brake);
            if (controls.SteerIsDigital) digitalTarget = DriveInput.Stronger(digitalTarget, controls.Steer);
            else d.Steer = DriveInput.Stronger(d.Steer, controls.Steer);
        }

        _digital = Ramp(_digital, Math.Clamp(digitalTarget, -1f, 1f), host.Clock.FrameDeltaTime);
        d.DigitalSteer = _digital;
        Current = d;
        controls?.ShowSteer(DriveInput.Stronger(d.Steer, d.DigitalSteer));
    }

    /// <summary>Moves the digital steering towards the target: slowly out from the centre, quickly back.</summary>
    public static float Ramp(float current, float target, float dt)
    {
        var growing = target != 0 && (current == 0 || MathF.Sign(target) == MathF.Sign(current)) && MathF.Abs(target) >= MathF.Abs(current);
        var step = (growing ? DigitalSteerRate : DigitalReturnRate) * MathF.Max(0f, dt);
        return MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;
    }
}
