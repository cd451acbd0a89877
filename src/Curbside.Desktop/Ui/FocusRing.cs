using Curbside.Engine;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The ring round the control that the keyboard or the pad would press: a bright band just outside the
/// control with a dark edge, so that it reads on light and dark screens alike.
/// </summary>
internal static class FocusRing
{
    private static readonly Color Band = new(250, 196, 40);
    private static readonly Color Edge = new(0, 0, 0, 150);

    public static void Draw(UiElement target, in CanvasScaler scaler)
    {
        var s = scaler.Scale;
        var r = scaler.ToWindow(target.Rect);
        var radius = (target is UiButton b ? b.CornerRadius : 10f) * s;
        var gap = 5f * s;
        var band = 4f * s;
        var outer = new UiRect(r.X - gap - band, r.Y - gap - band, r.Width + 2 * (gap + band), r.Height + 2 * (gap + band));
        UiRenderer.Box(Inflate(outer, 1.5f * s), radius + gap + band + 1.5f * s, Color.Transparent, 1.5f * s, Edge);
        UiRenderer.Box(outer, radius + gap + band, Color.Transparent, band, Band);
    }

    private static UiRect Inflate(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
