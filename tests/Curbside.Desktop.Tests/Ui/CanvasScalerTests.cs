using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Ui;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]   // wider: bars left and right
    [InlineData(1280, 1024, 1.0f, 0f, 152f)]   // taller: bars above and below
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)]
    public void For_FitsTheCanvasCentred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var s = CanvasScaler.For(width, height);

        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(offsetX, s.OffsetX, 3);
        Assert.Equal(offsetY, s.OffsetY, 3);
        var area = s.CanvasArea;
        Assert.True(area.Width <= width + 0.01f && area.Height <= height + 0.01f);
        Assert.True(MathF.Abs(area.Width - width) < 0.01f || MathF.Abs(area.Height - height) < 0.01f, "one side fills the window");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(801, 599)]
    public void ToCanvas_UndoesToWindow(int width, int height)
    {
        var s = CanvasScaler.For(width, height);
        foreach (var p in new[] { Vector2.Zero, new Vector2(640, 360), new Vector2(1280, 720), new Vector2(13.5f, 700.25f) })
        {
            var back = s.ToCanvas(s.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
    }

    [Fact]
    public void ToCanvas_MapsWindowCornersAndBars()
    {
        var s = CanvasScaler.For(2560, 1080);

        Assert.Equal(new Vector2(0, 0), s.ToCanvas(new Vector2(320, 0)));
        Assert.Equal(new Vector2(1280, 720), s.ToCanvas(new Vector2(2240, 1080)));
        // A click in a bar lands outside the canvas, where no element can be hit.
        Assert.True(s.ToCanvas(new Vector2(100, 500)).X < 0);
        Assert.True(s.ToCanvas(new Vector2(2400, 500)).X > Canvas.ReferenceWidth);
    }

    [Fact]
    public void DrawRect_StretchesOnlyFullCanvasElementsOverTheBars()
    {
        var s = CanvasScaler.For(2560, 1080);

        Assert.Equal(new UiRect(0, 0, 2560, 1080), s.DrawRect(new UiRect(0, 0, 1280, 720)));
        Assert.Equal(new UiRect(320 + 15, 30, 150, 75), s.DrawRect(new UiRect(10, 20, 100, 50)));
        Assert.Equal(s.ToWindow(new UiRect(0, 0, 1280, 700)), s.DrawRect(new UiRect(0, 0, 1280, 700)));
    }

    [Fact]
    public void For_ZeroSizedWindow_StillMaps()
    {
        var s = CanvasScaler.For(0, 0);

        Assert.True(s.Scale > 0);
        Assert.True(float.IsFinite(s.ToCanvas(new Vector2(5, 5)).X));
    }
}
