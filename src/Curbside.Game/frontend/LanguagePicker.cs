using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>
/// The language dropdown: offers the languages by name, shows the pick, applies it through the scene's
/// language setter and keeps its index so that the dropdown shows it again next time. Until the player
/// picks, it shows the language in use (the device's, as a rule), so that every entry, English
/// included, is a change the player can make.
/// </summary>
public sealed class LanguagePicker : Component
{
    /// <summary>The dropdown's names, in order: the index is what "language index" stores.</summary>
    public static readonly IReadOnlyList<string> LanguageNames =
    [
        "English (United States)", "Arabic (Saudi Arabia)", "Chinese (Simplified)", "Dutch (Belgium)",
        "Dutch (Netherlands)", "French (France)", "French (Canada)", "French (Belgium)",
        "French (Switzerland)", "German (Austria)", "German (Switzerland)", "Italian (Italy)",
        "Italian (Switzerland)", "Japanese", "Korean", "Polish",
        "Russian", "Spanish", "Arabic (Egypt)", "Catalan",
        "Croatian", "Danish", "Finnish", "Greek",
        "Hebrew", "Hungarian", "Indonesian", "Latvian",
        "Lithuanian", "Portuguese (Brazil)", "Slovak", "Slovenian",
        "Spanish (Argentina)", "Swedish (Sweden)", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "Basque", "Chinese (Hong Kong)",
        "Galician", "Icelandic", "Kyrgyz", "Macedonian",
    ];

    /// <summary>
    /// Each entry's name in its own language, in dropdown order, shown beside the list's name so a
    /// player finds their language without reading English ("Deutsch (Österreich)").
    /// </summary>
    public static readonly IReadOnlyList<string> OwnNames =
    [
        "English (United States)", "العربية (السعودية)", "中文（简体）", "Nederlands (België)",
        "Nederlands (Nederland)", "Français (France)", "Français (Canada)", "Français (Belgique)",
        "Français (Suisse)", "Deutsch (Österreich)", "Deutsch (Schweiz)", "Italiano (Italia)",
        "Italiano (Svizzera)", "日本語", "한국어", "Polski",
        "Русский", "Español", "العربية (مصر)", "Català",
        "Hrvatski", "Dansk", "Suomi", "Ελληνικά",
        "עברית", "Magyar", "Bahasa Indonesia", "Latviešu",
        "Lietuvių", "Português (Brasil)", "Slovenčina", "Slovenščina",
        "Español (Argentina)", "Svenska (Sverige)", "ไทย", "Türkçe",
        "Українська", "Tiếng Việt", "Euskara", "中文（香港）",
        "Galego", "Íslenska", "Кыргызча", "Македонски",
    ];

    /// <summary>Own names of the languages the game speaks that have no entry of their own (shown as the extra row).</summary>
    private static readonly Dictionary<string, string> ExtraOwnNames = new(StringComparer.Ordinal)
    {
        ["Czech"] = "Čeština",
        ["Hindi"] = "हिन्दी",
    };

    /// <summary>Every own name the list can show (for the fonts, which must hold their letters).</summary>
    public static IEnumerable<string> AllOwnNames => OwnNames.Concat(ExtraOwnNames.Values);

    private LanguageSetter? setlanguage;
    public UiDropdown? Dropdown { get; set; }
    public UiText? SelectedLanguage { get; set; }
    private List<string> Languages = [];
    private LocalizationManager? _manager;
    // The language in use when it has no entry of its own (Czech, Hindi): shown as one more row after
    // the 44, which picks nothing; gone again once the player picks.
    private string? _extraOption;
    private bool _picking;

    /// <summary>The scene's language setter, once the scene has started.</summary>
    public LanguageSetter? Setter => setlanguage;

    protected override void OnCreate() => Languages = [.. LanguageNames];

    protected override void OnStart()
    {
        setlanguage = FindByType<LanguageSetter>();
        if (Dropdown is null) return;
        Dropdown.AddOptions(Languages);
        Dropdown.NoteText = OwnName;
        _manager = Host.Services.Find<LocalizationManager>();
        if (_manager is not null) _manager.LanguageChanged += OnLanguageChanged;

        var stored = StoredIndex();
        // A stored pick other than the dropdown's own value is re-applied (the dropdown notifies on a
        // change); with none, or the player never having picked, the dropdown shows the language in use.
        if (stored is int index && (index != Dropdown.Value || DeviceLanguage.HasPicked(Host.Store))) Dropdown.Value = index;
        else ShowLanguageInUse();
    }

    protected override void OnRemove()
    {
        // The manager outlives the scene: leave it no handler of a dead menu.
        if (_manager is not null) _manager.LanguageChanged -= OnLanguageChanged;
        _manager = null;
    }

    /// <summary>The own name of the dropdown's row <paramref name="index"/> (the extra row's too), or null.</summary>
    private string? OwnName(int index)
    {
        if (index < OwnNames.Count) return OwnNames[index];
        return _extraOption is not null && ExtraOwnNames.TryGetValue(_extraOption, out var own) ? own : null;
    }

