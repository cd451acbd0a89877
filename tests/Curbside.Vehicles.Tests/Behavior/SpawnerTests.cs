using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

public sealed class SpawnerTests : IDisposable
{
    private readonly VehicleWorld _world = new();
    private readonly ChaseCamera _rig;
    private readonly VehicleSpawner _spawner;
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);

    public SpawnerTests()
    {
        _world.Ground();
        _rig = ChaseCamera.Build(_world.Scene, new Vector3(30, 0.5f, -12), Turned);
        _spawner = _world.Scene.CreateObject("Spawner").Add<VehicleSpawner>();
        _spawner.Templates.Add(_world.Template);
    }

    public void Dispose() => _world.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Spawn_WithoutControllableCar_TakesTheRigsPoseOneUnitUp()
    {
        var parked = _world.Car(new Vector3(-20, 0.5f, 5), control: false);

        var car = _spawner.Spawn()!;

        AssertNear(new Vector3(30, 1.5f, -12), car.Transform.Position);
        Assert.True(Quaternion.Dot(Turned, car.Transform.Rotation) > 0.9999f);
        Assert.True(car.CanControl);
        Assert.Same(car, _rig.Target);
        Assert.True(parked.SceneObject.IsAlive);
    }

    [Fact]
    public void Spawn_ReplacesEveryControllableCar_AtTheFirstOnesPose()
    {
        var first = _world.Car(new Vector3(5, 0.4f, 8), headingDegrees: 90);
        var second = _world.Car(new Vector3(50, 0.4f, 8));
        var parked = _world.Car(new Vector3(-20, 0.4f, 5), control: false);
        var pose = first.Transform.Rotation;

        var car = _spawner.Spawn()!;

        AssertNear(new Vector3(5, 1.4f, 8), car.Transform.Position);
        Assert.True(Quaternion.Dot(pose, car.Transform.Rotation) > 0.9999f);
        Assert.True(first.SceneObject.IsBeingRemoved);
        Assert.True(second.SceneObject.IsBeingRemoved);
        Assert.True(parked.SceneObject.IsAlive);
        _world.Frames(1);
        var left = new List<VehicleController>();
        _world.Scene.FindAllByType(left);
        Assert.Equal([parked, car], left);
        Assert.Same(car, _rig.Target);
    }

    [Fact]
    public void Spawn_Twice_LeavesOneControllableCarAboveTheFirst()
    {
        var a = _spawner.Spawn()!;
        var b = _spawner.Spawn()!;
        _world.Frames(1);

        var cars = new List<VehicleController>();
        _world.Scene.FindAllByType(cars);
        Assert.Equal([b], cars);
        Assert.False(a.SceneObject.IsAlive);
        Assert.Same(b, _rig.Target);
    }

    [Fact]
    public void Spawn_CarCarriesTheTagsTheGameLooksFor()
    {
        var car = _spawner.Spawn()!;

        Assert.Equal("Player", car.SceneObject.Tag);
        var body = car.SceneObject.FindChild("Body")!;
        Assert.Equal("carbody", body.Tag);
        Assert.NotNull(body.Get<BoxCollider>());
        // Exactly one collider carries the body's tag, and every collider belongs to the car's body.
        var colliders = new List<Collider>();
        car.SceneObject.FindAllInChildren(colliders);
        Assert.Single(colliders, c => c.SceneObject.HasTag("carbody"));
        Assert.All(colliders, c => Assert.Same(car.Body, c.AttachedBody));
        Assert.Same(car.SceneObject, _world.Scene.FindByTag("Player"));
    }

    [Fact]
    public void Spawn_WithoutTemplates_LogsAndSpawnsNothing()
    {
        _spawner.Templates.Clear();

        Assert.Null(_spawner.Spawn());

        Assert.Contains(_world.Host.Log.Lines, l => l.Contains("no car templates", StringComparison.Ordinal));
    }
}
