using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

// The reaction to the start of a collision. The order is a contract with the game: each check stops
// everything after it, and the game's two hooks sit at fixed places in the sequence.
public sealed partial class VehicleController
{
    /// <summary>Relative speed (m/s) at which sparks, dents and shake reach their full size.</summary>
    private const float HardHitSpeed = 25f;

    protected override void OnCollisionEnter(Collision collision) => HandleCollision(collision);

    /// <summary>
    /// Runs the collision handling for one begun collision: the engine calls it from the collision-begin
    /// notification; it is public so that a game or a test can feed a collision of its own.
    /// </summary>
    /// <returns>True when the collision got past the checks (the crash sound played).</returns>
    public bool HandleCollision(Collision collision)
    {
        // 1. Nothing to react at without a contact point.
        if (collision.ContactCount == 0) return false;

        // 2. Too soft a touch; exactly the minimum counts.
        var speed = collision.RelativeSpeed;
        if (!(speed >= MinimumCollisionSpeed)) return false;

        // 3. The game's exemption (its jump platforms): the whole handling is skipped.
        if (VehicleHooks.IsExempt is { } exempt && exempt(this, collision)) return false;

        var contact = collision.Contacts[0];
        var strength = Math.Clamp(speed / HardHitSpeed, 0f, 1f);

        // 4. Crash sound.
        PlayCrash(strength);

        // 5. Damage.
        if (DamageEnabled)
        {
            EmitSparks(contact, strength);
            VehicleHooks.ReportDamage?.Invoke(this, speed);
            Deformer?.Dent(contact, strength);
        }

        // 6. The chase camera's reaction, if it is watching this car.
        var camera = Scene.FindByType<ChaseCamera>();
        if (camera is not null && camera.Target == this) camera.Shake(strength);
        return true;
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
