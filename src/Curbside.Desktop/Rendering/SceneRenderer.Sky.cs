using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// The sky behind everything: a gradient down to the horizon, a band of haze where it meets the fog
// colour (everything far away fades into that colour, so the ground meets the sky without an edge),
// the glow of a city's lights low over the horizon, and stars; drawn where the meshes left the frame empty.
internal sealed partial class SceneRenderer
{
    private const int StarCount = 420;

    /// <summary>The haze band above the horizon, as a share of the screen height.</summary>
    private const float HazeBand = 0.07f;

    /// <summary>Below the horizon the world's far edge melts into the fog colour, never into the sky's: the frame starts in it.</summary>
    private static void ClearToHaze(Atmosphere s) => Raylib.ClearBackground(ToRl(s.FogColor));

    /// <summary>
    /// The sky, drawn after the opaque meshes on a screen-sized sheet just inside the far plane, so that
    /// only the pixels nothing else covered are filled (in a street most of the sky is behind walls).
    /// </summary>
    private void DrawSky(Atmosphere s, in CameraView view, int width, int height)
    {
        var horizon = view.HorizonScreenY * height;
        var band = HazeBand * height;
        var glow = s.HorizonGlow;
        var low = Add(s.SkyHorizon, glow, 0.6f);
        var bandTop = horizon - band;
        var top = bandTop - height;
        var forward = view.Forward;
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var tanHalf = MathF.Tan(view.FieldOfViewDegrees * MathF.PI / 360f);
        var depth = view.Far * 0.98f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The sky is opaque: without blending the software renderer fills it at a fraction of the cost.
        Rlgl.DisableColorBlend();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Sheet(view, right, up, tanHalf, depth, height, top, bandTop, s.SkyTop, low);
        Sheet(view, right, up, tanHalf, depth, height, bandTop, horizon, low, Add(s.FogColor, glow, 0.35f));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (s.Stars > 0.01f) DrawStars(s.Stars, view, right, up, tanHalf, width, height, bandTop);
        Rlgl.EnableDepthMask();
        _stats.DrawCalls++;
    }

    /// <summary>One band of the sky between two screen heights, shaded from <paramref name="c0"/> to <paramref name="c1"/>, clipped to the screen.</summary>
    private static void Sheet(in CameraView view, Vector3 right, Vector3 up, float tanHalf, float depth, int height, float y0, float y1, Engine.Color c0, Engine.Color c1)
    {
        var from = MathF.Max(0, y0);
        var to = MathF.Min(height, y1);
        if (to <= from || y1 <= y0) return;
        var a = Engine.Color.Lerp(c0, c1, (from - y0) / (y1 - y0));
        var b = Engine.Color.Lerp(c0, c1, (to - y0) / (y1 - y0));
        // A little past the screen's sides, so no edge pixel is missed.
        var across = right * (1.02f * tanHalf * view.Aspect * depth);
        var centre = view.Position + view.Forward * depth;
        var upper = centre + up * ((1f - 2f * from / height) * tanHalf * depth);
        var lower = centre + up * ((1f - 2f * to / height) * tanHalf * depth);
        Rlgl.Color4ub(a.R, a.G, a.B, 255);
        Vertex(upper - across);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Vertex(lower - across);
        Vertex(lower + across);
        Rlgl.Color4ub(a.R, a.G, a.B, 255);
        Vertex(upper + across);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static Engine.Color Add(Engine.Color c, Engine.Color glow, float k) => new(
        (byte)Math.Min(255, c.R + glow.R * k), (byte)Math.Min(255, c.G + glow.G * k), (byte)Math.Min(255, c.B + glow.B * k));

    /// <summary>Fixed stars at infinity, each a pure function of its number, drawn just in front of the sky where it shows.</summary>
    private static void DrawStars(float brightness, in CameraView view, Vector3 right, Vector3 up, float tanHalf, int width, int height, float lowest)
    {
        var forward = view.Forward;
        var sx = width * 0.5f / (tanHalf * view.Aspect);
        var sy = height * 0.5f / tanHalf;
        var depth = view.Far * 0.97f;
        // One pixel at that depth, in metres.
        var pixel = depth * 2f * tanHalf / height;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < StarCount; i++)
        {
            var seed = Seed(i + 5000);
            // Even over the upper half of the sphere, a little above the horizon.
            var elevation = MathF.Asin(0.05f + 0.95f * seed.Y);
            var azimuth = seed.X * MathF.Tau;
            var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
            var z = Vector3.Dot(d, forward);
            if (z < 0.05f) continue;
            var x = width * 0.5f + Vector3.Dot(d, right) / z * sx;
            var y = height * 0.5f - Vector3.Dot(d, up) / z * sy;
            if (x < 0 || x >= width || y < 0 || y >= lowest) continue;
            // Most stars are faint; fewer show low down, where the haze is.
            var shine = seed.Z * seed.Z * brightness * Math.Clamp((lowest - y) / (height * 0.2f), 0f, 1f);
            if (shine < 0.05f) continue;
            var size = (seed.Z > 0.85f ? 2f : 1.2f) * pixel * 0.5f;
            var p = view.Position + d * (depth / z);
            var r = right * size;
            var u = up * size;
            Rlgl.Color4ub(236, 240, 255, (byte)(Math.Clamp(0.35f + shine, 0f, 1f) * 255));
            Rlgl.Vertex3f(p.X - r.X - u.X, p.Y - r.Y - u.Y, p.Z - r.Z - u.Z);
            Rlgl.Vertex3f(p.X - r.X + u.X, p.Y - r.Y + u.Y, p.Z - r.Z + u.Z);
            Rlgl.Vertex3f(p.X + r.X + u.X, p.Y + r.Y + u.Y, p.Z + r.Z + u.Z);
            Rlgl.Vertex3f(p.X + r.X - u.X, p.Y + r.Y - u.Y, p.Z + r.Z - u.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }
}
