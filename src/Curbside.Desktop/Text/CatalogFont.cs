namespace Curbside.Desktop.Text;

/// <summary>
/// One drawable font: a single atlas whose glyphs may come from several files. Droid Sans Fallback
/// has ideographs and kana but neither ASCII nor "…", so the CJK atlas takes those from DejaVu;
/// otherwise "Skip in 5" in Japanese would draw its number as "?".
/// </summary>
public sealed class CatalogFont
{
    internal CatalogFont(FontRole role, IReadOnlyList<FontPart> parts, CodePointSet glyphs)
    {
        Role = role;
        Parts = parts;
        Glyphs = glyphs;
    }

    public FontRole Role { get; }

    /// <summary>The files to load into this font's atlas, each with the code points to take from it; disjoint, first part first.</summary>
    public IReadOnlyList<FontPart> Parts { get; }

    /// <summary>Every code point the atlas will hold: the union of the parts' code points.</summary>
    public CodePointSet Glyphs { get; }

    /// <summary>The one file that gives the font its look (the first part).</summary>
    public FontFile Primary => Parts[0].File;

    /// <summary>Whether its texts go through a shaper (Thai, Devanagari).</summary>
    public bool IsShaped => Parts[0].Shaped;

    public override string ToString() => $"{Role} ({Glyphs.Count} glyphs)";
}

/// <summary>
/// A file and the code points an atlas takes from it. A shaped part's code points are the characters
/// it draws through its shaper; its atlas entries are every glyph of the file, by glyph id.
/// </summary>
public readonly record struct FontPart(FontFile File, CodePointSet CodePoints, bool Shaped = false);
