/*
 * Checks who hears an overlap or a collision, how often, and what happens when a listener changes
 * the scene from inside its own notification. Each test builds a small scene through Scene, puts a
 * ContactLog on the objects of interest, runs whole frames and then compares the recorded strings.
 * Changes made during a notification go through OnNote, which runs within the dispatch itself. At
 * time scale 1 a frame is one physics step, so the number of frames doubles as the expected number
 * of stays.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class NotificationRuleTests
{
    /// <summary>A car: the rigid body on the root, its body collider on a child.</summary>
    private static SceneObject Car(Scene s, Vector3 position)
    {
        var root = s.CreateObject("Car", position);
        root.Tag = "Player";
        var rb = root.Add<RigidBody>();
        rb.Mass = 1200;
        // Root and child each get a log of their own, so a test can tell a notification sent to
        // the body's object from one sent to the collider's object.
        root.Add<ContactLog>();
        var body = s.CreateObject("CarBody", root);
        body.Tag = "carbody";
        // Half the box height, so the underside is level with the root: a root at y = 1.2 starts
        // 1.2 above the ground and comes to rest with its root near 0.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        body.Add<BoxCollider>().Size = new Vector3(2, 1, 4);
        body.Add<ContactLog>();
        return root;
    }

    [Fact]
    public void ColliderOnChild_NotifiesChildAndBodyObject_AndNamesTheBodyObject()
    {
        using var host = Scene(s =>
        {
            Ground(s).Add<ContactLog>();
            // The box spans y = 1.2 to 2.2 here and the zone 0 to 2, so they overlap from the
            // first step and still do once the car has landed. That is why all 90 steps count as
            // stays.
            Car(s, new Vector3(0, 1.2f, 0));
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).Add<ContactLog>();
        });
        host.Frames(90);
        var child = host.Get<ContactLog>("CarBody");
        var root = host.Get<ContactLog>("Car");
        var ground = host.Get<ContactLog>("Ground");
        var zone = host.Get<ContactLog>("Zone");

        // One collision, heard on the collider's object and on the body's object.
        Assert.Equal(1, child.Count("hit:Ground"));
        Assert.Equal(1, root.Count("hit:Ground"));
        var groundHit = Assert.Single(ground.Hits);
        // From the ground's side, Other is the object with the rigid body, while OtherCollider
        // still leads to the child that was touched.
        Assert.Same(host.ObjectNamed("Car"), groundHit.Other);
        Assert.Equal("carbody", groundHit.OtherCollider.Tag);
        Assert.Same(host.Get<RigidBody>("Car"), groundHit.OtherBody);
        Assert.Same(host.ObjectNamed("Ground"), child.Hits[0].Other);

        // The zone is told about the child collider; both car objects hear one stay per step.
        Assert.Equal(90, zone.Count("stay:CarBody"));
        Assert.Equal(90, child.Count("stay:Zone"));
        Assert.Equal(90, root.Count("stay:Zone"));
    }

    /// <summary>
    /// Both ends touch the ground, but they belong to one body, so the body's object must hear a
    /// single hit and not one per shape.
    /// </summary>
    [Fact]
    public void TwoShapesLanding_GiveOneCollisionBegin()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var o = s.CreateObject("Dumbbell", new Vector3(0, 2, 0));
            o.Add<RigidBody>();
            o.Add<ContactLog>();
            foreach (var x in new[] { -1f, 1f })
            {
                var end = s.CreateObject("End", o);
                end.Transform.LocalPosition = new Vector3(x, 0, 0);
                end.Add<BoxCollider>();
            }
        });
        host.Frames(120);
        // Compares the whole list, so a second hit from the other end, or a repeat after a bounce,
        // would fail the test.
        Assert.Equal(["hit:Ground"], host.Get<ContactLog>("Dumbbell").Events);
    }

    /// <summary>
    /// The four objects overlap around the origin: the zone spans y = -1 to 1, the wall -1 to 2,
    /// the post 0 to 1, and the ground's top is at 0. None has a moving body, whether it lacks a
    /// RigidBody or has one of kind Static, so no log may gain an entry.
    /// </summary>
    [Fact]
    public void StaticAgainstStatic_NeverNotifies()
    {
        using var host = Scene(s =>
        {
            Ground(s).Add<ContactLog>();
            Zone(s, "Zone", new Vector3(0, 0, 0), new Vector3(4, 2, 4)).Add<ContactLog>();
            var wall = s.CreateObject("Wall", new Vector3(0, 0.5f, 0));
            wall.Add<BoxCollider>().Size = new Vector3(1, 3, 1);
            wall.Add<ContactLog>();
            var post = s.CreateObject("Post", new Vector3(0, 0.5f, 0));
            post.Add<RigidBody>().Kind = BodyKind.Static;
            post.Add<BoxCollider>();
            post.Add<ContactLog>();
        });
        host.Frames(30);
        foreach (var name in new[] { "Ground", "Zone", "Wall", "Post" })
            Assert.Empty(host.Get<ContactLog>(name).Events);
    }

    [Fact]
    public void DestroyingItselfInEnter_StopsItsNotifications_OthersGoOn()
    {
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).Add<ContactLog>();
            // With unit boxes at x = -1 and x = 1 there is a gap of 1 between them, so they meet
            // only the zone and not each other.
            foreach (var (name, x) in new[] { ("Doomed", -1f), ("Other", 1f) })
            {
                var o = DynamicBox(s, name, new Vector3(x, 1, 0));
                o.Get<RigidBody>()!.AffectedByGravity = false;
                o.Add<ContactLog>();
            }
            s.FindByName("Doomed")!.Get<ContactLog>()!.OnNote = (log, what, _) =>
            {
                // Removes the object while its own enter is being delivered. The dispatch has to
                // go on for the other box, and Doomed must get no stay afterwards.
                if (what == "enter") log.Scene.Remove(log.SceneObject);
            };
        });
        host.Frames(5);
        Assert.Equal(["enter:Zone"], host.Get<ContactLog>("Other").Events[..1]);
        // The enter step also sends a stay, so five frames give five stays.
        Assert.Equal(5, host.Get<ContactLog>("Other").Count("stay:Zone"));
        Assert.Null(host.Scene.FindByName("Doomed"));
        // The zone heard the enter that was under way, nothing more until the box left the world with the frame.
        var zone = host.Get<ContactLog>("Zone");
        Assert.Equal(["enter:Doomed", "exit:Doomed"], zone.Events.Where(e => e.EndsWith(":Doomed", StringComparison.Ordinal)));
        Assert.Equal(5, zone.Count("stay:Other"));
    }

    [Fact]
    public void DeactivatingInsideANotification_IsSafe_AndTheOtherSideSeesItLeave()
    {
        ContactLog? passenger = null;
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6)).Add<ContactLog>();
            var o = DynamicBox(s, "Passenger", new Vector3(0, 1, 0));
            o.Get<RigidBody>()!.AffectedByGravity = false;
            passenger = o.Add<ContactLog>();
            // Unlike removal, deactivating leaves the object in the scene. Its collider must still
            // leave the world, so that the zone hears an exit, and the passenger itself hears
            // nothing after its enter.
            passenger.OnNote = (l, what, _) => { if (what == "enter") l.SceneObject.IsActive = false; };
        });
        host.Frames(3);
        Assert.Equal(["enter:Zone"], passenger!.Events);
        Assert.Equal(["enter:Passenger", "exit:Passenger"], host.Get<ContactLog>("Zone").Events);
        // The zone has no rigid body and does not count here, so zero means that the passenger's
        // body is gone.
        Assert.Equal(0, host.Scene.Physics.BodyCount);
    }

    [Fact]
    public void DestroyingTheOtherSideInACollision_KeepsItFromHearingIt()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var mine = DynamicBox(s, "Mine", new Vector3(0, 0.5f, 0));
            // Made static so that Mine stays put without a ground under it; the falling car is the
            // dynamic side that makes the pair notify.
            mine.Get<RigidBody>()!.Kind = BodyKind.Static;
            mine.Add<ContactLog>().OnNote = (l, what, other) =>
            {
                // BodyObject leads from the collider that was hit to the object to remove.
                if (what == "hit") l.Scene.Remove(other.BodyObject);
            };
            DynamicBox(s, "Car", new Vector3(0, 3, 0)).Add<ContactLog>();
        });
        host.Frames(60);
        // One hit and no more: the car is removed during the first one and cannot land again.
        Assert.Equal(["hit:Car"], host.Get<ContactLog>("Mine").Events);
        Assert.Null(host.Scene.FindByName("Car"));
    }

    [Fact]
    public void TimeScaleZero_RunsNoStepsAndSendsNothing()
    {
        using var host = Scene(s =>
        {
            Zone(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).Add<ContactLog>();
            DynamicBox(s, "Box", new Vector3(0, 1.5f, 0));
        });
        host.Clock.TimeScale = 0;
        host.Frames(30);
        Assert.Equal(0, host.Scene.Physics.StepCount);
        Assert.Empty(host.Get<ContactLog>("Zone").Events);
        // An exact comparison is fine because no step ran, so nothing wrote a new position.
        Assert.Equal(1.5f, host.ObjectNamed("Box").Transform.Position.Y);
        host.Clock.TimeScale = 1;
        host.Frames(2);
        Assert.Equal(2, host.Scene.Physics.StepCount);
        // The same scene wakes up without rebuilding: the first step sends enter and stay
        // together, the second only a stay.
        Assert.Equal(["enter:Box", "stay:Box", "stay:Box"], host.Get<ContactLog>("Zone").Events);
    }
}
