namespace Curbside.AdNetwork;

/// <summary>One thing the network was asked to do or did, stamped with the host's frame.</summary>
public readonly record struct AdLogEntry(long Frame, string Event);

/// <summary>
/// Every request and every visible change of the run's ads, oldest first: what scripted runs dump and
/// what tests read to check which ad came at which moment. Only the latest <see cref="MaxKept"/>
/// entries are kept, so a long run does not grow with it; positions (<see cref="Count"/>,
/// <see cref="IndexOf"/>, <see cref="EventsSince"/>) count every entry ever added, dropped ones too.
/// </summary>
public sealed class AdLog
{
    /// <summary>Entries kept; a level's worth of ads is a few dozen.</summary>
    public const int MaxKept = 1000;

    private readonly List<AdLogEntry> _entries = [];
    private int _dropped;

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<AdLogEntry> Entries => _entries;

    /// <summary>Entries added in the whole run.</summary>
    public int Count => _dropped + _entries.Count;

    internal void Add(long frame, string text)
    {
        // Trimmed by a quarter at a time, so dropping old entries costs little per entry.
        if (_entries.Count >= MaxKept)
        {
            _entries.RemoveRange(0, MaxKept / 4);
            _dropped += MaxKept / 4;
        }
        _entries.Add(new AdLogEntry(frame, text));
    }

    public bool Contains(string text) => IndexOf(text) >= 0;

    /// <summary>Position of the first kept entry at or after <paramref name="start"/> with this text, or -1.</summary>
    public int IndexOf(string text, int start = 0)
    {
        for (var i = Math.Max(0, start - _dropped); i < _entries.Count; i++)
            if (string.Equals(_entries[i].Event, text, StringComparison.Ordinal)) return i + _dropped;
        return -1;
    }

    /// <summary>The texts of the kept entries from position <paramref name="start"/> on (tests compare whole moments).</summary>
    public List<string> EventsSince(int start)
    {
        var result = new List<string>();
        for (var i = Math.Max(0, start - _dropped); i < _entries.Count; i++) result.Add(_entries[i].Event);
        return result;
    }
}
