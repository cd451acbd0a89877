using Curbside.AdNetwork;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Frontend;

namespace Curbside.Game.Tests.Ads;

/// <summary>The banner holder keeps one banner for the run, however often the scenes ask for a new one.</summary>
public sealed class BannerReleaseTests
{
    [Fact]
    public void ManyMenuLoops_LeaveOneBanner()
    {
        using var f = new FrontendFixture();
        f.Frames(2);
        var network = f.Host.Scene.FindByType<AdService>()!;
        var objects = 0;

        for (var loop = 0; loop < 100; loop++)
        {
            f.Click("play");
            f.Frames(2);
            // Escape closes the interstitial the level select shows, then is the level select's back button.
            for (var i = 0; i < 5 && f.Host.CurrentSceneIndex != CurbsideGame.MainMenuScene; i++) f.Press(Engine.Key.Escape);
            Assert.Equal(CurbsideGame.MainMenuScene, f.Host.CurrentSceneIndex);
            f.Frames(2);
            if (loop == 9) objects = CountObjects(f);
        }

        var banner = Assert.Single(network.Banners);
        Assert.Same(f.Host.Scene.FindByType<BannerHolder>()!.BannerView, banner);
        Assert.True(network.Events.Count > 400, $"{network.Events.Count} ad events: the loops asked for few banners");
        Assert.Equal(objects, CountObjects(f));
    }

    private static int CountObjects(FrontendFixture f)
    {
        var n = 0;
        void Count(Engine.SceneObject o)
        {
            n++;
            foreach (var c in o.Children) Count(c);
        }
        foreach (var root in f.Host.Scene.Roots) Count(root);
        return n;
    }
}
