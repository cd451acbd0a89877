/*
 * Paints the UI model's current state with raylib, deciding no state itself. Draw takes the host's
 * visible elements in the order given and sends each by type to its drawing code, then adds the
 * focus ring and the open dropdown's list. Layout rectangles become window pixels through the
 * scaler, while fixed measures such as margins and strokes are multiplied by the canvas scale
 * times the element's Zoom. Panels, buttons, bars and lists are built from Box, and texts go
 * through the TextDrawer, whose cached layouts Draw drops when the scene changes. Apart from that
 * cache, only the last scene and the element count outlive a call.
 */
using System.Numerics;
using Curbside.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Draws the scene's visible canvases in order, lowest sort order first, each element in tree order,
/// and an open dropdown's list last, above everything. The UI model decides what is visible, hovered
/// and pressed; this only gives it a look.
/// </summary>
internal sealed class UiRenderer(TextDrawer text)
{
    /// <summary>
    /// The scene of the previous Draw, compared by reference only to notice a change; it starts as
    /// null, so the first Draw clears caches too.
    /// </summary>
    private Scene? _scene;

    /// <summary>
    /// Restarted by every Draw. Elements at zero opacity count although they paint nothing; the
    /// focus ring and the open list do not count.
    /// </summary>
    public int ElementsDrawn { get; private set; }

    public TextDrawer Text => text;

    public void Draw(GameHost host, in CanvasScaler scaler)
    {
        var scene = host.Scene;
        if (!ReferenceEquals(scene, _scene))
        {
            // Element layouts are keyed by the UiText object and have no size limit, so without
            // this the old scene's elements would stay referenced.
            text.Clear();
            _scene = scene;
        }
        ElementsDrawn = 0;
        var elements = host.Ui.VisibleElements(scene);
        for (var i = 0; i < elements.Count; i++)
        {
            DrawElement(host, elements[i], scaler);
            ElementsDrawn++;
        }
        // The ring comes before the open list, so a list that overlaps the focused element covers
        // its ring.
        if (host.Ui.FocusVisible && host.Ui.FocusRingTarget is { } focused) FocusRing.Draw(focused, scaler);
        if (host.Ui.OpenDropdown is { } open) DrawOpenList(open, scaler);
    }

    private void DrawElement(GameHost host, UiElement e, in CanvasScaler scaler)
    {
        var s = scaler.Scale * e.Zoom;
        var a = e.EffectiveOpacity;
        // Leaving here also keeps a negative opacity away from the byte casts in Fade.
        if (a <= 0) return;
        switch (e)
        {
            case UiPanel p:
                Box(scaler.DrawRect(p.Rect), p.CornerRadius * s, Fade(p.Color, a), p.BorderWidth * s, Fade(p.BorderColor, a));
                break;
            case UiImage img:
                if (img.Color.A > 0) SpriteIcons.Draw(img.Sprite, ToRl(scaler.DrawRect(img.Rect)), ToRl(Fade(img.Color, a)));
                break;
            case UiText t:
                // Dimming to 55% multiplies with the element's own opacity. Alpha is not among the
                // values that invalidate a layout, so fading or disabling a label never lays it
                // out again.
                text.Draw(t, scaler.ToWindow(t.Rect), scaler.Scale, host.Ui.Fit(t), (ParentButtonDisabled(t) ? 0.55f : 1f) * a);
                break;
            case UiButton b:
                DrawButton(b, scaler, a);
                break;
            case UiSlider slider:
                DrawSlider(slider, scaler);
                break;
            case UiDropdown dd:
                DrawDropdown(dd, scaler);
                break;
        }
    }

    /// <summary>
    /// The product is cut to a whole number: alpha 255 at opacity 0.5 gives 127. Full opacity
    /// returns the colour untouched.
    /// </summary>
    private static Engine.Color Fade(Engine.Color c, float a) => a >= 1f ? c : c.WithAlpha((byte)(c.A * a));

