namespace Curbside.Vehicles.Tests.Behavior;

/// <summary>
/// The pace an arcade driver expects, measured on the proving ground with the keys as a player holds them:
/// quick off the line, rolling to a stop when let go, a slow reverse, and every preset back under control
/// after a handbrake turn and a fast slalom.
/// </summary>
public sealed class PaceTests
{
    public static TheoryData<HandlingPreset> Presets()
    {
        var data = new TheoryData<HandlingPreset>();
        foreach (var p in Enum.GetValues<HandlingPreset>()) data.Add(p);
        return data;
    }

    private static float ZeroToHundred(HandlingPreset preset)
    {
        using var track = new ProvingGround(preset);
        return track.TimeTo(100f);
    }

    [Fact]
    public void ZeroToHundred_RacingInThreeAndAHalfToFiveSeconds_TheOthersWithinASecondOfIt()
    {
        var racing = ZeroToHundred(HandlingPreset.Racing);

        Assert.InRange(racing, 3.5f, 5f);
        foreach (var preset in Enum.GetValues<HandlingPreset>())
            Assert.InRange(ZeroToHundred(preset), racing - 1f, racing + 1f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void LetGoAtEighty_TheCarRollsToAStopInAboutAHundredAndFiftyMetres(HandlingPreset preset)
    {
        using var track = new ProvingGround(preset);

        var distance = track.StoppingDistance(80f, new DriveInput());

        Assert.InRange(distance, 120f, 180f);
        track.Run(1f, new DriveInput());
        Assert.Equal(0f, MathF.Round(track.Car.SpeedKmh));
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Reverse_IsCappedNearThirtyKilometresAnHour(HandlingPreset preset)
    {
        using var track = new ProvingGround(preset);

        Assert.InRange(track.ReverseTopSpeed(), 25f, 32f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void AHandbrakeTurnAtSeventy_AndASlalomAtAHundredAndTwenty_EndUnderControl(HandlingPreset preset)
    {
        using var track = new ProvingGround(preset);

        var turn = track.HandbrakeTurn(70f);
        var slalom = track.Slalom(120f);

        Assert.True(turn.Recovered, $"{preset} handbrake turn: {turn}");
        Assert.True(turn.MostSlideDegrees > 10f, $"{preset}: the handbrake did not swing the tail ({turn})");
        Assert.True(slalom.Recovered, $"{preset} slalom: {slalom}");
        Assert.True(slalom.MostSlideDegrees < 45f, $"{preset} slalom slid {slalom.MostSlideDegrees:0}°");
    }
}
