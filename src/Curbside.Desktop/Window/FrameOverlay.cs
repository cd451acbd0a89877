using System.Globalization;
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Window;

/// <summary>
/// The F3 overlay: frame time, the share of it spent in the game's logic and in drawing, the managed
/// memory a frame takes (it should be none in steady play), and draw calls. Its texts are rebuilt four times a
/// second into fixed character buffers and drawn from them, so showing it makes no garbage.
/// </summary>
internal sealed class FrameOverlay
{
    private const float RefreshSeconds = 0.25f;

    private float _elapsed;
    private int _frames;
    private double _frameSum, _logicSum, _drawSum;
    private long _garbageSum;
    private readonly char[] _line1 = new char[96];
    private readonly char[] _line2 = new char[128];
    private readonly char[] _line3 = new char[128];
    private int _length1, _length2, _length3;

    public FrameOverlay() => _length1 = new LineWriter(_line1).Text("frame …").Length;

    public bool Visible { get; set; }

    /// <summary>Adds one frame's figures: its whole length and the seconds spent in logic and in drawing.</summary>
    public void Record(float frameSeconds, double logicSeconds, double drawSeconds, long garbageBytes, in RenderStats stats, int uiElements)
    {
        _garbageSum += garbageBytes;
        _elapsed += frameSeconds;
        _frames++;
        _frameSum += frameSeconds;
        _logicSum += logicSeconds;
        _drawSum += drawSeconds;
        if (_elapsed < RefreshSeconds) return;
        if (Visible) Rebuild(stats, uiElements);
        _elapsed = 0;
        _frames = 0;
        _frameSum = _logicSum = _drawSum = 0;
        _garbageSum = 0;
    }

    private void Rebuild(in RenderStats stats, int uiElements)
    {
        var ms = _frameSum / _frames * 1000;
        var fps = ms > 0 ? 1000 / ms : 0;
        // Written piece by piece: an interpolated string handler boxes a formatted double (24 B each).
        _length1 = new LineWriter(_line1).Text("frame ").Number(ms, "0.00").Text(" ms (").Number(fps, "0").Text(" fps)").Length;
        _length2 = new LineWriter(_line2).Text("logic ").Number(_logicSum / _frames * 1000, "0.00").Text(" ms · drawing ")
            .Number(_drawSum / _frames * 1000, "0.00").Text(" ms · garbage ").Number((double)_garbageSum / _frames, "0").Text(" B/frame").Length;
        _length3 = new LineWriter(_line3).Text("draw calls ").Number(stats.DrawCalls).Text(" · meshes ").Number(stats.MeshesDrawn)
            .Text(" (culled ").Number(stats.MeshesCulled).Text(") · particles ").Number(stats.Particles).Text(" · ui ").Number(uiElements).Length;
    }

    /// <summary>Formats into a fixed buffer without making a string; what does not fit is cut.</summary>
    private ref struct LineWriter(char[] buffer)
    {
        private readonly Span<char> _buffer = buffer;

        public int Length { get; private set; }

        public LineWriter Text(string s)
        {
            var n = Math.Min(s.Length, _buffer.Length - Length);
            s.AsSpan(0, n).CopyTo(_buffer[Length..]);
            Length += n;
            return this;
        }

        public LineWriter Number(double v, string format)
        {
            if (v.TryFormat(_buffer[Length..], out var n, format, CultureInfo.InvariantCulture)) Length += n;
            return this;
        }

        public LineWriter Number(int v)
        {
            if (v.TryFormat(_buffer[Length..], out var n, default, CultureInfo.InvariantCulture)) Length += n;
            return this;
        }
    }

    /// <summary>The shown lines (for tests).</summary>
    internal string Line(int i) => new(i switch { 0 => _line1.AsSpan(0, _length1), 1 => _line2.AsSpan(0, _length2), _ => _line3.AsSpan(0, _length3) });

    public void Draw(TextDrawer text, in CanvasScaler scaler)
    {
        if (!Visible) return;
        var s = MathF.Max(1f, scaler.Scale);
        var size = 17f * s;
        var line1 = _line1.AsSpan(0, _length1);
        var line2 = _line2.AsSpan(0, _length2);
        var line3 = _line3.AsSpan(0, _length3);
        var width = MathF.Max(MathF.Max(text.MeasurePlain(line3, size), text.MeasurePlain(line2, size)), text.MeasurePlain(line1, size)) + 24 * s;
        var box = new UiRect(8 * s, 8 * s, width, 3 * size * 1.25f + 16 * s);
        UiRenderer.Box(box, 8 * s, new Engine.Color(0, 0, 0, 170), 0, default);
        var line = size * 1.25f;
        var x = box.X + 12 * s;
        var y = box.Y + 8 * s + (line - size) / 2;
        text.DrawPlain(line1, new Vector2(x, y), size, new RlColor(140, 255, 160, 255));
        text.DrawPlain(line2, new Vector2(x, y + line), size, RlColor.White);
        text.DrawPlain(line3, new Vector2(x, y + 2 * line), size, RlColor.White);
    }
}
