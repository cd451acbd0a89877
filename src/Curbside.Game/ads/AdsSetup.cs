using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>What a scene builder calls to put the ads into its scene.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Adds the two holder objects ("AdmobBanner", "Interstitial") and the scene's "AdsController".
    /// Call it in every scene: the holders of a later scene are copies that remove themselves. The
    /// unit ids, the video game id and the network's timing come from <paramref name="settings"/>.
    /// </summary>
    public static void AddTo(Scene scene, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(settings);
        var options = NetworkOptions(settings);
        // Holders first: they exist, and have made their first requests, before the controller starts.
        var banner = scene.CreateObject("AdmobBanner").Add<BannerHolder>();
        banner.BannerUnitId = settings.BannerUnitId;
        banner.NetworkOptions = options;
        var inter = scene.CreateObject("Interstitial").Add<InterstitialHolder>();
        inter.InterstitialUnitId = settings.InterstitialUnitId;
        inter.NetworkOptions = options;
        var controller = scene.CreateObject("AdsController").Add<AdsController>();
        controller.VideoGameId = settings.VideoGameId;
        controller.NetworkOptions = options;
    }

    public static AdNetworkOptions NetworkOptions(GameSettings settings) => new()
    {
        LoadSeconds = settings.AdLoadSeconds,
        FillRate = settings.AdFillRate,
        VideoSkipSeconds = settings.VideoSkipSeconds,
    };
}
