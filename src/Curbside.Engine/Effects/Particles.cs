using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// A burst of small glowing or smoky particles (sparks, fireballs, debris, tyre smoke), simulated on the
/// CPU with game time and drawn by the renderer as camera-facing quads. Particles live in a fixed pool.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameUpdate
{
    public struct Particle
    {
        public Vector3 Position { get; set; }
        public Vector3 Velocity { get; set; }
        public float Age { get; set; }
        public float Life { get; set; }
        public float Size { get; set; }
        public float Grow { get; set; }
        public Color Color { get; set; }
        public Color EndColor { get; set; }
    }

    private Particle[] _particles = new Particle[128];

    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);
    public float Gravity { get; set; } = -9.81f;
    public float Damping { get; set; } = 0.5f;
    /// <summary>Additive (glowing) instead of alpha-blended.</summary>
    public bool Additive { get; set; } = true;
    /// <summary>Removes the object once the last particle is gone.</summary>
    public bool DestroyWhenDone { get; set; }

    public void Emit(Vector3 position, Vector3 velocity, float life, float size, Color color, Color endColor, float grow = 0)
    {
        if (Count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
        _particles[Count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Life = life,
            Size = size,
            Color = color,
            EndColor = endColor,
            Grow = grow,
        };
    }

    /// <summary>Emits <paramref name="count"/> particles in a random cone around <paramref name="direction"/>.</summary>
    public void Burst(int count, Vector3 position, Vector3 direction, float spread, float speedMin, float speedMax,
        float life, float size, Color color, Color endColor, float grow = 0)
    {
        var rnd = Host.Random;
        for (var i = 0; i < count; i++)
        {
            var rand = new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            var dir = direction + rand * spread;
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            dir = Vector3.Normalize(dir);
            var speed = speedMin + (float)rnd.NextDouble() * (speedMax - speedMin);
            Emit(position, dir * speed, life * (0.6f + 0.8f * (float)rnd.NextDouble()), size, color, endColor, grow);
        }
    }

    public void OnUpdate()
    {
        var dt = Clock.DeltaTime;
        if (dt <= 0) return;
        var damp = MathF.Max(0, 1 - Damping * dt);
        for (var i = 0; i < Count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--Count];
                continue;
            }
            p.Velocity = p.Velocity * damp + new Vector3(0, Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            p.Size += p.Grow * dt;
            i++;
        }
        if (Count == 0 && DestroyWhenDone) Scene.Remove(SceneObject);
    }
}
