using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// The on-screen driving controls on their own panel object (a child of a canvas, so a game can show and
/// hide them): gas, brake, left and right buttons, a steering wheel that is dragged round, and tilt
/// steering. The two steering flags of <see cref="VehicleSettings"/> pick what shows and steers, every
/// frame. The buttons are press-and-hold controls of the UI: held while a pointer that pressed on one is
/// down on it (a finger may slide from one onto another), and nothing when a panel covers them. With a
/// mouse, the tilt scheme steers by the mouse's sideways offset and drives the pedals with the left and
/// right buttons; the wheel scheme turns the wheel with the left button's drag and takes the gas from the
/// right button and the brake from the middle one. <see cref="DriveInputAssembler"/> samples them each frame before physics.
/// </summary>
public sealed class DrivingControls : Component
{
    public UiButton? GasButton { get; set; }
    public UiButton? BrakeButton { get; set; }
    public UiButton? LeftButton { get; set; }
    public UiButton? RightButton { get; set; }
    public UiButton? SteeringWheel { get; set; }

    /// <summary>Wheel turn (degrees) that gives full lock; the wheel stops there.</summary>
    public float MaxWheelAngle { get; set; } = 200f;
    /// <summary>How fast a released wheel turns back to the centre, degrees per second.</summary>
    public float WheelReturnRate { get; set; } = 540f;
    /// <summary>Share of the half window's width round its centre line where the mouse's tilt reads as straight ahead.</summary>
    public float MouseTiltDeadZone { get; set; } = 0.05f;

