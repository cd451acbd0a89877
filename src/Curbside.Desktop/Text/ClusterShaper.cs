using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Curbside.Desktop.Text;

/// <summary>A glyph of a shaped cluster: its glyph id and where it sits, in atlas pixels from the cluster's pen position (y down).</summary>
public readonly record struct PlacedGlyph(int Glyph, float X, float Y);

/// <summary>
/// Shapes text for one font of a script that needs it (Thai, Devanagari) and turns each shaped
/// cluster (a consonant with its vowel signs and tone marks, a conjunct with its matras) into one
/// code point of a private plane. The rest of the drawing goes on working with strings: a line wraps
/// between clusters, never inside one, and drawing a cluster's code point draws its glyphs where the
/// font's own positioning rules put them. Clusters are numbered as they are first met, so a text is
/// shaped once, when it changes, and drawing it allocates nothing.
/// </summary>
public sealed class ClusterShaper : IDisposable
{
    /// <summary>Cluster n of a shaper is code point ClusterBase + n in a shaped string (plane 16, private use).</summary>
    public const int ClusterBase = 0x100000;

    /// <summary>Distinct clusters one shaper can number; the interface's texts need a few hundred.</summary>
    public const int MaxClusters = 0xFFFE;

    private readonly HbFont _font;
    private readonly Face _face;
    private readonly Blob _blob;
    private readonly HbBuffer _buffer = new();
    private readonly Dictionary<string, int> _byKey = new(StringComparer.Ordinal);
    private readonly List<PlacedGlyph> _glyphs = [];
    private readonly List<(int Start, int Count, float Advance)> _clusters = [];
    private readonly StringBuilder _key = new();

    /// <param name="font">the font file's bytes</param>
    /// <param name="name">names the file in messages</param>
    /// <param name="scale">how the font's glyphs go into the atlas: size, pixels per font unit, baseline</param>
    /// <param name="characters">the characters to shape; the rest of a text is left as it is (null: all the font has but spaces)</param>
    public unsafe ClusterShaper(byte[] font, string name, ShapedScale scale, CodePointSet? characters = null)
    {
        Name = name;
        Scale = scale;
        PixelsPerUnit = scale.PixelsPerUnit;
        Characters = characters ?? FontCmap.Parse(font, name).Except(CodePointSet.FromRange(' ', ' '));
        fixed (byte* data = font)
        {
            // Duplicate: HarfBuzz keeps its own copy, so the managed array may move or go.
            _blob = new Blob((IntPtr)data, font.Length, MemoryMode.Duplicate);
        }
        _face = new Face(_blob, 0);
        _font = new HbFont(_face);
        _font.SetFunctionsOpenType();
        _font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
        GlyphCount = _face.GlyphCount;
        DottedCircle = _font.TryGetNominalGlyph(0x25CC, out var circle) ? (int)circle : -1;
    }

    public string Name { get; }

    /// <summary>The characters this shaper turns into clusters.</summary>
    public CodePointSet Characters { get; }

    public int GlyphCount { get; }

