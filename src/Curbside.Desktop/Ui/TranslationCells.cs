using Curbside.Localization;

namespace Curbside.Desktop.Ui;

/// <summary>
/// What the fonts need to know of the shipped translation table: every text the game can show from it,
/// so that the atlases hold their characters. The table is read by the localization package, as the game
/// reads it.
/// </summary>
public static class TranslationCells
{
    /// <summary>
    /// Every language's name and every translation of the table, plus each language's own name for itself
    /// (as a language menu shows it), taken from its code through the system's culture data.
    /// </summary>
    /// <exception cref="TranslationFileException">The table's header rows cannot be read.</exception>
    public static List<string> TextsToShow(string csv, string file)
    {
        var table = TranslationTable.Parse(csv, file);
        var texts = new List<string>();
        foreach (var language in table.Languages) texts.Add(language.Name);
        foreach (var term in table.Terms)
            foreach (var language in table.Languages)
                if (table.Translate(term, language.Name) is { } text) texts.Add(text);
        foreach (var language in table.Languages)
        {
            try
            {
                var culture = System.Globalization.CultureInfo.GetCultureInfo(language.Code);
                if (!string.IsNullOrEmpty(culture.NativeName)) texts.Add(culture.NativeName);
            }
            catch (System.Globalization.CultureNotFoundException)
            {
                // An unknown code only means no native name to prepare glyphs for.
            }
        }
        return texts;
    }
}
