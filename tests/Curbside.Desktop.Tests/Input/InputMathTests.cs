using System.Numerics;
using Curbside.Desktop.Input;

namespace Curbside.Desktop.Tests.Input;

public class InputMathTests
{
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

    [Theory]
    // dead zone, stick → what the game reads: zero inside, then a smooth start from zero, and the rim at 1
    [InlineData(0.15f, 0.15f, 0f)]
    [InlineData(0.15f, 0.16f, 0.0118f)]
    [InlineData(0.15f, 1f, 1f)]
    [InlineData(0f, 0.05f, 0.05f)]
    [InlineData(0.3f, 0.65f, 0.5f)]
    [InlineData(2f, 1f, 1f)]       // an absurd setting is held short of the rim
    public void DeadZone_IsTheOneGivenAndStartsFromZero(float deadZone, float stick, float expected)
    {
        Assert.Equal(expected, InputMath.DeadZone(new Vector2(stick, 0), deadZone).X, 3);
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
