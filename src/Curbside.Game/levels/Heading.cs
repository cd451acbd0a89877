using System.Numerics;

namespace Curbside.Game.Levels;

/// <summary>
/// A compass direction on the grid. North is up the file (−z), East is +x, South is down the file (+z),
/// so a map seen from above with +x to the right reads like the file.
/// </summary>
public enum Heading : byte
{
    North,
    East,
    South,
    West,
}

public static class HeadingExtensions
{
    public static Vector3 Forward(this Heading heading) => heading switch
    {
        Heading.North => -Vector3.UnitZ,
        Heading.East => Vector3.UnitX,
        Heading.South => Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    /// <summary>The right-hand side when facing <paramref name="heading"/> with Y up (forward × up).</summary>
    public static Vector3 Right(this Heading heading) => heading.TurnRight().Forward();

    /// <summary>
    /// The rotation about +Y that turns +Z into <see cref="Forward"/>; models built facing +Z take it as it is.
    /// </summary>
    public static float Yaw(this Heading heading) => heading switch
    {
        Heading.North => MathF.PI,
        Heading.East => MathF.PI / 2f,
        Heading.South => 0f,
        _ => -MathF.PI / 2f,
    };

    public static Quaternion Rotation(this Heading heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading.Yaw());

    public static int ColumnStep(this Heading heading) => heading switch
    {
        Heading.East => 1,
        Heading.West => -1,
        _ => 0,
    };

    public static int RowStep(this Heading heading) => heading switch
    {
        Heading.South => 1,
        Heading.North => -1,
        _ => 0,
    };

    public static Heading TurnRight(this Heading heading) => (Heading)(((int)heading + 1) & 3);

    public static Heading TurnLeft(this Heading heading) => (Heading)(((int)heading + 3) & 3);

    public static Heading Opposite(this Heading heading) => (Heading)(((int)heading + 2) & 3);
}
