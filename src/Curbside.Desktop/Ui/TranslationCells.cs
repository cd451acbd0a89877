using System.Text;

namespace Curbside.Desktop.Ui;

/// <summary>
/// The texts of the shipped translation table (comma-separated, quoted cells may hold commas, quotes
/// and line breaks), without its key column: only what the fonts need to know which characters the
/// game will ever show. The table's meaning belongs to the localization; this reads characters.
/// </summary>
public static class TranslationCells
{
    /// <summary>
    /// Every text of the table plus each language's own name for itself (as a language menu shows it),
    /// taken from the "code" row through the system's culture data.
    /// </summary>
    public static List<string> TextsToShow(string csv)
    {
        var texts = Read(csv, out var codes);
        foreach (var code in codes)
        {
            try
            {
                var culture = System.Globalization.CultureInfo.GetCultureInfo(code);
                if (!string.IsNullOrEmpty(culture.NativeName)) texts.Add(culture.NativeName);
            }
            catch (System.Globalization.CultureNotFoundException)
            {
                // An unknown code only means no native name to prepare glyphs for.
            }
        }
        return texts;
    }

    /// <summary>The cells after the key column; <paramref name="codes"/> gets the row keyed "code".</summary>
    public static List<string> Read(string csv, out List<string> codes)
    {
        codes = [];
        var cells = new List<string>();
        var row = new List<string>();
        var cell = new StringBuilder();
        var column = 0;
        var quoted = false;
        for (var i = 0; i < csv.Length; i++)
        {
            var c = csv[i];
            if (quoted)
            {
                if (c != '"') cell.Append(c);
                else if (i + 1 < csv.Length && csv[i + 1] == '"') { cell.Append('"'); i++; }
                else quoted = false;
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; break;
                case ',': Finish(cells, row, cell, ref column, endOfRow: false, codes); break;
                case '\n': Finish(cells, row, cell, ref column, endOfRow: true, codes); break;
                case '\r': break;
                default: cell.Append(c); break;
            }
        }
        if (cell.Length > 0 || column > 0) Finish(cells, row, cell, ref column, endOfRow: true, codes);
        return cells;
    }

    private static void Finish(List<string> cells, List<string> row, StringBuilder cell, ref int column, bool endOfRow, List<string> codes)
    {
        var text = cell.ToString();
        row.Add(text);
        if (column > 0 && text.Length > 0) cells.Add(text);
        cell.Clear();
        column++;
        if (!endOfRow) return;
        if (row.Count > 1 && row[0] == "code") codes.AddRange(row.GetRange(1, row.Count - 1));
        row.Clear();
        column = 0;
    }
}