    /// <summary>The dropdown's value-changed handler.</summary>
    public void ChangeLanguageByIndex(int selectedIndex)
    {
        if (selectedIndex < 0 || selectedIndex >= Languages.Count) return;
        _picking = true;
        try
        {
            if (SelectedLanguage is not null) SelectedLanguage.Text = Languages[selectedIndex];
            setlanguage?.SwitchLanguageByName(SelectedLanguage?.Text ?? Languages[selectedIndex]);
        }
        finally
        {
            _picking = false;
        }
        Host.Store.SetInt(StoredKeys.LanguageIndex, Dropdown?.Value ?? selectedIndex);
        // From the first pick on, the device language no longer overrides the player's choice.
        if (Host.Store.GetInt(DeviceLanguage.PickedKey, 0) != 1) Host.Store.SetInt(DeviceLanguage.PickedKey, 1);
        DropExtraOption();
    }

    /// <summary>
    /// The dropdown entry that stands for a language: of the entries that resolve to it, the one of the
    /// device's region ("Arabic (Egypt)" on ar_EG, "German (Switzerland)" on de_CH), else the first.
    /// Null when no entry resolves to it.
    /// </summary>
    public static int? EntryFor(LocalizationManager manager, Language? language, string? deviceLocale)
    {
        if (language is null) return null;
        var region = RegionName(deviceLocale);
        int? first = null;
        for (var i = 0; i < LanguageNames.Count; i++)
        {
            if (manager.Resolve(LanguageNames[i]) != language) continue;
            first ??= i;
            if (region is not null && string.Equals(Language.RegionOfName(LanguageNames[i]), region, StringComparison.OrdinalIgnoreCase)) return i;
        }
        return first;
    }

    /// <summary>The stored "language index"; null when none is stored or it is no entry (logged once a run).</summary>
    private int? StoredIndex()
    {
        if (!Host.Store.HasKey(StoredKeys.LanguageIndex)) return null;
        var index = Host.Store.GetInt(StoredKeys.LanguageIndex, 0);
        if (DeviceLanguage.IsDropdownIndex(index)) return index;
        var notes = Host.Services.Find<StoredIndexNotes>() ?? Host.Services.Add(new StoredIndexNotes());
        if (!notes.Logged)
        {
            notes.Logged = true;
            Log($"language index {index} is not an entry of the language list (0..{LanguageNames.Count - 1}); read as none stored, the device language applies");
        }
        return null;
    }

    private void OnLanguageChanged(Language language)
    {
        // A pick shows itself; only a language that came from elsewhere (the device) moves the dropdown.
        if (_picking || Dropdown is null || DeviceLanguage.HasPicked(Host.Store)) return;
        ShowLanguageInUse();
    }

    /// <summary>Puts the dropdown and the label on the language in use, without the dropdown applying anything.</summary>
    private void ShowLanguageInUse()
    {
        if (Dropdown is null || _manager is null) return;
        var current = _manager.CurrentLanguage;
        if (current is null) return;
        var entry = EntryFor(_manager, current, Host.Services.Find<DeviceLocaleSource>()?.TryRead());
        if (entry is int i)
        {
            DropExtraOption(keepShown: false);
            SetQuietly(i);
            if (SelectedLanguage is not null) SelectedLanguage.Text = Languages[i];
            return;
        }
        if (_extraOption is null) Dropdown.Options.Add(current.Name);
        else Dropdown.Options[^1] = current.Name;
        _extraOption = current.Name;
        SetQuietly(Dropdown.Options.Count - 1);
        if (SelectedLanguage is not null) SelectedLanguage.Text = current.Name;
    }

    private void DropExtraOption(bool keepShown = true)
    {
        if (_extraOption is null || Dropdown is null) return;
        // The row goes only once the dropdown has moved off it.
        if (keepShown && Dropdown.Value == Dropdown.Options.Count - 1) return;
        _extraOption = null;
        Dropdown.Options.RemoveAt(Dropdown.Options.Count - 1);
    }

    // Shows a value without notifying the value-changed handler: showing is not picking.
    private void SetQuietly(int value)
    {
        if (Dropdown is null) return;
        var handler = Dropdown.OnValueChanged;
        Dropdown.OnValueChanged = null;
        try
        {
            Dropdown.Value = value;
        }
        finally
        {
            Dropdown.OnValueChanged = handler;
        }
    }

    /// <summary>"ar_EG" → "Egypt": the region as the dropdown's names spell it; null when the locale names no region.</summary>
    private static string? RegionName(string? locale)
    {
        if (locale is null) return null;
        var cut = locale.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0 || cut == locale.Length - 1) return null;
        try
        {
            return new RegionInfo(locale[(cut + 1)..]).EnglishName;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Run-wide: a bad stored index is logged once, not at every visit of the menu.</summary>
    private sealed class StoredIndexNotes
    {
        public bool Logged { get; set; }
    }
}
