using System.Numerics;
using Curbside.Vehicles;

namespace Curbside.Game.Autopilot;

// Crossing a moving trap: pick a band across the road and a moment, from the trap's rhythm as watched, at
// which the car's whole passage is expected clear, and drive at the steady speed that gets it there then,
// checking again every frame; with no such moment in sight, wait well short of the trap (a run-up away, for
// traps that leave only short gaps). A spike strip has no rhythm: it fires when something drives in, so the
// car drives in, stops short of the strip, lets the spikes rise and fall, and then crosses.
public sealed partial class AutopilotDriver
{
    private const float CrossSpeed = 11f;       // m/s through a spike strip once it is down
    private const float SlowestPass = 7f, FastestPass = 14f;  // m/s through a moving trap
    private const float CarHalfLength = 2.3f;
    private const float HoldDistance = 24f;     // wait this far short of a trap's reach: room for a run-up
    private const float SpikeHold = 1f;         // stop this far short of the spikes
    private const float PlanDistance = 45f;     // start timing a trap this far out
    private const float TimeMargin = 0.2f;      // s either side of the passage
    private const float AccelSpread = 0.15f;    // how far the car's pull-away may be off what it has shown
    private const float SpikeWaitLimit = 4f;    // s at the line without the spikes firing: they will not
    private const float AlignTolerance = 0.6f;  // m off the band's middle that still counts as in it
    private const float TurnInSpeed = 4.5f;     // m/s round a corner straight into a trap
    private const float StraightAfterCorner = 6f;  // m past a corner's middle before the car runs straight again
    private const float HoldShort = 4f;         // m short of the reach to wait, just past a corner

    private TrapWatch? _committed;
    /// <summary>How hard the car pulls away under full throttle, as the driver has seen it do (m/s²).</summary>
    private float _pullAway = 5f;
    private float _lastSpeed = float.NaN;
    private bool _lastFullThrottle;
    private int _band = 1;
    private TrapWatch? _spikeTrap;
    private bool _spikesSeenUp;
    private float _spikeWait;

    /// <summary>Learns how the car pulls away: the speed gained under full throttle at low speed, on four wheels.</summary>
    private void LearnPullAway(VehicleController car, float speed, float dt)
    {
        if (_lastFullThrottle && car.GroundedWheels == 4 && speed > 0.5f && speed < 12f && dt > 0 && !float.IsNaN(_lastSpeed))
        {
            var a = (speed - _lastSpeed) / dt;
            if (a > 1f && a < 15f) _pullAway += (a - _pullAway) * MathF.Min(1f, dt * 2f);
        }
        _lastSpeed = speed;
    }

    /// <summary>What the next trap asks of the driver: a speed limit, a sideways shift of the aim, a full throttle through it.</summary>
    private readonly record struct GatePlan(float Speed, Vector3 Shift, bool FullThrottle)
    {
        public static readonly GatePlan Free = new(float.PositiveInfinity, Vector3.Zero, false);
    }

    private void ForgetTrap()
    {
        _committed = null;
        _spikeTrap = null;
        _spikesSeenUp = false;
        _spikeWait = 0;
    }

