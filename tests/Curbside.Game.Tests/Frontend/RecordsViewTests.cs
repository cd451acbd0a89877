/*
 * Seeds a store with level records and checks how the level select, the stats page and the ghost
 * switch show them. ThreeFinished is the shared case: levels 1 to 3 have records, and level 4 is
 * open without one. The seeding goes through the fixture's callback, so the values are stored
 * before the test runs its first frame and reads the texts, stars and bars.
 */
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Frontend;

/// <summary>What the menus show of the player's records: stars and names on the level select, the stats page, the ghost switch.</summary>
public class RecordsViewTests
{
    /// <summary>
    /// Writes the three values that make up one level's record: best time in milliseconds, best
    /// health and stars.
    /// </summary>
    private static void Finished(Store s, int level, int ms, int health, int stars)
    {
        s.SetInt(LevelRecords.BestTimeKey(level), ms);
        s.SetInt(LevelRecords.BestHealthKey(level), health);
        s.SetInt(LevelRecords.StarsKey(level), stars);
    }

    private static readonly Action<Store> ThreeFinished = s =>
    {
        // Makes level 4 the highest open level although it has no record, which lets tests tell an
        // open level from a finished one.
        s.SetInt(StoredKeys.LevelPassed, 4);
        Finished(s, 1, 30_000, 100, 3);    // 70 % of the 100 s limit left
        Finished(s, 2, 90_000, 40, 1);     // 10 % left
        Finished(s, 3, 75_000, 80, 2);     // 50 % of 150 s left
    };

    [Fact]
    public void LevelSelect_ShowsStarsUnderFinishedLevels_NamesOfOpenOnes_AndTheTotal()
    {
        using var f = new FrontendFixture(CurbsideGame.LevelSelectScene, ThreeFinished);
        f.Frames(1);
        var view = f.Host.Scene.FindByType<LevelSelectRecords>()!;

        // Stars lie in one flat list, three to a level: level 3 owns indexes 6 to 8. A star counts
        // as lit only if it is live and has the lit colour.
        int Lit(int level) => Enumerable.Range(0, 3).Count(s => view.Stars[(level - 1) * 3 + s] is { IsLive: true } img && img.Color == view.StarLit);
        bool StarsShown(int level) => Enumerable.Range(0, 3).All(s => view.Stars[(level - 1) * 3 + s]!.IsLive);
        Assert.Equal((3, 1, 2), (Lit(1), Lit(2), Lit(3)));
        Assert.True(StarsShown(1) && StarsShown(2) && StarsShown(3));
        // Level 4 is open but not finished, so its stars stay hidden while its name shows.
        Assert.False(StarsShown(4));
        Assert.Equal("First Fare", f.Get<UiText>("level1Name").Text);
        Assert.True(f.Shows("level4Name"));
        Assert.False(f.Shows("level5Name"));
        // 3 + 1 + 2 stars are earned, out of 20 levels with three each.
        Assert.Equal("6 of 60 stars", f.Get<UiText>("starTotals").Text);
        // The first text of each button is still its number, as the unlocking expects.
        Assert.Equal("5", f.Levels.LevelButtons[4].FindInChildren<UiText>(includeInactive: true)!.Text);
    }

    [Fact]
    public void HoveringALevel_ShowsItsNameAndBestTime()
    {
        using var f = new FrontendFixture(CurbsideGame.LevelSelectScene, ThreeFinished);
        f.Frames(1);
        void Hover(int level)
        {
            f.Host.Input.SetPointer(f.Levels.LevelButtons[level - 1].Get<UiButton>()!.Rect.Center, false);
            f.Frames(1);
        }

        Hover(3);
        // The stored 75,000 ms is shown as 1:15.0; level 4 has no stored time, so its line ends
        // after the name.
        Assert.Equal("Level 3 · Harbour Front · Best 1:15.0", f.Get<UiText>("levelInfo").Text);
        Hover(4);
        Assert.Equal("Level 4 · Maple Avenue", f.Get<UiText>("levelInfo").Text);
        // Away from the buttons, the line follows the focus (the keyboard's and the pad's pick), which starts on the highest open level.
        f.Host.Input.SetPointer(new System.Numerics.Vector2(5, 700), false);
        f.Frames(1);
        Assert.Same(f.Levels.LevelButtons[3].Get<UiButton>(), f.Host.Ui.Focused);
        Assert.Equal("Level 4 · Maple Avenue", f.Get<UiText>("levelInfo").Text);
        // The pointer rests away from the buttons, so moving the focus left from level 4 is enough
        // to change the line to level 3.
        f.Press(Key.Left);
        Assert.Equal("Level 3 · Harbour Front · Best 1:15.0", f.Get<UiText>("levelInfo").Text);
    }

