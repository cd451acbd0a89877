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
/// waiting zone, slows for corners, stops in the zone and waits for the boarding, and backs out when
/// stuck. It never touches the game's state; while the car does not accept control it lets go.
/// </summary>
public sealed class AutopilotDriver
{
    private const float CruiseSpeed = 15f;      // m/s on straights
    private const float CornerSpeed = 7.5f;     // m/s through a 90° turn
    private const float Braking = 4.5f;         // m/s² planned deceleration
    private const float ZoneRadius = 2.0f;      // stop this close to the zone centre

    private readonly GameHost _host;
    private readonly LevelLayout _layout;
    private readonly RoadGraph _graph;
    private readonly List<int> _path = [];
    private readonly List<Vector3> _waypoints = [];
    private readonly List<PickPoint> _points = [];
    private PickPoint? _target;
    private int _replanIn;
    private float _stuckFor;
    private float _reverseFor;
    private int _tapPhase;

    public AutopilotDriver(GameHost host, LevelLayout layout)
    {
        _host = host;
        _layout = layout;
        _graph = new RoadGraph(layout, hazardPenalty: 60f);
        foreach (var e in layout.Explosives) _hazards.Add(Flat(e.Position));
        foreach (var t in layout.Traps)
            if (t.Kind != 6) _hazards.Add(Flat(t.Position));
    }

    private readonly List<Vector3> _hazards = [];

    /// <summary>The zone the driver is heading for (for dumps and tests).</summary>
    public PickPoint? Target => _target;

    /// <summary>Sets the input for the coming frame.</summary>
    public void Drive()
    {
        var input = _host.Input;
        var scene = _host.Scene;
        var gm = scene.FindByType<GameplayController>();
        if (gm is null) { Release(input); return; }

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
            _stuckFor = 0;
            return;
        }
        input.GamepadConnected = true;
        ChooseTarget(scene, car);
        if (_target is null) { Hold(input); return; }
        Steer(input, car);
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

    private void ChooseTarget(Scene scene, VehicleController car)
    {
        if (_target is not null && !_target.SceneObject.IsAlive) _target = null;
        if (_target is not null && --_replanIn > 0) return;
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
        _target = best;
        _replanIn = 30;
        _path.Clear();
        _waypoints.Clear();
        if (best is null) return;
        _graph.FindPath(from, _graph.NearestNode(best.Transform.Position), _path);
        foreach (var node in _path) _waypoints.Add(_graph.Position(node));
        if (_waypoints.Count > 0) _waypoints[^1] = Flat(best.Transform.Position);
        else _waypoints.Add(Flat(best.Transform.Position));
    }

    private void Steer(InputState input, VehicleController car)
    {
        var dt = _host.Clock.FrameDeltaTime;
        var pos = Flat(car.Transform.Position);
        var forward = Flat(car.Transform.Forward);
        var right = Flat(car.Transform.Right);
        if (forward.LengthSquared() < 1e-6f) { Hold(input); return; }
        forward = Vector3.Normalize(forward);
        right = Vector3.Normalize(right);
        var speed = car.ForwardSpeed;

        // Where along the path the car is: the nearest segment from the start.
        var seg = NearestSegment(pos);
        var goal = _waypoints[^1];
        var remaining = DistanceAlong(pos, seg);
        var look = Math.Clamp(5f + MathF.Abs(speed) * 0.45f, 5f, 12f);
        var aim = PointAhead(pos, seg, MathF.Min(look, remaining));

        aim = AvoidHazards(pos, aim);
        var toAim = aim - pos;
        var angle = MathF.Atan2(Vector3.Dot(toAim, right), Vector3.Dot(toAim, forward));

        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            Pedals(input, 0, 1, -Math.Sign(angle == 0 ? 1 : angle), false);
            return;
        }

