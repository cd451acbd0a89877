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
    /// How long (seconds of game time) after a touch a new begin on the same surface can still be the same
    /// collision going on (0 = every begin counts). The physics world drops and re-makes the contact of a
    /// car sliding along a wall now and then, again when the tail swings in, and a street's wall is made of
    /// one box per building: without this, one scrape would count as a string of crashes.
    /// </summary>
    public float RecontactGrace { get; set; } = 0.5f;

    /// <summary>Two contact normals this close (cosine) face the same way: one wall, one kerb line.</summary>
    private const float SameFaceCosine = 0.94f;
    /// <summary>A new contact this far (m) off the plane of an earlier one is on another surface.</summary>
    private const float SameFaceDepth = 0.35f;

    private const int RecentCount = 8;
    private RecentTouch[] _recent = new RecentTouch[RecentCount];

    /// <summary>One recent touch: with what (and by which of the car's colliders), when it was last seen, where and facing which way.</summary>
    private struct RecentTouch
    {
        public Collider? Own;
        public Collider? Other;
        public double Time;
        public Vector3 Point;
        public Vector3 Normal;
    }

    public void OnContactBegin(Contact contact) => HandleCollision(contact);

    /// <summary>
    /// Runs the collision handling for one begun collision: the engine calls it from the collision-begin
    /// notification; it is public so that a game or a test can feed a collision of its own.
    /// </summary>
    /// <returns>True when the collision got past the checks (the crash sound played).</returns>
    public bool HandleCollision(Contact collision)
    {
        if (IsRecontact(collision)) return false;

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

    /// <summary>
    /// True when this begin is no new impact but the same collision going on: it does not close on the car
    /// at the minimum collision speed, and the car touched the same collider, or another one with the same
    /// face (the next box of a wall, the next stone of a kerb), within the grace or still touches it. Every
    /// begin is remembered, so a scrape that started softly stays one scrape, while a real hit after a soft
    /// touch, or a second wall, counts on its own.
    /// </summary>
    private bool IsRecontact(Contact collision)
    {
        var now = Clock.Time;
        var other = collision.OtherCollider;
        var point = collision.PointCount > 0 ? collision.Points[0] : Transform.Position;
        var normal = collision.Normal;
        var impact = collision.ClosingSpeed >= MinimumCollisionSpeed;
        var match = -1;
        var oldest = 0;
        for (var i = 0; i < RecentCount; i++)
        {
            ref var r = ref _recent[i];
            // An empty slot is the oldest of all.
            if (r.Other is null) { oldest = i; continue; }
            if (_recent[oldest].Other is not null && r.Time < _recent[oldest].Time) oldest = i;
            if (match >= 0) continue;
            if (now - r.Time >= RecontactGrace) continue;
            if (r.Other == other || SameFace(r, point, normal)) match = i;
        }
        var slot = match >= 0 ? match : oldest;
        _recent[slot] = new RecentTouch { Own = collision.ThisCollider, Other = other, Time = now, Point = point, Normal = normal };
        return match >= 0 && !impact;
    }

    /// <summary>Each step: a touch that still goes on stays fresh, so the grace runs from when it ended, not from when it began.</summary>
    private void RenewTouches()
    {
        var now = Clock.Time;
        for (var i = 0; i < RecentCount; i++)
        {
            ref var r = ref _recent[i];
            if (r.Other is null || r.Own is null || now - r.Time >= RecontactGrace) continue;
            if (Scene.Physics.AreTouching(r.Own, r.Other)) r.Time = now;
        }
    }

    private static bool SameFace(in RecentTouch r, Vector3 point, Vector3 normal) =>
        Vector3.Dot(r.Normal, normal) > SameFaceCosine && MathF.Abs(Vector3.Dot(point - r.Point, r.Normal)) < SameFaceDepth;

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
