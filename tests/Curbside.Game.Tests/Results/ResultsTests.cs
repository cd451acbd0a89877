/*
 * Checks how a run's end is rated, shown and stored. The pure rules (stars, time text, unlocking,
 * reading and writing records) are tested directly on values or on a store without a path. The
 * rest opens a level through RealRun, taps to start, forces an ending and reads the panel texts
 * and the store. Complete already runs 3.05 s, during which the clock keeps falling, so the time
 * on the card is about 3 s less than the time passed in.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Results;

/// <summary>The level-complete card, the stars, the records and the game-over line, in the real gameplay scene.</summary>
public class ResultsTests
{
    /// <summary>
    /// Seconds left first, then health in percent; a run has to reach both to earn the stars.
    /// </summary>
    private static readonly StarThreshold Two = new(20, 25);
    private static readonly StarThreshold Three = new(40, 75);

    [Theory]
    [InlineData(false, 90f, 100, 0)]   // a run that did not finish earns nothing
    [InlineData(true, 5f, 100, 1)]     // finishing is one star
    [InlineData(true, 20f, 25, 2)]     // "at least": the thresholds themselves count
    [InlineData(true, 19.99f, 100, 1)]
    [InlineData(true, 60f, 24, 1)]     // plenty of time, but the car is nearly wrecked
    [InlineData(true, 40f, 74, 2)]
    [InlineData(true, 40f, 75, 3)]
    public void Stars_FollowTheLevelsThresholds(bool finished, float timeLeft, int health, int stars)
    {
        // Level 1 with a 100 s limit and both of its two passengers; only the clock, the health
        // and the finished flag vary between the cases.
        var run = new RunResult(1, 100, timeLeft, health, 2, 2, finished);

        Assert.Equal(stars, run.Stars(Two, Three));
    }

    /// <summary>
    /// Tenths are cut off, not rounded: 35.37 s reads 0:35.3 and 64.99 s reads 1:04.9. Negative and
    /// NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(35.37f, "0:35.3")]
    [InlineData(64.99f, "1:04.9")]
    [InlineData(600f, "10:00.0")]
    [InlineData(-3f, "0:00.0")]
    [InlineData(float.NaN, "0:00.0")]
    public void Times_ReadAsMinutesSecondsAndTenths(float seconds, string text) => Assert.Equal(text, TimeText.Format(seconds));

    [Fact]
    public void LevelComplete_ShowsTheCard_ThatCountsUpInHalfASecond()
    {
        using var run = new RealRun(1);
        run.Start();
        run.Complete(timeLeft: 73, health: 90.4f);

        // The panel has just come up: the numbers start from zero.
        Assert.True(run.Shows("levelCompletePanel"));
        var gm = run.Gm;
        // The clock stands still once the panel is up, so the end values can be worked out now and
        // compared with the card after its count-up.
        var final = (Used: TimeText.Format(100 - gm.TimeLeft), Left: TimeText.Format(gm.TimeLeft));
        Assert.True(run.Results.Card!.Counting);
        Assert.NotEqual(final.Left, run.Text("resultTimeLeft"));

        run.Seconds(0.25);
        Assert.True(run.Results.Card.Counting);
        var midway = run.Text("resultTimeLeft")!;
        // Comparing as text works because both times have the same width with one digit for the
        // minutes, so character order is time order. Excluding 0:00.0 shows that the count has
        // really moved.
        Assert.True(string.CompareOrdinal(midway, final.Left) < 0 && midway != "0:00.0", midway);

        // With the 0.25 s above and the few frames since the panel came up, this passes the half
        // second the count-up takes.
        run.Seconds(0.3);
        Assert.False(run.Results.Card.Counting);
        Assert.Equal(final.Used, run.Text("resultTimeUsed"));
        Assert.Equal(final.Left, run.Text("resultTimeLeft"));
        Assert.Equal("90%", run.Text("resultHealth"));
        Assert.Equal("2/2", run.Text("resultPassengers"));
        Assert.Equal("Time used", run.Text("resultTimeUsedCaption"));
        Assert.Equal("New best!", run.Text("resultNewBest"));
        // Level 1 asks 68 s left and 75 % health for three stars: 70 s and 90 % earn them, all lit.
        Assert.Equal(3, run.Results.Stars);
        Assert.All(run.Results.Card.StarImages, s => Assert.Equal(run.Results.Card.StarLit, s!.Color));

        Assert.Equal(run.Results.Result!.Value.TimeUsedMs, run.Store.GetInt(LevelRecords.BestTimeKey(1), 0));
        // 73 s less the 3 s before the panel leaves 70 of 100 s, so about 30,000 ms were used; the
        // margin is 10 ms either way.
        Assert.InRange(run.Store.GetInt(LevelRecords.BestTimeKey(1), 0), 29_990, 30_010);
        Assert.Equal(90, run.Store.GetInt(LevelRecords.BestHealthKey(1), 0));
        Assert.Equal(3, run.Store.GetInt(LevelRecords.StarsKey(1), 0));
    }

    [Fact]
    public void ASlowerRun_IsNoNewBest_ButKeepsWhatItImproved()
    {
        // The stored best is 20 s, 80 % and three stars. The run below uses about 60 s and ends
        // with 99 % health, so only the health record may change.
        using var run = new RealRun(1, s =>
        {
            s.SetInt(LevelRecords.BestTimeKey(1), 20_000);
            s.SetInt(LevelRecords.BestHealthKey(1), 80);
            s.SetInt(LevelRecords.StarsKey(1), 3);
        });
        run.Start();
        run.Complete(timeLeft: 43, health: 99);
        run.Seconds(0.6);

        Assert.False(run.Results.Records.NewBestTime);
        Assert.False(run.Shows("resultNewBest"));
        // The card shows this run's own star, while the store further down still holds the best of
        // three.
        Assert.Equal(1, run.Results.Stars);
        Assert.Equal(1, run.Results.Card!.StarImages.Count(s => s!.Color == run.Results.Card.StarLit));
        Assert.Equal(20_000, run.Store.GetInt(LevelRecords.BestTimeKey(1), 0));
        Assert.Equal(99, run.Store.GetInt(LevelRecords.BestHealthKey(1), 0));
        Assert.Equal(3, run.Store.GetInt(LevelRecords.StarsKey(1), 0));
    }

    [Theory]
    [InlineData("main")]
    [InlineData("retry")]
    [InlineData("next")]
    public void CompletingALevel_UnlocksTheNext_HoweverThePlayerLeaves(string command)
    {
        using var run = new RealRun(1);
        run.Start();
        run.Complete(timeLeft: 50, health: 100);
        // The unlock is stored by the time the panel shows, before any button is clicked, so it
        // cannot depend on the way out.
        Assert.Equal(2, run.Store.GetInt(StoredKeys.LevelPassed, 0));
        Assert.Equal(1, run.Store.GetInt(StoredKeys.PassedLevel, 0));

        run.Gm.OnMyClick(command);
        run.Frames(2);
        Assert.Equal(2, run.Store.GetInt(StoredKeys.LevelPassed, 0));
        if (command != "main") return;

        // Back through the main menu to the level select: level 2 is open.
        run.Host.Ui.FindButton(run.Host.Scene, "play")!.Click();
        run.Frames(2);
        var levels = run.Host.Scene.FindByType<Curbside.Game.Frontend.LevelSelect>()!;
        // The buttons are indexed from zero: index 1 is level 2, index 2 is level 3.
        Assert.True(levels.LevelButtons[1].Get<UiButton>()!.Interactable);
        Assert.False(levels.LevelButtons[2].Get<UiButton>()!.Interactable);
    }

    [Theory]
    [InlineData(1, null, 2)]
    [InlineData(3, 3, 4)]
    [InlineData(2, 6, 6)]     // replaying an early level never lowers the progress
    [InlineData(20, 20, 21)]
    public void Completing_RaisesTheUnlockCount_NeverLowersIt(int level, int? stored, int expected)
    {
        var store = new Store(null);
        // A null case leaves the key absent, as for a player without progress. With 6 stored,
        // completing level 2 would unlock 3, which is lower, so 6 stays.
        if (stored is int s) store.SetInt(StoredKeys.LevelPassed, s);

        StoredKeys.RecordCompleted(store, level);
        StoredKeys.UnlockNext(store, level);

        Assert.Equal(expected, store.GetInt(StoredKeys.LevelPassed, 0));
    }

    [Theory]
    [InlineData(true, "Out of time")]
    [InlineData(false, "Your car is wrecked")]
    public void GameOver_SaysWhyAndHowClose(bool timeOut, string reason)
    {
        using var run = new RealRun(2);
        run.Start();
        run.Pickups = 3;
        if (timeOut)
        {
            // Less than one frame of about 0.017 s, so the clock runs out at once.
            run.Gm.TimeLeft = 0.01f;
            run.Frames(2);
        }
        else
        {
            run.Gm.CarDamage(60);
            run.Gm.CarDamage(60);
            // A wreck's panel is looked for after 3 s, unlike the timeout's, which is checked
            // after two frames.
            run.Seconds(3.1);
        }

        Assert.True(run.Shows("gameoverPanel"));
        Assert.Equal(reason, run.Text("gameoverPanelReason"));
        Assert.Equal("3 of 4 passengers", run.Text("gameoverPanelProgress"));
        // Three of four passengers fill the bar to 0.75, compared to three decimals.
        Assert.Equal(0.75f, run.Host.Scene.FindByName("gameoverPanelBar")!.Get<UiSlider>()!.Value, 3);
        Assert.Equal(0, run.Results.Stars);
        // HasKey tells a record that was never written from one stored as zero.
        Assert.False(run.Store.HasKey(LevelRecords.BestTimeKey(2)));
        Assert.False(run.Store.HasKey(StoredKeys.PassedLevel));
    }

    [Fact]
    public void EveryRun_AddsItsDrivingToTheTotalsOnce_AndARunNeverStartedAddsNothing()
    {
        using var run = new RealRun(2);
        run.Gm.OnMyClick("retry");     // left before tapping to start
        run.Frames(2);
        Assert.False(run.Store.HasKey(LevelRecords.Driven));

        run.Start();
        run.Gm.CarDamage(10);
        run.Gm.CarDamage(5);
        run.Pickups = 1;
        run.Seconds(2);
        // Taken before leaving, while the controller still holds this run's clock: the 100 s limit
        // less the time left, in milliseconds.
        var driven = (int)Math.Round((100 - run.Gm.TimeLeft) * 1000);
        run.Gm.OnMyClick("main");      // an abandoned run still counts what was driven
        run.Frames(2);
        // 20 ms leave room for about one frame more or less.
        Assert.InRange(run.Store.GetInt(LevelRecords.Driven, 0), driven - 20, driven + 20);
        // Crashes count the hits, not their damage: 10 and 5 make 2.
        Assert.Equal(2, run.Store.GetInt(LevelRecords.Crashes, 0));
        Assert.Equal(1, run.Store.GetInt(LevelRecords.Passengers, 0));

        // A finished run counts at the panel, and not again when the scene is left.
        run.Store.SetInt(StoredKeys.CurrentLevel, 1);
        run.Host.LoadSceneNow(CurbsideGame.GameplayScene);
        run.Start();
        run.Complete(timeLeft: 60, health: 100);
        var afterPanel = run.Store.GetInt(LevelRecords.Passengers, 0);
        // One passenger from the abandoned run and two from level 1.
        Assert.Equal(3, afterPanel);
        run.Gm.OnMyClick("retry");
        run.Frames(2);
        Assert.Equal(afterPanel, run.Store.GetInt(LevelRecords.Passengers, 0));
    }

    [Fact]
    public void Records_LeaveTheProgressKeysAlone_AndReadBadValuesAsNone()
    {
        var store = new Store(null);
        store.SetInt(LevelRecords.BestTimeKey(4), -7);
        store.SetInt(LevelRecords.BestHealthKey(4), 400);
        store.SetInt(LevelRecords.StarsKey(4), 9);
        // Out-of-range values are pulled to the nearest bound: time -7 becomes 0, health 400
        // becomes 100 and 9 stars become 3.
        Assert.Equal(new LevelRecord(0, 100, 3), LevelRecords.Read(store, 4));

        var update = LevelRecords.Record(store, new RunResult(5, 180, 100, 70, 7, 7, true), 2);
        Assert.True(update.NewBestTime);
        // The whole list of integer keys is compared, so a progress key written by Record would
        // fail here. Reading level 4 has not removed its bad values either.
        Assert.Equal(["best.health.4", "best.health.5", "best.stars.4", "best.stars.5", "best.time.4", "best.time.5"],
            store.Ints.Select(p => p.Key).ToArray());
        // 180 s less 100 s left gives 80,000 ms.
        Assert.Equal(new LevelRecord(80_000, 70, 2), LevelRecords.Read(store, 5));
        Assert.Equal(default, LevelRecords.Read(store, 21));
    }
}
