using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using MotionType = Jitter2.Dynamics.MotionType;

namespace Curbside.Engine;

/// <summary>
/// The broad phase's table of candidate pairs. Jitter2 keeps it open-addressed with at least 16,384 slots and walks
/// every slot on every step: some 12 µs a step on our scenes whatever they hold, most of a city level's step. Two
/// things keep it small here. Pairs in which neither body moves by itself are not recorded (<see cref="Keeps"/>):
/// the library would drop them unsolved anyway, and a city's thousands of static boxes made thousands of them while
/// a level was built. A level then holds a few dozen pairs at a time, so an empty world's table gets
/// <see cref="StartSlots"/> slots. The library's own rules keep working on it: it doubles the table to its usual
/// size once more than half the slots are taken and never shrinks it below that, so a crowded scene pays what it
/// paid before and a quiet one a sixteenth of it.
/// </summary>
/// <remarks>
/// There is no setting for the size, so the table is reached by reflection once per world: the tree's private
/// <c>potentialPairs</c> set and its public <c>Slots</c> array. Should a later version of the library name them
/// otherwise, nothing is changed and the world keeps its usual table (a test tells).
/// </remarks>
internal static class PairTable
{
    public const int StartSlots = 1024;

    /// <summary>The tree's filter as a delegate made once.</summary>
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Filter = Keeps;

    /// <summary>
    /// Whether two shapes in the tree are worth a candidate pair: those of two bodies one of which is dynamic (the
    /// library's own rule, two shapes of one body never, also holds). The rule is read when a shape enters or moves
    /// in the tree, so a body that becomes dynamic has its shapes put in again (<see cref="BecameDynamic"/>).
    /// </summary>
    public static bool Keeps(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return ba != bb;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    /// <summary>Puts a body's shapes in the tree again, so that it pairs with the still shapes around it.</summary>
    public static void BecameDynamic(JBody body)
    {
        var tree = body.World.DynamicTree;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++) tree.Update(shapes[i]);
    }

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly FieldInfo? SlotsField =
        PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>
    /// Gives <paramref name="world"/>'s pair table <see cref="StartSlots"/> slots if it is empty and larger; whether
    /// the table now has that size.
    /// </summary>
    public static bool Shrink(World world)
    {
        var (size, count) = world.DynamicTree.HashSetInfo;
        if (size == StartSlots) return true;
        if (count != 0 || size < StartSlots || PairsField is null || SlotsField is null) return false;
        if (PairsField.GetValue(world.DynamicTree) is not { } pairs) return false;
        if (SlotsField.GetValue(pairs) is not Array slots || slots.GetType().GetElementType() is not { } slotType) return false;
        SlotsField.SetValue(pairs, Array.CreateInstance(slotType, StartSlots));
        return world.DynamicTree.HashSetInfo.TotalSize == StartSlots;
    }
}
