using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Filled rounded rectangles straight into raylib's batch, and a face over its own drop shadow in one
/// layer. The parts are built from the same outline points, so they meet on shared edges with no pixel
/// drawn twice and none left out. A face over a see-through shadow then costs one layer
/// of pixels instead of two: the face takes the colour the two layers make together.
/// </summary>
internal static class RoundedShapes
{
    /// <summary>The most points an outline has (16 segments a corner).</summary>
    public const int MaxPoints = 4 * (MaxSegments + 1);

    private const int MaxSegments = 16;

    /// <summary>How many outline points a rounded rectangle with <paramref name="segments"/> a corner has.</summary>
    public static int PointCount(int segments) => 4 * (Math.Clamp(segments, 1, MaxSegments) + 1);

    /// <summary>
    /// The outline of a rectangle with corners of <paramref name="radius"/> (no more than half its shorter side),
    /// counter-clockwise on the screen (y down) from the right end of the top-right corner; each corner's
    /// points run in steps of 90° / <paramref name="segments"/>, as raylib draws its rounded rectangles.
    /// </summary>
    public static int Outline(UiRect r, float radius, int segments, Span<Vector2> points)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2);
        var centres = (stackalloc Vector2[4]);
        centres[0] = new Vector2(r.Right - radius, r.Y + radius);
        centres[1] = new Vector2(r.X + radius, r.Y + radius);
        centres[2] = new Vector2(r.X + radius, r.Bottom - radius);
        centres[3] = new Vector2(r.Right - radius, r.Bottom - radius);
        var step = 90f / segments * (MathF.PI / 180f);
        var n = 0;
        for (var k = 0; k < 4; k++)
        {
            // Screen y runs down: the angle falls as the outline goes counter-clockwise.
            var start = (4 - k) * (MathF.PI / 2);
            for (var i = 0; i <= segments; i++)
            {
                var angle = start - i * step;
                // The ends of each corner exactly on the axes, so the straight edges run exactly along them.
                var unit = i == 0 ? Quarter(4 - k) : i == segments ? Quarter(3 - k) : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                points[n++] = centres[k] + unit * radius;
            }
        }
        return n;
    }

    /// <summary>The unit vector at a multiple of 90° (screen y down).</summary>
    private static Vector2 Quarter(int quarters) => (quarters & 3) switch
    {
        0 => new Vector2(1, 0),
        1 => new Vector2(0, 1),
        2 => new Vector2(-1, 0),
        _ => new Vector2(0, -1),
    };

    /// <summary>
    /// Whether <see cref="FillOverShadow"/> draws exactly a face over its shadow moved down by <paramref name="drop"/>: true while each column of the face is at least the drop high between its corners.
    /// </summary>
    public static bool StripIsExact(UiRect r, float radius, float drop)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2);
        return drop >= 0 && r.Height - 2 * radius >= drop;
    }

    /// <summary>The most corners <see cref="Body"/> or a strip writes: four to a quad.</summary>
    public const int MaxQuadCorners = 4 * (3 + 4 * ((MaxSegments + 1) / 2)) + 4;

    /// <summary>Fills a rounded rectangle, cut as raylib cuts one: three rectangles and a fan in each corner.</summary>
    public static void Fill(UiRect r, float radius, int segments, RlColor color)
    {
        Span<Vector2> quads = stackalloc Vector2[MaxQuadCorners];
        EmitQuads(quads[..Body(r, radius, segments, 0, quads)], color);
    }

    /// <summary>
    /// A rounded rectangle as quads of four corners (counter-clockwise on screen; a corner's last triangle may be a
    /// quad with two equal corners): the middle column from top to bottom, the two sides between the corners, and a
    /// fan in each corner. With <paramref name="topDrop"/> its top edge and upper corners are moved down by that much
    /// (the part of a face that its shadow lies under). Returns how many corners it wrote.
    /// </summary>
    public static int Body(UiRect r, float radius, int segments, float topDrop, Span<Vector2> quads)
    {
        segments = Math.Clamp(segments, 1, MaxSegments);
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2);
        Span<Vector2> p = stackalloc Vector2[MaxPoints];
        var n = Outline(r, radius, segments, p);
        float x0 = r.X, x1 = r.Right, y0 = r.Y + topDrop, y1 = r.Bottom;
        float xl = x0 + radius, xr = x1 - radius, yt = y0 + radius, yb = y1 - radius;
        var k = 0;
        void Quad(Span<Vector2> q, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            q[k++] = a;
            q[k++] = b;
            q[k++] = c;
            q[k++] = d;
        }
        Quad(quads, new(xr, y0), new(xl, y0), new(xl, y1), new(xr, y1));
        if (radius > 0)
        {
            Quad(quads, new(xl, yt), new(x0, yt), new(x0, yb), new(xl, yb));
            Quad(quads, new(x1, yt), new(xr, yt), new(xr, yb), new(x1, yb));
            var down = new Vector2(0, topDrop);
            var corners = n / 4;
            for (var c = 0; c < 4; c++)
            {
                var centre = c switch { 0 => new Vector2(xr, yt), 1 => new Vector2(xl, yt), 2 => new Vector2(xl, yb), _ => new Vector2(xr, yb) };
                var shift = c < 2 ? down : Vector2.Zero;
                var first = c * corners;
                // Two triangles of the fan to a quad: centre, p[i], p[i+1] and centre, p[i+1], p[i+2].
                for (var i = 0; i < segments; i += 2)
                {
                    var last = Math.Min(i + 2, segments);
                    Quad(quads, centre, p[first + i] + shift, p[first + i + 1] + shift, p[first + last] + shift);
                }
            }
        }
        return k;
    }

    /// <summary>
    /// Fills a rounded face over its own shadow, the same shape moved down by <paramref name="drop"/> pixels, in one layer:
    /// the strip along the face's top that the shadow does not reach in <paramref name="face"/>'s colour, the part over
    /// the shadow in <paramref name="merged"/> (<see cref="Over"/> of the two), and the strip of shadow below the face in
    /// <paramref name="shadow"/>. Exact only while <see cref="StripIsExact"/> holds.
    /// </summary>
    public static void FillOverShadow(UiRect r, float radius, int segments, float drop, RlColor face, RlColor merged, RlColor shadow)
    {
        Span<Vector2> outline = stackalloc Vector2[MaxPoints];
        Span<Vector2> quads = stackalloc Vector2[MaxQuadCorners];
        var n = Outline(r, radius, segments, outline);
        EmitQuads(quads[..TopStrip(outline[..n], drop, quads)], face);
        EmitQuads(quads[..BottomStrip(outline[..n], drop, quads)], shadow);
        // Between the two strips: the shadow's top edge and upper corners, the face's lower ones.
        EmitQuads(quads[..Body(r, radius, segments, drop, quads)], merged);
    }

    /// <summary>
    /// The strip along an outline's top edge (its first half, right to left) down to the same edge
    /// <paramref name="drop"/> lower, as quads of four corners; returns how many corners it wrote.
    /// </summary>
    public static int TopStrip(ReadOnlySpan<Vector2> outline, float drop, Span<Vector2> quads)
    {
        var half = outline.Length / 2;
        var down = new Vector2(0, drop);
        var k = 0;
        for (var i = 0; i < half - 1; i++)
        {
            quads[k++] = outline[i];
            quads[k++] = outline[i + 1];
            quads[k++] = outline[i + 1] + down;
            quads[k++] = outline[i] + down;
        }
        return k;
    }

    /// <summary>The strip along an outline's lower edge (its second half, left to right) down to the same edge <paramref name="drop"/> lower.</summary>
    public static int BottomStrip(ReadOnlySpan<Vector2> outline, float drop, Span<Vector2> quads)
    {
        var half = outline.Length / 2;
        var down = new Vector2(0, drop);
        var k = 0;
        for (var i = half; i < outline.Length - 1; i++)
        {
            quads[k++] = outline[i];
            quads[k++] = outline[i] + down;
            quads[k++] = outline[i + 1] + down;
            quads[k++] = outline[i + 1];
        }
        return k;
    }

    /// <summary>
    /// The one colour that, drawn once, looks like <paramref name="under"/> drawn and then <paramref name="over"/>
    /// drawn on top of it, both blended by their alpha.
    /// </summary>
    public static Engine.Color Over(Engine.Color over, Engine.Color under)
    {
        var ao = over.A / 255f;
        var au = under.A / 255f;
        var a = ao + au * (1 - ao);
        if (a <= 0) return default;
        byte Mix(byte o, byte u) => (byte)Math.Clamp(MathF.Round((o * ao + u * au * (1 - ao)) / a), 0, 255);
        return new Engine.Color(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)MathF.Round(a * 255));
    }

    private static void Begin(int vertices, RlColor color)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        // raylib's own shapes texture, so these stay in one batch with the shapes raylib draws.
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var uv = Raylib.GetShapesTextureRectangle();
        var tex = Raylib.GetShapesTexture();
        Rlgl.TexCoord2f(uv.X / tex.Width, uv.Y / tex.Height);
    }

    private static void EmitQuads(ReadOnlySpan<Vector2> quads, RlColor color)
    {
        if (quads.IsEmpty) return;
        Begin(quads.Length, color);
        foreach (var v in quads) Vertex(v);
        End();
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 v) => Rlgl.Vertex2f(v.X, v.Y);
}
