using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Results;

/// <summary>
/// A level's end after the first one makes next to no garbage: the wait, the panel, the results counting
/// up, the video ad and the banner put up at the top, and the ad closed. What is left is the names of the
/// new banner's and video's views, which carry the ads' running numbers.
/// </summary>
[Collection(QuietRun.Name)]
public class LevelEndAllocationTests
{
    private static long PlayToTheEnd(RealRun run)
    {
        run.Start();
        // Long enough for the video ad and the banners to have loaded.
        run.Seconds(3);
        var gm = run.Gm;
        gm.TimeLeft = 42.4f;
        gm.CarHealth = 87;
        run.Pickups = gm.TotalPickPoints;
        var ads = run.Host.Scene.FindByType<AdService>()!;
        Assert.True(ads.Video.IsReady());
        var closer = new AdDismisser();
        var before = GC.GetAllocatedBytesForCurrentThread();
#pragma warning disable CA2000 // the routine scheduler disposes a routine when it ends
        gm.StartRoutine(gm.LevelComplete());
#pragma warning restore CA2000
        for (var i = 0; i < 60 * 4; i++) run.Host.RunFrame();
        Assert.True(ads.IsCovering, "the video ad did not show");
        for (var i = 0; i < 60 * 30 && ads.IsCovering; i++)
        {
            closer.BeforeFrame(run.Host);
            run.Host.RunFrame();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(ads.IsCovering);
        Assert.True(run.Shows("levelCompletePanel"));
        Assert.Equal(TimeText.Format(run.Results.Result!.Value.TimeLeft), run.Text("resultTimeLeft"));
        Assert.Equal("87%", run.Text("resultHealth"));
        return bytes;
    }

    [Fact]
    public void ASecondLevelEnd_ThroughItsPanelAndAds_LeavesOnlyTheNewAdViewsNames()
    {
        using var run = new RealRun(level: 2);
        var first = PlayToTheEnd(run);
        run.Host.LoadSceneNow(CurbsideGame.GameplayScene);
        var second = PlayToTheEnd(run);

        Assert.True(first > 4096, $"the first end made {first} B: is it measured at all?");
        // The new banner's and the video's views take their new numbered names: about 90 B in a Release build,
        // 256 B in a Debug one. The first end made the panel, the video player and the banners (about 25 KB).
        Assert.InRange(second, 0, 384);
    }
}
