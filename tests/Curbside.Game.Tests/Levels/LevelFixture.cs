using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>
/// A small valid level to bend into faulty ones. The header takes lines 1–8, "grid:" is line 9, so grid row r
/// is on line 10 + r and cell (c, r) is at column c + 1.
/// </summary>
internal static class LevelFixture
{
    public const string File = "fixture.txt";
    public const int FirstGridLine = 10;

    public static readonly string[] Header =
    [
        "level: 3",
        "name: Test Block",
        "district: Test",
        "palette: brick",
        "time: day",
        "weather: clear",
        "pickups: 1",
        "limit: 60",
    ];

    // (1,1) start facing east; (4,3) is a four-way crossing; pick points at (1,3), (4,5), (7,5).
    public static readonly string[] Grid =
    [
        "111111111",
        "1E......1",
        "1.11.11.1",
        "1P......1",
        "1.11.11.1",
        "1...P..P1",
        "111111111",
    ];

    public static string Text(string[]? header = null, string[]? grid = null) =>
        string.Join('\n', header ?? Header) + "\ngrid:\n" + string.Join('\n', grid ?? Grid) + "\n";

    /// <summary>The fixture with one header line and/or one grid row replaced (null row text removes nothing).</summary>
    public static string With(string? headerFrom = null, string? headerTo = null, int row = -1, string? rowText = null)
    {
        var header = (string[])Header.Clone();
        if (headerFrom is not null)
        {
            int i = Array.FindIndex(header, h => h.StartsWith(headerFrom, StringComparison.Ordinal));
            header[i] = headerTo ?? "";
        }
        var grid = (string[])Grid.Clone();
        if (row >= 0 && rowText is not null)
            grid[row] = rowText;
        return Text(header, grid);
    }

    public static LevelLayout Parse(string text) => LevelFile.Parse(text, File);

    public static IReadOnlyList<LevelError> Errors(string text) =>
        Assert.Throws<LevelFormatException>(() => LevelFile.Parse(text, File)).Errors;
}
