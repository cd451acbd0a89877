/*
 * Exercises how the game settles on a language: from the device's locale, from a stored dropdown
 * index, or from a pick the player makes. Most tests build a headless host through
 * FrontendFixture, run one frame so the picker does its start-up work, then click, pick or change
 * the locale and compare the language in use, the dropdown, the label and the store. The rule
 * behind them is that the device decides until the player picks, and that a usable pick then holds
 * against it. The later tests check the shipped translation tables, and feed LanguageSetup small
 * or damaged tables written to a temporary directory.
 */
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Localization;

namespace Curbside.Game.Tests.Frontend;

/// <summary>
/// A choice leaves separate records that can disagree, so the tests check them apart: the dropdown
/// index, the picked flag and the language name kept by the localization package. Picking Kyrgyz
/// from a table without it, for instance, stores index 42 while the package's own key still says
/// French.
/// </summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// Matches the whole name, case included. A misspelt name gives -1 rather than an exception, so
    /// a wrong literal in a test shows up only in the later assertions.
    /// </summary>
    private static int IndexOf(string name) => LanguagePicker.LanguageNames.ToList().IndexOf(name);

    [Fact]
    public void Dropdown_OffersTheFortyFourNamesInOrder()
    {
        using var f = new FrontendFixture();
        f.Frames(1);

        // Order matters as much as content: the store keeps a pick as its position in this list,
        // so moving or inserting a name would make saved indexes point at other languages.
        var options = f.Choice.Dropdown!.Options;
        Assert.Equal(44, options.Count);
        Assert.Equal("English (United States)", options[0]);
        Assert.Equal("Hebrew", options[24]);
        Assert.Equal("Kyrgyz", options[42]);
        Assert.Equal("Macedonian", options[43]);
    }

    [Theory]
    // LANG on a first run → the language in use and the dropdown entry that shows it
    [InlineData("de_DE.UTF-8", "German", "German (Austria)")]          // no "German (Germany)": the first German entry
    [InlineData("de_CH.UTF-8", "German", "German (Switzerland)")]      // the device's region picks among the entries
    [InlineData("zh_TW.UTF-8", "Chinese (Hong Kong)", "Chinese (Hong Kong)")]   // Taiwan writes Traditional
    [InlineData("zh_HK.UTF-8", "Chinese (Hong Kong)", "Chinese (Hong Kong)")]
    [InlineData("zh_MO.UTF-8", "Chinese (Hong Kong)", "Chinese (Hong Kong)")]
    [InlineData("zh_CN.UTF-8", "Chinese (Simplified)", "Chinese (Simplified)")]
    [InlineData("zh_SG.UTF-8", "Chinese (Simplified)", "Chinese (Simplified)")]
    [InlineData("pt_BR.UTF-8", "Portuguese (Brazil)", "Portuguese (Brazil)")]
    [InlineData("ar_EG.UTF-8", "Arabic", "Arabic (Egypt)")]            // no device row: the package's own first choice
    [InlineData("ar_SA.UTF-8", "Arabic", "Arabic (Saudi Arabia)")]
    [InlineData("th_TH.UTF-8", "Thai", "Thai")]
    [InlineData("fr_CA.UTF-8", "French", "French (Canada)")]
    [InlineData("C", "English", "English (United States)")]            // names no language: en_US
    [InlineData("", "English", "English (United States)")]
    [InlineData("xx_YY.UTF-8", "English", "English (United States)")]  // well formed, but no language
    [InlineData("#!garbage", "English", "English (United States)")]
    public void FirstRun_UnderALocale_ShowsItsLanguage_WithTheDropdownOnItsEntry(string lang, string language, string entry)
    {
        // Only LANG is defined here; the lookup gives null for any other variable, so the result
        // doesn't depend on the environment of the machine running the tests.
        var env = new Dictionary<string, string?> { ["LANG"] = lang };
        var locale = DeviceLocale.FromSources(n => env.GetValueOrDefault(n), null);
        using var f = new FrontendFixture(locale: locale);
        f.Frames(1);

        Assert.Equal(language, f.Language);
        Assert.Equal(entry, f.Choice.Dropdown!.CaptionText);
        // Language and entry are checked apart because several entries share one language: de_DE
        // and de_CH both give German, but stand on different rows.
        Assert.Equal(IndexOf(entry), f.Choice.Dropdown.Value);
        Assert.Equal(entry, f.Choice.SelectedLanguage!.Text);
        Assert.Equal(44, f.Choice.Dropdown.Options.Count);
        // Showing the language in use is not a pick: nothing stored, the device still decides.
        Assert.False(f.Store.HasKey(StoredKeys.LanguageIndex));
        Assert.False(DeviceLanguage.HasPicked(f.Store));
    }

    /// <summary>
    /// The second case starts on German and picks another German entry, so the language stays while
    /// the row and the stored index change. The first goes to entry 0, which must count as a pick
    /// like any other.
    /// </summary>
    [Theory]
    [InlineData("de_DE", "English (United States)", "English", "Play")]
    [InlineData("de_DE", "German (Switzerland)", "German", "Spielen")]
    [InlineData("en_US", "German (Austria)", "German", "Spielen")]
    [InlineData("ja_JP", "Thai", "Thai", "เล่น")]
    public void AfterTheDeviceLanguage_PickingAnyEntry_IsAChangeThatHolds(string locale, string pick, string language, string play)
    {
        using var f = new FrontendFixture(locale: locale);
        f.Frames(1);
        f.Click("setting");

        f.Pick(IndexOf(pick));

        Assert.Equal(language, f.Language);
        Assert.Equal(pick, f.Choice.SelectedLanguage!.Text);
        // The default of -1 keeps a missing key from passing as a pick of entry 0.
        Assert.Equal(IndexOf(pick), f.Store.GetInt(StoredKeys.LanguageIndex, -1));
        Assert.True(DeviceLanguage.HasPicked(f.Store));
        // Panels open again; the device's language no longer undoes the pick.
        f.Click("savesettings");
        // Opening the panel enables its localized texts, and that is when the device locale is
        // read again, so this is the moment a pick could be lost.
        f.Click("setting");
        Assert.Equal(language, f.Language);
        // Reads the label itself, since the current language could be right while a text on screen
        // was left in the old one.
        Assert.Equal(play, f.Get<UiText>("playLabel").Text);
    }

    [Fact]
    public void ALanguageWithoutAnEntry_IsShownAsOneMoreRow_ThatGoesOnceThePlayerPicks()
    {
        // Czech has a translation but is not among the 44 listed names, so the dropdown grows to
        // 45 rows to show it. Picking a listed entry takes the extra row away and brings the count
        // back to 44.
        using var f = new FrontendFixture(locale: "cs_CZ");
        f.Frames(1);
        var dd = f.Choice.Dropdown!;

        Assert.Equal("Czech", f.Language);
        Assert.Equal(45, dd.Options.Count);
        Assert.Equal("Czech", dd.CaptionText);
        Assert.Equal("Czech", f.Choice.SelectedLanguage!.Text);
        // Beside it, as beside every entry, the language's own name.
        Assert.Equal("Čeština", dd.Note(dd.Value));

        f.Pick(0);

        Assert.Equal("English", f.Language);
        Assert.Equal(44, dd.Options.Count);
        Assert.Equal("English (United States)", dd.CaptionText);
        Assert.Equal(0, f.Store.GetInt(StoredKeys.LanguageIndex, -1));
    }

    [Fact]
    public void WhileThePlayerNeverPicked_TheDropdownFollowsTheDeviceLanguage()
    {
        using var f = new FrontendFixture(locale: "fr_FR");
        f.Frames(1);
        Assert.Equal("French (France)", f.Choice.Dropdown!.CaptionText);

        // Changing the locale does nothing by itself; the click enables the panel's texts, which
        // read it. No frame runs before the checks, so the dropdown and label must follow the
        // language change at once.
        f.Locale = "ko_KR";
        f.Click("setting");

        Assert.Equal("Korean", f.Language);
        Assert.Equal("Korean", f.Choice.Dropdown.CaptionText);
        Assert.Equal("Korean", f.Choice.SelectedLanguage!.Text);
        Assert.False(f.Store.HasKey(StoredKeys.LanguageIndex));
    }

    /// <summary>
    /// Valid indexes run from 0 to 43, so 44 and -1 are the nearest values outside on either side;
    /// 99 and int.MinValue lie further out.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(44)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void AStoredIndexOutsideTheList_ReadsAsNoneStored_LoggedOnce_NeverAPick(int stored)
    {
        using var f = new FrontendFixture(locale: "de_DE", store: s =>
        {
            s.SetInt(StoredKeys.LanguageIndex, stored);
            // Even beside the flag of an earlier pick: the index says nothing usable was picked.
            s.SetInt(DeviceLanguage.PickedKey, 1);
        });
        f.Frames(1);

        Assert.Equal("German", f.Language);
        Assert.Equal("German (Austria)", f.Choice.Dropdown!.CaptionText);
        Assert.False(DeviceLanguage.HasPicked(f.Store));
        // The unusable value is ignored but not erased. The default here is 0, not -1, because -1
        // is one of the stored cases and a missing key would otherwise pass for it.
        Assert.Equal(stored, f.Store.GetInt(StoredKeys.LanguageIndex, 0));

        // Back to the menu twice: still the device language, and one line in the log for the run.
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        f.Frames(1);
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        f.Frames(1);
        Assert.Equal("German", f.Language);
        // The menu has been loaded three times by now, once by the fixture and twice above, yet
        // exactly one matching line may exist.
        var line = Assert.Single(f.Host.Log.Lines, l => l.Contains("language index", StringComparison.Ordinal));
        Assert.Contains($"language index {stored} ", line);
    }

    /// <summary>
    /// Entries 0 and 43 are the first and last valid indexes. The index, the flag and the language
    /// name are stored together, as an earlier pick leaves them, and the German device would show
    /// through if the pick were not honoured.
    /// </summary>
    [Theory]
    [InlineData(0, "English")]
    [InlineData(43, "Macedonian")]
    [InlineData(34, "Thai")]
    public void AStoredIndexAtTheEdges_IsAPickThatHolds(int stored, string language)
    {
        using var f = new FrontendFixture(locale: "de_DE", store: s =>
        {
            s.SetInt(StoredKeys.LanguageIndex, stored);
            s.SetInt(DeviceLanguage.PickedKey, 1);
            s.SetString(LocalizationManager.StoreKey, language);
        });
        f.Frames(1);

        Assert.Equal(language, f.Language);
        Assert.Equal(stored, f.Choice.Dropdown!.Value);
        Assert.Equal(LanguagePicker.LanguageNames[stored], f.Choice.SelectedLanguage!.Text);
        Assert.True(DeviceLanguage.HasPicked(f.Store));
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
    [InlineData("Thai", "Thai")]
    public void Picking_ShowsTheNameSwitchesAndStoresTheIndex(string name, string language)
    {
        // The default en_US device starts on entry 0, which no case picks, so each one is a real
        // change. The label keeps the full entry name even where the language loses its region.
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
        // The first row names the languages, the second gives their codes, and the rest are terms.
        // With only English and French present, Kyrgyz has nothing to switch to.
        var table = TranslationTable.Parse("key,English,French\ncode,en,fr\nplay,Play,Jouer\n", "small.csv");
        using var f = new FrontendFixture(table: table);
        f.Frames(1);
        // French comes first so that a language left alone can be told from a fall back to
        // English, the language at start.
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
        // The fixture loads the scene without running a frame, so the device's English still
        // stands here; the stored index takes effect in the first frame. Only the index is stored,
        // without the picked flag, and it is applied all the same.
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
        // The panel has to close before the next click can enable its texts again and so read the
        // new locale.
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

        // The fixture's own locale function only returns a string, so the failing one is handed
        // straight to the component. An exception that escaped would fail the test.
        label.ApplyDeviceLanguage(() => throw new InvalidOperationException("no locale service"));

        Assert.Equal("Japanese", f.Language);
    }

    [Fact]
    public void APick_HoldsAcrossPanelsScenesAndRuns()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-language-").FullName;
        try
        {
            // The inner block disposes the first host before the second opens the same directory,
            // so the two act as separate runs sharing only what was saved.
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
                // 101 is the level select's back button, so this returns to the main menu and
                // enables its texts once more.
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
            // The second host is declared inside the try, so it is disposed before its directory
            // is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AChange_RelocalizesEveryTextThePlayerSees_ShownPanelsNowAndHiddenOnesWhenTheyShow()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        // Hidden texts are localized when they show, so the panel and both sound buttons are shown
        // once in English before the texts are recorded. The dictionary is keyed by object name,
        // so two localized texts with the same name would make it throw.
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

    /// <summary>
    /// Looks only at visible texts, as hidden ones may still hold English until they show. The
    /// title may read the same in both languages, but it too must run right to left.
    /// </summary>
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
    public void EveryTermTheMenusUse_IsInEveryShippedTable()
    {
        using var f = new FrontendFixture();
        var terms = new List<string>();
        foreach (var scene in new[] { CurbsideGame.MainMenuScene, CurbsideGame.LevelSelectScene })
        {
            f.Host.LoadSceneNow(scene);
            var all = new List<LocalizedText>();
            foreach (var root in f.Host.Scene.Roots) root.FindAllInChildren(all, includeInactive: true);
            terms.AddRange(all.Select(l => l.Term));
        }

        // Assert.All passes on an empty list, so this check and the next make sure there are terms
        // to look for and more than one table to search.
        Assert.NotEmpty(terms);
        Assert.True(f.Localization.Sources.Count >= 2);
        foreach (var table in f.Localization.Sources)
            Assert.All(terms, t => Assert.True(table.HasTerm(t), $"{t} in {Path.GetFileName(table.File)}"));
    }

    [Fact]
    public void ShippedTranslations_LoadCleanly_AndEveryDropdownNameReachesALanguage()
    {
        using var f = new FrontendFixture();

        Assert.All(f.Localization.Sources, table => Assert.Empty(table.Problems));
        Assert.DoesNotContain(f.Host.Log.Lines, l => l.StartsWith("translations:", StringComparison.Ordinal));
        // Asks with the full entry names, so a name such as "French (Canada)" must be found
        // through plain French.
        Assert.All(LanguagePicker.LanguageNames, n => Assert.True(f.Localization.HasLanguage(n), n));
        Assert.Equal("English", f.Localization.Sources[0].Languages[0].Name);
        Assert.Equal("Thai", f.Localization.Resolve("Thai")!.Name);
        Assert.Equal("Hindi", f.Localization.Resolve("Hindi")!.Name);
    }

    [Fact]
    public void AFurtherTable_ThatMissesOrAddsTerms_IsLoggedByName()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            // The main table has play and back, the further one play and quit. So back is reported
            // as missing, quit as extra, and a Thai player gets "Back" from the main table.
            File.WriteAllText(Path.Combine(dir, "data", "translations.csv"), "key,English\ncode,en\nplay,Play\nback,Back\n");
            File.WriteAllText(Path.Combine(dir, "data", "translations-xx.csv"), "key,Thai\ncode,th\nplay,เล่น\nquit,ออก\n");
            using var host = new GameHost(new GameHostOptions { LogToStandardError = false });

            var manager = LanguageSetup.Install(host, dir, () => "th_TH");

            Assert.Contains(host.Log.Lines, l => l.Contains("translations-xx.csv has no row for \"back\"", StringComparison.Ordinal));
            Assert.Contains(host.Log.Lines, l => l.Contains("translations-xx.csv has a row for \"quit\"", StringComparison.Ordinal));
            Assert.Equal("Thai", manager.CurrentLanguage!.Name);
            Assert.Equal("เล่น", manager.Translate("play"));
            Assert.Equal("Back", manager.Translate("back"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ABrokenTranslationFile_IsLoggedWithFileAndLine_AndTheMenuStillOpens()
    {
        var dir = Directory.CreateTempSubdirectory("curbside-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            // The quote opened on the fourth line never closes. The report must name that line,
            // and the play row before it must stay usable.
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

    /// <summary>
    /// Gathers the texts of hidden objects too; callers that care about visibility filter the
    /// result themselves.
    /// </summary>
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
        // The label holds the right name but must not be drawn, or the player would see it a
        // second time beneath the dropdown's caption.
        Assert.DoesNotContain(selected, f.Host.Ui.VisibleElements(f.Host.Scene));
    }
}