    /// <summary>
    /// Looks at the direct parent only. The label of a non-interactable button that marks a choice
    /// stays at full strength, because that state means chosen, not disabled.
    /// </summary>
    private static bool ParentButtonDisabled(UiText t) =>
        t.SceneObject.Parent?.Get<UiButton>() is { Interactable: false, MarksChoice: false };

    /// <summary>
    /// A non-interactable button is either chosen (MarksChoice) or disabled, and both take
    /// DisabledColor. Only the disabled one loses shadow and sheen and gets a fainter border.
    /// Pressed also needs the pointer over the button, so sliding off raises it again.
    /// </summary>
    private static void DrawButton(UiButton b, in CanvasScaler scaler, float a)
    {
        var s = scaler.Scale * b.Zoom;
        var r = scaler.ToWindow(b.Rect);
        var chosen = !b.Interactable && b.MarksChoice;
        var disabled = !b.Interactable && !chosen;
        var pressed = !disabled && b.IsPressed && b.IsHovered;
        var fill = Fade(!b.Interactable ? b.DisabledColor : pressed ? b.PressedColor : b.IsHovered ? b.HoverColor : b.NormalColor, a);
        var border = Fade(b.BorderColor, a);
        var radius = b.CornerRadius * s;
        // A pressed button sinks onto its shadow; a raised one stands above it.
        var lift = pressed ? 1f * s : 3f * s;
        // The shadow's top stays at r.Y + 3s and only the face moves. With s = 1, a raised face
        // sits at r.Y with 3 pixels of shadow below it, a pressed one at r.Y + 2 with 1 pixel
        // left.
        var face = new UiRect(r.X, r.Y + 3f * s - lift, r.Width, r.Height);
        var faceBorder = fill.A > 0 ? 1.5f * s : 0;
        var borderColor = disabled ? border.WithAlpha((byte)(border.A / 2)) : border;
        // Follows the fill's alpha, which is already faded: 70 under an opaque face, 35 under one
        // at alpha 128, so shadow and face fade together.
        var shadow = new Engine.Color(0, 0, 0, (byte)(70 * fill.A / 255));
        var effective = EffectiveRadius(face, radius);
        if (disabled || fill.A == 0) Box(face, radius, fill, faceBorder, borderColor);
        else if (RoundedShapes.StripIsExact(face, effective, lift))
        {
            // The shadow is the face moved down by the lift: drawn as one layer, the face where it covers the shadow in the
            // colour the two make together, instead of the whole shadow and the whole face over it.
            RoundedShapes.FillOverShadow(face, effective, Segments(radius), lift, ToRl(fill), ToRl(RoundedShapes.Over(fill, shadow)), ToRl(shadow));
            // The default fill has zero alpha, so Box adds only the border to the face painted
            // just before.
            Box(face, radius, default, faceBorder, borderColor);
        }
        else
        {
            Box(new UiRect(r.X, r.Y + 3f * s, r.Width, r.Height), radius, shadow, 0, default);
            Box(face, radius, fill, faceBorder, borderColor);
        }
        if (!disabled && fill.A > 0)
        {
            // A soft highlight on the upper half reads as a rounded, pressable surface.
            var sheen = new UiRect(face.X + 2 * s, face.Y + 2 * s, face.Width - 4 * s, face.Height * 0.45f);
            // The radius shrinks by the same 2s as the rectangle, which keeps the highlight's
            // corners parallel to the face's.
            Box(sheen, MathF.Max(0, radius - 2 * s), Fade(new Engine.Color(255, 255, 255, (byte)(pressed ? 10 : 28)), a), 0, default);
        }
        if (chosen)
        {
            // The choice: an outline in the accent colour and a check in the corner.
            Box(face, radius, default, 3.5f * s, Fade(new Engine.Color(250, 196, 40), a));
            // At s = 1 a face 50 pixels high gets a 17 pixel badge; from about 89 pixels up the
            // size stays at 30. Half of it as the radius makes the box a circle.
            var d = MathF.Min(face.Height * 0.34f, 30 * s);
            var badge = new UiRect(face.Right - d - 6 * s, face.Y + 6 * s, d, d);
            Box(badge, d / 2, Fade(new Engine.Color(250, 196, 40), a), 0, default);
            SpriteIcons.Draw("check", ToRl(Inset(badge, d * 0.2f)), new RlColor((byte)20, (byte)22, (byte)28, (byte)(255 * a)));
        }
        if (b.Icon is not null)
        {
            // A caption under the button (a pedal's name) is not a label on its face.
            var hasLabel = b.Label is { Text.Length: > 0 } label && label.IsLive && b.Rect.Contains(label.Rect.Center);
            // Beside a label the icon is a square of 70% of the face's height at the left; alone
            // it takes the middle 64% of the face in both directions.
            var iconBox = hasLabel
                ? new UiRect(face.X + face.Height * 0.15f, face.Y + face.Height * 0.15f, face.Height * 0.7f, face.Height * 0.7f)
                : new UiRect(face.X + face.Width * 0.18f, face.Y + face.Height * 0.18f, face.Width * 0.64f, face.Height * 0.64f);
            SpriteIcons.Draw(b.Icon, ToRl(iconBox), new RlColor((byte)255, (byte)255, (byte)255, (byte)((disabled ? 120 : 255) * a)), TurnDegrees(b));
        }
    }

