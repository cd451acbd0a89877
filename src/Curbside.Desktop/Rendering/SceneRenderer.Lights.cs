/*
 * Picks the lights for a night frame and hands them to the two night shader forms. SetLights bakes
 * or refreshes the lamp map from the first live light field, then keeps the live spot light and
 * point light nearest the camera as _cone and _glow. NearCar tests mesh bounds against those two,
 * so SetLights has to run before it in a frame.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Rendering;

// The night forms' lights: the scene's lamp map, and the headlight cone and tail glow nearest the camera.
internal sealed partial class SceneRenderer
{
    private readonly List<SpotLight> _spotLights = [];
    private readonly List<PointLight> _pointLights = [];
    private readonly List<LightField> _lightFields = [];
    private readonly LampMap _lampMap = new();
    private LightCone? _cone;
    private LightGlow? _glow;

    private void SetLights(Scene scene, Atmosphere s, in CameraView view)
    {
        var strength = Math.Clamp(s.NightLight, 0f, 2f);
        _lightFields.Clear();
        scene.FindAllByType(_lightFields);
        LightField? field = null;
        foreach (var f in _lightFields)
        {
            if (!f.IsLive) continue;
            field = f;
            break;
        }
        // With no live field this passes null, so the map is told that the lamps are gone.
        _lampMap.Update(field);

        _cone = null;
        var best = float.MaxValue;
        _spotLights.Clear();
        scene.FindAllByType(_spotLights);
        foreach (var light in _spotLights)
        {
            if (!light.IsLive || light.Intensity <= 0f) continue;
            var t = light.Transform;
            var position = t.Position;
            var distance = Vector3.DistanceSquared(position, view.Position);
            // Squared distances order the same as real ones, without the root; on a tie the
            // earlier light stays.
            if (distance >= best) continue;
            best = distance;
            var dip = light.Dip * MathF.PI / 180f;
            // Tilts the beam from forward towards the light's own down: a dip of 0° leaves it
            // level with forward, 90° points it straight down.
            var direction = Vector3.Normalize(t.Forward * MathF.Cos(dip) - t.Up * MathF.Sin(dip));
            var angle = Math.Clamp(light.Angle, 1f, 89f) * MathF.PI / 180f;
            // The angles go over as cosines, which shrink as the angle grows: 40° gives 0.766, and
            // 55 % of it, 22°, gives 0.927.
            _cone = new LightCone(position, direction, Rgb(light.Color) * (light.Intensity * strength), MathF.Cos(angle), MathF.Cos(angle * 0.55f), light.Range);
        }

        _glow = null;
        best = float.MaxValue;
        _pointLights.Clear();
        scene.FindAllByType(_pointLights);
        foreach (var light in _pointLights)
        {
            if (!light.IsLive || light.Intensity <= 0f) continue;
            var position = light.Transform.Position;
            var distance = Vector3.DistanceSquared(position, view.Position);
            if (distance >= best) continue;
            best = distance;
            _glow = new LightGlow(position, Rgb(light.Color) * (light.Intensity * strength), light.Range);
        }

        // This form gets the lamps alone; cone and glow go to the other one.
        _nightShader.SetLights(strength * LampMap.Range, null, null);
        _carShader.SetLights(strength * LampMap.Range, _cone, _glow);
    }

    /// <summary>Whether a mesh's bounds come within reach of the headlights or the tail glow (it is then drawn with them).</summary>
    private bool NearCar(Vector3 min, Vector3 max) =>
        (_cone is { } c && Reaches(min, max, c.Position, c.Range)) || (_glow is { } g && Reaches(min, max, g.Position, g.Range));

    private static bool Reaches(Vector3 min, Vector3 max, Vector3 centre, float range)
    {
        // The box's closest point to the light is the light itself when it is inside, giving
        // distance 0. A box from x = 0 to 2 and a light at 5 are 3 apart, so a range of 4 reaches.
        var nearest = Vector3.Clamp(centre, min, max);
        return Vector3.DistanceSquared(nearest, centre) < range * range;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
