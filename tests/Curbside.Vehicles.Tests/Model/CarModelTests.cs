using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles.Tests.Support;

namespace Curbside.Vehicles.Tests.Model;

public sealed class CarModelTests : IDisposable
{
    private readonly VehicleWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static MeshData BodyMeshOf(VehicleController car) =>
        car.SceneObject.FindChild("Body")!.Get<MeshDrawable>()!.Mesh!;

    [Fact]
    public void EveryCopy_HasItsOwnPartsWired()
    {
        var car = _world.Car(new Vector3(0, 1, 0));
        var second = _world.Car(new Vector3(10, 1, 0));

        Assert.Equal("Taxi Car", car.SceneObject.Name);
        Assert.True(car.SceneObject.HasTag(CarFactory.RootTag));
        Assert.True(car.SceneObject.FindChild("Body")!.HasTag(CarFactory.BodyTag));
        Assert.Same(car.SceneObject, car.WheelFL!.Parent);
        Assert.NotSame(second.WheelFL, car.WheelFL);
        Assert.Same(car.SceneObject.FindChild("Body")!.Get<BodyDeformer>(), car.Deformer);
        Assert.NotSame(second.Deformer, car.Deformer);
        Assert.NotSame(second.BrakeLights!.Material, car.BrakeLights!.Material);
        Assert.NotNull(car.EngineSound!.Clip);
        Assert.NotNull(car.CrashSound!.Clip);
        Assert.NotNull(car.SkidSound!.Clip);
        Assert.Single(car.WheelRR!.Children);
    }

    public static TheoryData<string> ConvexParts => new() { "box", "hexahedron", "wheel", "glass" };

    private static MeshData ConvexPart(string which)
    {
        var mesh = new MeshData();
        switch (which)
        {
            case "box":
                new MeshBuilder(mesh).GridBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.White, segments: 3);
                break;
            case "hexahedron":
                // Skewed like the car's bonnet and cabin: narrower and shorter at the top.
                Span<Vector3> c = stackalloc Vector3[8];
                for (var i = 0; i < 8; i++)
                {
                    var top = (i & 2) != 0;
                    var w = top ? 0.7f : 0.9f;
                    c[i] = new Vector3((i & 1) != 0 ? w : -w, top ? 1.4f : 0.9f, (i & 4) != 0 ? (top ? 0.1f : 0.8f) : (top ? -1.2f : -1.6f));
                }
                new MeshBuilder(mesh).Hexahedron(c, (3, 2, 6), Color.White);
                break;
            case "wheel":
                return CarFactory.WheelMesh();
            default:
                return CarFactory.GlassMesh(CarStyle.Taxi);
        }
        mesh.MarkChanged();
        return mesh;
    }

    [Theory]
    [MemberData(nameof(ConvexParts))]
    public void Meshes_WindCounterClockwiseSeenFromOutside(string which)
    {
        var mesh = ConvexPart(which);
        mesh.MarkChanged();
        var centre = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var p = mesh.Positions;
        var wrong = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = p[mesh.Indices[t]], b = p[mesh.Indices[t + 1]], c = p[mesh.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) <= 0) wrong++;
            // The stored normals agree with the winding (the renderer lights by them).
            if (Vector3.Dot(mesh.Normals[mesh.Indices[t]], n) <= 0) wrong++;
        }
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Dents_StayOnTheHitCarAndNearTheHit()
    {
        var hit = _world.Car(new Vector3(0, 1, 0));
        var other = _world.Car(new Vector3(10, 1, 0));
        var built = BodyMeshOf(hit);
        var before = built.Positions.ToArray();

        hit.Deformer!.Dent(hit.Transform.ToWorld(new Vector3(0, 0.7f, 2.15f)), 1f);

        var dented = BodyMeshOf(hit);
        Assert.NotSame(built, dented);
        Assert.Same(built, BodyMeshOf(other));
        Assert.Equal(before, built.Positions);
        var moved = 0;
        for (var i = 0; i < before.Length; i++)
        {
            var d = Vector3.Distance(before[i], dented.Positions[i]);
            if (d > 1e-5f) moved++;
            // The tail, four metres from the hit, is untouched.
            if (before[i].Z < 0) Assert.True(d < 1e-6f);
        }
        Assert.True(moved > 0);
    }

    [Fact]
    public void Dents_AreBounded_HoweverOftenTheCarIsHitInOnePlace()
    {
        var car = _world.Car(new Vector3(0, 1, 0));
        var point = car.Transform.ToWorld(new Vector3(0.9f, 0.6f, 1.2f));

        for (var i = 0; i < 60; i++) car.Deformer!.Dent(point, 1f);

        Assert.InRange(car.Deformer!.DeepestDent, car.Deformer.MaxDepth * 0.5f, car.Deformer.MaxDepth + 1e-4f);
        Assert.Equal(60, car.Deformer.DentCount);
    }

    [Fact]
    public void BrakeLights_LightOnlyOnTheCarThatBrakes()
    {
        _world.Ground();
        var braking = _world.Car(new Vector3(0, 0.1f, 0));
        var other = _world.Car(new Vector3(10, 0.1f, 0));
        _world.Seconds(1f);
        braking.Body.Velocity = braking.Transform.Forward * 10f;
        braking.InputOverride = new DriveInput { Brake = 1f };

        _world.Frames(3);

        Assert.True(braking.BrakeLights!.Material.Emission > 0.5f);
        // Standing still, the other car is held by its brakes, but nobody pressed the pedal.
        Assert.True(other.BrakeLights!.Material.Emission < 0.5f);
    }
}
