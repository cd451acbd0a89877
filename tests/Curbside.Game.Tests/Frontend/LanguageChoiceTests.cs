using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Localization;

namespace Curbside.Game.Tests.Frontend;

public class LanguageChoiceTests
{
    private static int IndexOf(string name) => LanguagePicker.LanguageNames.ToList().IndexOf(name);

    [Fact]
    public void Dropdown_OffersTheFortyFourNamesInOrder()
    {
        using var f = new FrontendFixture();
        f.Frames(1);

        var options = f.Choice.Dropdown!.Options;
        Assert.Equal(44, options.Count);
        Assert.Equal("English (United States)", options[0]);
        Assert.Equal("Hebrew", options[24]);
        Assert.Equal("Kyrgyz", options[42]);
        Assert.Equal("Macedonian", options[43]);
    }

    [Fact]
    public void FirstRun_DropdownStaysAtZero_AndAppliesNoLanguage()
    {
        using var f = new FrontendFixture(locale: "fr_FR");
        f.Frames(1);

        Assert.Equal(0, f.Choice.Dropdown!.Value);
        Assert.Equal("English (United States)", f.Choice.Dropdown.CaptionText);
        // Only the device step chose: the dropdown reported nothing and stored nothing.
        Assert.Equal("French", f.Language);
        Assert.False(f.Store.HasKey(StoredKeys.LanguageIndex));
        Assert.False(DeviceLanguage.HasPicked(f.Store));
    }

    [Theory]
    // dropdown entry → language the package switches to
    [InlineData("French (Canada)", "French")]            // only "French": the region is dropped
    [InlineData("German (Austria)", "German")]
    [InlineData("Chinese (Simplified)", "Chinese (Simplified)")]
    [InlineData("Chinese (Hong Kong)", "Chinese (Hong Kong)")]
    [InlineData("Arabic (Egypt)", "Arabic")]
    [InlineData("Hebrew", "Hebrew")]
    [InlineData("Spanish (Argentina)", "Spanish")]
    [InlineData("Thai", "English")]                      // not in the package: nothing changes
    public void Picking_ShowsTheNameSwitchesAndStoresTheIndex(string name, string language)
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        var index = IndexOf(name);

        f.Pick(index);

