/*
 * Checks the triangles and normals that MeshBuilder emits, and that a placement moves them as one
 * rigid body. Build makes a shape by name, placed or not, and returns its mesh with a point inside
 * it. The winding test measures triangles against that point, and the placement test compares a
 * plain grid box with a placed one. Both rely on s_at and s_turn, the same offset and turn the
 * builder was given.
 */
using System.Numerics;

namespace Curbside.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string, bool> ClosedShapes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var shape in (string[])["cube", "grid box", "wheel", "cylinder", "cone"])
        {
            data.Add(shape, false);
            data.Add(shape, true);
        }
        return data;
    }

    private static readonly Vector3 s_at = new(5, -2, 30);
    private static readonly Quaternion s_turn = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);

    private static (MeshData Mesh, Vector3 Centre) Build(string shape, bool placed)
    {
        var b = new MeshBuilder(shape);
        if (placed) b.Place(s_at, s_turn);
        // The centre must lie inside the shape, because the winding test takes the direction away
        // from it as outward. The cylinder stands on the origin and is 2 high, so its middle is at
        // y = 1.
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "cube": b.Cube(Vector3.Zero, new Vector3(1, 2, 3), Color.White); break;
            case "grid box": b.GridBox(Vector3.Zero, new Vector3(1, 2, 3), Color.White, segments: 3); break;
            case "wheel": b.Wheel(0.34f, 0.24f, 14, Color.White, Color.White, 0.2f); break;
            case "cylinder": b.Cylinder(Vector3.Zero, 1f, 2f, 12, Color.White, top: true, bottom: true); centre = new Vector3(0, 1, 0); break;
            default: b.Cone(Vector3.Zero, 1f, 2f, 12, Color.White); centre = new Vector3(0, 0.5f, 0); break;
        }
        return (b.Mesh, placed ? Vector3.Transform(centre, s_turn) + s_at : centre);
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_WindsCounterClockwiseFromOutside_AndItsNormalsAgree(string shape, bool placed)
    {
        var (mesh, centre) = Build(shape, placed);
        var p = mesh.Positions;
        var wrong = new List<int>();
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = p[mesh.Indices[t]], b = p[mesh.Indices[t + 1]], c = p[mesh.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A collapsed triangle has almost no cross product, so it has no direction to judge.
            if (n.LengthSquared() < 1e-10f) continue;
            // Counter-clockwise from outside means the cross product points away from the centre,
            // which makes this dot product positive.
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) <= 0) wrong.Add(t / 3);
            if (Vector3.Dot(mesh.Normals[mesh.Indices[t]], n) <= 0) wrong.Add(t / 3);
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void Place_MovesGridShapesAsItMovesFaces()
    {
        var (plain, _) = Build("grid box", placed: false);
        var (placed, _) = Build("grid box", placed: true);

        Assert.Equal(plain.VertexCount, placed.VertexCount);
        for (var i = 0; i < plain.VertexCount; i++)
        {
            // Positions turn first and then shift; normals turn without the shift, as they are
            // directions.
            var expected = Vector3.Transform(plain.Positions[i], s_turn) + s_at;
            Assert.True(Vector3.Distance(expected, placed.Positions[i]) < 1e-4f, $"vertex {i}");
            Assert.True(Vector3.Distance(Vector3.Transform(plain.Normals[i], s_turn), placed.Normals[i]) < 1e-4f, $"normal {i}");
        }
    }
}
