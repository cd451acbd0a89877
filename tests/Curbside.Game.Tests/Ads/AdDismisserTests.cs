/*
 * Runs the game with ads showing, to check that AdDismisser clears them through the pointer, that
 * the autopilot can finish a level under a video only with its help, and that the menu banner
 * usually fills. BeforeFrame is called ahead of each RunFrame, so the frame sees the pointer input
 * it set. The banner test uses no dismisser and starts a separate host for each seed.
 */
using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Autopilot;
using Curbside.Game.Tests.Playthrough;

namespace Curbside.Game.Tests.Ads;

public sealed class AdDismisserTests
{
    [Fact]
    public void Dismisser_SkipsAVideoWhenSkipAppears_AndClosesAnInterstitialAtOnce_ThroughThePointer()
    {
        using var t = new AdsHost();
        t.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        t.Seconds(2);
        var ads = new AdDismisser();
        void Frame()
        {
            ads.BeforeFrame(t.Host);
            t.Host.RunFrame();
        }

        t.Controller!.ShowVideoAd();
        // At 60 frames a second this stops one frame short of five seconds, when the video cannot
        // be skipped yet. The three frames after it leave room for the skip to appear and be
        // clicked.
        for (var i = 0; i < 5 * 60 - 1; i++) Frame();
        Assert.True(t.Network.IsCovering);
        for (var i = 0; i < 3; i++) Frame();
        Assert.False(t.Network.IsCovering);
        Assert.Contains("video 1 skipped", t.Network.Events.EventsSince(0));

        // Past the frequency cap, an interstitial: closed two frames after it shows.
        t.Seconds(31);
        // The 31 seconds exceed the 30 that must lie between full-screen ads, so the interstitial
        // shows at once instead of being held back.
        t.Controller.ShowInterstitial();
        Assert.True(t.Network.IsCovering);
        Frame();
        Frame();
        Assert.False(t.Network.IsCovering);
        Assert.Equal(2, ads.Dismissed);

        // Nothing covers: the dismisser leaves the pointer alone.
        t.Host.Input.SetPointer(new System.Numerics.Vector2(10, 10), false);
        // The return value says whether the dismisser acted; with no ad covering it is false and
        // the pointer stays at (10, 10).
        Assert.False(ads.BeforeFrame(t.Host));
        Assert.Equal(new System.Numerics.Vector2(10, 10), t.Host.Input.PointerPosition);
    }

    [Theory]
    [InlineData(true, AutopilotOutcome.LevelComplete)]
    [InlineData(false, AutopilotOutcome.OutOfBudget)]
    public void AutopilotUnderAVideo_GoesOnOnlyWhenSomethingClosesIt(bool dismiss, AutopilotOutcome outcome)
    {
        using var host = PlaythroughRun.Open(1);
        for (var i = 0; i < 120; i++) host.RunFrame();
        host.Scene.FindByType<AdsController>()!.ShowVideoAd();
        // Confirms that the 120 frames were enough for a video to load; with nothing covering the
        // game, the two rows would not differ.
        Assert.True(host.Scene.FindByType<AdService>()!.IsCovering);
        var ads = new AdDismisser();

        // The driver advances the game through this callback, so both rows play alike except for
        // the dismissal. Without it the video stays up until the 200 game seconds run out.
        var result = AutopilotDriver.Play(host, GameContext.Of(host).CurrentLayout!, () =>
        {
            if (dismiss) ads.BeforeFrame(host);
            host.RunFrame();
        }, maxGameSeconds: 200);

        Assert.Equal(outcome, result.Outcome);
    }
}

public sealed class MenuBannerTests
{
    [Fact]
    public void MenuBanner_FillsOnMostLaunches()
    {
        // Launches as a player makes them: the real menu, the shipped settings, a different seed each.
        var filled = 0;
        for (var seed = 0; seed < 20; seed++)
        {
            // The multiplied seeds are fixed (0, 7919, 15838 and so on), so each run of the test
            // tries the same twenty launches.
            using var host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = seed * 7919 });
            CurbsideGame.Setup(host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory });
            for (var i = 0; i < 120; i++) host.RunFrame();
            var banner = host.Scene.FindByType<BannerHolder>()!.BannerView!;
            // At a rate of 0.9, about 18 of 20 fill at the first request; the lower bound of 15
            // tolerates five launches without a banner.
            if (banner.IsVisible) filled++;
        }

        // A fill rate of 0.9 (and a retry after an empty answer): nearly every launch shows its banner.
        Assert.InRange(filled, 15, 20);
    }
}
