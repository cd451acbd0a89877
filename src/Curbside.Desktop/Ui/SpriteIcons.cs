using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The game's icons drawn as vector shapes, so they stay sharp at any window size and need no image
/// files. Each icon is designed in a box from -1 to 1 and fitted into the element's square; a name
/// that is not known draws a neutral picture placeholder.
/// </summary>
internal static class SpriteIcons
{
    // Each name with its drawing, so that a name is known exactly when there is something to draw for it.
    private static readonly (string Name, Action<Pen> Draw)[] Icons =
    [
        ("sound_on", p => { Speaker(p); SoundWaves(p); }),
        ("sound_off", p => { Speaker(p); Cross(p, new Vector2(0.55f, 0), 0.28f); }),
        ("music_on", Note),
        ("music_off", p => { Note(p); Slash(p); }),
        ("pause", p => { p.Rect(-0.55f, -0.7f, 0.38f, 1.4f); p.Rect(0.17f, -0.7f, 0.38f, 1.4f); }),
        ("lock", Lock),
        ("star", Star),
        ("wheel", Wheel),
        ("arrow_left", p => Arrow(p, -1)),
        ("arrow_right", p => Arrow(p, 1)),
        ("gas", GasPedal),
        ("brake", BrakePedal),
        ("settings", Gear),
        ("back", Back),
        ("play", p => p.Tri(new(-0.5f, -0.75f), new(-0.5f, 0.75f), new(0.8f, 0))),
        ("cart", Cart),
        ("close", p => Cross(p, Vector2.Zero, 0.7f)),
        ("heart", Heart),
        ("person", Person),
        ("clock", Clock),
        ("check", p => { p.Line(new(-0.7f, 0.05f), new(-0.2f, 0.55f), 0.24f); p.Line(new(-0.28f, 0.55f), new(0.75f, -0.55f), 0.24f); }),
    ];

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in Icons) yield return name;
        }
    }

    public static bool IsKnown(string? name) => name is not null && Index(name) >= 0;

    private static int Index(string name)
    {
        for (var i = 0; i < Icons.Length; i++)
            if (string.Equals(Icons[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Draws <paramref name="name"/> centred in the window rectangle (pixels), as large as its shorter side
    /// allows, turned clockwise by <paramref name="turnDegrees"/> (points, lines and circles turn; filled
    /// rectangles stay square to the screen, so only icons made of the former should be turned).
    /// </summary>
    public static void Draw(string? name, Rectangle r, RlColor color, float turnDegrees = 0f)
    {
        var size = MathF.Min(r.Width, r.Height) * 0.5f;
        if (size <= 0.5f) return;
        var pen = new Pen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), size, color, turnDegrees * (MathF.PI / 180f));
        var i = name is null ? -1 : Index(name);
        if (i >= 0) Icons[i].Draw(pen);
        else Placeholder(pen);
    }

    /// <summary>Draws in the icon's own -1..1 box.</summary>
    private readonly struct Pen(Vector2 centre, float size, RlColor color, float turn = 0f)
    {
        private readonly float _cos = MathF.Cos(turn);
        private readonly float _sin = MathF.Sin(turn);
        public readonly RlColor Color = color;
        public Vector2 P(float x, float y) => P(new Vector2(x, y));
        // Screen y runs down, so this turn is clockwise on the screen.
        public Vector2 P(Vector2 v) => centre + new Vector2(v.X * _cos - v.Y * _sin, v.X * _sin + v.Y * _cos) * size;
        public float S(float v) => v * size;

        public void Rect(float x, float y, float w, float h) =>
            Raylib.DrawRectangleRec(new Rectangle(P(x, y).X, P(x, y).Y, S(w), S(h)), Color);

        public void Rounded(float x, float y, float w, float h, float roundness) =>
            Raylib.DrawRectangleRounded(new Rectangle(P(x, y).X, P(x, y).Y, S(w), S(h)), roundness, 8, Color);

        public void Circle(float x, float y, float radius) => Raylib.DrawCircleV(P(x, y), S(radius), Color);

        public void Ring(float x, float y, float inner, float outer, float from = 0, float to = 360) =>
            Raylib.DrawRing(P(x, y), S(inner), S(outer), from, to, 36, Color);

        public void Line(Vector2 a, Vector2 b, float thick) => Raylib.DrawLineEx(P(a), P(b), S(thick), Color);

        // raylib fills only triangles wound one way on screen: put the corners in that order.
        public void Tri(Vector2 a, Vector2 b, Vector2 c)
        {
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) (b, c) = (c, b);
            Raylib.DrawTriangle(P(a), P(b), P(c), Color);
        }
    }

    private static void Speaker(Pen p)
    {
        p.Rect(-0.85f, -0.28f, 0.35f, 0.56f);
        p.Tri(new(-0.55f, -0.28f), new(-0.1f, -0.7f), new(-0.1f, 0.7f));
        p.Tri(new(-0.55f, -0.28f), new(-0.1f, 0.7f), new(-0.55f, 0.28f));
    }

    private static void SoundWaves(Pen p)
    {
        // raylib measures ring angles clockwise from +x on screen: -50..50 is the right-hand arc.
        p.Ring(-0.1f, 0, 0.32f, 0.44f, -50, 50);
        p.Ring(-0.1f, 0, 0.62f, 0.74f, -50, 50);
    }

    private static void Cross(Pen p, Vector2 at, float half)
    {
        p.Line(at + new Vector2(-half, -half), at + new Vector2(half, half), half * 0.42f);
        p.Line(at + new Vector2(-half, half), at + new Vector2(half, -half), half * 0.42f);
    }

    private static void Slash(Pen p) => p.Line(new(-0.8f, -0.8f), new(0.8f, 0.8f), 0.16f);

    private static void Note(Pen p)
    {
        p.Circle(-0.45f, 0.5f, 0.26f);
        p.Circle(0.45f, 0.35f, 0.26f);
        p.Rect(-0.29f, -0.65f, 0.12f, 1.15f);
        p.Rect(0.61f, -0.8f, 0.12f, 1.15f);
        p.Tri(new(-0.29f, -0.65f), new(0.73f, -0.8f), new(0.73f, -0.55f));
        p.Tri(new(-0.29f, -0.65f), new(0.73f, -0.55f), new(-0.29f, -0.4f));
    }

    private static void Lock(Pen p)
    {
        p.Ring(0, -0.25f, 0.3f, 0.46f, 180, 360);
        p.Rect(-0.46f, -0.25f, 0.16f, 0.2f);
        p.Rect(0.3f, -0.25f, 0.16f, 0.2f);
        p.Rounded(-0.65f, -0.1f, 1.3f, 0.95f, 0.25f);
    }

    private static void Star(Pen p)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var radius = i % 2 == 0 ? 0.95f : 0.4f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.08f) * radius;
        }
        for (var i = 0; i < 10; i++) p.Tri(Vector2.Zero, points[i], points[(i + 1) % 10]);
    }

    private static void Wheel(Pen p)
    {
        p.Ring(0, 0, 0.72f, 0.95f);
        p.Circle(0, 0, 0.22f);
        p.Line(new(0, 0), new(-0.78f, -0.1f), 0.16f);
        p.Line(new(0, 0), new(0.78f, -0.1f), 0.16f);
        p.Line(new(0, 0), new(0, 0.78f), 0.16f);
    }

    private static void Arrow(Pen p, float direction)
    {
        var d = direction;
        p.Tri(new(0.85f * d, 0), new(0.05f * d, -0.75f), new(0.05f * d, 0.75f));
        p.Rect(d > 0 ? -0.75f : -0.05f, -0.25f, 0.8f, 0.5f);
    }

    // The pedals as a driver sees them from the seat: the throttle a tall plate hinged at the floor, the
    // brake a wide pad on a lever that comes down from above, both with a ribbed rubber face.
    private static void GasPedal(Pen p)
    {
        p.Rounded(-0.34f, -0.92f, 0.68f, 1.56f, 0.35f);
        Ribs(p, -0.2f, 0.2f, -0.7f, 0.45f, 5);
        // The floor hinge.
        p.Rounded(-0.5f, 0.68f, 1.0f, 0.22f, 0.5f);
    }

    private static void BrakePedal(Pen p)
    {
        // The lever, from its pivot up under the dashboard down to the pad.
        p.Circle(0.35f, -0.85f, 0.13f);
        p.Line(new(0.35f, -0.85f), new(0.05f, -0.1f), 0.2f);
        p.Rounded(-0.78f, -0.2f, 1.56f, 0.95f, 0.35f);
        Ribs(p, -0.58f, 0.58f, -0.02f, 0.58f, 3);
    }

    private static void Ribs(Pen p, float left, float right, float top, float bottom, int count)
    {
        var dark = new RlColor((byte)(p.Color.R / 3), (byte)(p.Color.G / 3), (byte)(p.Color.B / 3), p.Color.A);
        var rib = new Pen(p.P(0, 0), p.S(1), dark);
        var step = (bottom - top) / (count - 1);
        for (var i = 0; i < count; i++)
        {
            var y = top + i * step;
            rib.Line(new(left, y), new(right, y), 0.08f);
        }
    }

    private static void Gear(Pen p)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(dir * 0.45f, dir * 0.92f, 0.3f);
        }
        p.Ring(0, 0, 0.28f, 0.7f);
    }

    private static void Back(Pen p)
    {
        p.Tri(new(-0.85f, -0.2f), new(-0.25f, -0.72f), new(-0.25f, 0.32f));
        p.Ring(0.05f, 0.2f, 0.3f, 0.5f, 270, 450);
        p.Rect(-0.3f, -0.3f, 0.35f, 0.2f);
        p.Rect(-0.3f, 0.5f, 0.35f, 0.2f);
    }

    private static void Cart(Pen p)
    {
        p.Line(new(-0.95f, -0.65f), new(-0.65f, -0.65f), 0.12f);
        p.Line(new(-0.65f, -0.65f), new(-0.4f, 0.3f), 0.12f);
        p.Circle(-0.65f, -0.65f, 0.06f); // a round corner where the handle bends
        p.Tri(new(-0.58f, -0.4f), new(0.85f, -0.4f), new(0.65f, 0.2f));
        p.Tri(new(-0.58f, -0.4f), new(0.65f, 0.2f), new(-0.42f, 0.2f));
        p.Line(new(-0.4f, 0.32f), new(0.7f, 0.32f), 0.1f);
        p.Circle(-0.3f, 0.62f, 0.15f);
        p.Circle(0.55f, 0.62f, 0.15f);
    }

    private static void Heart(Pen p)
    {
        p.Circle(-0.38f, -0.25f, 0.42f);
        p.Circle(0.38f, -0.25f, 0.42f);
        p.Tri(new(-0.79f, -0.12f), new(0.79f, -0.12f), new(0, 0.82f));
        p.Rect(-0.38f, -0.4f, 0.76f, 0.3f);
    }

    private static void Person(Pen p)
    {
        p.Circle(0, -0.48f, 0.32f);
        p.Rounded(-0.62f, -0.05f, 1.24f, 0.95f, 0.6f);
    }

    private static void Clock(Pen p)
    {
        p.Ring(0, 0, 0.74f, 0.92f);
        p.Line(new(0, 0.06f), new(0, -0.55f), 0.14f);
        p.Line(new(-0.04f, 0), new(0.42f, 0.2f), 0.14f);
        p.Circle(0, 0, 0.1f);
    }

    private static void Placeholder(Pen p)
    {
        // A framed picture: a sun and a hill.
        var frame = new Rectangle(p.P(-0.9f, -0.7f).X, p.P(-0.9f, -0.7f).Y, p.S(1.8f), p.S(1.4f));
        Raylib.DrawRectangleRoundedLinesEx(frame, 0.15f, 6, p.S(0.1f), p.Color);
        p.Circle(0.4f, -0.25f, 0.16f);
        p.Tri(new(-0.7f, 0.55f), new(-0.15f, -0.15f), new(0.35f, 0.55f));
        p.Tri(new(0.05f, 0.55f), new(0.4f, 0.15f), new(0.75f, 0.55f));
    }
}
