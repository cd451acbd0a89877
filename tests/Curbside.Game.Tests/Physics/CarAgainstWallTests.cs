using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Physics;

/// <summary>The physics of a real car scraping along a wall, seen from the wall's side.</summary>
public class CarAgainstWallTests
{
    private sealed class HitCounter : Component, IContactBegin
    {
        public int Hits;
        public void OnContactBegin(Contact contact) => Hits++;
    }

    [Fact]
    public void ACarScrapingAlongAWall_BeginsOneCollision()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        host.RegisterScene(0, "wall", s =>
        {
            var ground = s.CreateObject("ground", new Vector3(0, -0.5f, 0));
            ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);
            var wall = s.CreateObject("wall", new Vector3(-3.2f, 1.5f, 60));
            wall.Add<BoxCollider>().Size = new Vector3(1, 3, 160);
            wall.Add<HitCounter>();
            return [];
        });
        host.LoadSceneNow(0);
        var scene = host.Scene;
        var car = scene.Clone(CarFactory.Template(CarStyle.Taxi), new Vector3(-1.6f, 0.6f, 0), Quaternion.Identity).Get<VehicleController>()!;
        car.CanControl = true;
        // Up to speed, a flick towards the wall (-X is the car's right), then held lightly against it.
        car.InputOverride = new DriveInput { Gas = 0.8f };
        for (var i = 0; i < 60; i++) host.RunFrame();
        car.InputOverride = new DriveInput { Gas = 0.5f, Steer = 0.35f };
        for (var i = 0; i < 20; i++) host.RunFrame();
        car.InputOverride = new DriveInput { Gas = 0.5f, Steer = 0.04f };
        var counter = scene.FindByName("wall")!.Get<HitCounter>()!;
        for (var i = 0; i < 240; i++) host.RunFrame();
        // It went on along the wall, touching it (the physics re-makes such a contact every few steps).
        Assert.True(car.Transform.Position.Z > 15, $"the car stopped at z = {car.Transform.Position.Z}");
        Assert.Equal(1, counter.Hits);
    }
}
