using System.Globalization;

namespace Curbside.Desktop.Text;

/// <summary>
/// Puts right-to-left text into the left-to-right order in which raylib draws characters. A cut-down
/// Unicode bidirectional algorithm for single-line interface texts: no explicit embeddings, no
/// Arabic-Indic number rules. Runs of Hebrew or Arabic are reversed; Latin words and numbers inside
/// them keep their order; a text whose first strong letter is right-to-left is laid out
/// right-to-left as a whole, so "שלב 3" puts the number at the left end; brackets in
/// right-to-left runs are mirrored.
/// </summary>
public static class Bidi
{
    private enum Kind : byte
    {
        Left,
        Right,
        Number,
        NumberSeparator,
        NumberTerminator,
        Neutral,
    }

    /// <summary>True when the text holds any right-to-left letter, so that it needs <see cref="VisualOrder"/>.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsRightToLeft(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text in display order; the same instance when it has no right-to-left letters.</summary>
    public static string VisualOrder(string text)
    {
        if (!HasRightToLeft(text))
        {
            return text;
        }

        var n = text.Length;
        var kinds = new Kind[n];
        for (var i = 0; i < n; i++)
        {
            kinds[i] = Classify(text[i]);
        }

        var paragraph = Kind.Left;
        foreach (var kind in kinds)
        {
            if (kind is Kind.Left or Kind.Right)
            {
                paragraph = kind;
                break;
            }
        }

        ResolveNumbers(kinds, paragraph);
        ResolveNeutrals(kinds, paragraph);

        // Resolved levels: the paragraph's own letters sit at its level, the other direction one
        // above, numbers always at an even level above a right-to-left run.
        var baseLevel = paragraph == Kind.Right ? 1 : 0;
        var levels = new byte[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (kinds[i], baseLevel) switch
            {
                (Kind.Left, 0) => 0,
                (Kind.Right, 0) => 1,
                (Kind.Number, 0) => 2,
                (Kind.Right, _) => 1,
                _ => 2, // Left or Number in a right-to-left paragraph
            };
        }

        var chars = text.ToCharArray();
        for (var i = 0; i < n; i++)
        {
            if ((levels[i] & 1) == 1)
            {
                chars[i] = Mirror(chars[i]);
            }
        }

        // From the highest level down to the lowest odd one, reverse every run at that level or above.
        for (var level = 2; level >= 1; level--)
        {
            var i = 0;
            while (i < n)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }

                var start = i;
                while (i < n && levels[i] >= level)
                {
                    i++;
                }

                Array.Reverse(chars, start, i - start);
                Array.Reverse(levels, start, i - start);
            }
        }

        return new string(chars);
    }

    private static bool IsRightToLeft(char c) =>
        c is (>= '\u0590' and <= '\u08FF') or (>= '\uFB1D' and <= '\uFDFF') or (>= '\uFE70' and <= '\uFEFC');

    private static Kind Classify(char c)
    {
        if (IsRightToLeft(c))
        {
            // Arabic-Indic digits read left to right like ours.
            return c is (>= '\u0660' and <= '\u0669') or (>= '\u06F0' and <= '\u06F9') ? Kind.Number : Kind.Right;
        }

        if (c is >= '0' and <= '9')
        {
            return Kind.Number;
        }

        if (c is '.' or ',' or ':' or '/' or '+' or '-' or '\u00A0')
        {
            return Kind.NumberSeparator;
        }

        if (c is '%' or '#' or '$' or '°' or '\u2030' or (>= '\u00A2' and <= '\u00A5') or (>= '\u20A0' and <= '\u20CF'))
        {
            return Kind.NumberTerminator;
        }

        // Surrogates count as letters so that a pair never lands in a reversed run and gets split.
        return char.IsLetter(c) || char.IsSurrogate(c) || IsMark(c) ? Kind.Left : Kind.Neutral;
    }

    private static void ResolveNumbers(Kind[] kinds, Kind paragraph)
    {
        var n = kinds.Length;

        // "1,000" and "2.5" stay one number: a single separator between two digits joins them.
        for (var i = 1; i < n - 1; i++)
        {
            if (kinds[i] == Kind.NumberSeparator && kinds[i - 1] == Kind.Number && kinds[i + 1] == Kind.Number)
            {
                kinds[i] = Kind.Number;
            }
        }

        // "50%" and "$5": signs touching a number belong to it.
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.NumberTerminator)
            {
                continue;
            }

            var j = i;
            while (j < n && kinds[j] == Kind.NumberTerminator)
            {
                j++;
            }

            var touchesNumber = (i > 0 && kinds[i - 1] == Kind.Number) || (j < n && kinds[j] == Kind.Number);
            for (var k = i; k < j; k++)
            {
                kinds[k] = touchesNumber ? Kind.Number : Kind.Neutral;
            }

            i = j - 1;
        }

        // A number after a left-to-right letter (or at the start of a left-to-right text) is part of that run.
        var lastStrong = paragraph;
        for (var i = 0; i < n; i++)
        {
            switch (kinds[i])
            {
                case Kind.Left or Kind.Right:
                    lastStrong = kinds[i];
                    break;
                case Kind.Number when lastStrong == Kind.Left:
                    kinds[i] = Kind.Left;
                    break;
                case Kind.NumberSeparator:
                    kinds[i] = Kind.Neutral;
                    break;
            }
        }
    }

    private static void ResolveNeutrals(Kind[] kinds, Kind paragraph)
    {
        var n = kinds.Length;
        var i = 0;
        while (i < n)
        {
            if (kinds[i] != Kind.Neutral)
            {
                i++;
                continue;
            }

            var start = i;
            while (i < n && kinds[i] == Kind.Neutral)
            {
                i++;
            }

            // Numbers count as right-to-left here: a space between a Hebrew word and a number
            // stays inside the right-to-left run.
            var before = start == 0 ? paragraph : Direction(kinds[start - 1]);
            var after = i == n ? paragraph : Direction(kinds[i]);
            var resolved = before == after ? before : paragraph;
            for (var k = start; k < i; k++)
            {
                kinds[k] = resolved;
            }
        }
    }

    private static bool IsMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is
        UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static Kind Direction(Kind kind) => kind == Kind.Left ? Kind.Left : Kind.Right;

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '\u2039' => '\u203A',
        '\u203A' => '\u2039',
        _ => c,
    };
}
