using Curbside.Localization;

namespace Curbside.Game.Platform;

/// <summary>The game's way of choosing a language on the package's language setter: by name.</summary>
public static class LanguageByName
{
    /// <summary>Applies the named language if the package has it (region may be dropped); uses nothing of the setter's own configuration.</summary>
    public static void SwitchLanguageByName(this LanguageSetter setter, string name)
    {
        var manager = setter.Manager;
        if (manager.HasLanguage(name)) manager.SetCurrentLanguage(name);
    }
}
