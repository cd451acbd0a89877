using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Curbside.Desktop.Text;
using Curbside.Localization;

namespace Curbside.Desktop.Tests.Text;

/// <summary>
/// How every shipped translation was drawn when the fixture was taken: the whole text, and for
/// right-to-left texts every line a wrap could cut from it (each run of whole words), in drawing order.
/// </summary>
internal static class ShippedTextsShown
{
    public static string FixturePath => Path.Combine(RepoPaths.Root, "tests", "Curbside.Desktop.Tests", "Text", "ShippedTextsShown.json");

    public sealed record Entry(string Key, string Language, bool RightToLeft, string Text, string[] Lines);

    public static readonly JsonSerializerOptions Json = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>The texts to check: each cell as shipped, and with its placeholder filled in as the game does.</summary>
    public static IEnumerable<(string Key, string Language, bool RightToLeft, string Text)> Texts()
    {
        var table = Translations.Load();
        foreach (var (key, language, text) in table.Cells())
        {
            var rightToLeft = new Language(language, table.CodeOf(language)).IsRightToLeft;
            yield return (key, language, rightToLeft, text);
            if (text.Contains("{0}", StringComparison.Ordinal))
            {
                yield return (key, language, rightToLeft, string.Format(CultureInfo.InvariantCulture, text, 12));
            }
        }
    }

    /// <summary>The shaped text's lines in reading order: the whole, then each run of whole words when it reads right to left.</summary>
    public static List<string> LogicalLines(string text, bool rightToLeft)
    {
        var shaped = ArabicShaper.Shape(text);
        var lines = new List<string> { shaped };
        if (!rightToLeft && !Bidi.HasRightToLeft(shaped))
        {
            return lines;
        }

        var words = shaped.Split(' ');
        for (var first = 0; first < words.Length; first++)
        {
            for (var last = first; last < words.Length; last++)
            {
                if (first == 0 && last == words.Length - 1)
                {
                    continue;
                }

                lines.Add(string.Join(' ', words, first, last - first + 1));
            }
        }

        return lines;
    }

    public static List<Entry> Load() =>
        JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(FixturePath), Json) ?? throw new InvalidDataException(FixturePath);
}
