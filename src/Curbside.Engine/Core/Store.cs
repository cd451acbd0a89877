using System.Globalization;
using System.Text;

namespace Curbside.Engine;

/// <summary>
/// The persistent store: 32-bit integers (and strings, for packages) by key. Every write is on disk
/// before the call returns: the whole store goes to a temporary file that is flushed and renamed over
/// the old one, so a crash or a killed process leaves either the old or the new file, never a mix.
/// A damaged file is set aside under another name and the game goes on from defaults.
/// </summary>
public sealed class Store
{
    private const string Header = "curbside-store 1";
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;

    /// <summary>Opens the store file at <paramref name="path"/>; null keeps everything in memory (tests).</summary>
    public Store(string? path, DebugLog? log = null)
    {
        Path = path;
        _log = log;
        if (path is not null) Load(path);
    }

    public string? Path { get; }

    /// <summary>Counts writes, for tests and benchmarks.</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int defaultValue) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue) => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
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
        if (Path is null) return;
        var text = Serialize();
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, Path, overwrite: true);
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
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"cannot be read ({e.Message})");
            return;
        }
        var error = Parse(text, _ints, _strings);
        if (error is null) return;
        _ints.Clear();
        _strings.Clear();
        SetAside(path, error);
    }

    private void SetAside(string path, string why)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            _log?.Write($"store file {path} is damaged ({why}); it was moved to {aside} and the game goes on from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write($"store file {path} is damaged ({why}) and could not be moved aside ({e.Message}); the game goes on from defaults");
        }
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
            var parts = line.Split('\t');
            if (parts.Length != 3) return $"line {i + 1}: expected kind, key and value separated by tabs";
            var key = Unescape(parts[1]);
            if (parts[0] == "i")
            {
                if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    return $"line {i + 1}: \"{parts[2]}\" is not a 32-bit integer";
                ints[key] = v;
            }
            else if (parts[0] == "s") strings[key] = Unescape(parts[2]);
            else return $"line {i + 1}: unknown kind \"{parts[0]}\"";
        }
        return null;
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
