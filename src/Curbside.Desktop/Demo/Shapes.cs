using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Demo;

/// <summary>Boxes with a normal per face, for the demo scene and the drawing benchmark.</summary>
internal static class Shapes
{
    /// <summary>Adds a box of <paramref name="size"/> (full extents) centred at <paramref name="centre"/>, faces wound counter-clockwise seen from outside.</summary>
    public static void Box(MeshData mesh, Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Face(mesh, centre, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.X, h.Y, h.Z, color);
        Face(mesh, centre, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h.X, h.Y, h.Z, color);
        Face(mesh, centre, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Y, h.Z, h.X, color);
        Face(mesh, centre, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX, h.Y, h.Z, h.X, color);
        Face(mesh, centre, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h.Z, h.Y, h.X, color);
        Face(mesh, centre, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Z, h.Y, h.X, color);
    }

    // normal·half = distance to the face; up and side span it, each by its own half extent.
    private static void Face(MeshData mesh, Vector3 c, Vector3 normal, Vector3 up, Vector3 side, float dn, float du, float ds, Color color)
    {
        var centre = c + normal * dn;
        var u = up * du;
        var s = side * ds;
        var a = mesh.AddVertex(centre - s - u, normal, color);
        var b = mesh.AddVertex(centre + s - u, normal, color);
        var d = mesh.AddVertex(centre + s + u, normal, color);
        var e = mesh.AddVertex(centre - s + u, normal, color);
        // Counter-clockwise seen from outside: side × up points along the normal.
        if (Vector3.Dot(Vector3.Cross(side, up), normal) > 0)
        {
            mesh.AddTriangle(a, b, d);
            mesh.AddTriangle(a, d, e);
        }
        else
        {
            mesh.AddTriangle(a, d, b);
            mesh.AddTriangle(a, e, d);
        }
    }

    public static MeshData BoxMesh(string name, Vector3 size, Color color)
    {
        var mesh = new MeshData { Name = name };
        Box(mesh, Vector3.Zero, size, color);
        mesh.MarkChanged();
        return mesh;
    }
}
