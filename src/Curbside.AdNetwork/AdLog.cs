namespace Curbside.AdNetwork;

/// <summary>One thing the network was asked to do or did, stamped with the host's frame.</summary>
public readonly record struct AdLogEntry(long Frame, string Event);

/// <summary>
/// Every request and every visible change of the run's ads, oldest first: what scripted runs dump and
/// what tests read to check which ad came at which moment.
/// </summary>
public sealed class AdLog
{
    private readonly List<AdLogEntry> _entries = [];

    public IReadOnlyList<AdLogEntry> Entries => _entries;

    public int Count => _entries.Count;

    internal void Add(long frame, string text) => _entries.Add(new AdLogEntry(frame, text));

    public bool Contains(string text) => IndexOf(text) >= 0;

    /// <summary>Index of the first entry at or after <paramref name="start"/> with this text, or -1.</summary>
    public int IndexOf(string text, int start = 0)
    {
        for (var i = Math.Max(0, start); i < _entries.Count; i++)
            if (string.Equals(_entries[i].Event, text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The texts of the entries from <paramref name="start"/> on (tests compare whole moments).</summary>
    public List<string> EventsSince(int start)
    {
        var result = new List<string>();
        for (var i = Math.Max(0, start); i < _entries.Count; i++) result.Add(_entries[i].Event);
        return result;
    }
}
