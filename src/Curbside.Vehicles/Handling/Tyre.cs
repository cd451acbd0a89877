namespace Curbside.Vehicles;

/// <summary>The tyre's force curves, normalised: 1 = the most the tyre can give at its load.</summary>
public static class Tyre
{
    /// <summary>
    /// Side force share at a slip angle: rises to 1 at the peak (a parabola, so the response is linear near
    /// straight ahead), then falls away linearly towards <paramref name="slideGrip"/> as the tyre slides.
    /// </summary>
    public static float SideForceShare(float slipAngle, float peakSlipAngle, float slideGrip)
    {
        var s = MathF.Abs(slipAngle) / peakSlipAngle;
        if (s <= 1f) return s * (2f - s);
        // Past the peak the force falls over about two more peak widths, then stays at the sliding level.
        return MathF.Max(slideGrip, 1f - (1f - slideGrip) * (s - 1f) * 0.5f);
    }
}
