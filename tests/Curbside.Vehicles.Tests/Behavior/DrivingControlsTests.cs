/*
 * Runs the on-screen driving controls in a small test world and checks which of them show, what
 * they report as steering, gas and brake, and what reaches a car. The constructor builds a fresh
 * canvas and control panel for each test case, and keeps the starting places of the brake and the
 * left button for later comparison. A test sets flags, tilt or pointer, then steps frames so that
 * the controls read them, and only then asserts.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

public sealed class DrivingControlsTests : IDisposable
{
    private readonly VehicleWorld _world = new();
    private readonly DrivingControls _controls;
    private readonly UiRect _brakeHome;
    private readonly UiRect _leftPlace;

    public DrivingControlsTests()
    {
        var canvas = _world.Scene.CreateObject("Canvas");
        canvas.Add<Canvas>();
        _controls = DrivingControls.Build(_world.Scene, canvas);
        // Both rects are read before a frame has run: with tilt on, the brake takes the left
        // button's place, and afterwards the live buttons could no longer tell the two places
        // apart.
        _brakeHome = _controls.BrakeButton!.Rect;
        _leftPlace = _controls.LeftButton!.Rect;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Asks for activity through the whole tree, so a button under an inactive parent counts as
    /// hidden too.
    /// </summary>
    private static bool Shown(UiButton? b) => b!.SceneObject.IsActiveInTree;

    /// <summary>
    /// Each call is one frame of pointer state. Repeating a call with the same point stands for
    /// holding still, and changing the point while down stands for sliding without lifting.
    /// </summary>
    private void PointerAt(Vector2 p, bool down)
    {
        _world.Input.SetPointer(p, down);
        _world.Frames(1);
    }

    [Theory]
    // tilt flag, wheel flag → wheel shown, left/right shown, brake moved to the left button's place
    [InlineData(false, false, false, true, false)]
    [InlineData(false, true, true, false, false)]
    [InlineData(true, false, false, false, true)]
    public void Flags_PickWhatShowsAndWhereTheBrakeSits(bool tilt, bool wheel, bool wheelShown, bool arrowsShown, bool brakeAtLeft)
    {
        _world.Settings.UseTilt = tilt;
        _world.Settings.UseSteeringWheel = wheel;

        _world.Frames(2);

        Assert.Equal(wheelShown, Shown(_controls.SteeringWheel));
        Assert.Equal(arrowsShown, Shown(_controls.LeftButton));
        Assert.Equal(arrowsShown, Shown(_controls.RightButton));
        Assert.True(Shown(_controls.GasButton));
        Assert.True(Shown(_controls.BrakeButton));
        Assert.Equal(brakeAtLeft ? _leftPlace : _brakeHome, _controls.BrakeButton!.Rect);
    }

    [Theory]
    // tilt flag, wheel flag, expected steering with the pointer held on the right arrow's place and the device tilted 0.5
    [InlineData(false, false, 1f)]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 0.75f)]
    public void Flags_PickWhatSteers(bool tilt, bool wheel, float expected)
    {
        _world.Settings.UseTilt = tilt;
        _world.Settings.UseSteeringWheel = wheel;
        _world.Settings.TiltSensitivity = 1.5f;
        // The flags take effect in this frame, so the press below meets the layout they pick.
        _world.Frames(1);
        _world.Input.Tilt = 0.5f;

        PointerAt(_controls.RightButton!.Rect.Center, down: true);

        // The arrow alone gives its full 1 although the device is tilted; with tilt on, 0.5 × 1.5
        // = 0.75; with the wheel on, neither the hidden arrow nor the tilt may steer.
        Assert.Equal(expected, _controls.Steer, 3);
    }

    [Fact]
    public void Tilt_IsScaledBySensitivityAndClamped()
    {
        _world.Settings.UseTilt = true;
        _world.Settings.TiltSensitivity = 3f;
        _world.Input.Tilt = -0.5f;

        _world.Frames(2);

        // -0.5 × 3 = -1.5, which must be cut to full left.
        Assert.Equal(-1f, _controls.Steer);
    }

    [Fact]
    public void Buttons_WorkWhileThePointerIsHeldInsideThem()
    {
        _world.Frames(1);
        var gas = _controls.GasButton!.Rect.Center;

        PointerAt(gas, down: true);
        Assert.Equal(1f, _controls.Gas);
        PointerAt(gas, down: true);
        Assert.Equal(1f, _controls.Gas);
        PointerAt(gas + new Vector2(200, 0), down: true);
        Assert.Equal(0f, _controls.Gas);
        // The pointer has not been lifted since the gas, so the brake must also accept a press
        // that slides onto it.
        PointerAt(_controls.BrakeButton!.Rect.Center, down: true);
        Assert.Equal((0f, 1f), (_controls.Gas, _controls.Brake));
        PointerAt(_controls.BrakeButton!.Rect.Center, down: false);
        Assert.Equal(0f, _controls.Brake);
    }

    [Fact]
    public void Wheel_DraggedRoundClockwise_SteersRight_AndSpringsBack()
    {
        _world.Settings.UseSteeringWheel = true;
        _world.Frames(1);
        var centre = _controls.SteeringWheel!.Rect.Center;

        PointerAt(centre + new Vector2(100, 0), down: true);
        // The first point only sets where the drag is measured from. Screen y grows downwards, so
        // going from the wheel's right edge to its bottom adds 90°.
        PointerAt(centre + new Vector2(0, 100), down: true);   // a quarter turn clockwise on screen

        Assert.Equal(90f, _controls.WheelAngle, 1);
        Assert.Equal(90f / _controls.MaxWheelAngle, _controls.Steer, 3);

        PointerAt(centre + new Vector2(0, 100), down: false);
        _world.Seconds(0.5f);
        Assert.Equal(0f, _controls.Steer);
    }

    [Fact]
    public void Wheel_StopsAtFullLock()
    {
        _world.Settings.UseSteeringWheel = true;
        _world.Frames(1);
        var centre = _controls.SteeringWheel!.Rect.Center;
        PointerAt(centre + new Vector2(100, 0), down: true);

        // Three quarter turns anticlockwise, past the stop.
        for (var k = 1; k <= 6; k++)
        {
            // Steps of 45° run from -45° to -270°. One leap to -270° would land on the same point
            // as +90° and could not be told from a clockwise quarter turn.
            var a = -k * MathF.PI / 4f;
            PointerAt(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 100f, down: true);
        }

        Assert.Equal(-_controls.MaxWheelAngle, _controls.WheelAngle, 1);
        Assert.Equal(-1f, _controls.Steer);
    }

    [Fact]
    public void Starting_RunsFirst_ThenNonMobileInputHidesThePanel()
    {
        var seen = new List<bool>();
        _world.Hooks.ControlsStarting = c =>
        {
            seen.Add(c.SceneObject.IsActive);
            _world.Settings.UseSteeringWheel = true;
            _world.Settings.UseMobileControls = false;
        };

        _world.Frames(3);

        // One entry in three frames shows that the hook ran once, and its value that the panel was
        // still active at that moment.
        Assert.Equal([true], seen);
        Assert.False(_controls.SceneObject.IsActive);
    }

    [Fact]
    public void Starting_FlagsItSetsDecideTheFirstFrame()
    {
        _world.Hooks.ControlsStarting = _ => _world.Settings.UseTilt = true;

        // A single frame, so flags set inside the hook must already count when the layout is
        // chosen in that same frame.
        _world.Frames(1);

        Assert.True(_controls.SceneObject.IsActive);
        Assert.False(Shown(_controls.LeftButton));
        Assert.Equal(_leftPlace, _controls.BrakeButton!.Rect);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void OnScreenGas_ReachesOnlyACarThatAcceptsControl(bool canControl, float expectedGas)
    {
        var car = _world.Car(new Vector3(0, 0.5f, 0), control: canControl);
        _world.Frames(1);

        PointerAt(_controls.GasButton!.Rect.Center, down: true);
        PointerAt(_controls.GasButton!.Rect.Center, down: true);

        // Checks what the car applied rather than the panel's own reading, so the same press must
        // give 1 with control and 0 without.
        Assert.Equal(expectedGas, car.AppliedInput.Gas);
    }
}
