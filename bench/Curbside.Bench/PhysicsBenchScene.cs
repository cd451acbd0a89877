using System.Numerics;
using Curbside.Engine;

namespace Curbside.Bench;

/// <summary>
/// The physics benchmark's city: 1,600 buildings on a 40 × 40 grid of 20 m blocks and 400 ground slabs
/// (2,000 static boxes), or the same geometry as one static mesh; 60 trigger zones along the middle road;
/// one car (a rigid body with its body collider on a child, as the vehicle package builds it) that drives
/// up and down that road through the zones, casting four wheel rays each step.
/// </summary>
internal static class PhysicsBenchScene
{
    public const int Zones = 60;
    private const int Blocks = 40;
    private const float BlockSize = 20f;
    private const int Slabs = 20;
    private const float Half = Blocks * BlockSize / 2;

    public static IEnumerable<float> Build(Scene scene, bool asMesh)
    {
        if (asMesh) BuildMeshCity(scene);
        else BuildBoxCity(scene);
        yield return 0.8f;

        // Zones every 12 m along the road x = 0 (the buildings stand in the middle of the blocks, off it).
        for (var i = 0; i < Zones; i++)
        {
            var zone = scene.CreateObject("zone", new Vector3(0, 1.5f, -Zones * 6 + i * 12));
            var c = zone.Add<BoxCollider>();
            c.Size = new Vector3(6, 3, 6);
            c.IsTrigger = true;
            zone.Add<ZoneCounter>();
        }

        var car = scene.CreateObject("car", new Vector3(0, 0.8f, 0));
        car.Tag = "Player";
        var body = car.Add<RigidBody>();
        body.Mass = 1200;
        body.AllowSleep = false;
        body.CenterOfMass = new Vector3(0, -0.2f, 0);
        var shell = scene.CreateObject("body", car);
        shell.Tag = "carbody";
        shell.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        shell.Add<BoxCollider>().Size = new Vector3(1.8f, 1f, 4.2f);
        car.Add<BenchDriver>();
    }

    private static void BuildBoxCity(Scene scene)
    {
        var slab = Blocks * BlockSize / Slabs;
        for (var x = 0; x < Slabs; x++)
            for (var z = 0; z < Slabs; z++)
            {
                var g = scene.CreateObject("ground", new Vector3(-Half + (x + 0.5f) * slab, -0.5f, -Half + (z + 0.5f) * slab));
                g.Add<BoxCollider>().Size = new Vector3(slab, 1, slab);
            }
        for (var x = 0; x < Blocks; x++)
            for (var z = 0; z < Blocks; z++)
            {
                var (center, size) = Building(x, z);
                scene.CreateObject("building", center).Add<BoxCollider>().Size = size;
            }
    }

    private static void BuildMeshCity(Scene scene)
    {
        var mesh = new MeshData();
        AddBox(mesh, new Vector3(0, -0.5f, 0), new Vector3(Blocks * BlockSize, 1, Blocks * BlockSize));
        for (var x = 0; x < Blocks; x++)
            for (var z = 0; z < Blocks; z++)
            {
                var (center, size) = Building(x, z);
                AddBox(mesh, center, size);
            }
        scene.CreateObject("city").Add<MeshCollider>().Mesh = mesh;
    }

    private static (Vector3 Center, Vector3 Size) Building(int x, int z)
    {
        var height = 10 + (x * 7 + z * 13) % 30;
        var center = new Vector3(-Half + (x + 0.5f) * BlockSize, height * 0.5f, -Half + (z + 0.5f) * BlockSize);
        return (center, new Vector3(12, height, 12));
    }

    private static void AddBox(MeshData mesh, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        var first = mesh.Positions.Count;
        for (var i = 0; i < 8; i++)
            mesh.Positions.Add(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        int[] faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 1, 5, 4, 2, 6, 7, 3, 0, 4, 6, 2, 1, 3, 7, 5];
        for (var f = 0; f < 6; f++)
        {
            int a = first + faces[f * 4], b = first + faces[f * 4 + 1], c = first + faces[f * 4 + 2], d = first + faces[f * 4 + 3];
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
    }
}

/// <summary>Counts the stays of its zone (the pick point's kind of work, without allocating).</summary>
internal sealed class ZoneCounter : Component, IOverlapBegin, IOverlapStay, IOverlapEnd
{
    public static long Stays;
    public static long Enters;
    public static long Exits;

    public void OnOverlapBegin(Collider other) => Enters++;
    public void OnOverlapStay(Collider other) => Stays++;
    public void OnOverlapEnd(Collider other) => Exits++;
}

/// <summary>Drives the car up and down the middle road at 15 m/s, keeping it straight, and casts the four wheel rays.</summary>
internal sealed class BenchDriver : Component, IPhysicsStep
{
    private const float Speed = 15f;
    private const float Turn = 350f;
    private static readonly Vector3[] Wheels = [new(0.8f, 0, 1.4f), new(-0.8f, 0, 1.4f), new(0.8f, 0, -1.4f), new(-0.8f, 0, -1.4f)];
    private float _direction = 1f;
    private RigidBody _body = null!;

    public int RaysHit { get; private set; }

    protected override void OnCreate() => _body = Get<RigidBody>()!;

    public void OnPhysicsStep()
    {
        var z = Transform.Position.Z;
        if (z > Turn) _direction = -1f;
        else if (z < -Turn) _direction = 1f;
        var v = _body.Velocity;
        _body.Velocity = new Vector3(0, v.Y, Speed * _direction);
        _body.AngularVelocity = Vector3.Zero;
        var hits = 0;
        for (var i = 0; i < Wheels.Length; i++)
            if (Scene.Physics.CastRay(Transform.ToWorld(Wheels[i]), -Transform.Up, 1.5f, out _, ~0, _body)) hits++;
        RaysHit = hits;
    }
}
