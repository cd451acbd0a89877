using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

public class LevelFileErrorsTests
{
    /// <summary>
    /// Guards the baseline: if the unmodified fixture had a fault, the single-fault cases would no
    /// longer isolate theirs. The start at cell (1, 1) lies at 1 × 12 + 6 = 18 m on both axes, the
    /// centre of a 12 m cell, raised by 0.5.
    /// </summary>
    [Fact]
    public void Fixture_IsValid()
    {
        var layout = LevelFixture.Parse(LevelFixture.Text());

        Assert.Equal((9, 7), (layout.Columns, layout.Rows));
        Assert.Equal(3, layout.PickPoints.Count);
        Assert.Equal(new LevelPose(1, 1, new(18f, 0.5f, 18f), Heading.East), layout.Start);
    }

    public static TheoryData<string, string?, string?, int, string?, int, int, string> SingleFaults => new()
    {
        // name, header line from → to, grid row → text, expected line, column, message fragment
        { "unknown character", null, null, 2, "1.1Q.11.1", 12, 4, "unknown map character 'Q'" },
        { "tab in the grid", null, null, 2, "1.11.1\t.1", 12, 7, "unknown map character '\\t'" },
        { "short row", null, null, 2, "1.11.11.", 12, 9, "row has 8 cells but the first row has 9" },
        { "long row", null, null, 4, "1.11.11.11", 14, 10, "row has 10 cells but the first row has 9" },
        { "missing field", "weather", null, -1, null, 9, 1, "missing header field 'weather'" },
        { "unknown field", "weather", "wether: clear", -1, null, 6, 1, "unknown header field 'wether'" },
        { "bad time of day", "time", "time: noon", -1, null, 5, 7, "unknown time of day 'noon'" },
        { "level out of range", "level", "level: 21", -1, null, 1, 8, "'level' must be a whole number from 1 to 20" },
        { "no colon", "name", "just a name", -1, null, 2, 1, "expected 'key: value'" },
        { "too few pick points", "pickups", "pickups: 2", -1, null, 7, 10, "3 pick points, but 'pickups: 2' needs at least 4" },
        { "start blocked", null, null, 1, "1E.x....1", 11, 2, "the start faces east with only 1 of the 3 free road cells" },
        { "start facing a wall", null, null, 1, "1W......1", 11, 2, "the start faces west with only 0 of the 3 free road cells" },
        { "no start", null, null, 1, "1.......1", 10, 1, "no start" },
        { "second start", null, null, 5, "1...PW.P1", 15, 6, "a second start; the first is at line 11, column 2" },
        { "pick point on a crossing", null, null, 3, "1P..P...1", 13, 5, "pick point with road on all four sides" },
        { "road at the edge", null, null, 0, "111.11111", 10, 4, "road at the edge of the map" },
        { "ramp at a side street", null, null, 1, "1E..>...1", 11, 5, "a ramp needs a straight road" },
        { "second spike strip", null, null, 1, "1E...f.f1", 11, 8, "a second spike trap" },
        { "civilian on a crossing", null, null, 3, "1P..y...1", 13, 5, "civilian on a road cell without a pavement" },
        { "car parked on a crossing", null, null, 3, "1P..=...1", 13, 5, "parked car on a road cell without a kerb" },
        { "unknown building style", "palette", "style: gothic", -1, null, 4, 8, "unknown building style 'gothic'" },
        { "tunnel at a crossing", null, null, 3, "1P..#...1", 13, 5, "a tunnel needs a straight road" },
        { "tunnel beside a plaza", null, null, 2, "1.1_#11.1", 12, 5, "a tunnel runs through a block: it needs buildings on both sides" },
        { "overpass at a crossing", null, null, 3, "1P..H...1", 13, 5, "an overpass crosses a straight road" },
        { "overpass between blocks", null, null, 2, "1.11H11.1", 12, 5, "an overpass needs open ground (park or plaza) on both sides" },
        { "roundabout on a straight road", null, null, 1, "1E.o....1", 11, 4, "a roundabout needs four roads meeting" },
    };

    /// <summary>
    /// The grid has to meet the placement rules as well as contain the symbols: the tunnel has
    /// buildings above and below, the overpass has plaza on both sides, and the roundabout has road
    /// on all four. The tunnel is also the second cell ahead of the start, so it has to count as
    /// free road for this text to parse.
    /// </summary>
    [Fact]
    public void Parse_Landmarks_AreReadIntoTheirCells_AndTheStyleDefaultsByPalette()
    {
        string[] grid =
        [
            "111111111",
            "1E.#....1",
            "1.11.FM.1",
            "1P..o...1",
            "1.K_H_1.1",
            "1...P..P1",
            "111111111",
        ];
        var header = LevelFixture.Header.Append("style: sheds").ToArray();

        var layout = LevelFixture.Parse(LevelFixture.Text(header, grid));

        Assert.Equal(BuildingStyle.Sheds, layout.Style);
        Assert.Equal(
            [CellFeature.Tunnel, CellFeature.Fountain, CellFeature.Market, CellFeature.Roundabout, CellFeature.Containers, CellFeature.Overpass],
            new[] { layout[3, 1], layout[5, 2], layout[6, 2], layout[4, 3], layout[2, 4], layout[4, 4] }.Select(c => c.Feature).ToArray());
        Assert.True(layout[3, 1].IsRoad && layout[4, 3].IsRoad && layout[4, 4].IsRoad);
        Assert.Equal(CellKind.Plaza, layout[2, 4].Kind);
        // Without a "style:" line the palette decides: the fixture's brick gives Terraces, and
        // glass gives Towers.
        Assert.Equal(BuildingStyle.Terraces, LevelFixture.Parse(LevelFixture.Text()).Style);
        Assert.Equal(BuildingStyle.Towers, LevelFixture.Parse(LevelFixture.With("palette", "palette: glass")).Style);
    }

