using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>The look of a car built by <see cref="CarFactory"/>: paint, trim, glass and an optional roof sign.</summary>
public sealed record CarStyle(string Name, Color Paint, Color Trim, Color Glass, bool RoofSign = false)
{
    public static CarStyle Taxi { get; } = new("Taxi", new Color(250, 196, 32), new Color(40, 40, 44), new Color(40, 60, 84), RoofSign: true);
    public static CarStyle Red { get; } = new("Red", new Color(200, 36, 40), new Color(40, 40, 44), new Color(40, 56, 80));
    public static CarStyle Blue { get; } = new("Blue", new Color(40, 92, 200), new Color(36, 36, 40), new Color(40, 56, 80));
    public static CarStyle White { get; } = new("White", new Color(236, 236, 232), new Color(50, 50, 54), new Color(40, 56, 80));
    public static CarStyle Green { get; } = new("Green", new Color(46, 140, 80), new Color(36, 36, 40), new Color(40, 56, 80));
}
