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
        Localization.LocalizationManager.Of(host).SetCurrentLanguage(language);
        GameRun.Script(host, "frames 2");
        AssertApart(host, MenuElements);

        GameRun.Script(host, "click play\nframes 3");
        Assert.Equal(1, host.CurrentSceneIndex);
        AssertApart(host, LevelSelectElements);
    }

    private static void AssertApart(GameHost host, string[] names)
    {
        var bounds = host.Ui.Screen.Bounds;
        var elements = names.Select(n => host.Scene.FindByName(n)?.Get<UiElement>() ?? throw new InvalidOperationException($"no {n}")).ToArray();
        foreach (var e in elements)
        {
            var r = e.Rect;
            Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.Right <= bounds.Right + 0.01f && r.Bottom <= bounds.Bottom + 0.01f,
                $"{e.SceneObject.Name} at {r} is outside {bounds}");
        }
        for (var i = 0; i < elements.Length; i++)
            for (var j = i + 1; j < elements.Length; j++)
            {
                var (a, b) = (elements[i].Rect, elements[j].Rect);
                Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom,
                    $"{elements[i].SceneObject.Name} {a} overlaps {elements[j].SceneObject.Name} {b}");
            }
    }
}
