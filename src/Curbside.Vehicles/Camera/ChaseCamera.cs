using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// The chase camera rig. The rig object itself marks the followed pose on the ground (the car's
/// position and, smoothed, its heading), so a spawner can take it as a place to put a car; the camera
/// on a child object trails behind and above it, looks ahead of the car, never sinks into the ground or
/// behind a wall, and shakes briefly when the car crashes.
/// </summary>
public sealed class ChaseCamera : Component, IAfterUpdate
{
    /// <summary>Distance (m) behind and height above the car of the camera.</summary>
    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.6f;
    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.1f;
    /// <summary>Seconds of the car's travel the view leads by (capped at <see cref="MaxLookAhead"/> m).</summary>
    public float LookAhead { get; set; } = 0.3f;
    public float MaxLookAhead { get; set; } = 7f;
    /// <summary>How quickly the camera swings round behind a turning car (per second).</summary>
    public float TurnFollowRate { get; set; } = 3.5f;
    /// <summary>How quickly the camera closes on its place behind the car (per second).</summary>
    public float PositionFollowRate { get; set; } = 9f;
    /// <summary>Least height (m) of the camera above the ground under it.</summary>
    public float MinGroundClearance { get; set; } = 0.6f;
    public float BaseFieldOfView { get; set; } = 60f;
    /// <summary>Extra field of view at high speed, for a sense of pace.</summary>
    public float SpeedFieldOfView { get; set; } = 10f;
    public float ShakeDuration { get; set; } = 0.45f;

    /// <summary>The car being followed, or null.</summary>
    public VehicleController? Target { get; private set; }

    public SceneObject? CameraObject => _camera?.SceneObject;

    /// <summary>Seconds of shake left.</summary>
    public float ShakeRemaining { get; private set; }
    public float ShakeStrength { get; private set; }

    private Camera? _camera;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _cameraPosition;
    private bool _snapped;
    private float _shakeTime;

    /// <summary>Builds a rig named "CarCamera" with its camera child, placed on a pose.</summary>
    public static ChaseCamera Build(Scene scene, Vector3 position, Quaternion rotation)
    {
        var rig = scene.CreateObject("CarCamera");
        var child = scene.CreateObject("Camera", rig);
        child.Add<Camera>();
        var chase = rig.Add<ChaseCamera>();
        chase.PlaceAt(position, rotation);
        return chase;
    }

