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
/// One cell of a level grid. <see cref="Height"/> is the building height class (1..9), <see cref="TrapKind"/>
/// the trap number (1..6, one trap component per kind), <see cref="Heading"/> the direction of a start or a ramp.
/// </summary>
public readonly record struct LevelCell(CellKind Kind, CellMarker Marker, byte Height, byte TrapKind, Heading Heading)
{
    public bool IsRoad => Kind == CellKind.Road;

    /// <summary>A cell the car can cross without meeting a hazard (the start's run-up needs these).</summary>
    public bool IsFreeRoad => Kind == CellKind.Road && Marker is not (CellMarker.Trap or CellMarker.Explosive);
}
