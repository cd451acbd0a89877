using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Shows the car's health on the car itself: below <see cref="SmokeBelow"/> percent smoke rises from the
/// bonnet; at zero (a wreck) a burst of sparks and a crunch, then the bonnet burns until the game-over
/// panel freezes the scene. The particles live in world space on this object's emitters, so the car
/// being replaced by the spawner leaves nothing behind on it.
/// </summary>
public sealed class CarConditionEffects : Component, IFrameUpdate
{
    public const float SmokeBelow = 30f;

    /// <summary>The bonnet in the car's own space (in front of the windscreen, on top of the engine).</summary>
    public static readonly Vector3 Bonnet = new(0, 0.95f, 1.45f);

    public ParticleEmitter? Smoke { get; set; }
    public ParticleEmitter? Fire { get; set; }
    public ParticleEmitter? Sparks { get; set; }
    public AudioSource? WreckSound { get; set; }

    /// <summary>Smoke is rising from the bonnet now.</summary>
    public bool IsSmoking { get; private set; }
    /// <summary>The car is a wreck and burning.</summary>
    public bool IsBurning { get; private set; }

    private VehicleController? _wreck;
    private float _smokeDue;
    private float _fireDue;

    public void OnUpdate()
    {
        var gm = Scene.FindByType<GameplayController>();
        var car = Scene.FindByTag(CarFactory.RootTag)?.Get<VehicleController>();
        if (gm is null || car is null || !car.IsLive)
        {
            IsSmoking = IsBurning = false;
            return;
        }
        var health = gm.CarHealth;
        IsBurning = !(health > 0);
        IsSmoking = !IsBurning && health < SmokeBelow;
        if (IsBurning && !ReferenceEquals(_wreck, car))
        {
            _wreck = car;
            Wrecked(car);
        }
        var dt = Clock.DeltaTime;
        if (dt <= 0) return;
        var bonnet = car.Transform.ToWorld(Bonnet);
        if (IsSmoking)
        {
            // Thicker as the health runs out: a wisp at 29 %, a plume near 0.
            var rate = 14f + 20f * (1 - Math.Clamp(health / SmokeBelow, 0f, 1f));
            _smokeDue += rate * dt;
            while (_smokeDue >= 1f)
            {
                _smokeDue -= 1f;
                // Dark against the grey streets and the pale sky alike.
                Smoke?.Emit(bonnet + Jitter(0.3f), new Vector3(0, 1.2f, 0) + Jitter(0.3f), 2.0f, 0.8f,
                    new Color(30, 30, 34, 255), new Color(70, 70, 74, 0), grow: 2.0f);
            }
        }
        if (IsBurning)
        {
            _fireDue += 40f * dt;
            while (_fireDue >= 1f)
            {
                _fireDue -= 1f;
                Fire?.Emit(bonnet + Jitter(0.45f), new Vector3(0, 2.2f, 0) + Jitter(0.5f), 0.6f, 0.7f,
                    new Color(255, 190, 60), new Color(200, 40, 0, 0), grow: 0.6f);
                if (Host.Random.NextDouble() < 0.35)
                    Smoke?.Emit(bonnet + Jitter(0.3f) + new Vector3(0, 0.6f, 0), new Vector3(0, 1.6f, 0) + Jitter(0.3f), 2.4f, 0.5f,
                        new Color(40, 38, 36, 200), new Color(80, 80, 80, 0), grow: 1.4f);
            }
        }
    }

    private void Wrecked(VehicleController car)
    {
        var bonnet = car.Transform.ToWorld(Bonnet);
        Sparks?.Burst(60, bonnet, Vector3.UnitY, 1.2f, 3f, 9f, 0.7f, 0.09f, new Color(255, 230, 150), new Color(255, 120, 20, 0));
        Fire?.Burst(14, bonnet, Vector3.UnitY, 0.5f, 1f, 3f, 0.5f, 0.8f, new Color(255, 220, 120), new Color(220, 60, 0, 0), 1.5f);
        WreckSound?.Play();
    }

    private Vector3 Jitter(float r)
    {
        var rnd = Host.Random;
        return new Vector3((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1) * r;
    }

    /// <summary>Makes the effects object with its three emitters and the wreck sound.</summary>
    public static CarConditionEffects Build(Scene scene, AudioClip wreck)
    {
        var o = scene.CreateObject("carCondition");
        var smoke = o.Add<ParticleEmitter>();
        smoke.Additive = false;
        smoke.Gravity = 0.5f;
        smoke.Damping = 1.2f;
        var fire = scene.CreateObject("carFire", o).Add<ParticleEmitter>();
        fire.Additive = true;
        fire.Gravity = 1.5f;
        fire.Damping = 1.5f;
        var sparks = scene.CreateObject("carSparks", o).Add<ParticleEmitter>();
        sparks.Additive = true;
        sparks.Gravity = -9.81f;
        sparks.Damping = 0.6f;
        var sound = o.Add<AudioSource>();
        sound.Clip = wreck;
        var fx = o.Add<CarConditionEffects>();
        fx.Smoke = smoke;
        fx.Fire = fire;
        fx.Sparks = sparks;
        fx.WreckSound = sound;
        return fx;
    }
}
