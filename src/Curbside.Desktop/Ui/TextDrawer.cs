using System.Numerics;
using Curbside.Desktop.Text;
using Curbside.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Lays out and draws UI texts: the font chosen for the characters, Arabic joined, lines wrapped in
/// reading order and then put into drawing order, aligned, with an outline or a shadow. Layouts are
/// kept until the text, size or width changes, so a steady frame shapes and allocates nothing.
/// </summary>
internal sealed class TextDrawer(FontSet fonts)
{
    /// <summary>A laid-out text: its face and its lines in visual order.</summary>
    private sealed class Block
    {
        public string Source = "";
        public float Size;
        public float Width;
        public bool Bold;
        public bool RightToLeft;
        public float BoxWidth;
        public float BoxHeight;
        public bool Cut;
        public FontFace Face = null!;
        public readonly List<string> Lines = [];
        public readonly List<float> Widths = [];
    }

    private const int MaxCachedStrings = 2048;
    private const float LineSpacing = 1.2f;

    private readonly Dictionary<UiText, Block> _byElement = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Block> _byString = new(StringComparer.Ordinal);
    private readonly List<TextLine> _scratch = [];

    /// <summary>Forgets every layout (on a scene change, so the old scene's texts are not kept alive).</summary>
    public void Clear()
    {
        _byElement.Clear();
        _byString.Clear();
    }

