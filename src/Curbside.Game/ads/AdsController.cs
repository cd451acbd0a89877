using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// Decides which ad comes at which moment of play. One per scene (it is not kept); callers look it up
/// by type at each moment — <c>Scene.FindByType&lt;AdsController&gt;()?.ShowVideoAd()</c> — and carry on
/// when the scene has none. All lasting ad state lives in the two holders.
/// </summary>
public sealed class AdsController : Component
{
    private InterstitialHolder? inter;
    private BannerHolder? banner;

    /// <summary>The video-ad game identifier (seven digits), set by the scene from the settings.</summary>
    public string? VideoGameId { get; set; }

    /// <summary>How the ad network behaves, should this controller be the one that starts it.</summary>
    public AdNetworkOptions? NetworkOptions { get; set; }

    protected override void OnStart()
    {
        inter = FindByType<InterstitialHolder>();
        banner = FindByType<BannerHolder>();
        Video.Initialize(VideoGameId, testMode: false);
        switch (Host.CurrentSceneIndex)
        {
            case CurbsideGame.MainMenuScene:
                ShowbottomLeftBanner();
                break;
            case CurbsideGame.LevelSelectScene:
                ShowInterstitial();
                HideBanner();
                break;
            case CurbsideGame.GameplayScene:
                HideBanner();
                break;
        }
    }

    private VideoAds Video => AdService.Of(Scene, NetworkOptions).Video;

    /// <summary>Hides the current banner and puts up a new one at the bottom.</summary>
    public void ShowbottomLeftBanner()
    {
        HideBanner();
        banner?.RequestbottomleftBanner();
        banner?.ShowBanner();
    }

    /// <summary>Hides the current banner and puts up a new one at the top: banners are never moved.</summary>
    public void ShowTopCentreBanner()
    {
        HideBanner();
        banner?.RequesttopcentretBanner();
        banner?.ShowBanner();
    }

    public void HideBanner() => banner?.HideBanner();

    /// <summary>Tries the interstitial, then in every case starts loading a fresh one for the next moment.</summary>
    public void ShowInterstitial()
    {
        inter?.ShowAdmobInter();
        inter?.RequestInterstitial();
    }

    public void ShowVideoAd()
    {
        var video = Video;
        if (video.IsReady()) video.Show();
        Log("ShowVideoAd");
    }
}
