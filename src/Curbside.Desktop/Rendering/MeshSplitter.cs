using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Cuts a mesh into parts that raylib's 16-bit indices can address (at most 65,535 vertices each),
/// keeping every triangle whole and its triangle order. A mesh that already fits comes back as one part;
/// vertices no triangle uses are left out. <see cref="SplitTiles"/> first cuts a wide mesh into squares
/// of ground, so that a renderer can leave out the squares it does not see.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVertices = 65_535;

    /// <summary>
    /// Fewer vertices than this in a square on average, and the squares are four times wider instead (a ring of far
    /// silhouettes cut into 36 m squares came out as 490 pieces of three vertices: a draw and a vertex array each).
    /// </summary>
    public const int MinAverageTileVertices = 24;

    /// <summary>One drawable piece: its own vertex arrays and indices into them.</summary>
    public sealed class Part
    {
        public List<Vector3> Positions { get; } = [];
        public List<Vector3> Normals { get; } = [];
        public List<Color> Colors { get; } = [];
        public List<ushort> Indices { get; } = [];

        /// <summary>The corners of the box around the part's vertices.</summary>
        public Vector3 Min { get; internal set; }
        public Vector3 Max { get; internal set; }

        /// <summary>Whether the part holds only small things (see <see cref="SplitTiles"/>): a renderer may leave it out far away.</summary>
        public bool Small { get; internal set; }
    }

    /// <summary>
    /// Cuts a mesh into squares of <paramref name="tileSize"/> metres on the ground (x, z), each triangle
    /// going whole to the square its centre lies in, then each square into parts as <see cref="Split"/> does;
    /// squares in order of z, then x, triangles in their order. A mesh no wider than one and a half squares
    /// stays whole; a sparse one (see <see cref="MinAverageTileVertices"/>) is cut into wider squares. Every part knows its bounds.
    /// With <paramref name="smallSize"/> above 0, each square's triangles are parted further: those of things
    /// (surfaces joined by shared corners) that fit in a box of that side go to parts of their own after the
    /// square's other parts, marked <see cref="Part.Small"/>; a thing is never cut between the two, so leaving
    /// the small parts out opens no hole in a larger surface.
    /// </summary>
    public static List<Part> SplitTiles(MeshData mesh, float tileSize, int maxVertices = MaxVertices, float smallSize = 0f)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tileSize);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MaxVertices);
        var indices = mesh.Indices;
        var triangles = indices.Count / 3;
        var (min, max) = Bounds(mesh.Positions, 0, mesh.VertexCount);
        if (triangles == 0 || (max.X - min.X <= tileSize * 1.5f && max.Z - min.Z <= tileSize * 1.5f)) return Split(mesh, maxVertices);

        var tiles = new SortedDictionary<(int Z, int X), List<int>>();
        for (var t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= (uint)mesh.VertexCount || (uint)b >= (uint)mesh.VertexCount || (uint)c >= (uint)mesh.VertexCount)
                throw new InvalidDataException($"mesh \"{mesh.Name}\": triangle {t} refers to a vertex beyond its {mesh.VertexCount}");
            var centre = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            var key = ((int)MathF.Floor(centre.Z / tileSize), (int)MathF.Floor(centre.X / tileSize));
            if (!tiles.TryGetValue(key, out var list)) tiles[key] = list = [];
            list.Add(t);
        }
        if (tiles.Count > 1 && mesh.VertexCount < tiles.Count * MinAverageTileVertices)
            return SplitTiles(mesh, tileSize * 4, maxVertices, smallSize);
        var parts = new List<Part>();
        var slot = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        var partNumber = 0;
        var small = smallSize > 0f ? SmallVertices(mesh, smallSize) : null;
        var large = new List<int>();
        var little = new List<int>();
        foreach (var list in tiles.Values)
        {
            if (small is null)
            {
                partNumber = Fill(mesh, list, maxVertices, parts, slot, stamp, partNumber);
                continue;
            }
            large.Clear();
            little.Clear();
            foreach (var t in list) (small[indices[t * 3]] ? little : large).Add(t);
            if (large.Count > 0) partNumber = Fill(mesh, large, maxVertices, parts, slot, stamp, partNumber);
            var first = parts.Count;
            if (little.Count > 0) partNumber = Fill(mesh, little, maxVertices, parts, slot, stamp, partNumber);
            for (var i = first; i < parts.Count; i++) parts[i].Small = true;
        }
        return parts;
    }

    /// <summary>
    /// For each vertex, whether the thing it belongs to fits in a box of <paramref name="size"/>: a thing being the
    /// triangles joined through shared vertices or through corners at the very same position (a box's faces
    /// are separate quads meeting at their corners).
    /// </summary>
    internal static bool[] SmallVertices(MeshData mesh, float size)
    {
        var n = mesh.VertexCount;
        var parent = new int[n];
        for (var i = 0; i < n; i++) parent[i] = i;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Count; t += 3)
        {
            Union(parent, indices[t], indices[t + 1]);
            Union(parent, indices[t], indices[t + 2]);
        }
        // Vertices at the same position, through an open-addressed table of vertex numbers (a dictionary
        // keyed by position costs several times more on a city's hundred thousand vertices, at upload).
        var positions = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Positions);
        var mask = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, n * 2)) - 1;
        var table = new int[mask + 1];
        Array.Fill(table, -1);
        for (var i = 0; i < n; i++)
        {
            var p = positions[i];
            var slot = Hash(p) & mask;
            while (true)
            {
                var other = table[slot];
                if (other < 0)
                {
                    table[slot] = i;
                    break;
                }
                if (positions[other] == p)
                {
                    Union(parent, i, other);
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
        var min = new Vector3[n];
        var max = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            min[i] = new Vector3(float.MaxValue);
            max[i] = new Vector3(float.MinValue);
        }
        for (var i = 0; i < n; i++)
        {
            var root = parent[i] = Find(parent, i);
            min[root] = Vector3.Min(min[root], positions[i]);
            max[root] = Vector3.Max(max[root], positions[i]);
        }
        var small = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var root = parent[i];
            var extent = max[root] - min[root];
            small[i] = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) < size;
        }
        return small;
    }

    // Equal positions hash alike (0 and -0 too: both are 0 once 0 is added).
    private static int Hash(Vector3 p)
    {
        var h = (uint)BitConverter.SingleToInt32Bits(p.X + 0f) * 0x9E3779B1u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Y + 0f)) * 0x85EBCA77u;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(p.Z + 0f)) * 0xC2B2AE3Du;
        return (int)(h ^ (h >> 15));
    }

    private static int Find(int[] parent, int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }
        return i;
    }

    private static void Union(int[] parent, int a, int b)
    {
        if ((uint)a >= (uint)parent.Length || (uint)b >= (uint)parent.Length) return;
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
    }

    public static List<Part> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MaxVertices);
        var parts = new List<Part>();
        var indices = mesh.Indices;
        var triangles = indices.Count / 3;
        if (triangles == 0 || mesh.VertexCount == 0) return parts;

        var all = new List<int>(triangles);
        for (var t = 0; t < triangles; t++) all.Add(t);
        // Where each source vertex sits in the current part (stamped with the part number to skip clearing).
        Fill(mesh, all, maxVertices, parts, new int[mesh.VertexCount], new int[mesh.VertexCount], 0);
        return parts;
    }

    /// <summary>Adds parts holding <paramref name="triangles"/> of the mesh; returns the last part number used.</summary>
    private static int Fill(MeshData mesh, List<int> triangles, int maxVertices, List<Part> parts, int[] slot, int[] stamp, int partNumber)
    {
        var indices = mesh.Indices;
        Part? part = null;
        foreach (var t in triangles)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a >= (uint)mesh.VertexCount || (uint)b >= (uint)mesh.VertexCount || (uint)c >= (uint)mesh.VertexCount)
                throw new InvalidDataException($"mesh \"{mesh.Name}\": triangle {t} refers to a vertex beyond its {mesh.VertexCount}");
            if (part is null || part.Positions.Count + New(a, b, c, stamp, partNumber) > maxVertices)
            {
                if (part is not null) (part.Min, part.Max) = Bounds(part.Positions, 0, part.Positions.Count);
                part = new Part();
                parts.Add(part);
                partNumber++;
            }
            part.Indices.Add(Place(mesh, part, a, slot, stamp, partNumber));
            part.Indices.Add(Place(mesh, part, b, slot, stamp, partNumber));
            part.Indices.Add(Place(mesh, part, c, slot, stamp, partNumber));
        }
        if (part is not null) (part.Min, part.Max) = Bounds(part.Positions, 0, part.Positions.Count);
        return partNumber;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(List<Vector3> positions, int start, int count)
    {
        if (count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return (min, max);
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
