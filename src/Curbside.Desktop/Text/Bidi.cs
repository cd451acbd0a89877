using System.Text;
using static Curbside.Desktop.Text.BidiClass;

namespace Curbside.Desktop.Text;

/// <summary>
/// Puts a line of text into the left-to-right order in which raylib draws characters: the Unicode
/// bidirectional algorithm for one paragraph without explicit embeddings (the weak, bracket and
/// neutral rules, then reordering and mirroring). The paragraph's direction is the interface's
/// when the caller knows it, so that "WASD للقيادة" in an Arabic interface reads right to left;
/// otherwise it comes from the first strong letter. Works on code points: a surrogate pair is never
/// split. The marks that only steer the layout (LRM, RLM, ALM) count as strong letters but are not
/// drawn, nor are ZWJ, ZWNJ and the other format characters: raylib would show them as "?". Explicit
/// embeddings and isolates (U+202A..U+202E, U+2066..U+2069) are dropped without effect.
/// </summary>
public static partial class Bidi
{
    private const int LeftToRightMark = 0x200E;
    private const int RightToLeftMark = 0x200F;
    private const int ArabicLetterMark = 0x061C;

    /// <summary>True when the text holds a right-to-left letter, an Arabic-Indic digit or a right-to-left mark.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (BidiClasses.Of(ReadCodePoint(text, ref i)) is R or AL or AN)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the first strong letter of the text reads right to left (a right-to-left mark counts).</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            switch (BidiClasses.Of(ReadCodePoint(text, ref i)))
            {
                case L:
                    return false;
                case R or AL:
                    return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The text in display order, laid out in the direction of its first strong letter (left to right
    /// when it has none); the same instance when it has nothing to turn round or hide.
    /// </summary>
    public static string VisualOrder(string text) => Reorder(text, -1);

    /// <summary>
    /// The text in display order as a line of a paragraph in the given direction, the interface's:
    /// a right-to-left line stays right to left even when it starts with a Latin word or a number.
    /// </summary>
    public static string VisualOrder(string text, bool rightToLeft) => Reorder(text, rightToLeft ? 1 : 0);

    /// <param name="paragraphLevel">0 left to right, 1 right to left, -1 from the first strong letter</param>
    private static string Reorder(string text, int paragraphLevel)
    {
        // The code points that take part, with their classes. Explicit embeddings and isolates are not
        // supported: like other format characters they are left out, as if they were not there.
        var points = new int[text.Length];
        var types = new BidiClass[text.Length];
        var n = 0;
        var rightToLeft = false;
        var hidden = false;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = ReadCodePoint(text, ref i);
            var type = BidiClasses.Of(cp);
            if (type is BN or LRE or LRO or RLE or RLO or PDF or LRI or RLI or FSI or PDI)
            {
                hidden = true;
                continue;
            }

            rightToLeft |= type is R or AL or AN;
            hidden |= IsInvisibleMark(cp);
            points[n] = cp;
            types[n] = type;
            n++;
        }

        if (paragraphLevel < 0)
        {
            paragraphLevel = FirstStrongIsRightToLeft(types, n) ? 1 : 0;
        }

        if (paragraphLevel == 0 && !rightToLeft && !hidden)
        {
            return text;
        }

        var original = types.AsSpan(0, n).ToArray();
        var embedding = paragraphLevel == 1 ? R : L;
        ResolveWeakTypes(types, n, embedding);
        ResolveBracketPairs(points, types, original, n, embedding);
        ResolveNeutrals(types, n, embedding);

        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (byte)(paragraphLevel == 0
                ? types[i] switch { R => 1, EN or AN => 2, _ => 0 }
                : types[i] switch { R => 1, _ => 2 });
        }

        ResetWhitespaceLevels(original, levels, n, paragraphLevel);
        var order = VisualIndices(levels, n);
        KeepMarksAfterTheirBase(order, original, levels);

        var result = new StringBuilder(text.Length);
        foreach (var index in order)
        {
            var cp = points[index];
            if (IsInvisibleMark(cp))
            {
                continue;
            }

            Append(result, (levels[index] & 1) == 1 ? Mirror(cp) : cp);
        }

        return result.ToString();
    }

    // P2, P3: the first L, R or AL decides; a text without one reads left to right.
    private static bool FirstStrongIsRightToLeft(BidiClass[] types, int n)
    {
        for (var i = 0; i < n; i++)
        {
            if (types[i] is L or R or AL)
            {
                return types[i] != L;
            }
        }

        return false;
    }

    // L1: separators, and whitespace before them or at the end of the line, sit at the paragraph's level,
    // so a trailing space stays at the end the line starts from.
    private static void ResetWhitespaceLevels(BidiClass[] original, byte[] levels, int n, int paragraphLevel)
    {
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var type = original[i];
            if (type is S or B)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (type == WS && trailing)
            {
                levels[i] = (byte)paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    // L2: from the highest level down to the lowest odd one, reverse every run at that level or above.
    private static int[] VisualIndices(byte[] levels, int n)
    {
        var order = new int[n];
        var byPosition = levels.AsSpan(0, n).ToArray();
        var highest = 0;
        var lowest = int.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, levels[i]);
            lowest = Math.Min(lowest, levels[i]);
        }

        // Down to the lowest odd level, present or not: numbers at level 2 of a left-to-right line
        // are turned twice and so keep their order.
        for (var level = highest; level >= (lowest | 1); level--)
        {
            var i = 0;
            while (i < n)
            {
                if (byPosition[i] < level)
                {
                    i++;
                    continue;
                }

                var start = i;
                while (i < n && byPosition[i] >= level)
                {
                    i++;
                }

                Array.Reverse(order, start, i - start);
                Array.Reverse(byPosition, start, i - start);
            }
        }

        return order;
    }

    // L3: reversing a right-to-left run puts a letter's marks before it; raylib draws a mark over the
    // glyph drawn just before it, so each letter goes back in front of its marks.
    private static void KeepMarksAfterTheirBase(int[] order, BidiClass[] original, byte[] levels)
    {
        var i = 0;
        while (i < order.Length)
        {
            if (original[order[i]] != NSM || (levels[order[i]] & 1) == 0)
            {
                i++;
                continue;
            }

            var j = i;
            while (j < order.Length && original[order[j]] == NSM && (levels[order[j]] & 1) == 1)
            {
                j++;
            }

            if (j < order.Length && (levels[order[j]] & 1) == 1)
            {
                Array.Reverse(order, i, j - i + 1);
                i = j + 1;
            }
            else
            {
                i = j;
            }
        }
    }

    private static bool IsInvisibleMark(int cp) => cp is LeftToRightMark or RightToLeftMark or ArabicLetterMark;

    /// <summary>The code point at <paramref name="i"/>; on a surrogate pair <paramref name="i"/> moves to its second half.</summary>
    private static int ReadCodePoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c;
    }

    private static void Append(StringBuilder result, int cp)
    {
        if (cp >= 0x10000)
        {
            cp -= 0x10000;
            result.Append((char)(0xD800 + (cp >> 10))).Append((char)(0xDC00 + (cp & 0x3FF)));
        }
        else
        {
            result.Append((char)cp);
        }
    }
}
