/*
 * Checks how CsvReader splits text into records, each with its cells, the line it starts on and an
 * error when its quoting is broken. The inputs spell out their line breaks as escapes, so the
 * expected line numbers can be counted in the literals.
 */
using Curbside.Localization;

namespace Curbside.Localization.Tests;

public class CsvReaderTests
{
    [Fact]
    public void Read_QuotedCells_KeepCommasQuotesAndLineBreaks()
    {
        // The input opens with a byte order mark and mixes two kinds of line ending; neither may
        // leak into a cell.
        var records = CsvReader.Read("\uFEFFkey,a,b\r\nx,\"one, two\",\"say \"\"hi\"\"\"\n\"multi\nline\",2,3\nlast,4,5");

        Assert.Equal(4, records.Count);
        Assert.Equal(["key", "a", "b"], records[0].Cells);
        Assert.Equal(["x", "one, two", "say \"hi\""], records[1].Cells);
        Assert.Equal(["multi\nline", "2", "3"], records[2].Cells);
        // The record after a cell with a line break starts one line further down.
        Assert.Equal([1, 2, 3, 5], records.Select(r => r.Line));
    }

    [Fact]
    public void Read_EmptyCellsAndBlankLines()
    {
        var records = CsvReader.Read("a,,c\n\n,b,\n");

        Assert.Equal(2, records.Count);
        Assert.Equal(["a", "", "c"], records[0].Cells);
        Assert.Equal(["", "b", ""], records[1].Cells);
        Assert.Equal(3, records[1].Line);
    }

    [Theory]
    [InlineData("a,\"open\nb,c\n", 1, "not closed")]
    [InlineData("ok,1\na,b\"c\nd,e\n", 2, "quote inside an unquoted cell")]
    [InlineData("ok,1\na,\"b\"c,d\n", 2, "after a closing quote")]
    public void Read_BrokenQuoting_ReportsTheRecordsLine(string text, int line, string message)
    {
        // Single also proves that one broken record gives one error. An unclosed quote is reported
        // on the line where its record began.
        var bad = CsvReader.Read(text).Single(r => r.Error is not null);

        Assert.Equal(line, bad.Line);
        Assert.Contains(message, bad.Error);
        Assert.Empty(bad.Cells);
    }

    [Fact]
    public void Read_AfterABrokenRecord_TheNextRecordIsReadWhole()
    {
        var records = CsvReader.Read("a,b\"c\nd,e\n");

        Assert.NotNull(records[0].Error);
        Assert.Equal(["d", "e"], records[1].Cells);
        Assert.Equal(2, records[1].Line);
    }
}
