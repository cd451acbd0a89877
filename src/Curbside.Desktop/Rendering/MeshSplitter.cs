using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Cuts a mesh into parts that raylib's 16-bit indices can address (at most 65,535 vertices each),
/// keeping every triangle whole and its triangle order. A mesh that already fits comes back as one part;
/// vertices no triangle uses are left out.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65_535;

    /// <summary>One drawable piece: its own vertex arrays and indices into them.</summary>
    public sealed class Part
    {
        public List<Vector3> Positions { get; } = [];
        public List<Vector3> Normals { get; } = [];
        public List<Color> Colors { get; } = [];
        public List<ushort> Indices { get; } = [];
    }

    public static List<Part> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MaxVertices);
        var parts = new List<Part>();
        var indices = mesh.Indices;
        var triangles = indices.Count / 3;
        if (triangles == 0 || mesh.VertexCount == 0) return parts;

        // Where each source vertex sits in the current part (stamped with the part number to skip clearing).
        var slot = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        var partNumber = 0;
        Part? part = null;
        for (var t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= (uint)mesh.VertexCount || (uint)b >= (uint)mesh.VertexCount || (uint)c >= (uint)mesh.VertexCount)
                throw new InvalidDataException($"mesh \"{mesh.Name}\": triangle {t} refers to a vertex beyond its {mesh.VertexCount}");
            if (part is null || part.Positions.Count + New(a, b, c, stamp, partNumber) > maxVertices)
            {
                part = new Part();
                parts.Add(part);
                partNumber++;
            }
            part.Indices.Add(Place(mesh, part, a, slot, stamp, partNumber));
            part.Indices.Add(Place(mesh, part, b, slot, stamp, partNumber));
            part.Indices.Add(Place(mesh, part, c, slot, stamp, partNumber));
        }
        return parts;
    }

    // How many of the triangle's vertices the current part does not hold yet (a repeated index counts once).
    private static int New(int a, int b, int c, int[] stamp, int partNumber)
    {
        var n = stamp[a] == partNumber ? 0 : 1;
        if (stamp[b] != partNumber && b != a) n++;
        if (stamp[c] != partNumber && c != a && c != b) n++;
        return n;
    }

    private static ushort Place(MeshData mesh, Part part, int v, int[] slot, int[] stamp, int partNumber)
    {
        if (stamp[v] != partNumber)
        {
            stamp[v] = partNumber;
            slot[v] = part.Positions.Count;
            part.Positions.Add(mesh.Positions[v]);
            part.Normals.Add(v < mesh.Normals.Count ? mesh.Normals[v] : Vector3.UnitY);
            part.Colors.Add(v < mesh.Colors.Count ? mesh.Colors[v] : Color.White);
        }
        return (ushort)slot[v];
    }
}
