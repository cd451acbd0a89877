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

    public List<InputSnapshot> Frames { get; } = [];
    /// <summary>Free key/value lines of the header (level, seed, ...).</summary>
    public Dictionary<string, string> Info { get; } = new(StringComparer.Ordinal);

    public void Record(InputState input) => Frames.Add(input.Capture());

    public void Save(string path)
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
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, sb.ToString());
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Reads a replay file; a bad line throws with the file and line number.</summary>
    public static Replay Load(string path)
    {
        var replay = new Replay();
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0 || lines[0] != Header) throw new FormatException($"{path}:1: expected \"{Header}\"");
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("# ", StringComparison.Ordinal))
            {
                var colon = line.IndexOf(": ", StringComparison.Ordinal);
                if (colon > 2) replay.Info[line[2..colon]] = line[(colon + 2)..];
                continue;
            }
            var p = line.Split(' ');
            // Runs recorded before the other mouse buttons were kept have 12 numbers a line.
            if (p.Length is not (12 or 13)) throw new FormatException($"{path}:{i + 1}: expected 13 numbers, found {p.Length}");
            try
            {
                float F(int k) => float.Parse(p[k], NumberStyles.Float, CultureInfo.InvariantCulture);
                int I(int k) => int.Parse(p[k], NumberStyles.Integer, CultureInfo.InvariantCulture);
                var keys = UInt128.Parse(p[0], NumberStyles.None, CultureInfo.InvariantCulture);
                replay.Frames.Add(new InputSnapshot(keys, new Vector2(F(1), F(2)), I(3) != 0, F(4), new Vector2(F(5), F(6)), F(7), F(8), I(9) != 0, I(10), F(11),
                    p.Length > 12 ? I(12) : 0));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                throw new FormatException($"{path}:{i + 1}: a value is not a number");
            }
        }
        return replay;
    }
}
