using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Rendering;

// The night form's lights: the scene's lamp map, the headlight cones and the glows nearest the camera.
internal sealed partial class SceneRenderer
{
    private readonly List<SpotLight> _spotLights = [];
    private readonly List<PointLight> _pointLights = [];
    private readonly List<LightField> _lightFields = [];
    private readonly LightCone[] _cones = new LightCone[LitShader.MaxSpots];
    private readonly float[] _coneDistances = new float[LitShader.MaxSpots];
    private readonly LightGlow[] _glows = new LightGlow[LitShader.MaxPoints];
    private readonly float[] _glowDistances = new float[LitShader.MaxPoints];
    private readonly LampMap _lampMap = new();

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
        _lampMap.Update(field);

        var cones = 0;
        _spotLights.Clear();
        scene.FindAllByType(_spotLights);
        foreach (var light in _spotLights)
        {
            if (!light.IsLive || light.Intensity <= 0f) continue;
            var t = light.Transform;
            var position = t.Position;
            var distance = Vector3.DistanceSquared(position, view.Position);
            var slot = Slot(_coneDistances, ref cones, distance);
            if (slot < 0) continue;
            var dip = light.Dip * MathF.PI / 180f;
            var direction = Vector3.Normalize(t.Forward * MathF.Cos(dip) - t.Up * MathF.Sin(dip));
            var angle = Math.Clamp(light.Angle, 1f, 89f) * MathF.PI / 180f;
            _cones[slot] = new LightCone(position, direction, Rgb(light.Color) * (light.Intensity * strength),
                MathF.Cos(angle), MathF.Cos(angle * 0.55f), light.Range);
        }

        var glows = 0;
        _pointLights.Clear();
        scene.FindAllByType(_pointLights);
        foreach (var light in _pointLights)
        {
            if (!light.IsLive || light.Intensity <= 0f) continue;
            var position = light.Transform.Position;
            var slot = Slot(_glowDistances, ref glows, Vector3.DistanceSquared(position, view.Position));
            if (slot < 0) continue;
            _glows[slot] = new LightGlow(position, Rgb(light.Color) * (light.Intensity * strength), light.Range);
        }

        _shader.SetLights(_lampMap.Texture, _lampMap.Area, strength * LampMap.Range, _cones.AsSpan(0, cones), _glows.AsSpan(0, glows));
    }

    /// <summary>
    /// Where a light at <paramref name="distance"/> goes among the nearest kept so far (sorted, nearest
    /// first), moving the farther ones down; -1 when it is farther than all of a full list.
    /// </summary>
    private int Slot(float[] distances, ref int count, float distance)
    {
        var capacity = distances.Length;
        var at = count;
        while (at > 0 && distances[at - 1] > distance) at--;
        if (at >= capacity) return -1;
        var last = Math.Min(count, capacity - 1);
        for (var i = last; i > at; i--)
        {
            distances[i] = distances[i - 1];
            if (ReferenceEquals(distances, _coneDistances)) _cones[i] = _cones[i - 1];
            else _glows[i] = _glows[i - 1];
        }
        distances[at] = distance;
        if (count < capacity) count++;
        return at;
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
