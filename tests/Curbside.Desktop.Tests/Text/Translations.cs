using Curbside.Localization;

namespace Curbside.Desktop.Tests.Text;

/// <summary>
/// The shipped translation tables (translations.csv and each translations-*.csv), read once for all
/// tests and joined by key into one table: the main table's rows, with the further tables' languages
/// as more columns (empty where a further table lacks the term).
/// </summary>
internal sealed class Translations
{
    private static readonly Lazy<Translations> Shipped = new(() => new Translations(RepoPaths.TranslationFiles));

    private Translations(IReadOnlyList<string> files)
    {
        Files = files;
        Rows = ReadRows(File.ReadAllText(files[0]));
        for (var f = 1; f < files.Count; f++)
        {
            var more = ReadRows(File.ReadAllText(files[f]));
            var width = more[0].Count - 1;
            var byKey = new Dictionary<string, List<string>>();
            foreach (var row in more) byKey.TryAdd(row[0], row);
            foreach (var row in Rows)
            {
                var cells = byKey.TryGetValue(row[0], out var found) ? found.GetRange(1, found.Count - 1) : [.. Enumerable.Repeat("", width)];
                row.AddRange(cells);
            }
        }
        Languages = Rows[0].GetRange(1, Rows[0].Count - 1);
        Codes = Rows[1].GetRange(1, Rows[1].Count - 1);
        Terms = Rows.GetRange(2, Rows.Count - 2);
    }

    public static Translations Load() => Shipped.Value;

    /// <summary>The files, the main table first.</summary>
    public IReadOnlyList<string> Files { get; }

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
