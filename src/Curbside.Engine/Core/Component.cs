using System.Collections;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the once-only notifications you need; for the
/// per-frame and physics notifications implement their interfaces (<see cref="IFrameUpdate"/>,
/// <see cref="IPhysicsStep"/>, <see cref="IAfterUpdate"/>, <see cref="IOverlapBegin"/>, ...).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public GameHost Host => SceneObject.Scene.Host;
    public Clock Clock => SceneObject.Scene.Host.Clock;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the created notification ran.</summary>
    public bool IsCreated { get; internal set; }
    internal bool IsStarted { get; set; }
    /// <summary>On its scene's start queue (it was live when queued).</summary>
    internal bool IsWaitingToStart { get; set; }
    /// <summary>Order of creation across the run: the call lists keep to it.</summary>
    internal long CreationOrder { get; set; }
    internal bool IsEnabledNotified { get; set; }
    internal bool IsRemoved { get; set; }

    /// <summary>Enabled and on an object that is active in the hierarchy and not being destroyed.</summary>
    public bool IsLive => _enabled && IsCreated && !IsRemoved && SceneObject.IsActiveInTree && !SceneObject.IsBeingRemoved;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is not null) SceneObject.Scene.StructureVersion++;
            if (SceneObject is not null) SceneLifecycle.EnabledChanged(this);
        }
    }

    internal void Attach(SceneObject owner) => SceneObject = owner;

    // ---- notifications ----
    /// <summary>Once, when the object first becomes active (before the first frame).</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Once, at the start of the first frame after creation.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnRemove() { }

    // ---- helpers ----
    public T? FindByType<T>() where T : class => Scene.FindByType<T>();
    public SceneObject? FindByTag(string tag) => Scene.FindByTag(tag);
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    /// <summary>Starts a routine: it runs up to its first wait at once; a yielded number waits that many seconds of game time.</summary>
    public RoutineHandle StartRoutine(IEnumerator<float> routine) => Scene.Routines.Start(routine, this);

    public void Remove(SceneObject obj) => Scene.Remove(obj);

    public SceneObject Clone(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        Scene.Clone(template, position, rotation);

    public void Log(string message) => Host.Log.Write(message);
}
