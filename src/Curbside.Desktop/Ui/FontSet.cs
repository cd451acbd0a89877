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
    public static FontCatalog LoadCatalog(string fontsDirectory, IReadOnlyList<string> translationFiles, DebugLog log) =>
        FontCatalog.Load(fontsDirectory, TextsToShow(translationFiles, log.Write));

    /// <summary>Every text of the translation tables, as drawn (placeholders left, Arabic joined, in display order).</summary>
    private static List<string> TextsToShow(IReadOnlyList<string> translationFiles, Action<string> log)
    {
        var texts = new List<string>();
        foreach (var file in translationFiles)
        {
            if (!File.Exists(file))
            {
                log($"no translations at {file}: the font atlases hold none of its characters");
                continue;
            }
            try
            {
                foreach (var cell in TranslationCells.TextsToShow(File.ReadAllText(file), file)) texts.Add(DisplayText.Prepare(cell));
            }
            catch (TranslationFileException e)
            {
                log($"the translations cannot be read ({e.Message}): the font atlases hold none of its characters");
            }
        }
        // The keycap labels of the controls page and the help line are not translated, but drawn too.
        texts.Add(ButtonNames.AllLabels);
        // So are the languages' own names in the language list.
        foreach (var name in Game.Frontend.LanguagePicker.AllOwnNames) texts.Add(DisplayText.Prepare(name));
        return texts;
    }

    /// <summary>A fitter that measures with these faces, exactly as they draw.</summary>
    public TextFitter Fitter() => new((text, bold) => Pick(text, bold));

    /// <summary>
    /// A set's work that needs no GL context: the texts read, the fonts chosen and shaped, the glyphs
    /// rendered and packed. Made on any thread (<see cref="PrepareInBackground"/>), so that it runs while
    /// the window opens; <see cref="Upload"/> finishes it on the GL thread.
    /// </summary>
    internal sealed class Prepared
    {
        public FontCatalog? Catalog { get; init; }
        public ClusterShaper?[] Shapers { get; init; } = [];
        public FontFace.PackedGlyphs[] Packed { get; init; } = [];
        /// <summary>What the log is to say once it is open.</summary>
        public List<string> Messages { get; } = [];
    }

    /// <summary>Loads the fonts folder, sizing the atlases for the shipped translations (must run on the GL thread).</summary>
    public static FontSet Load(string fontsDirectory, IReadOnlyList<string> translationFiles, DebugLog log) =>
        Upload(Prepare(fontsDirectory, translationFiles), log);

    /// <summary><see cref="Prepare"/> on the thread pool.</summary>
    public static Task<Prepared> PrepareInBackground(string fontsDirectory, IReadOnlyList<string> translationFiles) =>
        Task.Run(() => Prepare(fontsDirectory, translationFiles));

    /// <summary>Everything of <see cref="Load"/> but the textures; safe off the GL thread.</summary>
    public static Prepared Prepare(string fontsDirectory, IReadOnlyList<string> translationFiles)
    {
        var messages = new List<string>();
        FontCatalog catalog;
        List<string> texts;
        try
        {
            texts = TextsToShow(translationFiles, messages.Add);
            catalog = FontCatalog.Load(fontsDirectory, texts);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return Failed(messages, e);
        }

        var fonts = catalog.Fonts;
        var jobs = new FontFace.PartJob[fonts.Count][];
        var shapers = new ClusterShaper?[fonts.Count];
        try
        {
            for (var f = 0; f < fonts.Count; f++) shapers[f] = Shaper(catalog, fonts[f]);
            // Shaping the texts first tells which glyphs of a script's font the atlas needs (a few
            // hundred of Devanagari's thousand), and has their clusters ready for the first frame.
            foreach (var text in texts)
                foreach (var bold in (ReadOnlySpan<bool>)[false, true])
                    shapers[(int)catalog.Pick(text, bold).Role]?.Shape(text);
            for (var f = 0; f < fonts.Count; f++) jobs[f] = Jobs(fonts[f], shapers[f]);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or DllNotFoundException)
        {
            foreach (var shaper in shapers) shaper?.Dispose();
            return Failed(messages, e);
        }
        // Rendering the glyph bitmaps and packing them is the slow part: one thread per font.
        var packed = new FontFace.PackedGlyphs[fonts.Count];
        Parallel.For(0, fonts.Count, f => packed[f] = FontFace.PackAtlas(FontFace.RenderGlyphs(jobs[f]), AtlasSize));
        var prepared = new Prepared { Catalog = catalog, Shapers = shapers, Packed = packed };
        prepared.Messages.AddRange(messages);
        return prepared;
    }

    private static Prepared Failed(List<string> messages, Exception e)
    {
        var prepared = new Prepared();
        prepared.Messages.AddRange(messages);
        prepared.Messages.Add($"fonts cannot be loaded ({e.Message}): texts are drawn in the built-in font, ASCII only");
        return prepared;
    }

    /// <summary>Turns prepared atlases into textures and the set (on the GL thread).</summary>
    public static FontSet Upload(Prepared prepared, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        foreach (var message in prepared.Messages) log.Write(message);
#pragma warning disable CA2000 // the set owns its faces and disposes them
        if (prepared.Catalog is not { } catalog) return new FontSet(null, [FontFace.Default()]);
#pragma warning restore CA2000
        var fonts = catalog.Fonts;
        var faces = new FontFace[fonts.Count];
        for (var f = 0; f < fonts.Count; f++)
        {
            // The Latin faces draw the first frame in most languages; the other scripts' textures wait until they are drawn.
            var latin = fonts[f].Role is FontRole.Main or FontRole.MainBold;
            faces[f] = FontFace.Upload(prepared.Packed[f], AtlasSize, prepared.Shapers[f], textureWhenDrawn: !latin);
            faces[f].IsFauxBold = fonts[f].Role is FontRole.Cjk or FontRole.Korean;
        }
        return new FontSet(catalog, faces);
    }

    /// <summary>The shaper of a shaped script's font, at the size that matches the Latin font's em; null for the others.</summary>
    internal static ClusterShaper? Shaper(FontCatalog catalog, CatalogFont font)
    {
        if (!font.IsShaped) return null;
        var part = font.Parts[0];
        var data = File.ReadAllBytes(part.File.Path);
        var latin = catalog[FontCatalog.IsBold(font.Role) ? FontRole.MainBold : FontRole.Main].Primary;
        var scale = ShapedScale.Matching(data, part.File.FileName, File.ReadAllBytes(latin.Path), latin.FileName, AtlasSize);
        return new ClusterShaper(data, part.File.FileName, scale, part.CodePoints);
    }

    /// <summary>
    /// What to render for one font's atlas, part by part. A shaped script's part is the glyphs its
    /// shaper needs, by glyph id (through a copy of the file that maps them), at the shaper's size.
    /// </summary>
    private static FontFace.PartJob[] Jobs(CatalogFont font, ClusterShaper? shaper)
    {
        var parts = font.Parts;
        var jobs = new FontFace.PartJob[parts.Count];
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            var data = File.ReadAllBytes(part.File.Path);
            if (!part.Shaped || shaper is null)
            {
                jobs[p] = new FontFace.PartJob(data, part.CodePoints.ToArray(), AtlasSize, 0);
                continue;
            }
            var glyphs = shaper.AtlasGlyphs();
            for (var g = 0; g < glyphs.Length; g++) glyphs[g] = GlyphIdFont.CodePointOf(glyphs[g]);
            jobs[p] = new FontFace.PartJob(GlyphIdFont.WithGlyphCodePoints(data, part.File.FileName), glyphs, shaper.Scale.PixelSize, shaper.Scale.BaselineShift);
        }
        return jobs;
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }
}