    public ShapedScale Scale { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The glyph of U+25CC, which a shaper puts under a mark that has no base; -1 if the font has none.</summary>
    public int DottedCircle { get; }

    /// <summary>Clusters numbered so far.</summary>
    public int ClusterCount => _clusters.Count;

    public static bool IsCluster(int codePoint) => codePoint >= ClusterBase && codePoint < ClusterBase + MaxClusters;

    /// <summary>Whether a character goes to the shaper; line breaks never do (lines are cut there).</summary>
    public bool Shapes(int codePoint) => codePoint is not ('\n' or '\r') && Characters.Contains(codePoint);

    /// <summary>
    /// The text with each run of characters this font shapes replaced by its clusters' code points;
    /// other characters (spaces, Latin words, digits the font lacks) stay as they are. The same
    /// instance when nothing in it is shaped.
    /// </summary>
    public string Shape(string text)
    {
        var i = 0;
        while (i < text.Length && !Shapes(CodePointAt(text, i))) i += CharCount(text, i);
        if (i == text.Length) return text;

        var result = new StringBuilder(text.Length);
        result.Append(text, 0, i);
        var glyphs = new List<ShapedGlyph>();
        while (i < text.Length)
        {
            if (!Shapes(CodePointAt(text, i)))
            {
                var n = CharCount(text, i);
                result.Append(text, i, n);
                i += n;
                continue;
            }
            var start = i;
            while (i < text.Length && Shapes(CodePointAt(text, i))) i += CharCount(text, i);
            ShapeRun(text.AsSpan(start, i - start), glyphs);
            AppendClusters(glyphs, result);
        }
        return result.ToString();
    }

    /// <summary>HarfBuzz's output for one run, in drawing order: glyph ids, advances and offsets in font units, and the run index of each glyph's cluster.</summary>
    public void ShapeRun(ReadOnlySpan<char> run, List<ShapedGlyph> glyphs)
    {
        glyphs.Clear();
        _buffer.ClearContents();
        _buffer.AddUtf16(run);
        _buffer.GuessSegmentProperties();
        _font.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (var g = 0; g < infos.Length; g++)
            glyphs.Add(new ShapedGlyph((int)infos[g].Codepoint, (int)infos[g].Cluster, positions[g].XAdvance, positions[g].XOffset, positions[g].YOffset));
    }

    /// <summary>The width of a cluster in atlas pixels.</summary>
    public float Advance(int codePoint) => _clusters[codePoint - ClusterBase].Advance;

    /// <summary>The glyphs of a cluster, placed from its pen position.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs(int codePoint)
    {
        var (start, count, _) = _clusters[codePoint - ClusterBase];
        return CollectionsMarshal.AsSpan(_glyphs).Slice(start, count);
    }

    /// <summary>
    /// The glyphs an atlas needs for this shaper: those of every cluster numbered so far (shape the
    /// texts to be shown first) and the plain glyph of every character it shapes, so that a text never
    /// met still draws each character. Sorted, without .notdef.
    /// </summary>
    public int[] AtlasGlyphs()
    {
        var set = new SortedSet<int>();
        foreach (var placed in _glyphs) set.Add(placed.Glyph);
        foreach (var codePoint in Characters.ToArray())
            if (_font.TryGetNominalGlyph(codePoint, out var glyph)) set.Add((int)glyph);
        set.Remove(0);
        return [.. set];
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    private void AppendClusters(List<ShapedGlyph> glyphs, StringBuilder result)
    {
        var g = 0;
        while (g < glyphs.Count)
        {
            var end = g + 1;
            while (end < glyphs.Count && glyphs[end].Cluster == glyphs[g].Cluster) end++;
            var number = Intern(glyphs, g, end);
            if (number < 0)
            {
                // Out of numbers (more distinct clusters than any interface has): a replacement
                // character, drawn as "?", rather than some other cluster.
                result.Append('\uFFFD');
            }
            else result.Append(char.ConvertFromUtf32(ClusterBase + number));
            g = end;
        }
    }

    private int Intern(List<ShapedGlyph> glyphs, int start, int end)
    {
        _key.Clear();
        var pen = 0;
        for (var g = start; g < end; g++)
        {
            var s = glyphs[g];
            _key.Append(CultureInfo.InvariantCulture, $"{s.Glyph},{pen + s.XOffset},{s.YOffset};");
            pen += s.XAdvance;
        }
        _key.Append(pen);
        var key = _key.ToString();
        if (_byKey.TryGetValue(key, out var number)) return number;
        if (_clusters.Count >= MaxClusters) return -1;

        number = _clusters.Count;
        pen = 0;
        var first = _glyphs.Count;
        for (var g = start; g < end; g++)
        {
            var s = glyphs[g];
            // HarfBuzz's y goes up; the atlas's goes down.
            _glyphs.Add(new PlacedGlyph(s.Glyph, (pen + s.XOffset) * PixelsPerUnit, -s.YOffset * PixelsPerUnit));
            pen += s.XAdvance;
        }
        _clusters.Add((first, end - start, pen * PixelsPerUnit));
        _byKey[key] = number;
        return number;
    }

    private static int CodePointAt(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];

    private static int CharCount(string text, int i) =>
        char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
}

/// <summary>One glyph of HarfBuzz's output, in font units; <see cref="Cluster"/> is the index in the run of the characters it came from.</summary>
public readonly record struct ShapedGlyph(int Glyph, int Cluster, int XAdvance, int XOffset, int YOffset);
