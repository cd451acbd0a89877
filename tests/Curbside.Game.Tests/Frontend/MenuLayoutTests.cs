/*
 * Checks the layout of the menu, the level select and two menu pages by comparing the rectangles
 * of named elements. Each test sets a window size, runs frames so the interface is laid out again,
 * and then reads the rectangles. AssertApart does the shared work: it looks the names up, keeps
 * each rectangle inside the screen and compares every pair for overlap. Reading a rectangle before
 * a frame has run would give the layout of the former window.
 */
using Curbside.Engine;
using Curbside.Game.Tests.Controls;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The first screens' pinned corners and their middles, in landscape and portrait, left to right and right to left.</summary>
public class MenuLayoutTests
{
    private static readonly string[] MenuElements =
        ["title", "tagline", "quit", "btnSoundOn", "btnMusicOn", "ghostToggle", "play", "setting", "moregames", "stats"];

    private static readonly string[] LevelSelectElements = ["selectTitle", "back", "starTotals", "starTotalsIcon", "levelGrid", "levelInfo"];

    [Theory]
    [InlineData(1280, 720, "English")]
    [InlineData(1280, 720, "Arabic")]
    [InlineData(720, 1280, "English")]
    [InlineData(720, 1280, "Arabic")]
    [InlineData(1080, 2400, "German")]
    [InlineData(640, 360, "Kyrgyz")]
    [InlineData(2560, 1080, "Greek")]
    public void TheMenuAndTheLevelSelect_KeepEveryElementInTheWindow_WithoutOverlaps(int width, int height, string language)
    {
        using var host = GameRun.Fresh();
        host.Ui.Screen = UiScreen.For(width, height);
        // Set before the first frames, so the first layout measured already uses this language's
        // texts and direction.
        Localization.LocalizationManager.Of(host).SetCurrentLanguage(language);
        GameRun.Script(host, "frames 2");
        AssertApart(host, MenuElements);

        GameRun.Script(host, "click play\nframes 3");
        Assert.Equal(1, host.CurrentSceneIndex);
        AssertApart(host, LevelSelectElements);
    }

    [Fact]
    public void TheDisplayAndSoundPage_InAPortraitWindow_PutsItsColumnsOneUnderTheOther_AtFullSize_AndBackInLandscape()
    {
        using var host = GameRun.Fresh();
        GameRun.Script(host, "frames 1\nclick setting\nframes 2\nclick displaysound\nframes 2");
        var card = host.Scene.FindByName("displaySoundCard")!;
        // Texts are left out here, so the containment check below covers only the other elements
        // lying directly under the card.
        var controls = card.Children.Select(c => c.Get<UiElement>()).OfType<UiElement>().Where(e => e is not UiText).ToArray();
        // Copied to an array now, because the same elements are moved by the portrait layout and
        // compared with these values at the end.
        var landscape = controls.Select(e => e.Rect).ToArray();

        host.Ui.Screen = UiScreen.For(720, 1280);
        GameRun.Script(host, "frames 1");
        var panel = card.Get<UiPanel>()!;
        // A zoom of 1 shows that the page fits by rearranging its columns and not by shrinking the
        // card.
        Assert.Equal(1f, panel.Zoom);
        var c = panel.Rect;
        Assert.True(c.Height > c.Width, $"the card {c} is not a column");
        AssertApart(host, [.. controls.Select(e => e.SceneObject.Name), "displaySoundTitle"]);
        foreach (var e in controls)
            Assert.True(e.Rect.X >= c.X && e.Rect.Right <= c.Right && e.Rect.Y >= c.Y && e.Rect.Bottom <= c.Bottom, $"{e.SceneObject.Name} {e.Rect} is outside the card {c}");
        // The quality column stands under the volumes.
        Assert.True(host.Scene.FindByName("qualityDropdown")!.Get<UiElement>()!.Rect.Y > host.Scene.FindByName("btnHiDpi")!.Get<UiElement>()!.Rect.Bottom);

        host.Ui.Screen = UiScreen.For(1280, 720);
        GameRun.Script(host, "frames 1");
        // Going back to 1280 by 720 must restore the rectangles exactly, so nothing of the
        // portrait layout may stay behind.
        Assert.Equal(landscape, controls.Select(e => e.Rect).ToArray());
    }

    [Fact]
    public void TheStatsPage_InAPortraitWindow_PutsTheChartUnderTheFigures_AtFullSize()
    {
        using var host = GameRun.Fresh();
        host.Ui.Screen = UiScreen.For(720, 1280);
        GameRun.Script(host, "frames 1\nclick stats\nframes 2");
        var card = host.Scene.FindByName("statsCard")!.Get<UiPanel>()!;
        Assert.Equal(1f, card.Zoom);
        string[] figures = ["statsLevelsCaption", "statsLevels", "statsWorstLevelCaption", "statsWorstLevel"];
        // The captions and the figures are checked together with the chart, so the stacked column
        // may not let the chart cover any of them.
        AssertApart(host, [.. figures, "statsTitle", "statsChart", "statsChartCaption", "statsBack"]);
        var chart = host.Scene.FindByName("statsChart")!.Get<UiElement>()!.Rect;
        Assert.True(chart.Y > host.Scene.FindByName("statsWorstLevel")!.Get<UiElement>()!.Rect.Bottom);
        Assert.True(chart.X >= card.Rect.X && chart.Right <= card.Rect.Right && card.Rect.Height > card.Rect.Width);
    }

    /// <summary>
    /// Fails when a named element is missing, leaves the screen or overlaps another one. Names must
    /// not repeat, since an element with a positive size overlaps itself.
    /// </summary>
    private static void AssertApart(GameHost host, string[] names)
    {
        var bounds = host.Ui.Screen.Bounds;
        // A misspelt or removed name throws with that name instead of being skipped, which would
        // let the layout pass unchecked.
        var elements = names.Select(n => host.Scene.FindByName(n)?.Get<UiElement>() ?? throw new InvalidOperationException($"no {n}")).ToArray();
        foreach (var e in elements)
        {
            // The checks allow 0.01 beyond each edge, so rounding in the layout does not fail an
            // element that sits right on the border.
            var r = e.Rect;
            Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.Right <= bounds.Right + 0.01f && r.Bottom <= bounds.Bottom + 0.01f,
                $"{e.SceneObject.Name} at {r} is outside {bounds}");
        }
        // Starting j after i compares each pair once and no element with itself; ten names give 45
        // pairs.
        for (var i = 0; i < elements.Length; i++)
            for (var j = i + 1; j < elements.Length; j++)
            {
                var (a, b) = (elements[i].Rect, elements[j].Rect);
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so elements that merely touch pass: with one ending at 100 and the next
                // starting at 100, 100 < 100 is false.
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom,
                    $"{elements[i].SceneObject.Name} {a} overlaps {elements[j].SceneObject.Name} {b}");
            }
    }
}