    protected override void OnCreate()
    {
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count && _camera is null; i++) _camera = children[i].Get<Camera>();
        if (_camera is null)
            _camera = Scene.CreateObject("Camera", SceneObject).Add<Camera>();
        _heading = FlatHeading(Transform.Forward, Vector3.UnitZ);
        Snap();
    }

    /// <summary>Puts the rig on a pose (a start marker) and the camera straight behind it.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        _heading = FlatHeading(Transform.Forward, _heading);
        Snap();
    }

    /// <summary>Follows a car from now on, jumping straight to its place behind it.</summary>
    public void Follow(VehicleController? car)
    {
        Target = car;
        if (car is null) return;
        Transform.Position = car.Transform.Position;
        _heading = FlatHeading(car.Transform.Forward, _heading);
        Transform.Rotation = Transform.LookRotation(_heading, Vector3.UnitY);
        Snap();
    }

    /// <summary>A short shake, 0..1 strong: the camera's reaction to a crash.</summary>
    public void Shake(float strength)
    {
        ShakeStrength = MathF.Max(ShakeRemaining > 0 ? ShakeStrength : 0f, Math.Clamp(strength, 0f, 1f));
        ShakeRemaining = ShakeDuration;
    }

    private void Snap()
    {
        if (_camera is null) return;
        _cameraPosition = DesiredCameraPosition();
        _snapped = true;
        PlaceCamera(0f);
    }

    public void OnAfterUpdate()
    {
        var dt = Clock.DeltaTime;
        if (Target is { } car && !car.SceneObject.IsAlive) Target = null;
        if (Target is { } t && dt > 0)
        {
            Transform.Position = t.Transform.Position;
            var carHeading = FlatHeading(t.Transform.Forward, _heading);
            // The way the car points, not the way it moves: reversing does not swing the camera round.
            var k = 1f - MathF.Exp(-TurnFollowRate * dt);
            _heading = FlatHeading(Vector3.Lerp(_heading, carHeading, k), carHeading);
            Transform.Rotation = Transform.LookRotation(_heading, Vector3.UnitY);
            var desired = DesiredCameraPosition();
            var c = 1f - MathF.Exp(-PositionFollowRate * dt);
            _cameraPosition = _snapped ? Vector3.Lerp(_cameraPosition, desired, c) : desired;
            _snapped = true;
        }
        else if (Target is null)
        {
            // No car yet: the rig may have been moved or turned by hand (placed on a start marker).
            _heading = FlatHeading(Transform.Forward, _heading);
            _cameraPosition = DesiredCameraPosition();
        }
        if (ShakeRemaining > 0 && dt > 0) ShakeRemaining = MathF.Max(0f, ShakeRemaining - dt);
        _shakeTime += dt;
        PlaceCamera(Target is null ? 0f : Target.ForwardSpeed);
    }

    private Vector3 DesiredCameraPosition() =>
        Transform.Position - _heading * Distance + Vector3.UnitY * Height;

    private Vector3 LookPoint()
    {
        var p = Transform.Position + Vector3.UnitY * LookHeight;
        if (Target is { } t && t.IsCreated && t.SceneObject.Get<RigidBody>() is { } body)
        {
            var v = body.Velocity;
            v.Y = 0;
            var ahead = v * LookAhead;
            var len = ahead.Length();
            if (len > MaxLookAhead) ahead *= MaxLookAhead / len;
            p += ahead;
        }
        else p += _heading * 2f;
        return p;
    }

    /// <summary>Sets the camera's pose from the smoothed position, keeping it out of the ground and walls.</summary>
    private void PlaceCamera(float forwardSpeed)
    {
        if (_camera is null) return;
        var look = LookPoint();
        var pos = _cameraPosition;
        var ignore = Target?.SceneObject.Get<RigidBody>();

        // A wall between the car and the camera: come forward to just in front of it.
        var pivot = Transform.Position + Vector3.UnitY * LookHeight;
        var toCamera = pos - pivot;
        var length = toCamera.Length();
        if (length > 0.01f && Scene.Physics.CastRay(pivot, toCamera / length, length, out var wall, ~0, ignore))
            pos = pivot + toCamera / length * MathF.Max(0.5f, wall.Distance - 0.3f);

        // The ground under the camera: stay above it.
        var from = pos + Vector3.UnitY * 3f;
        if (Scene.Physics.CastRay(from, -Vector3.UnitY, 20f, out var ground, ~0, ignore))
            pos.Y = MathF.Max(pos.Y, ground.Point.Y + MinGroundClearance);
        pos.Y = MathF.Max(pos.Y, Transform.Position.Y + MinGroundClearance);

        if (ShakeRemaining > 0)
        {
            var fade = ShakeRemaining / ShakeDuration;
            var amp = (0.06f + 0.3f * ShakeStrength) * fade;
            var t = _shakeTime;
            pos += new Vector3(MathF.Sin(t * 61f), MathF.Sin(t * 47f + 1.3f), MathF.Sin(t * 53f + 2.1f) * 0.5f) * amp;
        }

        var ct = _camera.Transform;
        ct.Position = pos;
        var dir = look - pos;
        if (dir.LengthSquared() > 1e-6f) ct.Rotation = Transform.LookRotation(dir, Vector3.UnitY);
        var pace = Math.Clamp(MathF.Abs(forwardSpeed) / 40f, 0f, 1f);
        _camera.FieldOfView = BaseFieldOfView + SpeedFieldOfView * pace;
    }

    private static Vector3 FlatHeading(Vector3 forward, Vector3 fallback)
    {
        forward.Y = 0;
        return forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : fallback;
    }
}