        Assert.Equal(name, f.Choice.SelectedLanguage!.Text);
        Assert.Equal(language, f.Language);
        Assert.Equal(index, f.Store.GetInt(StoredKeys.LanguageIndex, -1));
    }

    [Fact]
    public void PickingKyrgyz_WhenThePackageLacksIt_ChangesOnlyTheLabelAndTheIndex()
    {
        var table = TranslationTable.Parse("key,English,French\ncode,en,fr\nplay,Play,Jouer\n", "small.csv");
        using var f = new FrontendFixture(table: table);
        f.Frames(1);
        f.Pick(IndexOf("French (France)"));

        f.Pick(42);

        Assert.Equal("Kyrgyz", f.Choice.SelectedLanguage!.Text);
        Assert.Equal(42, f.Store.GetInt(StoredKeys.LanguageIndex, -1));
        Assert.Equal("French", f.Language);
        Assert.Equal("French", f.Store.GetString(LocalizationManager.StoreKey, ""));
    }

    [Fact]
    public void StoredIndex_IsShownAndReappliedAtTheFirstFrame()
    {
        using var f = new FrontendFixture(store: s => s.SetInt(StoredKeys.LanguageIndex, 13));
        Assert.Equal("English", f.Language);

        f.Frames(1);

        Assert.Equal(13, f.Choice.Dropdown!.Value);
        Assert.Equal("Japanese", f.Choice.SelectedLanguage!.Text);
        Assert.Equal("Japanese", f.Language);
        Assert.Equal("プレイ", f.Get<UiText>("playLabel").Text);
    }

    [Fact]
    public void DeviceLanguage_AppliesWhileThePlayerNeverPicked()
    {
        using var f = new FrontendFixture(locale: "zh_HK");
        f.Frames(1);
        Assert.Equal("Chinese (Hong Kong)", f.Language);

        // A device whose locale matches no row, or whose locale service fails, leaves the language.
        f.Locale = "fr_BE";
        f.Click("setting");
        Assert.Equal("Chinese (Hong Kong)", f.Language);
        f.Click("savesettings");
        f.Locale = "ko_KR";
        f.Click("setting");
        Assert.Equal("Korean", f.Language);
    }

    [Fact]
    public void AFailingLocaleService_LeavesTheLanguage()
    {
        using var f = new FrontendFixture(locale: "ja_JP");
        f.Frames(1);
        var label = f.Object("playLabel").Get<LocalizedText>()!;

        label.ApplyDeviceLanguage(() => throw new InvalidOperationException("no locale service"));

        Assert.Equal("Japanese", f.Language);
    }

    [Fact]
    public void APick_HoldsAcrossPanelsScenesAndRuns()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-language-").FullName;
        try
        {
            using (var f = new FrontendFixture(locale: "en_US", dataDirectory: dir))
            {
                f.Frames(1);
                f.Click("setting");
                f.Pick(IndexOf("German (Austria)"));
                Assert.Equal("German", f.Language);

                // Panels with localized texts open and close; the device says English each time.
                f.Click("savesettings");
                f.Click("setting");
                Assert.Equal("German", f.Language);
                f.Click("savesettings");
                f.Click("play");
                f.Frames(1);
                Assert.Equal("Level wählen", f.Get<UiText>("selectTitle").Text);
                f.Click("101");
                f.Frames(2);
                Assert.Equal("German", f.Language);
            }

            // The next run: the package restores German and the device still may not undo it.
            using var next = new FrontendFixture(locale: "en_US", dataDirectory: dir);
            next.Frames(1);
            Assert.Equal("German", next.Language);
            Assert.Equal("German (Austria)", next.Choice.SelectedLanguage!.Text);
            Assert.Equal("Spielen", next.Get<UiText>("playLabel").Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AChange_RelocalizesEveryTextThePlayerSees_ShownPanelsNowAndHiddenOnesWhenTheyShow()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        f.Click("setting");
        f.Click("savesettings");
        f.Click("soundOn");
        f.Click("soundOff");
        var english = Localized(f).ToDictionary(t => t.SceneObject.Name, t => t.Text);

        f.Click("setting");
        f.Pick(IndexOf("Hebrew"));
        AssertHebrew(f, english);
        f.Click("savesettings");
        AssertHebrew(f, english);
        f.Click("soundOn");
        AssertHebrew(f, english);
        Assert.Equal("שחק", Texts.Get(f.Host, "play"));
    }

    private static void AssertHebrew(FrontendFixture f, Dictionary<string, string> english)
    {
        var shown = Localized(f).Where(t => t.IsVisible).ToList();
        Assert.NotEmpty(shown);
        foreach (var t in shown)
        {
            Assert.True(t.RightToLeft, t.SceneObject.Name);
            if (t.SceneObject.Name != "title") Assert.NotEqual(english[t.SceneObject.Name], t.Text);
        }
    }

    [Fact]
    public void EveryTermTheMenusUse_IsInTheShippedTranslations()
    {
        using var f = new FrontendFixture();
        var table = f.Localization.Sources.Single();
        var terms = new List<string>();
        foreach (var scene in new[] { CurbsideGame.MainMenuScene, CurbsideGame.LevelSelectScene })
        {
            f.Host.LoadSceneNow(scene);
            var all = new List<LocalizedText>();
            foreach (var root in f.Host.Scene.Roots) root.FindAllInChildren(all, includeInactive: true);
            terms.AddRange(all.Select(l => l.Term));
        }

        Assert.NotEmpty(terms);
        Assert.All(terms, t => Assert.True(table.HasTerm(t), t));
    }

    [Fact]
    public void ShippedTranslations_LoadCleanly_AndCoverMostOfTheDropdown()
    {
        using var f = new FrontendFixture();

        Assert.Empty(f.Localization.Sources.Single().Problems);
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith("translations:", StringComparison.Ordinal));
        var resolved = LanguagePicker.LanguageNames.Count(n => f.Localization.HasLanguage(n));
        Assert.True(resolved >= 24, $"{resolved} of the dropdown's languages resolve");
        Assert.Equal("English", f.Localization.Sources[0].Languages[0].Name);
    }

    [Fact]
    public void ABrokenTranslationFile_IsLoggedWithFileAndLine_AndTheMenuStillOpens()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "data", "translations.csv"), "key,English\ncode,en\nplay,Play\nsettings,\"Settings\n");
            using var host = new GameHost(new GameHostOptions { LogToStandardError = false });

            var manager = LanguageSetup.Install(host, dir, () => "en_US");

            var line = Assert.Single(host.Log.Lines, l => l.StartsWith("translations:", StringComparison.Ordinal));
            Assert.Contains("translations.csv:4:", line);
            Assert.Equal("Play", manager.Translate("play"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static List<UiText> Localized(FrontendFixture f)
    {
        var all = new List<LocalizedText>();
        foreach (var root in f.Host.Scene.Roots) root.FindAllInChildren(all, includeInactive: true);
        return all.Select(l => l.Target!).ToList();
    }

    [Fact]
    public void TheOpenList_IsOpaque_AndThePickIsNotShownAgainUnderTheBox()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        f.Click("setting");
        f.Frames(1);
        var dropdown = f.Choice.Dropdown!;
        dropdown.Open();
        f.Pick(5);
        f.Frames(1);
        Assert.Equal(255, dropdown.Color.A);
        Assert.Equal(255, dropdown.ListColor.A);
        // The picker still keeps the name it applied; only the box shows it.
        var selected = f.Get<UiText>("selectedlanguage");
        Assert.Equal(LanguagePicker.LanguageNames[5], selected.Text);
        Assert.Equal(LanguagePicker.LanguageNames[5], dropdown.CaptionText);
        Assert.True(dropdown.IsVisible);
        Assert.DoesNotContain(selected, f.Host.Ui.VisibleElements(f.Host.Scene));
    }
}
