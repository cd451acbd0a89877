/*
 * Drives a headless ad host through simulated time and reads texts and rectangles back from the
 * ad's own object tree. A test sets Labels on the network, lets an ad load, shows it and compares
 * what stands at a named path. Time moves only when a test calls Seconds or Frames, so a wait must
 * cover the load time before Show can work. The last test needs no host and checks the countdown
 * wording alone.
 */
using Curbside.AdNetwork.Tests.Support;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Behavior;

/// <summary>The ads' own frame in the words the game gives it, and full-screen ads that fit a portrait window.</summary>
public sealed class AdLabelsTests
{
    private static readonly AdLabels German = new("Werbung", "Anzeige", "Videowerbung", "Test-Videowerbung", "Schließen", "Überspringen", "Überspringen in {0}");

    /// <summary>
    /// Looks up one text by its path below the screen's root. The ! marks only quiet the compiler,
    /// so renaming an object in the ad's tree breaks these tests at the lookup.
    /// </summary>
    private static string TextAt(AdScreen screen, string path) => screen.Root.FindPath(path)!.Get<UiText>()!.Text;

    [Fact]
    public void AVideo_CountsDownSkipsAndCloses_InTheGivenWords()
    {
        // The times are picked to separate three stages: countdown until 5 s, skip button until 8
        // s, close button after that.
        using var t = new AdHost(new AdNetworkOptions { FillRate = 1, LoadSeconds = 1.5f, VideoSkipSeconds = 5, VideoSeconds = 8 });
        t.Network.Labels = German;
        t.Network.Video.Initialize("1234567", testMode: false);
        t.Seconds(1.5);
        t.Network.Video.Show();
        var screen = t.Network.Covering!;

        Assert.Equal("Videowerbung", TextAt(screen, "adBackdrop/adLabel"));
        Assert.Equal("Überspringen in 5", TextAt(screen, "adBackdrop/adCountdown"));
        t.Seconds(2);
        Assert.Equal("Überspringen in 3", TextAt(screen, "adBackdrop/adCountdown"));
        // 2 s and 3 s make the 5 s of VideoSkipSeconds, and the next 3 s reach the end at 8 s.
        t.Seconds(3);
        Assert.Equal("Überspringen", screen.DismissButton.Label!.Text);
        t.Seconds(3);
        Assert.Equal("Schließen", screen.DismissButton.Label!.Text);
    }

    [Fact]
    public void AnInterstitial_IsLabelledAndClosedInTheGivenWords()
    {
        using var t = new AdHost();
        t.Network.Labels = German;
        t.LoadedInterstitial().Show();
        var screen = t.Network.Covering!;
        Assert.Equal("Anzeige", TextAt(screen, "adBackdrop/adCard/adLabel"));
        Assert.Equal("Schließen", screen.DismissButton.Label!.Text);
    }

    [Fact]
    public void AShownBanner_TakesNewWordsAtOnce_WithTheBadgeWideEnoughAndClearOfTheProductName()
    {
        using var t = new AdHost();
        var banner = t.Network.CreateBanner("unit-b", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(AdRequest.Default);
        banner.Show();
        t.Seconds(1.5);
        var badge = banner.View.FindPath("adBadge")!.Get<UiPanel>()!;
        var word = banner.View.FindPath("adBadge/adBadgeText")!.Get<UiText>()!;
        var product = banner.View.FindPath("adProduct")!.Get<UiText>()!;
        Assert.Equal("Ad", word.Text);
        // Kept as a number before the words change, because the same badge is measured again
        // afterwards.
        var englishWidth = badge.Rect.Width;

        t.Network.Labels = new AdLabels("Διαφήμιση", "Διαφήμιση", "Διαφήμιση βίντεο", "Δοκιμαστική διαφήμιση βίντεο", "Κλείσιμο", "Παράλειψη", "Παράλειψη σε {0}");
        // One frame lets the layout follow the longer word before the rectangles are read.
        t.Frames(1);
        Assert.Equal("Διαφήμιση", word.Text);
        Assert.True(badge.Rect.Width > englishWidth);
        Assert.True(product.Rect.Right <= badge.Rect.X, $"the product name {product.Rect} runs under the badge {badge.Rect}");
        // The picture is taken to be a square as high as the banner, so on a 320x50 banner the
        // badge must start more than 50 units from the left edge.
        Assert.True(badge.Rect.X > banner.Rect.X + banner.Rect.Height, "the badge covers the banner's picture");
    }

    [Fact]
    public void InAPortraitWindow_TheVideoStageFitsAcross_AndTheBarSpansTheWindow()
    {
        using var t = new AdHost(new AdNetworkOptions { FillRate = 1, LoadSeconds = 1.5f, VideoSkipSeconds = 5, VideoSeconds = 10 });
        t.Host.Ui.Screen = UiScreen.For(720, 1280);
        t.Network.Video.Initialize("1234567", testMode: false);
        t.Seconds(1.5);
        t.Network.Video.Show();
        var screen = t.Network.Covering!;
        // Half of the 10 s video, so the bar should be half of the window's width, 360 of 720.
        t.Seconds(5);
        var bounds = t.Host.Ui.Screen.Bounds;
        var stage = screen.Root.FindPath("adBackdrop/adStage")!.Get<UiPanel>()!.Rect;
        Assert.True(stage.X >= 0 && stage.Right <= bounds.Right, $"the stage {stage} does not fit {bounds}");
        var product = screen.Root.FindPath("adBackdrop/adStage/adProduct")!.Get<UiText>()!.Rect;
        Assert.True(product.X >= stage.X && product.Right <= stage.Right, $"the product name {product} is not on the stage {stage}");
        var bar = screen.Root.FindPath("adBackdrop/adProgressTrack/adProgress")!.Get<UiPanel>()!.Rect;
        Assert.Equal(bounds.Width / 2, bar.Width, 0);
        Assert.Equal(0, bar.X, 1);
    }

    [Fact]
    public void SkipIn_FillsInTheSeconds_WhereverTheLanguagePutsThem()
    {
        Assert.Equal("Skip in 4", AdLabels.English.SkipInSeconds(4));
        Assert.Equal("あと3秒でスキップ", (AdLabels.English with { SkipIn = "あと{0}秒でスキップ" }).SkipInSeconds(3));
        // A wording without the {0} placeholder comes back unchanged, without the seconds.
        Assert.Equal("Skip", (AdLabels.English with { SkipIn = "Skip" }).SkipInSeconds(3));
    }
}
