using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Appends flat-shaded, vertex-coloured low-poly shapes to a mesh, through an optional placement. Every
/// face is wound counter-clockwise seen from outside, so back-face culling keeps the right side. Two
/// families: single faces (quads, boxes, prisms, rings, discs: one quad or triangle per face) and grids
/// (patches, hexahedra, grid boxes, wheels: faces split into cells, so that a dent stays local).
/// Call <see cref="MeshData.MarkChanged"/> on <see cref="Mesh"/> when done.
/// </summary>
public sealed class MeshBuilder
{
    private Matrix4x4 _place = Matrix4x4.Identity;
    private Matrix4x4 _normalPlace = Matrix4x4.Identity;
    private bool _placed;

    public MeshBuilder(MeshData mesh) => Mesh = mesh;

    public MeshBuilder(string name) => Mesh = new MeshData { Name = name };

    public MeshData Mesh { get; }

    /// <summary>Places everything appended from now on (rotation, then translation, as a world pose).</summary>
    public MeshBuilder Place(Vector3 position, Quaternion rotation)
    {
        _place = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        _normalPlace = Matrix4x4.CreateFromQuaternion(rotation);
        _placed = true;
        return this;
    }

    public MeshBuilder Place(Vector3 position) => Place(position, Quaternion.Identity);

    public MeshBuilder ResetPlace()
    {
        _place = _normalPlace = Matrix4x4.Identity;
        _placed = false;
        return this;
    }