    [Theory]
    [MemberData(nameof(SingleFaults))]
    public void Parse_SingleFault_ReportsLineAndColumn(
        string name, string? headerFrom, string? headerTo, int row, string? rowText, int line, int column, string fragment)
    {
        var errors = LevelFixture.Errors(LevelFixture.With(headerFrom, headerTo, row, rowText));

        // The filter leaves room for side effects, since putting "wether" in place of "weather"
        // also takes the weather field away. The expected message itself must still occur exactly
        // once.
        var error = Assert.Single(errors, e => e.Message.Contains(fragment, StringComparison.Ordinal));
        Assert.True((line, column) == (error.Line, error.Column), $"{name}: {error}");
        Assert.Equal(LevelFixture.File, error.File);
    }

    [Fact]
    public void Parse_UnreachablePickPoint_IsReported()
    {
        // The fixture arrays are static and shared, so a test edits a clone; writing to the
        // original would alter the input of other tests.
        var grid = (string[])LevelFixture.Grid.Clone();
        // Row 4 closes the cell above the pick point at (7, 5) and row 5 closes the one to its
        // left, which cuts it off. The grid still holds three pick points, enough for one pick-up,
        // so the unreachable one is the sole error.
        grid[4] = "1.11.1111";
        grid[5] = "1...P.1P1";

        var error = Assert.Single(LevelFixture.Errors(LevelFixture.Text(grid: grid)));

        Assert.Equal((15, 8), (error.Line, error.Column));
        Assert.Contains("no road from the start reaches", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_SeveralFaults_ReportsEveryOneInOrder()
    {
        var header = (string[])LevelFixture.Header.Clone();
        // Blanking the line removes the "time" field but keeps the line numbers of the rest.
        header[4] = "";
        var grid = (string[])LevelFixture.Grid.Clone();
        grid[2] = "1.11?11.1";
        grid[4] = "1.11.1";

        var ex = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(LevelFixture.Text(header, grid), "city.txt"));

        Assert.Equal(
            [(9, 1), (12, 5), (14, 7)],
            ex.Errors.Select(e => (e.Line, e.Column)).ToArray());
        Assert.Contains("city.txt(12,5): unknown map character '?'", ex.Message, StringComparison.Ordinal);
        Assert.Contains("city.txt(9,1): missing header field 'time'", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_GridTooLarge_IsRejected()
    {
        var grid = new string[LevelFile.MaxRows + 1];
        grid[0] = grid[^1] = new string('1', LevelFile.MaxColumns + 1);
        for (int r = 1; r < grid.Length - 1; r++)
            grid[r] = "1" + new string(r == 1 ? 'P' : '.', LevelFile.MaxColumns - 1) + "1";
        grid[1] = "1E" + grid[1][2..];

        var errors = LevelFixture.Errors(LevelFixture.Text(grid: grid));

        Assert.Contains(errors, e => (e.Line, e.Column) == (10, 65) && e.Message.Contains("at most 64", StringComparison.Ordinal));
        Assert.Contains(errors, e => (e.Line, e.Column) == (74, 1) && e.Message.Contains("at most 64 are allowed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The header says level 3 while the file name says 4, and the error points at the header's
    /// value. Names without a level number, such as the fixture's, are not held to this.
    /// </summary>
    [Fact]
    public void Parse_FileNamedForAnotherLevel_IsRejected()
    {
        var error = Assert.Single(Assert.Throws<LevelFormatException>(
            () => LevelFile.Parse(LevelFixture.Text(), "levels/level04.txt")).Errors);

        Assert.Equal((1, 8), (error.Line, error.Column));
        Assert.Contains("named for level 4", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("level: 3\nname: x\n")]
    public void Parse_NoGrid_IsRejected(string text)
    {
        var errors = LevelFixture.Errors(text);

        Assert.Contains(errors, e => e.Message.Contains("no 'grid:' line", StringComparison.Ordinal));
    }

    [Fact]
    public void Load_MissingFile_ReportsTheFile()
    {
        string path = Path.Combine(Path.GetTempPath(), "curbside-no-such-level.txt");

        var error = Assert.Single(Assert.Throws<LevelFormatException>(() => LevelFile.Load(path)).Errors);

        Assert.Equal((path, 0), (error.File, error.Line));
    }

    [Fact]
    public void Parse_WindowsLineEndingsAndByteOrderMark_AreAccepted()
    {
        // The mark sits directly before the first key, and each grid row now ends in a carriage
        // return. Nine columns show that the return is not counted as a cell.
        string text = "\uFEFF" + LevelFixture.Text().Replace("\n", "\r\n", StringComparison.Ordinal);

        Assert.Equal(9, LevelFixture.Parse(text).Columns);
    }
}
