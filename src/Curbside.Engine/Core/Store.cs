using System.Globalization;
using System.Text;

namespace Curbside.Engine;

/// <summary>
/// The persistent store: 32-bit integers (and strings, for packages) by key. Every change is on disk
/// before the call returns (setting the value a key already has writes nothing): the whole store goes to
/// a temporary file of a fresh name, created only if nothing is there, flushed, renamed over the old one,
/// and the folder flushed after it; so a crash or a killed process leaves either the old or the new file,
/// never a mix.
/// <para>
/// Nothing that goes wrong with the file ends the game. A write that fails keeps the value in memory,
/// says why in <see cref="SaveProblem"/> and is tried again at the next change. A store that cannot be
/// read is left as it is and the run keeps its values in memory. A damaged one is set aside under a
/// name of its own, and every line that can still be read is carried over into a fresh file.
/// </para>
/// </summary>
public sealed class Store
{
    /// <summary>A store is a few hundred bytes; a file past this is not one of ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string Header = "curbside-store 1";
    private const int MaxDroppedLinesLogged = 10;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private readonly IFileSystem _files;
    private static int s_asideCounter;

    /// <summary>Opens the store file at <paramref name="path"/>; null keeps everything in memory (tests).</summary>
    public Store(string? path, DebugLog? log = null, IFileSystem? files = null)
        : this(path, log, files, copy: false)
    {
    }

    private Store(string? path, DebugLog? log, IFileSystem? files, bool copy)
    {
        Path = path;
        _log = log;
        _files = files ?? LocalFileSystem.Instance;
        IsCopy = copy;
        if (path is not null) Load(path);
    }

    /// <summary>
    /// The values of the store file at <paramref name="path"/>, held in memory only: for runs that are not
    /// the player's own play (a replay, the demo), which must leave the player's store exactly as it was.
    /// The file is read, never written, moved or cleaned up.
    /// </summary>
    public static Store CopyOf(string path, DebugLog? log = null, IFileSystem? files = null) => new(path, log, files, copy: true);

    public string? Path { get; }

    /// <summary>True for a copy made by <see cref="CopyOf"/>: changes stay in memory.</summary>
    public bool IsCopy { get; }

    /// <summary>
    /// Why the values are not all on disk, in a few words ("disk full", "the store file cannot be read"),
    /// or null when every change is saved. Cleared by the next save that succeeds.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Set when the file on disk must not be replaced this run (it could not be read): values stay in memory.</summary>
    private string? _keptInMemoryBecause;

    /// <summary>Counts writes, for tests and benchmarks.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // The value it already has changes nothing on disk, and a save flushes to the disk (milliseconds in the
        // middle of a frame): no write. After a failed save every change is tried again.
        if (SaveProblem is null && _ints.TryGetValue(key, out var held) && held == value) return;
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (SaveProblem is null && _strings.TryGetValue(key, out var held) && held == value) return;
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    /// <summary>All integer entries, sorted by key (for dumps).</summary>
    public IEnumerable<KeyValuePair<string, int>> Ints => _ints.OrderBy(p => p.Key, StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, string>> Strings => _strings.OrderBy(p => p.Key, StringComparer.Ordinal);

    private void Save()
    {
        WriteCount++;
        Persist();
    }

    private void Persist()
    {
        if (Path is null || IsCopy) return;
        if (_keptInMemoryBecause is not null)
        {
            SaveProblem = _keptInMemoryBecause;
            return;
        }
        try
        {
            WriteFile(Path);
            if (SaveProblem is not null) _log?.Write($"store file {Path} is saved again");
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = Reason(e);
            if (SaveProblem != reason)
                _log?.Write($"store file {Path} cannot be written ({e.Message}); the values are kept in memory and saving is tried again at the next change");
            SaveProblem = reason;
        }
    }

    private void WriteFile(string path) => AtomicFile.Write(_files, path, Encoding.UTF8.GetBytes(Serialize()));

    /// <summary>A few words for the player: what stops the save.</summary>
    internal static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "no permission to write";
        if (e is DirectoryNotFoundException or FileNotFoundException) return "its folder cannot be made";
        return (e.HResult & 0xFFFF) switch
        {
            28 => "disk full",              // ENOSPC
            122 or 69 => "disk quota full", // EDQUOT (Linux, macOS)
            30 => "the disk is read-only",  // EROFS
            27 => "file size limit reached", // EFBIG
            13 or 1 => "no permission to write", // EACCES, EPERM
            0x70 or 0x27 => "disk full",     // Windows: ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
            _ => e.Message.Contains("space", StringComparison.OrdinalIgnoreCase) ? "disk full" : "the file cannot be written",
        };
    }

