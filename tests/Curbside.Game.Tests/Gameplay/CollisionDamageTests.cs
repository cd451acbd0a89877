using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Platform;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The car's collision handling with the game's hooks in place, down to the HUD.</summary>
public class CollisionDamageTests
{
    private static (GameFixture F, VehicleController Car, Collider Body) Rig()
    {
        CollisionDamage.Install();
        var f = new GameFixture(storedLevel: 2);
        var scene = f.Host.Scene;
        var car = scene.Instantiate(CarFactory.Build(scene, CarStyle.Taxi), new Vector3(0, 0.6f, 0), Quaternion.Identity).GetComponent<VehicleController>()!;
        var body = car.SceneObject.FindChild("Body")!.GetComponent<Collider>()!;
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        f.Frames(1);
        return (f, car, body);
    }

    private static Collider Other(Scene scene, string tag)
    {
        var o = scene.CreateObject("obstacle " + tag);
        o.Tag = tag;
        return o.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(4f, "Untagged", 100f, "100%")]
    [InlineData(5f, "Untagged", 95f, "95%")]
    [InlineData(20f, "jumpPlatform", 100f, "100%")]
    [InlineData(30f, "Untagged", 70f, "70%")]
    [InlineData(120f, "Untagged", -20f, "0%")]
    public void AHit_LowersTheHealthByItsRelativeSpeed(float speed, string tag, float health, string shown)
    {
        var (f, car, body) = Rig();
        using (f)
        {
            var other = Other(f.Host.Scene, tag);
            car.HandleCollision(new Collision(body, other, [car.Transform.Position], new Vector3(0, 0, speed)));
            Assert.Equal(health, f.Gm.carHealth, 3);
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
            var wall = Other(f.Host.Scene, "Untagged");
            for (var i = 0; i < 3; i++)
            {
                car.HandleCollision(new Collision(body, wall, [car.Transform.Position], new Vector3(10, 0, 0)));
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
            car.HandleCollision(new Collision(body, Other(f.Host.Scene, "Untagged"), [], new Vector3(50, 0, 0)));
            Assert.Equal(100f, f.Gm.carHealth);
        }
    }
}