    [Fact]
    public void StatsPage_ShowsTheTotals_TheBestAndWorstLevel_AndABarPerLevel()
    {
        using var f = new FrontendFixture(CurbsideGame.MainMenuScene, s =>
        {
            ThreeFinished(s);
            // 3,723,000 ms is 3,723 s, that is 3,600 + 120 + 3, which the page shows as 1:02:03.
            s.SetInt(LevelRecords.Driven, 3_723_000);
            s.SetInt(LevelRecords.Passengers, 41);
            s.SetInt(LevelRecords.Crashes, 17);
        });
        f.Frames(1);
        f.Click("stats");
        f.Frames(1);

        Assert.True(f.Shows("statsPanel"));
        Assert.False(f.Shows("mainpanel"));
        Assert.Equal("3 of 20", f.Get<UiText>("statsLevels").Text);
        Assert.Equal("6 of 60", f.Get<UiText>("statsStars").Text);
        Assert.Equal("1:02:03", f.Get<UiText>("statsTimeDriven").Text);
        Assert.Equal("41", f.Get<UiText>("statsPassengers").Text);
        Assert.Equal("17", f.Get<UiText>("statsCrashes").Text);
        // Best and worst go by the share of time left: level 1 has 70 % and level 2 has 10 %.
        // Levels without a record do not count as worst.
        Assert.Equal("1 · First Fare", f.Get<UiText>("statsBestLevel").Text);
        Assert.Equal("2 · Brick Lanes", f.Get<UiText>("statsWorstLevel").Text);
        Assert.False(f.Shows("statsEmpty"));

        var page = f.Host.Scene.FindByType<StatsPage>()!;
        // A share is the time left divided by the limit: (100 - 30) / 100 = 0.7, (100 - 90) / 100
        // = 0.1 and (150 - 75) / 150 = 0.5.
        Assert.Equal([0.7f, 0.1f, 0.5f], page.Shares.Take(3).Select(s => MathF.Round(s!.Value, 3)).ToArray());
        // An unfinished level has a null share, not 0, which keeps it apart from a level finished
        // at the last moment.
        Assert.All(page.Shares.Skip(3), s => Assert.Null(s));
        float Height(int level) => f.Get<UiPanel>("statsBar" + level).Size.Y;
        Assert.Equal(0.7f * page.ChartHeight, Height(1), 2);
        // Level 20 has no share, yet its bar keeps the stub height so that the level still has a
        // place in the chart.
        Assert.Equal(page.StubHeight, Height(20));
        Assert.True(Height(3) > Height(2));

        f.Press(Key.Escape);
        Assert.False(f.Shows("statsPanel"));
        Assert.True(f.Shows("mainpanel"));
    }

    [Fact]
    public void StatsPage_WithNothingFinished_SaysHowToFillIt()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        f.Click("stats");
        f.Frames(1);
        Assert.True(f.Shows("statsEmpty"));
        // With no finished level there is no best one, so a dash stands in its place, while a sum
        // such as the time driven starts from zero.
        Assert.Equal("—", f.Get<UiText>("statsBestLevel").Text);
        Assert.Equal("0:00", f.Get<UiText>("statsTimeDriven").Text);
        f.Click("statsBack");
        Assert.True(f.Shows("mainpanel"));
    }

    [Fact]
    public void GhostSwitch_OfTheMainMenu_FlipsTheStoredKey()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        Assert.Equal("On", f.Get<UiText>("ghostToggleState").Text);
        f.Click("ghost");
        // The fallback is the opposite of the value expected, here and after the second click, so
        // a missing key would fail the test.
        Assert.Equal(0, f.Store.GetInt(LevelRecords.Ghost, 1));
        Assert.Equal("Off", f.Get<UiText>("ghostToggleState").Text);
        f.Click("ghost");
        Assert.Equal(1, f.Store.GetInt(LevelRecords.Ghost, 0));
        Assert.Equal("On", f.Get<UiText>("ghostToggleState").Text);
    }
}
