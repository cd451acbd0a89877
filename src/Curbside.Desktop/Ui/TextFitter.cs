using Curbside.Desktop.Text;
using Curbside.Engine;

namespace Curbside.Desktop.Ui;

/// <summary>
/// Fits a text into its box with the metrics of the font it is drawn in: the full size on one line if
/// it fits, else smaller down to the minimum, else wrapped (largest size first, never inside a word),
/// else it overflows and is drawn at the minimum size, cut with an ellipsis. A text asked to wrap tries
/// wrapping first.
/// </summary>
public sealed class TextFitter(Func<string, bool, IGlyphMetrics> pick) : IUiTextFitter
{
    public const float LineSpacing = 1.2f;

    private readonly List<TextLine> _lines = [];

    public UiTextFit Fit(string text, float boxWidth, float boxHeight, float size, float minSize, bool wrap, bool bold)
    {
        if (text.Length == 0) return new UiTextFit(size, 0, false);
        var joined = ArabicShaper.Shape(text);
        var metrics = pick(joined, bold);
        // Measured as drawn: Thai and Devanagari in clusters.
        var shaped = metrics.Shape(joined);
        minSize = MathF.Min(minSize, size);
        var hasBreak = text.Contains('\n', StringComparison.Ordinal);
        if (!wrap && !hasBreak)
        {
            for (var s = size; ; s = Next(s, size, minSize))
            {
                if (s <= boxHeight + 0.5f && TextLayout.Width(shaped, metrics, s) <= boxWidth + 0.5f) return new UiTextFit(s, 1, false);
                if (s <= minSize) break;
            }
        }
        for (var s = size; ; s = Next(s, size, minSize))
        {
            TextLayout.Wrap(shaped, boxWidth, metrics, s, _lines);
            var height = _lines.Count == 1 ? s : _lines.Count * s * LineSpacing;
            if (height <= boxHeight + 0.5f && !BrokeInsideWord(shaped, _lines) && MaxWidth(_lines) <= boxWidth + 0.5f)
                return new UiTextFit(s, _lines.Count, false);
            if (s <= minSize) break;
        }
        TextLayout.Wrap(shaped, wrap || hasBreak ? boxWidth : 0, metrics, minSize, _lines);
        return new UiTextFit(minSize, _lines.Count, true);
    }

    private static float Next(float s, float size, float minSize) => MathF.Max(minSize, s - MathF.Max(1f, size * 0.04f));

    private static float MaxWidth(List<TextLine> lines)
    {
        var w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.Width);
        return w;
    }

    /// <summary>A line that ends where the next begins with letters on both sides: a word was cut to fit.</summary>
    public static bool BrokeInsideWord(string text, List<TextLine> lines)
    {
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            var end = lines[i].Start + lines[i].Length;
            var next = lines[i + 1].Start;
            if (next != end || end == 0 || end >= text.Length) continue;
            var before = text[end - 1];
            var after = text[end];
            if (before is ' ' or '\n' or '-' or '/' || after is ' ' or '\n') continue;
            if (TextLayout.IsIdeographic(before) || TextLayout.IsIdeographic(after)) continue;
            if (!char.IsLetterOrDigit(before) && !char.IsLetterOrDigit(after)) continue;
            return true;
        }
        return false;
    }
}

/// <summary>
/// Glyph advances of a catalogue font read from its files, equal to what its atlas will hold: for
/// laying texts out where no atlas is loaded (headless runs, tests).
/// </summary>
public sealed class FileGlyphMetrics : IGlyphMetrics
{
    private readonly (CodePointSet CodePoints, FontAdvances Advances)[] _parts;
    private readonly int _fallback;
    private readonly ClusterShaper? _shaper;

    /// <param name="font">the catalogue font</param>
    /// <param name="read">reads a file's advances</param>
    /// <param name="shaper">a shaped script's shaper, at the atlas's scale (which measures its clusters); null for the others</param>
    public FileGlyphMetrics(CatalogFont font, Func<FontFile, FontAdvances> read, ClusterShaper? shaper = null)
    {
        _shaper = shaper;
        _parts = new (CodePointSet, FontAdvances)[font.Parts.Count];
        for (var i = 0; i < _parts.Length; i++) _parts[i] = (font.Parts[i].CodePoints, read(font.Parts[i].File));
        _fallback = _parts.Length > 0 ? _parts[0].Advances.Advance('?', BaseSize) : BaseSize / 2;
    }

    public int BaseSize => FontSet.AtlasSize;

    public string Shape(string text) => _shaper?.Shape(text) ?? text;

    public float Advance(int codePoint)
    {
        if (_shaper is not null && ClusterShaper.IsCluster(codePoint)) return _shaper.Advance(codePoint);
        foreach (var (set, advances) in _parts)
            if (set.Contains(codePoint)) return advances.Advance(codePoint, BaseSize);
        return _fallback;
    }

    /// <summary>A fitter measuring with the shipped fonts read from files (no raylib needed).</summary>
    public static TextFitter Fitter(FontCatalog catalog)
    {
        var read = new Dictionary<string, FontAdvances>(StringComparer.Ordinal);
        FontAdvances Read(FontFile f)
        {
            if (!read.TryGetValue(f.Path, out var a)) read[f.Path] = a = FontAdvances.Read(f.Path);
            return a;
        }
        var byRole = new FileGlyphMetrics[catalog.Fonts.Count];
        for (var i = 0; i < byRole.Length; i++) byRole[i] = new FileGlyphMetrics(catalog.Fonts[i], Read, FontSet.Shaper(catalog, catalog.Fonts[i]));
        return new TextFitter((text, bold) => byRole[(int)catalog.Pick(text, bold).Role]);
    }
}
