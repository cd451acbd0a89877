/*
 * Fires four particle bursts from the object's own emitter on creation, while a routine waits out
 * the lifetime and then removes the whole object, emitter included.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Pickups;

/// <summary>The explosion made from the template: a flash, a fireball, debris and smoke, then it removes itself.</summary>
public sealed class ExplosionEffect : Component
{
    /// <summary>
    /// Keep this above the smoke burst's 3.2, or removal cuts the smoke short; 4 leaves 0.8 to
    /// spare.
    /// </summary>
    public float Lifetime { get; set; } = 4f;

    protected override void OnCreate()
    {
        var fx = SceneObject.Get<ParticleEmitter>();
        if (fx is null) return;
        var p = Transform.Position + new Vector3(0, 0.8f, 0);
        // Each burst's end colour has alpha 0, so particles fade out instead of vanishing
        // abruptly.
        fx.Burst(6, p, Vector3.UnitY, 0.2f, 0f, 1f, 0.18f, 7f, new Color(255, 255, 230), new Color(255, 200, 80, 0), 12f);
        fx.Burst(40, p, Vector3.UnitY, 1.0f, 4f, 11f, 0.9f, 1.6f, new Color(255, 170, 40), new Color(160, 30, 0, 0), 2.5f);
        fx.Burst(24, p, Vector3.UnitY, 0.8f, 6f, 16f, 1.6f, 0.35f, new Color(60, 50, 40), new Color(30, 30, 30, 0));
        fx.Burst(18, p, Vector3.UnitY, 0.6f, 1f, 4f, 3.2f, 1.8f, new Color(70, 70, 70, 200), new Color(40, 40, 40, 0), 2.2f);
        StartRoutine(RemoveLater());
    }

    private IEnumerator<float> RemoveLater()
    {
        yield return Lifetime;
        Scene.Remove(SceneObject);
    }
}