    /// <summary>What the controls ask for this frame; read by the car.</summary>
    public float Gas { get; private set; }
    public float Brake { get; private set; }
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get; private set; }
    /// <summary>The steering comes from the arrow buttons (ramped and limited with speed like keys), not from the wheel or tilt.</summary>
    public bool SteerIsDigital { get; private set; }
    /// <summary>The on-screen wheel's turn in degrees, clockwise positive.</summary>
    public float WheelAngle { get; private set; }
    /// <summary>The mouse's tilt, -1..1 before the sensitivity: the mouse steers once it has moved, until a pad is used.</summary>
    public float MouseTilt { get; private set; }

    /// <summary>
    /// Layout units the controls sit above their places, to keep clear of something along the bottom
    /// edge (a banner): a game sets it while such a thing shows, and back to 0 after.
    /// </summary>
    public float BottomLift { get; set; }

    /// <summary>The buttons' own places as built; the brake takes the left button's place in the tilt scheme.</summary>
    private Placement _brakeHome;
    private Placement _leftPlace;
    private Placement _gasHome;
    private Placement _rightHome;
    private Placement _wheelHome;
    private bool _placesKnown;
    private bool _dragging;
    private float _lastPointerAngle;
    private bool _mouseTiltEngaged;
    private System.Numerics.Vector2 _lastMouse = new(float.NaN, float.NaN);

    private readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)
    {
        public static Placement Of(UiElement e) => new(e.Anchor, e.Pivot, e.Offset, e.Size);

        public void ApplyTo(UiElement? e, float lift)
        {
            if (e is null) return;
            e.Anchor = Anchor;
            e.Pivot = Pivot;
            e.Offset = Offset - new Vector2(0, lift);
            e.Size = Size;
        }
    }

    /// <summary>Steering scheme that the flags select (tilt wins if both are on).</summary>
    public SteeringScheme CurrentScheme
    {
        get
        {
            var s = Settings;
            return s.UseTilt ? SteeringScheme.Tilt : s.UseSteeringWheel ? SteeringScheme.Wheel : SteeringScheme.Buttons;
        }
    }

    /// <summary>The run's vehicle settings, which pick the scheme.</summary>
    public VehicleSettings Settings => VehicleSettings.Of(Host);

    /// <summary>Builds the controls' panel, named "DrivingControls", under a canvas object.</summary>
    public static DrivingControls Build(Scene scene, SceneObject canvas)
    {
        var panel = scene.CreateObject("DrivingControls", canvas);
        var gas = MakeButton(scene, panel, "gas", "gas", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(130, 200), new Color(40, 160, 70, 170));
        var brake = MakeButton(scene, panel, "brake", "brake", new Vector2(1, 1), new Vector2(-190, -40), new Vector2(140, 140), new Color(200, 50, 40, 170));
        var left = MakeButton(scene, panel, "left", "arrow_left", new Vector2(0, 1), new Vector2(40, -40), new Vector2(140, 140), new Color(30, 40, 60, 150));
        var right = MakeButton(scene, panel, "right", "arrow_right", new Vector2(0, 1), new Vector2(200, -40), new Vector2(140, 140), new Color(30, 40, 60, 150));
        var wheel = MakeButton(scene, panel, "wheel", "wheel", new Vector2(0, 1), new Vector2(40, -30), new Vector2(260, 260), new Color(30, 40, 60, 90));
        wheel.CornerRadius = 130;
        var controls = panel.Add<DrivingControls>();
        controls.GasButton = gas;
        controls.BrakeButton = brake;
        controls.LeftButton = left;
        controls.RightButton = right;
        controls.SteeringWheel = wheel;
        controls.RememberPlaces();
        return controls;
    }

    private static UiButton MakeButton(Scene scene, SceneObject panel, string name, string icon, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var b = scene.CreateObject(name, panel).Add<UiButton>();
        b.Place(anchor, offset, size);
        b.Icon = icon;
        b.NormalColor = color;
        b.HoverColor = color;
        b.PressedColor = color.Scale(0.7f);
        // Held, not clicked: the keyboard's focus never lands on them.
        b.Focusable = false;
        b.IsHoldControl = name != "wheel";
        return b;
    }

    protected override void OnStart()
    {
        // The game's step comes first, before anything here looks at the settings.
        VehicleHooks.Of(Host).ControlsStarting?.Invoke(this);
        if (!Settings.UseMobileControls)
        {
            SceneObject.IsActive = false;
            return;
        }
        ApplyScheme();
    }

    protected override void OnDisable()
    {
        Gas = Brake = Steer = 0;
        _dragging = false;
        _mouseTiltEngaged = false;
    }

    private void RememberPlaces()
    {
        if (_placesKnown || BrakeButton is null || LeftButton is null || GasButton is null || RightButton is null || SteeringWheel is null) return;
        _brakeHome = Placement.Of(BrakeButton);
        _leftPlace = Placement.Of(LeftButton);
        _gasHome = Placement.Of(GasButton);
        _rightHome = Placement.Of(RightButton);
        _wheelHome = Placement.Of(SteeringWheel);
        _placesKnown = true;
    }

    /// <summary>Shows the controls of the current steering scheme and puts the brake where it belongs.</summary>
    public void ApplyScheme()
    {
        RememberPlaces();
        var scheme = CurrentScheme;
        SetShown(SteeringWheel, scheme == SteeringScheme.Wheel);
        SetShown(LeftButton, scheme == SteeringScheme.Buttons);
        SetShown(RightButton, scheme == SteeringScheme.Buttons);
        SetShown(GasButton, true);
        SetShown(BrakeButton, true);
        if (!_placesKnown) return;
        var lift = MathF.Max(0, BottomLift);
        (scheme == SteeringScheme.Tilt ? _leftPlace : _brakeHome).ApplyTo(BrakeButton, lift);
        _gasHome.ApplyTo(GasButton, lift);
        _leftPlace.ApplyTo(LeftButton, lift);
        _rightHome.ApplyTo(RightButton, lift);
        _wheelHome.ApplyTo(SteeringWheel, lift);
    }

    private static void SetShown(UiButton? b, bool shown) => b?.SceneObject.IsActive = shown;

    /// <summary>Reads the controls for this frame (called by the drive input's assembly, before physics).</summary>
    public void Sample(InputState input, UiSystem ui)
    {
        ApplyScheme();
        var scheme = CurrentScheme;
        Gas = Held(GasButton) ? 1f : 0f;
        Brake = Held(BrakeButton) ? 1f : 0f;
        UpdateWheel();
        UpdateMouseTilt(input, ui);
        SteerIsDigital = scheme == SteeringScheme.Buttons;
        Steer = scheme switch
        {
            SteeringScheme.Tilt => input.Suppressed ? 0f : Math.Clamp((input.Tilt != 0 ? input.Tilt : MouseTilt) * Settings.TiltSensitivity, -1f, 1f),
            SteeringScheme.Wheel => Math.Clamp(WheelAngle / MaxWheelAngle, -1f, 1f),
            _ => (Held(RightButton) ? 1f : 0f) - (Held(LeftButton) ? 1f : 0f),
        };
        // The mouse's own pedals, for presses that landed on the game rather than on a control.
        if (!input.PointerIsTouch)
        {
            if (scheme == SteeringScheme.Tilt)
            {
                if (ui.IsHeldOnGame(MouseButton.Left)) Gas = 1f;
                if (ui.IsHeldOnGame(MouseButton.Right)) Brake = 1f;
            }
            else if (scheme == SteeringScheme.Wheel)
            {
                if (ui.IsHeldOnGame(MouseButton.Right)) Gas = 1f;
                if (ui.IsHeldOnGame(MouseButton.Middle)) Brake = 1f;
            }
        }
    }

    /// <summary>Turns the drawn wheel to the steering that reaches the car (the drag, or keys and stick when not dragged).</summary>
    public void ShowSteer(float steer)
    {
        if (SteeringWheel is null) return;
        var angle = _dragging ? WheelAngle : steer * MaxWheelAngle;
        SteeringWheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    private static bool Held(UiButton? b) => b is not null && b.IsHeld;

    /// <summary>
    /// The mouse's offset from the window's centre line, with a small dead zone. It counts once the mouse has
    /// moved over the uncovered game and stops when a pad is used; while the mouse holds an on-screen control it
    /// keeps the value it had, so that reaching for the brake button does not steer.
    /// </summary>
    private void UpdateMouseTilt(InputState input, UiSystem ui)
    {
        var p = input.PointerPosition;
        var moved = !float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(p, _lastMouse) > 4f;
        _lastMouse = p;
        if (input.PointerIsTouch || input.LastDevice == InputDevice.Gamepad || !ui.GameViewOpen)
        {
            _mouseTiltEngaged = false;
            MouseTilt = 0;
            return;
        }
        if (moved) _mouseTiltEngaged = true;
        if (!_mouseTiltEngaged) { MouseTilt = 0; return; }
        var onControl = input.PointerDown && !ui.IsHeldOnGame(MouseButton.Left);
        if (onControl) return;
        var screen = ui.Screen.Bounds;
        var half = MathF.Max(1f, screen.Width / 2f);
        var offset = Math.Clamp((p.X - screen.Center.X) / half, -1f, 1f);
        var dz = Math.Clamp(MouseTiltDeadZone, 0f, 0.5f);
        MouseTilt = MathF.Abs(offset) <= dz ? 0f : MathF.Sign(offset) * (MathF.Abs(offset) - dz) / (1f - dz);
    }

    private void UpdateWheel()
    {
        var wheel = SteeringWheel;
        var dt = Clock.RealDeltaTime;
        if (wheel is null || !wheel.AcceptsPointer)
        {
            _dragging = false;
            WheelAngle = 0;
            return;
        }
        var rect = wheel.Rect;
        var centre = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (wheel.IsPressed)
        {
            var p = wheel.PressPosition;
            if (!_dragging)
            {
                // Only a press on the round wheel itself takes hold of it, not one in the corners of its box.
                if (Vector2.Distance(p, centre) > radius) return;
                _dragging = true;
                _lastPointerAngle = PointerAngle(p, centre);
                return;
            }
            // Screen y runs down, so the angle grows clockwise: turning the wheel clockwise steers right.
            var a = PointerAngle(p, centre);
            var delta = a - _lastPointerAngle;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            // Right on the hub the angle jumps about; ignore the pointer there.
            if (Vector2.Distance(p, centre) > radius * 0.15f)
            {
                WheelAngle = Math.Clamp(WheelAngle + delta, -MaxWheelAngle, MaxWheelAngle);
                _lastPointerAngle = a;
            }
            return;
        }
        _dragging = false;
        var back = WheelReturnRate * dt;
        WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
    }

    private static float PointerAngle(Vector2 p, Vector2 centre) =>
        MathF.Atan2(p.Y - centre.Y, p.X - centre.X) * (180f / MathF.PI);
}

/// <summary>How the on-screen controls steer.</summary>
public enum SteeringScheme
{
    /// <summary>Left and right buttons (both flags off).</summary>
    Buttons,
    /// <summary>The on-screen wheel (steering-wheel flag).</summary>
    Wheel,
    /// <summary>Tilting the device (tilt flag).</summary>
    Tilt,
}
