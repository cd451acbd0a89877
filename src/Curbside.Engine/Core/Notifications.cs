namespace Curbside.Engine;

// The notifications a component opts into. The frame calls only the components that implement an
// interface, in the order they were created; a component with none of them costs the frame nothing.
// The once-only notifications (created, enabled, disabled, first frame, removed) stay virtual on Component.

/// <summary>Every frame, after the first-frame notifications and the UI's pointer input.</summary>
public interface IFrameUpdate
{
    void OnUpdate();
}

/// <summary>Before each fixed physics step; the clock's delta time reads as the fixed step.</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}

/// <summary>Every frame, after the frame updates and the routines: cameras that follow what moved.</summary>
public interface IAfterUpdate
{
    void OnAfterUpdate();
}

/// <summary>A trigger collider of this object, or of its body, began to overlap <c>other</c>.</summary>
public interface IOverlapBegin
{
    void OnOverlapBegin(Collider other);
}

/// <summary>Once per physics step for every collider still overlapping.</summary>
public interface IOverlapStay
{
    void OnOverlapStay(Collider other);
}

/// <summary>An overlap reported by <see cref="IOverlapBegin"/> ended.</summary>
public interface IOverlapEnd
{
    void OnOverlapEnd(Collider other);
}

/// <summary>This object's body began to touch another body (once per body pair).</summary>
public interface IContactBegin
{
    void OnContactBegin(Contact contact);
}

/// <summary>The parts of a frame, in the order <see cref="GameHost.RunFrame"/> runs them.</summary>
public enum FramePhase { Physics, Starts, PointerInput, Updates, Routines, AfterUpdates, Audio, Removals, BackgroundLoad, SceneSwitch, Count }

/// <summary>
/// Told when each part of a frame ends (benchmarks time the parts with it to name a slow frame's cause).
/// The frame calls it only when one is set on <see cref="GameHost.Profiler"/>.
/// </summary>
public interface IFrameProfiler
{
    void FrameBegins();
    void PhaseEnded(FramePhase phase);
}
