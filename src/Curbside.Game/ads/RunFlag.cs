using System.Runtime.CompilerServices;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// A class-wide flag that belongs to one run of the app: false when the run starts, set once, never
/// reset while it runs. Keyed by the run's host, so that the many hosts of a test run (often in
/// parallel) do not see each other's flag, which a plain static would make them do.
/// </summary>
internal sealed class RunFlag
{
    private static readonly object s_set = new();
    private readonly ConditionalWeakTable<GameHost, object> _runs = [];

    public bool IsSet(GameHost host) => _runs.TryGetValue(host, out _);

    public void Set(GameHost host) => _runs.AddOrUpdate(host, s_set);
}
