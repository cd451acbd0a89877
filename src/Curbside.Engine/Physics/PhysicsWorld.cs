using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Curbside.Engine;

/// <summary>One collider as the physics world holds it: its world pose, half extents and state (for tests and tools).</summary>
public readonly record struct ColliderDebugShape(Collider Collider, Matrix4x4 Pose, Vector3 HalfExtents, bool IsTrigger, bool IsSleeping);

/// <summary>
/// The physics world of one scene, on Jitter2. Bodies and colliders join and leave as their components are
/// enabled and disabled; each fixed step pushes moved transforms in, steps the world on this thread, writes
/// dynamic poses back and then notifies collisions and triggers. The inside is split by concern:
/// registration, the step, contacts, triggers and queries.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene _scene;
    private readonly bool[] _layerIgnored = new bool[32 * 32];
    private World? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _rayPre = AcceptRayCandidate;
        _sweepPre = AcceptRayCandidate;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Rigid bodies in the world.</summary>
    public int BodyCount => _bodies.Count + _restingCount;
    /// <summary>Colliders in the world (a collider waiting for its disabled rigid body is not).</summary>
    public int ColliderCount { get; private set; }
    /// <summary>The broad phase's candidate-pair table: its slots and the pairs in it (none before the world is made).</summary>
    internal (int Slots, int Pairs) PairTableInfo => _world?.DynamicTree.HashSetInfo ?? (0, 0);
    /// <summary>World steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (all layers do at first).</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        _layerIgnored[a * 32 + b] = !collide;
        _layerIgnored[b * 32 + a] = !collide;
    }

    public bool LayersCollide(int a, int b) => !_layerIgnored[(a & 31) * 32 + (b & 31)];

    /// <summary>The Jitter world, made on first use: most scenes (menus) never need one.</summary>
    private World Jitter
    {
        get
        {
            if (_world is not null) return _world;
            ObjectDisposedException.ThrowIf(_disposed, this);
            (_world, _defaultNarrowFilter) = TakeWorld();
            _world.Gravity = _gravity.ToJ();
            _world.DynamicTree.Filter = PairTable.Filter;
            _world.BroadPhaseFilter = new PairFilter(this);
            _world.NarrowPhaseFilter = new SeamFilter(this, _defaultNarrowFilter);
            return _world;
        }
    }

    private INarrowPhaseFilter? _defaultNarrowFilter;

    private (World, INarrowPhaseFilter?) TakeWorld()
    {
        if (_scene.Host.PhysicsPool.TryTake(out var kept))
        {
            // A crowded scene before may have grown it back to the library's size.
            PairTable.Shrink(kept.World);
            return kept;
        }
        var world = new World();
        PairTable.Shrink(world);
        ContactRoom.Ready(world);
        return (world, world.NarrowPhaseFilter);
    }

    /// <summary>
    /// Keeps trigger shapes and ignored layer pairs out of the contact solver. Pairs with neither side dynamic (a
    /// trap's kinematic arm against the street) never get here: the tree does not record them (<see cref="PairTable.Keeps"/>).
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ea = a.Entry;
            var eb = b.Entry;
            if (ea.IsTrigger || eb.IsTrigger) return false;
            return !owner._layerIgnored[ea.Layer * 32 + eb.Layer];
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies) ForgetBody(b);
        foreach (var b in _loneBodies)
        {
            b.Transform.LoneBodies--;
            ForgetBody(b);
        }
        foreach (var c in _waiting) ForgetCollider(c);
        _bodies.Clear();
        _loneBodies.Clear();
        _waiting.Clear();
        _byShapeId.Clear();
        _touching.Clear();
        _pendingCollisions.Clear();
        _pairs.Clear();
        _previousPairs.Clear();
        _pairKeys.Clear();
        _previousPairKeys.Clear();
        ColliderCount = 0;
        if (_world is not null) _scene.Host.PhysicsPool.GiveBack(_world, _defaultNarrowFilter);
        _world = null;
    }

    private static void ForgetBody(BodyEntry b)
    {
        b.Removed = true;
        if (b.Component is { } rb && ReferenceEquals(rb.Handle, b)) rb.Handle = null;
        foreach (var c in b.Colliders) ForgetCollider(c);
    }

    private static void ForgetCollider(ColliderEntry c)
    {
        c.Removed = true;
        if (ReferenceEquals(c.Collider.Handle, c)) c.Collider.Handle = null;
    }
}

/// <summary>
/// Worlds of a host's unloaded scenes, emptied and kept (at most <see cref="Kept"/>): the next scene's world
/// starts with the storage the last one grew (contacts, arbiters, pair tables), so that a level played again
/// allocates nothing where its first play grew that storage.
/// </summary>
internal sealed class PhysicsWorldPool : IDisposable
{
    public const int Kept = 2;
    private readonly Stack<(World World, INarrowPhaseFilter? Filter)> _kept = new();

    public bool TryTake(out (World World, INarrowPhaseFilter? Filter) kept) => _kept.TryPop(out kept);

    /// <summary>Empties <paramref name="world"/> and keeps it with its own narrow-phase filter, or disposes of it when enough are kept.</summary>
    public void GiveBack(World world, INarrowPhaseFilter? filter)
    {
        using (PhysicsGate.Enter()) world.Clear();
        world.BroadPhaseFilter = null;
        world.NarrowPhaseFilter = filter;
        if (_kept.Count < Kept) _kept.Push((world, filter));
        else using (PhysicsGate.Enter()) world.Dispose();
    }

    public void Dispose()
    {
        while (_kept.TryPop(out var kept))
            using (PhysicsGate.Enter()) kept.World.Dispose();
    }
}
