using System.Text.RegularExpressions;
using Curbside.Engine;

namespace Curbside.Localization;

/// <summary>
/// One translation source: a CSV with a header row <c>key,&lt;language name&gt;,...</c>, a row
/// <c>code,&lt;language code&gt;,...</c> and a row per term. The first language is the fallback for a
/// cell left empty. Problems in single rows are collected (the row is skipped or its empty cells fall
/// back); a file whose header cannot be used throws.
/// </summary>
public sealed partial class TranslationTable
{
    private readonly Dictionary<string, string[]> _terms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _columns = new(StringComparer.Ordinal);
    private readonly List<Language> _languages = [];
    private readonly List<TranslationProblem> _problems = [];

    private TranslationTable(string file) => File = file;

    /// <summary>Where the table came from (for messages).</summary>
    public string File { get; }

    /// <summary>The languages in column order; the first is the fallback.</summary>
    public IReadOnlyList<Language> Languages => _languages;

    public IReadOnlyList<TranslationProblem> Problems => _problems;

    public IEnumerable<string> Terms => _terms.Keys;

    public bool HasTerm(string term) => _terms.ContainsKey(term);

    /// <summary>The language of that exact name, or null.</summary>
    public Language? FindExact(string name)
    {
        foreach (var l in _languages)
            if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// The first language whose name without region matches the name's (region dropped on both sides).
    /// With <paramref name="script"/>, only a language written in that script counts.
    /// </summary>
    public Language? FindSameLanguage(string name, string? script = null)
    {
        var wanted = Language.BaseOfName(name);
        foreach (var l in _languages)
            if (l.BaseName == wanted && (script is null || string.Equals(l.Script, script, StringComparison.OrdinalIgnoreCase))) return l;
        return null;
    }

    /// <summary>The term's text in a language of this table (falling back to the first language for an empty cell); null if the table lacks either.</summary>
    public string? Translate(string term, string languageName)
    {
        if (!_terms.TryGetValue(term, out var row) || !_columns.TryGetValue(languageName, out var column)) return null;
        var text = row[column];
        return text.Length > 0 ? text : row[0];
    }

    /// <summary>The term's text in the first language, or null.</summary>
    public string? Fallback(string term) => _terms.TryGetValue(term, out var row) ? row[0] : null;

    /// <summary>The shipped table is well under a megabyte; a file past this is not a translation table.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Reads a translation file, checked first: a regular file of at most <see cref="MaxFileBytes"/>, in UTF-8.</summary>
    public static TranslationTable Load(string path, IFileSystem? files = null)
    {
        var read = TextFile.Read(files ?? LocalFileSystem.Instance, path, MaxFileBytes);
        if (read.Text is not { } text)
            throw new TranslationFileException(new TranslationProblem(path, 0,
                (read.Missing ? "is missing" : read.Problem) + "; expected a UTF-8 CSV translation file"));
        return Parse(text, path);
    }

    public static TranslationTable Parse(string text, string file)
    {
        var table = new TranslationTable(file);
        var records = CsvReader.Read(text);
        if (records.Count < 2)
            throw new TranslationFileException(new TranslationProblem(file, records.Count + 1,
                "expected a header row \"key,<language name>,...\" and a row \"code,<language code>,...\""));
        var names = Header(records[0], "key", "language name", file);
        var codes = Header(records[1], "code", "language code", file);
        if (codes.Count != names.Count)
            throw new TranslationFileException(new TranslationProblem(file, records[1].Line,
                $"expected {names.Count} language codes (one per language of the header), found {codes.Count}"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Count; i++)
        {
            if (!seen.Add(names[i]))
                throw new TranslationFileException(new TranslationProblem(file, records[0].Line, $"language {InputText.Quote(names[i])} appears twice; expected each language once"));
            if (!CodePattern().IsMatch(codes[i]))
                throw new TranslationFileException(new TranslationProblem(file, records[1].Line,
                    $"{InputText.Quote(codes[i])} for {InputText.Quote(names[i])} is not a language code (expected letters and hyphens, such as \"fr\" or \"pt-BR\")"));
            table._languages.Add(new Language(names[i], codes[i]));
            table._columns[names[i]] = i;
        }
        for (var r = 2; r < records.Count; r++) table.AddTerm(records[r], names);
        return table;
    }

    private static List<string> Header(CsvRecord record, string first, string what, string file)
    {
        if (record.Error is not null) throw new TranslationFileException(new TranslationProblem(file, record.Line, record.Error));
        if (record.Cells.Count < 2 || record.Cells[0] != first)
            throw new TranslationFileException(new TranslationProblem(file, record.Line,
                $"expected a row starting with \"{first}\" followed by one {what} per column"));
        var list = new List<string>();
        for (var i = 1; i < record.Cells.Count; i++)
        {
            var cell = record.Cells[i].Trim();
            if (cell.Length == 0)
                throw new TranslationFileException(new TranslationProblem(file, record.Line, $"column {i + 1} is empty; expected a {what}"));
            list.Add(cell);
        }
        return list;
    }

    private void AddTerm(CsvRecord record, List<string> names)
    {
        if (record.Error is not null) { Problem(record.Line, record.Error + "; the row is skipped"); return; }
        var cells = record.Cells;
        if (cells.Count != names.Count + 1)
        {
            Problem(record.Line, $"expected {names.Count + 1} cells (the key and one per language), found {cells.Count}; the row is skipped");
            return;
        }
        var key = cells[0];
        if (!KeyPattern().IsMatch(key)) { Problem(record.Line, $"{InputText.Quote(key)} is not a term key (expected lower-case letters, digits and _); the row is skipped"); return; }
        if (_terms.ContainsKey(key)) { Problem(record.Line, $"term {InputText.Quote(key)} appears twice; expected each term once; this row is skipped"); return; }
        var row = new string[names.Count];
        for (var i = 0; i < names.Count; i++) row[i] = cells[i + 1];
        if (row[0].Length == 0) { Problem(record.Line, $"term \"{key}\" has no {names[0]} text; expected one (it is every language's fallback); the row is skipped"); return; }
        var placeholders = Placeholders(row[0]);
        for (var i = 1; i < row.Length; i++)
        {
            if (row[i].Length == 0) Problem(record.Line, $"term \"{key}\" has no {names[i]} text; expected a translation ({names[0]} is shown instead)");
            else if (Placeholders(row[i]) != placeholders)
            {
                Problem(record.Line, $"term \"{key}\" in {names[i]} has placeholders \"{Placeholders(row[i])}\"; expected \"{placeholders}\" as in {names[0]} ({names[0]} is shown instead)");
                row[i] = "";
            }
        }
        _terms[key] = row;
    }

    private static string Placeholders(string text)
    {
        var found = new List<string>();
        foreach (Match m in PlaceholderPattern().Matches(text)) found.Add(m.Value);
        found.Sort(StringComparer.Ordinal);
        return string.Join("", found);
    }

    private void Problem(int line, string message) => _problems.Add(new TranslationProblem(File, line, message));

    [GeneratedRegex("^[A-Za-z]{2,8}(-[A-Za-z0-9]{1,8})*$")]
    private static partial Regex CodePattern();

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex(@"\{[0-9]+\}")]
    private static partial Regex PlaceholderPattern();
}
