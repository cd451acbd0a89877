/*
 * Draws soft shadow spots on the ground, particles and falling rain or snow straight through
 * raylib's immediate-mode batch. Shadows come from the entries already gathered in _shadows,
 * particles from the scene's live emitters, and weather from nothing stored but the clock and each
 * drop's number. Drawing runs with depth writes off, so overlapping see-through quads do not block
 * one another. The batch applies render state when it is flushed, not when a vertex is added,
 * which is why flushes surround the state changes.
 */
using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

// Blob shadows, particles and weather: camera-facing or ground-lying quads in raylib's batch.
internal sealed partial class SceneRenderer
{
    private const int RainDrops = 900;
    private const int SnowFlakes = 700;
    /// <summary>
    /// Centred on the eye, the box reaches 22 m to each side and 13 m up and down.
    /// </summary>
    private static readonly Vector3 WeatherBox = new(44f, 26f, 44f);

    private void DrawShadows(Scene scene)
    {
        if (_shadowCount == 0) return;
        // Geometry already waiting in the batch must go out first, or it would be drawn without
        // depth writes too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_textures.SoftSpot.Id);
        for (var i = 0; i < _shadowCount; i++)
        {
            ref var s = ref _shadows[i];
            DrawShadow(scene, s.Renderer, s.Min, s.Max);
            // The array outlives the frame, so a reference left here would keep a removed object
            // alive.
            s.Renderer = null!;
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _stats.DrawCalls++;
    }

    private static void DrawShadow(Scene scene, MeshDrawable r, Vector3 min, Vector3 max)
    {
        var t = r.Transform;
        var centre = (min + max) * 0.5f;
        var bottom = min.Y;
        // Find the ground under the object; the object's own body must not catch the ray.
        var ground = bottom;
        var origin = new Vector3(centre.X, max.Y + 0.1f, centre.Z);
        var body = r.SceneObject.FindInParents<RigidBody>();
        // The ray starts 0.1 m above the top and reaches 29.9 m below the bottom. A hit more than
        // 0.5 m above the bottom is not taken as ground; then, as with no hit, the shadow lies at
        // the object's bottom at full strength.
        if (scene.Physics.CastRay(origin, -Vector3.UnitY, max.Y - bottom + 30f, out var hit, ignore: body) && hit.Point.Y <= bottom + 0.5f)
            ground = hit.Point.Y;
        var height = bottom - ground;
        // Fades with the gap to the ground: 0.5 when resting, 0.25 at 3 m, nothing from 6 m.
        var alpha = 0.5f * Math.Clamp(1f - height / 6f, 0f, 1f);
        if (alpha <= 0.01f) return;

        // An ellipse along the object's heading, at least the renderer's radius across.
        var forward = t.Forward;
        forward.Y = 0;
        // An object pointing straight up or down has no heading left once flattened, and
        // normalizing a zero vector would give NaN.
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0, forward.X);
        var extent = (max - min) * 0.5f;
        // Half the size of the world-aligned box as measured along the heading: half sizes 1 and 2
        // at 45° give 0.71 · 3 = 2.12.
        var along = MathF.Abs(forward.X) * extent.X + MathF.Abs(forward.Z) * extent.Z;
        var across = MathF.Abs(right.X) * extent.X + MathF.Abs(right.Z) * extent.Z;
        var grow = 1.15f + height * 0.1f;
        var halfLength = MathF.Max(r.BlobShadowRadius, along * grow);
        var halfWidth = MathF.Max(r.BlobShadowRadius, across * grow);
        // Lifted 3 cm so that the quad does not flicker against the ground it lies on.
        var p = new Vector3(centre.X, ground + 0.03f, centre.Z);
        var f = forward * halfLength;
        var s = right * halfWidth;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255));
        Rlgl.Normal3f(0, 1, 0);
        Quad(p - f - s, p - f + s, p + f + s, p + f - s);
        Rlgl.End();
    }

    /// <summary>
    /// Corners must come in order around the edge, between Begin and End; the caller reserves room
    /// for the four vertices first.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawParticles(Scene scene, in CameraView view)
    {
        _emitters.Clear();
        scene.FindAllByType(_emitters);
        if (_emitters.Count == 0) return;
        var right = Vector3.Normalize(Vector3.Cross(view.Forward, view.Up));
        var up = Vector3.Normalize(Vector3.Cross(right, view.Forward));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // A reduced share draws every n-th particle, a little larger so that smoke still reads as smoke
        // (halfway to the same covered area: the saving is mostly in the pixels filled).
        var share = Math.Clamp(Quality.ParticleShare, 0f, 1f);
        if (share <= 0f) return;
        // A share of 0.25 gives 0.5 · (1 + 2) = 1.5 times the size; a full share gives 1.
        var grow = 0.5f * (1f + 1f / MathF.Sqrt(share));
        // Alpha-blended smoke first, glowing sparks over it.
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            // Blend mode and texture are set at the first emitter that has something for this
            // pass, so an empty pass costs no draw call.
            var any = false;
            foreach (var e in _emitters)
            {
                if (!e.IsLive || e.Additive != additive || e.Count == 0) continue;
                if (!any)
                {
                    Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.SetTexture(_textures.SoftSpot.Id);
                    any = true;
                }
                // Adds up the share and draws whenever it reaches one: at 0.25 that is the 4th,
                // 8th and 12th particle of the emitter.
                var carry = 0f;
                foreach (ref readonly var p in e.Particles)
                {
                    carry += share;
                    if (carry < 1f) continue;
                    carry -= 1f;
                    // A life of zero counts as fully aged, which avoids dividing by zero.
                    var k = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
                    var c = Engine.Color.Lerp(p.Color, p.EndColor, k);
                    var half = MathF.Max(0.01f, p.Size * 0.5f * grow);
                    var r = right * half;
                    var u = up * half;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u);
                    Rlgl.End();
                    _stats.Particles++;
                }
            }
            if (!any) continue;
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            _stats.DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A box of rain streaks or snowflakes that travels with the camera; each drop's place is a pure function of its number and the time.</summary>
    private void DrawWeather(Atmosphere s, in CameraView view)
    {
        if (s.Precipitation is not (1 or 2)) return;
        var snow = s.Precipitation == 2;
        // The lowest-numbered drops are the ones kept, so a smaller share thins the same pattern;
        // half of the snow is 350 flakes.
        var count = (int)((snow ? SnowFlakes : RainDrops) * Math.Clamp(Quality.WeatherShare, 0f, 1f));
        if (count == 0) return;
        // The remainder is taken in double before narrowing, as a float holding many hours would
        // move the drops in visible steps.
        var time = (float)(_weatherTime % 3600.0);
        var eye = view.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (snow)
        {
            var right = Vector3.Normalize(Vector3.Cross(view.Forward, view.Up)) * 0.06f;
            var up = view.Up * 0.06f;
            Rlgl.SetTexture(_textures.SoftSpot.Id);
            for (var i = 0; i < count; i++)
            {
                var seed = Seed(i);
                var drift = new Vector3(MathF.Sin(time * 0.7f + seed.X * 6.28f) * 0.6f, -1.1f - seed.Y * 0.6f, 0.3f);
                var p = Wrap(seed * WeatherBox + drift * time, eye);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 220);
                Quad(p - right - up, p - right + up, p + right + up, p + right - up);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        else
        {
            var fall = new Vector3(0.8f, -16f, 0.4f);
            var streak = Vector3.Normalize(fall) * 0.55f;
            // All streaks share one Begin and End, so room for two vertices each is reserved
            // before it.
            Rlgl.CheckRenderBatchLimit(count * 2);
            Rlgl.Begin(DrawMode.Lines);
            for (var i = 0; i < count; i++)
            {
                var seed = Seed(i);
                var p = Wrap(seed * WeatherBox + fall * (time * (0.85f + 0.3f * seed.Z)), eye);
                // The upper end is fully transparent and the lower one is not, so the streak fades
                // out behind the drop.
                Rlgl.Color4ub(190, 205, 225, 0);
                Rlgl.Vertex3f(p.X - streak.X, p.Y - streak.Y, p.Z - streak.Z);
                Rlgl.Color4ub(200, 215, 235, 150);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _stats.DrawCalls++;
    }

    /// <summary>
    /// Three hashed numbers from 0 up to but not including 1, the same for a given drop every
    /// frame. Drop 1 hashes 3, 4 and 5, so no two drops share an input.
    /// </summary>
    private static Vector3 Seed(int i)
    {
        static float H(uint h)
        {
            h ^= h >> 16;
            h *= 0x7feb352d;
            h ^= h >> 15;
            h *= 0x846ca68b;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
        var u = (uint)i * 3u;
        return new Vector3(H(u), H(u + 1), H(u + 2));
    }

    // Places a point into the box centred on the eye, repeating the pattern in every direction.
    private static Vector3 Wrap(Vector3 p, Vector3 eye)
    {
        // Moves the point by whole box lengths, so a drop keeps its place in the world as the
        // camera moves until it leaves the box. With the eye at x = 100, a point at 10 gives -68,
        // wrapped to 20, and lands at 98, two boxes on.
        var rel = p - eye + WeatherBox * 0.5f;
        rel = new Vector3(Mod(rel.X, WeatherBox.X), Mod(rel.Y, WeatherBox.Y), Mod(rel.Z, WeatherBox.Z));
        return eye + rel - WeatherBox * 0.5f;
    }

    private static float Mod(float a, float m)
    {
        // C#'s remainder takes the sign of the dividend: -68 % 44 is -24, and adding 44 gives 20.
        var r = a % m;
        return r < 0 ? r + m : r;
    }
}
