/*
 * Runs the ad holders and the ads controller in otherwise empty scenes and compares the exact
 * order of ad events and debug lines. A test makes an AdsHost, loads a scene by build index, steps
 * frames and then reads what was recorded. Loading and the first frame are judged separately where
 * it matters, because some events come from the load itself and others only once a frame has run.
 * The last test checks that the script dump repeats the same event log with its frame numbers.
 */
using System.Text.Json;
using Curbside.AdNetwork;
using Curbside.Engine.Scripting;
using Curbside.Game.Ads;

namespace Curbside.Game.Tests.Ads;

public sealed class AdSceneRulesTests
{
    private const string B = AdsHost.BannerId;
    private const string I = AdsHost.InterId;
    private const string Video = $"video initialised ({AdsHost.GameId})";

    /// <summary>
    /// The columns are the build index, the ad events present straight after the load, the events
    /// added by the first frame, and the debug lines of the whole run. Banner and interstitial
    /// numbers count up within a run, so "interstitial 2" for index 1 means the controller asked
    /// for a second one after the holder's.
    /// </summary>
    public static TheoryData<int, string[], string[], string[]> FirstScenes => new()
    {
        // Holders first created in a later scene: the banner holder hides its banner, the interstitial
        // holder tries to show at the first frame (still loading), then the controller's own rule.
        {
            1,
            [$"banner 1 created ({B}, 320x50, bottom)", "banner 1 requested", "banner 1 hidden", $"interstitial 1 created ({I})", "interstitial 1 requested"],
            [Video, "video 1 requested", $"interstitial 2 created ({I})", "interstitial 2 requested", "banner 1 hidden"],
            ["Awake", "Awake", "Start", "Start", "Showing Admob Interstitial", "Not Loaded AdmobInter", "Showing Admob Interstitial", "Not Loaded AdmobInter"]
        },
        {
            2,
            [$"banner 1 created ({B}, 320x50, bottom)", "banner 1 requested", "banner 1 hidden", $"interstitial 1 created ({I})", "interstitial 1 requested"],
            [Video, "video 1 requested", "banner 1 hidden"],
            ["Awake", "Awake", "Start", "Start", "Showing Admob Interstitial", "Not Loaded AdmobInter"]
        },
        // Any other build index: the controller only starts the video service.
        {
            5,
            [$"banner 1 created ({B}, 320x50, bottom)", "banner 1 requested", "banner 1 hidden", $"interstitial 1 created ({I})", "interstitial 1 requested"],
            [Video, "video 1 requested"],
            ["Awake", "Awake", "Start", "Start"]
        },
    };

    [Theory]
    [MemberData(nameof(FirstScenes))]
    public void FirstScene_ByBuildIndex_AppliesTheHoldersAndTheControllersRules(int index, string[] created, string[] firstFrame, string[] lines)
    {
        using var t = new AdsHost();
        t.Host.LoadSceneNow(index);
        // Reading here moves the host's cursor past the load's events, so the next read returns
        // the first frame's events alone. Without this call the two lists would run together.
        Assert.Equal(created, t.Since().Ads);
        t.Frames(1);

        Assert.Equal(firstFrame, t.Since().Ads);
        // The lines are taken from the log itself, since the earlier reads have already moved the
        // line cursor past some of them.
        Assert.Equal(lines, t.Host.Log.Lines);
    }

    [Fact]
    public void Controller_WithoutHolders_OnlyStartsTheVideoServiceAndSkipsTheRest()
    {
        using var t = new AdsHost(withHolders: false);
        t.Host.LoadSceneNow(0);
        t.Frames(1);
        var ads = t.Controller!;
        ads.ShowbottomLeftBanner();
        ads.ShowTopCentreBanner();
        ads.HideBanner();
        ads.ShowInterstitial();
        ads.ShowVideoAd();

        // Since is called once, after everything, so the list covers the load, the frame and all
        // five calls. The banner and interstitial calls add neither event nor line, and
        // ShowVideoAd leaves its debug line only.
        Assert.Equal([Video, "video 1 requested"], t.Since().Ads);
        Assert.Equal(["ShowVideoAd"], t.Host.Log.Lines);
    }

    [Fact]
    public void Holders_TwoRequestsWithoutHide_LeaveTheFirstBannerUpAndOnlyTheNewestReachable()
    {
        using var t = new AdsHost();
        t.Host.LoadSceneNow(0);
        t.Frames(1);
        var holder = t.Host.Scene.FindByType<BannerHolder>()!;
        var first = holder.BannerView!;
        holder.RequesttopcentretBanner();
        var second = holder.BannerView!;
        holder.ShowBanner();
        // 1.5 seconds is the load time AdsHost writes into its settings, so the second banner gets
        // its full loading time, 90 frames, before it is hidden.
        t.Seconds(1.5);
        holder.HideBanner();

        Assert.NotSame(first, second);
        // The holder points at the newest banner only, so HideBanner reaches the second and the
        // first stays visible.
        Assert.True(first.IsVisible);
        Assert.False(second.IsShown);
    }

    [Fact]
    public void Holders_EachRunStartsFresh_SoASecondHostKeepsItsOwnHolders()
    {
        for (var run = 0; run < 2; run++)
        {
            // The host is disposed at the end of each pass, so the second run starts after the
            // first has ended, in the same process. State left behind in statics would show up
            // here.
            using var t = new AdsHost();
            t.Host.LoadSceneNow(0);
            t.Frames(1);
            var holder = t.Host.Scene.FindByType<BannerHolder>()!;
            Assert.True(holder.SceneObject.KeepAcrossLoads);
            Assert.NotNull(holder.BannerView);
        }
    }

    [Fact]
    public void Dump_AdsKey_ListsTheLogWithFrames()
    {
        using var t = new AdsHost();
        var runner = new ScriptRunner(t.Host, () => t.Host.RunFrame(), TextWriter.Null);
        runner.DumpContributors.Add(w => AdsDump.Write(w, t.Host));
        // With no scene loaded the key must still be there with an empty array, as GetProperty
        // throws on a missing key.
        Assert.Equal(0, JsonDocument.Parse(runner.Dump()).RootElement.GetProperty("ads").GetArrayLength());

        t.Host.LoadSceneNow(0);
        t.Frames(1);
        using var doc = JsonDocument.Parse(runner.Dump());
        var ads = doc.RootElement.GetProperty("ads");
        var log = AdService.Of(t.Host.Scene).Events.Entries;
        Assert.Equal(log.Count, ads.GetArrayLength());
        for (var i = 0; i < log.Count; i++)
        {
            Assert.Equal(log[i].Frame, ads[i].GetProperty("frame").GetInt64());
            Assert.Equal(log[i].Event, ads[i].GetProperty("event").GetString());
        }
        // One frame was run, so the newest entry must carry frame 1.
        Assert.Equal(1, ads[ads.GetArrayLength() - 1].GetProperty("frame").GetInt64());
    }
}
