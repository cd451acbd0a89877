using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>
/// Which touches of the real car count as crashes. The static world here is made as the city makes it: many
/// boxes on one object, so the car tells its hits apart by collider and by face, not by object.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private readonly VehicleWorld _world = new();
    private readonly List<(double Time, float Speed)> _hits = [];
    private readonly SceneObject _city;
    private readonly List<Contact> _touches;

    /// <summary>Every collision that begins on the static world, whether the car counts it or not.</summary>
    private sealed class TouchLog : Component, IContactBegin
    {
        public List<Contact> Begins { get; } = [];
        public void OnContactBegin(Contact contact) => Begins.Add(contact);
    }

    public CrashTests()
    {
        _world.Ground();
        _city = _world.Scene.CreateObject("Colliders");
        _touches = _city.Add<TouchLog>().Begins;
        _world.Hooks.ReportDamage = (_, speed) => _hits.Add((_world.Host.Clock.Time, speed));
    }

    public void Dispose() => _world.Dispose();

    private BoxCollider Box(Vector3 centre, Vector3 size)
    {
        var box = _city.Add<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        return box;
    }

    private VehicleController Car(Vector3 position, float headingDegrees = 0f)
    {
        var car = _world.Car(position, headingDegrees);
        _world.Seconds(0.4f);
        return car;
    }

    [Fact]
    public void TwoWallsHitAFractionOfASecondApart_BothCount()
    {
        // Into a corner at an angle: the side wall first, then the end wall, both of the same collider holder.
        Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 40f));
        Box(new Vector3(0f, 1f, 5f), new Vector3(12f, 2f, 1f));
        var car = Car(new Vector3(0, 0.3f, -2f), 30f);
        car.Body.Velocity = car.Transform.Forward * 20f;

        _world.Seconds(2f);

        Assert.True(_hits.Count == 2, $"hits: {string.Join(", ", _hits)}");
        Assert.InRange(_hits[1].Time - _hits[0].Time, 0.2, 0.4);
        Assert.All(_hits, h => Assert.True(h.Speed > 8f, $"hit of {h.Speed}"));
    }

    [Fact]
    public void ASoftTouch_ThenAHardHitOnTheSameWall_TheHitCounts()
    {
        Box(new Vector3(0f, 1f, 4f), new Vector3(12f, 2f, 1f));
        var car = Car(new Vector3(0, 0.3f, 0));
        // Rolled into the wall at walking pace: no crash.
        car.Body.Velocity = car.Transform.Forward * 2f;
        _world.Seconds(0.6f);
        Assert.Empty(_hits);
        Assert.Equal(0, car.CrashSound!.PlayCount);
        // Backed off a little and sent into it again hard, a quarter of a second later.
        car.Body.Velocity = car.Transform.Forward * -2f;
        _world.Seconds(0.1f);
        car.Body.Velocity = car.Transform.Forward * 20f;
        _world.Seconds(0.5f);

        var hit = Assert.Single(_hits);
        Assert.InRange(hit.Speed, 18f, 21f);
        Assert.Equal(1, car.CrashSound.PlayCount);
    }

    [Fact]
    public void ACarSpinningOnTheSpot_BrushingAWall_TakesNoDamage()
    {
        Box(new Vector3(0f, 1f, 2.5f), new Vector3(12f, 2f, 1f));
        // Side on to the wall, turning fast: its corners sweep into the wall at about 12 m/s.
        var car = Car(new Vector3(0, 0.3f, 0), 90f);
        car.Body.AngularVelocity = new Vector3(0, 5f, 0);

        _world.Seconds(1f);

        Assert.True(_touches.Count > 0, "the car never reached the wall");
        Assert.Empty(_hits);
        Assert.Equal(0, car.CrashSound!.PlayCount);
    }

    [Fact]
    public void ScrapingAlongAStreetOfBuildings_IsOneCollision()
    {
        // One box per 12 m building, all on one holder, 5.5 m to the car's right.
        for (var i = 0; i < 20; i++) Box(new Vector3(-6f, 5f, 12f * i), new Vector3(1f, 10f, 12f));
        var car = Car(new Vector3(0, 0.3f, 0));
        _world.Hold(Key.Up);
        _world.Seconds(3f);
        _world.Hold(Key.Right);
        _world.Seconds(4.5f);

        // It glided along the wall past the joints between the buildings, touching it all the way.
        Assert.True(car.Transform.Position.Z > 80f, $"the car got stuck at z = {car.Transform.Position.Z}");
        Assert.True(car.Transform.Position.X < -4f, $"the car left the wall (x = {car.Transform.Position.X})");
        Assert.True(_hits.Count == 1, $"hits: {string.Join(", ", _hits)} touches: {string.Join(" ", _touches.Select(t => $"{t.ClosingSpeed:0.0}/{t.RelativeSpeed:0.0} n{t.Normal} p{t.Points[0]}"))}");
    }

}
