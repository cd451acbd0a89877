/*
 * Checks that lamps hold, break off and come back, and that traffic lights change in order. The
 * lamp tests on a CityTrack build the street from s_street; Lamp picks an isolated target and
 * CarAt lines a car up with it, so the two driving tests differ in run-up, speed and control.
 * Other tests call Knock directly, where the impact itself is not the subject. Nothing moves until
 * frames are run, so speeds, inputs and knocks are set first and the results read afterwards. The
 * restart and traffic light tests use a played level instead, because they need its
 * GameplayController to take clicks.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Game.Tests.Playthrough;

namespace Curbside.Game.Tests.Physics;

/// <summary>Street furniture with the real car: it stays put when leant on, gives way to a real hit, and is back when the level restarts.</summary>
public class FurnitureTests
{
    /// <summary>
    /// The second string is the street the lamp tests drive on. It has to stay open west of the
    /// chosen lamp, as CarAt starts up to 12 m before it.
    /// </summary>
    private static readonly string[] s_street =
    [
        "11111111111111111111",
        "1E.................1",
        "1.111111111111111P.1",
        "1P.......P.........1",
        "11111111111111111111",
    ];

    /// <summary>A lamp on the north pavement of the top street, with nothing else near it and a clear run of road west of it.</summary>
    private static StreetFurniture Lamp(CityTrack track)
    {
        var pieces = track.City.Furniture.Pieces;
        // Z below 14 keeps to the top street and X above 100 leaves room for the run-up. The 6 m
        // gap to every other piece matters because a test expects exactly one knock and one hit.
        // First throws if a changed grid leaves no such lamp.
        var lamp = pieces.First(p => p.Kind == FurnitureKind.Lamp && p.Root.Transform.Position.Z < 14f && p.Root.Transform.Position.X > 100f
            && pieces.All(o => o == p || Vector3.Distance(o.Root.Transform.Position, p.Root.Transform.Position) > 6f));
        return lamp.Root.Get<StreetFurniture>()!;
    }

    /// <summary>A car on the line through the lamp, <paramref name="before"/> metres west of it, heading east at it.</summary>
    private static Curbside.Vehicles.VehicleController CarAt(CityTrack track, StreetFurniture lamp, float before)
    {
        // Distances run from the car's origin to the lamp's. The lamp's height is dropped for 0,
        // since track.Car adds its own 0.3 m and lets the car settle for 30 frames.
        var at = lamp.Transform.Position;
        return track.Car(new Vector3(at.X - before, 0f, at.Z), 90f);
    }

    [Fact]
    public void ALampLeantOnAtWalkingPace_StaysPut()
    {
        using var track = new CityTrack(s_street);
        var lamp = Lamp(track);
        var car = CarAt(track, lamp, 2.6f);
        // Car hands over a controllable car. Control is taken away so that the push comes from the
        // velocity set next: 1.2 m/s, about 4.3 km/h.
        car.CanControl = false;
        car.Body.Velocity = car.Transform.Forward * 1.2f;

        track.Frames(120);

        Assert.False(lamp.IsDown);
        Assert.Equal(BodyKind.Static, lamp.SceneObject.Get<RigidBody>()!.Kind);
        // The car starts 2.6 m short of the lamp, so this allows it at most 0.6 m of advance in
        // the 120 frames.
        Assert.True(car.Transform.Position.X < lamp.Transform.Position.X - 2f, "the car went through the lamp");
        Assert.Empty(track.Hits);
    }

    [Fact]
    public void ALampHitAtThirty_FallsOver_WithAKnockAndDebris_CostsTwo_AndTheCarDrivesOn()
    {
        using var track = new CityTrack(s_street);
        var lamp = Lamp(track);
        var watch = track.City.Furniture.Root.Get<FurnitureWatch>()!;
        var car = CarAt(track, lamp, 12f);
        // 30 km/h is 8.33 m/s. Giving the speed at once spares the car from having to gain it
        // within the 12 m run-up.
        car.Body.Velocity = car.Transform.Forward * (30f / 3.6f);

        var lampAt = lamp.Transform.Position.X;
        var debris = 0;
        // The callback keeps the highest debris count of any frame, as pieces may be gone by the
        // end of the drive. The 18 m to the finish take about 2.2 s at full speed, so 4 s leaves
        // room for what the hit costs.
        var passed = track.CruiseUntil(car, 30f, () => car.Transform.Position.X > lampAt + 6f, 4f, () => debris = Math.Max(debris, watch.Debris!.Count));
        // Must be read before the brake goes on, or it would no longer show what the impact left
        // of the speed.
        var speedPast = car.SpeedKmh;
        car.InputOverride = new Curbside.Vehicles.DriveInput { Brake = 1f };
        track.Frames(90);

        Assert.True(lamp.IsDown, "the lamp did not break off");
        Assert.Equal(BodyKind.Dynamic, lamp.SceneObject.Get<RigidBody>()!.Kind);
        // An up vector with Y below 0.7 means a tilt of more than about 45 degrees. The 90 braking
        // frames give the lamp time to get there.
        Assert.True(lamp.Transform.Up.Y < 0.7f, $"the lamp still stands (up {lamp.Transform.Up})");
        // The restart test finds this same Look switched off on a standing lamp, so being active
        // marks a knocked one.
        Assert.True(lamp.Piece!.Look.IsActiveInTree);
        Assert.Equal(1, watch.KnockedCount);
        Assert.Equal(1, watch.KnockSound!.PlayCount);
        Assert.True(debris > 0, "no debris flew");
        Assert.True(passed && speedPast > 22f, $"the car did not drive on past the lamp ({speedPast:0} km/h)");
        // One entry only: the hook receives the fixed HitDamage in place of the impact speed, and
        // the lamp is not counted again as the car pushes past it.
        Assert.Equal([StreetFurniture.HitDamage], track.Hits);
    }

    [Fact]
    public void AKnockedDownLamp_StandsAgainWhenTheLevelRestarts()
    {
        using var host = PlaythroughRun.Open(1);
        var piece = host.Scene.FindByName("Furniture")!.Children.First(c => c.Name.StartsWith("Lamp", StringComparison.Ordinal));
        // The name is kept because the object itself does not survive the restart; it is the only
        // way to find the same lamp in the new scene.
        var name = piece.Name;
        piece.Get<StreetFurniture>()!.Knock(new Vector3(10f, 0f, 0f));
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.True(piece.Get<StreetFurniture>()!.IsDown);

        host.Scene.FindByType<GameplayController>()!.OnMyClick("retry");
        for (var i = 0; i < 3; i++) host.RunFrame();

        // Looked up afresh from host.Scene after the three frames that let the restart happen.
        // NotSame then shows that the lamp was rebuilt, not stood up again.
        var again = host.Scene.FindByName("Furniture")!.Children.First(c => c.Name == name);
        Assert.NotSame(piece, again);
        Assert.False(again.Get<StreetFurniture>()!.IsDown);
        Assert.Equal(BodyKind.Static, again.Get<RigidBody>()!.Kind);
        Assert.False(again.FindChild("Look")!.IsActive);
    }

    [Fact]
    public void AKnockAfterTheFirst_MakesNoGarbage_AndThePieceStillFalls()
    {
        using var track = new CityTrack(s_street);
        var lamps = track.City.Furniture.Pieces.Where(p => p.Kind == FurnitureKind.Lamp).Select(p => p.Root.Get<StreetFurniture>()!).Take(2).ToList();
        track.Frames(10);
        // The first knock pays for whatever is set up only once, so that the measurement below
        // sees a repeated knock alone.
        lamps[0].Knock(new Vector3(10f, 0f, 0f));
        track.Frames(60);

        // The knock itself: the piece's body is there already and only starts moving. (Its first touches of
        // the pavement then grow the physics library's own per-body contact sets, which it offers no way to size.)
        var before = GC.GetAllocatedBytesForCurrentThread();
        lamps[1].Knock(new Vector3(10f, 0f, 0f));
        // Read before any frame runs, so physics steps stay out of the figure. The counter covers
        // this thread only.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        track.Frames(60);

        Assert.True(lamps[1].IsDown);
        Assert.Equal(BodyKind.Dynamic, lamps[1].SceneObject.Get<RigidBody>()!.Kind);
        Assert.True(lamps[1].Transform.Up.Y < 0.9f, $"the lamp still stands (up {lamps[1].Transform.Up})");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TrafficLights_GoRedGreenAmber_OneLampLitAtATime()
    {
        var seen = new List<SignalColour>();
        // Sampling every quarter second and noting only changes gives the order of colours, not
        // their lengths. The end of the second cycle is excluded, so no third red is added.
        for (var t = 0.0; t < TrafficSignal.Cycle * 2; t += 0.25)
        {
            var now = TrafficSignal.Showing(t, 0);
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        Assert.Equal([SignalColour.Red, SignalColour.Green, SignalColour.Amber, SignalColour.Red, SignalColour.Green, SignalColour.Amber], seen);

        using var host = PlaythroughRun.Open(20);
        host.Scene.FindByType<GameplayController>()!.OnMyClick("taptostart");
        var signals = new List<TrafficSignal>();
        host.Scene.FindAllByType(signals);
        // Three signals per phase, one for each colour, which is why exactly one of each phase's
        // three may glow below.
        Assert.Equal(3 * CityBuilder.SignalPhases, signals.Count);
        for (var step = 0; step < 4; step++)
        {
            for (var i = 0; i < 150; i++) host.RunFrame();
            for (var phase = 0; phase < CityBuilder.SignalPhases; phase++)
            {
                // Goes by the material's emission, so it checks what is drawn and not what Showing
                // returns.
                var lit = signals.Where(s => s.Phase == phase && s.SceneObject.Get<MeshDrawable>()!.Material.Emission > 0).ToList();
                Assert.Single(lit);
            }
        }
    }
}
