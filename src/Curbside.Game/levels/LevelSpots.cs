using System.Numerics;

namespace Curbside.Game.Levels;

/// <summary>The start pose ("CamPos"): a road cell centre at y = 0.5, facing along the road.</summary>
public readonly record struct LevelPose(int Column, int Row, Vector3 Position, Heading Heading);

/// <summary>
/// A pick point: the trigger zone on its road cell and the two passengers waiting on the pavement beside it,
/// facing the road. <see cref="Index"/> counts pick points in reading order of the grid.
/// </summary>
public sealed record PickPointSpot(
    int Index,
    int Column,
    int Row,
    Vector3 ZoneCenter,
    Vector3 ZoneSize,
    Vector3 Passenger1,
    Vector3 Passenger2,
    Heading PassengerFacing,
    string Tag);

/// <summary>A jump platform on one lane; the car drives up it in the direction of <see cref="Heading"/>.</summary>
public readonly record struct RampSpot(int Column, int Row, Vector3 Position, Heading Heading);

/// <summary>Explosive barrels at the road edge (or in the middle of a cell with no kerb).</summary>
public readonly record struct ExplosiveSpot(int Column, int Row, Vector3 Position);

/// <summary>
/// A trap on a road cell. <see cref="Kind"/> 1..6 is the trap number (one trap component per kind); <see cref="Along"/> is
/// the direction the road runs, <see cref="Side"/> the side its machinery stands on.
/// </summary>
public readonly record struct TrapSpot(int Kind, int Column, int Row, Vector3 Position, Heading Along, Heading Side);

/// <summary>A civilian standing on a pavement (facing the road) or in a park.</summary>
public readonly record struct CivilianSpot(int Column, int Row, Vector3 Position, Heading Facing, bool InPark);

public enum PropKind : byte
{
    ParkedCar,
}

/// <summary>A static prop that the level file places; lamps, benches and fences are the builder's own choice.</summary>
public readonly record struct PropSpot(PropKind Kind, int Column, int Row, Vector3 Position, Heading Heading);
