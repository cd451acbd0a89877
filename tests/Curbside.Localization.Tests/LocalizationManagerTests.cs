/*
 * Checks how LocalizationManager chooses a language, remembers it and translates terms. Most tests
 * use the manager built by LocalizationFixture, whose table lists English first, and that order
 * matters because the first language is the last resort. The choice is made when CurrentLanguage
 * is read: the name in the store, then the system culture, then the first language.
 * SetCurrentLanguage resolves a name, stores the result, updates the live texts and raises
 * LanguageChanged.
 */
using Curbside.Localization;

namespace Curbside.Localization.Tests;

public class LocalizationManagerTests
{
    /// <summary>
    /// The whole name is tried before the part ahead of the parentheses, so "French (Canada)" ends
    /// at "French". That part must match completely and in the same case: "Frenchy (Canada)" and
    /// "french" both give null.
    /// </summary>
    [Theory]
    [InlineData("French", "French")]
    [InlineData("French (Canada)", "French")]
    [InlineData("French (France)", "French")]
    [InlineData("Chinese (Hong Kong)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (PRC)", "Chinese (Simplified)")]
    // A region that implies a script picks the language written in it, not the first Chinese.
    [InlineData("Chinese (Taiwan)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (Macau)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (Traditional)", "Chinese (Hong Kong)")]
    [InlineData("Chinese (Singapore)", "Chinese (Simplified)")]
    [InlineData("Chinese", "Chinese (Simplified)")]
    [InlineData("Portuguese (Portugal)", "Portuguese (Brazil)")]
    [InlineData("Portuguese", "Portuguese (Brazil)")]
    [InlineData("English (US)", "English")]
    [InlineData("Kyrgyz", null)]
    [InlineData("french", null)]
    [InlineData("Frenchy (Canada)", null)]
    [InlineData("", null)]
    public void Resolve_ExactNameElseSameLanguageWithAnotherRegion(string name, string? expected)
    {
        // The fixture's default culture name is empty, which is the invariant culture, so no
        // system language plays a part.
        using var f = new LocalizationFixture();

        Assert.Equal(expected, f.Manager.Resolve(name)?.Name);
        // HasLanguage has to agree with Resolve, including for names that match through another
        // region.
        Assert.Equal(expected is not null, f.Manager.HasLanguage(name));
    }

    [Theory]
    [InlineData("", "", "English")]                       // nothing stored, no system language: the first
    [InlineData("", "fr-CA", "French")]                   // the system language, by its language code
    [InlineData("", "zh-HK", "Chinese (Hong Kong)")]      // by the culture's parent "zh-Hant"
    [InlineData("", "zh-CN", "Chinese (Simplified)")]
    [InlineData("", "zh-TW", "Chinese (Hong Kong)")]      // Taiwan writes Traditional ("zh-Hant")
    [InlineData("", "zh-MO", "Chinese (Hong Kong)")]
    [InlineData("", "zh-SG", "Chinese (Simplified)")]
    [InlineData("", "pt-PT", "Portuguese (Brazil)")]      // by the bare language code
    [InlineData("", "de-DE", "English")]                  // a system language no source has
    [InlineData("Hebrew", "fr-FR", "Hebrew")]             // the remembered language wins
    [InlineData("Klingon", "fr-FR", "French")]            // a remembered language that is gone
    public void FirstUse_RestoresRememberedElseSystemElseFirst(string stored, string culture, string expected)
    {
        // The fixture runs this callback before it creates the manager, so the name is in the
        // store by the time the language is chosen. With nothing stored the key stays absent.
        using var f = new LocalizationFixture(culture, s => { if (stored.Length > 0) s.SetString(LocalizationManager.StoreKey, stored); });

        // This read makes the choice, so it has to come before the store is checked. For "Klingon"
        // the result is French while the store still holds the old name.
        Assert.Equal(expected, f.Manager.CurrentLanguage?.Name);
        // Restoring is a read: nothing is written until the language is set.
        Assert.Equal(stored.Length > 0 ? stored : "", f.Host.Store.GetString(LocalizationManager.StoreKey, ""));
    }

