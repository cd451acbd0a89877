using Curbside.Desktop.Text;
using Curbside.Engine;
using Curbside.Localization;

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

    /// <summary>The catalogue for the fonts folder and the shipped translations (no GL needed).</summary>
    public static FontCatalog LoadCatalog(string fontsDirectory, string? translationsFile, DebugLog log)
    {
        var texts = new List<string>();
        if (translationsFile is not null && File.Exists(translationsFile))
        {
            try
            {
                foreach (var cell in TranslationCells.TextsToShow(File.ReadAllText(translationsFile), translationsFile)) texts.Add(DisplayText.Prepare(cell));
            }
            catch (TranslationFileException e)
            {
                log.Write($"the translations cannot be read ({e.Message}): the font atlases hold the European scripts only");
            }
        }
        else log.Write($"no translations at {translationsFile}: the font atlases hold the European scripts only");
        // The keycap labels of the controls page and the help line are not translated, but drawn too.
        texts.Add(ButtonNames.AllLabels);
        return FontCatalog.Load(fontsDirectory, texts);
    }

    /// <summary>A fitter that measures with these faces, exactly as they draw.</summary>
    public TextFitter Fitter() => new((text, bold) => Pick(text, bold));

    /// <summary>Loads the fonts folder, sizing the atlases for the shipped translations (must run on the GL thread).</summary>
    public static FontSet Load(string fontsDirectory, string? translationsFile, DebugLog log)
    {
        FontCatalog catalog;
        try
        {
            catalog = LoadCatalog(fontsDirectory, translationsFile, log);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Write($"fonts cannot be loaded ({e.Message}): texts are drawn in the built-in font, ASCII only");
#pragma warning disable CA2000 // the set owns its faces and disposes them
            return new FontSet(null, [FontFace.Default()]);
#pragma warning restore CA2000
        }

        // Rendering the glyph bitmaps is the slow part and needs no GL: one thread per font.
        var fonts = catalog.Fonts;
        var rendered = new FontFace.RenderedGlyphs[fonts.Count];
        var jobs = new (byte[] Data, int[] CodePoints)[fonts.Count][];
        for (var f = 0; f < fonts.Count; f++)
        {
            var parts = fonts[f].Parts;
            jobs[f] = new (byte[], int[])[parts.Count];
            for (var p = 0; p < parts.Count; p++) jobs[f][p] = (File.ReadAllBytes(parts[p].File.Path), parts[p].CodePoints.ToArray());
        }
        Parallel.For(0, fonts.Count, f => rendered[f] = FontFace.RenderGlyphs(jobs[f], AtlasSize));

        var faces = new FontFace[fonts.Count];
        for (var f = 0; f < fonts.Count; f++)
        {
            faces[f] = FontFace.Pack(rendered[f], AtlasSize);
            faces[f].IsFauxBold = fonts[f].Role is FontRole.Cjk or FontRole.Korean;
        }
        return new FontSet(catalog, faces);
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }
}
