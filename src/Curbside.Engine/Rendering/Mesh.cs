using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Triangle mesh data: positions, normals, vertex colours and 32-bit indices. The renderer uploads it
/// once and again only when <see cref="Version"/> changes (and splits it where raylib's 16-bit indices
/// need that).
/// </summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Color> Colors { get; } = [];
    public List<int> Indices { get; } = [];
    public string Name { get; set; } = "mesh";

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        Indices.Clear();
        MarkChanged();
    }

    public void MarkChanged()
    {
        Version++;
        if (Positions.Count == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}


/// <summary>Surface look of a drawn mesh.</summary>
public sealed class Material
{
    public Color Tint { get; set; } = Color.White;
    /// <summary>Drawn without light (signs, markers, glowing windows).</summary>
    public bool Unlit { get; set; }
    /// <summary>Added light (0..1) so that lamps and windows glow at night.</summary>
    public float Emission { get; set; }
    /// <summary>Alpha-blended and drawn after opaque meshes.</summary>
    public bool Transparent { get; set; }
    /// <summary>Name of a generated texture the renderer knows ("asphalt", "windows", ...); null for none.</summary>
    public string? Texture { get; set; }

    public static Material Default { get; } = new();
}

/// <summary>A mesh drawn at its object's transform with a material.</summary>
public sealed class MeshDrawable : Component
{
    /// <summary>The mesh data, shared between drawables that show the same shape.</summary>
    public MeshData? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;
    /// <summary>A soft blob shadow under the object (moving objects: cars, people).</summary>
    public bool BlobShadow { get; set; }
    public float BlobShadowRadius { get; set; } = 1f;
    /// <summary>
    /// Small things (a city's props and street furniture): a renderer with a short draw distance may leave
    /// them out before the rest, where the fog all but hides them.
    /// </summary>
    public bool Detail { get; set; }
}

/// <summary>Merges meshes with their matrices into one mesh of one sub-mesh.</summary>
public static class MeshCombiner
{
    public readonly record struct Entry(MeshData Mesh, Matrix4x4 Transform);

    /// <summary>Fills <paramref name="target"/> with every entry's triangles, each entry's matrix applied.</summary>
    public static void Combine(IReadOnlyList<Entry> entries, MeshData target)
    {
        target.Positions.Clear();
        target.Normals.Clear();
        target.Colors.Clear();
        target.Indices.Clear();
        foreach (var e in entries)
        {
            var m = e.Mesh;
            var baseIndex = target.Positions.Count;
            Matrix4x4.Invert(e.Transform, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (var i = 0; i < m.Positions.Count; i++)
            {
                target.Positions.Add(Vector3.Transform(m.Positions[i], e.Transform));
                var n = i < m.Normals.Count ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                target.Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                target.Colors.Add(i < m.Colors.Count ? m.Colors[i] : Color.White);
            }
            for (var i = 0; i < m.Indices.Count; i++) target.Indices.Add(baseIndex + m.Indices[i]);
        }
        target.MarkChanged();
    }
}

/// <summary>The camera the renderer draws through (the first active one).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 900f;
}
