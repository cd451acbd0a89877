/*
 * Checks when trigger zones send enter, stay and exit, and for which kinds of bodies. The scenes
 * hold a zone with a ContactLog and something that rests in it, crosses it or is kept out by its
 * layer. Objects move by their velocity or by a new transform position written before each frame,
 * and the log is then compared with the steps that ran. The common rule is that a stay is sent for
 * each step with overlap, the enter step included, and none on the exit step.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// With one step the expected stay count is already 1, which shows that enter and the first
    /// stay come in the same step.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(120)]
    public void StillColliderInZone_GetsOneStayPerStep(int steps)
    {
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).Add<ContactLog>();
            var car = DynamicBox(s, "Car", new Vector3(0, 1, 0));
            car.Get<RigidBody>()!.AffectedByGravity = false;
            car.Add<ContactLog>();
        });
        host.Frames(steps);
        var zone = host.Get<ContactLog>("Zone");
        var car = host.Get<ContactLog>("Car");
        Assert.Equal(steps, host.Scene.Physics.StepCount);
        Assert.Equal(1, zone.Count("enter:Car"));
        Assert.Equal(steps, zone.Count("stay:Car"));
        Assert.Equal(0, zone.Count("exit"));
        // The other side hears the same, about the trigger.
        Assert.Equal(1, car.Count("enter:Zone"));
        Assert.Equal(steps, car.Count("stay:Zone"));
    }

    [Fact]
    public void SleepingBody_KeepsGettingStays()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).Add<ContactLog>();
            DynamicBox(s, "Parked", new Vector3(0, 0.5f, 0));
        });
        host.Frames(240);
        var rb = host.Get<RigidBody>("Parked");
        // Makes sure the body really sleeps before the stays are counted; otherwise the test would
        // prove nothing about sleeping.
        Assert.True(rb.IsSleeping);
        var zone = host.Get<ContactLog>("Zone");
        var before = zone.Count("stay:Parked");
        host.Frames(60);
        // Only the difference counts, since the stays before it include the time when the box was
        // awake.
        Assert.Equal(before + 60, zone.Count("stay:Parked"));
        Assert.Equal(0, zone.Count("exit"));
    }

    /// <summary>A box crossing a zone at 0.1 m per step: enter on the first step with overlap, exit on the first without.</summary>
    [Fact]
    public void CrossingZone_EntersAndExitsAtTheBoundary()
    {
        var seen = new List<(string What, float X, long Step)>();
        using var host = Scene(s =>
        {
            var zone = Zone(s, "Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2)).Add<ContactLog>();
            // The odd 0.03 keeps the box from landing exactly on a touching position. After 26
            // steps it is at x = -1.43, the first place with overlap, and after 56 steps at 1.57,
            // the first without.
            var box = DynamicBox(s, "Box", new Vector3(-4.03f, 5, 0));
            var rb = box.Get<RigidBody>()!;
            rb.AffectedByGravity = false;
            rb.AngularDamping = 0;
            rb.Velocity = new Vector3(6, 0, 0);
            zone.OnNote = (_, what, other) =>
            {
                // Notes the position and step count at the moment of the notification; reading
                // them after the run would give only the final values.
                if (what != "stay") seen.Add((what, other.Transform.Position.X, s.Physics.StepCount));
            };
        });
        host.Frames(120);
        Assert.Equal(2, seen.Count);
        var (enter, enterX, enterStep) = seen[0];
        var (exit, exitX, exitStep) = seen[1];
        Assert.Equal("enter", enter);
        Assert.Equal("exit", exit);
        // Faces touch at x = -1.5 and x = +1.5.
        Assert.InRange(enterX, -1.5f, -1.4f);
        Assert.InRange(exitX, 1.5f, 1.6f);
        var zoneLog = host.Get<ContactLog>("Zone");
        // Stays run from the enter step up to the one before the exit step: with enter at step 26
        // and exit at step 56 that is 30.
        Assert.Equal(exitStep - enterStep, zoneLog.Count("stay:Box"));
    }

    public enum Mover { DynamicBody, KinematicBody, LoneStatic, StaticBody }

    /// <summary>A box moved into a static zone by its transform (or by velocity, when dynamic): only a moving body notifies.</summary>
    [Theory]
    [InlineData(Mover.DynamicBody, true)]
    [InlineData(Mover.KinematicBody, true)]
    [InlineData(Mover.LoneStatic, false)]
    [InlineData(Mover.StaticBody, false)]
    public void StaticZone_NotifiesOnlyForMovingBodies(Mover mover, bool notifies)
    {
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 5, 0), new Vector3(2, 2, 2)).Add<ContactLog>();
            var o = s.CreateObject("Mover", new Vector3(-5, 5, 0));
            o.Add<BoxCollider>();
            // LoneStatic keeps its collider without any RigidBody, unlike StaticBody, which has
            // one of kind Static.
            if (mover != Mover.LoneStatic)
            {
                var rb = o.Add<RigidBody>();
                rb.AffectedByGravity = false;
                rb.Kind = mover switch { Mover.DynamicBody => BodyKind.Dynamic, Mover.KinematicBody => BodyKind.Kinematic, _ => BodyKind.Static };
            }
        });
        var obj = host.ObjectNamed("Mover");
        for (var i = 0; i < 60; i++)
        {
            // The four kinds are moved the same way, 0.2 per frame from x = -5 to 6.8. That passes
            // right through the zone, which the box overlaps between x = -1.5 and 1.5, so one
            // enter and one exit are due if the mover notifies.
            obj.Transform.Position = new Vector3(-5 + i * 0.2f, 5, 0);
            host.RunFrame();
        }
        var zone = host.Get<ContactLog>("Zone");
        Assert.Equal(notifies ? 1 : 0, zone.Count("enter:Mover"));
        Assert.Equal(notifies ? 1 : 0, zone.Count("exit:Mover"));
    }

    [Fact]
    public void MovingStaticTrigger_FindsParkedCar()
    {
        // A walking passenger: a trigger without a body, moved by its script, reaching a car at rest.
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4));
            Zone(s, "Passenger", new Vector3(-6, 1, 0), new Vector3(0.5f, 2, 0.5f)).Add<ContactLog>();
        });
        host.Frames(120);
        var passenger = host.ObjectNamed("Passenger");
        var log = passenger.Get<ContactLog>()!;
        // Stops at the first enter, so the log holds just that step's entries. The limit of 60
        // frames ends the loop if the enter never comes.
        for (var i = 0; i < 60 && log.Count("enter") == 0; i++)
        {
            passenger.Transform.Position += new Vector3(0.1f, 0, 0);
            host.RunFrame();
        }
        Assert.Equal(["enter:Car", "stay:Car"], log.Events);
        // The faces touch at x = -1 - 0.25 = -1.25. Going 0.1 per frame from -6, the first overlap
        // comes after 48 moves, at about -1.2.
        Assert.InRange(passenger.Transform.Position.X, -1.3f, -1.1f);
    }

    [Fact]
    public void Triggers_DoNotPush()
    {
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
            DynamicBox(s, "Box", new Vector3(0, 3, 0));
        });
        host.Frames(90);
        // There is no ground, and a solid slab here would hold the box at y = 1. Being far below
        // it shows that the trigger did not stop the fall.
        Assert.True(host.ObjectNamed("Box").Transform.Position.Y < -3);
    }

    [Fact]
    public void IgnoredLayers_DoNotMeetInTriggers()
    {
        using var host = Scene(s =>
        {
            // Turns off only the pair of layers 3 and 4; layer 5 is left alone and serves as the
            // control.
            s.Physics.SetLayersCollide(3, 4, collide: false);
            var zone = Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            zone.Get<BoxCollider>()!.Layer = 3;
            zone.Add<ContactLog>();
            var a = DynamicBox(s, "OnLayer4", new Vector3(0, 1, 0));
            a.Get<BoxCollider>()!.Layer = 4;
            a.Get<RigidBody>()!.AffectedByGravity = false;
            // At z = 1.2 the box is inside the zone but 0.2 clear of the other one, so the two
            // boxes do not push each other.
            var b = DynamicBox(s, "OnLayer5", new Vector3(0, 1, 1.2f));
            b.Get<BoxCollider>()!.Layer = 5;
            b.Get<RigidBody>()!.AffectedByGravity = false;
        });
        host.Frames(10);
        var zone = host.Get<ContactLog>("Zone");
        Assert.Equal(0, zone.Count("enter:OnLayer4"));
        Assert.Equal(1, zone.Count("enter:OnLayer5"));
    }
}
