/*
 * Checks that repeated use leaves neither the log nor the banner views growing. The log drops old
 * entries but goes on numbering them, so a position taken from Count stays valid for EventsSince
 * and IndexOf. A released banner takes one of two ways: a hidden, idle one is kept and handed out
 * by the next CreateBanner, while a shown or loading one is removed for good.
 */
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

/// <summary>A long run does not grow with its ads: the log keeps its latest entries, released banners leave.</summary>
public sealed class LongRunTests
{
    [Fact]
    public void AdLog_KeepsTheLatestEntries_WhilePositionsCountEveryEntry()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        for (var i = 0; i < 3000; i++)
        {
            banner.Show();
            banner.Hide();
        }
        var mark = t.Log.Count;
        banner.Show();

        // One entry for the creation, 3000 x 2 for the loop and one for the last Show make 6002,
        // although far fewer are kept.
        Assert.Equal(6002, t.Log.Count);
        // A range, because the number kept may lie anywhere between half the limit and the limit.
        Assert.InRange(t.Log.Entries.Count, AdLog.MaxKept / 2, AdLog.MaxKept);
        Assert.Equal(["banner 1 shown"], t.Log.EventsSince(mark));
        Assert.Equal(mark, t.Log.IndexOf("banner 1 shown", mark));
        Assert.Equal(-1, t.Log.IndexOf("banner 1 created (unit-b, 320x50, bottom)")); // long dropped
    }

    [Fact]
    public void Release_OfAHiddenBanner_HandsItsViewOnUnlogged_AndOfAShownOne_IsARemoval()
    {
        using var t = new AdHost();
        var hidden = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        var shown = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        shown.LoadAd(AdRequest.Default);
        shown.Show();
        t.Seconds(1.5);
        Assert.True(shown.IsVisible);
        // Kept to check that the reused banner, first made for the bottom edge, really moves to
        // the top.
        var top = shown.Rect;
        var count = t.Log.Count;

        hidden.Release();
        shown.Release();
        t.Frames(1);

        Assert.Empty(t.Network.Banners);
        Assert.False(hidden.View.IsActiveInTree);
        Assert.True(shown.View.IsRemovedForGood);
        // Only the shown banner leaves an entry. Releasing the hidden one is silent.
        Assert.Equal(["banner 2 destroyed"], t.Log.EventsSince(count));

        // The next banner is made of the hidden one, under its own number and name and at its own edge; the view
        // keeps the name of the view (the first made), the third banner's name is the ad's.
        var view = hidden.View;
        var next = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        Assert.Same(hidden, next);
        Assert.Same(view, next.View);
        Assert.Equal(3, next.Number);
        Assert.Equal("banner 3", next.Name);
        Assert.False(next.IsShown);
        Assert.Single(t.Network.Banners);
        Assert.Equal("adBanner1", view.Name);
        Assert.False(view.IsActiveInTree);
        next.LoadAd(AdRequest.Default);
        next.Show();
        t.Seconds(1.5);
        Assert.True(next.IsVisible);
        Assert.True(view.IsActiveInTree);
        Assert.Equal(top, next.Rect);
        Assert.Equal(next.Creative!.Product, view.FindPath("adProduct")!.Get<UiText>()!.Text);
    }

    /// <summary>
    /// A banner with a request still open must not be reused, or the late answer could land in its
    /// successor. Either outcome is accepted because the test sets no fill rate.
    /// </summary>
    [Fact]
    public void Release_WhileLoading_RemovesItForGood_AndItsLoadStillComesIn()
    {
        using var t = new AdHost();
        var loading = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        loading.LoadAd(AdRequest.Default);
        loading.Release();
        var next = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        t.Seconds(1.5);

        Assert.NotSame(loading, next);
        Assert.True(loading.View.IsRemovedForGood);
        Assert.True(t.Log.Contains("banner 1 loaded") || t.Log.Contains("banner 1 failed (no fill)"));
    }

    [Fact]
    public void ReplacingTheBanner_AgainAndAgain_KeepsTwoViews()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        for (var i = 0; i < 50; i++)
        {
            // The new banner is made before the old one is released, so two views are needed at
            // once. From then on they take turns: view 1 is released and serves the next round
            // while view 2 is up.
            var next = t.Network.CreateBanner("unit-b", AdSize.Banner, i % 2 == 0 ? AdPosition.Top : AdPosition.Bottom);
            banner.Release();
            banner = next;
            t.Frames(1);
        }

        Assert.Single(t.Network.Banners);
        // The one in use and the one waiting to be reused.
        Assert.Equal(2, banner.View.Parent!.Children.Count);
    }
}
