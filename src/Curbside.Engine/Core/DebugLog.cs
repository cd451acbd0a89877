namespace Curbside.Engine;

/// <summary>
/// The debug log: one line per message to standard error and to a log file, and kept in memory so that
/// scripted runs can print what was written since their last look. The memory keeps only the latest
/// lines, so a long run does not grow with its log. A log file that cannot be written never stops the
/// game: standard error says so once and the file is given up for the run.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Lines kept in memory (both the history and the unread lines); older ones are dropped.</summary>
    public const int MaxKeptLines = 2000;

    // Made at their full size: grown by doubling, they would make garbage at some moment of a long run.
    private readonly List<string> _lines = new(MaxKeptLines);
    private readonly List<string> _unread = new(MaxKeptLines);
    private StreamWriter? _file;
    private readonly Func<long> _frame;
    private readonly TimeProvider? _time;
    // Lines written while the log is held, in order; null while lines go straight out.
    private List<string>? _held;

    /// <param name="time">With a time source, every line of the file starts with the local date and time.</param>
    public DebugLog(string? filePath = null, bool toStandardError = true, Func<long>? frame = null, IFileSystem? files = null, TimeProvider? time = null)
    {
        ToStandardError = toStandardError;
        _frame = frame ?? (() => 0);
        _time = time;
        if (filePath is null) return;
        files ??= LocalFileSystem.Instance;
        try
        {
            files.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(files.OpenAppend(filePath)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public bool ToStandardError { get; set; }
    public string? FilePath { get; }

    /// <summary>The latest lines written in this run (at most <see cref="MaxKeptLines"/>), oldest first.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>
    /// Keeps the lines written from now on back (from memory, standard error and the file alike) until
    /// <see cref="Release"/>: work done before the log's opening lines are known (while the window opens)
    /// logs in the order it happened, after them. Not for use from two threads at once, as for the rest.
    /// </summary>
    public void Hold() => _held ??= [];

    /// <summary>Whether lines are being held back (<see cref="Hold"/>).</summary>
    public bool IsHeld => _held is not null;

    /// <summary>Writes <paramref name="first"/>, then the lines held back, and lets lines through again.</summary>
    public void Release(IEnumerable<string> first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var held = _held;
        _held = null;
        foreach (var line in first) Write(line);
        if (held is null) return;
        foreach (var line in held) Write(line);
    }

    public void Write(string message)
    {
        message = message.Replace('\n', ' ').Replace('\r', ' ');
        if (_held is not null)
        {
            _held.Add(message);
            return;
        }
        Keep(_lines, message);
        Keep(_unread, message);
        if (ToStandardError) ToStandardErrorStream(message);
        if (_file is null) return;
        try
        {
            if (_time is null) _file.WriteLine($"[{_frame()}] {message}");
            else _file.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_time.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} [{_frame()}] {message}"));
        }
        // A write past the system's file size limit comes as an argument out of range.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentOutOfRangeException)
        {
            ToStandardErrorStream($"log file {FilePath} cannot be written ({e.Message}); the log goes on without it");
            CloseFile();
        }
    }

    private static void Keep(List<string> lines, string message)
    {
        // Trimmed by a quarter at a time, so the cost of dropping old lines is spread thin.
        if (lines.Count >= MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 4);
        lines.Add(message);
    }

    /// <summary>The lines written since the previous call.</summary>
    public List<string> TakeUnread()
    {
        var copy = new List<string>(_unread);
        _unread.Clear();
        return copy;
    }

    public bool Contains(string line) => _lines.Contains(line);

    public int Count(string line)
    {
        var n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }

    /// <summary>Standard error, which can fail too (redirected to a full disk): then the line is dropped.</summary>
    private static void ToStandardErrorStream(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException) { }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException) { }
    }

    public void Dispose() => CloseFile();
}
