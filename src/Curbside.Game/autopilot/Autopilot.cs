using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Autopilot;

/// <summary>
/// A machine driver that plays a level through the player's input path only: it taps to start, then
/// works the gamepad's triggers, stick and handbrake. It routes along the city's streets to the nearest
/// waiting zone, slows for corners and ramps, stops in the zone and waits for the boarding. It watches the
/// moving traps from the start, as a player would, learns their rhythm from where their parts are, and
/// crosses a trap only in a band and at a moment it expects clear, waiting short of it otherwise; it backs
/// out when the car does not get anywhere. It never touches the game's state, reads only what a player can
/// see, and times everything in game time, so that it drives the same at any frame rate; while the car
/// does not accept control it lets go.
/// </summary>
public sealed partial class AutopilotDriver
{
    private const float CruiseSpeed = 15f;      // m/s on straights
    private const float CornerSpeed = 7.5f;     // m/s through a 90° turn
    private const float Braking = 4.5f;         // m/s² planned deceleration
    private const float ZoneRadius = 2.0f;      // stop this close to the zone centre
    private const float RampSpeed = 13f;        // m/s over a ramp: a short hop, down on the wheels well before any corner
    private const float ReplanSeconds = 0.5f;

    private readonly GameHost _host;
    private readonly LevelLayout _layout;
    private readonly RoadGraph _graph;
    private readonly List<int> _path = [];
    private readonly List<Vector3> _waypoints = [];
    private readonly List<PickPoint> _points = [];
    private readonly List<TrapWatch> _traps = [];
    private readonly List<Vector3> _hazards = [];
    private PickPoint? _target;
    private double _replanAt;
    private int _tapPhase;
    private bool _trapsFound;

    public AutopilotDriver(GameHost host, LevelLayout layout)
    {
        _host = host;
        _layout = layout;
        _graph = new RoadGraph(layout, hazardPenalty: 60f);
        // Fixed hazards are steered round: the barrels, and the posts that stand at the road's edge.
        foreach (var e in layout.Explosives) _hazards.Add(Flat(e.Position));
    }

    /// <summary>The zone the driver is heading for (for dumps and tests).</summary>
    public PickPoint? Target => _target;

    /// <summary>What the driver was doing in the last frame, the trap kind it was dealing with and the speed it wanted (for dumps and tests).</summary>
    public DriverState State { get; private set; }
    public int TrapKind { get; private set; }
    public float Desired { get; private set; }
    /// <summary>At the next trap: what the driver decided, in which band, how soon its front is due there, and how far off it is.</summary>
    public TrapDecision Decision { get; private set; }
    public int Band { get; private set; }
    public float PassIn { get; private set; }
    public float TrapFront { get; private set; }

    /// <summary>Watches the traps without driving (someone else has the wheel).</summary>
    public void Watch()
    {
        if (_host.Scene.FindByType<GameplayController>() is null) return;
        FindTraps(_host.Scene);
        var now = _host.Clock.Time;
        foreach (var t in _traps) t.Watch(now);
    }

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive()
    {
        var input = _host.Input;
        var scene = _host.Scene;
        var gm = scene.FindByType<GameplayController>();
        if (gm is null) { Release(input); return; }
        Watch();
        var now = _host.Clock.Time;

        if (gm.TapToStart is { IsActiveInTree: true })
        {
            TapStart(input, gm.TapToStart);
            return;
        }
        if (_tapPhase != 0) { input.SetPointer(input.PointerPosition, false); _tapPhase = 0; }

        var car = FindPlayerCar(scene);
        if (car is null || !car.CanControl || _host.Clock.TimeScale == 0)
        {
            Release(input);
            ResetProgress();
            return;
        }
        input.GamepadConnected = true;
        ChooseTarget(scene, car, now);
        if (_target is null || _waypoints.Count == 0) { Hold(input); return; }
        Steer(input, car, now);
    }

    /// <summary>The moving traps of the level, found once in the scene by where the level file puts them.</summary>
    private void FindTraps(Scene scene)
    {
        if (_trapsFound) return;
        _trapsFound = true;
        var scratch = new List<Component>();
        foreach (var spot in _layout.Traps)
        {
            if (TrapWatch.Find(scene, spot, scratch) is { } watch) _traps.Add(watch);
            // The fixed posts at the road's edge: the spinning blade's, which stands on the road.
            if (spot.Kind == 5) _hazards.Add(Flat(spot.Position + spot.Side.Forward() * 3.4f));
        }
    }

    private static VehicleController? FindPlayerCar(Scene scene)
    {
        var player = scene.FindByTag("Player");
        return player?.Get<VehicleController>();
    }

    private void TapStart(InputState input, SceneObject overlay)
    {
        var button = overlay.FindInChildren<UiButton>();
        var at = button?.Rect.Center ?? new Vector2(640, 360);
        // Press in one frame, release in the next, as a real click.
        input.SetPointer(at, _tapPhase == 0);
        _tapPhase = _tapPhase == 0 ? 1 : 0;
    }

