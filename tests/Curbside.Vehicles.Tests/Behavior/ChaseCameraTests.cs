/*
 * Checks where ChaseCamera puts its camera when placed at a pose, when following a car and when
 * the ground is in the way. Each test has its own VehicleWorld, builds a rig in it, lets simulated
 * time pass and then reads the camera's transform. Positions are turned into the frame of the car
 * or pose, so "behind" is a negative Z and "above" a positive Y whatever the heading.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

public sealed class ChaseCameraTests : IDisposable
{
    private readonly VehicleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A heading of 0 faces +Z and one of 90 faces +X.
    /// </summary>
    private static Quaternion Heading(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>Where the camera is, in the frame of a pose: x left, y up, z ahead.</summary>
    private static Vector3 Relative(Vector3 point, Vector3 origin, Quaternion rotation) =>
        Vector3.Transform(point - origin, Quaternion.Inverse(rotation));

    [Fact]
    public void PlaceAt_BeforeAnyCar_PutsTheCameraBehindAndAboveThePose_LookingAlongIt()
    {
        // With a heading of 90, behind means towards -X, so a camera placed along the world's Z
        // axis would fail.
        var rig = ChaseCamera.Build(_world.Scene, new Vector3(40, 0.5f, 10), Heading(90));
        _world.Frames(1);

        var cam = rig.CameraObject!.Transform;
        var rel = Relative(cam.Position, new Vector3(40, 0.5f, 10), Heading(90));
        Assert.Equal(0f, rel.X, 3);
        Assert.True(rel.Y > 1.5f && rel.Z < -4f, $"camera at {rel} relative to the pose");
        // A dot product above 0.8 allows about 37 degrees between the view and the heading, which
        // leaves room for looking down at the car.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Transform(Vector3.UnitZ, Heading(90))) > 0.8f);
        Assert.Null(rig.Target);
    }

    [Fact]
    public void Follow_SwingsRoundBehindATurnedCar_AndLeadsTheView()
    {
        _world.Ground();
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        var rig = ChaseCamera.Build(_world.Scene, new Vector3(0, 0.5f, -30), Quaternion.Identity);
        rig.Follow(car);
        _world.Frames(2);

        // The car turns to face +X (a quarter turn left) and stays there.
        car.Body.Teleport(new Vector3(0, 0.3f, 0), Heading(90));
        // Gives the camera time to come round before its place is measured.
        _world.Seconds(2f);

        var cam = rig.CameraObject!.Transform.Position;
        var rel = Relative(cam, car.Transform.Position, Heading(90));
        Assert.True(rel.Z < -4f && MathF.Abs(rel.X) < 0.5f, $"camera at {rel} relative to the car");
        Assert.True(rel.Y > 1.5f);
    }

    [Fact]
    public void Follow_TheRigPoseIsTheCarsGroundPose()
    {
        var car = _world.Car(new Vector3(12, 0.3f, -4));
        // The rig starts over 12 m from the car, so a match after one frame means that it took
        // over the car's pose.
        var rig = ChaseCamera.Build(_world.Scene, Vector3.Zero, Quaternion.Identity);

        rig.Follow(car);
        _world.Frames(1);

        Assert.True(Vector3.Distance(car.Transform.Position, rig.Transform.Position) < 0.01f);
    }

    [Theory]
    // camera height asked for, height of a hill whose face is 5 m behind the car (0 = none)
    [InlineData(-1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.2f, 3f)]
    [InlineData(2.6f, 3f)]
    [InlineData(2.6f, 6f)]
    public void Camera_NeverSinksIntoTheGround(float height, float hill)
    {
        _world.Ground();
        // The box is 10 m deep around z = -10, so it spans -15 to -5. Centring it at half its
        // height puts its base at y = 0.
        if (hill > 0) _world.StaticBox("Hill", new Vector3(0, hill / 2, -10), new Vector3(20, hill, 10f));
        var car = _world.Car(new Vector3(0, 0.3f, 0));
        // A kinematic body is not moved by gravity or contacts, so the car stays put beside the
        // hill.
        car.Body.Kind = BodyKind.Kinematic;
        var rig = ChaseCamera.Build(_world.Scene, Vector3.Zero, Quaternion.Identity);
        rig.Height = height;
        rig.Follow(car);

        _world.Frames(10);

        var cam = rig.CameraObject!.Transform.Position;
        // The ray starts 50 m above the camera and finds the top surface there. Cast from the
        // camera itself, it would miss the top of a hill that the camera had sunk into.
        Assert.True(_world.Scene.Physics.CastRay(cam + Vector3.UnitY * 50f, -Vector3.UnitY, 100f, out var under));
        Assert.True(cam.Y >= under.Point.Y + rig.MinGroundClearance - 0.01f, $"camera at {cam}, ground under it at {under.Point.Y}");
    }
}
