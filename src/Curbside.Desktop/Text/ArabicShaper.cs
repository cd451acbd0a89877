using System.Globalization;

namespace Curbside.Desktop.Text;

/// <summary>
/// Joins Arabic letters for a renderer that draws one glyph per character. Each letter becomes its
/// isolated, final, initial or medial presentation form by whether it joins the letters before and
/// after it, and lam followed by alef becomes one ligature, which Arabic requires, even with a vowel
/// mark between them (لَا). The result stays in logical order: <see cref="Bidi.VisualOrder(string)"/>
/// comes after. Covers the letters of Arabic (U+0621–U+064A) and those Persian, Urdu and the other
/// languages written in Arabic script add that have presentation forms (گ پ چ ژ ک ی ٹ ڈ ڑ ں ھ ہ ے …).
/// Marks and other invisible characters are skipped over when deciding joins; tatweel and ZWJ join
/// on both sides, ZWNJ on neither.
/// </summary>
public static class ArabicShaper
{
    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';
    private const char ZeroWidthJoiner = '\u200D';
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char FirstLetter = '\u0621';
    private const char LastLetter = '\u06D3';

    /// <summary>A letter's presentation forms; the initial and medial ones are 0 for a letter that never joins the next.</summary>
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public bool JoinsNext => Initial != 0;
    }

    // Indexed from U+0621; a default entry is a character that is not shaped.
    private static readonly Forms[] Letters = BuildLetters();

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

            var forms = Letters[c - FirstLetter];
            var joinsBefore = forms.Final != 0 && JoinsToNext(Previous(text, i));
            var next = Next(text, i, out var nextIndex);
            if (c == Lam && LamAlef(next) is var ligature && ligature != 0)
            {
                // The ligature takes the lam's place and the marks between the two stay on it.
                output[length++] = (char)(ligature + (joinsBefore ? 1 : 0));
                for (var k = i + 1; k < nextIndex; k++)
                {
                    output[length++] = text[k];
                }

                i = nextIndex;
                continue;
            }

            var joinsAfter = forms.JoinsNext && JoinsToPrevious(next);
            output[length++] = (joinsBefore, joinsAfter) switch
            {
                (false, false) => forms.Isolated,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                (true, true) => forms.Medial,
            };
        }

        return new string(output, 0, length);
    }

    private static bool IsLetter(char c) => c is >= FirstLetter and <= LastLetter && Letters[c - FirstLetter].Isolated != 0;

    // Marks sit on a letter without breaking its joins, and so do invisible format characters
    // (a right-to-left mark, say), except the two whose job is to decide joining.
    private static bool IsTransparent(char c) =>
        c is not (ZeroWidthJoiner or ZeroWidthNonJoiner) && CharUnicodeInfo.GetUnicodeCategory(c) is
            UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;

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

        index = text.Length;
        return '\0';
    }

    private static bool JoinsToNext(char c) => c is Tatweel or ZeroWidthJoiner || (IsLetter(c) && Letters[c - FirstLetter].JoinsNext);

    private static bool JoinsToPrevious(char c) => c is Tatweel or ZeroWidthJoiner || (IsLetter(c) && Letters[c - FirstLetter].Final != 0);

    // The isolated lam-alef ligature for an alef after lam (the final form follows it), or 0.
    private static int LamAlef(char alef) => alef switch
    {
        '\u0622' => 0xFEF5, // alef with madda above
        '\u0623' => 0xFEF7, // alef with hamza above
        '\u0625' => 0xFEF9, // alef with hamza below
        '\u0627' => 0xFEFB,
        _ => 0,
    };

    private static Forms[] BuildLetters()
    {
        var letters = new Forms[LastLetter - FirstLetter + 1];

        // Arabic itself, from hamza (U+0621) to ghain (U+063A), then feh (U+0641) to yeh (U+064A), with
        // how many forms each has (1 joins nothing, 2 only the letter before, 4 both sides); U+063B..U+0640
        // have none here. Their forms are laid out in this order from U+FE80, isolated, final, initial, medial.
        byte[] counts =
        [
            1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4, 2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4,
            0, 0, 0, 0, 0, 0,
            4, 4, 4, 4, 4, 4, 4, 2, 2, 4,
        ];
        var next = 0xFE80;
        for (var i = 0; i < counts.Length; i++)
        {
            letters[i] = counts[i] switch
            {
                0 => default,
                1 => new Forms((char)next, (char)0, (char)0, (char)0),
                _ => Run(next, counts[i]),
            };
            next += counts[i];
        }

        // Alef maksura joins both sides like yeh; its initial and medial forms come later, with the Uighur letters.
        letters['\u0649' - FirstLetter] = letters['\u0649' - FirstLetter] with { Initial = '\uFBE8', Medial = '\uFBE9' };

        // The letters other languages add, with where their forms start in U+FB50..U+FBFF and how many there are.
        (char Letter, int First, int Count)[] added =
        [
            ('\u0671', 0xFB50, 2), // alef wasla
            ('\u067B', 0xFB52, 4), // beeh
            ('\u067E', 0xFB56, 4), // peh
            ('\u0680', 0xFB5A, 4), // beheh
            ('\u067A', 0xFB5E, 4), // tteheh
            ('\u067F', 0xFB62, 4), // teheh
            ('\u0679', 0xFB66, 4), // tteh
            ('\u06A4', 0xFB6A, 4), // veh
            ('\u06A6', 0xFB6E, 4), // peheh
            ('\u0684', 0xFB72, 4), // dyeh
            ('\u0683', 0xFB76, 4), // nyeh
            ('\u0686', 0xFB7A, 4), // tcheh
            ('\u0687', 0xFB7E, 4), // tcheheh
            ('\u068D', 0xFB82, 2), // ddahal
            ('\u068C', 0xFB84, 2), // dahal
            ('\u068E', 0xFB86, 2), // dul
            ('\u0688', 0xFB88, 2), // ddal
            ('\u0698', 0xFB8A, 2), // jeh
            ('\u0691', 0xFB8C, 2), // rreh
            ('\u06A9', 0xFB8E, 4), // keheh
            ('\u06AF', 0xFB92, 4), // gaf
            ('\u06B3', 0xFB96, 4), // gueh
            ('\u06B1', 0xFB9A, 4), // ngoeh
            ('\u06BA', 0xFB9E, 2), // noon ghunna: only ends a word, so it has no forms that join the next letter
            ('\u06BB', 0xFBA0, 4), // rnoon
            ('\u06C0', 0xFBA4, 2), // heh with yeh above
            ('\u06C1', 0xFBA6, 4), // heh goal
            ('\u06BE', 0xFBAA, 4), // heh doachashmee
            ('\u06D2', 0xFBAE, 2), // yeh barree
            ('\u06D3', 0xFBB0, 2), // yeh barree with hamza above
            ('\u06AD', 0xFBD3, 4), // ng
            ('\u06C7', 0xFBD7, 2), // u
            ('\u06C6', 0xFBD9, 2), // oe
            ('\u06C8', 0xFBDB, 2), // yu
            ('\u06CB', 0xFBDE, 2), // ve
            ('\u06C5', 0xFBE0, 2), // kirghiz oe
            ('\u06C9', 0xFBE2, 2), // kirghiz yu
            ('\u06D0', 0xFBE4, 4), // e
            ('\u06CC', 0xFBFC, 4), // farsi yeh
        ];
        foreach (var (letter, first, count) in added)
        {
            letters[letter - FirstLetter] = Run(first, count);
        }

        return letters;
    }

    private static Forms Run(int first, int count) => count == 4
        ? new Forms((char)first, (char)(first + 1), (char)(first + 2), (char)(first + 3))
        : new Forms((char)first, (char)(first + 1), (char)0, (char)0);

    /// <summary>Every presentation form the shaper can put out, for checking the fonts hold them.</summary>
    internal static IEnumerable<(char Letter, char Form)> AllForms()
    {
        for (var i = 0; i < Letters.Length; i++)
        {
            var forms = Letters[i];
            foreach (var form in new[] { forms.Isolated, forms.Final, forms.Initial, forms.Medial })
            {
                if (form != 0)
                {
                    yield return ((char)(FirstLetter + i), form);
                }
            }
        }

        foreach (var ligature in new[] { 0xFEF5, 0xFEF7, 0xFEF9, 0xFEFB })
        {
            yield return (Lam, (char)ligature);
            yield return (Lam, (char)(ligature + 1));
        }
    }
}
