/*
 * Reads CSV text in one pass, character by character, into rows of fields. A quoted field is
 * consumed whole by an inner loop; everything else goes through the switch, where a comma ends a
 * field and a line break ends the row too. Malformed quoting throws a FormatException with the
 * line number reached.
 */
using System.Text;

namespace Curbside.Desktop.Tests.Text;

/// <summary>A strict RFC 4180 reader, so the tests judge the file as any conforming parser would.</summary>
internal static class Csv
{
    /// <summary>Rows of fields; a line break inside quotes belongs to the field. Throws on a stray quote.</summary>
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        var i = 0;
        var line = 1;
        // True only while nothing of the current field has been read, which is the one place a
        // quote may open it.
        var atFieldStart = true;
        while (i < text.Length)
        {
            var c = text[i];
            if (atFieldStart && c == '"')
            {
                i++;
                while (true)
                {
                    if (i >= text.Length)
                    {
                        throw new FormatException($"line {line}: quoted field not closed");
                    }

                    if (text[i] == '"')
                    {
                        // A doubled quote stands for one: "a""b" in the file gives a"b.
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            field.Append('"');
                            i += 2;
                            continue;
                        }

                        i++;
                        break;
                    }

                    if (text[i] == '\n')
                    {
                        line++;
                    }

                    field.Append(text[i++]);
                }

                if (i < text.Length && text[i] is not (',' or '\r' or '\n'))
                {
                    throw new FormatException($"line {line}: text after a closing quote");
                }

                // Marks the field as begun even if it was empty, so a final "" still counts. The
                // separator after it is left for the switch.
                atFieldStart = false;
                continue;
            }

            switch (c)
            {
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    atFieldStart = true;
                    i++;
                    break;
                case '\r' or '\n':
                    row.Add(field.ToString());
                    field.Clear();
                    rows.Add(row);
                    row = [];
                    atFieldStart = true;
                    // CR followed by LF is one break; counted as two, it would add an empty row.
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    line++;
                    break;
                case '"':
                    throw new FormatException($"line {line}: quote inside an unquoted field");
                default:
                    field.Append(c);
                    atFieldStart = false;
                    i++;
                    break;
            }
        }

        // Adds a last row that has no line break after it. Text ending in a break adds nothing,
        // while "a," gives a second, empty field.
        if (!atFieldStart || row.Count > 0)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }

        return rows;
    }
}
