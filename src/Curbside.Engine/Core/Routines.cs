namespace Curbside.Engine;

/// <summary>A handle to a started routine: (slot, generation), so a stale handle never speaks for the routine that reused its slot.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation);

/// <summary>
/// Timed routines of a scene. A routine is an iterator: each yielded number is a wait in seconds of game
/// time (0 waits for the next frame). Waits stand still while the time scale is 0. Several run at once;
/// none cancels another; leaving the scene ends them all.
/// </summary>
public sealed class RoutineScheduler(Clock clock)
{
    private struct Slot
    {
        public IEnumerator<float>? Routine;
        public Component? Owner;
        public double ResumeAt;
        public int Generation;
        public long StartedFrame;
    }

    private Slot[] _slots = new Slot[16];
    private readonly Stack<int> _free = new();
    private int _used;

    public int RunningCount { get; private set; }

    public RoutineHandle Start(IEnumerator<float> routine, Component? owner = null)
    {
        int slot;
        if (_free.Count > 0) slot = _free.Pop();
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            slot = _used++;
        }
        ref var s = ref _slots[slot];
        s.Routine = routine;
        s.Owner = owner;
        s.Generation++;
        s.StartedFrame = clock.FrameCount;
        RunningCount++;
        var handle = new RoutineHandle(slot, s.Generation);
        Advance(slot);
        return handle;
    }

    public bool IsRunning(RoutineHandle h) =>
        h.Slot >= 0 && h.Slot < _used && _slots[h.Slot].Generation == h.Generation && _slots[h.Slot].Routine is not null;

    internal void StopAllOf(Component owner)
    {
        for (var i = 0; i < _used; i++)
            if (_slots[i].Routine is not null && ReferenceEquals(_slots[i].Owner, owner)) Finish(i);
    }

    internal void Clear()
    {
        for (var i = 0; i < _used; i++)
            if (_slots[i].Routine is not null) Finish(i);
    }

    /// <summary>Frame step 5: resumes routines whose wait has run out in game time.</summary>
    internal void Tick()
    {
        var now = clock.Time;
        var count = _used;
        for (var i = 0; i < count; i++)
        {
            ref var s = ref _slots[i];
            if (s.Routine is null) continue;
            // An owner removed this frame gets nothing more; its routines end when it leaves at the frame's end.
            if (s.Owner is { } owner && (owner.IsRemoved || owner.SceneObject.IsBeingRemoved)) continue;
            if (s.StartedFrame == clock.FrameCount && s.ResumeAt > now) continue;
            // Small tolerance: 180 frames of 1/60 s must end a 3 s wait, whatever the float sums say.
            if (now + 1e-6 < s.ResumeAt) continue;
            Advance(i);
        }
    }

    private void Advance(int slot)
    {
        var routine = _slots[slot].Routine!;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch
        {
            Finish(slot);
            throw;
        }
        if (_slots[slot].Routine != routine) return; // stopped from inside
        if (!more) { Finish(slot); return; }
        var wait = routine.Current;
        if (!float.IsFinite(wait) || wait < 0) wait = 0;
        // A wait of 0 resumes at the next frame.
        _slots[slot].ResumeAt = wait == 0 ? clock.Time + 1e-9 : clock.Time + wait;
        _slots[slot].StartedFrame = clock.FrameCount;
    }

    private void Finish(int slot)
    {
        ref var s = ref _slots[slot];
        s.Routine?.Dispose();
        s.Routine = null;
        s.Owner = null;
        RunningCount--;
        _free.Push(slot);
    }
}
