/*
 * Checks the video service from Initialize through play to the next request. The first Initialize
 * starts a load, Show uses up the loaded video, and closing or skipping it requests the next one,
 * as does a wait after an empty answer. While a video plays, its screen moves from a countdown to
 * a skip button and then, at the end, to a close button. The player's object tree is kept and
 * reset between videos, so nothing of the last one may show in the next.
 */
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

public sealed class VideoTests
{
    /// <summary>
    /// Gives back a host whose first video is loaded, with the default load time spelled out so
    /// that the wait fits it. The caller owns the host and must dispose of it.
    /// </summary>
    private static AdHost ReadyVideo(float skip = 5, float length = 15)
    {
        var t = new AdHost(new AdNetworkOptions { FillRate = 1, LoadSeconds = 1.5f, VideoSkipSeconds = skip, VideoSeconds = length });
        t.Network.Video.Initialize("1234567", testMode: false);
        t.Seconds(1.5);
        Assert.True(t.Network.Video.IsReady());
        return t;
    }

    [Fact]
    public void Initialize_OnlyTheFirstCallOfTheRunCounts()
    {
        using var t = new AdHost();
        var video = t.Network.Video;
        Assert.False(video.IsReady());
        video.Show();

        video.Initialize("1234567", testMode: false);
        video.Initialize("7654321", testMode: true);
        t.Host.LoadSceneNow(1);
        // Comes through the new scene's lookup, which finds the same service, so this call is
        // ignored like the second one.
        AdService.Of(t.Host.Scene).Video.Initialize("1111111", testMode: false);
        t.Seconds(1.5);

        Assert.Equal("1234567", video.GameId);
        Assert.False(video.TestMode);
        Assert.True(video.IsReady());
        // One initialisation and one request: the ignored calls leave no entry.
        Assert.Equal(["video not shown (not initialised)", "video initialised (1234567)", "video 1 requested", "video 1 loaded"], t.Log.EventsSince(0));
    }

    [Fact]
    public void Video_BeforeTheSkipTime_CannotBeSkipped_ThenSkipsByKey()
    {
        using var t = ReadyVideo(skip: 5);
        var probe = t.Host.Scene.CreateObject("game").Add<GameProbe>();
        t.Network.Video.Show();
        var screen = t.Network.Covering!;
        var countdown = screen.Root.FindPath("adBackdrop/adCountdown")!.Get<UiText>()!;
        Assert.Equal("Skip in 5", countdown.Text);

        t.Seconds(1);
        Assert.Equal("Skip in 4", countdown.Text);
        // Three tries to leave early, by two keys and by a tap where the hidden button lies. Each
        // runs two frames.
        t.Press(Key.Escape);
        t.Press(Key.Enter);
        t.Tap(screen.DismissButton.Rect.Center);
        // Stops one frame short of the skip time. 60 frames have passed, 6 went to the three tries
        // and these are 233, which makes 299 of 300.
        t.Seconds(4 - 6 / 60.0 - 1 / 60.0);
        Assert.True(t.Network.IsCovering);
        Assert.False(screen.CanDismiss);
        Assert.False(screen.DismissButton.SceneObject.IsActiveInTree);

        // Frame 300 completes the 5 s, and the skip button takes the countdown's place.
        t.Frames(1);
        Assert.True(screen.CanDismiss);
        Assert.True(screen.DismissButton.SceneObject.IsActiveInTree);
        Assert.False(countdown.SceneObject.IsActiveInTree);
        t.Press(Key.Escape);

        Assert.False(t.Network.IsCovering);
        Assert.Equal(0, probe.KeysSeen);
        // Leaving the video asks for the next one by itself.
        Assert.Equal(["video 1 shown", "video 1 skipped", "video 2 requested"], t.Log.EventsSince(t.Log.IndexOf("video 1 shown")));
    }