    /// <summary>How far the element is turned on the screen (the steering wheel), clockwise in degrees.</summary>
    private static float TurnDegrees(UiElement e)
    {
        // For a turn about Z alone, Z is the sine and W the cosine of half the angle, hence the
        // doubling: Z = W = 0.707 gives 90 degrees. The zero test also keeps W = -1, which is no
        // turn, from coming out as 360.
        var q = e.Transform.LocalRotation;
        if (q.Z == 0) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
    }

    private static void DrawSlider(UiSlider slider, in CanvasScaler scaler)
    {
        var s = scaler.Scale * slider.Zoom;
        var r = scaler.ToWindow(slider.Rect);
        // 45% of the height, at least 6s, but never more than the element has: at s = 1, heights
        // 40, 10 and 4 give bars of 18, 6 and 4.
        var barHeight = MathF.Min(r.Height, MathF.Max(6 * s, r.Height * 0.45f));
        var bar = new UiRect(r.X, r.Y + (r.Height - barHeight) / 2, r.Width, barHeight);
        Box(bar, barHeight / 2, slider.BackColor, 1f * s, new Engine.Color(255, 255, 255, 40));
        // Value is used as a share of the width, so fill and knob stay on the bar only while it
        // lies between 0 and 1.
        var filled = bar with { Width = bar.Width * slider.Value };
        if (filled.Width >= 1) Box(filled, barHeight / 2, slider.FillColor, 0, default);
        if (slider.Interactable)
        {
            // The knob is centred on the end of the fill, so at either end of the range half of it
            // reaches past the bar.
            var knob = new Vector2(bar.X + bar.Width * slider.Value, bar.Y + barHeight / 2);
            Raylib.DrawCircleV(knob + new Vector2(0, 2 * s), barHeight * 0.9f, new RlColor(0, 0, 0, 60));
            Raylib.DrawCircleV(knob, barHeight * 0.9f, new RlColor(250, 250, 250, 255));
        }
    }

