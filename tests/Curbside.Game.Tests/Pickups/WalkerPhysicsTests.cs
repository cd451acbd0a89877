using Curbside.Engine;
using Curbside.Game.Pickups;
using Curbside.Game.Tests.Physics;

namespace Curbside.Game.Tests.Pickups;

/// <summary>Walking passengers in the real physics: they set off what they walk into, and board the car only.</summary>
public class WalkerPhysicsTests
{
    // A pick point in column 4 of the street, a spike strip next to it in column 5, the car waits in column 6.
    private static readonly string[] s_street =
    [
        "111111111111",
        "1E..Pf..P..1",
        "1.11111111.1",
        "1.....P....1",
        "111111111111",
    ];

    [Fact]
    public void APassengerWalkingToTheCar_AcrossASpikeStrip_FiresTheSpikes_AndBoardsOnReachingTheCar()
    {
        using var track = new CityTrack(s_street);
        var car = track.Car(CityTrack.Cell(6, 1), 90f);
        car.CanControl = false;
        var spikes = track.Scene.FindByTag("spikes")!.Get<Animation>()!;
        var pickPoint = track.City.PickPoints.First(p => p.Spot.Column == 4);
        var walker = pickPoint.Passenger1.Get<PassengerWalker>()!;
        track.Frames(2);
        Assert.False(spikes.IsPlaying("spikes"));

        walker.PlayWalk();
        var fired = false;
        for (var i = 0; i < 60 * 8 && pickPoint.Passenger1.IsAlive; i++)
        {
            track.Frames(1);
            fired |= spikes.IsPlaying("spikes");
        }

        Assert.True(fired, "the spikes never fired");
        Assert.False(pickPoint.Passenger1.IsAlive, "the passenger did not board");
        Assert.True(car.CanControl);
        // The other passenger, still standing, and the street the walker crossed boarded nobody.
        Assert.True(pickPoint.Passenger2.IsAlive);
    }
}
