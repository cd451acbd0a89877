using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Ghost;

/// <summary>
/// The ghost car's colours: every part of the car in a pale, glowing blue, lighter where the car is light,
/// so that it reads as a ghost whatever the taxi's paint (a tint alone would keep it yellow).
/// </summary>
internal static class GhostLook
{
    private static readonly Vector3 Dark = new(60, 140, 255);
    private static readonly Vector3 Light = new(230, 246, 255);

    /// <summary>Fills <paramref name="into"/> with <paramref name="source"/>'s shape in the ghost's colours; returns it.</summary>
    public static MeshData Recolour(MeshData source, MeshData into)
    {
        into.Positions.Clear();
        into.Normals.Clear();
        into.Colors.Clear();
        into.Indices.Clear();
        into.Positions.AddRange(source.Positions);
        into.Normals.AddRange(source.Normals);
        into.Indices.AddRange(source.Indices);
        foreach (var c in source.Colors)
        {
            var light = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) / 255f;
            var v = Vector3.Lerp(Dark, Light, light);
            into.Colors.Add(new Color((byte)v.X, (byte)v.Y, (byte)v.Z, c.A));
        }
        into.MarkChanged();
        return into;
    }
}
