/*
 * Checks LocalizedText, which keeps a UiText in step with a term and the current language.
 * Enabling it translates the text and then runs the manager's TextEnabled step; while enabled it
 * is listed in Texts and follows language changes. The fixture's Text helper assembles a label
 * while inactive and then activates it, so the term is set before the label is enabled.
 */
using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Localization.Tests;

public class LocalizedTextTests
{
    [Fact]
    public void Enabling_LocalizesThenRunsTheStep()
    {
        using var f = new LocalizationFixture("fr-FR");
        var seen = new List<string>();
        // The step records the text it finds, so "placeholder" would appear here if it ran before
        // the translation.
        f.Manager.TextEnabled = t => seen.Add(t.Target!.Text);

        var play = f.Text("playLabel", "play", initial: "placeholder");

        Assert.Equal("Jouer", play.Text);
        Assert.Equal(["Jouer"], seen);
    }

    [Fact]
    public void TheStep_RunsEachTimeTheTextIsEnabled()
    {
        using var f = new LocalizationFixture();
        var runs = 0;
        f.Manager.TextEnabled = _ => runs++;
        var panel = f.Host.Scene.CreateObject("menu");
        f.Text("a", "play", panel);
        f.Text("b", "play", panel);
        Assert.Equal(2, runs);

        // Toggling the parent enables both children again, which takes the count from 2 to 4.
        panel.IsActive = false;
        panel.IsActive = true;

        Assert.Equal(4, runs);
    }

    [Fact]
    public void ATextHiddenDuringAChange_IsRightWhenShownAgain()
    {
        using var f = new LocalizationFixture();
        var hidden = f.Host.Scene.CreateObject("settings");
        var label = f.Text("label", "play", hidden);
        hidden.IsActive = false;

        f.Manager.SetCurrentLanguage("Chinese (Hong Kong)");
        Assert.Equal("Play", label.Text);
        // A disabled text is off the list, so the switch passes it by and it catches up when
        // enabled.
        Assert.DoesNotContain(label.Get<LocalizedText>()!, f.Manager.Texts);

        hidden.IsActive = true;
        Assert.Equal("開始", label.Text);
    }

    [Fact]
    public void StepThatSwitchesLanguage_ReachesTextsAlreadyShown()
    {
        using var f = new LocalizationFixture();
        var first = f.Text("first", "play");
        // The first label was enabled before this step was set, so just the language change can
        // reach it. The second is switched in the middle of its own enabling and must not end up
        // in English.
        f.Manager.TextEnabled = t => t.Manager.SetCurrentLanguage("Hebrew");

        var second = f.Text("second", "play");

        Assert.Equal("שחק", first.Text);
        Assert.Equal("שחק", second.Text);
        Assert.True(first.RightToLeft && second.RightToLeft);
    }

    [Fact]
    public void Argument_FillsThePlaceholder_AndTermChangesRelocalize()
    {
        using var f = new LocalizationFixture("zh-CN");
        var t = f.Text("title", "level");
        var loc = t.Get<LocalizedText>()!;

        // Setting either property translates again at once, without the label being disabled and
        // enabled.
        loc.Argument = "7";
        Assert.Equal("第7关", t.Text);
        loc.Term = "play";
        Assert.Equal("开始", t.Text);
    }

    [Fact]
    public void UnknownTerm_LeavesTheTextAsItWas()
    {
        using var f = new LocalizationFixture();

        var t = f.Text("brand", "no_such_term", initial: "Curbside");

        Assert.Equal("Curbside", t.Text);
    }

    [Fact]
    public void Removal_ForgetsTheText()
    {
        using var f = new LocalizationFixture();
        var t = f.Text("gone", "play");
        f.Host.Scene.Remove(t.SceneObject);
        // A frame runs after the removal before the list is checked.
        f.Host.RunFrame();

        Assert.Empty(f.Manager.Texts);
        Assert.True(f.Manager.SetCurrentLanguage("French"));
    }

    [Fact]
    public void LanguageSetter_AppliesItsLanguageAtStart()
    {
        using var f = new LocalizationFixture();
        var label = f.Text("label", "play");
        var setter = f.Host.Scene.CreateObject("setter").Add<LanguageSetter>();
        // Both properties are set before the frame that starts the component. The name resolves to
        // Brazilian Portuguese, and a later Apply returns false because that language is already
        // current.
        setter.LanguageName = "Portuguese (Portugal)";
        setter.ApplyOnStart = true;

        f.Host.RunFrame();

        Assert.Equal("Jogar", label.Text);
        Assert.False(setter.Apply());
    }
}
