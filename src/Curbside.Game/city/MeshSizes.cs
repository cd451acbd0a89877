using System.Collections.Concurrent;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// How big each merged mesh of a level came out the last time the level was built in this process (the hidden
/// warm-up run builds every level before the player asks for one). A mesh built again starts with room for
/// that many vertices and indices: grown a doubling at a time, a level's meshes left as much garbage as they
/// kept, and a garbage collection in the middle of a background load is a long frame. A size that turns out
/// wrong only costs the growing it would have done anyway; the mesh's contents never depend on it.
/// </summary>
internal static class MeshSizes
{
    private static readonly ConcurrentDictionary<(int Level, int Seed, int Columns, int Rows, string Mesh), (int Vertices, int Indices)> s_sizes = new();

    /// <summary>Gives <paramref name="mesh"/> the room it needed last time (nothing on a level's first build).</summary>
    public static void Reserve(LevelLayout layout, MeshData mesh)
    {
        if (!s_sizes.TryGetValue(Key(layout, mesh), out var size)) return;
        mesh.Positions.EnsureCapacity(size.Vertices);
        mesh.Normals.EnsureCapacity(size.Vertices);
        mesh.Colors.EnsureCapacity(size.Vertices);
        mesh.Indices.EnsureCapacity(size.Indices);
    }

    /// <summary>Notes a finished mesh's size for the level's next build.</summary>
    public static void Remember(LevelLayout layout, MeshData mesh) =>
        s_sizes[Key(layout, mesh)] = (mesh.VertexCount, mesh.Indices.Count);

    private static (int, int, int, int, string) Key(LevelLayout layout, MeshData mesh) =>
        (layout.LevelNumber, layout.Seed, layout.Columns, layout.Rows, mesh.Name);
}
