/*
 * Feeds hand-made contacts to VehicleController.HandleCollision and checks the crash sound,
 * sparks, damage report, dent and camera shake that follow. The constructor sets up one car on the
 * ground with a camera following it, and installs hooks that write to the two lists. A test builds
 * a contact with Hit, passes it in, and reads the lists and the counters on the car and camera.
 * The order of the steps is proved by what the hooks saw when they were called.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>The reaction to a begun collision, fed with collisions made by hand and hooks that record.</summary>
public sealed class CollisionSequenceTests : IDisposable
{
    private readonly VehicleWorld _world = new();
    private readonly VehicleController _car;
    private readonly ChaseCamera _camera;
    private readonly List<string> _events = [];
    private readonly List<float> _damage = [];

    public CollisionSequenceTests()
    {
        _world.Ground();
        _car = _world.Car(new Vector3(0, 0.5f, 0));
        _camera = ChaseCamera.Build(_world.Scene, Vector3.Zero, Quaternion.Identity);
        _camera.Follow(_car);
        // This frame runs before the hooks are set, so nothing from starting up is recorded.
        _world.Frames(1);
        // The game's hooks, recording what the car had already done when each was called.
        _world.Hooks.IsExempt = (car, c) =>
        {
            _events.Add($"exempt? sound={_car.CrashSound!.PlayCount}");
            // The exemption for this tag is a rule of the test's hook and not of the controller.
            return c.Other.HasTag("jumpPlatform");
        };
        _world.Hooks.ReportDamage = (car, speed) =>
        {
            // Sparks and dents call no hook of their own, so their state at this moment is noted
            // to show which of them came before the report.
            _events.Add($"damage sparks={_car.Sparks!.Count > 0} dents={_car.Deformer!.DentCount}");
            _damage.Add(speed);
        };
    }

    public void Dispose() => _world.Dispose();

    private Contact Hit(float speed, string tag = "", bool withContact = true, SceneObject? against = null)
    {
        // Without a given object each call makes a new box, so two calls are collisions with two
        // different objects. Pass the same one to test repeated contact.
        var other = against ?? _world.StaticBox("Other", new Vector3(0, 1, 3), Vector3.One, tag: tag);
        var body = _car.SceneObject.FindChild("Body")!.Get<BoxCollider>()!;
        Vector3[] contacts = withContact ? [new Vector3(0, 0.8f, 2.2f)] : [];
        // The velocity lies wholly along Z, so its length is the speed that the case names.
        return new Contact(body, other.Get<BoxCollider>()!, contacts, new Vector3(0, 0, -speed));
    }

    /// <summary>
    /// The threshold is 5 and belongs to the reacting side: 4.999 does nothing. With the damage
    /// switch off the sound remains, and without a contact point even a speed of 30 has no effect.
    /// </summary>
    public static TheoryData<float, string, bool, bool, bool, bool> Cases => new()
    {
        // speed, other's tag, damage switch, contact, expect crash sound, expect damage (sparks, report, dent)
        { 4f, "", true, true, false, false },
        { 4.999f, "", true, true, false, false },
        { 5f, "", true, true, true, true },
        { 30f, "", true, true, true, true },
        { 20f, "jumpPlatform", true, true, false, false },
        { 10f, "", false, true, true, false },
        { 30f, "", true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Collision_ReactsAsTheSequenceSays(float speed, string tag, bool damageOn, bool contact, bool sound, bool damage)
    {
        _car.DamageEnabled = damageOn;

        var handled = _car.HandleCollision(Hit(speed, tag, contact));

        // The result goes with the sound and not with the damage, so a crash with damage switched
        // off still returns true.
        Assert.Equal(sound, handled);
        Assert.Equal(sound ? 1 : 0, _car.CrashSound!.PlayCount);
        // The camera reacts whenever the sound plays, damage switch or not.
        Assert.Equal(sound, _camera.ShakeRemaining > 0);
        Assert.Equal(damage, _car.Sparks!.Count > 0);
        Assert.Equal(damage ? 1 : 0, _car.Deformer!.DentCount);
        Assert.Equal(damage ? [speed] : [], _damage);
    }

    [Fact]
    public void Collision_HooksAreCalledAtTheirPlacesInTheOrder()
    {
        _car.HandleCollision(Hit(12f));

        // The exemption is asked before the crash sound; the damage report comes after the sparks and
        // before the dent; the camera shakes last.
        Assert.Equal(["exempt? sound=0", "damage sparks=True dents=0"], _events);
        // The hook saw no dent, and now there is one, so the dent was made after the report.
        Assert.Equal(1, _car.Deformer!.DentCount);
        Assert.True(_camera.ShakeRemaining > 0);
    }

    [Fact]
    public void Collision_TooSlow_DoesNotAskTheExemptionHook()
    {
        _car.HandleCollision(Hit(4f));

        // The speed is tested before the hook is asked, so a slow touch leaves no event.
        Assert.Empty(_events);
    }

    [Fact]
    public void Collision_CameraFollowingAnotherCar_DoesNotShake()
    {
        var other = _world.Car(new Vector3(10, 0.5f, 0));
        // The crash still counts and is reported; just the shake depends on which car the camera
        // follows.
        _camera.Follow(other);

        Assert.True(_car.HandleCollision(Hit(15f)));

        Assert.Equal(0f, _camera.ShakeRemaining);
        Assert.Equal([15f], _damage);
    }

    [Fact]
    public void Collision_WithoutHooks_StillReacts()
    {
        _world.Hooks.IsExempt = null;
        _world.Hooks.ReportDamage = null;

        // With no hook to exempt it, a hit on a tagged platform is an ordinary crash.
        Assert.True(_car.HandleCollision(Hit(8f, "jumpPlatform")));

        Assert.Equal(1, _car.Deformer!.DentCount);
    }

    [Fact]
    public void Collision_SameObjectBeginningAgainAtOnce_IsTheSameCollision_ALaterBumpCountsAgain()
    {
        var wall = _world.StaticBox("Wall", new Vector3(0, 1, 3), Vector3.One);

        Assert.True(_car.HandleCollision(Hit(10f, against: wall)));
        _world.Frames(3);
        // Three frames later the same wall is still within the grace time, so this hit is refused
        // and its 12 is missing from the damage list.
        Assert.False(_car.HandleCollision(Hit(12f, against: wall)));
        // The grace time is kept per object: a new box counts at once.
        Assert.True(_car.HandleCollision(Hit(11f)));
        // Waiting past the grace time makes the wall count as a new collision.
        _world.Seconds(_car.RecontactGrace + 0.1f);
        Assert.True(_car.HandleCollision(Hit(10f, against: wall)));

        Assert.Equal([10f, 11f, 10f], _damage);
    }

    [Fact]
    public void Collision_ShakeFadesWithinItsDuration()
    {
        _car.HandleCollision(Hit(20f));

        // The extra 0.05 s leaves room for frame steps that do not end exactly on the duration.
        _world.Seconds(_camera.ShakeDuration + 0.05f);

        Assert.Equal(0f, _camera.ShakeRemaining);
    }
}
