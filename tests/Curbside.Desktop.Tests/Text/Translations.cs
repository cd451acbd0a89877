using Curbside.Localization;

namespace Curbside.Desktop.Tests.Text;

/// <summary>The shipped translation table, read once for all tests.</summary>
internal sealed class Translations
{
    private static readonly Lazy<Translations> Shipped = new(() => new Translations(File.ReadAllText(RepoPaths.TranslationsCsv)));

    private Translations(string text)
    {
        Rows = ReadRows(text);
        Languages = Rows[0].GetRange(1, Rows[0].Count - 1);
        Codes = Rows[1].GetRange(1, Rows[1].Count - 1);
        Terms = Rows.GetRange(2, Rows.Count - 2);
    }

    public static Translations Load() => Shipped.Value;

    /// <summary>The records of a CSV text as the game's reader reads them; throws at the first record it cannot read.</summary>
    public static List<List<string>> ReadRows(string text)
    {
        var rows = new List<List<string>>();
        foreach (var record in CsvReader.Read(text))
        {
            if (record.Error is not null) throw new FormatException($"line {record.Line}: {record.Error}");
            rows.Add([.. record.Cells]);
        }
        return rows;
    }

    public List<List<string>> Rows { get; }

    /// <summary>Language names of the header row, without its "key" cell.</summary>
    public List<string> Languages { get; }

    public List<string> Codes { get; }

    /// <summary>Rows after the two header rows: key, then one cell per language.</summary>
    public List<List<string>> Terms { get; }

    public IEnumerable<(string Key, string Language, string Text)> Cells()
    {
        foreach (var row in Terms)
        {
            for (var i = 1; i < row.Count && i <= Languages.Count; i++)
            {
                yield return (row[0], Languages[i - 1], row[i]);
            }
        }
    }

    public IEnumerable<string> AllTexts()
    {
        foreach (var cell in Cells())
        {
            yield return cell.Text;
        }
    }

    public string CodeOf(string language) => Codes[Languages.IndexOf(language)];
}
