using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;
using Curbside.Game.Pickups;

namespace Curbside.Game.Autopilot;

/// <summary>
/// What the machine driver knows of one moving trap, learnt as a player learns it: by watching where its
/// moving parts are. The road through the trap is cut into three bands across (the two lanes and the
/// middle); ten times a second each band is seen blocked or clear, and the record of the last twenty
/// seconds gives the trap's rhythm (the shortest shift under which the record repeats itself). From the
/// rhythm it tells whether a band will be clear while a car passes through at given times.
/// </summary>
internal sealed class TrapWatch
{
    public const int Bands = 3;
    /// <summary>Band centres across the road in the trap's frame (m), and their half width: a car and a margin.</summary>
    private static readonly float[] s_bandCentres = [-2.5f, 0f, 2.5f];
    private const float BandHalfWidth = 1.15f;
    /// <summary>Parts below this height or above this one miss a car.</summary>
    private const float CarBottom = 0.1f, CarTop = 1.7f;

    public const float SampleStep = 0.1f;
    private const int HistoryLength = 200;
    private const int MinimumLag = 2, MaximumLag = 110;
    /// <summary>Share of the samples that may disagree for a shift to count as the rhythm; a rough rhythm may miss more.</summary>
    private const float RhythmTolerance = 0.03f, LooseTolerance = 0.1f;

    private readonly TrapSpot _spot;
    private readonly Quaternion _toTrap;
    private readonly List<BoxCollider> _parts = [];
    private readonly bool[][] _history = new bool[Bands][];
    private readonly int[] _period = new int[Bands];
    private int _samples;
    private double _nextSample;
    private double _lastSample;
    private double _nextRhythm;

    public TrapWatch(TrapSpot spot, SceneObject root)
    {
        _spot = spot;
        Frame = spot.Along.Rotation();
        _toTrap = Quaternion.Conjugate(Frame);
        var colliders = new List<BoxCollider>();
        root.FindAllInChildren(colliders);
        foreach (var c in colliders)
            if (!c.IsTrigger && c.SceneObject.FindInParents<RigidBody>() is { Kind: BodyKind.Kinematic }) _parts.Add(c);
        for (int b = 0; b < Bands; b++) _history[b] = new bool[HistoryLength];
        HalfDepth = spot.Kind switch
        {
            1 => 5.6f,  // the boom sweeps round from along the road
            3 => 1.9f,  // the rolling log lies along the road
            5 => 1.9f,  // the rotor's reach
            _ => 1.2f,  // stakes, the blade under its gantry, the spike strip
        };
    }

    public int Kind => _spot.Kind;
    public Vector3 Position => _spot.Position;
    public Quaternion Frame { get; }
    /// <summary>How far along the road, either side of the trap's middle, its parts can reach a car.</summary>
    public float HalfDepth { get; }
    public bool IsSpikeStrip => _spot.Kind == 6;

    /// <summary>Centre of a band across the road, in the trap's frame (+X).</summary>
    public static float BandCentre(int band) => s_bandCentres[band];

    /// <summary>The trap's across direction in the world (its +X).</summary>
    public Vector3 Across => Vector3.Transform(Vector3.UnitX, Frame);

    /// <summary>Looks at the trap if a sample is due (ten times a second of game time).</summary>
    public void Watch(double now)
    {
        if (now < _nextSample) return;
        _nextSample = Math.Max(_nextSample + SampleStep, now + SampleStep * 0.5);
        var slot = _samples % HistoryLength;
        for (int b = 0; b < Bands; b++) _history[b][slot] = BlockedNow(b);
        _samples++;
        _lastSample = now;
        if (now >= _nextRhythm)
        {
            _nextRhythm = now + 1.0;
            for (int b = 0; b < Bands; b++) _period[b] = Rhythm(b);
        }
    }