    [Fact]
    public void SetCurrentLanguage_SwitchesRemembersAndRelocalizes()
    {
        using var f = new LocalizationFixture();
        // The label is live before the switch, so its new text can come only from the change of
        // language.
        var play = f.Text("playLabel", "play");
        var changes = new List<string>();
        f.Manager.LanguageChanged += l => changes.Add(l.Name);

        Assert.True(f.Manager.SetCurrentLanguage("Hebrew"));

        Assert.Equal("Hebrew", f.Manager.CurrentLanguage!.Name);
        Assert.Equal("Hebrew", f.Host.Store.GetString(LocalizationManager.StoreKey, ""));
        Assert.Equal("שחק", play.Text);
        Assert.True(play.RightToLeft);
        Assert.True(f.Manager.IsRightToLeft);
        // Checked before the next switch, which would add a second entry.
        Assert.Equal(["Hebrew"], changes);

        // Going back from Hebrew shows that the right-to-left flag is cleared as well as set.
        f.Manager.SetCurrentLanguage("French (Canada)");
        Assert.Equal("Jouer", play.Text);
        Assert.False(play.RightToLeft);
    }

    [Theory]
    [InlineData("English")]            // already current
    [InlineData("English (UK)")]       // resolves to the current one
    [InlineData("Kyrgyz")]             // resolves to nothing
    [InlineData(null)]
    public void SetCurrentLanguage_CurrentOrUnknown_ChangesAndWritesNothing(string? name)
    {
        using var f = new LocalizationFixture();
        var play = f.Text("playLabel", "play");
        // Makes the first choice before the writes are counted, so that the count covers just the
        // call under test.
        _ = f.Manager.CurrentLanguage;
        var writes = f.Host.Store.WriteCount;
        var raised = false;
        f.Manager.LanguageChanged += _ => raised = true;

        // False means that nothing changed, whether the language was already current or the name
        // is unknown.
        Assert.False(f.Manager.SetCurrentLanguage(name));

        Assert.Equal("English", f.Manager.CurrentLanguage!.Name);
        Assert.Equal(writes, f.Host.Store.WriteCount);
        Assert.False(raised);
        Assert.Equal("Play", play.Text);
    }

    [Fact]
    public void RememberedLanguage_IsRestoredByTheNextRunsManager()
    {
        using var first = new LocalizationFixture();
        // The store receives the resolved name, "Chinese (Simplified)", and not the one asked for.
        first.Manager.SetCurrentLanguage("Chinese (PRC)");
        var remembered = first.Host.Store.GetString(LocalizationManager.StoreKey, "");

        // The stored name is carried over by hand to stand for a second run. The system culture is
        // French here, so a Chinese result can come only from the store.
        using var next = new LocalizationFixture("fr-FR", s => s.SetString(LocalizationManager.StoreKey, remembered));

        Assert.Equal("Chinese (Simplified)", next.Manager.CurrentLanguage!.Name);
    }

    [Fact]
    public void Translate_UsesLaterSourcesAndFallsBack()
    {
        using var f = new LocalizationFixture();
        // The second source has no Hebrew column, so "quit" in Hebrew falls back to its English
        // text.
        f.Manager.AddSource(TranslationTable.Parse("key,English,French\ncode,en,fr\nquit,Quit,Quitter\n", "extra.csv"));
        f.Manager.SetCurrentLanguage("French");

        Assert.Equal("Jouer", f.Manager.Translate("play"));
        Assert.Equal("Quitter", f.Manager.Translate("quit"));
        f.Manager.SetCurrentLanguage("Hebrew");
        Assert.Equal("Quit", f.Manager.Translate("quit"));
        // A term that no source knows gives null and not the key, so the caller can tell it from a
        // translation.
        Assert.Null(f.Manager.Translate("missing"));
    }

    [Fact]
    public void AManagerWithoutSources_HasNoLanguageAndDecidesOnceItGetsOne()
    {
        using var f = new LocalizationFixture();
        // This manager shares the fixture's store, where no language has been set, so the French
        // culture decides.
        var empty = new LocalizationManager(f.Host.Store, () => System.Globalization.CultureInfo.GetCultureInfo("fr-FR"));

        // Asking too early must not settle the matter: the null is not kept, and the choice is
        // made once a source is there.
        Assert.Null(empty.CurrentLanguage);
        Assert.False(empty.HasLanguage("French"));
        empty.AddSource(TranslationTable.Parse(LocalizationFixture.Csv, "late.csv"));
        Assert.Equal("French", empty.CurrentLanguage!.Name);
    }
}
