using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game.Platform;

/// <summary>
/// Gives a host its translations (data/translations.csv), the game's device-language step on every
/// localized text; <see cref="Texts"/> translates through the same manager.
/// </summary>
public static class LanguageSetup
{
    public static string TranslationsPath(string contentDirectory) => Path.Combine(contentDirectory, "data", "translations.csv");

    /// <summary>Loads and checks the shipped translations; every problem goes to the log with its file and line, and the game goes on with what is usable.</summary>
    public static LocalizationManager Install(GameHost host, string contentDirectory, Func<string>? deviceLocale = null)
    {
        var path = TranslationsPath(contentDirectory);
        TranslationTable? table = null;
        try
        {
            table = TranslationTable.Load(path, host.Files);
            foreach (var problem in table.Problems) host.Log.Write("translations: " + problem);
        }
        catch (TranslationFileException e)
        {
            host.Log.Write($"translations: {e.Message}; the interface shows its term keys instead of texts");
        }
        return Install(host, table, deviceLocale);
    }

    /// <summary>The same with a table already at hand (null: none).</summary>
    public static LocalizationManager Install(GameHost host, TranslationTable? table, Func<string>? deviceLocale = null)
    {
        var manager = host.Services.Find<LocalizationManager>() ?? LocalizationManager.Install(host);
        if (table is not null) manager.AddSource(table);
        var locale = deviceLocale ?? DeviceLocale.GetSystemDefaultLanguage;
        manager.TextEnabled = text => text.ApplyDeviceLanguage(locale);
        return manager;
    }
}
