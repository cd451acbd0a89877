using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// One built level: its root object ("Level01".."Level20") and the objects that gameplay code brings to
/// life. The builder adds only shapes, colliders and animation clips; the behaviour components
/// (<c>PickPoint</c>, <c>PassengerWalker</c>, <c>BoardingHandler</c>, <c>FigureAnimator</c>, <c>ExplosiveBarrel</c>,
/// <c>SwingingArmTrap</c>..<c>SpikeStripTrigger</c>, <c>PropMeshMerger</c>) are attached by the scene from these lists.
/// </summary>
public sealed class CityLevel
{
    internal CityLevel(LevelLayout layout, CityLook look, SceneObject root, SceneObject start)
    {
        Layout = layout;
        Look = look;
        Root = root;
        Start = start;
    }

    public LevelLayout Layout { get; }
    public CityLook Look { get; }
    public SceneObject Root { get; }

    /// <summary>The root's direct child "CamPos": the start pose, facing along the road.</summary>
    public SceneObject Start { get; }

    public IReadOnlyList<PickPointObjects> PickPoints => _pickPoints;
    public IReadOnlyList<SceneObject> Civilians => _civilians;
    public IReadOnlyList<SceneObject> Explosives => _explosives;
    public IReadOnlyList<TrapObjects> Traps => _traps;
    public IReadOnlyList<SceneObject> Ramps => _ramps;

    /// <summary>The street furniture that gives way (lamps, traffic lights, signs, bins, hydrants, benches).</summary>
    public FurnitureObjects Furniture { get; internal set; } = null!;

    /// <summary>Objects at the world origin whose descendants' meshes are merged into one draw (the mesh combiner's place).</summary>
    public IReadOnlyList<SceneObject> Combiners => _combiners;

    internal readonly List<PickPointObjects> _pickPoints = [];
    internal readonly List<SceneObject> _civilians = [];
    internal readonly List<SceneObject> _explosives = [];
    internal readonly List<TrapObjects> _traps = [];
    internal readonly List<SceneObject> _ramps = [];
    internal readonly List<SceneObject> _combiners = [];
}

/// <summary>
/// A pick point's zone (tagged with the level's tag, holding the trigger and the marker ring) and its two
/// passengers. The passengers are not children of the zone: the zone removes itself when its pick-up is
/// done, while they still have to walk to the car.
/// </summary>
public sealed record PickPointObjects(PickPointSpot Spot, SceneObject Zone, SceneObject Passenger1, SceneObject Passenger2);

/// <summary>
/// A trap: <see cref="Root"/> holds the animation with the trap's clips (and, for the spike strip, the trigger);
/// <see cref="Spikes"/> is the object tagged "spikes" that the spike strip fires, null for other kinds.
/// </summary>
public sealed record TrapObjects(int Kind, TrapSpot Spot, SceneObject Root, SceneObject? Spikes);