    private void DrawDropdown(UiDropdown dd, in CanvasScaler scaler)
    {
        var s = scaler.Scale * dd.Zoom;
        var r = scaler.ToWindow(dd.Rect);
        var hovered = dd.AcceptsPointer && ReferenceEquals(dd.Host.Ui.Hovered, dd);
        var fill = !dd.Interactable ? dd.Color.WithAlpha((byte)(dd.Color.A / 2)) : hovered ? Lighten(dd.Color, 18) : dd.Color;
        Box(r, 10 * s, fill, 1.5f * s, dd.IsOpen ? dd.HighlightColor : new Engine.Color(255, 255, 255, 70));
        var arrowWidth = MathF.Min(r.Height, 40 * s);
        var caption = new UiRect(r.X + 14 * s, r.Y, r.Width - 28 * s - arrowWidth, r.Height);
        var captionColor = dd.Interactable ? RlColor.White : new RlColor(255, 255, 255, 140);
        DrawOption(dd.CaptionText, dd.Note(dd.Value), caption, dd.FontSize * s, captionColor);
        // The arrow points to where the list opens.
        var c = new Vector2(r.Right - 10 * s - arrowWidth / 2, r.Y + r.Height / 2);
        var a = arrowWidth * 0.18f;
        var opensUp = dd.ListRect.Y < dd.Rect.Y;
        // Screen Y grows downward, so +1 puts the tip p3 below the arms. Closed with the list
        // below points down; being open or opening upward each flips it, and both together point
        // down again.
        var sign = (dd.IsOpen ^ opensUp) ? -1f : 1f;
        var p1 = c + new Vector2(-a, -a * 0.5f * sign);
        var p2 = c + new Vector2(a, -a * 0.5f * sign);
        var p3 = c + new Vector2(0, a * 0.6f * sign);
        Raylib.DrawLineEx(p1, p3, 3 * s, RlColor.White);
        Raylib.DrawLineEx(p3, p2, 3 * s, RlColor.White);
    }

    private void DrawOpenList(UiDropdown dd, in CanvasScaler scaler)
    {
        var s = scaler.Scale * dd.Zoom;
        var list = scaler.ToWindow(dd.ListRect);
        Box(new UiRect(list.X, list.Y + 4 * s, list.Width, list.Height), 10 * s, new Engine.Color(0, 0, 0, 90), 0, default);
        Box(list, 10 * s, dd.ListColor, 1.5f * s, new Engine.Color(255, 255, 255, 60));
        var rows = Math.Min(dd.VisibleRows, dd.Options.Count);
        var rowHeight = dd.RowHeight * s;
        var scrollable = dd.Options.Count > dd.VisibleRows;
        var scrollWidth = scrollable ? 8 * s : 0;
        // The origin is cut to whole pixels and the size rounded up. Clipping stays on for
        // everything drawn until EndScissorMode, so no path may leave the method between the two
        // calls.
        Raylib.BeginScissorMode((int)list.X, (int)list.Y, (int)MathF.Ceiling(list.Width), (int)MathF.Ceiling(list.Height));
        for (var k = 0; k < rows; k++)
        {
            var i = dd.ScrollOffset + k;
            // Guards an offset too near the end: with 10 options, 4 rows and offset 8, only
            // options 8 and 9 are drawn.
            if (i >= dd.Options.Count) break;
            var row = new UiRect(list.X, list.Y + k * rowHeight, list.Width - scrollWidth, rowHeight);
            // Hover wins over the current value, so a row that is both gets the full highlight.
            if (i == dd.HoverRow) Box(Inset(row, 3 * s), 6 * s, dd.HighlightColor, 0, default);
            else if (i == dd.Value) Box(Inset(row, 3 * s), 6 * s, dd.HighlightColor.WithAlpha(90), 0, default);
            DrawOption(dd.Shown(i), dd.Note(i), new UiRect(row.X + 14 * s, row.Y, row.Width - 28 * s, row.Height), dd.FontSize * s, RlColor.White);
        }
        Raylib.EndScissorMode();
        if (scrollable)
        {
            var track = new UiRect(list.Right - scrollWidth - 3 * s, list.Y + 6 * s, scrollWidth, list.Height - 12 * s);
            Box(track, scrollWidth / 2, new Engine.Color(255, 255, 255, 30), 0, default);
            var share = (float)dd.VisibleRows / dd.Options.Count;
            var maxOffset = Math.Max(1, dd.Options.Count - dd.VisibleRows);
            var thumbHeight = MathF.Max(track.Height * share, 16 * s);
            // The offset is spread over the track's free length. With 20 options, 5 rows and a 200
            // pixel track the thumb is 50 high, and the last offset, 15, moves it by 150, exactly
            // to the track's end.
            var thumb = track with { Y = track.Y + (track.Height - thumbHeight) * dd.ScrollOffset / maxOffset, Height = thumbHeight };
            Box(thumb, scrollWidth / 2, new Engine.Color(255, 255, 255, 140), 0, default);
        }
    }

