using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>
/// Looks ahead of every car, each physics step, for the street furniture it is about to hit hard enough to
/// break off, and breaks it off before the touch, so that the car meets a light body and drives on instead
/// of stopping dead against a post. Also plays the knock and throws the debris, and takes a fallen piece
/// out of the merged street meshes.
/// </summary>
public sealed class FurnitureWatch : Component, IPhysicsStep
{
    private const float GridCell = 12f;
    /// <summary>Half the width and half the length of a car's body, and how far ahead (in steps) to look.</summary>
    private const float CarHalfWidth = 0.95f, CarHalfLength = 2.2f, LookAheadSteps = 2f;

    public FurnitureObjects? Furniture { get; set; }
    /// <summary>The knock a piece makes when it breaks off.</summary>
    public AudioSource? KnockSound { get; set; }
    public ParticleEmitter? Debris { get; set; }

    private readonly Dictionary<long, List<StreetFurniture>> _grid = [];
    private readonly List<VehicleController> _cars = [];

    /// <summary>Pieces knocked over so far (for tests and dumps).</summary>
    public int KnockedCount { get; private set; }

    protected override void OnCreate()
    {
        if (KnockSound is null)
        {
            KnockSound = SceneObject.Add<AudioSource>();
            KnockSound.Clip = GameContext.Of(Host).Clip("knock");
            KnockSound.Volume = 0.5f;
        }
        Debris ??= SceneObject.Add<ParticleEmitter>();
        if (Furniture is null) return;
        foreach (var piece in Furniture.Pieces)
        {
            if (piece.Root.Get<StreetFurniture>() is not { } f) continue;
            var p = piece.Root.Transform.Position;
            var key = Key((int)MathF.Floor(p.X / GridCell), (int)MathF.Floor(p.Z / GridCell));
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = [];
            list.Add(f);
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    public void OnPhysicsStep()
    {
        if (_grid.Count == 0) return;
        _cars.Clear();
        Scene.FindAllByType(_cars);
        var dt = Clock.DeltaTime;
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (car.Get<RigidBody>() is not { Kind: BodyKind.Dynamic } body) continue;
            var v = body.Velocity;
            if (v.LengthSquared() < StreetFurniture.BreakSpeed * StreetFurniture.BreakSpeed) continue;
            LookAhead(car, v, dt * LookAheadSteps);
        }
        _cars.Clear();
    }

    private void LookAhead(VehicleController car, Vector3 velocity, float horizon)
    {
        var position = car.Transform.Position;
        var toLocal = Quaternion.Conjugate(car.Transform.Rotation);
        var local = Vector3.Transform(velocity, toLocal);
        var reach = CarHalfLength + 1.5f + velocity.Length() * horizon;
        int x0 = (int)MathF.Floor((position.X - reach) / GridCell), x1 = (int)MathF.Floor((position.X + reach) / GridCell);
        int z0 = (int)MathF.Floor((position.Z - reach) / GridCell), z1 = (int)MathF.Floor((position.Z + reach) / GridCell);
        for (var gx = x0; gx <= x1; gx++)
        {
            for (var gz = z0; gz <= z1; gz++)
            {
                if (!_grid.TryGetValue(Key(gx, gz), out var pieces)) continue;
                for (var k = 0; k < pieces.Count; k++)
                {
                    var piece = pieces[k];
                    if (piece.IsDown || !piece.IsLive) continue;
                    var offset = Vector3.Transform(piece.Transform.Position - position, toLocal);
                    var radius = Radius(piece);
                    if (Closing(offset, local, CarHalfWidth + radius, CarHalfLength + radius, horizon) >= StreetFurniture.BreakSpeed)
                        piece.Knock(velocity, car);
                }
            }
        }
    }

    private static float Radius(StreetFurniture piece)
    {
        var box = piece.SceneObject.Get<BoxCollider>();
        return box is null ? 0.2f : MathF.Max(box.Size.X, box.Size.Z) * 0.5f;
    }

    /// <summary>
    /// Whether a point at <paramref name="offset"/> in the car's frame comes into the car's outline (grown by
    /// the piece's size) within <paramref name="horizon"/> seconds of the car moving at <paramref name="velocity"/>
    /// (in its frame), and if so how fast it closes across the side it comes in by; 0 if it stays out.
    /// </summary>
    private static float Closing(Vector3 offset, Vector3 velocity, float halfWidth, float halfLength, float horizon)
    {
        // The point moves against the car's motion; clip that path against the outline, side by side.
        float enter = 0f, leave = horizon;
        var across = 0f;
        if (!Slab(offset.X, -velocity.X, halfWidth, ref enter, ref leave, out var xEnter)) return 0f;
        if (!Slab(offset.Z, -velocity.Z, halfLength, ref enter, ref leave, out var zEnter)) return 0f;
        if (enter > leave) return 0f;
        if (xEnter >= zEnter && xEnter > 0f) across = MathF.Abs(velocity.X);
        else if (zEnter > 0f) across = MathF.Abs(velocity.Z);
        else
        {
            // Already inside (leaning on it): the push is along the shallower side.
            across = halfWidth - MathF.Abs(offset.X) < halfLength - MathF.Abs(offset.Z) ? MathF.Abs(velocity.X) : MathF.Abs(velocity.Z);
        }
        return across;
    }

    /// <summary>Narrows [enter, leave] to the times the moving coordinate is within ±half; false if never.</summary>
    private static bool Slab(float start, float rate, float half, ref float enter, ref float leave, out float entered)
    {
        entered = 0f;
        if (MathF.Abs(rate) < 1e-6f) return MathF.Abs(start) <= half;
        var t0 = (-half - start) / rate;
        var t1 = (half - start) / rate;
        if (t0 > t1) (t0, t1) = (t1, t0);
        entered = t0;
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    /// <summary>
    /// A piece broke off: knock, debris, its part of the merged meshes goes, and the car that hit it hard
    /// enough to count as a collision is charged the piece's small damage (through the car's damage report,
    /// as its own collisions are; a car with damage off takes none).
    /// </summary>
    internal void Fell(StreetFurniture piece, VehicleController? car)
    {
        KnockedCount++;
        if (car is { DamageEnabled: true } && car.Body.Velocity.Length() >= car.MinimumCollisionSpeed)
            VehicleHooks.Of(Host).ReportDamage?.Invoke(car, StreetFurniture.HitDamage);
        var at = piece.Transform.Position;
        if (KnockSound is { } sound)
        {
            sound.Pitch = piece.Mass < 40f ? 1.5f : 1.15f;
            sound.Play();
        }
        Debris?.Burst(14, at + new Vector3(0f, 0.6f, 0f), Vector3.UnitY, 1.2f, 1.5f, 4f, 0.9f, 0.08f,
            new Color(120, 120, 118), new Color(80, 80, 78, 0));
        if (piece.Piece is not { } p) return;
        MeshData? last = null;
        for (var i = 0; i < p.Ranges.Count; i++)
        {
            var r = p.Ranges[i];
            var positions = r.Mesh.Positions;
            var anchor = positions[r.Start];
            for (var v = r.Start; v < r.Start + r.Count; v++) positions[v] = anchor;
            if (last is not null && last != r.Mesh) last.MarkChanged();
            last = r.Mesh;
        }
        last?.MarkChanged();
    }
}
