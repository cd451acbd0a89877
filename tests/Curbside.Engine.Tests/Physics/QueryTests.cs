/*
 * Checks that ray casts, sphere casts and the debug shape list see colliders where their
 * transforms, offsets and scales put them. Build makes one collider per Form and returns the ray's
 * x and the expected height of the hit, which the ray cast theory compares within 0.02. The other
 * tests build their own scenes and cover filters, moved parents, sphere casts and debug output.
 * Queries are made only after at least one frame has run.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class QueryTests
{
    public enum Form { Box, ScaledBox, OffsetBox, Sphere, ScaledSphere, Capsule, CapsuleSide, ChildOfBody, Mesh }

    /// <summary>Builds one collider at the origin and says where a ray coming down from y = 10 (at x = rayX) should meet it.</summary>
    private static (float RayX, float TopY) Build(Scene s, Form form)
    {
        var o = s.CreateObject("Target");
        switch (form)
        {
            // The ray at 0.9 falls just inside the half width of 1, so a box that is too narrow
            // would be missed.
            case Form.Box: o.Add<BoxCollider>().Size = new Vector3(2, 2, 2); return (0.9f, 1f);
            case Form.ScaledBox:
                // The default box has edges of 1, so this scale gives half extents of 2 and 1.5:
                // the top is at 1.5 and a ray at x = 1.9 still hits.
                o.Transform.LocalScale = new Vector3(4, 3, 1);
                o.Add<BoxCollider>();
                return (1.9f, 1.5f);
            case Form.OffsetBox:
                // The half turn about Z must act on the collider's Center too. If only the shape
                // were turned, the box would stay at y = -2 and its top would be at -1.5.
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
                o.Add<BoxCollider>().Center = new Vector3(0, -2, 0); // upside down: the box sits at +2
                return (0.4f, 2.5f);
            case Form.Sphere: o.Add<SphereCollider>().Radius = 1; return (0f, 1f);
            case Form.ScaledSphere:
                // The default radius of 0.5 doubled gives 1, the same top as the plain sphere.
                o.Transform.LocalScale = new Vector3(2, 2, 2);
                o.Add<SphereCollider>();
                return (0f, 1f);
            case Form.Capsule:
                var cap = o.Add<CapsuleCollider>();
                cap.Radius = 0.5f;
                // Height includes the round caps: half of 3 puts the top at 1.5. Were the radius
                // added on top, it would be at 2.
                cap.Height = 3;
                return (0f, 1.5f);
            case Form.CapsuleSide:
                // A quarter turn lays the capsule along X. Its straight part reaches x = 1, so a
                // ray at 0.9 meets the side at the full radius of 0.5, not the falling curve of
                // the cap.
                o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                var lying = o.Add<CapsuleCollider>();
                lying.Radius = 0.5f;
                lying.Height = 3;
                return (0.9f, 0.5f);
            case Form.ChildOfBody:
                var rb = o.Add<RigidBody>();
                rb.Kind = BodyKind.Kinematic;
                // Moves the centre of mass away from the origin. The collider's place must not
                // shift with it: the child box still spans x = 0.5 to 1.5 with its top at y = 2.
                rb.CenterOfMass = new Vector3(0, -1, 0);
                var child = s.CreateObject("Part", o);
                child.Transform.LocalPosition = new Vector3(1, 0, 0);
                child.Add<BoxCollider>().Size = new Vector3(1, 4, 1);
                return (1.2f, 2f);
            default:
                var mesh = new MeshData();
                // A bumpy quad: the ray goes down inside one triangle, away from the shared edge.
                mesh.Positions.AddRange([new(-2, 0, -2), new(2, 0, -2), new(2, 1, 2), new(-2, 1, 2)]);
                // Both triangles share the diagonal x = z and are wound so that their normals
                // point up, which the test's check on hit.Normal relies on.
                mesh.Indices.AddRange([0, 2, 1, 0, 3, 2]);
                o.Add<MeshCollider>().Mesh = mesh;
                return (1f, 0.25f); // the surface rises from y = 0 at z = -2 to y = 1 at z = 2
        }
    }

    [Theory]
    [InlineData(Form.Box)]
    [InlineData(Form.ScaledBox)]
    [InlineData(Form.OffsetBox)]
    [InlineData(Form.Sphere)]
    [InlineData(Form.ScaledSphere)]
    [InlineData(Form.Capsule)]
    [InlineData(Form.CapsuleSide)]
    [InlineData(Form.ChildOfBody)]
    [InlineData(Form.Mesh)]
    public void Raycast_MeetsEachFormWhereItIs(Form form)
    {
        (float X, float Y) expected = default;
        // The scene callback fills in expected while the host is being made, so it is set before
        // the ray is aimed.
        using var host = Scene(s => expected = Build(s, form));
        host.Frames(1);
        // The mesh slopes along z, so its height depends on where the ray falls: at z = -1 it is
        // (-1 + 2) / 4 = 0.25.
        var from = new Vector3(expected.X, 10, form == Form.Mesh ? -1 : 0);
        Assert.True(host.Scene.Physics.CastRay(from, -Vector3.UnitY, 20, out var hit));
        Assert.InRange(hit.Point.Y, expected.Y - 0.02f, expected.Y + 0.02f);
        Assert.InRange(hit.Distance, 10 - expected.Y - 0.02f, 10 - expected.Y + 0.02f);
        Assert.True(hit.Normal.Y > 0.5f);
        // Just outside the form the ray goes by.
        var beside = new Vector3(expected.X + (form == Form.Mesh ? 2.5f : 1.2f), 10, from.Z);
        // The shift clears each form: the lying capsule ends at x = 1.5 and its ray passes at 2.1,
        // the mesh ends at 2 and its ray passes at 3.5.
        Assert.False(host.Scene.Physics.CastRay(beside, -Vector3.UnitY, 20, out _));
    }

    [Fact]
    public void Raycast_HonoursLayerMaskTriggersAndDistance()
    {
        using var host = Scene(s =>
        {
            Ground(s).Get<BoxCollider>()!.Layer = 2;
            Zone(s, "Zone", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        });
        var physics = host.Scene.Physics;
        var down = -Vector3.UnitY;
        var from = new Vector3(0, 10, 0);
        Assert.True(physics.CastRay(from, down, 20, out var hit));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        // The zone's top is at y = 3, above the ground, so it is the nearest hit once triggers
        // count. Without hitTriggers the same ray went through it.
        Assert.True(physics.CastRay(from, down, 20, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.SceneObject.Name);
        // The mask has every bit but the ground's layer 2, and the zone is skipped as a trigger,
        // so nothing is left to hit.
        Assert.False(physics.CastRay(from, down, 20, out _, layerMask: ~(1 << 2)));
        // The direction is five times too long on purpose. Distance must still come out as about
        // 10 in world units, not as 2 lengths of the direction.
        Assert.True(physics.CastRay(from, down * 5, 20, out hit, layerMask: 1 << 2));
        Assert.InRange(hit.Distance, 9.98f, 10.02f);
        // The ground is 10 away, so a reach of 9.9 stops short of it.
        Assert.False(physics.CastRay(from, down, 9.9f, out _));
        // A ray without a direction reports no hit.
        Assert.False(physics.CastRay(from, Vector3.Zero, 20, out _));
    }

    [Fact]
    public void ColliderWithoutBody_UnderAMovedParent_IsFoundWhereItWentAfterTheNextStep()
    {
        // Street boxes are only looked at after one of their transforms moved: a parent's move must count.
        using var host = Scene(s =>
        {
            var gate = s.CreateObject("Gate", new Vector3(0, 0, 0));
            var bar = s.CreateObject("Bar", gate);
            bar.Transform.LocalPosition = new Vector3(0, 1, 0);
            bar.Add<BoxCollider>().Size = new Vector3(2, 0.5f, 2);
        });
        host.Frames(3);
        // Only the parent is written to; the bar's local position stays the same while its world
        // position changes.
        host.ObjectNamed("Gate").Transform.Position = new Vector3(10, 0, 0);
        host.RunFrame();

        var physics = host.Scene.Physics;
        Assert.True(physics.CastRay(new Vector3(10, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Bar", hit.Collider.SceneObject.Name);
        // The old place must be empty as well, or the bar would have been copied and not moved.
        Assert.False(physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out _));
    }

    [Fact]
    public void SphereCast_StopsWhereTheSphereTouches()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            var car = DynamicBox(s, "Car", new Vector3(0, 3, 0));
            car.Get<RigidBody>()!.AffectedByGravity = false;
        });
        host.Frames(1);
        var physics = host.Scene.Physics;
        var car = host.Get<RigidBody>("Car");
        // The car lies in the path at y = 2.5 to 3.5, and ignoring its body lets the sphere go on
        // to the ground.
        Assert.True(physics.CastSphere(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, 20, out var hit, ignore: car));
        Assert.Equal("Ground", hit.Collider.SceneObject.Name);
        // Distance is how far the centre travels: from y = 10 down to 0.5, one radius above the
        // ground, gives 9.5. Point is on the surface and not at the centre, so its height is near
        // 0.
        Assert.InRange(hit.Distance, 9.45f, 9.55f);
        Assert.True(Vector3.Distance(hit.Normal, Vector3.UnitY) < 1e-2f);
        Assert.InRange(hit.Point.Y, -0.02f, 0.02f);
        Assert.True(physics.CastSphere(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, 20, out hit));
        Assert.Equal("Car", hit.Collider.SceneObject.Name);
        Assert.False(physics.CastSphere(new Vector3(0, 10, 0), 0.5f, Vector3.UnitY, 20, out _));
    }

    [Fact]
    public void DebugShapes_ListEveryColliderWithPoseAndState()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            Zone(s, "Zone", new Vector3(5, 1, 0), new Vector3(2, 2, 2));
            DynamicBox(s, "Box", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 3));
            var ball = s.CreateObject("Ball", new Vector3(-5, 2, 0));
            ball.Add<SphereCollider>().Radius = 0.75f;
        });
        // Long enough for the box to come to rest and fall asleep, which IsSleeping is checked for
        // below.
        host.Frames(240);
        var shapes = new List<ColliderDebugShape>();
        host.Scene.Physics.GetDebugShapes(shapes);
        Assert.Equal(4, shapes.Count);
        var box = shapes.Single(d => d.Collider.SceneObject.Name == "Box");
        Assert.True(box.IsSleeping);
        Assert.False(box.IsTrigger);
        Assert.True(Vector3.Distance(box.HalfExtents, new Vector3(0.5f, 0.5f, 1.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(box.Pose.Translation, new Vector3(0, 0.5f, 0)) < 0.05f);
        var zone = shapes.Single(d => d.Collider.SceneObject.Name == "Zone");
        Assert.True(zone.IsTrigger);
        Assert.Equal(new Vector3(5, 1, 0), zone.Pose.Translation);
        var ball = shapes.Single(d => d.Collider.SceneObject.Name == "Ball");
        // A sphere reports its radius on all three axes.
        Assert.Equal(new Vector3(0.75f), ball.HalfExtents);
    }
}
