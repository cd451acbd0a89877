namespace Curbside.Desktop.Tests.Text;

/// <summary>Finds shipped data from the test's output folder by walking up to the repository root.</summary>
internal static class RepoPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string TranslationsCsv => Path.Combine(Root, "src", "Curbside.Game", "data", "translations.csv");

    /// <summary>The main table, then each further table in name order, as the game loads them.</summary>
    public static IReadOnlyList<string> TranslationFiles => Game.Platform.LanguageSetup.TranslationFiles(Path.Combine(Root, "src", "Curbside.Game"));

    public static string FontsDirectory => Path.Combine(Root, "src", "Curbside.Desktop", "assets", "fonts");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Curbside.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Curbside.slnx above {AppContext.BaseDirectory}");
    }
}
