using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Scenes;

/// <summary>
/// Every text of every screen against what is drawn behind it: at least 4.5:1 (the WCAG ratio of
/// relative luminances). Behind a text is the first filled thing above it — a button in each of its
/// looks (normal, hover, pressed and, for a choice, chosen), a panel — with translucent layers laid
/// over the layers under them and, at the bottom, over whichever of a black or a white world is worse.
/// A text over nothing but the world stands on its outline, if it has one; a text hung outside an
/// element above it in the tree (a caption under a pedal) is not on that element.
/// </summary>
public class ContrastTests
{
    private const double Needed = 4.5;

    [Theory]
    [InlineData("menu", null, CurbsideGame.MainMenuScene)]
    [InlineData("level select", null, CurbsideGame.LevelSelectScene)]
    [InlineData("gameplay", 1, CurbsideGame.GameplayScene)]
    public void EveryText_StandsOutFromWhatIsBehindIt(string screen, int? level, int sceneIndex)
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
        if (host.CurrentSceneIndex != sceneIndex) host.LoadSceneNow(sceneIndex);
        host.RunFrame();
        var texts = new List<UiText>();
        foreach (var root in host.Scene.Roots) Collect(root, texts);
        Assert.True(texts.Count > 5, $"{screen} has hardly any texts");

        var failures = new List<string>();
        foreach (var t in texts)
        {
            foreach (var color in ColoursOf(t))
                foreach (var (look, behind) in Backgrounds(t))
                {
                    var ratio = WorstRatio(color, behind);
                    if (ratio < Needed)
                        failures.Add($"{screen}: {t.SceneObject.Name} {Show(color)} on {look} {string.Join(" over ", behind.Select(Show))}: {ratio:0.00}:1");
                }
        }
        // A dropdown's caption and rows are drawn in white on its box, its list and the highlighted row.
        var dropdowns = new List<UiDropdown>();
        foreach (var root in host.Scene.Roots) Collect(root, dropdowns);
        foreach (var d in dropdowns)
            foreach (var (look, behind) in (ReadOnlySpan<(string, Color)>)[("box", d.Color), ("list", d.ListColor), ("highlight", d.HighlightColor)])
            {
                var ratio = WorstRatio(new Color(255, 255, 255), [behind]);
                if (ratio < Needed) failures.Add($"{screen}: {d.SceneObject.Name}'s {look} {Show(behind)}: {ratio:0.00}:1");
            }
        Assert.True(failures.Count == 0, $"{failures.Count} texts are hard to read:\n" + string.Join("\n", failures.Distinct()));
    }

    [Theory]
    [InlineData(255, 255, 255, 0, 0, 0, 21)]
    [InlineData(255, 255, 255, 255, 255, 255, 1)]
    [InlineData(255, 255, 255, 118, 118, 118, 4.54)] // the grey that just passes on white
    public void Ratio_IsTheWcagOne(byte r1, byte g1, byte b1, byte r2, byte g2, byte b2, double expected) =>
        Assert.Equal(expected, Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);

    /// <summary>The colours the game gives a text while playing, besides the one it is built with.</summary>
    private static IEnumerable<Color> ColoursOf(UiText t)
    {
        yield return t.Color;
        if (t.SceneObject.Name == "timer")
        {
            yield return HudFeedback.Amber;
            yield return HudFeedback.Red;
        }
        if (t.SceneObject.Name == "carhealthText") yield return GameplayController.LowHealthColor;
    }

    /// <summary>Each look of what lies behind the text, top layer first.</summary>
    private static IEnumerable<(string Look, List<Color> Layers)> Backgrounds(UiText t)
    {
        var layers = new List<Color>();
        string? look = null;
        List<Color>? buttonLooks = null;
        var centre = t.Rect.Center;
        for (var o = t.SceneObject.Parent; o is not null; o = o.Parent)
        {
            // A caption hung under its element (a pedal's name) does not stand on it.
            if (o.Get<UiElement>() is { } e && !e.Rect.Contains(centre)) continue;
            if (o.Get<UiButton>() is { } b && buttonLooks is null && layers.Count == 0)
            {
                // A greyed button (a locked level) is not asked to be read; a choice is.
                if (!b.Interactable && !b.MarksChoice) yield break;
                buttonLooks = [b.NormalColor, b.HoverColor, b.PressedColor];
                if (b.MarksChoice) buttonLooks.Add(b.DisabledColor);
                look = o.Name;
                continue;
            }
            if (o.Get<UiPanel>() is { Color.A: > 0 } p) layers.Add(p.Color);
        }
        if (buttonLooks is null && layers.Count == 0)
        {
            if (t.OutlineWidth > 0) yield return ("its outline", [t.OutlineColor with { A = 255 }]);
            else yield return ("the world", []);
            yield break;
        }
        if (buttonLooks is null)
        {
            yield return ("panel", layers);
            yield break;
        }
        foreach (var c in buttonLooks) yield return (look + " " + Show(c), [c, .. layers]);
    }

    /// <summary>The lower ratio of the text over the layers laid on a black and on a white world.</summary>
    private static double WorstRatio(Color text, List<Color> layers)
    {
        var worst = double.MaxValue;
        foreach (var world in (ReadOnlySpan<Color>)[new Color(0, 0, 0), new Color(255, 255, 255)])
        {
            var behind = world;
            for (var i = layers.Count - 1; i >= 0; i--) behind = Over(layers[i], behind);
            worst = Math.Min(worst, Ratio(Over(text, behind), behind));
        }
        return worst;
    }

    private static Color Over(Color top, Color under)
    {
        var a = top.A / 255.0;
        byte Mix(byte t, byte u) => (byte)Math.Round(t * a + u * (1 - a));
        return new Color(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    private static double Ratio(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Linear(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static string Show(Color c) => $"({c.R},{c.G},{c.B},{c.A})";

    /// <summary>Every enabled element of that kind under <paramref name="o"/>, shown or hidden.</summary>
    private static void Collect<T>(SceneObject o, List<T> found) where T : UiElement
    {
        foreach (var c in o.Components) if (c is T t && t.Enabled) found.Add(t);
        foreach (var child in o.Children) Collect(child, found);
    }
}