    private void ChooseTarget(Scene scene, VehicleController car, double now)
    {
        if (_target is not null && !_target.SceneObject.IsAlive) _target = null;
        if (_target is not null && now < _replanAt) return;
        _points.Clear();
        scene.FindAllByType(_points);
        var from = _graph.NearestNode(car.Transform.Position);
        PickPoint? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var p in _points)
        {
            if (!p.SceneObject.IsAlive) continue;
            var cost = _graph.FindPath(from, _graph.NearestNode(p.Transform.Position));
            // Prefer the zone already chosen unless another is clearly nearer, so the car does not dither.
            if (p == _target) cost -= 10f;
            if (cost < bestCost) { bestCost = cost; best = p; }
        }
        if (best != _target) ForgetTrap();
        _target = best;
        _replanAt = now + ReplanSeconds;
        _path.Clear();
        _waypoints.Clear();
        if (best is null) return;
        _graph.FindPath(from, _graph.NearestNode(best.Transform.Position), _path);
        foreach (var node in _path) _waypoints.Add(_graph.Position(node));
        if (_waypoints.Count > 0) _waypoints[^1] = Flat(best.Transform.Position);
        else _waypoints.Add(Flat(best.Transform.Position));
        // A car well off the first street (after a slide onto a pavement or into a square) heads for it first.
        var carAt = Flat(car.Transform.Position);
        var offRoad = _waypoints.Count >= 2 ? DistanceToSegment(carAt, _waypoints[0], _waypoints[1]) : Vector3.Distance(carAt, _waypoints[0]);
        if (offRoad > 4f) _waypoints.Insert(0, carAt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static void Pedals(InputState input, float gas, float brake, float steer, bool handbrake)
    {
        // The stick ignores a small push: a small correction is given as the least push it hears.
        if (steer != 0 && MathF.Abs(steer) < StickDeadZone + 0.01f && MathF.Abs(steer) > 0.03f) steer = MathF.Sign(steer) * (StickDeadZone + 0.01f);
        input.GamepadConnected = true;
        input.RightTrigger = gas;
        input.LeftTrigger = brake;
        input.LeftStick = new Vector2(steer, 0);
        input.GamepadButtons = handbrake ? 1 : 0;
    }

    /// <summary>The stick's dead zone in the car's input.</summary>
    private const float StickDeadZone = 0.12f;

    private static void Hold(InputState input) => Pedals(input, 0, 0, 0, true);

    private static void Release(InputState input) => Pedals(input, 0, 0, 0, false);

    /// <summary>Drives the current level until it ends (complete or game over) or the game-time budget runs out.</summary>
    public static AutopilotResult Play(GameHost host, LevelLayout layout, Action runFrame, double maxGameSeconds = 600)
    {
        var driver = new AutopilotDriver(host, layout);
        return driver.PlayOn(runFrame, maxGameSeconds);
    }

    /// <summary>Drives on with this driver (and what it has watched so far) until the level ends or the budget runs out.</summary>
    public AutopilotResult PlayOn(Action runFrame, double maxGameSeconds = 600)
    {
        var host = _host;
        var start = host.Clock.Time;
        var startReal = host.Clock.UnscaledTime;
        long frames = 0;
        while (true)
        {
            var gm = host.Scene.FindByType<GameplayController>();
            if (gm is null) return new AutopilotResult(AutopilotOutcome.LeftScene, 0, 0, GameContext.Of(host).PickupCount, frames);
            if (gm.LevelCompletePanel is { IsActiveInTree: true })
                return new AutopilotResult(AutopilotOutcome.LevelComplete, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            if (gm.GameOverPanel is { IsActiveInTree: true })
                return new AutopilotResult(AutopilotOutcome.GameOver, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            // Game time stands still behind a panel; the unscaled clock bounds a run that waits for ever.
            if (host.Clock.Time - start > maxGameSeconds || host.Clock.UnscaledTime - startReal > maxGameSeconds * 3)
                return new AutopilotResult(AutopilotOutcome.OutOfBudget, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            Drive();
            runFrame();
            frames++;
        }
    }
}

public enum AutopilotOutcome { LevelComplete, GameOver, OutOfBudget, LeftScene }

/// <summary>What the driver decided at a trap: pass now (or at a steady speed later), line up in its band first, hold short of it, or go through because it cannot stop.</summary>
public enum TrapDecision { None, Pass, Align, Hold, Forced }

/// <summary>What the machine driver is busy with.</summary>
public enum DriverState { Waiting, Route, Trap, Zone, Reversing }

/// <summary>How an autopilot run ended: the result, time left, health, pick-ups and frames run.</summary>
public readonly record struct AutopilotResult(AutopilotOutcome Outcome, float TimeLeft, float Health, int Pickups, long Frames);
