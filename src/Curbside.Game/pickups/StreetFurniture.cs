using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>
/// A piece of street furniture that gives way. Standing, it is a static body that a car brushing past, or
/// pushing at walking pace, cannot move. Hit harder, it breaks off: it becomes a light body thrown clear
/// of the car, which drives on, and it lies where it falls until the level starts again. Knocking it over
/// costs the car a small fixed damage instead of its speed; touching it otherwise costs nothing.
/// </summary>
public sealed class StreetFurniture : Component, IContactBegin
{
    /// <summary>Slower than this (m/s) along the line of the hit, a car only leans on it.</summary>
    public const float BreakSpeed = 2f;
    /// <summary>What knocking a piece over costs the car, whatever its speed.</summary>
    public const float HitDamage = 2f;

    public FurniturePiece? Piece { get; set; }
    public FurnitureWatch? Watch { get; set; }

    public bool IsDown { get; private set; }

    /// <summary>Light, for a car of 1200 kg.</summary>
    public float Mass => Piece?.Kind switch
    {
        FurnitureKind.Lamp => 70f,
        FurnitureKind.TrafficLight => 80f,
        FurnitureKind.Hydrant => 60f,
        FurnitureKind.Bench => 45f,
        FurnitureKind.Bin => 18f,
        _ => 20f,
    };

    /// <summary>
    /// Breaks it off and throws it: a little faster than <paramref name="hitBy"/> (the hitting car's velocity),
    /// out to the side it was hit on, and tipping over. Its part of the merged street meshes goes, its own
    /// look shows, and the car that hit it (if any) is charged <see cref="HitDamage"/>.
    /// </summary>
    public void Knock(Vector3 hitBy, VehicleController? car = null)
    {
        if (IsDown || Piece is null) return;
        IsDown = true;
        var box = SceneObject.Get<BoxCollider>();
        // The level gives each piece its body, static while it stands; one made elsewhere gets one here.
        var body = SceneObject.Get<RigidBody>() ?? SceneObject.Add(new RigidBody { Kind = BodyKind.Static });
        body.Mass = Mass;
        if (box is not null) body.CenterOfMass = box.Center;
        body.AngularDamping = 0.3f;
        body.Kind = BodyKind.Dynamic;
        Piece.Look.IsActive = true;

        var flat = new Vector3(hitBy.X, 0f, hitBy.Z);
        var speed = flat.Length();
        if (speed > 1e-3f)
        {
            var along = flat / speed;
            // Out to the side of the car's line that it stands on (the right, dead ahead).
            var side = new Vector3(along.Z, 0f, -along.X);
            if (car is not null && Vector3.Dot(Transform.Position - car.Transform.Position, side) < 0f) side = -side;
            body.Velocity = along * (speed * 1.15f) + side * MathF.Min(4f, 1f + speed * 0.3f) + Vector3.UnitY * MathF.Min(3f, speed * 0.2f);
            var height = MathF.Max(0.5f, box?.Size.Y ?? 1f);
            body.AngularVelocity = Vector3.Cross(Vector3.UnitY, along) * MathF.Min(6f, speed / height);
        }
        Watch?.Fell(this, car);
    }

    /// <summary>A hit the watch did not see coming (a car sliding in sideways): it gives way all the same if it was hard enough.</summary>
    public void OnContactBegin(Contact contact)
    {
        if (IsDown || contact.OtherBody is not { Kind: BodyKind.Dynamic } body || contact.ClosingSpeed < BreakSpeed) return;
        // The car was already stopped against it in the step that found the touch: give it its way back,
        // less what shoving a light thing aside costs.
        var before = contact.RelativeVelocity;
        Knock(before, contact.Other.Get<VehicleController>());
        body.Velocity = before * (1f - Mass / (Mass + body.Mass));
    }
}
