using System.Numerics;
using Curbside.Engine;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Maps the UI's layout units to window pixels and back: one uniform scale (the reference canvas's fit
/// into the window), no bars: the layout space is the whole window, so what a player clicks is what the
/// UI hit-tests.
/// </summary>
public readonly record struct CanvasScaler(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static CanvasScaler For(int windowWidth, int windowHeight) => For(UiScreen.For(windowWidth, windowHeight));

    public static CanvasScaler For(UiScreen screen) => new(screen.Scale, 0, 0, screen.PixelWidth, screen.PixelHeight);

    /// <summary>A window point (pixels) in layout units.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    /// <summary>A layout rectangle in window pixels.</summary>
    public UiRect ToWindow(UiRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>Where to draw an element (the same as <see cref="ToWindow(UiRect)"/>: the layout already spans the window).</summary>
    public UiRect DrawRect(UiRect canvasRect) => ToWindow(canvasRect);

    /// <summary>The whole window, in pixels.</summary>
    public UiRect CanvasArea => new(0, 0, WindowWidth, WindowHeight);
}
