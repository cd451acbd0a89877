/*
 * Drives the gameplay controller through starting, pausing, losing, completing and leaving a
 * level. Most tests build a GameFixture, run a frame, send a command to OnMyClick and then count
 * frames at 60 to the second. The delays of the level-complete and fatal-hit routines run on game
 * time, so a time scale of 0 stops them, and whichever ending comes first freezes the clock and
 * holds back the other. That is why the tests check just before and just after the three-second
 * mark.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Gameplay;

public class GameplayControllerTests
{
    [Fact]
    public void LevelOne_OpensFrozenWithTheFullHud()
    {
        using var f = new GameFixture(storedLevel: 1);
        f.Frames(30);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        // The fixture's level file says one pickup and a limit of 60, so the 2 and the 100 shown
        // here do not come from that file.
        Assert.Equal(("100%", "0/2", "100"), (f.Health.Text, f.Picks.Text, f.Timer.Text));
        Assert.Equal(HandlingPreset.Simulator, VehicleSettings.Of(f.Host).Preset);
        Assert.True(f.Levels[0]!.IsActiveInTree);
        // Only the stored level is built; the list keeps a null entry for each of the others, so
        // an index still matches its level number less one.
        Assert.All(f.Levels.Skip(1), Assert.Null);
        Assert.True(f.TapToStart.IsActiveInTree);
        // The rig stands on the level's start marker.
        var marker = f.Level.FindChild("CamPos")!.Transform;
        Assert.Equal(marker.Position, f.CameraRig.Transform.Position);
        Assert.Equal(marker.Rotation, f.CameraRig.Transform.Rotation);
    }

    [Fact]
    public void TapToStart_RunsTimeAndHidesTheOverlay()
    {
        using var f = new GameFixture(storedLevel: 3);
        f.Frames(2);
        f.Gm.OnMyClick("taptostart");
        Assert.Equal(1, f.Host.Clock.TimeScale);
        Assert.False(f.TapToStart.IsActive);
        f.Seconds(10);
        // Ten seconds of running time are taken from level 3's limit of 150.
        Assert.Equal("140", f.Timer.Text);
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 shows 0, while 1.5 and 2.5 both show 2. A health of -40
    /// is written back as 0, but -0.4 already rounds to 0 and keeps its value. The level has not
    /// been started, so the text follows the health even while time is frozen.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0%", 0.5f)]
    [InlineData(1.5f, "2%", 1.5f)]
    [InlineData(2.5f, "2%", 2.5f)]
    [InlineData(-0.4f, "0%", -0.4f)]
    [InlineData(-40f, "0%", 0f)]
    [InlineData(70f, "70%", 70f)]
    public void HealthText_RoundsHalvesToEvenAndClampsNegatives(float health, string shown, float after)
    {
        using var f = new GameFixture();
        f.Gm.CarHealth = health;
        f.Frames(1);
        Assert.Equal(shown, f.Health.Text);
        Assert.Equal(after, f.Gm.CarHealth);
    }

    [Fact]
    public void TimeOut_ShowsGameOverOnceAndKeepsTheLastTimerText()
    {
        using var f = new GameFixture(storedLevel: 1);
        f.Frames(1);
        // Taken as a base line, so requests logged before the time-out do not count in the
        // comparisons below.
        var atStart = f.Host.Log.Count("Showing Admob Interstitial");
        f.Gm.OnMyClick("taptostart");
        // 1.2 s last 72 frames: after 60 there is still time left, and after 80 the time-out has
        // happened.
        f.Gm.TimeLeft = 1.2f;
        f.Frames(60);
        Assert.False(f.GameoverPanel.IsActive);
        f.Frames(20);
        Assert.True(f.GameoverPanel.IsActive);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        Assert.Equal(0, f.Gm.TimeLeft);
        // The last text shown while time was left ("0" for the final half second) stays.
        Assert.Equal("0", f.Timer.Text);
        // One interstitial request at the time-out, however many frames the panel stays up.
        Assert.Equal(atStart + 1, f.Host.Log.Count("Showing Admob Interstitial"));
        f.Frames(300);
        Assert.Equal(atStart + 1, f.Host.Log.Count("Showing Admob Interstitial"));
    }

    /// <summary>
    /// The table runs from 1 to 20, so these values lie just below it, just above it and well below
    /// zero. The fixture writes no level file for them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void LevelOutsideTheTable_GoesBackToTheLevelSelectWithAMessage(int level)
    {
        using var f = new GameFixture(storedLevel: level);
        Assert.True(f.Gm.LevelMissing);
        // The missing level is already known after loading, but the change to the level select is
        // seen only after a frame.
        f.Frames(1);
        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains($"level {level}", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelFileThatCannotBeRead_GoesBackToTheLevelSelect_NamingTheFault()
    {
        // No start on the grid: the file says where it is wrong, and the level is not played.
        var grid = (string[])GameFixture.Grid.Clone();
        // The grid is a clone, so replacing this row leaves the shared GameFixture.Grid intact for
        // the other tests.
        grid[1] = "1.......1";
        using var f = new GameFixture(storedLevel: 4, grid: grid);
        Assert.True(f.Gm.LevelMissing);
        f.Frames(1);
        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
        Assert.Contains(f.Host.Log.Lines, l => l.Contains("level 4 cannot be loaded", StringComparison.Ordinal) && l.Contains("level04.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoFatalHits_StartTwoRoutines_TheFirstEndsTheGame()
    {
        using var f = new GameFixture();
        f.Frames(1);
        var atStart = f.Host.Log.Count("Showing Admob Interstitial");
        f.Gm.OnMyClick("taptostart");
        f.Gm.CarDamage(120);
        f.Seconds(1);
        f.Gm.CarDamage(10);
        // A second hit does not replace or cancel the first routine; each waits three seconds from
        // its own hit.
        Assert.Equal(2, f.Host.Scene.Routines.RunningCount);
        // With the second already played this makes 2.95 s since the first hit, just short of its
        // end; the next 0.1 s passes it.
        f.Seconds(1.95);
        Assert.False(f.GameoverPanel.IsActive);
        f.Seconds(0.1);
        Assert.True(f.GameoverPanel.IsActive);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        // The second routine would be due four seconds after the first hit, but the game over at
        // three seconds has stopped game time, so even ten seconds of frames leave it waiting.
        f.Seconds(10);
        // The second routine waits for game time that never comes: one interstitial, not two.
        Assert.Equal(1, f.Host.Scene.Routines.RunningCount);
        Assert.Equal(atStart + 1, f.Host.Log.Count("Showing Admob Interstitial"));
    }

    [Fact]
    public void QuotaWithTenSecondsLeft_CompletesTheLevelAndRecordsIt()
    {
        using var f = new GameFixture(storedLevel: 2, store: s => s.SetInt(StoredKeys.PassedLevel, 1));
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        f.Gm.TimeLeft = 10;
        // The routine is started by hand, so the test needs neither driving nor passengers to
        // reach the quota.
        f.Gm.StartRoutine(f.Gm.LevelComplete());
        f.Seconds(2.9);
        Assert.False(f.LevelCompletePanel.IsActive);
        f.Seconds(0.2);
        Assert.True(f.LevelCompletePanel.IsActive);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        // Completion raises PassedLevel from 1 to 2. It is a different key from LevelPassed, which
        // the "next" command moves.
        Assert.Equal(2, f.Host.Store.GetInt(StoredKeys.PassedLevel, 0));
        Assert.False(f.GameoverPanel.IsActive);
    }

    [Fact]
    public void QuotaWithUnderThreeSecondsLeft_EndsInGameOverAndRecordsNothing()
    {
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        // Two seconds run out before the three-second wait ends. The game over then freezes time,
        // so the routine never reaches the point where it shows the panel and records the level.
        f.Gm.TimeLeft = 2;
        f.Gm.StartRoutine(f.Gm.LevelComplete());
        f.Seconds(5);
        Assert.True(f.GameoverPanel.IsActive);
        Assert.False(f.LevelCompletePanel.IsActive);
        Assert.False(f.Host.Store.HasKey(StoredKeys.PassedLevel));
    }

    [Fact]
    public void FatalHitDuringTheLevelCompleteWait_StillCompletes()
    {
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        f.Gm.StartRoutine(f.Gm.LevelComplete());
        f.Seconds(1);
        // The level-complete wait ends at 3 s and the wait begun by this hit at 4 s, so completion
        // comes first and freezes the clock before the game over can show.
        f.Gm.CarDamage(150);
        f.Seconds(4);
        Assert.True(f.LevelCompletePanel.IsActive);
        Assert.False(f.GameoverPanel.IsActive);
    }

    [Fact]
    public void LevelComplete_WithNoHealthLeft_EndsAtOnce()
    {
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        f.Gm.CarHealth = 0;
        var h = f.Gm.StartRoutine(f.Gm.LevelComplete());
        // No frame has run since the start, so the routine's first step is taken inside
        // StartRoutine, and with no health left it finishes there.
        Assert.False(f.Host.Scene.Routines.IsRunning(h));
    }

    [Fact]
    public void PauseAndResume_ExtendTheLevelCompleteWait()
    {
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        f.Gm.OnMyClick("taptostart");
        f.Gm.StartRoutine(f.Gm.LevelComplete());
        f.Seconds(2);
        f.Gm.OnMyClick("pause");
        Assert.True(f.PausePanel.IsActive);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        // Five seconds of frames pass with the time scale at 0 and add nothing to the wait, which
        // stays at two of its three seconds.
        f.Seconds(5);
        Assert.False(f.LevelCompletePanel.IsActive);
        f.Gm.OnMyClick("resume");
        Assert.False(f.PausePanel.IsActive);
        // The wait now stands at 2.9 s, so the panel is still hidden; the next 0.2 s takes it to
        // 3.1 s.
        f.Seconds(0.9);
        Assert.False(f.LevelCompletePanel.IsActive);
        f.Seconds(0.2);
        Assert.True(f.LevelCompletePanel.IsActive);
    }

    /// <summary>
    /// The current level always moves up by one, but LevelPassed is only ever raised: replaying
    /// level 2 with 6 stored keeps 6 and makes level 3 current. A missing value counts as lower, so
    /// level 1 stores 2. After the last level both keys hold 21.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 4)]
    [InlineData(2, 6, 6, 3)]
    [InlineData(20, 20, 21, 21)]
    [InlineData(1, null, 2, 2)]
    public void Next_UnlocksAndStoresTheNextLevel(int level, int? levelPassed, int expectedPassed, int expectedCurrent)
    {
        using var f = new GameFixture(storedLevel: level, store: s => { if (levelPassed is int p) s.SetInt(StoredKeys.LevelPassed, p); });
        f.Frames(1);
        f.Gm.OnMyClick("next");
        f.Frames(1);
        Assert.Equal(expectedPassed, f.Host.Store.GetInt(StoredKeys.LevelPassed, -1));
        Assert.Equal(expectedCurrent, f.Host.Store.GetInt(StoredKeys.CurrentLevel, -1));
        Assert.Equal(1, f.Host.CurrentSceneIndex);
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("PAUSE")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("taptostart ")]
    public void UnknownCommands_DoNothing(string? command)
    {
        using var f = new GameFixture(storedLevel: 3);
        f.Frames(1);
        f.Gm.OnMyClick(command);
        // Enough frames for a scene change to take effect, had the command asked for one.
        f.Frames(2);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        Assert.True(f.TapToStart.IsActive);
        Assert.False(f.PausePanel.IsActive);
        Assert.Equal(2, f.Host.CurrentSceneIndex);
        // The "next" command would have created this key, so its absence shows that "Next" with a
        // capital was not taken for it.
        Assert.False(f.Host.Store.HasKey(StoredKeys.LevelPassed));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.75f)]
    [InlineData(5, 0.75f)]
    public void StoredSound_MutesOnlyOnExactlyZero(int sound, float expectedVolume)
    {
        // A bare host with only the controller in its scene, so the volume is changed by nothing
        // the scene builder adds.
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        // Neither 0 nor 1: it shows that stored values other than 0 leave the volume as it is and
        // do not set it to full.
        host.ListenerVolume = 0.75f;
        host.Store.SetInt(StoredKeys.Sound, sound);
        host.Store.SetInt(StoredKeys.CurrentLevel, 1);
        host.RegisterScene(2, "g", s =>
        {
            var o = s.CreateObject("gm");
            o.Add<GameplayController>();
            return [];
        });
        host.RegisterScene(1, "l", _ => []);
        host.LoadSceneNow(2);
        Assert.Equal(expectedVolume, host.ListenerVolume);
    }

    [Fact]
    public void ScenesLeftFromAPanel_KeepTheFrozenTimeScale()
    {
        using var f = new GameFixture(storedLevel: 2);
        f.Frames(1);
        f.Gm.OnMyClick("pause");
        // Retry leads back into scene 2 with the clock still at 0, the same scale at which a
        // gameplay scene opens before the tap to start.
        f.Gm.OnMyClick("retry");
        f.Frames(1);
        Assert.Equal(0, f.Host.Clock.TimeScale);
        Assert.Equal(2, f.Host.CurrentSceneIndex);
    }
}
