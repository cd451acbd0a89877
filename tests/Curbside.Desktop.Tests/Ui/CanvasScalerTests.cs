/*
 * Checks how window pixels and layout units convert into each other, and how a safe area moves
 * what is laid out. The first tests use UiScreen and CanvasScaler directly with plain sizes; the
 * last builds a small scene in a GameHost, gives its Ui a screen with insets and compares the
 * resulting rectangles in pixels.
 */
using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Ui;

public class CanvasScalerTests
{
    /// <summary>
    /// In each row the layout is the window divided by the scale: 2560 by 1080 at 1080 / 720 = 1.5
    /// gives 1706.667 by 720, and 720 by 2400 at 720 / 900 = 0.8 gives 900 by 3000.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(640, 360, 0.5f, 1280f, 720f)]
    [InlineData(3840, 2160, 3f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]  // wider: more room at the sides, no bars
    [InlineData(720, 1280, 0.8f, 900f, 1600f)]       // portrait: 900 units across, not the landscape canvas's 1280
    [InlineData(1080, 1920, 1.2f, 900f, 1600f)]
    [InlineData(720, 2400, 0.8f, 900f, 3000f)]       // a tall phone: more room above and below
    [InlineData(1000, 1001, 0.7820f, 1278.721f, 1280f)] // just taller than wide: the scale goes on from the square's
    public void TheReferenceCanvasSetsTheScale_TheLayoutSpansTheWindow(int width, int height, float scale, float layoutWidth, float layoutHeight)
    {
        var screen = UiScreen.For(width, height);
        var s = CanvasScaler.For(screen);

        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(layoutWidth, screen.Bounds.Width, 2);
        Assert.Equal(layoutHeight, screen.Bounds.Height, 2);
        // Only width and height are rounded, to absorb float error; the corner must come out at
        // exactly 0, 0.
        Assert.Equal(new UiRect(0, 0, width, height), s.ToWindow(screen.Bounds) with
        {
            Width = MathF.Round(s.ToWindow(screen.Bounds).Width),
            Height = MathF.Round(s.ToWindow(screen.Bounds).Height),
        });
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(801, 599)]
    public void ToCanvas_UndoesToWindow(int width, int height)
    {
        var s = CanvasScaler.For(width, height);
        // The points needn't lie inside the layout: 1280 is beyond the 900 units across of the 720
        // by 1280 window, and must still come back.
        foreach (var p in new[] { Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720), new Vector2(13.5f, 700.25f) })
        {
            var back = s.ToCanvas(s.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    /// <summary>
    /// A scale of 0 would have no inverse, so a window without size must still get a positive one;
    /// IsFinite rejects both infinity and NaN.
    /// </summary>
    [Fact]
    public void For_ZeroSizedWindow_StillMaps()
    {
        var s = CanvasScaler.For(0, 0);

        Assert.True(s.Scale > 0);
        Assert.True(float.IsFinite(s.ToCanvas(new Vector2(5, 5)).X));
    }

    [Fact]
    public void SafeArea_KeepsAnchoredElementsOffTheInsets_BackdropsStillCoverTheWindow()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "ui", scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.Add<Canvas>();
            // Anchored to the top right corner, so the offset of -10 points inwards from the right
            // edge and 10 down from the top.
            scene.CreateObject("pinned", canvas).Add<UiPanel>().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));
            var back = scene.CreateObject("back", canvas).Add<UiPanel>();
            back.Stretch = true;
            back.IgnoreSafeArea = true;
            return [];
        });
        host.LoadSceneNow(0);
        // The insets are 80 pixels at the top and 120 at the right.
        host.Ui.Screen = UiScreen.For(2000, 1000, new Vector4(0, 80, 120, 0));
        var scale = host.Ui.Screen.Scale;
        var pinned = host.Ui.Screen.ToPixels(host.Scene.FindByName("pinned")!.Get<UiPanel>()!.Rect);
        // The inset is in window pixels and isn't scaled, while the offset of 10 is in layout
        // units and is: the right edge lies at 1880 - 10 * scale.
        Assert.Equal(2000 - 120 - 10 * scale, pinned.Right, 2);
        Assert.Equal(80 + 10 * scale, pinned.Y, 2);
        var back = host.Ui.Screen.ToPixels(host.Scene.FindByName("back")!.Get<UiPanel>()!.Rect);
        Assert.Equal(new UiRect(0, 0, 2000, 1000), back with { Width = MathF.Round(back.Width), Height = MathF.Round(back.Height) });
    }
}
