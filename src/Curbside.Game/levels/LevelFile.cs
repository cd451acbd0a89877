/*
 * Turns the text of a level file into a checked layout, or throws with the faults it found. Load
 * reads the file and passes its text to Parse, which reads the header, checks it and fills in
 * defaults, decodes the grid, applies the playability rules and last of all places the markers.
 * These steps share one error list and go on past most faults, so a single run can report header
 * and map problems together. The header also remembers the line and column of each accepted value,
 * which later steps use to place their messages. The order matters: defaults need the values read
 * before them, and markers are placed only when the list is empty.
 */
using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.Levels;

/// <summary>
/// Reads the level text format (levels/README.md): a header of <c>key: value</c> lines, then <c>grid:</c> and one
/// character per 12 m cell. Everything wrong with a file is collected and thrown together as a
/// <see cref="LevelFormatException"/>; a layout is returned only for a file with no fault at all.
/// </summary>
public static partial class LevelFile
{
    /// <summary>
    /// Check refuses road on the outer cells, so 3×3 is the smallest grid with a cell that may be
    /// road.
    /// </summary>
    public const int MinSize = 3;
    public const int MaxColumns = 64;
    public const int MaxRows = 64;

    /// <summary>
    /// Written in lower case because ReadHeader lowers a key before looking it up here. A new key
    /// also needs its own case in ReadValue, whose default branch reads the value as weather.
    /// </summary>
    private static readonly string[] RequiredKeys = ["level", "name", "district", "palette", "time", "weather", "pickups", "limit"];
    /// <summary>
    /// These may be left out; CheckHeader and CheckStars then supply a value from the level number,
    /// the palette or the limit.
    /// </summary>
    private static readonly string[] OptionalKeys = ["seed", "style", "stars2", "stars3"];

    /// <summary>Where the game finds level <paramref name="level"/> (the files are copied beside the program).</summary>
    public static string PathFor(int level) =>
        Path.Combine(AppContext.BaseDirectory, "levels", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".txt");

    public static LevelLayout LoadLevel(int level) => Load(PathFor(level));

    /// <summary>A level of the largest grid is about 4 KB; a file past this is not a level.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Faults reported for one file; past this a file is not worth reading further.</summary>
    public const int MaxErrors = 100;

    /// <summary>Reads and checks a level file: a regular file of at most <see cref="MaxFileBytes"/>, in UTF-8, then its content.</summary>
    public static LevelLayout Load(string path, IFileSystem? files = null)
    {
        var read = TextFile.Read(files ?? LocalFileSystem.Instance, path, MaxFileBytes);
        if (read.Text is not { } text)
            throw new LevelFormatException([new LevelError(path, 0, 0, read.Missing ? "the level file is missing" : "the level file " + read.Problem)]);
        return Parse(text, path);
    }

    /// <summary>Parses level text; <paramref name="file"/> names it in error messages.</summary>
    public static LevelLayout Parse(string text, string file)
    {
        var errors = new List<LevelError>();
        var header = new LevelHeader { Source = file };
        // A byte order mark is not white space to Trim, so left in place it would become part of
        // the first key and make it unknown.
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        string[] lines = text.Split('\n');
        // Accepts both line endings. A carriage return left on a grid row would count as one more
        // cell.
        for (int i = 0; i < lines.Length; i++)
            lines[i] = lines[i].TrimEnd('\r');

        // The index of the first map row is also the 1-based number of the 'grid:' line, which is
        // why it can be passed on as the line for missing fields.
        int gridLine = ReadHeader(lines, header, errors, file);
        // Runs even without a grid, so that header faults are reported along with the missing map.
        CheckHeader(header, errors, file, gridLine < 0 ? lines.Length : gridLine);
        if (gridLine < 0)
        {
            errors.Add(new LevelError(file, lines.Length, 1, "no 'grid:' line: the map must follow the header"));
            throw new LevelFormatException(errors);
        }

        var grid = ReadGrid(lines, gridLine, errors, file, out int columns, out int rows);
        // Without cells there is nothing to check, and at 100 faults the rest is not looked at.
        // With fewer faults the work goes on, so rule faults join those already found.
        if (grid is null || errors.Count >= MaxErrors)
            throw new LevelFormatException(Capped(errors));

        var layout = new LevelLayout(header, columns, rows, grid);
        Check(layout, header, gridLine, errors, file);
        if (errors.Count > 0)
            throw new LevelFormatException(Capped(errors));
        // Has to stay behind the throw above: placing relies on the rules that Check has just
        // confirmed.
        PlaceMarkers(layout);
        return layout;
    }

