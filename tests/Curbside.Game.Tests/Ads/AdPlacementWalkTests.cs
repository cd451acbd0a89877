using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game.Ads;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// A walk through every moment at which the game asks for an ad, menu → level select → level → main
/// menu, checking the ad log and the debug log of each moment in order. The test plays the callers:
/// at each moment it looks up the scene's controller by type, as the game's code does.
/// </summary>
public sealed class AdPlacementWalkTests
{
    private const string B = AdsHost.BannerId;
    private const string I = AdsHost.InterId;

    [Fact]
    public void Walk_EveryMoment_AsksForItsAdsInOrder()
    {
        using var t = new AdsHost();
        AdsController Ads() => t.Controller!;

        // App start: the banner holder requests and shows a bottom banner while being created...
        t.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        Moment(t, [$"banner 1 created ({B}, 320x50, bottom)", "banner 1 requested", "banner 1 shown",
            $"interstitial 1 created ({I})", "interstitial 1 requested"], ["Awake", "Awake"]);
        // ...and at the first frame the controller hides it and puts up a second bottom banner.
        t.Frames(1);
        Moment(t, [$"video initialised ({AdsHost.GameId})", "video 1 requested",
            "banner 1 hidden", $"banner 2 created ({B}, 320x50, bottom)", "banner 2 requested", "banner 2 shown"], ["Start", "Start"]);
        t.Seconds(1.5);
        // The hidden banner 1 was released when banner 2 replaced it: the holder keeps one.
        Assert.True(Assert.Single(t.Network.Banners).IsVisible);
        t.Since();

        // "savesettings" asks for a video; the player skips it once allowed.
        Ads().ShowVideoAd();
        Moment(t, ["video 1 shown"], ["ShowVideoAd"]);
        t.Seconds(5);
        t.Press(Key.Escape);
        Moment(t, ["video 1 skipped", "video 2 requested"], []);

        // Level select start: the copies of the holders go, the interstitial is tried, the banner hidden.
        // The video closed a moment ago, so the interstitial waits: full-screen ads 30 s apart at least.
        t.Host.LoadScene(CurbsideGame.LevelSelectScene);
        t.Frames(1);
        Moment(t, [], ["Awake", "Awake"]);
        t.Frames(1);
        Moment(t, ["interstitial 1 skipped (frequency cap: 0.1 s after the last full-screen ad)", $"interstitial 2 created ({I})", "interstitial 2 requested", "banner 2 hidden"],
            ["Showing Admob Interstitial"]);
        Assert.Equal(1, t.Count<BannerHolder>());
        Assert.Equal(1, t.Count<InterstitialHolder>());
        Assert.False(t.Network.IsCovering);

        // A level is chosen at once: the loading starts, a top banner goes up, the fresh interstitial is not loaded yet.
        t.Host.LoadSceneInBackground(CurbsideGame.GameplayScene);
        Ads().ShowTopCentreBanner();
        Ads().ShowInterstitial();
        Moment(t, ["banner 2 hidden", $"banner 3 created ({B}, 320x50, top)", "banner 3 requested", "banner 3 shown",
            $"interstitial 3 created ({I})", "interstitial 3 requested"], ["Showing Admob Interstitial", "Not Loaded AdmobInter"]);

        // Gameplay start hides the banner.
        t.Frames(1);
        Assert.Equal(CurbsideGame.GameplayScene, t.Host.CurrentSceneIndex);
        Moment(t, [], ["Awake", "Awake"]);
        t.Frames(1);
        Moment(t, ["banner 3 hidden"], []);

        // "taptostart", then a while of driving in which the pending ads arrive.
        Ads().HideBanner();
        Moment(t, ["banner 3 hidden"], []);
        t.Seconds(2);
        Moment(t, ["video 2 loaded", "interstitial 2 loaded", "banner 3 loaded", "interstitial 3 loaded"], []);

        // Pause: a new top banner and a video; the second pause finds no video ready yet.
        Ads().ShowTopCentreBanner();
        Ads().ShowVideoAd();
        Moment(t, ["banner 3 hidden", $"banner 4 created ({B}, 320x50, top)", "banner 4 requested", "banner 4 shown", "video 2 shown"],
            ["ShowVideoAd"]);
        t.Seconds(5);
        t.Press(Key.Escape);
        Moment(t, ["banner 4 loaded", "video 2 skipped", "video 3 requested"], []);
        Ads().ShowTopCentreBanner();
        Ads().ShowVideoAd();
        Moment(t, ["banner 4 hidden", $"banner 5 created ({B}, 320x50, top)", "banner 5 requested", "banner 5 shown"], ["ShowVideoAd"]);

        // "resume" makes no call: the top banner stays up through play.
        t.Seconds(3);
        var topBanner = t.Network.Banners[^1];
        Assert.True(topBanner.IsVisible);
        Assert.Equal(AdPosition.Top, topBanner.Position);
        Moment(t, ["video 3 loaded", "banner 5 loaded"], []);

        // Time-out, half a minute on: the interstitial asked for at the level choice has loaded, and the
        // last full-screen ad (the pause's video) is far enough back.
        t.Seconds(30);
        t.Since();
        Ads().ShowInterstitial();
        Moment(t, ["interstitial 3 shown", $"interstitial 4 created ({I})", "interstitial 4 requested"], ["Showing Admob Interstitial"]);
        t.Press(Key.Escape);
        Moment(t, ["interstitial 3 closed"], []);

        // Fatal damage right after: the fresh interstitial is still loading.
        Ads().ShowInterstitial();
        Moment(t, [$"interstitial 5 created ({I})", "interstitial 5 requested"], ["Showing Admob Interstitial", "Not Loaded AdmobInter"]);

        // Level complete: video, then a top banner.
        Ads().ShowVideoAd();
        Ads().ShowTopCentreBanner();
        Moment(t, ["video 3 shown", "banner 5 hidden", $"banner 6 created ({B}, 320x50, top)", "banner 6 requested", "banner 6 shown"],
            ["ShowVideoAd"]);

        // "main": the holder copies remove themselves and leave the kept ads alone; the menu's rule follows.
        var keptBanner = t.Host.Scene.FindByType<BannerHolder>();
        t.Host.LoadScene(CurbsideGame.MainMenuScene);
        t.Frames(1);
        Moment(t, [], ["Awake", "Awake"]);
        Assert.True(t.Network.IsCovering);
        Assert.True(t.Network.Banners[^1].IsShown);
        t.Frames(1);
        Moment(t, ["banner 6 hidden", $"banner 7 created ({B}, 320x50, bottom)", "banner 7 requested", "banner 7 shown"], []);
        Assert.Same(keptBanner, t.Host.Scene.FindByType<BannerHolder>());
        Assert.Equal(1, t.Count<BannerHolder>());
        Assert.Equal(1, t.Count<InterstitialHolder>());
    }

    private static void Moment(AdsHost t, string[] ads, string[] lines)
    {
        var (seenAds, seenLines) = t.Since();
        Assert.Equal(ads, seenAds);
        Assert.Equal(lines, seenLines);
    }
}
