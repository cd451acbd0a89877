using System.Text;

namespace Curbside.Localization;

/// <summary>One record of a CSV text, with the line it starts on and, if it could not be read, why.</summary>
public sealed record CsvRecord(int Line, IReadOnlyList<string> Cells, string? Error);

/// <summary>
/// Reads RFC 4180 CSV: comma-separated cells, LF or CRLF between records, quoted cells that may hold
/// commas, line breaks and doubled quotes. A record that breaks the quoting rules comes back with an
/// error instead of half-read cells, so that a bad line never shifts the columns of the next one.
/// </summary>
public static class CsvReader
{
    public static List<CsvRecord> Read(string text)
    {
        var records = new List<CsvRecord>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        var line = 1;
        var recordLine = 1;
        string? error = null;
        var i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;

        while (i <= text.Length)
        {
            // At the start of a cell.
            if (i < text.Length && text[i] == '"')
            {
                i++;
                var closed = false;
                while (i < text.Length)
                {
                    var ch = text[i];
                    if (ch == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i += 2; continue; }
                        i++;
                        closed = true;
                        break;
                    }
                    if (ch == '\n') line++;
                    cell.Append(ch);
                    i++;
                }
                if (!closed) error ??= "a quoted cell is not closed (expected a closing \")";
                else if (i < text.Length && text[i] != ',' && text[i] != '\n' && text[i] != '\r')
                {
                    error ??= "expected a comma or the end of the line after a closing quote";
                    while (i < text.Length && text[i] != ',' && text[i] != '\n') i++;
                }
            }
            else
            {
                while (i < text.Length && text[i] != ',' && text[i] != '\n' && text[i] != '\r')
                {
                    if (text[i] == '"') error ??= "a quote inside an unquoted cell (expected the whole cell in quotes, with the quote doubled)";
                    cell.Append(text[i]);
                    i++;
                }
            }
            cells.Add(cell.ToString());
            cell.Clear();

            if (i < text.Length && text[i] == ',') { i++; continue; }

            // End of a record: a line break or the end of the text.
            var atEnd = i >= text.Length;
            if (!atEnd && text[i] == '\r') i++;
            if (i < text.Length && text[i] == '\n') i++;
            var blank = cells.Count == 1 && cells[0].Length == 0 && error is null;
            if (!blank) records.Add(new CsvRecord(recordLine, error is null ? cells.ToArray() : [], error));
            cells.Clear();
            error = null;
            line++;
            recordLine = line;
            if (atEnd) break;
        }
        return records;
    }
}
