/*
 * Runs the real game setup without a visible check: each test starts a host, runs one frame, swaps
 * in a fitter that measures with the real font files, then puts text after text into one existing
 * UiText and asks Ui.Fit whether it overflows. The fitter is loaded once and shared by the tests.
 */
using Curbside.Desktop.Tests.Text;
using Curbside.Desktop.Text;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Curbside.Game;
using Curbside.Game.Gameplay;
using Curbside.Localization;
using Curbside.Vehicles;

namespace Curbside.Desktop.Tests.Ui;

/// <summary>The texts the controls put together from parts (the help line, the key labels) fit their boxes in every language.</summary>
public class ControlsTextFitTests
{
    /// <summary>
    /// Lazy, so the fonts are read on first use and only once. The log serves just the loading and
    /// is disposed when that ends.
    /// </summary>
    private static readonly Lazy<TextFitter> RealFonts = new(() =>
    {
        using var log = new DebugLog();
        return FileGlyphMetrics.Fitter(FontSet.LoadCatalog(RepoPaths.FontsDirectory, RepoPaths.TranslationFiles, log));
    });

    [Fact]
    public void HelpLine_FitsUnderTheTapToStartTitle_ForEveryDeviceAndScheme_InEveryLanguage()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = 1, ContentDirectory = AppContext.BaseDirectory });
        // The frame comes before the lookup, which expects the scene's objects to exist.
        host.RunFrame();
        host.Ui.TextFitter = RealFonts.Value;
        var hint = host.Scene.FindByName("controlsHint")!.Get<UiText>()!;
        var manager = LocalizationManager.Of(host);
        var failures = new List<string>();
        foreach (var language in manager.Sources.SelectMany(t => t.Languages))
        {
            // Must precede Compose, which is given no language and gets at the current one only
            // through the host.
            manager.SetCurrentLanguage(language.Name);
            foreach (var device in new[] { InputDevice.Keyboard, InputDevice.Gamepad, InputDevice.Mouse })
                foreach (var scheme in Enum.GetValues<SteeringScheme>())
                {
                    hint.Text = ControlsHint.Compose(host, device, scheme);
                    if (host.Ui.Fit(hint).Overflows) failures.Add($"{language.Name} {device} {scheme}: \"{hint.Text}\"");
                }
        }
        // The message gives the full count but lists at most 40 lines, to stay readable when one
        // change breaks many languages.
        Assert.True(failures.Count == 0, $"{failures.Count} help lines do not fit:\n" + string.Join("\n", failures.Take(40)));
    }

    [Fact]
    public void EveryKeyAndPadLabel_FitsItsSlot()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory });
        host.RunFrame();
        host.Ui.TextFitter = RealFonts.Value;
        // The page is hidden until opened: find its first slot's label among all objects.
        var text = host.Scene.Roots.Select(r => Find(r, "controls_accelerate_1Label")).First(o => o is not null)!.Get<UiText>()!;
        // None and Count are left out, so no label is asked for them; the other keys and pad
        // buttons go into one sequence.
        var labels = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).Select(ButtonNames.KeyLabel)
            .Concat(Enum.GetValues<PadButton>().Where(b => b is not PadButton.None and not PadButton.Count).Select(ButtonNames.PadLabel));

        foreach (var l in labels)
        {
            // One slot stands for all: each label is put into the first accelerate slot and
            // measured there.
            text.Text = l;
            Assert.False(host.Ui.Fit(text).Overflows, l);
        }
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and returns null if the name
    /// isn't in this subtree, so the caller can go on to the next root.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
            if (Find(c, name) is { } found) return found;
        return null;
    }
}
