namespace Curbside.Engine;

/// <summary>
/// The debug log: one line per message to standard error and to a log file, and kept in memory so that
/// scripted runs can print what was written since their last look.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly List<string> _unread = [];
    private StreamWriter? _file;
    private readonly Func<long> _frame;
    private readonly TimeProvider? _time;

    /// <param name="time">With a time source, every line of the file starts with the local date and time.</param>
    public DebugLog(string? filePath = null, bool toStandardError = true, Func<long>? frame = null, TimeProvider? time = null)
    {
        ToStandardError = toStandardError;
        _frame = frame ?? (() => 0);
        _time = time;
        if (filePath is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            FilePath = filePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {filePath} cannot be opened: {e.Message}");
        }
    }

    public bool ToStandardError { get; set; }
    public string? FilePath { get; }

    /// <summary>Every line written in this run.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Write(string message)
    {
        message = message.Replace('\n', ' ').Replace('\r', ' ');
        _lines.Add(message);
        _unread.Add(message);
        if (ToStandardError) Console.Error.WriteLine(message);
        if (_file is null) return;
        if (_time is null) _file.WriteLine($"[{_frame()}] {message}");
        else _file.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_time.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} [{_frame()}] {message}"));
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

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
