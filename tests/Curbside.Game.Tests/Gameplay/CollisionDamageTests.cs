using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The car's collision handling with the game's hooks in place, down to the HUD.</summary>
public class CollisionDamageTests
{
    /// <summary>The gameplay scene with the player's car spawned on the start and settled.</summary>
    private static (GameFixture F, VehicleController Car, Collider Body) Rig()
    {
        var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        var car = f.StartAndSpawn();
        f.Seconds(1);
        var body = car.SceneObject.FindChild("Body")!.Get<Collider>()!;
        return (f, car, body);
    }

    private static BoxCollider Other(Scene scene, string tag)
    {
        // Away from the car: the hits are made by hand, the physics must not see the two touching.
        var o = scene.CreateObject("obstacle " + tag, new Vector3(30, 0, 0));
        o.Tag = tag;
        return o.Add<BoxCollider>();
    }

    [Theory]
    [InlineData(4f, "", 100f, "100%")]
    [InlineData(5f, "", 95f, "95%")]
    [InlineData(20f, "jumpPlatform", 100f, "100%")]
    [InlineData(30f, "", 70f, "70%")]
    [InlineData(120f, "", -20f, "0%")]
    public void AHit_LowersTheHealthByItsRelativeSpeed(float speed, string tag, float health, string shown)
    {
        var (f, car, body) = Rig();
        using (f)
        {
            var other = Other(f.Host.Scene, tag);
            car.HandleCollision(new Contact(body, other, [car.Transform.Position], new Vector3(0, 0, speed)));
            Assert.Equal(health, f.Gm.CarHealth, 3);
            f.Frames(1);
            Assert.Equal(shown, f.Health.Text);
        }
    }

    [Fact]
    public void ThreeSeparateBumps_OfTenMetresASecond_LeaveSeventyPercent()
    {
        var (f, car, body) = Rig();
        using (f)
        {
            var wall = Other(f.Host.Scene, "");
            for (var i = 0; i < 3; i++)
            {
                car.HandleCollision(new Contact(body, wall, [car.Transform.Position], new Vector3(10, 0, 0)));
                f.Seconds(1);
            }
            Assert.Equal("70%", f.Health.Text);
        }
    }

    [Fact]
    public void AHitWithoutAContactPoint_DoesNothing()
    {
        var (f, car, body) = Rig();
        using (f)
        {
            car.HandleCollision(new Contact(body, Other(f.Host.Scene, ""), [], new Vector3(50, 0, 0)));
            Assert.Equal(100f, f.Gm.CarHealth);
        }
    }
}
