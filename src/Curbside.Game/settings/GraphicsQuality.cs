namespace Curbside.Game.Settings;

/// <summary>The graphics presets; Custom keeps the player's own detail choices.</summary>
public enum GraphicsQuality { Low, Medium, High, Custom }

/// <summary>How much of a kind of effect is drawn: none, a share of it, or all of it.</summary>
public enum DetailLevel { Off, Reduced, Full }

/// <summary>How far the camera sees: near and medium in metres, far as far as the camera itself reaches.</summary>
public enum DrawDistance { Near, Medium, Far }

/// <summary>
/// What a quality setting draws. The presets are fixed; Custom is whatever the player set. Anti-aliasing
/// is a property of the window and so takes effect at the next start.
/// </summary>
public readonly record struct GraphicsDetail(bool Shadows, DetailLevel Particles, DetailLevel Weather, DrawDistance DrawDistance, bool AntiAliasing)
{
    public static GraphicsDetail Low { get; } = new(false, DetailLevel.Reduced, DetailLevel.Off, DrawDistance.Near, false);
    public static GraphicsDetail Medium { get; } = new(true, DetailLevel.Reduced, DetailLevel.Reduced, DrawDistance.Medium, false);
    public static GraphicsDetail High { get; } = new(true, DetailLevel.Full, DetailLevel.Full, DrawDistance.Far, true);

    /// <summary>The detail of a preset; null for Custom, which has none of its own.</summary>
    public static GraphicsDetail? Of(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        GraphicsQuality.High => High,
        _ => null,
    };

    /// <summary>The share of particles (and of rain drops or snowflakes) drawn at a level.</summary>
    public static float Share(DetailLevel level) => level switch
    {
        DetailLevel.Off => 0f,
        DetailLevel.Reduced => 0.4f,
        _ => 1f,
    };

    /// <summary>How far is drawn, in metres; infinity for the camera's own far plane. A city block is 12 m.</summary>
    public static float Reach(DrawDistance distance) => distance switch
    {
        DrawDistance.Near => 110f,
        DrawDistance.Medium => 185f,
        _ => float.PositiveInfinity,
    };
}
