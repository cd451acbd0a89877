using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Ui;

public class RoundedShapesTests
{
    // x, y, width, height, radius, segments, drop: a raised and a pressed button, a plate-sized box, a tall pedal
    // at odd pixel positions, a box rounded almost to a pill, and the fewest segments.
    public static readonly TheoryData<float, float, float, float, float, int, float> ExactCases = new()
    {
        { 950, 537, 140, 140, 14, 7, 3 },
        { 950, 539, 140, 140, 14, 7, 1 },
        { 24.5f, 20.25f, 220, 76, 12, 6, 3 },
        { 1110.3f, 480.7f, 130, 200, 22, 11, 4.5f },
        { 10, 10, 90, 40, 18.2f, 9, 3 },
        { 0, 0, 60, 30, 6, 4, 2 },
    };

    /// <summary>
    /// The face's top strip, the part over the shadow and the shadow's strip below the face cover the face and its
    /// shadow (the face moved down by the drop) exactly, each point once: no pixel blended twice, none left out.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactCases))]
    public void FaceOverShadow_PartsCoverFaceAndShadowOnce(float x, float y, float w, float h, float radius, int segments, float drop)
    {
        var r = new UiRect(x, y, w, h);
        Assert.True(RoundedShapes.StripIsExact(r, radius, drop));
        var parts = Parts(r, radius, segments, drop, out var face, out var shadow);
        var wrong = FirstWrongPoint(r, drop, parts, face, shadow);
        Assert.True(wrong is null, $"at {wrong}");
    }

    /// <summary>A plain box, cut into its middle, sides and corner fans, covers its outline once.</summary>
    [Theory]
    [MemberData(nameof(ExactCases))]
    public void Body_CoversTheOutlineOnce(float x, float y, float w, float h, float radius, int segments, float drop)
    {
        _ = drop;
        var r = new UiRect(x, y, w, h);
        var outline = new Vector2[RoundedShapes.MaxPoints];
        var face = outline[..RoundedShapes.Outline(r, radius, segments, outline)];
        var quads = new Vector2[RoundedShapes.MaxQuadCorners];
        var body = Chunk(quads[..RoundedShapes.Body(r, radius, segments, 0, quads)]);
        const float step = 0.23f;
        for (var py = r.Y - 1 + 0.0137f; py < r.Bottom + 1; py += step)
        {
            for (var px = r.X - 1 + 0.0071f; px < r.Right + 1; px += step)
            {
                var p = new Vector2(px, py);
                Assert.True(body.Count(q => Inside(q, p)) == (Inside(face, p) ? 1 : 0), $"at {p}");
            }
        }
    }

    [Fact]
    public void FaceOverShadow_NotExactWhereTheFaceIsShorterBetweenItsCornersThanTheDrop()
    {
        // A pill 30 high with the drop of 3: its columns near the ends are under 3 high.
        var r = new UiRect(0, 0, 80, 30);
        Assert.False(RoundedShapes.StripIsExact(r, 15, 3));
        // And the strips would be wrong there: that is why the guard sends it the two-layer way.
        var parts = Parts(r, 15, 7, 3, out var face, out var shadow);
        Assert.NotNull(FirstWrongPoint(r, 3, parts, face, shadow));
    }

    [Fact]
    public void Outline_IsCounterClockwiseOnScreenWithinTheBox()
    {
        var r = new UiRect(5, 7, 100, 40);
        var p = new Vector2[RoundedShapes.MaxPoints];
        var n = RoundedShapes.Outline(r, 30, 8, p);
        Assert.Equal(RoundedShapes.PointCount(8), n);
        // Screen y runs down: a counter-clockwise turn on screen has a negative signed area in these coordinates.
        var area = 0f;
        for (var i = 0; i < n; i++) area += Cross(p[i], p[(i + 1) % n]);
        Assert.True(area < 0);
        // The radius was more than half the height: it is held to 20, so the ends are half circles, each corner
        // a quarter of a 32-sided polygon.
        Assert.Equal(100 * 40 - 4 * 20 * 20 + 16 * MathF.Sin(MathF.PI / 16) * 20 * 20, -area / 2, 0.05f);
        Assert.All(p[..n], v => Assert.True(v.X >= 5 - 1e-3f && v.X <= 105 + 1e-3f && v.Y >= 7 - 1e-3f && v.Y <= 47 + 1e-3f));
    }