    /// <summary>Whether any moving part is in band <paramref name="band"/> of the crossing now.</summary>
    public bool BlockedNow(int band)
    {
        float x0 = s_bandCentres[band] - BandHalfWidth, x1 = s_bandCentres[band] + BandHalfWidth;
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.SceneObject.IsActiveInTree) continue;
            if (Bounds(part, out var min, out var max) && max.X > x0 && min.X < x1 && max.Z > -HalfDepth && min.Z < HalfDepth
                && max.Y > CarBottom && min.Y < CarTop) return true;
        }
        return false;
    }

    /// <summary>The box of a part in the trap's frame, as the axis-aligned box round its corners.</summary>
    private bool Bounds(BoxCollider part, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var t = part.Transform;
        var half = part.Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var corner = part.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var local = Vector3.Transform(t.ToWorld(corner) - _spot.Position, _toTrap);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        return true;
    }

    /// <summary>Share of the record in which the band was blocked.</summary>
    public float BlockedShare(int band)
    {
        var n = Math.Min(_samples, HistoryLength);
        if (n == 0) return 1f;
        var blocked = 0;
        for (int i = 0; i < n; i++) if (_history[band][i]) blocked++;
        return (float)blocked / n;
    }

    /// <summary>Seconds of record held.</summary>
    public float Watched => MathF.Min(_samples, HistoryLength) * SampleStep;

    /// <summary>True once the band's rhythm is known.</summary>
    public bool Knows(int band) => _period[band] > 0;

    /// <summary>The rhythm of a band in seconds (0 while not yet known).</summary>
    public float Period(int band) => _period[band] * SampleStep;

    /// <summary>
    /// The shift (in samples) under which the band's record best repeats itself: the shortest one within the
    /// tolerance, else the best one if it comes near; 0 when none does (not watched long enough, or no rhythm).
    /// A trap of two parts on rhythms of their own repeats only roughly; the prediction allows for that by
    /// reading every earlier round it holds.
    /// </summary>
    private int Rhythm(int band)
    {
        var n = Math.Min(_samples, HistoryLength);
        var h = _history[band];
        int best = 0;
        float bestShare = float.MaxValue;
        for (int lag = MinimumLag; lag <= MaximumLag; lag++)
        {
            var overlap = n - lag;
            if (overlap < MaximumLag / 2 + 10) break;
            int misses = 0;
            for (int i = 0; i < overlap; i++)
                if (h[Slot(i)] != h[Slot(i + lag)]) misses++;
            var share = (float)misses / overlap;
            if (share <= RhythmTolerance) return lag;
            if (share < bestShare) { bestShare = share; best = lag; }
        }
        return bestShare <= LooseTolerance ? best : 0;
    }

    /// <summary>History slot of the <paramref name="i"/>-th oldest sample held.</summary>
    private int Slot(int i)
    {
        var n = Math.Min(_samples, HistoryLength);
        return (_samples - n + i) % HistoryLength;
    }

    /// <summary>
    /// Whether the band will be clear from <paramref name="from"/> to <paramref name="until"/> (game time),
    /// read from the record shifted by whole rhythms. Unknown rhythm: clear only if the band has been clear
    /// for all the record and the crossing is soon.
    /// </summary>
    public bool ClearBetween(int band, double from, double until)
    {
        var n = Math.Min(_samples, HistoryLength);
        if (n == 0) return false;
        var h = _history[band];
        var lag = _period[band];
        if (lag == 0)
        {
            // No rhythm yet: only a band never seen blocked is trusted, and only for the next moments.
            if (until - _lastSample > 2.0) return false;
            for (int i = 0; i < n; i++) if (h[Slot(i)]) return false;
            return true;
        }
        var period = lag * SampleStep;
        for (var t = from; t <= until + 1e-6; t += SampleStep)
        {
            // Every earlier round the record holds must have been clear at this point of the rhythm.
            var back = t - _lastSample;
            var shift = back > 0 ? Math.Ceiling(back / period - 1e-9) * period : 0;
            var rounds = 0;
            for (var age = _lastSample + shift - t; ; age += period)
            {
                var index = n - 1 - (int)Math.Round(age / SampleStep);
                if (index < 1) break;
                if (index >= n) continue;
                if (h[Slot(index)] || h[Slot(index - 1)] || (index < n - 1 && h[Slot(index + 1)])) return false;
                rounds++;
            }
            if (rounds == 0) return false;
        }
        return true;
    }

    /// <summary>Whether the spike strip's spikes are up.</summary>
    public bool SpikesUp => BlockedNow(1);

    internal static TrapWatch? Find(Scene scene, TrapSpot spot, List<Component> scratch)
    {
        scratch.Clear();
        foreach (var looping in FindAll<LoopingTrap>(scene)) scratch.Add(looping);
        foreach (var strip in FindAll<SpikeStripTrigger>(scene)) scratch.Add(strip);
        foreach (var c in scratch)
        {
            if (Vector3.DistanceSquared(c.Transform.Position, spot.Position) < 0.01f)
                return new TrapWatch(spot, c.SceneObject);
        }
        return null;
    }

    private static List<T> FindAll<T>(Scene scene) where T : class
    {
        var list = new List<T>();
        scene.FindAllByType(list);
        return list;
    }
}
