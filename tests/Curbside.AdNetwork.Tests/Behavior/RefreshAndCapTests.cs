/*
 * Checks what happens with no call from the game: a shown banner asks again 30 s after an empty
 * answer and 60 s after a filled one, and an interstitial is held back for 30 s after a
 * full-screen ad closes. The tests step to just before and just after each limit and read the log
 * for the request or the refusal. Apart from the cases that set the cap to zero, these intervals
 * are the defaults of AdNetworkOptions.
 */
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

/// <summary>What a real network does on its own: banners that ask again, and full-screen ads kept apart.</summary>
public sealed class RefreshAndCapTests
{
    /// <summary>
    /// Leaves the cap and the refresh and retry times at their defaults, which the waits in the
    /// tests are written for.
    /// </summary>
    private static AdNetworkOptions Options(float fill = 1f) => new() { LoadSeconds = 1.5f, FillRate = fill };

    [Fact]
    public void ShownBanner_ThatCameBackEmpty_AsksAgainAfterThirtySeconds()
    {
        using var t = new AdHost(Options(fill: 0));
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        Assert.Equal(AdLoadState.Failed, banner.State);
        // The count is also the position of the next entry, so Entries[failedAt] below is the
        // first one after the failure. This holds while the log is too short to have dropped
        // anything.
        var failedAt = t.Log.Count;

        t.Seconds(29.9);
        Assert.Equal(failedAt, t.Log.Count);
        // 29.9 s and 0.2 s make 30.1 s, just past the retry time.
        t.Seconds(0.2);
        Assert.Equal("banner 1 requested (retry)", t.Log.Entries[failedAt].Event);
        t.Seconds(1.5);
        Assert.Equal("banner 1 failed (no fill)", t.Log.Entries[^1].Event);
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void EmptyBanner_FillsOnALaterTry_AndThenShows()
    {
        // At a fill rate of 0.3 the first request (seed 1234) comes back empty; a later one fills.
        using var t = new AdHost(Options(fill: 0.3f));
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        banner.Show();

        // Each round covers one try: 30 s of waiting and 1.5 s of loading. The limit of 40 rounds
        // ends the test if no retry ever fills.
        for (var i = 0; i < 40 && !banner.IsVisible; i++) t.Seconds(31.5);

        Assert.True(banner.IsVisible);
        Assert.Contains("banner 1 requested (retry)", t.Log.EventsSince(0));
    }

    [Theory]
    [InlineData(false, "unit-b")]   // hidden: nothing on screen to fill
    [InlineData(true, null)]        // no unit id: no request can ever fill
    public void EmptyBanner_HiddenOrWithoutAUnitId_DoesNotAskAgain(bool shown, string? unitId)
    {
        using var t = new AdHost(Options(fill: 0));
        var banner = t.Network.CreateBanner(unitId, AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        if (shown) banner.Show();
        t.Seconds(1.5);
        var count = t.Log.Count;

        // Long enough for four retries at 30 s each, if there were any.
        t.Seconds(120);

        Assert.Equal(count, t.Log.Count);
    }

    [Fact]
    public void ShownBanner_RefreshesEverySixtySeconds_KeepingItsAdUpUntilTheNewOneComes()
    {
        using var t = new AdHost(Options());
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        var first = banner.Creative;

        t.Seconds(60);
        // The minute runs from the arrival of the ad. Counted from the first request, the refresh
        // would have gone out at 60 s and its answer would be the last entry by now, at 61.5 s.
        Assert.Equal("banner 1 requested (refresh)", t.Log.Entries[^1].Event);
        Assert.True(banner.IsVisible);
        Assert.Same(first, banner.Creative);
        t.Seconds(1.5);
        Assert.True(banner.IsVisible);
        Assert.NotSame(first, banner.Creative);
        t.Seconds(60);
        Assert.Equal(2, t.Log.EventsSince(0).Count(e => e == "banner 1 requested (refresh)"));
    }

    [Fact]
    public void Refresh_ThatComesBackEmpty_LeavesTheOldAdUp_AndTriesAgainLater()
    {
        // A seed whose first request fills and whose second does not (the network's only dice are the host's).
        var seed = Enumerable.Range(1, 1000).First(s =>
        {
            var r = new Random(s);
            return r.NextDouble() < 0.5 && r.NextDouble() >= 0.5;
        });
        using var t = new AdHost(new AdNetworkOptions { LoadSeconds = 1.5f, FillRate = 0.5f }, seed);
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        var first = banner.Creative;
        Assert.NotNull(first);

        // 60 s until the refresh and 1.5 s until its empty answer, so these two events are the
        // last in the log.
        t.Seconds(61.5);
        Assert.Equal(["banner 1 requested (refresh)", "banner 1 failed (no fill)"], t.Log.EventsSince(t.Log.Count - 2));
        Assert.True(banner.IsVisible);
        Assert.Same(first, banner.Creative);

        // After a failed refresh the shorter retry time of 30 s applies, not another full minute.
        t.Seconds(30);
        Assert.Equal("banner 1 requested (retry)", t.Log.Entries[^1].Event);
    }

    [Fact]
    public void HiddenBanner_DoesNotRefresh_AndRefreshesOnceShownAgainPastItsTime()
    {
        using var t = new AdHost(Options());
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        banner.Hide();
        var count = t.Log.Count;

        // Past the 60 s refresh time, yet a hidden banner must not ask.
        t.Seconds(90);
        Assert.Equal(count, t.Log.Count);

        banner.Show();
        // The refresh is overdue, so the first frame after Show sends it, with the old ad visible
        // meanwhile.
        t.Frames(1);
        Assert.Equal("banner 1 requested (refresh)", t.Log.Entries[^1].Event);
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void Interstitial_WithinThirtySecondsOfTheLastFullScreenAd_IsSkipped_AndStaysLoaded()
    {
        using var t = new AdHost(Options());
        t.LoadedInterstitial().Show();
        t.Press(Key.Escape);
        var next = t.LoadedInterstitial();

        next.Show();
        Assert.False(t.Network.IsCovering);
        // The 1.5 s are the time the second ad took to load after the first was closed.
        Assert.Equal("interstitial 2 skipped (frequency cap: 1.5 s after the last full-screen ad)", t.Log.Entries[^1].Event);
        Assert.True(next.IsLoaded());

        // 1.5 s and 28.4 s make 29.9 s, still under the cap of 30 s. The 0.1 s after it reaches
        // the limit. The ad stayed loaded, so Show can simply be called again.
        t.Seconds(28.4);
        next.Show();
        Assert.False(t.Network.IsCovering);
        t.Seconds(0.1);
        next.Show();
        Assert.True(t.Network.IsCovering);
        Assert.Equal("interstitial 2 shown", t.Log.Entries[^1].Event);
    }

    [Fact]
    public void Interstitial_WhileAVideoPlays_IsSkipped_AndTheCapCountsFromTheVideosEnd()
    {
        using var t = new AdHost(new AdNetworkOptions { LoadSeconds = 1.5f, FillRate = 1f, VideoSkipSeconds = 5 });
        t.Network.Video.Initialize("1234567", testMode: false);
        // The wait inside also covers the video's load, which began just before and takes the same
        // 1.5 s.
        var inter = t.LoadedInterstitial();
        t.Network.Video.Show();

        inter.Show();
        Assert.Equal("interstitial 1 skipped (frequency cap: a full-screen ad is showing)", t.Log.Entries[^1].Event);

        t.Seconds(20);
        t.Press(Key.Escape);
        t.Seconds(29);
        inter.Show();
        // The video began 49 s ago and was closed 29 s ago. Only a cap counted from the closing
        // still refuses here.
        Assert.StartsWith("interstitial 1 skipped (frequency cap: 29.0 s", t.Log.Entries[^1].Event, StringComparison.Ordinal);
        t.Seconds(1.1);
        inter.Show();
        Assert.Equal("interstitial 1 shown", t.Log.Entries[^1].Event);
    }

    [Fact]
    public void Videos_AreNotCapped_AndACapOfZeroLetsInterstitialsFollowAtOnce()
    {
        using var capped = new AdHost(Options());
        capped.Network.Video.Initialize("1234567", testMode: false);
        capped.Seconds(1.5);
        capped.LoadedInterstitial().Show();
        capped.Press(Key.Escape);
        // Inside the 30 s in which another interstitial would be skipped. A video is shown all the
        // same.
        capped.Network.Video.Show();
        Assert.True(capped.Network.IsCovering);

        using var free = new AdHost(new AdNetworkOptions { LoadSeconds = 1.5f, FillRate = 1f, InterstitialCapSeconds = 0 });
        free.LoadedInterstitial().Show();
        free.Press(Key.Escape);
        free.LoadedInterstitial().Show();
        Assert.Equal("interstitial 2 shown", free.Log.Entries[^1].Event);
    }
}
