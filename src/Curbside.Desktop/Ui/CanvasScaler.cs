using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Fits the 1280×720 reference canvas into a window of any size: scaled uniformly, centred, with bars
/// where the aspect differs. The same numbers map drawing out to the window and the pointer back, so
/// that what a player clicks is what the UI hit-tests.
/// </summary>
public readonly record struct CanvasScaler(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static CanvasScaler For(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        return new CanvasScaler(scale, (w - Canvas.ReferenceWidth * scale) / 2f, (h - Canvas.ReferenceHeight * scale) / 2f, w, h);
    }

    /// <summary>A window point (pixels) on the reference canvas; points in the bars fall outside 0..1280 × 0..720.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    /// <summary>A canvas rectangle in window pixels.</summary>
    public UiRect ToWindow(UiRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>
    /// Where to draw an element: one that covers the whole canvas (a backdrop or a dimmer) is drawn over the
    /// whole window, bars included, so a menu never shows the city in stripes at its sides.
    /// </summary>
    public UiRect DrawRect(UiRect canvasRect) =>
        CoversCanvas(canvasRect) ? new UiRect(0, 0, WindowWidth, WindowHeight) : ToWindow(canvasRect);

    public static bool CoversCanvas(UiRect r) =>
        r.X <= 0.5f && r.Y <= 0.5f && r.Right >= Canvas.ReferenceWidth - 0.5f && r.Bottom >= Canvas.ReferenceHeight - 0.5f;

    /// <summary>The canvas area inside the window, in pixels (without the bars).</summary>
    public UiRect CanvasArea => new(OffsetX, OffsetY, Canvas.ReferenceWidth * Scale, Canvas.ReferenceHeight * Scale);
}
