/*
 * Checks a banner from creation to removal: when it appears, where it stands and what it leaves to
 * the game beneath. LoadAd and Show are independent calls, and a banner is visible only once it
 * has content and is wanted on screen. Hide takes that wish back without stopping the load. The
 * tests step a fixed 60 frames to the second and compare the banner's flags with its view in the
 * tree and with the event log.
 */
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

public sealed class BannerTests
{
    [Fact]
    public void Banner_ShownWhileLoading_AppearsWhenItsContentArrives()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        banner.Show();

        // The default load takes 1.5 s, which is 90 frames, so after 89 the banner must still be
        // out of sight.
        t.Frames(89);
        Assert.False(banner.IsVisible);
        Assert.False(banner.View.IsActiveInTree);
        t.Frames(1);

        Assert.True(banner.IsVisible);
        Assert.True(banner.View.IsActiveInTree);
        Assert.NotNull(banner.Creative);
        // The log has "shown" before "loaded": it records the call to Show, not the moment the
        // banner appears.
        Assert.Equal(["banner 1 created (unit-b, 320x50, bottom)", "banner 1 requested", "banner 1 shown", "banner 1 loaded"], t.Log.EventsSince(0));
        Assert.Equal(90, t.Log.Entries[^1].Frame);
    }

    /// <summary>
    /// The canvas is 1280x720 with y running down. A 320x50 banner is centred at (1280 - 320) / 2 =
    /// 480, sits at the bottom at 720 - 50 = 670 and on the right at 1280 - 320 = 960. The place is
    /// known before anything loads.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480, 0)]
    [InlineData(AdPosition.Bottom, 480, 670)]
    [InlineData(AdPosition.BottomLeft, 0, 670)]
    [InlineData(AdPosition.TopRight, 960, 0)]
    [InlineData(AdPosition.Center, 480, 335)]
    public void Banner_Position_PlacesTheStandardSizeOnTheCanvas(AdPosition position, float x, float y)
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, position);
        Assert.Equal(new UiRect(x, y, 320, 50), banner.Rect);
    }

    [Fact]
    public void Banner_HiddenBeforeArrival_StaysHiddenUntilShown()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        banner.Hide();
        t.Seconds(2);
        Assert.Equal(AdLoadState.Loaded, banner.State);
        Assert.False(banner.IsVisible);

        // The content is already there, so Show takes effect at once, with no frame in between.
        banner.Show();
        Assert.True(banner.IsVisible);
        Assert.Contains(banner.View.Name, VisibleNames(t.Host));
    }

    [Fact]
    public void Banners_Several_EachKeepsItsOwnVisibility()
    {
        using var t = new AdHost();
        var first = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        first.LoadAd(AdRequest.Default);
        first.Show();
        var second = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        second.LoadAd(AdRequest.Default);
        second.Show();
        // Both loads began in the same frame, so one wait serves both.
        t.Seconds(1.5);
        Assert.True(first.IsVisible);
        Assert.True(second.IsVisible);

        first.Hide();
        Assert.False(first.IsVisible);
        Assert.True(second.IsVisible);
        Assert.Equal([first, second], t.Network.Banners);
        Assert.NotEqual(first.Creative, second.Creative);
    }

    [Fact]
    public void Banner_Destroyed_LeavesAndIgnoresLaterCalls()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        t.Seconds(1.5);
        banner.Remove();
        // Counted after Remove, so that the removal's own entry is left out and only an entry from
        // the late Show would change it.
        var count = t.Log.Count;
        banner.Show();
        t.Frames(1);

        Assert.False(banner.IsVisible);
        Assert.True(banner.View.IsRemovedForGood);
        Assert.Empty(t.Network.Banners);
        Assert.Equal(count, t.Log.Count);
    }

    [Fact]
    public void Banner_DoesNotTakeThePointer_FromTheGameUnderIt()
    {
        using var t = new AdHost();
        var canvas = t.Host.Scene.CreateObject("gameCanvas");
        canvas.Add<Canvas>();
        var button = t.Host.Scene.CreateObject("pause", canvas).Add<UiButton>();
        // Bottom centre, where the banner will also lie.
        button.Place(new(0.5f, 1f), System.Numerics.Vector2.Zero, new(200, 40));
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);

        t.Tap(button.Rect.Center);

        Assert.True(banner.IsVisible);
        Assert.Equal(1, button.ClickCount);
    }

    /// <summary>
    /// Asks the UI which elements it finds visible in the scene, so a test need not rely on the
    /// banner's own flag.
    /// </summary>
    private static List<string> VisibleNames(GameHost host)
    {
        var names = new List<string>();
        foreach (var e in host.Ui.VisibleElements(host.Scene)) names.Add(e.SceneObject.Name);
        return names;
    }
}
