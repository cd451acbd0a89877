using System.Globalization;
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Window;

/// <summary>
/// The F3 overlay: frame time, the share of it spent in the game's logic and in drawing, the managed
/// memory a frame takes (it should be none in steady play), and draw calls. Its texts are rebuilt four times a second, not every frame, so showing it costs no garbage.
/// </summary>
internal sealed class FrameOverlay
{
    private const float RefreshSeconds = 0.25f;

    private float _elapsed;
    private int _frames;
    private double _frameSum, _logicSum, _drawSum;
    private long _garbageSum;
    private string _line1 = "frame …";
    private string _line2 = "";
    private string _line3 = "";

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
        var c = CultureInfo.InvariantCulture;
        _line1 = string.Format(c, "frame {0:0.00} ms ({1:0} fps)", ms, fps);
        _line2 = string.Format(c, "logic {0:0.00} ms · drawing {1:0.00} ms · garbage {2:0} B/frame",
            _logicSum / _frames * 1000, _drawSum / _frames * 1000, (double)_garbageSum / _frames);
        _line3 = string.Format(c, "draw calls {0} · meshes {1} (culled {2}) · particles {3} · ui {4}",
            stats.DrawCalls, stats.MeshesDrawn, stats.MeshesCulled, stats.Particles, uiElements);
    }

    public void Draw(TextDrawer text, in CanvasScaler scaler)
    {
        if (!Visible) return;
        var s = MathF.Max(1f, scaler.Scale);
        var size = 17f * s;
        var width = MathF.Max(text.Measure(_line3, size), text.Measure(_line1, size)) + 24 * s;
        var box = new UiRect(8 * s, 8 * s, width, 3 * size * 1.25f + 16 * s);
        UiRenderer.Box(box, 8 * s, new Engine.Color(0, 0, 0, 170), 0, default);
        var line = size * 1.25f;
        var x = box.X + 12 * s;
        text.DrawString(_line1, new UiRect(x, box.Y + 8 * s, width, line), size, TextAlign.Start, new RlColor(140, 255, 160, 255));
        text.DrawString(_line2, new UiRect(x, box.Y + 8 * s + line, width, line), size, TextAlign.Start, RlColor.White);
        text.DrawString(_line3, new UiRect(x, box.Y + 8 * s + 2 * line, width, line), size, TextAlign.Start, RlColor.White);
    }
}
