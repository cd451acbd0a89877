using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Curbside.Engine;

/// <summary>
/// Room for contacts made ahead, while a level is built. Jitter2 starts every body's set of its contacts empty and
/// its world's table of contacts as empty shards, and grows them at the first contact that needs the room: 112 B
/// the first time the car meets each of a city's thousands of boxes, about 160 B the first time a contact lands in
/// a shard, more when the car touches more things at once than before. Driving into things then allocates nothing.
/// </summary>
/// <remarks>
/// The library has no setting for either: the collections are reached by reflection, once per body and once per
/// world. Should a later version name them otherwise, nothing is changed (a test tells).
/// </remarks>
internal static class ContactRoom
{
    /// <summary>Contacts a street box has room for: one thing touches it at a time, as a rule.</summary>
    public const int StillBody = 1;

    /// <summary>Contacts a body with a component (the car, a figure, a piece of street furniture) has room for.</summary>
    public const int MovingBody = 8;

    /// <summary>Contacts each shard of a world's contact table has room for.</summary>
    public const int PerShard = 8;

    private const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;

    private static readonly FieldInfo? ContactsField = typeof(JBody).GetField("InternalContacts", Inside);
    private static readonly FieldInfo? ConnectionsField = typeof(JBody).GetField("InternalConnections", Inside);
    private static readonly FieldInfo? ArbitersField = typeof(World).GetField("arbiters", Inside);
    private static readonly FieldInfo? ShardsField = ArbitersField?.FieldType.GetField("dictionaries", Inside);

    /// <summary>Gives <paramref name="body"/> room for <paramref name="contacts"/> contacts; whether it could.</summary>
    public static bool Ready(JBody body, int contacts)
    {
        if (ContactsField?.GetValue(body) is not HashSet<Arbiter> set) return false;
        set.EnsureCapacity(contacts);
        // Only bodies that move keep a list of the moving bodies they touch.
        if (contacts > StillBody && ConnectionsField?.GetValue(body) is List<JBody> touching && touching.Capacity < contacts)
            touching.Capacity = contacts;
        return true;
    }

    /// <summary>Gives each shard of <paramref name="world"/>'s contact table room for <see cref="PerShard"/>; whether it could.</summary>
    public static bool Ready(World world)
    {
        if (ArbitersField?.GetValue(world) is not { } table || ShardsField?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            return false;
        foreach (var shard in shards) shard.EnsureCapacity(PerShard);
        return true;
    }
}
