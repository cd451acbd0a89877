using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Pickups;

/// <summary>
/// A pick-up zone where two passengers wait. Standing still in it with the car's body for five seconds
/// in total completes the pick-up: chime, counter + 1, maybe the level's end, controls taken away until
/// a passenger boards, and the zone removes itself.
/// </summary>
public sealed class PickPoint : Component, IFrameUpdate, IOverlapStay
{
    private int currentLevel;
    private AudioSource? pickpointAudio;
    public SceneObject? ControlsPanel { get; set; }
    private float totaltime = 5;
    private float disdiff;
    public SceneObject?[] Passengers { get; set; } = [];

    /// <summary>Stop time still needed, in seconds (for the zone's ring and for dumps).</summary>
    public float RemainingTime => totaltime;

    /// <summary>True while the car's body is inside this step (for the "hold still" hint).</summary>
    public bool CarInside { get; private set; }
    public bool CarStill { get; private set; }
    private long _lastCarStep = -1;

    protected override void OnCreate()
    {
        pickpointAudio = Scene.FindByName("pickpointAudio")?.Get<AudioSource>();
        currentLevel = Host.Store.GetInt(StoredKeys.CurrentLevel, 0);
        GameContext.Of(Host).PickupCount = 0;
    }

    public void OnUpdate()
    {
        // The hint fades one step after the car left or the world stopped stepping.
        if (Scene.Physics.StepCount > _lastCarStep + 1) CarInside = CarStill = false;
    }

    public void OnOverlapStay(Collider other)
    {
        if (other.SceneObject.HasTag("carbody"))
        {
            var vehicle = Scene.FindByType<VehicleController>();
            var still = vehicle is not null && GameplayController.RoundEven(vehicle.SpeedKmh) == 0;
            if (still) totaltime -= Clock.DeltaTime;
            CarInside = true;
            CarStill = still;
            _lastCarStep = Scene.Physics.StepCount;
        }
        if (!(totaltime < 0)) return;
        Complete();
    }

    private void Complete()
    {
        if (Host.Store.GetInt(StoredKeys.Sound, 1) == 1) pickpointAudio?.Play();
        var count = ++GameContext.Of(Host).PickupCount;
        if (currentLevel is >= LevelTable.FirstLevel and <= LevelTable.LastLevel && LevelTable.IsComplete(currentLevel, count))
        {
            var gm = Scene.FindByType<GameplayController>();
#pragma warning disable CA2000 // the routine scheduler disposes a routine when it ends
            gm?.StartRoutine(gm.LevelComplete());
#pragma warning restore CA2000
        }
        var vehicle = Scene.FindByType<VehicleController>();
        if (vehicle is not null) vehicle.CanControl = false;

        var first = Walker(0);
        disdiff = first?.Distance ?? float.PositiveInfinity;
        var walking = false;
        if (disdiff < 20)
        {
            walking |= StartWalking(first);
            walking |= StartWalking(Walker(1));
        }
        // Nobody is coming (too far away, or both already gone): give the controls back now rather than
        // leave the car stranded for the rest of the level. The pick-up still counts.
        if (!walking)
        {
            ControlsPanel?.IsActive = true;
            if (vehicle is not null) vehicle.CanControl = true;
        }
        Scene.Remove(SceneObject);
    }

    private PassengerWalker? Walker(int i) => i < Passengers.Length ? Passengers[i]?.Get<PassengerWalker>() : null;

    private static bool StartWalking(PassengerWalker? walker)
    {
        if (walker is null || !walker.SceneObject.IsAlive) return false;
        walker.PlayWalk();
        return true;
    }
}
