using Curbside.Desktop.Tests.Text;
using Curbside.Desktop.Text;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Localization;

namespace Curbside.Desktop.Tests.Ui;

public class TextFitTests
{
    private static readonly Lazy<FontCatalog> Catalog = new(() =>
    {
        using var log = new DebugLog();
        return FontSet.LoadCatalog(RepoPaths.FontsDirectory, RepoPaths.TranslationFiles, log);
    });

    private static readonly Lazy<TextFitter> RealFonts = new(() => FileGlyphMetrics.Fitter(Catalog.Value));

    /// <summary>Every character is half as wide as the size: easy to reason about.</summary>
    private sealed class Fixed : IGlyphMetrics
    {
        public int BaseSize => 64;
        public float Advance(int codePoint) => 32;
    }

    [Theory]
    // text, box width, box height, size, min, wrap → size, lines, overflows
    [InlineData("abcd", 200, 40, 32, 16, false, 32, 1, false)]         // fits as it is
    [InlineData("abcdefgh", 100, 40, 32, 16, false, 24, 1, false)]     // shrinks until it fits on one line
    [InlineData("abcd efgh", 64, 80, 32, 16, false, 32, 2, false)]     // too wide even at the minimum: wraps, at the largest size that fits
    [InlineData("abcd efgh", 40, 80, 32, 16, false, 19, 2, false)]     // ... and shrinks while wrapped when a word needs it
    [InlineData("abcdefghijkl", 40, 80, 32, 16, false, 16, 1, true)]   // one word too long at the minimum: overflows (drawn cut)
    [InlineData("abcd efgh", 400, 80, 32, 16, true, 32, 1, false)]     // a wrapping text that fits on one line
    [InlineData("ab cd ef gh", 40, 24, 32, 16, true, 16, 2, true)]     // wrapped but too many lines for the box
    public void Fit_ShrinksThenWrapsThenOverflows(string text, float w, float h, float size, float min, bool wrap,
        float fitSize, int lines, bool overflows)
    {
        var fit = new TextFitter((_, _) => new Fixed()).Fit(text, w, h, size, min, wrap, bold: false);
        Assert.Equal(new UiTextFit(fitSize, lines, overflows), fit with { Size = MathF.Round(fit.Size) });
    }

    [Fact]
    public void FileMetrics_AreTheAdvancesRaylibLoads()
    {
        // The headless and test layouts must measure what the window draws: compare with raylib's own loader.
        var catalog = Catalog.Value;
        var sample = "Aa Ωж שׁ ع €…?".EnumerateRunes().Select(r => r.Value).ToArray();
        foreach (var font in catalog.Fonts)
        {
            var part = font.Parts[0];
            var points = sample.Where(part.CodePoints.Contains).ToArray();
            if (font.Role is FontRole.Cjk or FontRole.Korean) points = part.CodePoints.ToArray().Take(40).ToArray();
            var advances = FontAdvances.Read(part.File.Path);
            var data = File.ReadAllBytes(part.File.Path);
            var loaded = FontFace.LoadedAdvances(data, points, FontSet.AtlasSize);
            for (var i = 0; i < points.Length; i++)
                Assert.True(loaded[i] == advances.Advance(points[i], FontSet.AtlasSize), $"{part.File.FileName} U+{points[i]:X4}: raylib {loaded[i]}, read {advances.Advance(points[i], FontSet.AtlasSize)}");
        }
    }

    /// <summary>
    /// Every translated text of every screen (menu, settings, level select, loading, HUD, tap to start and
    /// the pause, game-over and level-complete panels, hidden or not), in every shipped language, in a
    /// landscape and a portrait window, measured with the shipped fonts: none may need the ellipsis.
    /// </summary>
    [Fact]
    public void EveryTranslatedTextOfEveryScreen_FitsItsBox()
    {
        var failures = new List<string>();
        foreach (var (screen, open) in Screens())
        {
            using var host = open();
            host.Ui.TextFitter = RealFonts.Value;
            var texts = new List<UiText>();
            foreach (var root in host.Scene.Roots) Collect(root, texts);
            var manager = LocalizationManager.Of(host);
            var languages = manager.Sources.SelectMany(t => t.Languages).ToList();
            Assert.True(languages.Count >= 30, $"{screen}: only {languages.Count} languages");
            foreach (var language in languages)
            {
                manager.SetCurrentLanguage(language.Name);
                foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
                {
                    host.Ui.Screen = UiScreen.For(w, h);
                    foreach (var t in texts)
                    {
                        if (t.Get<LocalizedText>() is not { } localized) continue;
                        localized.Localize(force: true);
                        if (host.Ui.Fit(t).Overflows)
                            failures.Add($"{screen} {w}x{h} {language.Name}: {t.SceneObject.Name} \"{t.Text}\" in {t.Rect.Width:0}x{t.Rect.Height:0}");
                    }
                }
            }
            Assert.True(texts.Count > 5, $"{screen} has hardly any texts");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} texts do not fit:\n" + string.Join("\n", failures.Take(80)));
    }

