using Curbside.AdNetwork.Tests.Support;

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

        Assert.Equal(6002, t.Log.Count);
        Assert.InRange(t.Log.Entries.Count, AdLog.MaxKept / 2, AdLog.MaxKept);
        Assert.Equal(["banner 1 shown"], t.Log.EventsSince(mark));
        Assert.Equal(mark, t.Log.IndexOf("banner 1 shown", mark));
        Assert.Equal(-1, t.Log.IndexOf("banner 1 created (unit-b, 320x50, bottom)")); // long dropped
    }

    [Fact]
    public void Release_OfAHiddenBanner_RemovesItUnlogged_AndOfAShownOne_AsARemoval()
    {
        using var t = new AdHost();
        var hidden = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Bottom);
        var shown = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        shown.Show();
        var count = t.Log.Count;

        hidden.Release();
        shown.Release();
        t.Frames(1);

        Assert.Empty(t.Network.Banners);
        Assert.True(hidden.View.IsRemovedForGood);
        Assert.True(shown.View.IsRemovedForGood);
        Assert.Equal(["banner 2 destroyed"], t.Log.EventsSince(count));
    }
}
