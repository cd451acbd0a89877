/*
 * Checks how a pick point counts stop time, what its completion sets off, and how a boarding
 * passenger gives the car back. Each test builds a Rig, which loads a level, spawns the car and
 * parks it, and then feeds stay reports to a point through Rig.Stay. No frame runs during those
 * reports, so stop time passes while the rest of the game stands still. Tests therefore run frames
 * themselves where they need walkers to measure, removed objects to go, counter texts to change or
 * routines to advance.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Pickups;

/// <summary>
/// The pick points of the test level in the real gameplay scene, with the player's car parked next to the
/// first one, outside every zone (the stay handler is called by hand): each stay report
/// with the frame step at 1/60 s counts 1/60 s of stop time.
/// </summary>
public class PickPointTests
{
    /// <summary>
    /// Owns the fixture, so each test holds it in a using declaration. The car, points and
    /// passengers belong to the fixture's scene and are of use only while the Rig lives.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameFixture F;
        public readonly List<PickPoint> Points = [];
        public readonly List<SceneObject> Passengers = [];
        public readonly VehicleController Car;
        public readonly Collider CarBody;
        public readonly Collider Bumper;
        public readonly SceneObject Panel;
        public readonly AudioSource Chime;

        public Rig(int level, Action<Store>? store = null)
        {
            F = new GameFixture(storedLevel: level, store: store);
            var s = F.Host.Scene;
            s.FindAllByType(Points);
            // Passengers are listed point by point, so the first two belong to Points[0]; the
            // tests that index this list rely on that order.
            foreach (var p in Points)
                foreach (var passenger in p.Passengers) Passengers.Add(passenger!);
            Panel = Points[0].ControlsPanel!;
            Chime = F.Named("pickpointAudio").Get<AudioSource>()!;
            F.Frames(1);
            Car = F.StartAndSpawn();
            // On the road a cell north of the first zone: outside its trigger, near enough for its passengers to come.
            var zone = Points[0].Transform.Position;
            Car.Body.Teleport(new Vector3(zone.X, 0.6f, zone.Z - 12), Car.Transform.Rotation);
            Car.StopImmediately();
            // This frame comes after the teleport because walkers measure their distance to the
            // car during a frame, and completion uses that distance to decide who walks.
            F.Frames(1);
            var colliders = new List<Collider>();
            Car.SceneObject.FindAllInChildren(colliders);
            CarBody = colliders.First(c => c.SceneObject.HasTag("carbody"));
            Bumper = colliders.First(c => !c.SceneObject.HasTag("carbody"));
        }

        /// <summary>Stay reports of <paramref name="collider"/> at a speed, one per frame step.</summary>
        public void Stay(PickPoint p, Collider collider, float kmh, int steps)
        {
            // The loop stops once the point completes, so a test may ask for a step more than
            // needed: 300 steps of 1/60 s make five seconds, and 301 go past it whatever the float
            // rounding.
            for (var i = 0; i < steps && p.SceneObject.IsAlive; i++)
            {
                // Dividing km/h by 3.6 gives metres per second: 30 km/h becomes about 8.33.
                Car.Body.Velocity = new Vector3(kmh / 3.6f, 0, 0);
                p.OnOverlapStay(collider);
            }
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void OnlyTheCarBodyCollider_CountsStopTime()
    {
        using var r = new Rig(level: 1);
        // 400 reports would be over six seconds of standing still, enough to complete the zone if
        // the bumper counted. The untouched 5 shows that the collider's tag decides.
        r.Stay(r.Points[0], r.Bumper, 0, 400);
        Assert.Equal(5f, r.Points[0].RemainingTime);
        r.Stay(r.Points[0], r.CarBody, 0, 60);
        Assert.Equal(4f, r.Points[0].RemainingTime, 3);
    }

    /// <summary>
    /// The half is the edge: 0.5 km/h still rounds to 0 and counts, while 0.51 rounds to 1 and does
    /// not. Sixty counted steps take one second off the five, leaving 4; uncounted ones leave 5.
    /// </summary>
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
        // 1/64 is exact in binary floating point, so 320 subtractions from 5 land on 0 with no
        // rounding error, which steps of 1/60 could not promise. Completion needs the remaining
        // time below zero, hence the one further step.
        var p = r.Points[0];
        // Frames of 1/64 s: 320 counted steps take the five seconds to exactly zero.
        r.F.Host.RunFrame(1f / 64f);
        r.Stay(p, r.CarBody, 0, 320);
        Assert.Equal(0f, p.RemainingTime);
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
        // 180 steps take 3 s and the last 126 take 2.1 s, together 5.1 s. Neither stop is enough
        // alone, so the test fails if moving resets the remaining time.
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
        // The point stops being alive as soon as it completes, but its removal for good takes
        // effect only with the next frame.
        r.F.Frames(1);
        Assert.True(p.SceneObject.IsRemovedForGood);

        // One passenger's arrival is enough to return control and show the panel; the second is
        // still on the way.
        r.Passengers[0].Get<BoardingHandler>()!.OnOverlapBegin(r.CarBody);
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
        // Running routines are compared with a count taken after the first pick-up, so only what
        // later completions start is measured. Level 1 needs two pick-ups: the second adds one
        // routine and the third adds another.
        var before = r.F.Host.Scene.Routines.RunningCount;
        r.Stay(r.Points[1], r.CarBody, 0, 301);
        Assert.Equal(before + 1, r.F.Host.Scene.Routines.RunningCount);
        r.Stay(r.Points[2], r.CarBody, 0, 301);
        Assert.Equal(before + 2, r.F.Host.Scene.Routines.RunningCount);
        // The level-complete routine waits before it shows the panel, so game time has to run
        // before the panel and the stored level can be checked.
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
        using var r = new Rig(level: 1);
        var car = r.Car.Transform.Position;
        r.Points[0].Passengers[0]!.Transform.Position = car + new Vector3(20, 0, 0);
        r.Points[0].Passengers[1]!.Transform.Position = car - new Vector3(20, 0, 0);
        // Without this frame the walkers would still hold the distance from before the move and
        // could set off.
        r.F.Frames(1); // walkers measure their distance to the car
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        Assert.Equal(1, GameContext.Of(r.F.Host).PickupCount);
        Assert.All(r.Points[0].Passengers, o => Assert.Equal(0, o!.Get<PassengerWalker>()!.Go));
        Assert.True(r.Car.CanControl);
    }

    [Fact]
    public void BoardingAfterTheLastPickPointIsGone_UsesItsOwnPanelAndGivesControlBack()
    {
        using var r = new Rig(level: 1);
        // With the other two points gone, completing the first leaves no PickPoint in the scene,
        // so the handler can only take the panel from its own field.
        r.F.Host.Scene.Remove(r.Points[1].SceneObject);
        r.F.Host.Scene.Remove(r.Points[2].SceneObject);
        var own = r.F.Host.Scene.CreateObject("ownPanel");
        own.IsActive = false;
        foreach (var p in r.Passengers) p.Get<BoardingHandler>()!.OwnPickPointPanel = own;
        r.Stay(r.Points[0], r.CarBody, 0, 301);
        r.F.Frames(1);
        Assert.Null(r.F.Host.Scene.FindByType<PickPoint>());
        r.Passengers[1].Get<BoardingHandler>()!.OnOverlapBegin(r.CarBody);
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
        // Set after the point is added, because adding a pick point resets the counter to zero.
        // Ten is already past the two pick-ups needed, so the eleventh would start the level's end
        // if a level were stored.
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
        // The reset happens within Add itself: no frame runs before the counter is read again.
        r.F.Host.Scene.CreateObject("late").Add<PickPoint>();
        Assert.Equal(0, GameContext.Of(r.F.Host).PickupCount);
    }
}
