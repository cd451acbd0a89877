using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

// The reaction to the start of a collision. The order is a contract with the game: each check stops
// everything after it, and the game's two hooks sit at fixed places in the sequence.
public sealed partial class VehicleController : IContactBegin
{
    /// <summary>Relative speed (m/s) at which sparks, dents and shake reach their full size.</summary>
    private const float HardHitSpeed = 25f;

    /// <summary>
    /// A begin with the same object this soon (seconds of game time) after the previous one is taken as
    /// the same collision going on, not a new one (0 = every begin counts). The physics world drops and
    /// re-makes the contact of a car sliding along a wall every few steps, and again when the tail
    /// swings in, although the car never leaves the wall; without this, one scrape would count as a
    /// string of crashes. Bumps that are really separate are seconds apart.
    /// </summary>
    public float RecontactGrace { get; set; } = 0.5f;

    private const int RecentCount = 4;
    private SceneObject?[] _recentOthers = new SceneObject?[RecentCount];
    private double[] _recentTimes = new double[RecentCount];

    public void OnContactBegin(Contact contact) => HandleCollision(contact);

    /// <summary>
    /// Runs the collision handling for one begun collision: the engine calls it from the collision-begin
    /// notification; it is public so that a game or a test can feed a collision of its own.
    /// </summary>
    /// <returns>True when the collision got past the checks (the crash sound played).</returns>
    public bool HandleCollision(Contact collision)
    {
        if (IsRecontact(collision.Other)) return false;

        // 1. Nothing to react at without a contact point.
        if (collision.PointCount == 0) return false;

        // 2. Too soft a touch; exactly the minimum counts.
        var speed = collision.RelativeSpeed;
        if (!(speed >= MinimumCollisionSpeed)) return false;

        // 3. The game's exemption (its jump platforms): the whole handling is skipped.
        if (Hooks.IsExempt is { } exempt && exempt(this, collision)) return false;

        var contact = collision.Points[0];
        var strength = Math.Clamp(speed / HardHitSpeed, 0f, 1f);

        // 4. Crash sound.
        PlayCrash(strength);

        // 5. Damage.
        if (DamageEnabled)
        {
            EmitSparks(contact, strength);
            Hooks.ReportDamage?.Invoke(this, speed);
            Deformer?.Dent(contact, strength);
        }

        // 6. The chase camera's reaction, if it is watching this car.
        var camera = Scene.FindByType<ChaseCamera>();
        if (camera is not null && camera.Target == this) camera.Shake(strength);
        return true;
    }

    /// <summary>True when <paramref name="other"/> began touching the car within the grace; remembers this begin either way.</summary>
    private bool IsRecontact(SceneObject other)
    {
        var now = Clock.Time;
        var oldest = 0;
        for (var i = 0; i < RecentCount; i++)
        {
            if (_recentOthers[i] == other)
            {
                var recent = now - _recentTimes[i] < RecontactGrace;
                _recentTimes[i] = now;
                return recent;
            }
            if (_recentTimes[i] < _recentTimes[oldest]) oldest = i;
        }
        _recentOthers[oldest] = other;
        _recentTimes[oldest] = now;
        return false;
    }

    private void PlayCrash(float strength)
    {
        if (CrashSound is not { } crash) return;
        crash.Volume = 0.45f + 0.55f * strength;
        crash.Pitch = 1.1f - 0.25f * strength;
        crash.Play();
    }

    private void EmitSparks(Vector3 point, float strength)
    {
        if (Sparks is not { } sparks) return;
        // Sparks fly out of the contact, away from the car's middle.
        var away = point - Transform.Position;
        away.Y = 0;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitY;
        var count = 10 + (int)(30 * strength);
        sparks.Burst(count, point, away + Vector3.UnitY * 0.6f, 0.8f, 2f, 4f + 8f * strength, 0.45f, 0.06f,
            new Color(255, 220, 120), new Color(255, 90, 20, 0));
    }
}
