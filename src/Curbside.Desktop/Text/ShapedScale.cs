namespace Curbside.Desktop.Text;

/// <summary>
/// How big a shaped script's glyphs go into an atlas. raylib scales a font so that its line (hhea
/// ascender to descender) fills the pixel size, and Noto Thai's line is far taller for its em than
/// DejaVu's (room for stacked marks), so at the same size Thai would look a quarter smaller than the
/// Latin beside it. So the script's font is rendered at the size where its em matches the Latin
/// font's em, and its glyphs are shifted so that both baselines meet.
/// </summary>
/// <param name="PixelSize">the size to render the script's font at</param>
/// <param name="PixelsPerUnit">atlas pixels per font unit at that size: the shaper's scale</param>
/// <param name="BaselineShift">pixels to add to each glyph's top so that its baseline is the Latin font's</param>
public readonly record struct ShapedScale(int PixelSize, float PixelsPerUnit, int BaselineShift)
{
    public static ShapedScale Matching(ReadOnlySpan<byte> font, string name, ReadOnlySpan<byte> latin, string latinName, int atlasSize)
    {
        var (latinAscender, latinDescender) = GlyphIdFont.LineMetrics(latin, latinName);
        var latinScale = atlasSize / (float)(latinAscender - latinDescender);
        var emPixels = GlyphIdFont.UnitsPerEm(latin, latinName) * latinScale;
        var (ascender, descender) = GlyphIdFont.LineMetrics(font, name);
        if (ascender - descender <= 0) throw new InvalidDataException($"{name}: line metrics {ascender}/{descender} leave no line height");
        var size = Math.Max(1, (int)MathF.Round(emPixels * (ascender - descender) / GlyphIdFont.UnitsPerEm(font, name)));
        var pixelsPerUnit = size / (float)(ascender - descender);
        // raylib puts a glyph's top at (int)(ascender × scale) below the line's top, plus the glyph's own offset.
        var shift = (int)(latinAscender * latinScale) - (int)(ascender * pixelsPerUnit);
        return new ShapedScale(size, pixelsPerUnit, shift);
    }
}
