using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Vehicles;

namespace Curbside.Game.Autopilot;

// Following the path: where to aim, how fast to go, and what to do when the car gets nowhere.
public sealed partial class AutopilotDriver
{
    /// <summary>Seconds without getting a metre anywhere, wanting to, before the driver backs out.</summary>
    private const float StuckSeconds = 1.6f;
    private const float StuckDistance = 1.0f;
    private const float ReverseSeconds = 1.3f;

    private float _reverseFor;
    private float _reverseSteer;
    private float _wantingFor;
    private Vector3 _progressFrom;

    private void ResetProgress()
    {
        _wantingFor = 0;
        _reverseFor = 0;
    }

    private void Steer(InputState input, VehicleController car, double now)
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

        State = DriverState.Route;
        var corner = NextCorner(seg, pos, out var cornerDistance);
        var gate = PlanTrap(car, pos, seg, speed, now, corner ? cornerDistance : float.PositiveInfinity);
        // Lining up in a trap's band wants a near aim, so that the car gets across in a few metres.
        if (gate.Shift != Vector3.Zero && Decision == TrapDecision.Align) aim = PointAhead(pos, seg, MathF.Min(3.5f, remaining));
        aim = AvoidHazards(pos, aim) + gate.Shift;
        var toAim = aim - pos;
        var angle = MathF.Atan2(Vector3.Dot(toAim, right), Vector3.Dot(toAim, forward));

        if (_reverseFor > 0)
        {
            State = DriverState.Reversing;
            _reverseFor -= dt;
            Pedals(input, 0, 1, _reverseSteer, false);
            return;
        }

        // In the air nothing the driver does helps: hands off until the wheels are down.
        if (car.GroundedWheels == 0)
        {
            Pedals(input, 0, 0, 0, false);
            return;
        }

        var desired = MathF.Min(CruiseSpeed, MathF.Sqrt(2 * Braking * MathF.Max(0, remaining - 0.6f)));
        if (corner) desired = MathF.Min(desired, MathF.Sqrt(CornerSpeed * CornerSpeed + 2 * Braking * MathF.Max(0, cornerDistance - 4f)));
        if (RampAhead(pos, seg)) desired = MathF.Min(desired, RampSpeed);
        // Sharp heading errors (just after a stop or a wrong turn) want a slow, tight turn.
        if (MathF.Abs(angle) > 0.9f) desired = MathF.Min(desired, 4f);
        desired = MathF.Min(desired, gate.Speed);

        var inZone = _target!.CarInside || Vector3.Distance(pos, goal) < ZoneRadius;
        if (inZone && remaining < 3f)
        {
            // Stand still in the zone until the passengers board; the handbrake holds without reversing.
            State = DriverState.Zone;
            if (MathF.Abs(speed) > 0.08f) Pedals(input, 0, MathF.Abs(speed) > 1f ? 0.6f : 0.15f, 0, true);
            else Pedals(input, 0, 0, 0, true);
            _wantingFor = 0;
            return;
        }

        var steer = Math.Clamp(angle * 1.8f, -1f, 1f);
        float gas = 0, brake = 0;
        if (gate.FullThrottle && speed < desired) gas = 1f;
        else if (speed < desired - 0.3f) gas = Math.Clamp((desired - speed) * 0.35f + 0.15f, 0.15f, 1f);
        else if (speed > desired + 0.8f) brake = Math.Clamp((speed - desired) * 0.25f, 0.1f, 1f);
        // Waiting at a trap: stand on the brake (held at a standstill it would engage reverse: the handbrake holds).
        var waiting = desired < 0.5f;
        Desired = desired;
        if (waiting && MathF.Abs(speed) < 0.5f) { gas = 0; brake = 0; }

        LearnPullAway(car, speed, dt);
        _lastFullThrottle = gas >= 1f;
        // Up against a trap out of line: back off a little and come again, straighter.
        if (Decision == TrapDecision.Align && gate.Speed <= 0f && MathF.Abs(speed) < 0.3f) BackOut(angle);
        WatchProgress(car, pos, desired, angle, dt);
        Pedals(input, gas, brake, steer, waiting && MathF.Abs(speed) < 0.5f);
    }

    /// <summary>
    /// Backing out when the car does not get anywhere although the driver wants it to, whatever the pedals
    /// are doing: against a wall, hung on a kerb, nose in a hedge.
    /// </summary>
    private void WatchProgress(VehicleController car, Vector3 pos, float desired, float angle, float dt)
    {
        if (desired < 1.5f)
        {
            _wantingFor = 0;
            _progressFrom = pos;
            return;
        }
        if (_wantingFor == 0) _progressFrom = pos;
        _wantingFor += dt;
        if (Vector3.Distance(pos, _progressFrom) > StuckDistance)
        {
            _wantingFor = 0;
            return;
        }
        if (_wantingFor < StuckSeconds) return;
        BackOut(angle);
    }

    private void BackOut(float angle)
    {
        _wantingFor = 0;
        _reverseFor = ReverseSeconds;
        // Backing up with the wheels turned away from where it wants to go swings the nose towards it.
        _reverseSteer = angle >= 0 ? -1f : 1f;
        _replanAt = 0;
        ForgetTrap();
    }

    /// <summary>
    /// Bends the aim point away from barrels and posts that lie close to the line the car is about to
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

    /// <summary>True when a ramp lies on the path within the run-up before it or the landing past it.</summary>
    private bool RampAhead(Vector3 pos, int seg)
    {
        foreach (var ramp in _layout.Ramps)
        {
            if (!AlongPath(Flat(ramp.Position), pos, seg, out var along, out _)) continue;
            if (along > -RampShape.Length && along < 30f) return true;
        }
        return false;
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

    /// <summary>
    /// How far along the path from the car a point lies (negative: just behind), if it lies on the path ahead
    /// within a few metres across, and how far across.
    /// </summary>
    private bool AlongPath(Vector3 point, Vector3 pos, int seg, out float along, out float across)
    {
        along = across = 0;
        if (_waypoints.Count < 2) return false;
        var a0 = _waypoints[seg];
        var b0 = _waypoints[seg + 1];
        var start = a0 + (b0 - a0) * Project(pos, a0, b0);
        var travelled = 0f;
        for (var i = seg; i < _waypoints.Count - 1; i++)
        {
            var a = i == seg ? start : _waypoints[i];
            var b = _waypoints[i + 1];
            var ab = b - a;
            var len = ab.Length();
            if (len > 1e-3f)
            {
                var dir = ab / len;
                var t = Vector3.Dot(point - a, dir);
                var side = Vector3.Dot(point - a, new Vector3(dir.Z, 0, -dir.X));
                // Behind the car on its own segment counts too, for a trap it is in the middle of.
                var from = i == seg ? -12f : 0f;
                if (t >= from && t <= len + 0.01f && MathF.Abs(side) < 5f)
                {
                    along = travelled + t;
                    across = side;
                    return true;
                }
            }
            travelled += len;
            if (travelled > 120f) break;
        }
        return false;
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
            var ab = b - a;
            var bc = c - b;
            if (ab.LengthSquared() < 1e-4f || bc.LengthSquared() < 1e-4f) continue;
            if (Vector3.Dot(Vector3.Normalize(ab), Vector3.Normalize(bc)) < 0.7f) return true;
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
}
