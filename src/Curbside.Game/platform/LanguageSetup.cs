using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game.Platform;

/// <summary>
/// Gives a host its translations (data/translations.csv, then each data/translations-*.csv with more
/// languages for the same terms), the device as the package's system language and the game's
/// device-language step on every localized text; <see cref="Texts"/> translates through the same manager.
/// </summary>
public static class LanguageSetup
{
    /// <summary>The main table: its first language (English) is every language's fallback.</summary>
    public const string MainFile = "translations.csv";

    public static string TranslationsPath(string contentDirectory) => Path.Combine(contentDirectory, "data", MainFile);

    /// <summary>The shipped tables: the main one first, then the further tables in name order.</summary>
    public static List<string> TranslationFiles(string contentDirectory)
    {
        var files = new List<string> { TranslationsPath(contentDirectory) };
        var data = Path.Combine(contentDirectory, "data");
        if (!Directory.Exists(data)) return files;
        var more = Directory.GetFiles(data, "translations-*.csv");
        Array.Sort(more, StringComparer.Ordinal);
        files.AddRange(more);
        return files;
    }

    /// <summary>Loads and checks the shipped translations; every problem goes to the log with its file and line, and the game goes on with what is usable.</summary>
    public static LocalizationManager Install(GameHost host, string contentDirectory, Func<string>? deviceLocale = null)
    {
        var tables = new List<TranslationTable>();
        foreach (var path in TranslationFiles(contentDirectory))
        {
            var main = tables.Count == 0;
            try
            {
                var table = TranslationTable.Load(path, host.Files);
                foreach (var problem in table.Problems) host.Log.Write("translations: " + problem);
                if (!main) CheckTerms(host, tables[0], table);
                tables.Add(table);
            }
            catch (TranslationFileException e)
            {
                host.Log.Write(main
                    ? $"translations: {e.Message}; the interface shows its term keys instead of texts"
                    : $"translations: {e.Message}; its languages are left out");
            }
            // The further tables add languages to the main one; without it they have nothing to fall back on.
            if (main && tables.Count == 0) break;
        }
        return Install(host, tables, deviceLocale);
    }

    /// <summary>The same with a table already at hand (null: none).</summary>
    public static LocalizationManager Install(GameHost host, TranslationTable? table, Func<string>? deviceLocale = null) =>
        Install(host, table is null ? [] : [table], deviceLocale);

    /// <summary>The same with the tables at hand, the main one first.</summary>
    public static LocalizationManager Install(GameHost host, IReadOnlyList<TranslationTable> tables, Func<string>? deviceLocale = null)
    {
        // The system's locale (the process's environment and UI culture) stays as it was at start: read once,
        // rather than each time a text is enabled (every opening of a panel would make garbage otherwise).
        string? system = null;
        var locale = deviceLocale ?? (() => system ??= DeviceLocale.GetSystemDefaultLanguage());
        var device = host.Services.Find<DeviceLocaleSource>() ?? host.Services.Add(new DeviceLocaleSource(locale));
        device.Read = locale;
        var manager = host.Services.Find<LocalizationManager>()
            ?? LocalizationManager.Install(host, new LocalizationManager(host.Store, () => DeviceLocale.CultureOf(device.TryRead())));
        foreach (var table in tables) manager.AddSource(table);
        manager.TextEnabled = text => text.ApplyDeviceLanguage(locale);
        return manager;
    }

    /// <summary>A further table must translate the main table's terms, no more and no fewer; what it lacks shows in the main table's first language.</summary>
    private static void CheckTerms(GameHost host, TranslationTable main, TranslationTable more)
    {
        var file = Path.GetFileName(more.File);
        foreach (var term in main.Terms)
            if (!more.HasTerm(term))
                host.Log.Write($"translations: {file} has no row for \"{term}\"; expected one per term of {MainFile} ({main.Languages[0].Name} is shown instead)");
        foreach (var term in more.Terms)
            if (!main.HasTerm(term))
                host.Log.Write($"translations: {file} has a row for \"{term}\", which {MainFile} lacks; expected only terms of {MainFile}");
    }
}

/// <summary>Where a run reads the device's locale: the desktop's locale variables, or a test's choice.</summary>
public sealed class DeviceLocaleSource(Func<string> read)
{
    public Func<string> Read { get; set; } = read;

    /// <summary>The locale text, or null when the locale service fails.</summary>
    public string? TryRead()
    {
        try
        {
            return Read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }
}