    internal string Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("i\t").Append(Escape(k)).Append('\t').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("s\t").Append(Escape(k)).Append('\t').Append(Escape(v)).Append('\n');
        var body = sb.ToString();
        return body + "end\t" + Checksum(body) + "\n";
    }

    private void Load(string path)
    {
        var read = TextFile.Read(_files, path, MaxFileBytes);
        if (read.Missing)
        {
            CleanUpTemporaryFiles(path);
            return;
        }
        if (read.Text is { } text)
        {
            var error = Parse(text, _ints, _strings);
            if (error is null)
            {
                CleanUpTemporaryFiles(path);
                return;
            }
            _ints.Clear();
            _strings.Clear();
            Damaged(path, error, text);
            return;
        }

        var probe = _files.Probe(path);
        if (probe.Kind == FileKind.Regular && read.Bytes is { } bytes)
        {
            // Too large or not UTF-8: damaged, but whatever lines of it can be read are still ours.
            var head = bytes.Length > MaxFileBytes ? bytes.AsSpan(0, MaxFileBytes) : bytes;
            Damaged(path, read.Problem!, Encoding.UTF8.GetString(head));
            return;
        }
        if (probe.Kind == FileKind.Regular && probe.Size > MaxFileBytes)
        {
            Damaged(path, read.Problem!, ReadHead(path));
            return;
        }
        // Not a file, or not readable: not damaged. It is left exactly as it is and this run keeps its values in memory.
        KeepInMemory(path, read.Problem!);
    }

    private string ReadHead(string path)
    {
        try
        {
            var bytes = _files.ReadBytes(path, MaxFileBytes);
            return Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private void KeepInMemory(string path, string problem)
    {
        if (IsCopy)
        {
            _log?.Write($"store file {path} {problem}; this run starts from defaults");
            return;
        }
        _keptInMemoryBecause = "the store file cannot be read";
        SaveProblem = _keptInMemoryBecause;
        _log?.Write($"store file {path} {problem}; it is left as it is, and this run's progress is kept in memory only");
    }

    private void Damaged(string path, string why, string text)
    {
        var dropped = new List<(int Line, string Text)>();
        var kept = Salvage(text, _ints, _strings, dropped);
        var carried = kept == 0 ? "nothing could be carried over" : $"{kept} value{(kept == 1 ? "" : "s")} carried over";
        if (IsCopy)
        {
            _log?.Write($"store file {path} is damaged ({why}); it is left as it is, {carried} into this run");
        }
        else
        {
            var aside = SetAside(path, out var moveError);
            if (aside is null)
            {
                // It could not be moved: replacing it would lose it, so this run keeps to memory.
                _keptInMemoryBecause = "the damaged store file cannot be moved aside";
                SaveProblem = _keptInMemoryBecause;
                _log?.Write($"store file {path} is damaged ({why}) and cannot be moved aside ({moveError}); it is left as it is, {carried}, and this run's progress is kept in memory only");
            }
            else
            {
                _log?.Write($"store file {path} is damaged ({why}); it was moved to {aside}, {carried}, and the game goes on");
            }
        }
        for (var i = 0; i < dropped.Count && i < MaxDroppedLinesLogged; i++)
            _log?.Write($"store file {path}: line {dropped[i].Line} dropped: {InputText.Quote(dropped[i].Text)}");
        if (dropped.Count > MaxDroppedLinesLogged)
            _log?.Write($"store file {path}: {dropped.Count - MaxDroppedLinesLogged} more lines dropped");
        // The carried-over values go to disk at once: the damaged file is no longer under the store's name.
        if (kept > 0) Persist();
    }

    /// <summary>Moves the file to a name no earlier damaged store has: the time to the millisecond and a counter.</summary>
    private string? SetAside(string path, out string? error)
    {
        error = null;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var n = Interlocked.Increment(ref s_asideCounter);
            var aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
            if (_files.Probe(aside).Kind != FileKind.Missing) continue;
            try
            {
                _files.MoveAside(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                if (_files.Probe(aside).Kind == FileKind.Missing) return null;
            }
        }
        return null;
    }

    /// <summary>Temporary files left by a run that was killed mid-write (only this store's own pattern).</summary>
    private void CleanUpTemporaryFiles(string path)
    {
        if (IsCopy) return;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full)!;
            var name = System.IO.Path.GetFileName(full);
            foreach (var tmp in _files.Find(dir, name + ".*" + AtomicFile.TempSuffix))
                if (AtomicFile.IsTemporaryOf(System.IO.Path.GetFileName(tmp), name)) TryDelete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void TryDelete(string path)
    {
        try { _files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Reads a store text; returns null when it is sound, else what is wrong with it.</summary>
    internal static string? Parse(string text, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2 || lines[0] != Header) return "line 1: expected \"" + Header + "\"";
        var bodyEnd = text.LastIndexOf("end\t", StringComparison.Ordinal);
        if (bodyEnd < 0 || !text.EndsWith('\n')) return "missing end line";
        var body = text[..bodyEnd];
        var endLine = text[bodyEnd..].TrimEnd('\n');
        if (endLine != "end\t" + Checksum(body)) return "checksum does not match";
        var bodyLines = body.Split('\n');
        for (var i = 1; i < bodyLines.Length; i++)
        {
            var line = bodyLines[i];
            if (line.Length == 0) continue;
            if (!TryReadLine(line, ints, strings, out var problem)) return $"line {i + 1}: {problem}";
        }
        return null;
    }

    /// <summary>
    /// Every line of a damaged text that still reads as a value of a known kind with a key; returns how
    /// many were kept and lists the others (not the header, the end line or empty lines).
    /// </summary>
    internal static int Salvage(string text, Dictionary<string, int> ints, Dictionary<string, string> strings, List<(int Line, string Text)> dropped)
    {
        var kept = 0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0 || (i == 0 && line == Header) || line.StartsWith("end\t", StringComparison.Ordinal)) continue;
            if (TryReadLine(line, ints, strings, out _)) kept++;
            else dropped.Add((i + 1, line));
        }
        return kept;
    }

    private static bool TryReadLine(string line, Dictionary<string, int> ints, Dictionary<string, string> strings, out string problem)
    {
        problem = "";
        var parts = line.Split('\t');
        if (parts.Length != 3 || parts[1].Length == 0)
        {
            problem = "expected kind, key and value separated by tabs";
            return false;
        }
        var key = Unescape(parts[1]);
        switch (parts[0])
        {
            case "i":
                if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                {
                    problem = $"{InputText.Quote(parts[2])} is not a 32-bit integer";
                    return false;
                }
                strings.Remove(key);
                ints[key] = v;
                return true;
            case "s":
                ints.Remove(key);
                strings[key] = Unescape(parts[2]);
                return true;
            default:
                problem = $"unknown kind {InputText.Quote(parts[0])}";
                return false;
        }
    }

    private static string Escape(string s) =>
        s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\' || i + 1 >= s.Length) { sb.Append(c); continue; }
            var n = s[++i];
            sb.Append(n switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => n });
        }
        return sb.ToString();
    }

    private static string Checksum(string body)
    {
        // FNV-1a over the UTF-8 bytes: enough to tell a damaged file from a sound one.
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(body))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