    /// <summary>Reads header lines up to <c>grid:</c>; returns the index of the first grid line, or −1.</summary>
    private static int ReadHeader(string[] lines, LevelHeader header, List<LevelError> errors, string file)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            int lineNo = i + 1;
            // '#' opens a comment only in the header; in the grid the same character is a tunnel.
            if (trimmed.Length == 0 || trimmed[0] == '#')
                continue;
            // The first colon ends the key, so a value may contain more: 'name: Pier: East' gives
            // 'Pier: East'. The search is in the untrimmed line so that columns match the file.
            int colon = raw.IndexOf(':');
            if (colon < 0)
            {
                errors.Add(new LevelError(file, lineNo, FirstNonSpace(raw) + 1, "expected 'key: value' or 'grid:'"));
                continue;
            }
            string key = raw[..colon].Trim().ToLowerInvariant();
            // Zero-based index of the value's first character, raised by 1 when stored or
            // reported: in 'limit: 90' it is 7, shown as column 8.
            int valueColumn = colon + 1;
            while (valueColumn < raw.Length && char.IsWhiteSpace(raw[valueColumn]))
                valueColumn++;
            string value = raw[(colon + 1)..].Trim();
            if (key == "grid")
            {
                // Text after 'grid:' is a fault, but the map is still read from the next line so
                // that its own faults show too.
                if (value.Length > 0)
                    errors.Add(new LevelError(file, lineNo, valueColumn + 1, "the map starts on the line after 'grid:'"));
                return i + 1;
            }
            if (Array.IndexOf(RequiredKeys, key) < 0 && Array.IndexOf(OptionalKeys, key) < 0)
            {
                errors.Add(new LevelError(file, lineNo, FirstNonSpace(raw) + 1,
                    $"unknown header field '{Cut(key)}'; expected one of {string.Join(", ", RequiredKeys)}, {string.Join(", ", OptionalKeys)}"));
                continue;
            }
            // Only an accepted value counts as given. If the first 'limit' was bad, a second one
            // is read normally, though the first fault still stands.
            if (header.Lines.TryGetValue(key, out int firstLine))
            {
                errors.Add(new LevelError(file, lineNo, FirstNonSpace(raw) + 1, $"'{Cut(key)}' is given twice (first on line {firstLine})"));
                continue;
            }
            // ReadValue writes into the header and hands back the message, leaving the position to
            // be added here.
            string? problem = ReadValue(header, key, value);
            if (problem is null)
            {
                // A key in `Lines` means given and valid, and the later checks depend on that.
                // `ValueColumns` is filled at the same time, so any key found in one can be looked
                // up in the other.
                header.Lines[key] = lineNo;
                header.ValueColumns[key] = valueColumn + 1;
            }
            else
            {
                // Remembered so that CheckHeader does not also call the field missing.
                header.Invalid.Add(key);
                errors.Add(new LevelError(file, lineNo, valueColumn + 1, problem));
            }
        }
        return -1;
    }

    /// <summary>Stores one header value; returns what is wrong with it, or null.</summary>
    private static string? ReadValue(LevelHeader header, string key, string value)
    {
        // A refused value may still have been written to the header: 'limit: 5000' leaves 5000 in
        // `TimeLimit`. Whether a field can be used is told by `Lines`, not by the field itself.
        switch (key)
        {
            case "level":
                if (!TryInt(value, 1, 20, out header.Level))
                    return $"'level' must be a whole number from 1 to 20, not '{Cut(value)}'";
                return null;
            case "pickups":
                if (!TryInt(value, 1, 99, out header.Pickups))
                    return $"'pickups' must be a whole number from 1 to 99, not '{Cut(value)}'";
                return null;
            case "limit":
                if (!TryInt(value, 1, 3600, out header.TimeLimit))
                    return $"'limit' must be whole seconds from 1 to 3600, not '{Cut(value)}'";
                return null;
            case "seed":
                // The range is the whole of int, so only text that is no number or does not fit is
                // refused.
                if (!TryInt(value, int.MinValue, int.MaxValue, out header.Seed))
                    return $"'seed' must be a whole number, not '{Cut(value)}'";
                return null;
            case "stars2":
                return StarThreshold.TryParse(value, out header.TwoStars) ? null : StarThreshold.Expected("stars2", value);
            case "stars3":
                return StarThreshold.TryParse(value, out header.ThreeStars) ? null : StarThreshold.Expected("stars3", value);
            case "name":
                // The value arrives trimmed, so a name of nothing but spaces is empty here.
                header.Name = value;
                return value.Length == 0 ? "'name' is empty" : null;
            case "district":
                header.District = value;
                return value.Length == 0 ? "'district' is empty" : null;
            case "palette":
                return TryEnum(value, out header.Palette) ? null : $"unknown palette '{Cut(value)}'; expected one of {Names<LevelPalette>()}";
            case "time":
                return TryEnum(value, out header.TimeOfDay) ? null : $"unknown time of day '{Cut(value)}'; expected one of {Names<TimeOfDay>()}";
            case "style":
                return TryEnum(value, out header.Style) ? null : $"unknown building style '{Cut(value)}'; expected one of {Names<BuildingStyle>()}";
            // Weather is the one key left, since ReadHeader has already turned unknown keys away.
            default:
                return TryEnum(value, out header.Weather) ? null : $"unknown weather '{Cut(value)}'; expected one of {Names<Weather>()}";
        }
    }

    /// <summary>
    /// Reports missing fields, fills in the optional ones and compares the level number with the
    /// file name. `headerEnd` is the line that missing fields are reported on.
    /// </summary>
    private static void CheckHeader(LevelHeader header, List<LevelError> errors, string file, int headerEnd)
    {
        foreach (string key in RequiredKeys)
        {
            // A field that was present with a bad value has been reported already.
            if (!header.Lines.ContainsKey(key) && !header.Invalid.Contains(key))
                errors.Add(new LevelError(file, Math.Max(headerEnd, 1), 1, $"missing header field '{Cut(key)}'"));
        }
        // Derived from the level number, so a level without a seed gets the same one at every
        // load: level 3 gives 3 × 7919 = 23757.
        if (!header.Lines.ContainsKey("seed"))
            header.Seed = header.Level * 7919;
        if (!header.Lines.ContainsKey("style"))
            header.Style = DefaultStyle(header.Palette);
        CheckStars(header, errors, file);

        // Only a name of 'level' and two digits is compared: 'level07' must say 'level: 7', while
        // 'level7' or any other name may hold any level.
        string name = Path.GetFileNameWithoutExtension(file);
        if (header.Lines.TryGetValue("level", out int levelLine)
            && name.Length == 7 && name.StartsWith("level", StringComparison.OrdinalIgnoreCase)
            && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int fromName)
            && fromName != header.Level)
        {
            errors.Add(new LevelError(file, levelLine, header.ValueColumns["level"], $"the file is named for level {fromName} but says 'level: {header.Level}'"));
        }
    }

    /// <summary>
    /// The star thresholds: defaults from the limit where a key is absent (never asking more than a given
    /// third star, nor less than a given second); a threshold cannot ask for more time than the limit, and
    /// three stars cannot ask for less than two.
    /// </summary>
    private static void CheckStars(LevelHeader header, List<LevelError> errors, string file)
    {
        // True only for a threshold that was given and accepted.
        bool two = header.Lines.ContainsKey("stars2"), three = header.Lines.ContainsKey("stars3");
        if (!two)
        {
            var d = StarThreshold.DefaultTwo(header.TimeLimit);
            // A default second star is lowered, time and health separately, to what the given
            // third star asks. If the default were 40 s and 'stars3' asked for 30 s, two stars
            // would ask for 30 s.
            header.TwoStars = three ? new StarThreshold(Math.Min(d.TimeLeft, header.ThreeStars.TimeLeft), Math.Min(d.Health, header.ThreeStars.Health)) : d;
        }
        if (!three)
        {
            var d = StarThreshold.DefaultThree(header.TimeLimit);
            // The mirror case: a default third star is raised to at least what the given second
            // star asks.
            header.ThreeStars = two ? new StarThreshold(Math.Max(d.TimeLeft, header.TwoStars.TimeLeft), Math.Max(d.Health, header.TwoStars.Health)) : d;
        }
        // Without an accepted limit there is no sound number to measure against, so the
        // comparisons below are left out.
        if (!header.Lines.ContainsKey("limit")) return;
        foreach (var (key, given, stars) in (ReadOnlySpan<(string, bool, StarThreshold)>)[("stars2", two, header.TwoStars), ("stars3", three, header.ThreeStars)])
        {
            // Testing `given` first also protects the lookups in the message, because an absent
            // key has no stored line or column.
            if (given && stars.TimeLeft > header.TimeLimit)
                errors.Add(new LevelError(file, header.Lines[key], header.ValueColumns[key],
                    $"'{key}' asks for {stars.TimeLeft} s left but the limit is {header.TimeLimit} s"));
        }
        // Equal thresholds pass; falling short in either time or health alone is enough for a
        // fault.
        if (two && three && (header.ThreeStars.TimeLeft < header.TwoStars.TimeLeft || header.ThreeStars.Health < header.TwoStars.Health))
        {
            errors.Add(new LevelError(file, header.Lines["stars3"], header.ValueColumns["stars3"],
                $"'stars3' ({header.ThreeStars}) must ask at least as much time and health as 'stars2' ({header.TwoStars})"));
        }
    }

    /// <summary>Reads the character grid; null when there is no grid to check at all.</summary>
    private static LevelCell[]? ReadGrid(string[] lines, int first, List<LevelError> errors, string file, out int columns, out int rows)
    {
        // Blank lines at the end of the file are not rows. Those between rows are kept, and are
        // reported for their width.
        int last = lines.Length - 1;
        while (last >= first && lines[last].Trim().Length == 0)
            last--;
        rows = last - first + 1;
        // The first row sets the width for the whole grid. Rows are not trimmed, so a space at its
        // end counts as a cell.
        columns = rows > 0 ? lines[first].Length : 0;
        if (rows == 0)
        {
            errors.Add(new LevelError(file, first, 1, "the grid is empty"));
            return null;
        }
        if (rows < MinSize || columns < MinSize)
        {
            errors.Add(new LevelError(file, first + 1, 1, $"the grid is {columns}×{rows} cells; it needs at least {MinSize}×{MinSize}"));
            return null;
        }
        // Both sizes are tested before returning, so a grid too wide and too tall gets both
        // messages. Each points at the first cell or row too many, such as column 65.
        if (columns > MaxColumns)
            errors.Add(new LevelError(file, first + 1, MaxColumns + 1, $"the grid is {columns} cells wide; at most {MaxColumns} are allowed"));
        if (rows > MaxRows)
            errors.Add(new LevelError(file, first + MaxRows + 1, 1, $"the grid has {rows} rows; at most {MaxRows} are allowed"));
        // An oversized grid is reported by its size alone: it is never laid out or checked cell by cell.
        if (columns > MaxColumns || rows > MaxRows)
            return null;

        // Stored row by row: column c of row r is at r × columns + c.
        var cells = new LevelCell[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            string line = lines[first + r];
            int lineNo = first + r + 1;
            if (line.Length != columns)
            {
                // Points at the first missing or surplus cell: in a grid 10 wide, a row of 8 is
                // reported at column 9 and a row of 12 at column 11.
                errors.Add(new LevelError(file, lineNo, Math.Min(line.Length, columns) + 1,
                    $"row has {line.Length} cells but the first row has {columns}"));
            }
            for (int c = 0; c < columns; c++)
            {
                if (c >= line.Length)
                {
                    // A short row is filled up so that the rules can still run on a full
                    // rectangle. Characters past the width are not decoded.
                    cells[r * columns + c] = Wall;
                    continue;
                }
                if (!TryDecode(line[c], out var cell))
                {
                    errors.Add(new LevelError(file, lineNo, c + 1, $"unknown map character '{Printable(line[c])}' (the legend is in levels/README.md)"));
                    cell = Wall;
                }
                cells[r * columns + c] = cell;
            }
        }
        return cells;
    }

    /// <summary>The style a palette builds in when the file names none.</summary>
    public static BuildingStyle DefaultStyle(LevelPalette palette) => palette switch
    {
        LevelPalette.Glass or LevelPalette.Neon => BuildingStyle.Towers,
        LevelPalette.Pastel => BuildingStyle.Houses,
        LevelPalette.Concrete => BuildingStyle.Sheds,
        LevelPalette.Harbour => BuildingStyle.Warehouses,
        LevelPalette.Sandstone => BuildingStyle.Canal,
        LevelPalette.Alpine => BuildingStyle.Chalets,
        _ => BuildingStyle.Terraces,
    };

    /// <summary>The first <see cref="MaxErrors"/> faults, and a last line saying how many more there were.</summary>
    private static List<LevelError> Capped(List<LevelError> errors)
    {
        // With 130 faults the result has 101 entries: the first 100, then '… and 30 more faults'
        // at the position of the 101st. The list passed in is not changed.
        if (errors.Count <= MaxErrors) return errors;
        var kept = errors.GetRange(0, MaxErrors);
        var last = errors[MaxErrors];
        kept.Add(new LevelError(last.File, last.Line, last.Column, $"… and {errors.Count - MaxErrors} more faults"));
        return kept;
    }

    /// <summary>
    /// Fills cells that could not be read. It is neither road nor marked, and it never reaches a
    /// returned layout, because each use goes with a recorded fault.
    /// </summary>
    private static readonly LevelCell Wall = new(CellKind.Building, CellMarker.None, 1, 0, Heading.North);

    /// <summary>The legend: one character per cell.</summary>
    private static bool TryDecode(char ch, out LevelCell cell)
    {
        // Case matters: 'E' is a start facing east and 'e' is trap 5. Letters and digits are
        // turned into numbers by subtraction, so 'c' gives trap 3 and '7' height 7. North is only
        // a filler where a cell has no direction.
        LevelCell? decoded = ch switch
        {
            '.' => Road(CellMarker.None),
            'P' => Road(CellMarker.PickPoint),
            'N' => Road(CellMarker.Start, Heading.North),
            'E' => Road(CellMarker.Start, Heading.East),
            'S' => Road(CellMarker.Start, Heading.South),
            'W' => Road(CellMarker.Start, Heading.West),
            '^' => Road(CellMarker.Ramp, Heading.North),
            '>' => Road(CellMarker.Ramp, Heading.East),
            'v' => Road(CellMarker.Ramp, Heading.South),
            '<' => Road(CellMarker.Ramp, Heading.West),
            'x' => Road(CellMarker.Explosive),
            >= 'a' and <= 'f' => new LevelCell(CellKind.Road, CellMarker.Trap, 0, (byte)(ch - 'a' + 1), Heading.North),
            'y' => Road(CellMarker.Civilian),
            '=' => Road(CellMarker.ParkedCar),
            >= '1' and <= '9' => new LevelCell(CellKind.Building, CellMarker.None, (byte)(ch - '0'), 0, Heading.North),
            'T' => new LevelCell(CellKind.Park, CellMarker.None, 0, 0, Heading.North),
            'Y' => new LevelCell(CellKind.Park, CellMarker.Civilian, 0, 0, Heading.North),
            '_' => new LevelCell(CellKind.Plaza, CellMarker.None, 0, 0, Heading.North),
            '~' => new LevelCell(CellKind.Water, CellMarker.None, 0, 0, Heading.North),
            '#' => Road(CellMarker.None) with { Feature = CellFeature.Tunnel },
            'H' => Road(CellMarker.None) with { Feature = CellFeature.Overpass },
            'o' => Road(CellMarker.None) with { Feature = CellFeature.Roundabout },
            'F' => new LevelCell(CellKind.Plaza, CellMarker.None, 0, 0, Heading.North, CellFeature.Fountain),
            'M' => new LevelCell(CellKind.Plaza, CellMarker.None, 0, 0, Heading.North, CellFeature.Market),
            'K' => new LevelCell(CellKind.Plaza, CellMarker.None, 0, 0, Heading.North, CellFeature.Containers),
            _ => null,
        };
        // For an unknown character this is the default cell, whose kind is road, so the caller
        // must replace it when the result is false.
        cell = decoded.GetValueOrDefault();
        return decoded.HasValue;
    }

    /// <summary>
    /// Height and trap number stay 0, which is why traps are built without this helper.
    /// </summary>
    private static LevelCell Road(CellMarker marker, Heading heading = Heading.North) => new(CellKind.Road, marker, 0, 0, heading);

    private static string Printable(char ch) => ch switch
    {
        '\t' => "\\t",
        ' ' => "space",
        _ when char.IsControl(ch) => "\\u" + ((int)ch).ToString("X4", CultureInfo.InvariantCulture),
        _ => ch.ToString(),
    };

    /// <summary>Bad input as quoted in a message: at most <see cref="InputText.MaxQuoted"/> characters.</summary>
    private static string Cut(string s) => s.Length <= InputText.MaxQuoted ? s : s[..InputText.MaxQuoted] + "…";

    /// <summary>
    /// Zero-based, so callers add 1 for a column; a line of white space alone gives its length.
    /// </summary>
    private static int FirstNonSpace(string s)
    {
        int i = 0;
        while (i < s.Length && char.IsWhiteSpace(s[i]))
            i++;
        return i;
    }

    /// <summary>
    /// Allows a sign but no inner spaces, decimal point or thousands separator, and fails on a
    /// number too big for int. A number outside the range returns false but stays in `result`.
    /// </summary>
    private static bool TryInt(string value, int min, int max, out int result) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result) && result >= min && result <= max;

    /// <summary>
    /// `Enum.TryParse` also takes numbers, so '1' would pass as the member with that value; the
    /// last test refuses it and leaves names only.
    /// </summary>
    private static bool TryEnum<T>(string value, out T result) where T : struct, Enum =>
        Enum.TryParse(value, ignoreCase: true, out result) && Enum.IsDefined(result) && !int.TryParse(value, out _);

    /// <summary>
    /// Names are listed in lower case, and can be typed that way because TryEnum ignores case.
    /// </summary>
    private static string Names<T>() where T : struct, Enum => string.Join(", ", Enum.GetNames<T>()).ToLowerInvariant();
}
