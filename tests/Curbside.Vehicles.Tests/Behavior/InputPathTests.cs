/*
 * Presses each way of driving and checks, through the car's DriverInput, that it arrives within
 * one frame, and that a panel on a higher canvas stops the pointer and mouse. The constructor
 * builds the ground, the controls, a closed panel above them and one car. A typical test calls
 * Prepare, then Press, steps frames and asks Changed for the verdict. Prepare has to come first,
 * because it picks the control scheme and runs the frames in which the layout, the pointer and the
 * car settle. Press only sets input state, so nothing happens until a frame is run.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>
/// The one input path to the car: every source (keys, pad, on-screen controls, the wheel, tilt, the mouse)
/// reaches the car's physics in the very frame it is pressed, and nothing under a panel drives.
/// </summary>
public sealed class InputPathTests : IDisposable
{
    private readonly VehicleWorld _world = new();
    private readonly DrivingControls _controls;
    private readonly VehicleController _car;
    private readonly SceneObject _cover;

    public InputPathTests()
    {
        _world.Ground();
        // As the game builds them: the controls' canvas below the one with the panels.
        var canvas = _world.Scene.CreateObject("controlsCanvas");
        canvas.Add<Canvas>().SortOrder = -1;
        _controls = DrivingControls.Build(_world.Scene, canvas);
        var top = _world.Scene.CreateObject("canvas");
        top.Add<Canvas>();
        _cover = _world.Scene.CreateObject("pausePanel", top);
        // Stretched, the panel lies over whichever button a test presses, wherever the scheme has
        // put it.
        _cover.Add<UiPanel>().Stretch = true;
        _cover.IsActive = false;
        _car = _world.Car(new Vector3(0, 0.3f, 0));
    }

    public void Dispose() => _world.Dispose();

    private InputState Input => _world.Input;

    /// <summary>
    /// The mouse entries name their scheme because one button means different things: right is the
    /// brake with tilt but the gas with the wheel. A new member needs a case in both Press and
    /// Changed; without them its test fails, as Changed falls back to false.
    /// </summary>
    public enum Source
    {
        KeyUp, KeyW, KeyDown, KeyRight, KeyA, Space, PadTrigger, PadLeftTrigger, PadStick, PadA, PadDpadRight,
        ScreenGas, ScreenBrake, ScreenRight, WheelDrag, TiltSensor, MouseTilt, MouseLeftTilt, MouseRightTilt,
        MouseRightWheel, MouseMiddleWheel,
    }

    /// <summary>Sets the scheme and anything the source needs beforehand (frames run here may not move the car).</summary>
    private void Prepare(Source source)
    {
        // At most one of the two flags is set. For keys, pad and screen buttons both are off,
        // which leaves the arrows showing.
        _world.Settings.UseSteeringWheel = source is Source.WheelDrag or Source.MouseRightWheel or Source.MouseMiddleWheel;
        _world.Settings.UseTilt = source is Source.TiltSensor or Source.MouseTilt or Source.MouseLeftTilt or Source.MouseRightTilt;
        Input.SetPointer(new Vector2(640, 300), false);
        _world.Seconds(0.5f);
        if (source == Source.WheelDrag)
        {
            // The wheel is grabbed at its right edge and held there beforehand, so the frame under
            // test contains the turn and not the grab.
            var centre = _controls.SteeringWheel!.Rect.Center;
            Input.SetPointer(centre + new Vector2(100, 0), true);
            _world.Frames(1);
            Input.SetPointer(centre + new Vector2(100, 0), true);
            _world.Frames(1);
        }
        if (source == Source.MouseTilt)
        {
            // The mouse takes part once it has moved over the game.
            Input.SetPointer(new Vector2(650, 300), false);
            _world.Frames(1);
        }
    }

    /// <summary>Presses the source for the coming frame.</summary>
    private void Press(Source source)
    {
        switch (source)
        {
            case Source.KeyUp: Input.SetKey(Key.Up, true); break;
            case Source.KeyW: Input.SetKey(Key.W, true); break;
            case Source.KeyDown: Input.SetKey(Key.Down, true); break;
            case Source.KeyRight: Input.SetKey(Key.Right, true); break;
            case Source.KeyA: Input.SetKey(Key.A, true); break;
            case Source.Space: Input.SetKey(Key.Space, true); break;
            case Source.PadTrigger: Input.GamepadConnected = true; Input.RightTrigger = 0.7f; break;
            case Source.PadLeftTrigger: Input.GamepadConnected = true; Input.LeftTrigger = 0.6f; break;
            case Source.PadStick: Input.GamepadConnected = true; Input.LeftStick = new Vector2(-0.6f, 0); break;
            case Source.PadA: Input.SetPadButton(PadButton.A, true); break;
            case Source.PadDpadRight: Input.SetPadButton(PadButton.DpadRight, true); break;
            case Source.ScreenGas: Input.SetPointer(_controls.GasButton!.Rect.Center, true); break;
            case Source.ScreenBrake: Input.SetPointer(_controls.BrakeButton!.Rect.Center, true); break;
            case Source.ScreenRight: Input.SetPointer(_controls.RightButton!.Rect.Center, true); break;
            // A quarter turn clockwise from the grab point set in Prepare, which must steer right.
            case Source.WheelDrag: Input.SetPointer(_controls.SteeringWheel!.Rect.Center + new Vector2(0, 100), true); break;
            case Source.TiltSensor: Input.Tilt = 0.4f; break;
            // Far to the right of the 650 used in Prepare, where the test still demands no
            // steering.
            case Source.MouseTilt: Input.SetPointer(new Vector2(1000, 300), false); break;
            case Source.MouseLeftTilt: Input.SetMouseButton(MouseButton.Left, true); break;
            case Source.MouseRightTilt: Input.SetMouseButton(MouseButton.Right, true); break;
            case Source.MouseRightWheel: Input.SetMouseButton(MouseButton.Right, true); break;
            case Source.MouseMiddleWheel: Input.SetMouseButton(MouseButton.Middle, true); break;
        }
    }

    /// <summary>
    /// Looks only at the axis the source should move and only at its sign, so partial values such
    /// as the trigger's 0.7 pass, and so does steering that has not reached its full value.
    /// </summary>
    private static bool Changed(Source source, DriveInput d) => source switch
    {
        Source.KeyUp or Source.KeyW or Source.PadTrigger or Source.ScreenGas or Source.MouseLeftTilt or Source.MouseRightWheel => d.Gas > 0,
        Source.KeyDown or Source.PadLeftTrigger or Source.ScreenBrake or Source.MouseRightTilt or Source.MouseMiddleWheel => d.Brake > 0,
        Source.KeyRight or Source.PadDpadRight or Source.ScreenRight or Source.WheelDrag or Source.TiltSensor or Source.MouseTilt => d.Steer > 0,
        Source.KeyA or Source.PadStick => d.Steer < 0,
        Source.Space or Source.PadA => d.Handbrake,
        _ => false,
    };

    /// <summary>
    /// Built from the enum itself, so a new source is tested without being listed here.
    /// </summary>
    public static TheoryData<Source> Sources()
    {
        var data = new TheoryData<Source>();
        foreach (var s in Enum.GetValues<Source>()) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void EverySource_ReachesTheCar_InTheFrameItIsPressed(Source source)
    {
        Prepare(source);
        // Without this check, a value left over from Prepare would let the test pass with no press
        // at all.
        Assert.False(Changed(source, _car.DriverInput), $"{source} acted before it was pressed");

        Press(source);
        // Exactly one frame: input that arrives a frame late fails.
        _world.Frames(1);

        Assert.True(Changed(source, _car.DriverInput), $"{source} did not reach the car in its frame: {_car.DriverInput}");
    }

    [Theory]
    [InlineData(Source.ScreenGas)]
    [InlineData(Source.ScreenRight)]
    [InlineData(Source.MouseLeftTilt)]
    [InlineData(Source.MouseRightTilt)]
    [InlineData(Source.MouseTilt)]
    public void Pedals_UnderAPanel_DoNothing(Source source)
    {
        Prepare(source);
        _cover.IsActive = true;
        // The panel is open for a frame before the press, so the press begins under it. The
        // opposite order is tested separately below.
        _world.Frames(1);

        Press(source);
        // The second frame would catch a press that gets past the panel with a delay.
        _world.Frames(2);

        Assert.False(Changed(source, _car.DriverInput), $"{source} drove through the panel: {_car.DriverInput}");
    }

    [Fact]
    public void Pedal_HeldWhenAPanelOpens_StaysOffUntilPressedAgain()
    {
        Prepare(Source.ScreenGas);
        Press(Source.ScreenGas);
        _world.Frames(1);
        Assert.Equal(1f, _car.DriverInput.Gas);

        _cover.IsActive = true;
        _world.Frames(1);
        Assert.Equal(0f, _car.DriverInput.Gas);
        _cover.IsActive = false;
        // The pointer has been down all along, so closing the panel alone must not bring the gas
        // back.
        _world.Frames(2);
        Assert.Equal(0f, _car.DriverInput.Gas);   // the press began on another screen

        Input.SetPointer(_controls.GasButton!.Rect.Center, false);
        // This frame lets the controls see the release; without it the next press would look like
        // the same unbroken one.
        _world.Frames(1);
        Press(Source.ScreenGas);
        _world.Frames(1);
        Assert.Equal(1f, _car.DriverInput.Gas);
    }

    [Fact]
    public void Finger_SlidesFromOneArrowOntoTheOther_AndAnotherFingerHoldsTheGas()
    {
        // Used here only for its scheme, the one that shows both arrows.
        Prepare(Source.ScreenGas);
        Input.PointerIsTouch = true;
        Input.SetPointer(0, _controls.LeftButton!.Rect.Center, true);
        Input.SetPointer(1, _controls.GasButton!.Rect.Center, true);
        _world.Seconds(0.5f);
        Assert.True(_car.DriverInput.Steer < 0);
        Assert.Equal(1f, _car.DriverInput.Gas);

        // Pointer 0 moves across without being lifted. Pointer 1 is left alone and must keep its
        // gas throughout.
        Input.SetPointer(0, _controls.RightButton!.Rect.Center, true);
        _world.Seconds(0.5f);

        Assert.True(_car.DriverInput.Steer > 0, $"steer {_car.DriverInput.Steer}");
        Assert.Equal(1f, _car.DriverInput.Gas);
    }

    [Fact]
    public void Wheel_Picture_TurnsWithTheSteering_FromKeysToo()
    {
        _world.Settings.UseSteeringWheel = true;
        _world.Seconds(0.3f);

        Input.SetKey(Key.Right, true);
        _world.Seconds(0.5f);

        var q = _controls.SteeringWheel!.Transform.LocalRotation;
        // For a turn about Z alone, Z and W are the sine and cosine of half the angle. With both
        // at 0.707, Atan2 gives 45° and the result is 90°.
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        // No pointer touches the wheel, so a full lock here can only come from the key's steering.
        Assert.Equal(_controls.MaxWheelAngle, degrees, 1);
    }

    [Fact]
    public void Suppressed_Input_ReachesNothing()
    {
        Prepare(Source.KeyUp);
        Input.SetKey(Key.Up, true);
        Input.GamepadConnected = true;
        Input.LeftStick = new Vector2(1, 0);
        // Set after the key and the stick, so it must mask input that is already held and not
        // merely refuse new presses.
        Input.Suppressed = true;
        var assembler = DriveInputAssembler.Of(_world.Host);

        // Called directly instead of through a frame, so the result below comes from this one pass
        // over the input.
        assembler.Assemble(_world.Host);

        Assert.True(assembler.Current.IsIdle, assembler.Current.ToString());
    }
}