    private GatePlan PlanTrap(VehicleController car, Vector3 pos, int seg, float speed, double now, float cornerDistance)
    {
        TrapWatch? next = null;
        float along = float.PositiveInfinity;
        foreach (var t in _traps)
        {
            if (!AlongPath(Flat(t.Position), pos, seg, out var a, out _)) continue;
            if (a < -(t.HalfDepth + CarHalfLength + 1f) || a > 90f || a >= along) continue;
            next = t;
            along = a;
        }
        if (next is null)
        {
            ForgetTrap();
            return GatePlan.Free;
        }
        State = DriverState.Trap;
        TrapKind = next.Kind;
        Decision = TrapDecision.None;
        TrapFront = along - next.HalfDepth - CarHalfLength;
        if (_committed is not null && _committed != next) _committed = null;

        var front = along - next.HalfDepth - CarHalfLength;
        if (next.IsSpikeStrip) return PlanSpikes(next, car, along, front, now);
        // Inside its reach: never stop there.
        Band = _band;
        if (front < 0f) return new GatePlan(MathF.Max(FastestPass, speed), Shift(next, along), true);

        var length = 2f * next.HalfDepth + 2f * CarHalfLength + 0.5f;
        var v0 = MathF.Max(speed, 0f);
        // A corner just before the trap holds the pass down to what the car can be doing out of it; right
        // before it, to a crawl, so that the car can turn in tight onto the band it wants.
        var fastest = cornerDistance < front
            ? MathF.Min(FastestPass, MathF.Sqrt(CornerSpeed * CornerSpeed + 2f * _pullAway * (front - cornerDistance)))
            : FastestPass;
        if (cornerDistance < front && front - cornerDistance < 10f) fastest = MathF.Min(fastest, TurnInSpeed);
        if (front < PlanDistance && FindPassage(next, car, front, length, v0, fastest, now, out var passAt, out var band))
        {
            // Planned afresh every frame from where the car is; the band is kept while it stays clear.
            _committed = next;
            _band = band;
            var wait = (float)(passAt - now);
            Decision = TrapDecision.Pass;
            PassIn = wait;
            var steady = wait > 0.05f ? front / wait : FastestPass;
            var speedOn = MathF.Max(steady, MathF.Min(fastest, SlowestPass));
            if (speedOn > fastest) speedOn = fastest;
            // Not in the band yet (out of a corner): slow down until the steering has it there, short of the reach.
            var off = MathF.Abs(Vector3.Dot(Flat(car.Transform.Position) - Flat(next.Position), next.Across) - TrapWatch.BandCentre(band));
            if (off > AlignTolerance && front < 6f)
            {
                // Close to the reach and still out of line: slow, so that the steering gets it there; stop at it.
                Decision = TrapDecision.Align;
                speedOn = front > 0.8f ? MathF.Min(speedOn, 1f + front * 0.6f) : 0f;
            }
            return new GatePlan(speedOn, Shift(next, along), steady >= v0 + 1f && off <= AlignTolerance);
        }
        // No passage in sight: wait short of the trap, or, past the point of stopping, go through as fast as it goes.
        var canStop = v0 * v0 / (2f * Braking) < front - 0.5f;
        if (!canStop)
        {
            _band = LeastBlockedBand(next);
            Decision = TrapDecision.Forced;
            return new GatePlan(FastestPass, Shift(next, along), true);
        }
        // Where to wait: a run-up short of it on a straight approach; past a corner just before it, straight
        // on its own street if there is room to be, else before the corner.
        float standAt = HoldDistance;
        if (cornerDistance < front && front - cornerDistance < HoldDistance + StraightAfterCorner)
        {
            var afterCorner = front - cornerDistance;
            standAt = afterCorner >= StraightAfterCorner + HoldShort ? afterCorner - StraightAfterCorner : afterCorner + 5f;
        }
        Decision = TrapDecision.Hold;
        return new GatePlan(MathF.Sqrt(2f * Braking * MathF.Max(0f, front - standAt)), Shift(next, along), false);
    }

    private static int LeastBlockedBand(TrapWatch trap)
    {
        var best = 1;
        for (int b = 0; b < TrapWatch.Bands; b++)
            if (trap.BlockedShare(b) < trap.BlockedShare(best)) best = b;
        return best;
    }

