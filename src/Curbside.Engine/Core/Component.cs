using System.Collections;
using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the notifications you need; the engine only calls
/// the every-frame, physics-step and late notifications of types that override them.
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
    protected internal virtual void OnUpdate() { }
    /// <summary>Before each fixed physics step.</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterUpdate() { }
    protected internal virtual void OnOverlapBegin(Collider other) { }
    protected internal virtual void OnOverlapStay(Collider other) { }
    protected internal virtual void OnOverlapEnd(Collider other) { }
    protected internal virtual void OnContactBegin(Contact collision) { }
    protected internal virtual void OnRemove() { }
    /// <summary>On a copy made by <see cref="Scene.Instantiate"/>, before it is created: reset per-instance state here.</summary>
    protected internal virtual void OnCloned() { }

    // ---- helpers ----
    public T? FindByType<T>() where T : class => Scene.FindByType<T>();
    public SceneObject? FindByTag(string tag) => Scene.FindByTag(tag);
    public T? Get<T>() where T : class => SceneObject.Get<T>();

    /// <summary>Starts a routine: it runs up to its first wait at once; a yielded number waits that many seconds of game time.</summary>
    public RoutineHandle StartRoutine(IEnumerator<float> routine) => Scene.Routines.Start(routine, this);

    public void Remove(SceneObject obj) => Scene.Remove(obj);

    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation) =>
        Scene.Clone(template, position, rotation);

    public void Log(string message) => Host.Log.Write(message);

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        SceneObject = null!;
        IsCreated = false;
        IsStarted = false;
        IsEnabledNotified = false;
        IsRemoved = false;
    }
}
