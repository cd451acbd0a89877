using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;
using Curbside.Game.Platform;

namespace Curbside.Game.City;

/// <summary>
/// The shape of a jump platform: a hump across the whole road, kerb to kerb, sloped the same both ways, so
/// that it throws a car from either side and has no face to drive into; a low rail stands on each kerb line.
/// In its own frame +Z is the way its chevrons point, +Y up, the origin on the road at its middle.
/// </summary>
public static class RampShape
{
    /// <summary>Length of each slope along the road (m).</summary>
    public const float SlopeLength = 5.75f;
    /// <summary>Height of the crest above the road (m).</summary>
    public const float Height = 0.8f;
    public const float Width = LevelLayout.AsphaltWidth;
    public const float Length = 2f * SlopeLength;
    /// <summary>The speed (m/s) it is made for: a car taking it there lands on its four wheels about 20 m past its end.</summary>
    public const float DesignSpeed = 100f / 3.6f;
    /// <summary>Height of the rails above the slopes (m).</summary>
    public const float RailHeight = 0.45f;

    internal const float SlabThickness = 0.4f;
    internal const float RailWidth = 0.15f;

    public static float SlopeAngle => MathF.Atan2(Height, SlopeLength);
}

public sealed partial class CityBuilder
{
    private static readonly Color RampYellow = new(230, 196, 40);
    private static readonly Color RampSide = new(60, 60, 64);
    private static readonly Color RampChevron = new(28, 28, 30);
    private static readonly Color RailWhite = new(236, 236, 232);
    private static readonly Color RailRed = new(206, 50, 40);

    private MeshData? _rampMesh;

    /// <summary>
    /// A jump platform: drawn with the props; its two slopes and its rails are tilted boxes, all tagged so that
    /// landing on or brushing them costs no health.
    /// </summary>
    private SceneObject Ramp(SceneObject group, int index, RampSpot spot)
    {
        var rotation = spot.Heading.Rotation();
        AddProp("Ramp", _rampMesh ??= RampMesh(), spot.Position, rotation);

        var ramp = _scene.CreateObject(Name("Ramp", index), group);
        ramp.Tag = CollisionDamage.ExemptTag;
        ramp.Transform.LocalPosition = spot.Position;
        ramp.Transform.LocalRotation = rotation;

        const float l = RampShape.SlopeLength, h = RampShape.Height, t = RampShape.SlabThickness;
        var angle = RampShape.SlopeAngle;
        var slant = MathF.Sqrt(l * l + h * h);
        // Up the slope in front (towards -Z from the crest), down the one behind: the same box turned round.
        foreach (var (name, sign) in (ReadOnlySpan<(string, float)>)[("Slope", 1f), ("Back", -1f)])
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -sign * angle);
            var normal = Vector3.Transform(Vector3.UnitY, tilt);
            var surfaceMiddle = new Vector3(0f, h / 2f, -sign * l / 2f);
            RampPart(ramp, name, surfaceMiddle - normal * (t / 2f), tilt, new Vector3(RampShape.Width, t, slant));
            foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var at = surfaceMiddle + normal * (RampShape.RailHeight / 2f) + new Vector3(x * (RampShape.Width + RampShape.RailWidth) / 2f, 0f, 0f);
                RampPart(ramp, name + (x < 0 ? " rail R" : " rail L"), at, tilt, new Vector3(RampShape.RailWidth, RampShape.RailHeight, slant));
            }
        }
        return ramp;
    }

    private void RampPart(SceneObject ramp, string name, Vector3 localPosition, Quaternion localRotation, Vector3 size)
    {
        var part = _scene.CreateObject(name, ramp);
        part.Tag = CollisionDamage.ExemptTag;
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalRotation = localRotation;
        part.Add<BoxCollider>().Size = size;
    }

    /// <summary>The hump in its own frame: yellow slopes with chevrons pointing along +Z, dark sides, red and white rails.</summary>
    private static MeshData RampMesh()
    {
        const float l = RampShape.SlopeLength, h = RampShape.Height, w = RampShape.Width / 2f, rail = RampShape.RailHeight;
        var b = new MeshBuilder("ramp");
        var upNormal = Vector3.Normalize(new Vector3(0f, l, -h));
        var downNormal = Vector3.Normalize(new Vector3(0f, l, h));
        b.Quad(new(-w, 0f, -l), new(w, 0f, -l), new(w, h, 0f), new(-w, h, 0f), upNormal, RampYellow);
        b.Quad(new(w, 0f, l), new(-w, 0f, l), new(-w, h, 0f), new(w, h, 0f), downNormal, RampYellow);
        foreach (var x in (ReadOnlySpan<float>)[-w, w])
        {
            var outward = new Vector3(MathF.Sign(x), 0f, 0f);
            b.Triangle(new(x, 0f, -l), new(x, 0f, l), new(x, h, 0f), outward, RampSide);
            // The rail: a band over each slope, striped red and white.
            var rx = x + MathF.Sign(x) * RampShape.RailWidth / 2f;
            const int stripes = 6;
            for (int i = 0; i < 2 * stripes; i++)
            {
                float z0 = -l + i * l / stripes, z1 = z0 + l / stripes;
                float y0 = h * (1f - MathF.Abs(z0) / l), y1 = h * (1f - MathF.Abs(z1) / l);
                var color = (i & 1) == 0 ? RailRed : RailWhite;
                b.Quad(new(rx, y0, z0), new(rx, y1, z1), new(rx, y1 + rail, z1), new(rx, y0 + rail, z0), outward, color);
                b.Quad(new(rx, y1, z1), new(rx, y0, z0), new(rx, y0 + rail, z0), new(rx, y1 + rail, z1), -outward, color);
            }
        }
        // Chevrons up the front slope and down the back one, pointing the way the ramp is meant to be taken.
        for (int i = 0; i < 3; i++)
        {
            foreach (var sign in (ReadOnlySpan<float>)[1f, -1f])
            {
                float z = -sign * (1.2f + i * 1.5f);
                float y = h * (1f - MathF.Abs(z) / l) + 0.02f;
                float dy = 0.8f * h / l * sign;
                var n = sign > 0 ? upNormal : downNormal;
                b.Quad(new(-1.6f, y, z), new(0f, y + dy, z + 0.8f), new(0f, y + dy * 1.4f, z + 1.1f), new(-1.6f, y + dy * 0.4f, z + 0.3f), n, RampChevron);
                b.Quad(new(0f, y + dy, z + 0.8f), new(1.6f, y, z), new(1.6f, y + dy * 0.4f, z + 0.3f), new(0f, y + dy * 1.4f, z + 1.1f), n, RampChevron);
            }
        }
        b.Mesh.MarkChanged();
        return b.Mesh;
    }
}
