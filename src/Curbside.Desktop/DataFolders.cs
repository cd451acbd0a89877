namespace Curbside.Desktop;

/// <summary>
/// Where the program keeps its files, following the XDG base directories: the working folder is never
/// used, because a player starts the game from anywhere. The environment is passed in, so the rules can
/// be checked without touching the real home folder.
/// </summary>
public static class DataFolders
{
    /// <summary>The folder of the store and the log: the option, else $XDG_DATA_HOME/curbside, else ~/.local/share/curbside.</summary>
    public static string DataDirectory(string? option, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "curbside");
        return Path.Combine(home, ".local", "share", "curbside");
    }

    /// <summary>
    /// The folder of the log: with --data-dir the data folder (everything of a run in one place), else
    /// $XDG_STATE_HOME/curbside, else ~/.local/state/curbside.
    /// </summary>
    public static string LogDirectory(string? dataOption, string dataDirectory, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrEmpty(dataOption)) return dataDirectory;
        var xdg = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "curbside");
        return Path.Combine(home, ".local", "state", "curbside");
    }

    /// <summary>
    /// Where F12 saves pictures: Curbside inside the user's pictures folder when that folder exists
    /// ($XDG_PICTURES_DIR, else the one named in user-dirs.dirs, else ~/Pictures), otherwise
    /// screenshots inside the data folder.
    /// </summary>
    public static string ScreenshotDirectory(Func<string, string?> environment, string home, string dataDirectory,
        Func<string, bool> directoryExists, Func<string, string?> readFile)
    {
        var pictures = PicturesDirectory(environment, home, readFile);
        if (pictures is not null && directoryExists(pictures)) return Path.Combine(pictures, "Curbside");
        return Path.Combine(dataDirectory, "screenshots");
    }

    private static string? PicturesDirectory(Func<string, string?> environment, string home, Func<string, string?> readFile)
    {
        var fromEnvironment = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment)) return ExpandHome(fromEnvironment, home);

        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        var userDirs = readFile(Path.Combine(config, "user-dirs.dirs"));
        if (userDirs is not null && ParseUserDir(userDirs, "XDG_PICTURES_DIR", home) is { } named) return named;

        return Path.Combine(home, "Pictures");
    }

    /// <summary>Reads one entry of user-dirs.dirs (lines like XDG_PICTURES_DIR="$HOME/Pictures").</summary>
    public static string? ParseUserDir(string fileText, string key, string home)
    {
        foreach (var raw in fileText.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            var value = line[(key.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value.Length == 0) return null;
            var path = ExpandHome(value, home);
            // A pictures folder equal to home means "not set up" by the XDG convention.
            return Path.IsPathRooted(path) && TrimEnd(path) != TrimEnd(home) ? path : null;
        }
        return null;
    }

    private static string ExpandHome(string value, string home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) return home + value[5..];
        if (value.StartsWith("~/", StringComparison.Ordinal)) return Path.Combine(home, value[2..]);
        return value;
    }

    private static string TrimEnd(string path) => path.TrimEnd('/', '\\');

    /// <summary>A picture name that does not overwrite an earlier one taken in the same second.</summary>
    public static string ScreenshotPath(string directory, DateTime localTime, Func<string, bool> fileExists)
    {
        var stem = "curbside-" + localTime.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, stem + ".png");
        for (var n = 2; fileExists(path); n++) path = Path.Combine(directory, $"{stem}-{n}.png");
        return path;
    }
}
