using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Low-poly shapes for the car model. Faces are subdivided into grids so that a dent stays local, and
/// every triangle winds counter-clockwise seen from outside.
/// </summary>
public static class MeshBuilder
{
    /// <summary>
    /// A bilinear patch from p00 (s = 0, t = 0) over p10 (s = 1), p01 (t = 1) to p11, split into
    /// <paramref name="ns"/> × <paramref name="nt"/> cells; it faces along ∂s × ∂t.
    /// </summary>
    public static void Patch(MeshData mesh, Vector3 p00, Vector3 p10, Vector3 p01, Vector3 p11, int ns, int nt, Color color)
    {
        ns = Math.Max(1, ns);
        nt = Math.Max(1, nt);
        var start = mesh.VertexCount;
        for (var j = 0; j <= nt; j++)
        {
            var t = (float)j / nt;
            for (var i = 0; i <= ns; i++)
            {
                var s = (float)i / ns;
                var a = Vector3.Lerp(p00, p10, s);
                var b = Vector3.Lerp(p01, p11, s);
                var ds = Vector3.Lerp(p10 - p00, p11 - p01, t);
                var dt = b - a;
                var n = Vector3.Cross(ds, dt);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                mesh.AddVertex(Vector3.Lerp(a, b, t), n, color);
            }
        }
        var row = ns + 1;
        for (var j = 0; j < nt; j++)
            for (var i = 0; i < ns; i++)
            {
                var v = start + j * row + i;
                mesh.AddTriangle(v, v + 1, v + row + 1);
                mesh.AddTriangle(v, v + row + 1, v + row);
            }
    }

    /// <summary>
    /// A six-sided solid from eight corners indexed by bits: bit 0 = +X side, bit 1 = top, bit 2 = front (+Z).
    /// <paramref name="segments"/> gives the cells along X, Y and Z.
    /// </summary>
    public static void Hexahedron(MeshData mesh, ReadOnlySpan<Vector3> c, (int X, int Y, int Z) segments, Color color,
        Color? topColor = null, bool bottom = true)
    {
        var (sx, sy, sz) = segments;
        Patch(mesh, c[1], c[3], c[5], c[7], sy, sz, color);                 // +X
        Patch(mesh, c[0], c[4], c[2], c[6], sz, sy, color);                 // -X
        Patch(mesh, c[2], c[6], c[3], c[7], sz, sx, topColor ?? color);     // top
        if (bottom) Patch(mesh, c[0], c[1], c[4], c[5], sx, sz, color);     // bottom
        Patch(mesh, c[4], c[5], c[6], c[7], sx, sy, color);                 // front
        Patch(mesh, c[0], c[2], c[1], c[3], sy, sx, color);                 // back
    }

    /// <summary>An axis-aligned box of full extents <paramref name="size"/>.</summary>
    public static void Box(MeshData mesh, Vector3 center, Vector3 size, Color color, int segments = 1)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (var i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        Hexahedron(mesh, c, (segments, segments, segments), color);
    }

    /// <summary>A closed cylinder along the X axis (a wheel): tread, and both side discs with a hub colour.</summary>
    public static void CylinderX(MeshData mesh, float radius, float width, int sides, Color tread, Color hub, float hubRadius)
    {
        var hw = width * 0.5f;
        for (var k = 0; k < sides; k++)
        {
            var a0 = 2f * MathF.PI * k / sides;
            var a1 = 2f * MathF.PI * (k + 1) / sides;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            // Tread: s round the wheel, t across it, facing outwards (∂s × ∂t points along the radius).
            Patch(mesh, d0 * radius + new Vector3(-hw, 0, 0), d1 * radius + new Vector3(-hw, 0, 0),
                d0 * radius + new Vector3(hw, 0, 0), d1 * radius + new Vector3(hw, 0, 0), 1, 1, tread);
            Disc(mesh, hw, d0, d1, radius, hubRadius, tread, hub, outward: 1f);
            Disc(mesh, -hw, d0, d1, radius, hubRadius, tread, hub, outward: -1f);
        }
    }

    private static void Disc(MeshData mesh, float x, Vector3 d0, Vector3 d1, float radius, float hubRadius, Color tyre, Color hub, float outward)
    {
        var n = new Vector3(outward, 0, 0);
        var centre = new Vector3(x, 0, 0);
        // Rubber ring, then the hub.
        var o0 = mesh.AddVertex(centre + d0 * radius, n, tyre);
        var o1 = mesh.AddVertex(centre + d1 * radius, n, tyre);
        var i0 = mesh.AddVertex(centre + d0 * hubRadius, n, tyre);
        var i1 = mesh.AddVertex(centre + d1 * hubRadius, n, tyre);
        var h0 = mesh.AddVertex(centre + d0 * hubRadius + n * 0.005f, n, hub);
        var h1 = mesh.AddVertex(centre + d1 * hubRadius + n * 0.005f, n, hub);
        var hc = mesh.AddVertex(centre + n * 0.02f, n, hub);
        // Going from d0 to d1 is a positive turn about +X, so +X faces want (o0, o1, i1) order.
        if (outward > 0)
        {
            mesh.AddTriangle(o0, o1, i1);
            mesh.AddTriangle(o0, i1, i0);
            mesh.AddTriangle(hc, h0, h1);
        }
        else
        {
            mesh.AddTriangle(o0, i1, o1);
            mesh.AddTriangle(o0, i0, i1);
            mesh.AddTriangle(hc, h1, h0);
        }
    }
}
