namespace Curbside.AdNetwork;

/// <summary>
/// How the offline network behaves for a run: how long an ad takes to "arrive", how many requests
/// come back empty, and how long a video runs before it can be skipped.
/// </summary>
public sealed class AdNetworkOptions
{
    /// <summary>Seconds of real (unscaled) time from a load request to its outcome.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Share of requests that are filled, 0..1; the rest fail after the load time.</summary>
    public float FillRate { get; init; } = 0.9f;

    /// <summary>Seconds a video plays before its skip button appears.</summary>
    public float VideoSkipSeconds { get; init; } = 5f;

    /// <summary>Length of a video; after it the player gets a close button.</summary>
    public float VideoSeconds { get; init; } = 15f;

    /// <summary>When a video request comes back empty, the service tries again after this long.</summary>
    public float VideoRetrySeconds { get; init; } = 10f;

    /// <summary>Sort order of the ads' canvas: above every canvas of the game.</summary>
    public int CanvasSortOrder { get; init; } = 1000;
}
