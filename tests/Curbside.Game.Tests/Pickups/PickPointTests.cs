using System.Numerics;
using Curbside.Engine;
using Curbside.Engine.Testing;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Pickups;

/// <summary>
/// Pick points in a small gameplay scene with a real car (its physics frozen by calling the stay
/// handler by hand): each stay report with the frame step at 1/60 s counts 1/60 s of stop time.
/// </summary>
public class PickPointTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture F;
        public readonly List<PickPoint> Points = [];
        public readonly List<SceneObject> Passengers = [];
        public VehicleController Car = null!;
        public Collider CarBody = null!;
        public Collider Bumper = null!;
        public SceneObject Panel = null!;
        public AudioSource Chime = null!;

        public Rig(int level, int points = 3, float passengerDistance = 6, Action<Store>? store = null)
        {
            F = new GameFixture(storedLevel: level, store: store, levelContent: (scene, root, n) =>
                {
                    if (n != Math.Clamp(level, 1, 20)) return;
                    for (var i = 0; i < points; i++)
                    {
                        var zone = scene.CreateObject($"zone{i}", new Vector3(40 * i, 0, 0), root);
                        zone.Tag = "p" + n;
                        zone.Add<BoxCollider>().IsTrigger = true;
                        var pp = zone.Add<PickPoint>();
                        var a = scene.CreateObject($"zone{i}a", new Vector3(40 * i + passengerDistance, 0, 0), root);
                        var b = scene.CreateObject($"zone{i}b", new Vector3(40 * i - passengerDistance, 0, 0), root);
                        foreach (var p in (SceneObject[])[a, b])
                        {
                            p.Add<PassengerWalker>().Speed = 0.05f;
                            p.Add<BoardingHandler>();
                            Passengers.Add(p);
                        }
                        pp.Passengers = [a, b];
                        Points.Add(pp);
                    }
                });
            var s = F.Host.Scene;
            Panel = s.CreateObject("buttonscontrolpanel");
            foreach (var p in Points) p.ControlsPanel = Panel;
            Panel.IsActive = false;
            var audioObj = s.CreateObject("pickpointAudio");
            Chime = audioObj.Add<AudioSource>();
            // Created after the level: look the audio up again as the zones do when created in the real scene.
            foreach (var p in Points) typeof(PickPoint).GetField("pickpointAudio", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(p, Chime);
            var template = CarFactory.Build(s, CarStyle.Taxi);
            var car = s.Clone(template, new Vector3(0, 0.5f, 0), Quaternion.Identity);
            Car = car.Get<VehicleController>()!;
            Car.CanControl = true;
            var colliders = new List<Collider>();
            car.FindAllInChildren(colliders);
            CarBody = colliders.First(c => c.SceneObject.HasTag("carbody"));
            Bumper = colliders.FirstOrDefault(c => !c.SceneObject.HasTag("carbody")) ?? s.CreateObject("bumper", car).Add<BoxCollider>();
            F.Frames(1);
            F.Gm.OnMyClick("taptostart");
            F.Frames(1);
        }

        /// <summary>Stay reports of <paramref name="collider"/> at a speed, one per 1/60 s step.</summary>
        public void Stay(PickPoint p, Collider collider, float kmh, int steps)
        {
            for (var i = 0; i < steps && p.SceneObject.IsAlive; i++)
            {
                Car.Body.Velocity = new Vector3(kmh / 3.6f, 0, 0);
                Notify.OverlapStay(p, collider);
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void OnlyTheCarBodyCollider_CountsStopTime()
    {
        using var r = new Rig(level: 1);
        r.Stay(r.Points[0], r.Bumper, 0, 400);
        Assert.Equal(5f, r.Points[0].RemainingTime);
        r.Stay(r.Points[0], r.CarBody, 0, 60);
        Assert.Equal(4f, r.Points[0].RemainingTime, 3);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.49f, true)]
    [InlineData(0.51f, false)]
    [InlineData(3f, false)]
    public void StandingStill_IsARoundedSpeedOfZero(float kmh, bool counts)
    {
        using var r = new Rig(level: 1);
        r.Stay(r.Points[0], r.CarBody, kmh, 60);
        Assert.Equal(counts ? 4f : 5f, r.Points[0].RemainingTime, 3);
    }

    [Fact]
    public void ExactlyZeroLeftIsNotEnough_TheNextCountedStepCompletes()
    {
        using var r = new Rig(level: 1);
        var p = r.Points[0];
        typeof(PickPoint).GetField("totaltime", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(p, 1f / 60f);
        r.Stay(p, r.CarBody, 0, 1);
        Assert.True(p.SceneObject.IsAlive);
        Assert.Equal(0, GameContext.Of(r.F.Host).PickupCount);
        r.Stay(p, r.CarBody, 0, 1);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
        Assert.False(p.SceneObject.IsAlive);
    }

    [Fact]
    public void SeparateStops_AddUp_ThreePlusTwoPointOneSecondsComplete()
    {
        using var r = new Rig(level: 1);
        var p = r.Points[0];
        r.Stay(p, r.CarBody, 0, 180);
        r.Stay(p, r.CarBody, 30, 300); // driving around inside the zone only pauses the count
        Assert.True(p.SceneObject.IsAlive);
        r.Stay(p, r.CarBody, 0, 126);
        Assert.False(p.SceneObject.IsAlive);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
    }

    [Fact]
    public void Completion_TakesControl_SendsThePassengers_AndTheFirstArrivalGivesItBack()
    {
        using var r = new Rig(level: 1);
        var p = r.Points[0];
        r.Stay(p, r.CarBody, 0, 301);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
        Assert.False(r.Car.CanControl);
        Assert.Equal(1, r.Chime.PlayCount);
        var walkers = r.Passengers.Take(2).Select(o => o.Get<PassengerWalker>()!).ToList();
        Assert.All(walkers, w => Assert.Equal(1, w.Go));
        r.F.Frames(1);
        Assert.True(p.SceneObject.IsRemovedForGood);

        Notify.OverlapBegin(r.Passengers[0].Get<BoardingHandler>()!, r.CarBody);
        Assert.True(r.Car.CanControl);
        Assert.True(r.Panel.IsActive);
        r.F.Frames(1);
        Assert.True(r.Passengers[0].IsRemovedForGood);
        Assert.Equal("1/2", r.F.Picks.Text);
    }

    [Fact]
    public void LevelOne_SecondPickUpStartsLevelComplete_AThirdStartsItAgain()
    {
        using var r = new Rig(level: 1);
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        var before = r.F.Host.Scene.Routines.RunningCount;
        r.Stay(r.Points[1], r.CarBody, 0, 301);
        Assert.Equal(before + 1, r.F.Host.Scene.Routines.RunningCount);
        r.Stay(r.Points[2], r.CarBody, 0, 301);
        Assert.Equal(before + 2, r.F.Host.Scene.Routines.RunningCount);
        r.F.Seconds(3.1);
        Assert.True(r.F.LevelCompletePanel.IsActive);
        Assert.Equal(1, r.F.Host.Store.GetInt(StoredKeys.PassedLevel, 0));
    }

    [Fact]
    public void SilentCompletion_WhenSoundIsOff()
    {
        using var r = new Rig(level: 1, store: s => s.SetInt(StoredKeys.Sound, 0));
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        Assert.Equal(0, r.Chime.PlayCount);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
    }

    [Fact]
    public void PassengersTwentyUnitsAway_DoNotWalk_ButTheControlsComeBackAtOnce()
    {
        using var r = new Rig(level: 1, passengerDistance: 20);
        r.F.Frames(1); // walkers measure their distance to the car
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
        Assert.All(r.Passengers.Take(2), o => Assert.Equal(0, o.Get<PassengerWalker>()!.Go));
        Assert.True(r.Car.CanControl);
    }

    [Fact]
    public void BoardingAfterTheLastPickPointIsGone_UsesItsOwnPanelAndGivesControlBack()
    {
        using var r = new Rig(level: 1, points: 1);
        var own = r.F.Host.Scene.CreateObject("ownPanel");
        own.IsActive = false;
        foreach (var p in r.Passengers) p.Get<BoardingHandler>()!.OwnPickPointPanel = own;
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        r.F.Frames(1);
        Assert.Null(r.F.Host.Scene.FindByType<PickPoint>());
        Notify.OverlapBegin(r.Passengers[1].Get<BoardingHandler>()!, r.CarBody);
        Assert.True(own.IsActive);
        Assert.True(r.Car.CanControl);
    }

    [Fact]
    public void NoStoredLevel_CountsButNeverCompletes()
    {
        using var r = new Rig(level: 1);
        r.F.Host.Store.SetInt(StoredKeys.CurrentLevel, 0);
        var zone = r.F.Host.Scene.CreateObject("unlevelled");
        var p = zone.Add<PickPoint>();
        GameContext.Of(r.F.Host).PickupCount = 10;
        var routines = r.F.Host.Scene.Routines.RunningCount;
        r.Stay(p, r.CarBody, 0, 301);
        Assert.Equal(11, GameContext.Of(r.F.Host).PickupCount);
        Assert.Equal(routines, r.F.Host.Scene.Routines.RunningCount);
        r.F.Frames(1);
        Assert.Equal("11/2", r.F.Picks.Text);
    }

    [Fact]
    public void ANewPickPoint_ResetsTheCounter()
    {
        using var r = new Rig(level: 2);
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
        r.F.Host.Scene.CreateObject("late").Add<PickPoint>();
        Assert.Equal(0, GameContext.Of(r.F.Host).PickupCount);
    }
}
