/*
 * Checks full-screen ads: when Show is refused, how an open ad keeps input from the game, and
 * which inputs close it. An ad must be loaded before Show, after which it is the network's
 * Covering screen until dismissed. GameProbe stands in the scene as the game and counts its
 * updates and the keys that reach it. Taps, key presses and pad presses go through the host's
 * input and take frames of their own.
 */
using System.Numerics;
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

public sealed class InterstitialTests
{
    [Fact]
    public void Interstitial_NotLoaded_ShowsNothing()
    {
        using var t = new AdHost();
        var ad = t.Network.CreateInterstitial("unit-i");
        ad.LoadAd(AdRequest.Default);
        // Ten frames are far short of the 90 that the default load takes, so Show comes too early
        // and is logged as a refusal.
        t.Frames(10);

        ad.Show();

        Assert.False(t.Network.IsCovering);
        Assert.Equal("interstitial 1 not shown (not loaded)", t.Log.Entries[^1].Event);
    }

    [Fact]
    public void Interstitial_Shown_CoversTheGameWhichRunsOnWithoutInput()
    {
        using var t = new AdHost();
        var probe = t.Host.Scene.CreateObject("game").Add<GameProbe>();
        var canvas = t.Host.Scene.CreateObject("gameCanvas");
        canvas.Add<Canvas>();
        var button = t.Host.Scene.CreateObject("play", canvas).Add<UiButton>();
        button.Size = new Vector2(600, 400);
        var ad = t.LoadedInterstitial();

        ad.Show();
        var before = probe.Updates;
        t.Tap(button.Rect.Center);
        // The key is held down and not released, so the frames that follow would show it to the
        // game if the ad let it through.
        t.Host.Input.SetKey(Key.Up, true);
        t.Frames(30);

        Assert.True(t.Network.IsCovering);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, button.ClickCount);
        Assert.Equal(0, probe.KeysSeen);
        Assert.False(t.Host.Input.IsDown(Key.Up));
        // 30 frames plus the two that Tap runs, one pressed and one released. The game goes on
        // updating under the ad.
        Assert.Equal(32, probe.Updates - before);
        Assert.Contains("adClose", t.Host.Ui.VisibleElements(t.Host.Scene).Select(e => e.SceneObject.Name));
    }

    /// <summary>
    /// Holds the button for one frame and releases it for the next, so that both changes are seen
    /// by a running frame.
    /// </summary>
    private static void Pad(AdHost t, PadButton button)
    {
        t.Host.Input.SetPadButton(button, true);
        t.Host.RunFrame();
        t.Host.Input.SetPadButton(button, false);
        t.Host.RunFrame();
    }

    /// <summary>
    /// Each name needs its own case in the switch below, except "tap close", which falls to the
    /// default.
    /// </summary>
    public static TheoryData<string> Dismissals => ["escape", "enter", "tap close", "pad a", "pad b", "pad start"];

    [Theory]
    [MemberData(nameof(Dismissals))]
    public void Interstitial_Closed_ByEscapeEnterOrItsButton(string how)
    {
        using var t = new AdHost();
        var probe = t.Host.Scene.CreateObject("game").Add<GameProbe>();
        var ad = t.LoadedInterstitial();
        ad.Show();
        // Held here because Covering no longer leads to this screen once it is closed, and its
        // root is checked after that.
        var screen = t.Network.Covering!;
        Assert.Same(screen.DismissButton, t.Host.Ui.FocusRingTarget);   // the ring shows which button Enter or A presses

        switch (how)
        {
            case "escape": t.Press(Key.Escape); break;
            case "enter": t.Press(Key.Enter); break;
            case "pad a": Pad(t, PadButton.A); break;
            case "pad b": Pad(t, PadButton.B); break;
            case "pad start": Pad(t, PadButton.Start); break;
            default: t.Tap(screen.DismissButton.Rect.Center); break;
        }

        Assert.False(t.Network.IsCovering);
        Assert.True(screen.Root.IsRemovedForGood);
        Assert.Equal("interstitial 1 closed", t.Log.Entries[^1].Event);
        // The key that closed the ad must not reach the game as well.
        Assert.Equal(0, probe.KeysSeen);
        Assert.Null(t.Host.Ui.FocusRingTarget);
        // Once the ad is gone the game hears the keys again.
        t.Press(Key.Escape);
        Assert.Equal(1, probe.KeysSeen);
    }

    [Fact]
    public void Interstitial_TapBesideTheButton_DoesNotClose()
    {
        using var t = new AdHost();
        t.LoadedInterstitial().Show();
        // The middle of the 1280x720 canvas, away from the close button.
        t.Tap(new Vector2(640, 360));
        // Pressed on the button but released elsewhere is no click either.
        var close = t.Network.Covering!.DismissButton.Rect.Center;
        t.Host.Input.SetPointer(close, true);
        t.Frames(1);
        t.Host.Input.SetPointer(new Vector2(640, 360), false);
        t.Frames(1);

        Assert.True(t.Network.IsCovering);
    }

    [Fact]
    public void Interstitial_ShownOverAnother_TopOneTakesTheKeysFirst()
    {
        // With the frequency cap off: the network itself can stack full-screen ads.
        using var t = new AdHost(new AdNetworkOptions { LoadSeconds = 1.5f, FillRate = 1f, InterstitialCapSeconds = 0 });
        var first = t.LoadedInterstitial();
        var second = t.LoadedInterstitial();
        first.Show();
        second.Show();

        // One press may close only the upper ad. If both heard the same key, the first would be
        // gone here too.
        t.Press(Key.Escape);
        Assert.Equal("interstitial 2 closed", t.Log.Entries[^1].Event);
        Assert.True(t.Network.IsCovering);
        t.Press(Key.Escape);
        Assert.Equal("interstitial 1 closed", t.Log.Entries[^1].Event);
        Assert.False(t.Network.IsCovering);
    }
}
