using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The window as the UI lays out in it. The 1280×720 reference canvas only sets the scale (the largest
/// that still fits it into the window); the layout space is then the whole window in those units, so
/// elements anchored to an edge sit on the window's edge at any aspect, portrait included. A portrait
/// window is not held to the landscape canvas's width (that would draw everything at little more than
/// half size): it lays out <see cref="PortraitWidth"/> units across, room enough for the HUD's top row,
/// and cards wider than that shrink to fit (<see cref="UiElement.FitsScreen"/>).
/// </summary>
public readonly record struct UiScreen(int PixelWidth, int PixelHeight, float Scale, UiRect Bounds, UiRect SafeArea)
{
    public static readonly UiScreen Reference = For(1280, 720);

    /// <summary>Layout units across a portrait window: the HUD's top row (three plates and the pause button) still fits side by side.</summary>
    public const float PortraitWidth = 900f;

    /// <param name="insets">pixels at the left, top, right and bottom that hold no controls (a notch, rounded corners)</param>
    public static UiScreen For(int pixelWidth, int pixelHeight, Vector4 insets = default)
    {
        var w = Math.Max(1, pixelWidth);
        var h = Math.Max(1, pixelHeight);
        // Landscape: the reference canvas fits. Portrait: the short side spans PortraitWidth units and the
        // long side at least the canvas's width; the two meet at a square window, so resizing never jumps.
        var scale = h > w
            ? MathF.Min(w / PortraitWidth, h / Canvas.ReferenceWidth)
            : MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        var bounds = new UiRect(0, 0, w / scale, h / scale);
        var safe = new UiRect(insets.X / scale, insets.Y / scale, bounds.Width - (insets.X + insets.Z) / scale, bounds.Height - (insets.Y + insets.W) / scale);
        return new UiScreen(w, h, scale, bounds, safe);
    }

    public bool IsPortrait => PixelHeight > PixelWidth;

    /// <summary>A rectangle in layout units as window pixels.</summary>
    public UiRect ToPixels(UiRect r) => new(r.X * Scale, r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>A window point (pixels) in layout units.</summary>
    public Vector2 ToLayout(Vector2 pixels) => pixels / Scale;
}

/// <summary>How a text came out in its box: the size it is drawn at, its lines, and whether even that does not fit.</summary>
public readonly record struct UiTextFit(float Size, int Lines, bool Overflows);

/// <summary>
/// Measures texts with the fonts they are drawn in. A text that is too wide is shrunk down to its
/// minimum size, then wrapped (at that size or larger), and only then cut with an ellipsis; a text cut
/// so is reported as overflowing.
/// </summary>
public interface IUiTextFitter
{
    UiTextFit Fit(string text, float boxWidth, float boxHeight, float size, float minSize, bool wrap, bool bold);
}