    /// <summary>An option's text at the start of its row and its note, a little smaller and dimmer, at the end.</summary>
    private void DrawOption(string shown, string note, UiRect box, float size, RlColor color)
    {
        text.DrawString(shown, box, size, TextAlign.Start, color);
        // A note equal to the text would only repeat it. The string cache also holds one layout
        // per text, so drawing the same string at two sizes would lay it out anew each time.
        if (note.Length == 0 || note == shown) return;
        text.DrawString(note, box, size * 0.9f, TextAlign.End, new RlColor(color.R, color.G, color.B, (byte)(color.A * 0.8f)));
    }

    private static UiRect Inset(UiRect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    /// <summary>
    /// Capped before the cast, since 250 + 18 would otherwise wrap to 12 in a byte.
    /// </summary>
    private static Engine.Color Lighten(Engine.Color c, int by) =>
        new((byte)Math.Min(255, c.R + by), (byte)Math.Min(255, c.G + by), (byte)Math.Min(255, c.B + by), c.A);

    /// <summary>A filled rectangle with rounded corners (radius in pixels) and an optional border drawn inside it.</summary>
    internal static void Box(UiRect r, float radius, Engine.Color fill, float borderWidth, Engine.Color border)
    {
        // Inset can return zero or negative sizes for small boxes; they end here, and the
        // divisions below rely on it.
        if (r.Width <= 0 || r.Height <= 0) return;
        var segments = Segments(radius);
        if (fill.A > 0)
        {
            var effective = EffectiveRadius(r, radius);
            if (effective > 0) RoundedShapes.Fill(r, effective, segments, ToRl(fill));
            else Raylib.DrawRectangleRec(ToRl(r), ToRl(fill));
        }
        if (borderWidth > 0 && border.A > 0)
        {
            // raylib strokes outside the rectangle: inset it so the border stays within the element.
            var inner = Inset(r, borderWidth);
            if (inner.Width <= 0 || inner.Height <= 0) return;
            var innerShortest = MathF.Min(inner.Width, inner.Height);
            // raylib takes roundness as a share of half the shorter side. A 100 by 40 box with
            // radius 10 and border 2 has a 96 by 36 inside: 2 * 8 / 36 = 0.44, an inner radius of
            // 8, and the stroke brings the outer edge back to 10.
            var innerRoundness = Math.Clamp(2 * MathF.Max(0, radius - borderWidth) / innerShortest, 0f, 1f);
            if (innerRoundness > 0) Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), innerRoundness, segments, borderWidth, ToRl(border));
            else Raylib.DrawRectangleLinesEx(ToRl(r), borderWidth, ToRl(border));
        }
    }

    /// <summary>The corner radius a box is drawn with: no more than half its shorter side.</summary>
    private static float EffectiveRadius(UiRect r, float radius) => Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2);

    /// <summary>
    /// Segments for each corner, growing with the radius: 20 pixels gives 10, and from 32 up it
    /// stays at 16. Fill and border of a box use the same count, so their curves match.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 16);

    internal static Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RlColor ToRl(Engine.Color c) => new(c.R, c.G, c.B, c.A);
}
