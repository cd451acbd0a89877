using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Pickups;

/// <summary>The guidance arrow: every frame it faces the nearest pick point of the level still waiting.</summary>
public sealed class GuidanceArrow : Component, IFrameUpdate
{
    private Transform? Arrow;
    private Transform? targetobj;
    public float distance;
    public SceneObject? currentPoint;
    public List<SceneObject> currentPickpoints = [];

    // Settings of a smoothed turn that the exact facing below always overrides; kept for the scene's sake.
    public int rotationSpeed = 3;
    public float range = 10;
    public float range2 = 10;
    public float stop;
    public float moveSpeed = 3;

    /// <summary>The pick points' tag of a level; levels without a tag have none.</summary>
    public static string? TagOf(int level) => level switch
    {
        >= 1 and <= 20 => LevelTags[level - 1],
        _ => null,
    };

    // Level 5 carries "p5" too, so the arrow works there like everywhere else.
    private static readonly string[] LevelTags =
        ["p1", "p2", "p3", "p4", "p5", "p6", "p7", "p8", "p9", "p10", "p11", "p12", "p13", "p14", "p15", "p16", "p17", "p18", "p19", "p20"];

    public Transform? Target => targetobj;

    protected override void OnCreate() => currentPickpoints = [];

    protected override void OnStart() => Load(Host.Store.GetInt(StoredKeys.CurrentLevel, 1));

    public void loadpickpoints() => Load(Host.Store.GetInt(StoredKeys.CurrentLevel, 0));

    private void Load(int level)
    {
        var tag = TagOf(level);
        if (tag is null) return;
        currentPickpoints.Clear();
        Scene.FindAllByTag(tag, currentPickpoints);
    }

    public SceneObject? GetClosestEnemy()
    {
        loadpickpoints();
        var p = Transform.Position;
        var best = float.PositiveInfinity;
        SceneObject? choice = null;
        for (var i = 0; i < currentPickpoints.Count; i++)
        {
            var point = currentPickpoints[i];
            // A list kept from the start (no stored level) may hold points that are gone since.
            if (point.IsRemovedForGood) continue;
            var d = Vector3.DistanceSquared(point.Transform.Position, p);
            if (d < best)
            {
                best = d;
                choice = point;
            }
        }
        return choice;
    }

    public void OnUpdate()
    {
        currentPoint = GetClosestEnemy();
        if (currentPoint is not null) targetobj = currentPoint.Transform;
        Arrow = Transform;
        if (targetobj is not null && !targetobj.Owner.IsRemovedForGood)
        {
            var target = targetobj.Position;
            distance = Vector3.Distance(Arrow.Position, target);
            Arrow.LookAt(target, Vector3.UnitY);
        }
    }
}
