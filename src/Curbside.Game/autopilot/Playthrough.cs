using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;
using Curbside.Vehicles;

namespace Curbside.Game.Autopilot;

/// <summary>How a playthrough is run: the frame rate, and seconds of random driving before the autopilot takes over.</summary>
public sealed record PlaythroughOptions
{
    public float FrameRate { get; init; } = 60f;
    /// <summary>Seconds the car stands untouched after it appears, before anything else (0: none).</summary>
    public float StandSeconds { get; init; }
    /// <summary>Seconds of seeded random driving after the car appears, before the autopilot drives (0: none).</summary>
    public float RandomSeconds { get; init; }
    public int RandomSeed { get; init; }
    public double MaxGameSeconds { get; init; } = 400;
}

/// <summary>
/// Plays the current level with the autopilot at a fixed frame rate, optionally after a spell of random
/// driving that leaves the car wherever chance takes it: the autopilot has to win from there.
/// </summary>
public static class Playthrough
{
    public static AutopilotResult Run(GameHost host, LevelLayout layout, PlaythroughOptions options)
    {
        var step = 1f / options.FrameRate;
        void Frame() => host.RunFrame(step);
        var driver = new AutopilotDriver(host, layout);
        if (options.RandomSeconds > 0 || options.StandSeconds > 0)
        {
            // The autopilot taps to start; once the car is there, it stands, then chance drives, while the driver watches.
            var started = host.Clock.UnscaledTime;
            while (PlayerCar(host) is not { CanControl: true } && host.Clock.UnscaledTime - started < 30)
            {
                driver.Drive();
                Frame();
            }
            var stand = new RandomDriver(0, still: true);
            Prelude(host, driver, stand, options.StandSeconds, Frame);
            Prelude(host, driver, new RandomDriver(options.RandomSeed), options.RandomSeconds, Frame);
        }
        return driver.PlayOn(Frame, options.MaxGameSeconds);
    }

    private static void Prelude(GameHost host, AutopilotDriver driver, RandomDriver chance, float seconds, Action frame)
    {
        var until = host.Clock.Time + seconds;
        while (host.Clock.Time < until && host.Scene.FindByType<GameplayController>() is { GameOverPanel.IsActiveInTree: false })
        {
            driver.Watch();
            chance.Drive(host.Input, host.Clock.Time);
            frame();
        }
    }

    private static VehicleController? PlayerCar(GameHost host) => host.Scene.FindByTag("Player")?.Get<VehicleController>();
}

/// <summary>
/// A driver with no plan: every so often, at seeded random, a new mix of throttle, brake, steering and
/// handbrake; or, standing still, none at all.
/// </summary>
public sealed class RandomDriver(int seed, bool still = false)
{
    private readonly Random _random = new(seed);
    private double _nextChange;
    private float _gas, _brake, _steer;
    private bool _handbrake;

    public void Drive(InputState input, double now)
    {
        if (now >= _nextChange && !still)
        {
            _nextChange = now + 0.25 + _random.NextDouble() * 0.5;
            _gas = _random.NextDouble() < 0.7 ? (float)_random.NextDouble() : 0f;
            _brake = _random.NextDouble() < 0.2 ? (float)_random.NextDouble() : 0f;
            _steer = (float)(_random.NextDouble() * 2 - 1);
            _handbrake = _random.NextDouble() < 0.1;
        }
        input.GamepadConnected = true;
        input.RightTrigger = _gas;
        input.LeftTrigger = _brake;
        input.LeftStick = new Vector2(_steer, 0);
        input.GamepadButtons = _handbrake ? 1 : 0;
    }
}
