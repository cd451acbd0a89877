namespace Curbside.Desktop.Text;

/// <summary>
/// Joins Arabic letters for a renderer that draws one glyph per character. Each letter becomes its
/// isolated, final, initial or medial presentation form (U+FE70–U+FEFC) by whether it joins the
/// letters before and after it, and lam followed by alef becomes one ligature, which Arabic
/// requires. The result stays in logical order: <see cref="Bidi.VisualOrder"/> comes after.
/// Covers the letters of Arabic itself (U+0621–U+064A); marks are skipped over when deciding joins.
/// </summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    // For U+0621..U+064A: the isolated form (forms follow as final, initial, medial) and how many
    // forms the letter has: 1 joins nothing, 2 joins only the letter before it, 4 joins both sides.
    private static readonly (char Isolated, byte Forms)[] Letters = BuildLetters();

    /// <summary>True when the text holds an Arabic letter that shaping would change.</summary>
    public static bool NeedsShaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsLetter(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text with Arabic letters in their joined forms; the same instance when it has none.</summary>
    public static string Shape(string text)
    {
        if (!NeedsShaping(text))
        {
            return text;
        }

        var output = new char[text.Length];
        var length = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsLetter(c))
            {
                output[length++] = c;
                continue;
            }

            var joinsBefore = JoinsToNext(Previous(text, i)) && Forms(c) >= 2;
            var next = Next(text, i, out var nextIndex);
            if (c == Lam && LamAlef(next) is var ligature && ligature != 0 && nextIndex == i + 1)
            {
                output[length++] = (char)(ligature + (joinsBefore ? 1 : 0));
                i++;
                continue;
            }

            var joinsAfter = Forms(c) == 4 && JoinsToPrevious(next);
            var form = (joinsBefore, joinsAfter) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                (true, true) => 3,
            };
            output[length++] = (char)(Letters[c - '\u0621'].Isolated + form);
        }

        return new string(output, 0, length);
    }

    private static bool IsLetter(char c) => c is >= '\u0621' and <= '\u064A' && Letters[c - '\u0621'].Forms > 0;

    private static int Forms(char c) => IsLetter(c) ? Letters[c - '\u0621'].Forms : 0;

    // Marks sit on a letter without breaking its joins.
    private static bool IsTransparent(char c) => c is (>= '\u064B' and <= '\u065F') or '\u0670';

    private static char Previous(string text, int i)
    {
        for (var j = i - 1; j >= 0; j--)
        {
            if (!IsTransparent(text[j]))
            {
                return text[j];
            }
        }

        return '\0';
    }

    private static char Next(string text, int i, out int index)
    {
        for (var j = i + 1; j < text.Length; j++)
        {
            if (!IsTransparent(text[j]))
            {
                index = j;
                return text[j];
            }
        }

        index = -1;
        return '\0';
    }

    private static bool JoinsToNext(char c) => c == Tatweel || Forms(c) == 4;

    private static bool JoinsToPrevious(char c) => c == Tatweel || Forms(c) >= 2;

    // The isolated lam-alef ligature for an alef after lam (the final form follows it), or 0.
    private static int LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5, // alef with madda above
        '\u0623' => 0xFEF7, // alef with hamza above
        '\u0625' => 0xFEF9, // alef with hamza below
        '\u0627' => 0xFEFB,
        _ => 0,
    };

    private static (char, byte)[] BuildLetters()
    {
        // Forms per letter from hamza (U+0621) to ghain (U+063A), then feh (U+0641) to yeh (U+064A);
        // U+063B..U+0640 have no presentation forms here. The forms are laid out in this order from U+FE80.
        byte[] forms =
        [
            1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4,
            0, 0, 0, 0, 0, 0,
            4, 4, 4, 4, 4, 4, 4, 2, 2, 4,
        ];
        var letters = new (char, byte)[forms.Length];
        var next = 0xFE80;
        for (var i = 0; i < forms.Length; i++)
        {
            letters[i] = ((char)next, forms[i]);
            next += forms[i];
        }

        return letters;
    }
}
