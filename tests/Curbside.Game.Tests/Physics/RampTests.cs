using System.Numerics;
using Curbside.Game.City;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Physics;

/// <summary>The city's jump platforms with the real car and the game's hooks: jumps that land on the wheels, and no hidden wall.</summary>
public class RampTests
{
    // A 40-cell avenue along row 1 with a ramp pointing east in column 20; pick points off it so that the level is valid.
    private static readonly string[] s_avenue =
    [
        "1111111111111111111111111111111111111111",
        "1E..................>..................1",
        "1.111111111111111111111111111111111111.1",
        "1P.................P..................P1",
        "1111111111111111111111111111111111111111",
    ];

    private const int RampColumn = 20;

    public static TheoryData<HandlingPreset> Presets()
    {
        var data = new TheoryData<HandlingPreset>();
        foreach (var p in Enum.GetValues<HandlingPreset>()) data.Add(p);
        return data;
    }

    private sealed record Flight(float MostTilt, float Peak, bool Flew, bool Upright);

    /// <summary>Drives at <paramref name="kmh"/> over the ramp from a run-up and on until it is well past, then brakes; how the car flew and landed.</summary>
    private static Flight Jump(CityTrack track, Vector3 start, float heading, float kmh)
    {
        var car = track.Car(start, heading);
        car.Body.Velocity = car.Transform.Forward * (kmh / 3.6f);
        float mostTilt = 0, peak = 0;
        var flew = false;
        var past = CityTrack.Cell(RampColumn, 1).X + 40f;
        void Watch()
        {
            mostTilt = MathF.Max(mostTilt, MathF.Acos(Math.Clamp(car.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI);
            peak = MathF.Max(peak, car.Transform.Position.Y);
            flew |= car.GroundedWheels == 0;
        }
        track.CruiseUntil(car, kmh, () => car.Transform.Position.X > past, 8f, Watch);
        car.InputOverride = new DriveInput { Brake = 1f };
        for (var i = 0; i < 150; i++)
        {
            track.Frames(1);
            Watch();
        }
        return new Flight(mostTilt, peak, flew, car.Transform.Up.Y > 0.95f && car.GroundedWheels == 4);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void AJumpAtTheDesignSpeed_DeadCentre_LandsOnTheWheels_WithNoDamage(HandlingPreset preset)
    {
        using var track = new CityTrack(s_avenue, preset);
        var start = CityTrack.Cell(RampColumn - 9, 1);

        var flight = Jump(track, start, 90f, RampShape.DesignSpeed * 3.6f);

        Assert.True(flight.Flew && flight.Peak > 1f, $"{preset} did not fly: {flight}");
        Assert.True(flight.Upright, $"{preset} did not end on its wheels: {flight}");
        Assert.True(flight.MostTilt < 25f, $"{preset} tipped {flight.MostTilt:0}°");
        Assert.Empty(track.Hits);
    }

    public static TheoryData<HandlingPreset, float, float, float> OffCentre()
    {
        var data = new TheoryData<HandlingPreset, float, float, float>();
        foreach (var p in Enum.GetValues<HandlingPreset>())
        {
            // preset, sideways offset at the start (m, + = left of the way), heading off the road's line (°), km/h
            data.Add(p, 2.6f, 0f, 100f);
            data.Add(p, 2f, 4f, 80f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OffCentre))]
    public void AnOffCentreApproach_DoesNotRollTheCar(HandlingPreset preset, float offset, float angle, float kmh)
    {
        using var track = new CityTrack(s_avenue, preset);
        // Heading east (+X), started off the road's middle line towards the north kerb (-Z), so that it meets
        // the ramp near that kerb, or crosses it at an angle.
        var start = CityTrack.Cell(RampColumn - 3, 1) + new Vector3(0, 0, -offset);

        var flight = Jump(track, start, 90f - angle, kmh);

        Assert.True(flight.Upright, $"{preset} off centre: {flight}");
        Assert.True(flight.MostTilt < 25f, $"{preset} tipped {flight.MostTilt:0}° off centre");
        Assert.Empty(track.Hits);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(30f)]
    public void FromBehind_TheRampIsASlopeToo_NotAWall(float kmh)
    {
        using var track = new CityTrack(s_avenue);
        var start = CityTrack.Cell(RampColumn + 3, 1);

        var car = track.Car(start, -90f);
        car.Body.Velocity = car.Transform.Forward * (kmh / 3.6f);
        var over = track.CruiseUntil(car, kmh, () => car.Transform.Position.X < CityTrack.Cell(RampColumn, 1).X - 8f, 10f);

        Assert.True(over, $"stuck at x = {car.Transform.Position.X}");
        Assert.True(car.SpeedKmh > kmh * 0.8f, $"slowed to {car.SpeedKmh:0} km/h");
        Assert.Empty(track.Hits);
    }
}
