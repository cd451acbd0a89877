using System.Numerics;

namespace Curbside.AdNetwork;

/// <summary>Where a banner sits on the screen; the plain edges are horizontally centred.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The size of a banner in canvas units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    internal Vector2 AsVector => new(Width, Height);
}

/// <summary>Where an ad is in its life: asked for, arrived, came back empty.</summary>
public enum AdLoadState { NotRequested, Loading, Loaded, Failed }

/// <summary>
/// What a load asks for. The offline network serves its own house ads and honours no targeting, so
/// the default request is all there is; it exists so that callers say "a default request" explicitly.
/// </summary>
public sealed class AdRequest
{
    public static AdRequest Default { get; } = new();
}

internal static class AdPositions
{
    /// <summary>The anchor (and pivot) on the 1280×720 canvas for a position.</summary>
    public static Vector2 Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => new(0.5f, 0f),
        AdPosition.Bottom => new(0.5f, 1f),
        AdPosition.TopLeft => new(0f, 0f),
        AdPosition.TopRight => new(1f, 0f),
        AdPosition.BottomLeft => new(0f, 1f),
        AdPosition.BottomRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    public static string Name(AdPosition p) => p switch
    {
        AdPosition.Top => "top",
        AdPosition.Bottom => "bottom",
        AdPosition.TopLeft => "top left",
        AdPosition.TopRight => "top right",
        AdPosition.BottomLeft => "bottom left",
        AdPosition.BottomRight => "bottom right",
        _ => "centre",
    };
}