    /// <summary>A quad a-b-c-d; the winding is fixed to face <paramref name="normal"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, _normalPlace));
        a = Vector3.Transform(a, _place);
        b = Vector3.Transform(b, _place);
        c = Vector3.Transform(c, _place);
        d = Vector3.Transform(d, _place);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0)
            (b, d) = (d, b);
        int i = Mesh.AddVertex(a, n, color);
        Mesh.AddVertex(b, n, color);
        Mesh.AddVertex(c, n, color);
        Mesh.AddVertex(d, n, color);
        Mesh.AddTriangle(i, i + 1, i + 2);
        Mesh.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>
    /// An upright rectangle from <paramref name="origin"/> spanning <paramref name="along"/> and <paramref name="up"/>,
    /// shaded from <paramref name="bottom"/> at its foot to <paramref name="top"/> at its head (a lit window, a sign).
    /// </summary>
    public void Pane(Vector3 origin, Vector3 along, Vector3 up, Vector3 normal, Color bottom, Color top)
    {
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, _normalPlace));
        var a = Vector3.Transform(origin, _place);
        var b = Vector3.Transform(origin + along, _place);
        var c = Vector3.Transform(origin + along + up, _place);
        var d = Vector3.Transform(origin + up, _place);
        int i = Mesh.AddVertex(a, n, bottom);
        Mesh.AddVertex(b, n, bottom);
        Mesh.AddVertex(c, n, top);
        Mesh.AddVertex(d, n, top);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0)
        {
            Mesh.AddTriangle(i, i + 2, i + 1);
            Mesh.AddTriangle(i, i + 3, i + 2);
        }
        else
        {
            Mesh.AddTriangle(i, i + 1, i + 2);
            Mesh.AddTriangle(i, i + 2, i + 3);
        }
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        var n = Vector3.Normalize(Vector3.TransformNormal(normal, _normalPlace));
        a = Vector3.Transform(a, _place);
        b = Vector3.Transform(b, _place);
        c = Vector3.Transform(c, _place);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0)
            (b, c) = (c, b);
        int i = Mesh.AddVertex(a, n, color);
        Mesh.AddVertex(b, n, color);
        Mesh.AddVertex(c, n, color);
        Mesh.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>
    /// A horizontal rectangle facing up, cut into a grid of pieces at most <paramref name="step"/> metres
    /// across that share their corners: light worked out per vertex (the lamps' pools) then shows across it.
    /// </summary>
    public void FlatGrid(float x0, float z0, float x1, float z1, float y, Color color, float step)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step - 0.01f));
        int nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / step - 0.01f));
        var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, _normalPlace));
        int first = Mesh.VertexCount;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
                Mesh.AddVertex(Vector3.Transform(new Vector3(x0 + (x1 - x0) * i / nx, y, z0 + (z1 - z0) * j / nz), _place), n, color);
        }
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = first + j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                // Counter-clockwise seen from above (+y): a → c → b, b → c → d.
                Mesh.AddTriangle(a, c, b);
                Mesh.AddTriangle(b, c, d);
            }
        }
    }

    /// <summary>A horizontal rectangle facing up at height <paramref name="y"/>.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color color) =>
        Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, color);

    /// <summary>An axis-aligned box between two corners; <paramref name="faces"/> picks the sides to draw.</summary>
    public void Box(Vector3 min, Vector3 max, Color color, BoxFaces faces = BoxFaces.All) =>
        Box(min, max, color, color, faces);

    /// <summary>A box whose top has its own colour (roofs, lids).</summary>
    public void Box(Vector3 min, Vector3 max, Color sides, Color top, BoxFaces faces = BoxFaces.All)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        if ((faces & BoxFaces.Top) != 0)
            Quad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY, top);
        if ((faces & BoxFaces.Bottom) != 0)
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, sides);
        if ((faces & BoxFaces.North) != 0)
            Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y1, z0), new(x0, y1, z0), -Vector3.UnitZ, sides);
        if ((faces & BoxFaces.South) != 0)
            Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, sides);
        if ((faces & BoxFaces.West) != 0)
            Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), -Vector3.UnitX, sides);
        if ((faces & BoxFaces.East) != 0)
            Quad(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitX, sides);
    }

    /// <summary>A box by centre and full size.</summary>
    public void Cube(Vector3 center, Vector3 size, Color color, BoxFaces faces = BoxFaces.All) =>
        Box(center - size / 2f, center + size / 2f, color, faces);

    /// <summary>An upright prism of <paramref name="sides"/> faces (a cylinder when low-poly).</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color color, bool top = true, bool bottom = false)
    {
        var up = new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            float am = (a0 + a1) / 2f;
            Quad(p0, p1, p1 + up, p0 + up, new Vector3(MathF.Cos(am), 0f, MathF.Sin(am)), color);
            if (top)
                Triangle(baseCenter + up, p0 + up, p1 + up, Vector3.UnitY, color);
            if (bottom)
                Triangle(baseCenter, p1, p0, -Vector3.UnitY, color);
        }
    }

    /// <summary>An upright cone (a low-poly fir or a roof spike).</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color)
    {
        var tip = baseCenter + new Vector3(0f, height, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0f, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0f, MathF.Sin(a1) * radius);
            float am = (a0 + a1) / 2f;
            Triangle(p0, p1, tip, new Vector3(MathF.Cos(am) * height, radius, MathF.Sin(am) * height), color);
            Triangle(baseCenter, p1, p0, -Vector3.UnitY, color);
        }
    }

    /// <summary>A flat ring lying at <paramref name="center"/>, facing up.</summary>
    public void Ring(Vector3 center, float inner, float outer, int segments, Color color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Quad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner, Vector3.UnitY, color);
        }
    }

    /// <summary>A band standing round a circle (both sides drawn), like a glowing fence of light.</summary>
    public void Band(Vector3 center, float radius, float height, int segments, Color color)
    {
        var up = new Vector3(0f, height, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = center + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius;
            var p1 = center + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius;
            float am = (a0 + a1) / 2f;
            var n = new Vector3(MathF.Cos(am), 0f, MathF.Sin(am));
            Quad(p0, p1, p1 + up, p0 + up, n, color);
            Quad(p0, p1, p1 + up, p0 + up, -n, color);
        }
    }

    /// <summary>A triangular prism along local X: a gable roof, a wedge ramp (use <see cref="Wedge"/>).</summary>
    public void Gable(Vector3 min, Vector3 max, float ridge, Color walls, Color roof, bool alongX)
    {
        // Gable ends carry the wall colour; the two slopes the roof colour.
        float y0 = max.Y, y1 = max.Y + ridge;
        if (alongX)
        {
            float zm = (min.Z + max.Z) / 2f;
            Quad(new(min.X, y0, min.Z), new(max.X, y0, min.Z), new(max.X, y1, zm), new(min.X, y1, zm), new(0f, max.Z - min.Z, -2f * ridge), roof);
            Quad(new(min.X, y0, max.Z), new(max.X, y0, max.Z), new(max.X, y1, zm), new(min.X, y1, zm), new(0f, max.Z - min.Z, 2f * ridge), roof);
            Triangle(new(min.X, y0, min.Z), new(min.X, y0, max.Z), new(min.X, y1, zm), -Vector3.UnitX, walls);
            Triangle(new(max.X, y0, min.Z), new(max.X, y0, max.Z), new(max.X, y1, zm), Vector3.UnitX, walls);
        }
        else
        {
            float xm = (min.X + max.X) / 2f;
            Quad(new(min.X, y0, min.Z), new(min.X, y0, max.Z), new(xm, y1, max.Z), new(xm, y1, min.Z), new(-2f * ridge, max.X - min.X, 0f), roof);
            Quad(new(max.X, y0, min.Z), new(max.X, y0, max.Z), new(xm, y1, max.Z), new(xm, y1, min.Z), new(2f * ridge, max.X - min.X, 0f), roof);
            Triangle(new(min.X, y0, min.Z), new(max.X, y0, min.Z), new(xm, y1, min.Z), -Vector3.UnitZ, walls);
            Triangle(new(min.X, y0, max.Z), new(max.X, y0, max.Z), new(xm, y1, max.Z), Vector3.UnitZ, walls);
        }
    }

    /// <summary>A wedge rising along +Z from height 0 at z0 to <paramref name="height"/> at z1 (a ramp in its own frame).</summary>
    public void Wedge(float halfWidth, float z0, float z1, float height, Color slope, Color sides)
    {
        var a = new Vector3(-halfWidth, 0f, z0);
        var b = new Vector3(halfWidth, 0f, z0);
        var c = new Vector3(halfWidth, height, z1);
        var d = new Vector3(-halfWidth, height, z1);
        Quad(a, b, c, d, new Vector3(0f, z1 - z0, -height), slope);
        Quad(new(-halfWidth, 0f, z1), new(halfWidth, 0f, z1), c, d, Vector3.UnitZ, sides);
        Triangle(a, new(-halfWidth, 0f, z1), d, -Vector3.UnitX, sides);
        Triangle(b, new(halfWidth, 0f, z1), c, Vector3.UnitX, sides);
    }

    /// <summary>A flat disc facing up, as a fan round <paramref name="center"/> (<paramref name="segments"/> + 2 vertices).</summary>
    public void Disc(Vector3 center, float radius, int segments, Color color)
    {
        var centre = AddPlaced(center, Vector3.UnitY, color);
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            AddPlaced(center + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius), Vector3.UnitY, color);
        }
        // Counter-clockwise seen from above.
        for (var i = 1; i <= segments; i++) Mesh.AddTriangle(centre, centre + i, centre + i + 1);
    }

    // ---- grids ----

    /// <summary>
    /// A bilinear patch from p00 (s = 0, t = 0) over p10 (s = 1), p01 (t = 1) to p11, split into
    /// <paramref name="ns"/> × <paramref name="nt"/> cells; it faces along ∂s × ∂t.
    /// </summary>
    public void Patch(Vector3 p00, Vector3 p10, Vector3 p01, Vector3 p11, int ns, int nt, Color color)
    {
        ns = Math.Max(1, ns);
        nt = Math.Max(1, nt);
        var start = Mesh.VertexCount;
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
                AddPlaced(Vector3.Lerp(a, b, t), n, color);
            }
        }
        var row = ns + 1;
        for (var j = 0; j < nt; j++)
            for (var i = 0; i < ns; i++)
            {
                var v = start + j * row + i;
                Mesh.AddTriangle(v, v + 1, v + row + 1);
                Mesh.AddTriangle(v, v + row + 1, v + row);
            }
    }

    /// <summary>
    /// A six-sided solid from eight corners indexed by bits: bit 0 = +X side, bit 1 = top, bit 2 = front (+Z).
    /// <paramref name="segments"/> gives the cells along X, Y and Z.
    /// </summary>
    public void Hexahedron(ReadOnlySpan<Vector3> c, (int X, int Y, int Z) segments, Color color,
        Color? topColor = null, bool bottom = true)
    {
        var (sx, sy, sz) = segments;
        Patch(c[1], c[3], c[5], c[7], sy, sz, color);                 // +X
        Patch(c[0], c[4], c[2], c[6], sz, sy, color);                 // -X
        Patch(c[2], c[6], c[3], c[7], sz, sx, topColor ?? color);     // top
        if (bottom) Patch(c[0], c[1], c[4], c[5], sx, sz, color);     // bottom
        Patch(c[4], c[5], c[6], c[7], sx, sy, color);                 // front
        Patch(c[0], c[2], c[1], c[3], sy, sx, color);                 // back
    }

    /// <summary>An axis-aligned box by centre and full extents, each face split into <paramref name="segments"/>² cells.</summary>
    public void GridBox(Vector3 center, Vector3 size, Color color, int segments = 1)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        var h = size * 0.5f;
        for (var i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        Hexahedron(c, (segments, segments, segments), color);
    }

    /// <summary>A closed wheel along the X axis, centred on its axle: the tread, and both side discs with a hub colour.</summary>
    public void Wheel(float radius, float width, int sides, Color tread, Color hub, float hubRadius)
    {
        var hw = width * 0.5f;
        for (var k = 0; k < sides; k++)
        {
            var a0 = 2f * MathF.PI * k / sides;
            var a1 = 2f * MathF.PI * (k + 1) / sides;
            var d0 = new Vector3(0, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0, MathF.Cos(a1), MathF.Sin(a1));
            // Tread: s round the wheel, t across it, facing outwards (∂s × ∂t points along the radius).
            Patch(d0 * radius + new Vector3(-hw, 0, 0), d1 * radius + new Vector3(-hw, 0, 0),
                d0 * radius + new Vector3(hw, 0, 0), d1 * radius + new Vector3(hw, 0, 0), 1, 1, tread);
            WheelSide(hw, d0, d1, radius, hubRadius, tread, hub, outward: 1f);
            WheelSide(-hw, d0, d1, radius, hubRadius, tread, hub, outward: -1f);
        }
    }

    private void WheelSide(float x, Vector3 d0, Vector3 d1, float radius, float hubRadius, Color tyre, Color hub, float outward)
    {
        var n = new Vector3(outward, 0, 0);
        var centre = new Vector3(x, 0, 0);
        // Rubber ring, then the hub.
        var o0 = AddPlaced(centre + d0 * radius, n, tyre);
        var o1 = AddPlaced(centre + d1 * radius, n, tyre);
        var i0 = AddPlaced(centre + d0 * hubRadius, n, tyre);
        var i1 = AddPlaced(centre + d1 * hubRadius, n, tyre);
        var h0 = AddPlaced(centre + d0 * hubRadius + n * 0.005f, n, hub);
        var h1 = AddPlaced(centre + d1 * hubRadius + n * 0.005f, n, hub);
        var hc = AddPlaced(centre + n * 0.02f, n, hub);
        // Going from d0 to d1 is a positive turn about +X, so +X faces want (o0, o1, i1) order.
        if (outward > 0)
        {
            Mesh.AddTriangle(o0, o1, i1);
            Mesh.AddTriangle(o0, i1, i0);
            Mesh.AddTriangle(hc, h0, h1);
        }
        else
        {
            Mesh.AddTriangle(o0, i1, o1);
            Mesh.AddTriangle(o0, i0, i1);
            Mesh.AddTriangle(hc, h1, h0);
        }
    }

    /// <summary>Adds a vertex through the placement (untouched while nothing is placed).</summary>
    private int AddPlaced(Vector3 position, Vector3 normal, Color color) => _placed
        ? Mesh.AddVertex(Vector3.Transform(position, _place), Vector3.Normalize(Vector3.TransformNormal(normal, _normalPlace)), color)
        : Mesh.AddVertex(position, normal, color);
}

/// <summary>The faces of an axis-aligned box, by the direction they face (north is -Z, east is +X).</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    North = 4,
    South = 8,
    West = 16,
    East = 32,
    Sides = North | South | West | East,
    All = Top | Bottom | Sides,
    Visible = Top | Sides,
}
