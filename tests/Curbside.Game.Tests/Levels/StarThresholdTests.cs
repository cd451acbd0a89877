/*
 * Covers the optional "stars2" and "stars3" header lines, from reading them to the values in
 * shipped levels. WithStars inserts such lines after the fixture's limit of 60 s, and the tests
 * then inspect either the parsed thresholds or the reported errors. Three stars must ask at least
 * as much time and health as two, and defaults are adjusted to keep to that.
 */
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>The level files' star thresholds: how they are written, what the loader refuses, and the shipped levels.</summary>
public class StarThresholdTests
{
    private static string WithStars(params string[] lines) => LevelFixture.With("limit", "limit: 60\n" + string.Join('\n', lines));

    [Fact]
    public void Thresholds_ReadInEitherOrder_AndDefaultFromTheLimit()
    {
        var given = LevelFixture.Parse(WithStars("stars2: health 30, time 20", "stars3: time 45, health 80"));
        Assert.Equal((new StarThreshold(20, 30), new StarThreshold(45, 80)), (given.TwoStars, given.ThreeStars));

        var absent = LevelFixture.Parse(LevelFixture.Text());
        // With a 60 s limit the default times are 12 and 24, a fifth and two fifths of it.
        Assert.Equal((new StarThreshold(12, 25), new StarThreshold(24, 75)), (absent.TwoStars, absent.ThreeStars));

        // A default never contradicts the one threshold given.
        var onlyThree = LevelFixture.Parse(WithStars("stars3: time 10, health 80"));
        // The default of 12 s for two stars is lowered to the 10 given for three; its health of 25
        // is already below 80 and stays.
        Assert.Equal((new StarThreshold(10, 25), new StarThreshold(10, 80)), (onlyThree.TwoStars, onlyThree.ThreeStars));
        var onlyTwo = LevelFixture.Parse(WithStars("stars2: time 50, health 90"));
        // Here the three-star default of 24 s and 75 health is raised to the 50 and 90 given for
        // two.
        Assert.Equal((new StarThreshold(50, 90), new StarThreshold(50, 90)), (onlyTwo.TwoStars, onlyTwo.ThreeStars));
    }

    /// <summary>
    /// "stars2: " is 8 characters long, so a fault in the value is at column 9, while a repeated
    /// key is at column 1. A conflict between the two thresholds is reported on the "stars3" line.
    /// </summary>
    public static TheoryData<string[], int, int, string> Faults => new()
    {
        // header lines after "limit: 60" (line 8), expected line, column, message fragment
        { ["stars2: 20 25"], 9, 9, "'stars2' must be 'time N, health M'" },
        { ["stars2: time 20, health 120"], 9, 9, "'stars2' must be 'time N, health M'" },
        { ["stars2: time 20, time 30"], 9, 9, "'stars2' must be 'time N, health M'" },
        { ["stars3: time -5, health 80"], 9, 9, "'stars3' must be 'time N, health M'" },
        { ["stars2: time 80, health 25"], 9, 9, "'stars2' asks for 80 s left but the limit is 60 s" },
        { ["stars2: time 20, health 50", "stars3: time 30, health 40"], 10, 9, "'stars3' (time 30, health 40) must ask at least as much time and health as 'stars2' (time 20, health 50)" },
        { ["stars2: time 20, health 50", "stars2: time 20, health 50"], 10, 1, "'stars2' is given twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BadThresholds_AreReportedWithLineAndColumn(string[] lines, int line, int column, string fragment)
    {
        // No filter here: a bad threshold must yield exactly one error, without follow-on reports.
        var error = Assert.Single(LevelFixture.Errors(WithStars(lines)));

        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.Equal((line, column), (error.Line, error.Column));
    }

    [Fact]
    public void EveryShippedLevel_NamesItsThresholds()
    {
        for (var level = 1; level <= 20; level++)
        {
            // The raw text is searched because a parsed layout holds thresholds whether they were
            // written or filled in.
            var text = File.ReadAllText(LevelFile.PathFor(level));
            Assert.True(text.Contains("\nstars2: ", StringComparison.Ordinal) && text.Contains("\nstars3: ", StringComparison.Ordinal), $"level {level} leaves its stars to the defaults");
            var layout = LevelFile.LoadLevel(level);
            // Stricter than the loader, which accepts equal times.
            Assert.True(layout.ThreeStars.TimeLeft > layout.TwoStars.TimeLeft, $"level {level}: three stars ask no more time than two");
        }
    }
}