    [Fact]
    public void Video_PlayedToTheEnd_FillsTheBarAndOffersClose()
    {
        using var t = ReadyVideo(skip: 5, length: 15);
        t.Network.Video.Show();
        var screen = t.Network.Covering!;
        var bar = screen.Root.FindPath("adBackdrop/adProgressTrack/adProgress")!.Get<UiPanel>()!;

        // Half of 15 s fills half of the 1280 wide canvas, 640. The second half fills it.
        t.Seconds(7.5);
        Assert.Equal(640, bar.Rect.Width, 1);
        t.Seconds(7.5);
        Assert.Equal(1280, bar.Rect.Width, 1);
        Assert.Equal("Close", screen.DismissButton.Label!.Text);
        Assert.True(t.Log.Contains("video 1 finished"));

        t.Tap(screen.DismissButton.Rect.Center);
        Assert.False(t.Network.IsCovering);
        // Dismissed after its end the video counts as "closed", not "skipped".
        Assert.Equal(["video 1 finished", "video 1 closed", "video 2 requested"], t.Log.EventsSince(t.Log.IndexOf("video 1 finished")));
        Assert.False(t.Network.Video.IsReady());
        t.Seconds(1.5);
        Assert.True(t.Network.Video.IsReady());
    }

    [Fact]
    public void Video_NoFill_IsNotReadyAndTheServiceTriesAgainLater()
    {
        using var t = new AdHost(new AdNetworkOptions { FillRate = 0, LoadSeconds = 1, VideoRetrySeconds = 4 });
        t.Network.Video.Initialize("1234567", testMode: false);
        t.Seconds(1);
        Assert.False(t.Network.Video.IsReady());
        t.Network.Video.Show();
        Assert.False(t.Network.IsCovering);

        // The 4 s of VideoRetrySeconds bring the second request. Its answer would take another
        // second, so no second failure is in the list.
        t.Seconds(4);
        Assert.Equal(["video 1 failed (no fill)", "video not shown (not ready)", "video 2 requested"], t.Log.EventsSince(t.Log.IndexOf("video 1 failed (no fill)")));
    }

    [Fact]
    public void Video_Shown_IsUsedUp()
    {
        using var t = ReadyVideo();
        t.Network.Video.Show();
        // The video is spent when it is shown, not when it is closed.
        Assert.False(t.Network.Video.IsReady());
        t.Network.Video.Show();
        Assert.Single(t.Log.Entries, e => e.Event == "video 1 shown");
    }

    [Fact]
    public void SecondVideo_PlaysInTheSamePlayer_AsIfNew()
    {
        using var t = ReadyVideo(skip: 5, length: 6);
        t.Network.Video.Show();
        var first = t.Network.Covering!;
        // Kept to prove below that the second video uses this very tree.
        var root = first.Root;
        // Just past the 6 s length, so the button has already changed to "Close". That is the
        // wording the second video must not inherit.
        t.Seconds(6.1);
        Assert.Equal("Close", first.DismissButton.SceneObject.FindInChildren<UiText>()!.Text);
        t.Press(Key.Escape);
        // Switched off rather than removed, so that it can be used again.
        Assert.False(root.IsActiveInTree);
        t.Seconds(1.5);
        Assert.True(t.Network.Video.IsReady());

        var mark = t.Log.Count;
        t.Network.Video.Show();
        var second = t.Network.Covering!;
        Assert.Same(root, second.Root);
        Assert.True(root.IsActiveInTree);
        Assert.Equal("adVideo", root.Name);
        // The second creative, the countdown from the start, the skip button hidden and worded "Skip" again.
        var c = HouseAds.All[1];
        Assert.Equal(c.Product, root.FindPath("adBackdrop/adStage/adProduct")!.Get<UiText>()!.Text);
        Assert.Equal(c.Background, root.FindPath("adBackdrop/adStage")!.Get<UiPanel>()!.Color);
        Assert.Equal("Skip in 5", root.FindPath("adBackdrop/adCountdown")!.Get<UiText>()!.Text);
        Assert.False(second.CanDismiss);
        Assert.False(second.DismissButton.SceneObject.IsActiveInTree);
        // The button is hidden at this point, so the search has to include inactive objects.
        Assert.Equal("Skip", second.DismissButton.SceneObject.FindInChildren<UiText>(includeInactive: true)!.Text);
        Assert.Equal(0, root.FindPath("adBackdrop/adProgressTrack/adProgress")!.Get<UiPanel>()!.Size.X, 3);

        // After the skip time of 5 s but before the end at 6 s, so the log must say "skipped".
        t.Seconds(5.1);
        t.Press(Key.Escape);
        Assert.False(t.Network.IsCovering);
        Assert.Equal(["video 2 shown", "video 2 skipped", "video 3 requested"], t.Log.EventsSince(mark));
    }
}
