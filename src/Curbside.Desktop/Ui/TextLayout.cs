namespace Curbside.Desktop.Ui;

/// <summary>How wide each character draws at a font's base size.</summary>
public interface IGlyphMetrics
{
    /// <summary>The font's base size in pixels: advances are given at this size.</summary>
    int BaseSize { get; }

    float Advance(int codePoint);

    /// <summary>The text as these metrics measure it: a shaped script's clusters, else the text itself.</summary>
    string Shape(string text) => text;
}

/// <summary>One line of a laid-out text: a slice of the source and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines that fit a width: at spaces, between ideographs (Chinese, Japanese and
/// Korean need no spaces to break), at explicit newlines, and inside a word only when the word alone
/// is wider than the line. Spaces at a break are dropped from both lines.
/// </summary>
public static class TextLayout
{
    public static float Width(ReadOnlySpan<char> text, IGlyphMetrics metrics, float size)
    {
        var scale = size / metrics.BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = ReadCodePoint(text, ref i);
            w += metrics.Advance(cp) * scale;
        }
        return w;
    }

    /// <summary>Fills <paramref name="lines"/> with the lines of <paramref name="text"/>; no wrapping when <paramref name="maxWidth"/> is not positive.</summary>
    public static void Wrap(string text, float maxWidth, IGlyphMetrics metrics, float size, List<TextLine> lines)
    {
        lines.Clear();
        var scale = size / metrics.BaseSize;
        var paragraphStart = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', paragraphStart);
            var end = newline < 0 ? text.Length : newline;
            WrapParagraph(text, paragraphStart, end, maxWidth, metrics, scale, lines);
            if (newline < 0) break;
            paragraphStart = newline + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, IGlyphMetrics metrics, float scale, List<TextLine> lines)
    {
        if (end > start && text[end - 1] == '\r') end--;
        var size = scale * metrics.BaseSize;
        if (maxWidth <= 0)
        {
            lines.Add(new TextLine(start, end - start, Width(text.AsSpan(start, end - start), metrics, size)));
            return;
        }

        var lineStart = start;
        var lastBreak = -1; // where the current line may end
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            var at = i;
            var cp = ReadCodePoint(text, ref i);
            var advance = metrics.Advance(cp) * scale;
            if (cp == ' ')
            {
                // Spaces never push a line over: they vanish at the break.
                lastBreak = at;
                width += advance;
                continue;
            }
            if (at > lineStart && BreaksBetween(text, at)) lastBreak = at;
            if (width + advance > maxWidth && at > lineStart)
            {
                // Break at the last opportunity; a word wider than the line alone is cut where it overflows.
                var breakAt = lastBreak > lineStart ? lastBreak : at;
                AddTrimmed(text, lineStart, breakAt, metrics, size, lines);
                lineStart = SkipSpaces(text, breakAt, end);
                width = Width(text.AsSpan(lineStart, at - lineStart), metrics, size);
                lastBreak = at > lineStart && BreaksBetween(text, at) ? at : -1;
            }
            width += advance;
        }
        AddTrimmed(text, lineStart, end, metrics, size, lines);
    }

    private static void AddTrimmed(string text, int start, int end, IGlyphMetrics metrics, float size, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ') end--;
        lines.Add(new TextLine(start, end - start, Width(text.AsSpan(start, end - start), metrics, size)));
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    // A break is allowed before an ideograph and after one (never before closing punctuation).
    private static bool BreaksBetween(string text, int at)
    {
        var before = text[at - 1];
        var here = text[at];
        if (char.IsLowSurrogate(here)) return false;
        if (IsClosingPunctuation(here)) return false;
        return IsIdeographic(here) || IsIdeographic(before);
    }

    private static bool IsClosingPunctuation(char c) =>
        c is '。' or '、' or '，' or '．' or '！' or '？' or '）' or '」' or '』' or '】' or '・' or 'ー' or '.' or ',' or '!' or '?' or ')' or ':' or ';' or '…';

    public static bool IsIdeographic(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'     // CJK radicals, kana, ideographs
            or >= '\uAC00' and <= '\uD7AF'   // Hangul syllables
            or >= '\uF900' and <= '\uFAFF'   // compatibility ideographs
            or >= '\uFF00' and <= '\uFFEF';  // full-width forms

    /// <summary>The code point at <paramref name="i"/>; on a surrogate pair <paramref name="i"/> moves to its second half.</summary>
    public static int ReadCodePoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}