    /// <summary>
    /// The ads' frame (the banner's badge, the interstitial's label and close button, the video's label,
    /// countdown, skip and close) in every shipped language, landscape and portrait, with the shipped fonts.
    /// </summary>
    [Fact]
    public void TheAdsFrameWords_FitTheirBoxes_InEveryLanguage()
    {
        using var game = Open(null, 0);
        var manager = LocalizationManager.Of(game);
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(0, "ads", _ => []);
        host.LoadSceneNow(0);
        host.Ui.TextFitter = RealFonts.Value;
        var network = AdNetwork.AdService.Of(host.Scene, new AdNetwork.AdNetworkOptions { LoadSeconds = 0, FillRate = 1, VideoSkipSeconds = 5, VideoSeconds = 6, InterstitialCapSeconds = 0 });
        network.Video.Initialize("1234567", testMode: false);
        var banner = network.CreateBanner("b", AdNetwork.AdSize.Banner, AdNetwork.AdPosition.Top);
        banner.LoadAd(AdNetwork.AdRequest.Default);
        banner.Show();
        var interstitial = network.CreateInterstitial("i");
        var failures = new List<string>();
        var checkedTexts = 0;
        void Escape()
        {
            host.Input.SetKey(Key.Escape, true);
            host.RunFrame();
            host.Input.SetKey(Key.Escape, false);
            host.RunFrame();
            Assert.False(network.IsCovering, "the ad did not close");
        }
        void Check(SceneObject root, string language, (int W, int H) size)
        {
            var texts = new List<UiText>();
            Collect(root, texts);
            foreach (var t in texts)
            {
                if (t.Text.Length == 0 || !t.IsLive) continue;
                checkedTexts++;
                if (host.Ui.Fit(t).Overflows) failures.Add($"{size.W}x{size.H} {language}: {t.SceneObject.Name} \"{t.Text}\" in {t.Rect.Width:0}x{t.Rect.Height:0}");
            }
        }
        foreach (var language in manager.Sources.SelectMany(t => t.Languages).ToList())
        {
            manager.SetCurrentLanguage(language.Name);
            network.Labels = Game.Ads.AdsController.LabelsFor(game);
            foreach (var size in new[] { (1280, 720), (720, 1280) })
            {
                host.Ui.Screen = UiScreen.For(size.Item1, size.Item2);
                host.RunFrame();
                Check(banner.View, language.Name, size);
                interstitial.LoadAd(AdNetwork.AdRequest.Default);
                host.RunFrame();
                interstitial.Show();
                Check(network.Covering!.Root, language.Name, size);
                Escape();
                for (var i = 0; i < 3 && !network.Video.IsReady(); i++) host.RunFrame();
                network.Video.Show();
                var video = network.Covering!;
                // Each second of the countdown, then the skip and the close buttons.
                for (var second = 0; second <= 6; second++)
                {
                    Check(video.Root, language.Name, size);
                    for (var i = 0; i < 60; i++) host.RunFrame();
                }
                Check(video.Root, language.Name, size);
                Escape();
            }
        }
        Assert.True(checkedTexts > 1000, $"only {checkedTexts} texts were measured");
        Assert.True(failures.Count == 0, $"{failures.Count} texts do not fit:\n" + string.Join("\n", failures.Take(80)));
    }

    private static IEnumerable<(string, Func<GameHost>)> Screens()
    {
        yield return ("menu", () => Open(null, 0));
        yield return ("level select", () => Open(null, 1));
        yield return ("gameplay", () => Open(1, 2));
    }

    private static GameHost Open(int? level, int scene)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        if (host.CurrentSceneIndex != scene) host.LoadSceneNow(scene);
        host.RunFrame();
        return host;
    }

    private static void Collect(SceneObject o, List<UiText> texts)
    {
        foreach (var c in o.Components) if (c is UiText t) texts.Add(t);
        foreach (var child in o.Children) Collect(child, texts);
    }
}
