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

    private Localization.LocalizationManager? _language;

    protected override void OnStart()
    {
        // The ads' own frame speaks the player's language, and follows a change of it.
        _language = Host.Services.Find<Localization.LocalizationManager>();
        if (_language is not null) _language.LanguageChanged += OnLanguageChanged;
        Relabel();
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

    protected override void OnRemove()
    {
        // The manager outlives the scene: leave it no handler of a scene that is gone.
        if (_language is not null) _language.LanguageChanged -= OnLanguageChanged;
        _language = null;
    }

    private void OnLanguageChanged(Localization.Language language) => Relabel();

    private void Relabel() => AdService.Of(Scene, NetworkOptions).Labels = LabelsFor(Host);

    /// <summary>The ads' frame words in the run's current language (English terms where the run has no translations).</summary>
    public static AdLabels LabelsFor(GameHost host)
    {
        if (host.Services.Find<Localization.LocalizationManager>() is null) return AdLabels.English;
        string T(string key, string english)
        {
            var text = Texts.Get(host, key);
            return text == key ? english : text;
        }
        var en = AdLabels.English;
        return new AdLabels(T("ad", en.Ad), T("advertisement", en.Advertisement), T("video_ad", en.VideoAd), T("test_video_ad", en.TestVideoAd),
            T("close", en.Close), T("skip", en.Skip), T("skip_in", en.SkipIn));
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
