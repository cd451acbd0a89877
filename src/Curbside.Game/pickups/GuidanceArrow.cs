using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Pickups;

/// <summary>The guidance arrow: every frame it faces the nearest pick point of the level still waiting.</summary>
public sealed class GuidanceArrow : Component, IFrameUpdate
{
    private Transform? Arrow;
    private Transform? targetobj;
    public float Distance { get; set; }
    public SceneObject? CurrentPoint { get; set; }
    public List<SceneObject> CurrentPickPoints { get; set; } = [];

    // Settings of a smoothed turn that the exact facing below always overrides; kept for the scene's sake.
    public int RotationSpeed { get; set; } = 3;
    public float Range { get; set; } = 10;
    public float Range2 { get; set; } = 10;
    public float Stop { get; set; }
    public float MoveSpeed { get; set; } = 3;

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

    protected override void OnCreate() => CurrentPickPoints = [];

    protected override void OnStart() => Load(Host.Store.GetInt(StoredKeys.CurrentLevel, 1));

    public void LoadPickPoints() => Load(Host.Store.GetInt(StoredKeys.CurrentLevel, 0));

    private void Load(int level)
    {
        var tag = TagOf(level);
        if (tag is null) return;
        CurrentPickPoints.Clear();
        Scene.FindAllByTag(tag, CurrentPickPoints);
    }

    public SceneObject? GetClosestEnemy()
    {
        LoadPickPoints();
        var p = Transform.Position;
        var best = float.PositiveInfinity;
        SceneObject? choice = null;
        for (var i = 0; i < CurrentPickPoints.Count; i++)
        {
            var point = CurrentPickPoints[i];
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
        CurrentPoint = GetClosestEnemy();
        if (CurrentPoint is not null) targetobj = CurrentPoint.Transform;
        Arrow = Transform;
        if (targetobj is not null && !targetobj.Owner.IsRemovedForGood)
        {
            var target = targetobj.Position;
            Distance = Vector3.Distance(Arrow.Position, target);
            Arrow.LookAt(target, Vector3.UnitY);
        }
    }
}
