using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Controls;

/// <summary>
/// The mouse alone drives: in the tilt scheme a script, steering only by where the mouse is and driving
/// the pedals with its buttons, takes level 1's car to a pick-up. Every command it sends is a script line
/// (move, keydown/keyup mouse_left and mouse_right, click, tap), chosen each moment from what the car does.
/// </summary>
public class MouseDrivingTests
{
    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The mouse's x for a wanted steering, through the tilt's sensitivity and its centre dead zone.</summary>
    private static float MouseX(float steer, float sensitivity, float deadZone)
    {
        var offset = Math.Clamp(MathF.Abs(steer) / sensitivity, 0f, 1f);
        var withDeadZone = offset == 0 ? 0 : deadZone + offset * (1 - deadZone);
        return 640f + MathF.Sign(steer) * withDeadZone * 640f;
    }

    private static void DismissAnyAd(GameHost host)
    {
        if (host.Ui.CoveringOverlay is null) return;
        GameRun.Script(host, "seconds 6");
        var button = host.Ui.FindButton(host.Scene, "adSkip") ?? host.Ui.FindButton(host.Scene, "adClose")!;
        GameRun.Script(host, $"click {button.SceneObject.Name}\nframes 2");
        Assert.Null(host.Ui.CoveringOverlay);
    }

    [Fact]
    public void TiltScheme_AndTheMouseAlone_DriveLevelOneToAPickUp()
    {
        using var host = GameRun.Fresh();
        GameRun.Script(host, "frames 2\nclick setting\nframes 20\nclick tiltcontrol\nframes 20\nclick savesettings\nframes 2");
        DismissAnyAd(host);
        GameRun.Script(host, "frames 20\nclick play\nframes 20\nclick 1\nwaitscene 2\nframes 2");
        DismissAnyAd(host);
        GameRun.Script(host, "frames 20\ntap 640 300\nseconds 1.5");
        Assert.True(VehicleSettings.Of(host).UseTilt);

        var controls = host.Scene.FindByType<DrivingControls>()!;
        var sensitivity = VehicleSettings.Of(host).TiltSensitivity;
        bool gas = false, brake = false;
        var steered = 0f;
        for (var step = 0; step < 60 * 90 / 3 && GameContext.Of(host).PickupCount == 0; step++)
        {
            var car = host.Scene.FindByTag("Player")?.Get<VehicleController>();
            Assert.NotNull(car);
            var points = new List<PickPoint>();
            host.Scene.FindAllByType(points);
            var pos = car.Transform.Position;
            var target = points.OrderBy(p => Vector3.DistanceSquared(p.Transform.Position, pos)).First().Transform.Position;
            var to = target - pos;
            to.Y = 0;
            var forward = car.Transform.Forward;
            var angle = MathF.Atan2(Vector3.Dot(to, car.Transform.Right), Vector3.Dot(to, forward));
            var distance = to.Length();
            // Slow while turning hard, as a driver does, so that the car goes round the corner instead of into it.
            var wanted = distance > 12f ? (MathF.Abs(angle) > 0.7f ? 3f : 8f) : distance > 3f ? 3f : 0f;
            var speed = car.ForwardSpeed;
            var wantGas = car.CanControl && speed < wanted;
            var wantBrake = car.CanControl && speed > wanted + 1.5f;
            var x = MouseX(Math.Clamp(angle * 2f, -1f, 1f), sensitivity, controls.MouseTiltDeadZone);
            var lines = F($"move {x:0.0} 300\n");
            if (wantGas != gas) lines += wantGas ? "keydown mouse_left\n" : "keyup mouse_left\n";
            if (wantBrake != brake) lines += wantBrake ? "keydown mouse_right\n" : "keyup mouse_right\n";
            (gas, brake) = (wantGas, wantBrake);
            GameRun.Script(host, lines + "frames 3");
            steered = MathF.Max(steered, MathF.Abs(car.DriverInput.Steer));
        }

        Assert.True(GameContext.Of(host).PickupCount >= 1, $"no pick-up; the car is at {host.Scene.FindByTag("Player")?.Transform.Position}");
        Assert.True(host.Input.GamepadButtons == 0 && !host.Input.GamepadConnected, "a pad drove");
        Assert.True(steered > 0.1f, $"the mouse never steered ({steered})");
    }
}
