/*
 * Turns a recorded ghost run into gzip-compressed text and back. Save writes the header lines, the
 * start state and one line per run of equal frames, then hands the packed bytes to AtomicFile.
 * Load checks the size before and during unpacking, decodes the text strictly and passes it to
 * Parse, which reads the header into a dictionary, builds the GhostRun and then adds its frames.
 * Fields and ParseFrames are a pair: the order of the 16 values in one must match the indices in
 * the other. No state is kept between calls.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Curbside.Engine;

namespace Curbside.Game.Ghost;

/// <summary>
/// The ghost file: gzip-compressed text, a versioned header of <c>key: value</c> lines, then one line per
/// run of equal frames: <c>count frameTime covered keys px py down scroll lsx lsy rt lt pad buttons tilt mouse</c>.
/// Numbers are written so that they read back to the same bits. Loading checks everything (size,
/// version, every value's range) and throws a <see cref="FormatException"/> that names the file and line.
/// </summary>
public static class GhostFile
{
    public const string Magic = "curbside-ghost";
    /// <summary>Larger files are not ghosts of ours: an hour of frames compresses far below this.</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>
    /// Limits the unpacked text separately, because a file within MaxFileBytes can still unpack to
    /// many times its size.
    /// </summary>
    public const long MaxTextBytes = 64L << 20;
    /// <summary>At most this many frames (an hour at 240 frames a second).</summary>
    public const int MaxFrames = 240 * 3600;

    /// <summary>Writes the run so that a crash leaves the old file or the new one, never a mix.</summary>
    public static void Save(IFileSystem files, GhostRun run, string path)
    {
        ArgumentNullException.ThrowIfNull(run);
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        // Parse compares this whole line for equality, and splits on '\n' alone; a platform line
        // ending here would leave a '\r' behind and make the header fail to match.
        sb.Append(Magic).Append(' ').Append(GhostRun.Version.ToString(c)).Append('\n');
        Line(sb, "level", run.Level.ToString(c));
        Line(sb, "fingerprint", run.LevelFingerprint);
        Line(sb, "build", run.Build);
        Line(sb, "seed", run.Seed.ToString(c));
        Line(sb, "scheme", run.Scheme.ToString(c));
        Line(sb, "useTilt", run.UseTilt ? "1" : "0");
        Line(sb, "useSteeringWheel", run.UseSteeringWheel ? "1" : "0");
        Line(sb, "tiltSensitivity", run.TiltSensitivity.ToString("R", c));
        Line(sb, "mobileControls", run.MobileControls ? "1" : "0");
        Line(sb, "carry", run.Carry.ToString("R", c));
        Line(sb, "timeUsedMs", run.TimeUsedMs.ToString(c));
        Line(sb, "stars", run.Stars.ToString(c));
        Line(sb, "health", run.Health.ToString(c));
        // The sum of the run counts, not the number of lines that follow; Parse adds the counts up
        // again and compares.
        Line(sb, "frames", run.FrameCount.ToString(c));
        sb.Append("start: ");
        // The start state borrows the frame format with a count of 1 and a time of 0, so one
        // writer and one reader serve both; Parse takes only its input and covered flag.
        Fields(sb, new GhostFrames(1, 0, run.StartCovered, run.StartInput));
        sb.Append('\n');
        sb.Append("runs:\n");
        foreach (var f in run.Frames)
        {
            Fields(sb, f);
            sb.Append('\n');
        }

        using var packed = new MemoryStream();
        // The gzip stream must be closed before the length is read below, since closing it writes
        // the last block and trailer; leaveOpen keeps the memory stream usable after that.
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(sb.ToString()));
        AtomicFile.Write(files, path, packed.GetBuffer().AsSpan(0, (int)packed.Length));
    }

    /// <summary>
    /// The value goes in unescaped, so it must not contain a line break, which Parse would take for
    /// the start of another line.
    /// </summary>
    private static void Line(StringBuilder sb, string key, string value) => sb.Append(key).Append(": ").Append(value).Append('\n');

    private static void Fields(StringBuilder sb, in GhostFrames f)
    {
        var s = f.Input;
        // Single spaces separate the values and the invariant culture keeps the decimal point a
        // '.', as ParseFrames expects. The right trigger comes before the left one.
        sb.Append(string.Create(CultureInfo.InvariantCulture,
            $"{f.Count} {f.FrameTime:R} {(f.Covered ? 1 : 0)} {s.Keys} {s.Pointer.X:R} {s.Pointer.Y:R} {(s.PointerDown ? 1 : 0)} {s.Scroll:R} {s.LeftStick.X:R} {s.LeftStick.Y:R} {s.RightTrigger:R} {s.LeftTrigger:R} {(s.GamepadConnected ? 1 : 0)} {s.GamepadButtons} {s.Tilt:R} {s.MouseButtons}"));
    }

    /// <summary>Reads and checks a ghost file; throws <see cref="FormatException"/> (or an I/O exception) on anything wrong.</summary>
    public static GhostRun Load(IFileSystem files, string path)
    {
        ArgumentNullException.ThrowIfNull(files);
        var probe = files.Probe(path);
        switch (probe.Kind)
        {
            case FileKind.Missing: throw new FileNotFoundException($"{path}: no such file", path);
            case FileKind.Directory: throw new FormatException($"{path} is a folder, not a file");
            case FileKind.Special: throw new FormatException($"{path} is {probe.What}, not a regular file");
        }
        if (probe.Size > MaxFileBytes) throw new FormatException($"{path} {TextFile.TooLarge(probe.Size, (int)MaxFileBytes)}");
        var bytes = files.ReadBytes(path, (int)MaxFileBytes);
        // Checked again on the bytes in hand, as the file may have grown since the probe.
        if (bytes.Length > MaxFileBytes) throw new FormatException($"{path} {TextFile.TooLarge(bytes.Length, (int)MaxFileBytes)}");
        string text;
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes, writable: false), CompressionMode.Decompress);
            using var bounded = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Tested before the write, so the buffer never holds more than the limit. This
                // FormatException is not matched by the filter below and keeps its own message.
                if (bounded.Length + n > MaxTextBytes) throw new FormatException($"{path}: unpacks to more than {TextFile.Size(MaxTextBytes)}");
                bounded.Write(buffer, 0, n);
            }
            // Strict decoding: a default decoder would quietly replace bad bytes with a substitute
            // character instead of failing.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bounded.GetBuffer(), 0, (int)bounded.Length);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            // Neither caught type is a FormatException or IOException, so without this conversion
            // they would get past the handler in GhostLibrary.Find, which drops a bad file.
            throw new FormatException($"{path}: not a ghost file ({e.Message})");
        }
        return Parse(text, path);
    }

    public static GhostRun Parse(string text, string file)
    {
        var lines = text.Split('\n');
        var header = Magic + " " + GhostRun.Version.ToString(CultureInfo.InvariantCulture);
        if (lines.Length == 0 || lines[0] != header)
        {
            var first = lines.Length == 0 ? "" : lines[0];
            if (first.StartsWith(Magic + " ", StringComparison.Ordinal)) throw Bad(file, 1, $"version '{Clip(first[(Magic.Length + 1)..])}' is not {GhostRun.Version}");
            throw Bad(file, 1, $"expected \"{header}\"");
        }
        var values = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        var i = 1;
        // Leaves i at the index of the 'runs:' line: frames are read from i + 1, and a missing key
        // is reported at that line.
        for (; i < lines.Length && lines[i] != "runs:"; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            // Splits at the first separator only, so a value may itself contain ': '. A line that
            // starts with the separator has no key and is refused.
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon <= 0) throw Bad(file, i + 1, "expected 'key: value' or 'runs:'");
            var key = line[..colon];
            if (!values.TryAdd(key, (line[(colon + 2)..], i + 1))) throw Bad(file, i + 1, $"'{Clip(key)}' is given twice");
        }
        if (i >= lines.Length) throw Bad(file, lines.Length, "no 'runs:' line");

        string Text(string key) => values.TryGetValue(key, out var v) ? v.Value : throw Bad(file, i + 1, $"missing '{key}'");
        int Line(string key) => values.TryGetValue(key, out var v) ? v.Line : i + 1;
        int Int(string key, int min, int max)
        {
            var t = Text(key);
            return int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
                ? n : throw Bad(file, Line(key), $"'{key}' must be a whole number from {min} to {max}, not '{Clip(t)}'");
        }
        double Real(string key, double min, double max)
        {
            var t = Text(key);
            return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= min && d <= max
                ? d : throw Bad(file, Line(key), $"'{key}' must be a number from {min} to {max}, not '{Clip(t)}'");
        }

        // Parsed directly as a float, since going through a double would round twice and could
        // change the last bit.
        float Single(string key, float min, float max)
        {
            var t = Text(key);
            return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= min && f <= max
                ? f : throw Bad(file, Line(key), $"'{key}' must be a number from {min} to {max}, not '{Clip(t)}'");
        }

        var start = ParseFrames(Text("start"), file, Line("start"));
        var run = new GhostRun
        {
            Level = Int("level", 1, 20),
            LevelFingerprint = Text("fingerprint"),
            Build = Text("build"),
            Seed = Int("seed", int.MinValue, int.MaxValue),
            Scheme = Int("scheme", int.MinValue, int.MaxValue),
            UseTilt = Int("useTilt", 0, 1) == 1,
            UseSteeringWheel = Int("useSteeringWheel", 0, 1) == 1,
            TiltSensitivity = Single("tiltSensitivity", 0, 100),
            MobileControls = Int("mobileControls", 0, 1) == 1,
            Carry = Real("carry", 0, Clock.FixedStep),
            TimeUsedMs = Int("timeUsedMs", 0, int.MaxValue),
            Stars = Int("stars", 0, 3),
            Health = Int("health", 0, 100),
            StartInput = start.Input,
            StartCovered = start.Covered,
        };
        var expected = Int("frames", 1, MaxFrames);
        var total = 0L;
        for (var k = i + 1; k < lines.Length; k++)
        {
            // Save ends the last frame line with '\n', so the split leaves an empty entry at the
            // end.
            if (lines[k].Length == 0) continue;
            var f = ParseFrames(lines[k], file, k + 1);
            total += f.Count;
            // Stops at the first line that goes over. With 'frames: 5', counts 3 and 2 pass, 3 and
            // 3 fail here on the second line, and 3 alone fails after the loop.
            if (total > expected) throw Bad(file, k + 1, $"more frames than the {expected} the header gives");
            run.Frames.Add(f);
        }
        if (total != expected) throw Bad(file, lines.Length, $"{total} frames where the header gives {expected}");
        return run;
    }

    private static GhostFrames ParseFrames(string line, string file, int lineNo)
    {
        var p = line.Split(' ');
        // A doubled or trailing space gives an empty value, so it also fails this count.
        if (p.Length != 16) throw Bad(file, lineNo, $"expected 16 values, found {p.Length}");
        var c = CultureInfo.InvariantCulture;
        int I(int k, int min, int max) =>
            int.TryParse(p[k], NumberStyles.AllowLeadingSign, c, out var n) && n >= min && n <= max ? n : throw Bad(file, lineNo, $"value {k + 1} ('{Clip(p[k])}') must be a whole number from {min} to {max}");
        float F(int k, float limit) =>
            float.TryParse(p[k], NumberStyles.Float, c, out var v) && float.IsFinite(v) && MathF.Abs(v) <= limit ? v : throw Bad(file, lineNo, $"value {k + 1} ('{Clip(p[k])}') must be a number within ±{limit}");
        // Sets the lowest Key.Count bits: a count of 4 would give 16 - 1 = 15. The count must stay
        // below 128, because a UInt128 shift uses only the low seven bits of its amount.
        var maxKeys = (UInt128.One << (int)Key.Count) - 1;
        var keys = UInt128.TryParse(p[3], NumberStyles.None, c, out var k3) && k3 <= maxKeys
            ? k3 : throw Bad(file, lineNo, $"value 4 ('{Clip(p[3])}') must be key bits from 0 to {maxKeys}");
        var dt = F(1, 1f);
        // F limits only the magnitude, so -0.5 gets through it and has to be refused here.
        if (dt < 0) throw Bad(file, lineNo, "a frame time cannot be negative");
        // A count starts at 1 because GhostShadow plays a line's frame before it counts down; a 0
        // would be played once yet add nothing to the total.
        return new GhostFrames(I(0, 1, MaxFrames), dt, I(2, 0, 1) == 1,
            new InputSnapshot(keys, new Vector2(F(4, 1e5f), F(5, 1e5f)), I(6, 0, 1) == 1, F(7, 1e4f),
                new Vector2(F(8, 10f), F(9, 10f)), F(10, 10f), F(11, 10f), I(12, 0, 1) == 1, I(13, 0, 0xFFFF), F(14, 10f), I(15, 0, 7)));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions. Line numbers start at 1, hence the + 1 on indices.
    /// </summary>
    private static FormatException Bad(string file, int line, string what) => new($"{file}:{line}: {what}");

    /// <summary>
    /// Keeps a damaged value from filling the message: 41 characters or more become the first 40
    /// and '...'.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