        var desired = MathF.Min(CruiseSpeed, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - 0.6f)));
        var corner = NextCorner(seg, pos, out var cornerDistance);
        if (corner) desired = MathF.Min(desired, MathF.Sqrt(CornerSpeed * CornerSpeed + 2 * Braking * MathF.Max(0, cornerDistance - 4f)));
        // Sharp heading errors (just after a stop or a wrong turn) want a slow, tight turn.
        if (MathF.Abs(angle) > 0.9f) desired = MathF.Min(desired, 4f);

        var inZone = _target!.CarInside || Vector3.Distance(pos, goal) < ZoneRadius;
        if (inZone && remaining < 3f)
        {
            // Stand still in the zone until the passengers board; the handbrake holds without reversing.
            if (MathF.Abs(speed) > 0.08f) Pedals(input, 0, MathF.Abs(speed) > 1f ? 0.6f : 0.15f, 0, true);
            else Pedals(input, 0, 0, 0, true);
            _stuckFor = 0;
            return;
        }

        var steer = Math.Clamp(angle * 1.8f, -1f, 1f);
        float gas = 0, brake = 0;
        if (speed < desired - 0.3f) gas = Math.Clamp((desired - speed) * 0.35f + 0.15f, 0.15f, 1f);
        else if (speed > desired + 0.8f) brake = Math.Clamp((speed - desired) * 0.25f, 0.1f, 1f);

        // Backing out when the car does not move although it tries.
        if (gas > 0.3f && MathF.Abs(speed) < 0.4f) _stuckFor += dt;
        else _stuckFor = MathF.Max(0, _stuckFor - dt);
        if (_stuckFor > 1.5f)
        {
            _stuckFor = 0;
            _reverseFor = 1.3f;
            _replanIn = 1;
        }
        Pedals(input, gas, brake, steer, false);
    }

    /// <summary>
    /// Bends the aim point away from barrels and traps that lie close to the line the car is about to
    /// drive, so that cut corners do not clip them.
    /// </summary>
    private Vector3 AvoidHazards(Vector3 pos, Vector3 aim)
    {
        const float Clearance = 2.8f;
        var line = aim - pos;
        var len = line.Length();
        if (len < 0.5f) return aim;
        var dir = line / len;
        var side = new Vector3(dir.Z, 0, -dir.X);
        var shift = 0f;
        foreach (var h in _hazards)
        {
            var rel = h - pos;
            var along = Vector3.Dot(rel, dir);
            if (along < -1f || along > len + 4f) continue;
            var lateral = Vector3.Dot(rel, side);
            if (MathF.Abs(lateral) >= Clearance) continue;
            // Push to the side away from the hazard by the missing clearance.
            var push = (Clearance - MathF.Abs(lateral)) * (lateral >= 0 ? -1f : 1f);
            if (MathF.Abs(push) > MathF.Abs(shift)) shift = push;
        }
        return shift == 0 ? aim : aim + side * shift;
    }

    private int NearestSegment(Vector3 pos)
    {
        var best = 0;
        var bestD = float.PositiveInfinity;
        for (var i = 0; i < _waypoints.Count - 1; i++)
        {
            var d = DistanceToSegment(pos, _waypoints[i], _waypoints[i + 1]);
            if (d < bestD - 0.01f) { bestD = d; best = i; }
        }
        return best;
    }

    private float DistanceAlong(Vector3 pos, int seg)
    {
        if (_waypoints.Count == 1) return Vector3.Distance(pos, _waypoints[0]);
        var a = _waypoints[seg];
        var b = _waypoints[seg + 1];
        var t = Project(pos, a, b);
        var d = Vector3.Distance(a + (b - a) * t, b);
        for (var i = seg + 1; i < _waypoints.Count - 1; i++) d += Vector3.Distance(_waypoints[i], _waypoints[i + 1]);
        return d + DistanceToSegment(pos, a, b) * 0.5f;
    }

    private Vector3 PointAhead(Vector3 pos, int seg, float distance)
    {
        if (_waypoints.Count == 1) return _waypoints[0];
        var a = _waypoints[seg];
        var b = _waypoints[seg + 1];
        var p = a + (b - a) * Project(pos, a, b);
        for (var i = seg; i < _waypoints.Count - 1; i++)
        {
            var end = _waypoints[i + 1];
            var len = Vector3.Distance(p, end);
            if (len >= distance) return p + (end - p) / MathF.Max(len, 1e-4f) * distance;
            distance -= len;
            p = end;
        }
        return _waypoints[^1];
    }

    private bool NextCorner(int seg, Vector3 pos, out float distance)
    {
        distance = 0;
        var p = pos;
        for (var i = seg; i + 2 < _waypoints.Count; i++)
        {
            var a = _waypoints[i];
            var b = _waypoints[i + 1];
            var c = _waypoints[i + 2];
            distance += Vector3.Distance(p, b);
            p = b;
            var d1 = Vector3.Normalize(b - a);
            var d2 = Vector3.Normalize(c - b);
            if (Vector3.Dot(d1, d2) < 0.7f) return true;
            if (distance > 60f) break;
        }
        return false;
    }

    private static float Project(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.Distance(p, a + (b - a) * Project(p, a, b));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static void Pedals(InputState input, float gas, float brake, float steer, bool handbrake)
    {
        input.GamepadConnected = true;
        input.RightTrigger = gas;
        input.LeftTrigger = brake;
        input.LeftStick = new Vector2(steer, 0);
        input.GamepadButtons = handbrake ? 1 : 0;
    }

    private static void Hold(InputState input) => Pedals(input, 0, 0, 0, true);

    private static void Release(InputState input) => Pedals(input, 0, 0, 0, false);

    /// <summary>Drives the current level until it ends (complete or game over) or the game-time budget runs out.</summary>
    public static AutopilotResult Play(GameHost host, LevelLayout layout, Action runFrame, double maxGameSeconds = 600)
    {
        var driver = new AutopilotDriver(host, layout);
        var start = host.Clock.Time;
        long frames = 0;
        while (true)
        {
            var gm = host.Scene.FindByType<GameplayController>();
            if (gm is null) return new AutopilotResult(AutopilotOutcome.LeftScene, 0, 0, GameContext.Of(host).PickupCount, frames);
            if (gm.LevelCompletePanel is { IsActiveInTree: true })
                return new AutopilotResult(AutopilotOutcome.LevelComplete, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            if (gm.GameOverPanel is { IsActiveInTree: true })
                return new AutopilotResult(AutopilotOutcome.GameOver, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            if (host.Clock.Time - start > maxGameSeconds || frames > maxGameSeconds * 60 * 3)
                return new AutopilotResult(AutopilotOutcome.OutOfBudget, gm.TimeLeft, gm.CarHealth, GameContext.Of(host).PickupCount, frames);
            driver.Drive();
            runFrame();
            frames++;
        }
    }
}

public enum AutopilotOutcome { LevelComplete, GameOver, OutOfBudget, LeftScene }

/// <summary>How an autopilot run ended: the result, time left, health, pick-ups and frames run.</summary>
public readonly record struct AutopilotResult(AutopilotOutcome Outcome, float TimeLeft, float Health, int Pickups, long Frames);
