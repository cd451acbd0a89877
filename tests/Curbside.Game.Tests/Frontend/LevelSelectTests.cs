using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Frontend;

public class LevelSelectTests
{
    private static FrontendFixture LevelSelect(Action<Store>? store = null, float[]? progress = null) =>
        new(CurbsideGame.LevelSelectScene, store, gameplayProgress: progress);

    private static int Unlocked(FrontendFixture f, out bool labelsMatch)
    {
        var count = 0;
        labelsMatch = true;
        foreach (var entry in f.Levels.LevelButtons)
        {
            var open = entry.Get<UiButton>()!.Interactable;
            if (open) count++;
            labelsMatch &= entry.FindInChildren<UiText>(includeInactive: true)!.Enabled == open;
        }
        return count;
    }

    [Theory]
    [InlineData(null, 1)]   // first run
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(20, 20)]
    [InlineData(21, 20)]    // after the last level: all of them, no error
    [InlineData(0, 1)]      // a store that says nothing is open still opens the first level
    [InlineData(-4, 1)]
    public void Unlocking_OpensButtonsAndLabelsUpToLevelPassed(int? levelPassed, int expected)
    {
        using var f = LevelSelect(s => { if (levelPassed is int p) s.SetInt(StoredKeys.LevelPassed, p); });
        f.Frames(1);

        Assert.Equal(expected, Unlocked(f, out var labelsMatch));
        Assert.True(labelsMatch);
        for (var i = 0; i < expected; i++) Assert.True(f.Levels.LevelButtons[i].Get<UiButton>()!.Interactable);
        // Locked buttons wear the padlock; open ones show their number instead.
        Assert.Equal(20 - expected, f.Host.Ui.VisibleElements(f.Host.Scene).Count(e => e is UiImage { Sprite: "lock" }));
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(3, false, 0)]   // neither started nor stopped
    public void Music_FollowsTheStoredSwitch(int? music, bool playing, int plays)
    {
        using var f = LevelSelect(s => { if (music is int m) s.SetInt(StoredKeys.Music, m); });

        var source = f.Levels.Music!;
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(plays, source.PlayCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(100)]
    [InlineData(-1)]
    public void MyOnClick_OtherNumbers_DoNothing(int idName)
    {
        using var f = LevelSelect();
        f.Frames(1);
        var writes = f.Store.WriteCount;

        f.Levels.ChooseLevel(idName);
        f.Frames(2);

        Assert.Equal(writes, f.Store.WriteCount);
        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
        Assert.False(f.Shows("loadingPanel"));
        Assert.True(f.Shows("levelPanel"));
    }

    [Fact]
    public void Back_ReturnsToTheMenu_WithoutTouchingTheCurrentLevel()
    {
        using var f = LevelSelect(s => s.SetInt(StoredKeys.CurrentLevel, 4));
        f.Frames(1);

        f.Click("101");
        f.Frames(1);

        Assert.Equal(CurbsideGame.MainMenuScene, f.Host.CurrentSceneIndex);
        Assert.Equal(4, f.Store.GetInt(StoredKeys.CurrentLevel, 0));
    }

    [Fact]
    public void Escape_IsTheBackButton()
    {
        using var f = LevelSelect();
        f.Frames(1);

        f.Press(Key.Escape);

        Assert.Equal(CurbsideGame.MainMenuScene, f.Host.CurrentSceneIndex);
    }

    [Fact]
    public void ChoosingLevel7_StoresItShowsLoadingStartsTheLoadHidesTheLevelsThenAsksForTheAds()
    {
        using var f = LevelSelect(s => s.SetInt(StoredKeys.LevelPassed, 9), progress: [0.1f, 0.2f, 0.3f, 0.4f]);
        f.Frames(2);
        var levelPanel = f.Object("levelPanel");
        var seen = levelPanel.Add<DisableProbe>();
        seen.Probe = () => (f.Store.GetInt(StoredKeys.CurrentLevel, 0), f.Get<LoadingPanel>("loadingPanel").Operation is not null, f.AdEvents.Count);
        var adsBefore = f.AdEvents.Count;

        f.Click("7");

        // At the moment the level panel went: the level was stored and the load started, but no ad was asked for yet.
        Assert.Equal((7, true, adsBefore), seen.Seen);
        Assert.True(f.Shows("loadingPanel"));
        Assert.False(f.Shows("levelPanel"));
        var asked = f.AdEvents.Skip(adsBefore).ToList();
        var banner = asked.FindIndex(e => e.Contains("top", StringComparison.Ordinal));
        var interstitial = asked.FindIndex(e => e.Contains("interstitial", StringComparison.OrdinalIgnoreCase));
        Assert.True(banner >= 0 && interstitial > banner, string.Join(" | ", asked));
    }

    [Fact]
    public void LockedButtons_CannotBeClicked()
    {
        using var f = LevelSelect(s => s.SetInt(StoredKeys.LevelPassed, 3));
        f.Frames(1);

        Assert.NotNull(f.Host.Ui.FindButton(f.Host.Scene, "3"));
        Assert.Null(f.Host.Ui.FindButton(f.Host.Scene, "4"));
        Assert.False(f.Levels.LevelButtons[3].Get<UiButton>()!.Click());
        Assert.False(f.Store.HasKey(StoredKeys.CurrentLevel));
    }

    [Theory]
    // the progress the build reports each frame, and where the bar stands when the direct load takes over
    [InlineData(new[] { 0.2f, 0.5f, 0.96f, 0.97f, 0.98f }, 0.96f)]
    [InlineData(new[] { 0.4f, 0.951f, 0.99f }, 0.951f)]
    public void Loading_BarShowsTheRealProgress_AboveNinetyFiveItLoadsDirectly(float[] progress, float last)
    {
        using var f = LevelSelect(progress: progress);
        f.Frames(1);
        var bar = f.Get<UiSlider>("loadingslider");
        f.Click("1");

        var shown = new List<float>();
        while (f.Host.CurrentSceneIndex == CurbsideGame.LevelSelectScene && shown.Count < 20)
        {
            f.Frames(1);
            shown.Add(bar.Value);
        }

        Assert.Equal(CurbsideGame.GameplayScene, f.Host.CurrentSceneIndex);
        // The bar followed the build, and the switch came in the frame that first read above 0.95, not at the build's end.
        Assert.Equal(progress.TakeWhile(p => p <= 0.95f).Prepend(0f).Append(last), shown);
        // The direct load finished the build at once instead of leaving the rest of its chunks.
        Assert.Equal(progress.Length, f.GameplayChunks);
    }

    [Fact]
    public void Loading_ExactlyNinetyFive_OnlyMovesTheBar()
    {
        var progress = Enumerable.Repeat(0.95f, 30).ToArray();
        using var f = LevelSelect(progress: progress);
        f.Frames(1);
        f.Click("1");

        f.Frames(10);

        Assert.Equal(CurbsideGame.LevelSelectScene, f.Host.CurrentSceneIndex);
        Assert.Equal(0.95f, f.Get<UiSlider>("loadingslider").Value);
        // Left alone, the background load switches by itself when its build ends.
        f.Frames(30);
        Assert.Equal(CurbsideGame.GameplayScene, f.Host.CurrentSceneIndex);
    }

    private sealed class DisableProbe : Component
    {
        public Func<(int, bool, int)>? Probe;
        public (int, bool, int) Seen;

        protected override void OnDisable() => Seen = Probe!();
    }
}
