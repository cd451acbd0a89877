namespace Curbside.Engine;

/// <summary>
/// The physics library keeps part of its bookkeeping (the islands' search lists and pool, the pool of contact
/// records) in fields that every world of the process shares, and such calls must not overlap. A game that runs
/// a second world on another thread beside the main one (the hidden warm-up game, stepped on a worker while the
/// player's next level builds its bodies) says so for as long as it runs; meanwhile every call that can reach
/// that bookkeeping (a step; a body made, removed or switched between moving and still; shapes added or taken
/// off; a world emptied) holds one lock. A step takes tens of microseconds, so a waiting frame loses little; with
/// one world at a time nothing is locked.
/// </summary>
public static class PhysicsGate
{
    private static readonly Lock s_shared = new();
    private static int s_besides;

    /// <summary>
    /// Call on the main thread before the other thread's first physics call, so that from then on the main
    /// thread's calls take the lock too; <see cref="EndSideBySide"/> from either thread after its last.
    /// </summary>
    public static void BeginSideBySide() => Interlocked.Increment(ref s_besides);

    public static void EndSideBySide() => Interlocked.Decrement(ref s_besides);

    /// <summary>True while some thread runs a world beside the main one.</summary>
    public static bool SideBySide => Volatile.Read(ref s_besides) > 0;

    /// <summary>Holds the lock until disposed while worlds run side by side; holds nothing otherwise.</summary>
    internal static Scope Enter()
    {
        if (!SideBySide) return default;
        s_shared.Enter();
        return new Scope(true);
    }

    internal readonly ref struct Scope(bool held)
    {
        public void Dispose()
        {
            if (held) s_shared.Exit();
        }
    }
}
