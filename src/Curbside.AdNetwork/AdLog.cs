using System.Globalization;

namespace Curbside.AdNetwork;

/// <summary>
/// One thing the network was asked to do or did, stamped with the host's frame. An ad's own entries are kept
/// in their parts (its kind, its number, what happened: "banner", 3, "shown") and read as one text
/// ("banner 3 shown"), so that recording one makes no string.
/// </summary>
public readonly struct AdLogEntry
{
    private readonly string? _kind;
    private readonly int _number;
    private readonly string _what;

    internal AdLogEntry(long frame, string text)
    {
        Frame = frame;
        _what = text;
    }

    internal AdLogEntry(long frame, string kind, int number, string what)
    {
        Frame = frame;
        _kind = kind;
        _number = number;
        _what = what;
    }

    public long Frame { get; }

    /// <summary>The entry as the log reads ("banner 3 shown"); made on each read.</summary>
    public string Event => _kind is null ? _what : string.Create(CultureInfo.InvariantCulture, $"{_kind} {_number} {_what}");

    /// <summary>Whether the entry reads <paramref name="text"/>, without making its text.</summary>
    public bool Reads(string text)
    {
        if (_kind is null) return string.Equals(_what, text, StringComparison.Ordinal);
        var rest = text.AsSpan();
        if (!rest.StartsWith(_kind, StringComparison.Ordinal) || rest.Length <= _kind.Length || rest[_kind.Length] != ' ') return false;
        rest = rest[(_kind.Length + 1)..];
        Span<char> digits = stackalloc char[11];
        if (!_number.TryFormat(digits, out var n, default, CultureInfo.InvariantCulture)) return false;
        if (!rest.StartsWith(digits[..n], StringComparison.Ordinal) || rest.Length <= n || rest[n] != ' ') return false;
        return rest[(n + 1)..].SequenceEqual(_what);
    }

    public override string ToString() => $"{Frame}: {Event}";
}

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

    // At its full size from the start: grown by doubling, it would make garbage at some ad of a long run.
    private readonly List<AdLogEntry> _entries = new(MaxKept);
    private int _dropped;

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<AdLogEntry> Entries => _entries;

    /// <summary>Entries added in the whole run.</summary>
    public int Count => _dropped + _entries.Count;

    internal void Add(long frame, string text) => Add(new AdLogEntry(frame, text));

    /// <summary>An ad's entry: "<paramref name="kind"/> <paramref name="number"/> <paramref name="what"/>".</summary>
    internal void Add(long frame, string kind, int number, string what) => Add(new AdLogEntry(frame, kind, number, what));

    private void Add(AdLogEntry entry)
    {
        // Trimmed by a quarter at a time, so dropping old entries costs little per entry.
        if (_entries.Count >= MaxKept)
        {
            _entries.RemoveRange(0, MaxKept / 4);
            _dropped += MaxKept / 4;
        }
        _entries.Add(entry);
    }

    public bool Contains(string text) => IndexOf(text) >= 0;

    /// <summary>Position of the first kept entry at or after <paramref name="start"/> with this text, or -1.</summary>
    public int IndexOf(string text, int start = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = Math.Max(0, start - _dropped); i < _entries.Count; i++)
            if (_entries[i].Reads(text)) return i + _dropped;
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