    /// <summary>
    /// The earliest moment (and its band) for the front to reach the trap with the whole passage expected
    /// clear: either driving off now towards a pass speed (speeding up as hard as the car is counted on for),
    /// or, already under way and some way out, arriving later at a steady speed between the slowest and the
    /// fastest pass.
    /// </summary>
    private bool FindPassage(TrapWatch trap, VehicleController car, float front, float length, float v0, float fastest, double now, out double passAt, out int band)
    {
        passAt = double.MaxValue;
        band = -1;
        var across = Vector3.Dot(Flat(car.Transform.Position) - Flat(trap.Position), trap.Across);
        // Off now, at each pass speed: the earliest the car can be in and the latest it can be out.
        for (var pass = MathF.Min(SlowestPass, fastest); pass <= fastest + 1e-3f; pass += 1f)
        {
            var inAt = now + TimeToCover(front, v0, pass, _pullAway * (1f + AccelSpread));
            var outAt = now + TimeToCover(front + length, v0, pass, _pullAway * (1f - AccelSpread));
            var b = BestBand(trap, across, inAt - TimeMargin, outAt + TimeMargin);
            if (b >= 0 && inAt < passAt)
            {
                passAt = inAt;
                band = b;
            }
        }
        if (band >= 0) return true;
        if (v0 < SlowestPass * 0.7f || front < 10f || fastest < SlowestPass) return false;
        // Under way: later, at a steady speed.
        for (var wait = front / fastest; wait <= front / SlowestPass + 1e-4f; wait += 0.05f)
        {
            var speed = front / MathF.Max(wait, 1e-3f);
            var b = BestBand(trap, across, now + wait - TimeMargin, now + wait + length / speed + TimeMargin);
            if (b < 0) continue;
            passAt = now + wait;
            band = b;
            return true;
        }
        return false;
    }

    /// <summary>Of the bands clear from <paramref name="from"/> to <paramref name="until"/>, the one the parts seldom reach, then the nearest; -1 if none.</summary>
    private static int BestBand(TrapWatch trap, float across, double from, double until)
    {
        var band = -1;
        var bestScore = float.MaxValue;
        for (int b = 0; b < TrapWatch.Bands; b++)
        {
            if (!trap.ClearBetween(b, from, until)) continue;
            var score = trap.BlockedShare(b) * 20f + MathF.Abs(TrapWatch.BandCentre(b) - across);
            if (score < bestScore) { bestScore = score; band = b; }
        }
        return band;
    }

    /// <summary>Seconds to cover <paramref name="distance"/> from <paramref name="v0"/>, changing speed at <paramref name="accel"/> towards <paramref name="top"/>.</summary>
    private static float TimeToCover(float distance, float v0, float top, float accel)
    {
        if (distance <= 0) return 0;
        // Slowing down is quick next to the distances here: count the lower speed from now.
        if (v0 >= top) return distance / MathF.Max(top, 0.1f);
        var rampDistance = (top * top - v0 * v0) / (2f * accel);
        if (distance <= rampDistance) return (-v0 + MathF.Sqrt(v0 * v0 + 2f * accel * distance)) / accel;
        return (top - v0) / accel + (distance - rampDistance) / top;
    }

    /// <summary>The aim's sideways shift into the chosen band, full near the trap and fading out away from it.</summary>
    private Vector3 Shift(TrapWatch trap, float along)
    {
        var near = MathF.Abs(along) - trap.HalfDepth;
        var weight = Math.Clamp(1f - (near - 14f) / 16f, 0f, 1f);
        return trap.Across * (TrapWatch.BandCentre(_band) * weight);
    }

    private GatePlan PlanSpikes(TrapWatch strip, VehicleController car, float along, float front, double now)
    {
        if (_spikeTrap != strip)
        {
            _spikeTrap = strip;
            _spikesSeenUp = false;
            _spikeWait = 0;
        }
        _band = 1;
        var shift = Shift(strip, along);
        if (front < 0f) return new GatePlan(MathF.Max(CrossSpeed, car.ForwardSpeed), shift, true);
        // Its trigger covers the road cell; once the car is in it, the spikes it fired are the ones to wait out.
        var inside = along - CarHalfLength < 5.5f;
        var up = strip.SpikesUp;
        if (up && inside) _spikesSeenUp = true;
        if (!up && (_spikesSeenUp || _spikeWait > SpikeWaitLimit))
        {
            _committed = strip;
            return new GatePlan(CrossSpeed, shift, true);
        }
        if (_committed == strip && !up) return new GatePlan(CrossSpeed, shift, true);
        _committed = null;
        if (inside && car.SpeedKmh < 2f) _spikeWait += _host.Clock.FrameDeltaTime;
        // In slowly, to the line just short of the strip.
        var hold = MathF.Sqrt(2f * Braking * MathF.Max(0f, front - SpikeHold));
        return new GatePlan(MathF.Min(hold, 6f), shift, false);
    }
}
