using System.Globalization;
using System.Numerics;
using System.Text;

namespace Curbside.Engine.Scripting;

/// <summary>
/// A recorded run: the input of every frame at the fixed frame time. Played back on the same build and
/// level, it reproduces the run exactly. The file is text: a header, then one line per frame.
/// </summary>
public sealed class Replay
{
    private const string Header = "curbside-replay 1";

    /// <summary>A recorded run is 13 numbers a frame: an hour of play is a few megabytes; a file past this is not one.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>Pointer positions are on the 1280×720 canvas; a mouse outside the window goes a little past it, never this far.</summary>
    private const float MaxPointer = 100_000f;
    private const float MaxScroll = 1_000f;
    /// <summary>Sticks, triggers and tilt are normalised; this allows for rounding in the devices' arithmetic.</summary>
    private const float AxisTolerance = 1e-3f;

    public List<InputSnapshot> Frames { get; } = [];
    /// <summary>Free key/value lines of the header (level, seed, ...).</summary>
    public Dictionary<string, string> Info { get; } = new(StringComparer.Ordinal);
    /// <summary>The line of the file each header value was read from (for messages about its value).</summary>
    public Dictionary<string, int> InfoLines { get; } = new(StringComparer.Ordinal);
    /// <summary>The file a loaded replay came from ("" for one recorded in this run).</summary>
    public string File { get; private set; } = "";

    public void Record(InputState input) => Frames.Add(input.Capture());

    /// <summary>Saves the run; the file is replaced in one step, so an interrupted save leaves the old one.</summary>
    public void Save(string path, IFileSystem? files = null)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in Info) sb.Append("# ").Append(k).Append(": ").Append(v).Append('\n');
        foreach (var f in Frames)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{f.Keys} {f.Pointer.X:R} {f.Pointer.Y:R} {(f.PointerDown ? 1 : 0)} {f.Scroll:R} {f.LeftStick.X:R} {f.LeftStick.Y:R} {f.RightTrigger:R} {f.LeftTrigger:R} {(f.GamepadConnected ? 1 : 0)} {f.GamepadButtons} {f.Tilt:R} {f.MouseButtons}"));
            sb.Append('\n');
        }
        AtomicFile.Write(files ?? LocalFileSystem.Instance, path, Encoding.UTF8.GetBytes(sb.ToString()));
    }

    /// <summary>
    /// Reads a replay file, checked before it is trusted: a regular file under <see cref="MaxFileBytes"/>,
    /// every value a finite number in the range the input can hold. A bad file or line throws a
    /// <see cref="FormatException"/> with the file and line number.
    /// </summary>
    public static Replay Load(string path, IFileSystem? files = null)
    {
        var read = TextFile.Read(files ?? LocalFileSystem.Instance, path, MaxFileBytes);
        if (read.Missing) throw new FormatException($"{path}: no such file");
        if (read.Text is not { } text) throw new FormatException($"{path}: the file {read.Problem}");
        var replay = new Replay { File = path };
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Header)
            throw new FormatException($"{path}:1: expected \"{Header}\", found {InputText.Quote(lines.Length == 0 ? "" : lines[0])}");
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                var colon = line.IndexOf(": ", StringComparison.Ordinal);
                if (colon > 2)
                {
                    replay.Info[line[2..colon]] = line[(colon + 2)..];
                    replay.InfoLines[line[2..colon]] = i + 1;
                }
                continue;
            }
            replay.Frames.Add(ParseFrame(line, path, i + 1));
        }
        return replay;
    }

    private static InputSnapshot ParseFrame(string line, string path, int lineNo)
    {
        var p = line.Split(' ');
        // Runs recorded before the right and middle mouse buttons were kept have 12 numbers a line.
        if (p.Length is not (12 or 13)) throw new FormatException($"{path}:{lineNo}: expected 13 numbers, found {p.Length}");
        int Int(int k, string what, int min, int max)
        {
            if (long.TryParse(p[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return (int)v;
            throw new FormatException($"{path}:{lineNo}: {what} (number {k + 1}) must be a whole number from {min} to {max}, not {InputText.Quote(p[k])}");
        }
        float Float(int k, string what, float min, float max)
        {
            if (float.TryParse(p[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) return v;
            throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                $"{path}:{lineNo}: {what} (number {k + 1}) must be a finite number from {min} to {max}, not {InputText.Quote(p[k])}"));
        }
        const float axis = 1f + AxisTolerance;
        var allKeys = (UInt128.One << (int)Key.Count) - 1;
        if (!UInt128.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var keys) || (keys & ~allKeys) != 0)
            throw new FormatException($"{path}:{lineNo}: the keys (number 1) must be a whole number from 0 to {allKeys}, not {InputText.Quote(p[0])}");
        var pointer = new Vector2(Float(1, "the pointer x", -MaxPointer, MaxPointer), Float(2, "the pointer y", -MaxPointer, MaxPointer));
        var down = Int(3, "the pointer button", 0, 1) != 0;
        var scroll = Float(4, "the scroll", -MaxScroll, MaxScroll);
        var stick = new Vector2(Float(5, "the stick x", -axis, axis), Float(6, "the stick y", -axis, axis));
        var right = Float(7, "the right trigger", -AxisTolerance, axis);
        var left = Float(8, "the left trigger", -AxisTolerance, axis);
        var pad = Int(9, "the gamepad flag", 0, 1) != 0;
        var buttons = Int(10, "the gamepad buttons", 0, (1 << ((int)PadButton.Count - 1)) - 1);
        var tilt = Float(11, "the tilt", -axis, axis);
        var mouse = p.Length > 12 ? Int(12, "the mouse buttons", 0, 6) : 0;
        if ((mouse & 1) != 0) throw new FormatException($"{path}:{lineNo}: the mouse buttons (number 13) hold the right (2) and middle (4) buttons only, not {mouse}");
        return new InputSnapshot(keys, pointer, down, scroll, stick, right, left, pad, buttons, tilt, mouse);
    }
}