    // over, under, background: the colour of the face drawn once must be what under-then-over makes on any background.
    [Theory]
    [InlineData(70, 100, 180, 120, 0, 0, 0, 70, 200, 220, 230)]
    [InlineData(160, 60, 60, 255, 0, 0, 0, 70, 90, 90, 90)]
    [InlineData(30, 40, 50, 200, 0, 0, 0, 54, 255, 255, 255)]
    [InlineData(255, 255, 255, 28, 40, 140, 70, 160, 0, 0, 0)]
    [InlineData(10, 200, 90, 0, 0, 0, 0, 70, 120, 60, 30)]
    [InlineData(10, 200, 90, 90, 0, 0, 0, 0, 120, 60, 30)]
    public void Over_LooksLikeTheTwoLayers(byte r, byte g, byte b, byte a, byte ur, byte ug, byte ub, byte ua, byte br, byte bg, byte bb)
    {
        var over = new Color(r, g, b, a);
        var under = new Color(ur, ug, ub, ua);
        var background = new Color(br, bg, bb);
        var twoLayers = Blend(over, Blend(under, background));
        var oneLayer = Blend(RoundedShapes.Over(over, under), background);
        Assert.InRange(Math.Abs(twoLayers.R - oneLayer.R), 0, 2);
        Assert.InRange(Math.Abs(twoLayers.G - oneLayer.G), 0, 2);
        Assert.InRange(Math.Abs(twoLayers.B - oneLayer.B), 0, 2);
    }

    [Fact]
    public void Over_OfTwoClearColoursIsClear()
    {
        Assert.Equal(0, RoundedShapes.Over(default, default).A);
    }

    /// <summary>The three parts as lists of convex quads, and the face's and the shadow's outlines.</summary>
    private static (List<Vector2[]> Top, List<Vector2[]> Middle, List<Vector2[]> Bottom) Parts(UiRect r, float radius, int segments, float drop,
        out Vector2[] face, out Vector2[] shadow)
    {
        var outline = new Vector2[RoundedShapes.MaxPoints];
        var n = RoundedShapes.Outline(r, radius, segments, outline);
        face = outline[..n];
        shadow = [.. face.Select(v => v + new Vector2(0, drop))];
        var quads = new Vector2[RoundedShapes.MaxQuadCorners];
        var top = Chunk(quads[..RoundedShapes.TopStrip(face, drop, quads)]);
        var bottom = Chunk(quads[..RoundedShapes.BottomStrip(face, drop, quads)]);
        var middle = Chunk(quads[..RoundedShapes.Body(r, radius, segments, drop, quads)]);
        return (top, middle, bottom);
    }

    private static List<Vector2[]> Chunk(Vector2[] quads) => [.. quads.Chunk(4)];

    /// <summary>
    /// Samples a fine grid (off the pixel lattice, so no sample sits on an edge) and returns the first point that is
    /// in the wrong number of parts, or in a part where it does not belong.
    /// </summary>
    private static Vector2? FirstWrongPoint(UiRect r, float drop, (List<Vector2[]> Top, List<Vector2[]> Middle, List<Vector2[]> Bottom) parts,
        Vector2[] face, Vector2[] shadow)
    {
        const float step = 0.23f;
        for (var py = r.Y - 1 + 0.0137f; py < r.Bottom + drop + 1; py += step)
        {
            for (var px = r.X - 1 + 0.0071f; px < r.Right + 1; px += step)
            {
                var p = new Vector2(px, py);
                var inFace = Inside(face, p);
                var inShadow = Inside(shadow, p);
                var top = parts.Top.Count(q => Inside(q, p));
                var middle = parts.Middle.Count(q => Inside(q, p));
                var bottom = parts.Bottom.Count(q => Inside(q, p));
                var expectTop = inFace && !inShadow ? 1 : 0;
                var expectMiddle = inFace && inShadow ? 1 : 0;
                var expectBottom = !inFace && inShadow ? 1 : 0;
                if (top != expectTop || middle != expectMiddle || bottom != expectBottom) return p;
            }
        }
        return null;
    }

    /// <summary>Whether a point is inside a convex polygon wound counter-clockwise on screen (degenerate edges are skipped).</summary>
    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var area = 0f;
        for (var i = 0; i < polygon.Length; i++) area += Cross(polygon[i], polygon[(i + 1) % polygon.Length]);
        if (MathF.Abs(area) < 1e-6f) return false;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            if (Vector2.DistanceSquared(a, b) < 1e-12f) continue;
            if (Cross(b - a, p - a) > 0) return false;
        }
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Source-over blending as the window's 8-bit colour buffer does it.</summary>
    private static Color Blend(Color src, Color dst)
    {
        var a = src.A / 255f;
        byte Mix(byte s, byte d) => (byte)MathF.Round(s * a + d * (1 - a));
        return new Color(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B));
    }
}
