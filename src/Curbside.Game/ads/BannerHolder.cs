using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// Holds the game's one banner for the whole run, on an object kept across scene loads. A scene that
/// brings the holder again brings a copy, which removes itself while being created.
/// </summary>
public sealed class BannerHolder : Component
{
    private BannerAd? bannerView;

    /// <summary>A replaced banner that was still shown: it stays as it was until the next request (see <see cref="Request"/>).</summary>
    private BannerAd? leftShowing;

    /// <summary>The banner ad unit identifier, set by the scene from the settings.</summary>
    public string? BannerUnitId { get; set; }

    /// <summary>How the ad network behaves, should this holder be the one that starts it.</summary>
    public AdNetworkOptions? NetworkOptions { get; set; }

    /// <summary>The current banner (tests and the dump look at it).</summary>
    public BannerAd? BannerView => bannerView;

    protected override void OnCreate()
    {
        if (GameContext.Of(Host).BannerHolderCreated)
        {
            Remove(SceneObject);
        }
        else
        {
            SceneObject.MarkKeepAcrossLoads();
            RequestbottomleftBanner();
            GameContext.Of(Host).BannerHolderCreated = true;
        }
        Log("Awake");
        if (Host.CurrentSceneIndex == 0) bannerView?.Show();
        else bannerView?.Hide();
    }

    protected override void OnStart() => Log("Start");

    /// <summary>A new banner at the bottom edge, centred (the plain bottom position, not bottom left); shown or hidden by the caller.</summary>
    public void RequestbottomleftBanner() => Request(AdPosition.Bottom);

    /// <summary>A new banner at the top edge, centred.</summary>
    public void RequesttopcentretBanner() => Request(AdPosition.Top);

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    // The banner it replaces is released, so that a long run keeps one banner, not one per request. The
    // game hides a banner before it asks for the next, so that one goes at once and unseen. One still
    // shown is left on screen as it was, and released when the banner is replaced again.
    private void Request(AdPosition position)
    {
        var replaced = bannerView;
        bannerView = AdService.Of(Scene, NetworkOptions).CreateBanner(BannerUnitId, AdSize.Banner, position);
        bannerView.LoadAd(AdRequest.Default);
        leftShowing?.Release();
        leftShowing = null;
        if (replaced is { IsShown: true }) leftShowing = replaced;
        else replaced?.Release();
    }
}
