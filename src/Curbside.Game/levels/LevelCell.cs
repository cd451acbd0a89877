namespace Curbside.Game.Levels;

/// <summary>What the ground of one 12 m grid cell is made of.</summary>
public enum CellKind : byte
{
    Road,
    Building,
    Park,
    Plaza,
    Water,
}

/// <summary>Something placed on a cell besides its ground; every marker but a park civilian sits on a road cell.</summary>
public enum CellMarker : byte
{
    None,
    Start,
    PickPoint,
    Ramp,
    Explosive,
    Trap,
    Civilian,
    ParkedCar,
}

/// <summary>
/// A landmark a cell carries besides its kind: on a road, a tunnel through a block, an overpass above it or a
/// roundabout's island; on a plaza, a fountain, market stalls or stacked containers. None of them changes where a car can drive.
/// </summary>
public enum CellFeature : byte
{
    None,
    Tunnel,
    Overpass,
    Roundabout,
    Fountain,
    Market,
    Containers,
}

/// <summary>
/// One cell of a level grid. <see cref="Height"/> is the building height class (1..9), <see cref="TrapKind"/>
/// the trap number (1..6, one trap component per kind), <see cref="Heading"/> the direction of a start or a ramp,
/// <see cref="Feature"/> its landmark.
/// </summary>
public readonly record struct LevelCell(CellKind Kind, CellMarker Marker, byte Height, byte TrapKind, Heading Heading, CellFeature Feature = CellFeature.None)
{
    public bool IsRoad => Kind == CellKind.Road;

    /// <summary>A cell the car can cross without meeting a hazard (the start's run-up needs these).</summary>
    public bool IsFreeRoad => Kind == CellKind.Road && Marker is not (CellMarker.Trap or CellMarker.Explosive);
}
