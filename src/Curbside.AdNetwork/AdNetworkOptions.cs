namespace Curbside.AdNetwork;

/// <summary>
/// How the offline network behaves for a run: how long an ad takes to "arrive", how many requests
/// come back empty, how often banners ask again, how closely full-screen ads may follow each other,
/// and how long a video runs before it can be skipped.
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

    /// <summary>A shown banner that came back empty asks again after this long, as real networks do.</summary>
    public float BannerRetrySeconds { get; init; } = 30f;

    /// <summary>A shown banner fetches a fresh ad this long after its content arrived; the old ad stays up until the new one comes.</summary>
    public float BannerRefreshSeconds { get; init; } = 60f;

    /// <summary>
    /// No interstitial within this long of the last full-screen ad (from when it closed); the request
    /// is logged as skipped and the interstitial stays loaded. Zero turns the cap off.
    /// </summary>
    public float InterstitialCapSeconds { get; init; } = 30f;

    /// <summary>Sort order of the ads' canvas: above every canvas of the game.</summary>
    public int CanvasSortOrder { get; init; } = 1000;
}
