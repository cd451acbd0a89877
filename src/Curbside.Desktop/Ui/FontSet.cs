using Curbside.Desktop.Text;
using Curbside.Engine;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The loaded fonts, one per catalogue role, and the choice of one for a text. Without the shipped
/// fonts (a broken install) everything draws in raylib's own ASCII font and the log says why.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Atlas size in pixels: big enough that titles on a large window are drawn down, not blown up.</summary>
    public const int AtlasSize = 64;

    private readonly FontCatalog? _catalog;
    private readonly FontFace[] _faces;

    private FontSet(FontCatalog? catalog, FontFace[] faces)
    {
        _catalog = catalog;
        _faces = faces;
    }

    /// <summary>The face that draws <paramref name="text"/> (as drawn: shaped) with all its characters, if any face can.</summary>
    public FontFace Pick(ReadOnlySpan<char> text, bool bold)
    {
        if (_catalog is null) return _faces[0];
        return _faces[(int)_catalog.Pick(text, bold).Role];
    }

    /// <summary>Loads the fonts folder, sizing the atlases for the shipped translations (must run on the GL thread).</summary>
    public static FontSet Load(string fontsDirectory, IReadOnlyList<string> translationFiles, DebugLog log)
    {
        FontCatalog catalog;
        try
        {
            var texts = new List<string>();
            foreach (var file in translationFiles)
            {
                if (File.Exists(file))
                {
                    foreach (var cell in TranslationCells.TextsToShow(File.ReadAllText(file))) texts.Add(DisplayText.Prepare(cell));
                }
                else log.Write($"no translations at {file}: the font atlases hold none of its characters");
            }
            catalog = FontCatalog.Load(fontsDirectory, texts);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Write($"fonts cannot be loaded ({e.Message}): texts are drawn in the built-in font, ASCII only");
            return new FontSet(null, [FontFace.Default()]);
        }

        // Rendering the glyph bitmaps is the slow part and needs no GL: one thread per font.
        var fonts = catalog.Fonts;
        var rendered = new FontFace.RenderedGlyphs[fonts.Count];
        var jobs = new FontFace.PartJob[fonts.Count][];
        var shapers = new ClusterShaper?[fonts.Count];
        try
        {
            for (var f = 0; f < fonts.Count; f++) jobs[f] = Jobs(catalog, fonts[f], out shapers[f]);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or DllNotFoundException)
        {
            foreach (var shaper in shapers) shaper?.Dispose();
            log.Write($"fonts cannot be loaded ({e.Message}): texts are drawn in the built-in font, ASCII only");
            return new FontSet(null, [FontFace.Default()]);
        }
        Parallel.For(0, fonts.Count, f => rendered[f] = FontFace.RenderGlyphs(jobs[f]));

        var faces = new FontFace[fonts.Count];
        for (var f = 0; f < fonts.Count; f++) faces[f] = FontFace.Pack(rendered[f], AtlasSize, shapers[f]);
        return new FontSet(catalog, faces);
    }

    /// <summary>
    /// What to render for one font's atlas, part by part. A shaped script's part is every glyph of its
    /// file by glyph id (through a copy of the file that maps them), at the size that matches the Latin
    /// font's em, with the shaper that turns its texts into clusters of those glyphs.
    /// </summary>
    private static FontFace.PartJob[] Jobs(FontCatalog catalog, CatalogFont font, out ClusterShaper? shaper)
    {
        shaper = null;
        var parts = font.Parts;
        var jobs = new FontFace.PartJob[parts.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var data = File.ReadAllBytes(part.File.Path);
            if (!part.Shaped)
            {
                jobs[p] = new FontFace.PartJob(data, part.CodePoints.ToArray(), AtlasSize, 0);
                continue;
            }
            var latin = catalog[FontCatalog.IsBold(font.Role) ? FontRole.MainBold : FontRole.Main].Primary;
            var scale = ShapedScale.Matching(data, part.File.FileName, File.ReadAllBytes(latin.Path), latin.FileName, AtlasSize);
            shaper = new ClusterShaper(data, part.File.FileName, scale.PixelsPerUnit, part.CodePoints);
            var glyphCodes = new int[shaper.GlyphCount - 1];
            for (var g = 1; g < shaper.GlyphCount; g++) glyphCodes[g - 1] = GlyphIdFont.CodePointOf(g);
            jobs[p] = new FontFace.PartJob(GlyphIdFont.WithGlyphCodePoints(data, part.File.FileName), glyphCodes, scale.PixelSize, scale.BaselineShift);
        }
        return jobs;
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }
}
