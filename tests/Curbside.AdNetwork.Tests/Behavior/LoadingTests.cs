/*
 * Checks how a load request ends, how long it takes and what outlives it. A request stays in
 * Loading until its time has passed in frames, then becomes loaded or failed depending on the unit
 * id and a random draw against FillRate. The draws come from the host's seed, so a run can be
 * repeated exactly. The last two tests check that AdService.Of goes on finding the one network,
 * with its ads and first options, even after a scene change.
 */
using Curbside.AdNetwork.Tests.Support;

namespace Curbside.AdNetwork.Tests.Behavior;

public sealed class LoadingTests
{
    [Fact]
    public void Load_WhileTheGameIsFrozen_StillArrivesOnRealTime()
    {
        using var t = new AdHost(new AdNetworkOptions { LoadSeconds = 2f, FillRate = 1f });
        // Stops the game's time. The load must not use that clock, or an ad requested while the
        // game is paused would never arrive.
        t.Host.Clock.TimeScale = 0;
        var ad = t.Network.CreateInterstitial("unit-i");
        ad.LoadAd(AdRequest.Default);

        // 2 s are 120 frames, so the load is still open after 119 and done after one more.
        t.Frames(119);
        Assert.Equal(AdLoadState.Loading, ad.State);
        t.Frames(1);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// A missing unit id fails even at a fill rate of 1, and the log gives that as the reason
    /// instead of "no fill".
    /// </summary>
    [Theory]
    [InlineData(0f, "unit-i", "interstitial 1 failed (no fill)")]
    [InlineData(1f, "", "interstitial 1 failed (no ad unit id)")]
    [InlineData(1f, null, "interstitial 1 failed (no ad unit id)")]
    [InlineData(1f, "unit-i", "interstitial 1 loaded")]
    public void Load_Outcome_FollowsFillRateAndUnitId(float fillRate, string? unitId, string outcome)
    {
        using var t = new AdHost(new AdNetworkOptions { FillRate = fillRate });
        var ad = t.Network.CreateInterstitial(unitId);
        ad.LoadAd(AdRequest.Default);
        t.Seconds(1.5);

        Assert.Equal(outcome, t.Log.Entries[^1].Event);
        // The expected state is read from the end of the expected log text, so the cases need no
        // extra flag.
        var filled = outcome.EndsWith("loaded", StringComparison.Ordinal);
        Assert.Equal(filled, ad.IsLoaded());
        ad.Show();
        Assert.Equal(filled, t.Network.IsCovering);
    }

    [Fact]
    public void Load_ShareOfFills_MatchesTheRateAndRepeatsWithTheSeed()
    {
        // Returns one character per ad in the order of creation, "1" for filled and "0" for empty,
        // so that two runs can be compared as strings.
        static string Outcomes(int seed)
        {
            using var t = new AdHost(new AdNetworkOptions { FillRate = 0.5f, LoadSeconds = 0 }, seed);
            var ads = new List<InterstitialAd>();
            for (var i = 0; i < 400; i++)
            {
                var ad = t.Network.CreateInterstitial("unit-i");
                ad.LoadAd(AdRequest.Default);
                ads.Add(ad);
            }
            // With LoadSeconds at 0 a single frame settles the 400 requests.
            t.Frames(1);
            var s = new System.Text.StringBuilder();
            foreach (var ad in ads)
            {
                Assert.NotEqual(AdLoadState.Loading, ad.State);
                s.Append(ad.IsLoaded() ? '1' : '0');
            }
            return s.ToString();
        }

        var run = Outcomes(7);
        var filled = run.Count(c => c == '1');
        // 200 of 400 are expected with a standard deviation of 10, so the range allows four
        // deviations to either side.
        Assert.InRange(filled, 160, 240);
        Assert.Equal(run, Outcomes(7));
        Assert.NotEqual(run, Outcomes(8));
    }

    [Fact]
    public void Load_Repeated_RestartsTheWaitAndGivesNewContent()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        var first = banner.Creative;

        // The old ad stays up while the new one loads, as a banner's refresh does.
        banner.LoadAd(AdRequest.Default);
        Assert.True(banner.IsVisible);
        Assert.Equal(AdLoadState.Loading, banner.State);
        t.Seconds(1.5);
        Assert.True(banner.IsVisible);
        Assert.NotEqual(first, banner.Creative);
    }

    [Fact]
    public void Network_AcrossSceneLoads_IsKeptWithItsAds()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        t.LoadedInterstitial().Show();

        // Replaces the scene while a banner and a full-screen ad are both up.
        t.Host.LoadSceneNow(1);
        t.Frames(1);

        Assert.Same(t.Network, AdService.Of(t.Host.Scene));
        Assert.Equal(1, t.Host.CurrentSceneIndex);
        Assert.True(banner.IsVisible);
        Assert.True(t.Network.IsCovering);
        Assert.Same(t.Network, t.Host.Ui.CoveringOverlay);
    }

    [Fact]
    public void Network_FirstOptionsCount_LaterCallsFindTheSameOne()
    {
        using var t = new AdHost(new AdNetworkOptions { LoadSeconds = 3 });
        var again = AdService.Of(t.Host.Scene, new AdNetworkOptions { LoadSeconds = 9 });
        Assert.Same(t.Network, again);
        Assert.Equal(3, again.Options.LoadSeconds);
    }
}
