namespace Curbside.Desktop;

/// <summary>The desktop systems the program knows the folder rules of.</summary>
public enum DesktopPlatform { Linux, Windows, MacOS }

/// <summary>The folders of a run: progress (the store), the player's settings, and the log.</summary>
public sealed record FolderSet(string Data, string Config, string Log);

/// <summary>
/// Where the program keeps its files, by each system's own rules: the XDG base directories on Linux,
/// the roaming and local application data folders on Windows, Application Support and Logs on macOS.
/// The working folder is never used, because a player starts the game from anywhere. The system, its
/// environment and the home folder are passed in, so the rules of every system can be checked on any.
/// </summary>
public static class DataFolders
{
    public static DesktopPlatform Current =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS : DesktopPlatform.Linux;

    /// <summary>
    /// The run's folders. <c>--data-dir</c> puts everything of a run in that one folder; otherwise
    /// Linux: $XDG_DATA_HOME/curbside, $XDG_CONFIG_HOME/curbside, $XDG_STATE_HOME/curbside (each else
    /// under ~/.local/share, ~/.config, ~/.local/state); Windows: %APPDATA%\Curbside for data and settings,
    /// %LOCALAPPDATA%\Curbside for the log; macOS: ~/Library/Application Support/Curbside and ~/Library/Logs/Curbside.
    /// </summary>
    public static FolderSet For(DesktopPlatform platform, string? dataOption, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(dataOption))
        {
            var all = Path.GetFullPath(dataOption);
            return new FolderSet(all, all, all);
        }
        switch (platform)
        {
            case DesktopPlatform.Windows:
                var roaming = Rooted(platform, environment("APPDATA")) ?? Join(platform, home, "AppData", "Roaming");
                var local = Rooted(platform, environment("LOCALAPPDATA")) ?? Join(platform, home, "AppData", "Local");
                var data = Join(platform, roaming, "Curbside");
                return new FolderSet(data, data, Join(platform, local, "Curbside"));
            case DesktopPlatform.MacOS:
                var support = Join(platform, home, "Library", "Application Support", "Curbside");
                return new FolderSet(support, support, Join(platform, home, "Library", "Logs", "Curbside"));
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                string Xdg(string variable, params string[] fallback) =>
                    Join(platform, Rooted(platform, environment(variable)) ?? Join(platform, [home, .. fallback]), "curbside");
                return new FolderSet(Xdg("XDG_DATA_HOME", ".local", "share"), Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_STATE_HOME", ".local", "state"));
        }
    }

    /// <summary>The value when it is an absolute path on that system, else null.</summary>
    private static string? Rooted(DesktopPlatform platform, string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        if (platform != DesktopPlatform.Windows) return value[0] == '/' ? value : null;
        var drive = value.Length >= 3 && char.IsAsciiLetter(value[0]) && value[1] == ':' && value[2] is '\\' or '/';
        return drive || value.StartsWith(@"\\", StringComparison.Ordinal) ? value : null;
    }

    /// <summary>Joins with the system's own separator (Path.Combine would use this machine's).</summary>
    private static string Join(DesktopPlatform platform, params string[] parts)
    {
        var separator = platform == DesktopPlatform.Windows ? '\\' : '/';
        var result = parts[0].TrimEnd('/', '\\');
        for (var i = 1; i < parts.Length; i++) result += separator + parts[i].Trim('/', '\\');
        return result;
    }

    /// <summary>
    /// Where F12 saves pictures: Curbside inside the user's pictures folder when that folder exists
    /// ($XDG_PICTURES_DIR, else the one named in user-dirs.dirs, else ~/Pictures), otherwise
    /// screenshots inside the data folder.
    /// </summary>
    public static string ScreenshotDirectory(Func<string, string?> environment, string home, string dataDirectory,
        Func<string, bool> directoryExists, Func<string, string?> readFile, DesktopPlatform platform = DesktopPlatform.Linux)
    {
        var pictures = platform == DesktopPlatform.Linux ? PicturesDirectory(environment, home, readFile) : Join(platform, home, "Pictures");
        if (pictures is not null && directoryExists(pictures)) return Join(platform, pictures, "Curbside");
        return Join(platform, dataDirectory, "screenshots");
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
