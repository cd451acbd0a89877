using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>
/// The language dropdown: offers the languages by name, shows the pick, applies it through the scene's
/// language setter and keeps its index so that the dropdown shows it again next time.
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

    private LanguageSetter? setlanguage;
    public UiDropdown? Dropdown { get; set; }
    public UiText? SelectedLanguage { get; set; }
    private List<string> Languages = [];

    /// <summary>The scene's language setter, once the scene has started.</summary>
    public LanguageSetter? Setter => setlanguage;

    protected override void OnCreate() => Languages = [.. LanguageNames];

    protected override void OnStart()
    {
        setlanguage = FindByType<LanguageSetter>();
        if (Dropdown is null) return;
        Dropdown.AddOptions(Languages);
        // The dropdown notifies only when the value differs from the one it had.
        Dropdown.Value = Host.Store.GetInt(StoredKeys.LanguageIndex, 0);
    }

    /// <summary>The dropdown's value-changed handler.</summary>
    public void ChangeLanguageByIndex(int selectedIndex)
    {
        if (selectedIndex < 0 || selectedIndex >= Languages.Count) return;
        if (SelectedLanguage is not null) SelectedLanguage.Text = Languages[selectedIndex];
        setlanguage?.SwitchLanguageByName(SelectedLanguage?.Text ?? Languages[selectedIndex]);
        Host.Store.SetInt(StoredKeys.LanguageIndex, Dropdown?.Value ?? selectedIndex);
        // From the first pick on, the device language no longer overrides the player's choice.
        if (!DeviceLanguage.HasPicked(Host.Store)) Host.Store.SetInt(DeviceLanguage.PickedKey, 1);
    }
}
