using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// The on-screen driving controls on their own panel object (a child of a canvas, so a game can show and
/// hide them): gas, brake, left and right buttons, a steering wheel that is dragged round, and tilt
/// steering. The two steering flags of <see cref="VehicleSettings"/> pick what shows and steers, every
/// frame. Buttons work as press-and-hold: held while the pointer is down inside them.
/// </summary>
public sealed class DrivingControls : Component, IFrameUpdate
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

    /// <summary>What the controls ask for this frame; read by the car.</summary>
    public float Gas { get; private set; }
    public float Brake { get; private set; }
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer { get; private set; }
    /// <summary>The on-screen wheel's turn in degrees, clockwise positive.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>The brake button's own place and the left button's place, as built.</summary>
    private Placement _brakeHome;
    private Placement _leftPlace;
    private bool _placesKnown;
    private bool _dragging;
    private float _lastPointerAngle;

    private readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Offset, Vector2 Size)
    {
        public static Placement Of(UiElement e) => new(e.Anchor, e.Pivot, e.Offset, e.Size);

        public void ApplyTo(UiElement e)
        {
            e.Anchor = Anchor;
            e.Pivot = Pivot;
            e.Offset = Offset;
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
    }

    private void RememberPlaces()
    {
        if (_placesKnown || BrakeButton is null || LeftButton is null) return;
        _brakeHome = Placement.Of(BrakeButton);
        _leftPlace = Placement.Of(LeftButton);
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
        if (BrakeButton is not null && _placesKnown)
            (scheme == SteeringScheme.Tilt ? _leftPlace : _brakeHome).ApplyTo(BrakeButton);
    }

    private static void SetShown(UiButton? b, bool shown) => b?.SceneObject.IsActive = shown;

    public void OnUpdate()
    {
        ApplyScheme();
        var input = Host.Input;
        Gas = Held(GasButton, input) ? 1f : 0f;
        Brake = Held(BrakeButton, input) ? 1f : 0f;
        UpdateWheel(input);
        Steer = CurrentScheme switch
        {
            SteeringScheme.Tilt => input.Suppressed ? 0f : Math.Clamp(input.Tilt * Settings.TiltSensitivity, -1f, 1f),
            SteeringScheme.Wheel => Math.Clamp(WheelAngle / MaxWheelAngle, -1f, 1f),
            _ => (Held(RightButton, input) ? 1f : 0f) - (Held(LeftButton, input) ? 1f : 0f),
        };
    }

    private static bool Held(UiButton? b, InputState input) =>
        b is not null && b.AcceptsPointer && input.PointerDown && b.Rect.Contains(input.PointerPosition);

    private void UpdateWheel(InputState input)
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
        var p = input.PointerPosition;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (input.PointerPressed && Vector2.Distance(p, centre) <= radius)
        {
            _dragging = true;
            _lastPointerAngle = PointerAngle(p, centre);
        }
        if (_dragging && input.PointerDown)
        {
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
        }
        else
        {
            _dragging = false;
            var back = WheelReturnRate * dt;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
        }
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, WheelAngle * (MathF.PI / 180f));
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
