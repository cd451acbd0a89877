using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// The sky behind everything: a gradient down to the horizon, a band of haze where it meets the fog
// colour (everything far away fades into that colour, so the ground meets the sky without an edge),
// the glow of a city's lights low over the horizon, and stars.
internal sealed partial class SceneRenderer
{
    private const int StarCount = 420;

    /// <summary>The haze band above the horizon, as a share of the screen height.</summary>
    private const float HazeBand = 0.07f;

    private void DrawSky(Atmosphere s, in CameraView view, int width, int height)
    {
        // Below the horizon the world's far edge melts into the fog colour, never into the sky's.
        Raylib.ClearBackground(ToRl(s.FogColor));
        // The sky is opaque: without blending the software renderer fills it at a fraction of the cost.
        Rlgl.DisableColorBlend();
        var horizon = view.HorizonScreenY * height;
        var band = HazeBand * height;
        var glow = s.HorizonGlow;
        var low = Add(s.SkyHorizon, glow, 0.6f);
        // One screen height of gradient above the haze band, clipped to the window.
        var bandTop = horizon - band;
        var top = bandTop - height;
        Gradient(width, height, top, bandTop, s.SkyTop, low);
        Gradient(width, height, bandTop, horizon, low, Add(s.FogColor, glow, 0.35f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (s.Stars > 0.01f) DrawStars(s.Stars, view, width, height, bandTop);
    }

    /// <summary>A vertical gradient from <paramref name="c0"/> at y0 to <paramref name="c1"/> at y1, drawn where it is on screen.</summary>
    private static void Gradient(int width, int height, float y0, float y1, Engine.Color c0, Engine.Color c1)
    {
        var from = MathF.Max(0, y0);
        var to = MathF.Min(height, y1);
        if (to <= from || y1 <= y0) return;
        var a = Engine.Color.Lerp(c0, c1, (from - y0) / (y1 - y0));
        var b = Engine.Color.Lerp(c0, c1, (to - y0) / (y1 - y0));
        Raylib.DrawRectangleGradientV(0, (int)from, width, (int)MathF.Ceiling(to - from), ToRl(a), ToRl(b));
    }

    private static Engine.Color Add(Engine.Color c, Engine.Color glow, float k) => new(
        (byte)Math.Min(255, c.R + glow.R * k), (byte)Math.Min(255, c.G + glow.G * k), (byte)Math.Min(255, c.B + glow.B * k));

    /// <summary>Fixed stars at infinity: each one's direction is a pure function of its number.</summary>
    private static void DrawStars(float brightness, in CameraView view, int width, int height, float lowest)
    {
        var forward = view.Forward;
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var tanHalf = MathF.Tan(view.FieldOfViewDegrees * MathF.PI / 360f);
        var sx = width * 0.5f / (tanHalf * view.Aspect);
        var sy = height * 0.5f / tanHalf;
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
            var size = seed.Z > 0.85f ? 2 : 1;
            var a = (byte)(Math.Clamp(0.35f + shine, 0f, 1f) * 255);
            Raylib.DrawRectangle((int)x, (int)y, size, size, new Raylib_cs.Color((byte)236, (byte)240, (byte)255, a));
        }
        Rlgl.DrawRenderBatchActive();
    }
}
