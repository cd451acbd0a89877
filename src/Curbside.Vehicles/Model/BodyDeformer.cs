using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Dents the car's body mesh where it was hit. Each car dents its own copy of the mesh (made on the
/// first hit, so undamaged cars share the template's), and no vertex ever moves further than
/// <see cref="MaxDepth"/> from where it was built, however often the car is hit there.
/// </summary>
public sealed class BodyDeformer : Component
{
    /// <summary>The furthest (m) a vertex moves from its built place.</summary>
    public float MaxDepth { get; set; } = 0.16f;
    /// <summary>Radius (m) of a full-strength dent; a light hit dents a smaller patch.</summary>
    public float Radius { get; set; } = 0.8f;

    private MeshData? _mesh;
    private Vector3[]? _original;

    /// <summary>Hits taken so far.</summary>
    public int DentCount { get; private set; }

    /// <summary>The largest distance of any vertex from its built place.</summary>
    public float DeepestDent
    {
        get
        {
            if (_mesh is null || _original is null) return 0f;
            var deepest = 0f;
            for (var i = 0; i < _original.Length; i++)
                deepest = MathF.Max(deepest, Vector3.Distance(_mesh.Positions[i], _original[i]));
            return deepest;
        }
    }

    /// <summary>Pushes the body in around a world point; <paramref name="strength"/> 0..1 sets size and depth.</summary>
    public void Dent(Vector3 worldPoint, float strength)
    {
        var filter = Get<MeshDrawable>();
        if (filter?.Mesh is null || strength <= 0) return;
        if (_mesh is null || filter.Mesh != _mesh)
        {
            _mesh = Copy(filter.Mesh);
            _original = [.. _mesh.Positions];
            filter.Mesh = _mesh;
        }
        strength = MathF.Min(strength, 1f);
        DentCount++;

        var local = Transform.ToLocal(worldPoint);
        var centre = (_mesh.BoundsMin + _mesh.BoundsMax) * 0.5f;
        var inward = centre - local;
        inward.Y *= 0.3f; // hits push the sides in, not the roof down
        inward = inward.LengthSquared() > 1e-6f ? Vector3.Normalize(inward) : -Vector3.UnitY;
        var radius = Radius * (0.4f + 0.6f * strength);
        var depth = MaxDepth * (0.3f + 0.7f * strength);
        var positions = _mesh.Positions;
        var original = _original!;
        for (var i = 0; i < positions.Count; i++)
        {
            var d = Vector3.Distance(original[i], local);
            if (d >= radius) continue;
            var f = 1f - d / radius;
            var moved = positions[i] + inward * (depth * f * f);
            var offset = moved - original[i];
            var length = offset.Length();
            if (length > MaxDepth) moved = original[i] + offset * (MaxDepth / length);
            positions[i] = moved;
        }
        RecomputeNormals(_mesh);
        _mesh.MarkChanged();
    }

    private static MeshData Copy(MeshData source)
    {
        var copy = new MeshData { Name = source.Name + " (dented)" };
        copy.Positions.AddRange(source.Positions);
        copy.Normals.AddRange(source.Normals);
        copy.Colors.AddRange(source.Colors);
        copy.Indices.AddRange(source.Indices);
        copy.MarkChanged();
        return copy;
    }

    private static void RecomputeNormals(MeshData mesh)
    {
        var normals = mesh.Normals;
        var positions = mesh.Positions;
        for (var i = 0; i < normals.Count; i++) normals[i] = Vector3.Zero;
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Count; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
    }
}