    /// <summary>Draws a UI text element into its window rectangle, at the size and in the lines its fit gave.</summary>
    public void Draw(UiText t, UiRect px, float scale, UiTextFit fit, float alpha = 1f)
    {
        if (t.Text.Length == 0) return;
        var size = MathF.Max(1f, fit.Size * scale);
        var width = t.Wrap || fit.Lines > 1 ? px.Width : 0f;
        if (!_byElement.TryGetValue(t, out var block))
        {
            block = new Block();
            _byElement[t] = block;
        }
        if (!string.Equals(block.Source, t.Text, StringComparison.Ordinal) || block.Size != size || block.Width != width || block.Bold != t.Bold
            || block.RightToLeft != t.RightToLeft || block.Cut != fit.Overflows || (fit.Overflows && (block.BoxWidth != px.Width || block.BoxHeight != px.Height)))
        {
            Layout(block, t.Text, size, width, t.Bold, t.RightToLeft);
            block.Cut = fit.Overflows;
            block.BoxWidth = px.Width;
            block.BoxHeight = px.Height;
            if (fit.Overflows) Cut(block, px.Width, px.Height, size);
        }

        var color = Scale(t.Color, alpha);
        var outline = t.OutlineWidth > 0 ? Scale(t.OutlineColor, alpha) : default;
        var shadow = t.Shadow ? new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f)) : default;
        DrawBlock(block, px, size, Start(t.HorizontalAlign, t.RightToLeft), t.VerticalAlign, color,
            t.OutlineWidth * scale, outline, t.Shadow ? MathF.Max(1f, 2f * scale) : 0f, shadow, t.Bold && block.Face.IsFauxBold ? MathF.Max(1f, size / 28f) : 0f);
    }

    /// <summary>The last resort for a text that does not fit at its smallest: the lines that fit, the last one ending in "…".</summary>
    private static void Cut(Block b, float width, float height, float size)
    {
        var maxLines = Math.Max(1, (int)(height / (size * LineSpacing) + 0.01f));
        if (b.Lines.Count > maxLines) { b.Lines.RemoveRange(maxLines, b.Lines.Count - maxLines); b.Widths.RemoveRange(maxLines, b.Widths.Count - maxLines); }
        var last = b.Lines.Count - 1;
        var line = b.Lines[last];
        var ellipsis = TextLayout.Width("…", b.Face, size);
        // The visual line of a right-to-left text ends on its left: cut from that side.
        var fromLeft = b.RightToLeft;
        while (line.Length > 0 && TextLayout.Width(line, b.Face, size) + ellipsis > width)
            line = fromLeft ? line[1..] : line[..^1];
        line = fromLeft ? "…" + line.TrimStart() : line.TrimEnd() + "…";
        b.Lines[last] = line;
        b.Widths[last] = TextLayout.Width(line, b.Face, size);
    }

    /// <summary>Draws one line of text (a caption, an option) in a window rectangle.</summary>
    public void DrawString(string text, UiRect px, float size, TextAlign horizontal, RlColor color, bool bold = false)
    {
        if (text.Length == 0) return;
        if (!_byString.TryGetValue(text, out var block))
        {
            if (_byString.Count >= MaxCachedStrings) _byString.Clear();
            block = new Block();
            _byString[text] = block;
        }
        if (block.Size != size || block.Bold != bold || block.Source.Length == 0) Layout(block, text, size, 0, bold, null);
        DrawBlock(block, px, size, horizontal, TextAlign.Center, color, 0, default, 0, default, bold && block.Face.IsFauxBold ? MathF.Max(1f, size / 28f) : 0f);
    }

    /// <summary>
    /// Draws one left-aligned line of plain left-to-right text (figures and Latin letters, nothing to shape)
    /// straight from a buffer: for texts rebuilt while they are shown, which must not make garbage.
    /// </summary>
    public void DrawPlain(ReadOnlySpan<char> text, Vector2 at, float size, RlColor color)
    {
        if (text.IsEmpty) return;
        fonts.Pick(text, false).Draw(text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);
    }

    /// <summary>The width of a plain line (see <see cref="DrawPlain"/>), in pixels.</summary>
    public float MeasurePlain(ReadOnlySpan<char> text, float size) => TextLayout.Width(text, fonts.Pick(text, false), size);

    /// <summary>The width a single line would take, in pixels.</summary>
    public float Measure(string text, float size, bool bold = false)
    {
        var shaped = ArabicShaper.Shape(text);
        var face = fonts.Pick(shaped, bold);
        return TextLayout.Width(face.Shape(shaped), face, size);
    }

    /// <param name="rightToLeft">the paragraph's direction (the interface language's), or null to take it from the text</param>
    private void Layout(Block block, string text, float size, float width, bool bold, bool? rightToLeft)
    {
        block.Source = text;
        block.Size = size;
        block.Width = width;
        block.Bold = bold;
        block.RightToLeft = rightToLeft ?? false;
        // Shape in reading order, wrap in reading order, and only then turn each line into drawing order.
        var joined = ArabicShaper.Shape(text);
        block.Face = fonts.Pick(joined, bold);
        // Thai and Devanagari become clusters here, so that lines break between clusters only.
        var shaped = block.Face.Shape(joined);
        TextLayout.Wrap(shaped, width, block.Face, size, _scratch);
        // Every line keeps the paragraph's direction, so a line that starts with a Latin word still reads right to left.
        var paragraphRightToLeft = rightToLeft ?? Bidi.StartsRightToLeft(shaped);
        block.Lines.Clear();
        block.Widths.Clear();
        foreach (var line in _scratch)
        {
            block.Lines.Add(Bidi.VisualOrder(shaped.Substring(line.Start, line.Length), paragraphRightToLeft));
            block.Widths.Add(line.Width);
        }
    }

    private static TextAlign Start(TextAlign align, bool rightToLeft) =>
        !rightToLeft ? align : align switch { TextAlign.Start => TextAlign.End, TextAlign.End => TextAlign.Start, _ => align };

    private static void DrawBlock(Block b, UiRect px, float size, TextAlign horizontal, TextAlign vertical, RlColor color,
        float outlineWidth, RlColor outline, float shadowOffset, RlColor shadow, float emboldenBy)
    {
        var lineHeight = size * LineSpacing;
        var total = lineHeight * b.Lines.Count;
        var y = vertical switch
        {
            TextAlign.Start => px.Y,
            TextAlign.End => px.Bottom - total,
            _ => px.Y + (px.Height - total) / 2,
        };
        for (var i = 0; i < b.Lines.Count; i++)
        {
            var w = b.Widths[i];
            var x = horizontal switch
            {
                TextAlign.Start => px.X,
                TextAlign.End => px.Right - w,
                _ => px.X + (px.Width - w) / 2,
            };
            // Whole pixels keep the glyphs crisp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + i * lineHeight + (lineHeight - size) / 2));
            var line = b.Lines[i];
            if (shadowOffset > 0) b.Face.Draw(line, at + new Vector2(shadowOffset * 0.75f, shadowOffset), size, shadow);
            if (outlineWidth > 0)
            {
                var o = MathF.Max(1f, outlineWidth);
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4;
                    b.Face.Draw(line, at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * o, size, outline);
                }
            }
            b.Face.Draw(line, at, size, color);
            // A face without a bold cut (the CJK and Hangul ones) is thickened by drawing it again a little to the side.
            if (emboldenBy > 0) b.Face.Draw(line, at + new Vector2(emboldenBy, 0), size, color);
        }
    }

    private static RlColor Scale(Engine.Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));
}
