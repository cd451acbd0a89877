using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// Holds the game's one interstitial for the whole run, on an object kept across scene loads; copies
/// brought by a scene loaded again remove themselves.
/// </summary>
public sealed class InterstitialHolder : Component
{
    /// <summary>Separate from the banner holder's flag.</summary>

    private InterstitialAd? interstitial;

    /// <summary>The interstitial ad unit identifier, set by the scene from the settings.</summary>
    public string? InterstitialUnitId { get; set; }

    /// <summary>How the ad network behaves, should this holder be the one that starts it.</summary>
    public AdNetworkOptions? NetworkOptions { get; set; }

    /// <summary>The current interstitial (tests look at it).</summary>
    public InterstitialAd? Current => interstitial;

    protected override void OnCreate()
    {
        if (GameContext.Of(Host).InterstitialHolderCreated)
        {
            Remove(SceneObject);
        }
        else
        {
            SceneObject.MarkKeepAcrossLoads();
            RequestInterstitial();
            GameContext.Of(Host).InterstitialHolderCreated = true;
        }
        Log("Awake");
    }

    // Only the kept holder gets here, once per run: copies are gone before their first frame.
    protected override void OnStart()
    {
        Log("Start");
        var index = Host.CurrentSceneIndex;
        if (index == CurbsideGame.LevelSelectScene || index == CurbsideGame.GameplayScene) ShowAdmobInter();
    }

    /// <summary>Starts loading a fresh interstitial, which replaces the one held.</summary>
    public void RequestInterstitial()
    {
        interstitial = AdService.Of(Scene, NetworkOptions).CreateInterstitial(InterstitialUnitId);
        interstitial.LoadAd(AdRequest.Default);
    }

    /// <summary>Shows the interstitial if it has loaded; asks for no new one (the ad controller does).</summary>
    public void ShowAdmobInter()
    {
        Log("Showing Admob Interstitial");
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else Log("Not Loaded AdmobInter");
    }
}
