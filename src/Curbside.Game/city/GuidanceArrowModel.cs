using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.City;

/// <summary>
/// The guidance arrow that floats over the car: a thick chevron arrow pointing along +Z, about 2.4 m long,
/// drawn glowing so that it reads at night and through fog.
/// </summary>
public static class GuidanceArrowModel
{
    public static readonly Color Body = new(80, 230, 90);
    public static readonly Color Edge = new(30, 140, 50);

    public static MeshData Create()
    {
        var b = new MeshBuilder("guidance arrow");
        const float y0 = -0.15f, y1 = 0.15f;
        // Outline in the XZ plane: a shaft and a head, tip at +Z.
        Vector2[] outline =
        [
            new(-0.35f, -1.1f), new(0.35f, -1.1f), new(0.35f, 0.1f), new(0.8f, 0.1f), new(0f, 1.3f), new(-0.8f, 0.1f), new(-0.35f, 0.1f),
        ];
        // Top and bottom: the shaft and the head as separate convex pieces.
        Cap(b, [outline[0], outline[1], outline[2], outline[6]], y1, Body, up: true);
        Cap(b, [outline[3], outline[4], outline[5]], y1, Body, up: true);
        Cap(b, [outline[0], outline[1], outline[2], outline[6]], y0, Edge, up: false);
        Cap(b, [outline[3], outline[4], outline[5]], y0, Edge, up: false);
        for (int i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            var normal = new Vector3(edge.Y, 0f, -edge.X);
            b.Quad(new(p.X, y0, p.Y), new(q.X, y0, q.Y), new(q.X, y1, q.Y), new(p.X, y1, p.Y), normal, Edge);
        }
        b.Mesh.MarkChanged();
        return b.Mesh;
    }

    /// <summary>An object named "Arrow" holding the model as its only child, for a mount that shows and hides it.</summary>
    public static SceneObject CreateObject(Scene scene, SceneObject? parent = null)
    {
        var arrow = scene.CreateObject("Arrow", parent);
        var model = scene.CreateObject("ArrowModel", arrow);
        model.Add(new MeshDrawable
        {
            Mesh = Create(),
            Material = new Material { Emission = 0.6f },
        });
        return arrow;
    }

    private static void Cap(MeshBuilder b, Vector2[] polygon, float y, Color color, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        for (int i = 1; i + 1 < polygon.Length; i++)
            b.Triangle(new(polygon[0].X, y, polygon[0].Y), new(polygon[i].X, y, polygon[i].Y), new(polygon[i + 1].X, y, polygon[i + 1].Y), n, color);
    }
}
