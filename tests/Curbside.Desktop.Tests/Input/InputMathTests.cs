using System.Numerics;
using Curbside.Desktop.Input;

namespace Curbside.Desktop.Tests.Input;

public class InputMathTests
{
    [Theory]
    [InlineData(false, 0f, 640f, 1280, 0f)]       // mouse at the centre line
    [InlineData(false, 0f, 0f, 1280, -1f)]        // at the left edge
    [InlineData(false, 0f, 1280f, 1280, 1f)]
    [InlineData(false, 0f, 960f, 1280, 0.5f)]
    [InlineData(false, 0f, -300f, 1280, -1f)]     // outside the window: held at the edge
    [InlineData(false, 0f, 5000f, 1280, 1f)]
    [InlineData(false, 0f, 100f, 0, 0f)]          // a window with no width yet
    [InlineData(true, -0.4f, 1280f, 1280, -0.4f)] // a pad wins over the mouse
    [InlineData(true, 3f, 0f, 1280, 1f)]
    public void Tilt_StickElseMouseOffset(bool pad, float stickX, float mouseX, int width, float expected)
    {
        Assert.Equal(expected, InputMath.Tilt(pad, stickX, mouseX, width), 4);
    }

    [Fact]
    public void DeadZone_CentresRestingSticksAndStillReachesTheRim()
    {
        Assert.Equal(Vector2.Zero, InputMath.DeadZone(new Vector2(0.1f, -0.05f)));
        Assert.Equal(1f, InputMath.DeadZone(new Vector2(1, 0)).X, 4);
        Assert.Equal(1f, InputMath.DeadZone(new Vector2(0.8f, 0.8f)).Length(), 4);
        var half = InputMath.DeadZone(new Vector2(0, 0.575f));
        Assert.Equal(0.5f, half.Y, 3);
        Assert.Equal(0f, half.X);
        Assert.Equal(Vector2.Zero, InputMath.DeadZone(new Vector2(float.NaN, 0)));
    }

    [Fact]
    public void Trigger_IgnoresTheZeroAPadReportsBeforeItsFirstPull()
    {
        var seen = false;

        Assert.Equal(0f, InputMath.Trigger(0f, ref seen));   // untouched: raylib's axis still reads 0
        Assert.Equal(0f, InputMath.Trigger(-1f, ref seen));  // released
        Assert.Equal(1f, InputMath.Trigger(1f, ref seen));   // pulled fully
        Assert.Equal(0.5f, InputMath.Trigger(0f, ref seen)); // now 0 is honestly half way
        Assert.True(seen);
    }
}
