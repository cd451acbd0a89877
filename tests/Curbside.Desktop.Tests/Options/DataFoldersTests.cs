/*
 * Checks how DataFolders picks the folders for progress, settings, logs and screenshots. Platform,
 * environment, home folder and file access are passed in as arguments, so the rules of three
 * systems are tested without touching the real environment or disk. The Env helpers build the
 * environment lookup, and expected paths are written out in full, separators included.
 */
namespace Curbside.Desktop.Tests.Options;

public class DataFoldersTests
{
    private const string Home = "/home/player";

    /// <summary>
    /// Builds the variable lookup from pairs. A name that isn't listed gives null, as an unset
    /// variable does, while EnvOf turns "KEY=" into an empty string, so tables can tell unset from
    /// empty.
    /// </summary>
    private static Func<string, string?> Env(params (string Key, string Value)[] values)
    {
        var map = values.ToDictionary(v => v.Key, v => v.Value);
        return key => map.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Environment as "KEY=value;KEY=value" (empty for none), so that a table row reads as one line.</summary>
    private static Func<string, string?> EnvOf(string pairs) =>
        Env(pairs.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => (kv[..kv.IndexOf('=')], kv[(kv.IndexOf('=') + 1)..])).ToArray());

    /// <summary>
    /// Each row gives platform, home and environment, then the expected data, config and log
    /// folders. Variables are judged one by one: with APPDATA=Roaming the relative value is dropped
    /// for the default under home, while the share path in LOCALAPPDATA of the same row counts as
    /// absolute and is used.
    /// </summary>
    [Theory]
    // Linux: the XDG base directories, each with its own fall-back under home.
    [InlineData(DesktopPlatform.Linux, "/home/player", "", "/home/player/.local/share/curbside", "/home/player/.config/curbside", "/home/player/.local/state/curbside")]
    [InlineData(DesktopPlatform.Linux, "/home/player", "XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config;XDG_STATE_HOME=/xdg/state",
        "/xdg/data/curbside", "/xdg/config/curbside", "/xdg/state/curbside")]
    // The XDG rules say a relative or empty value is invalid and must be ignored.
    [InlineData(DesktopPlatform.Linux, "/home/player", "XDG_DATA_HOME=relative/data;XDG_CONFIG_HOME=;XDG_STATE_HOME=state",
        "/home/player/.local/share/curbside", "/home/player/.config/curbside", "/home/player/.local/state/curbside")]
    // Windows: roaming application data for progress and settings, local for the log.
    [InlineData(DesktopPlatform.Windows, @"C:\Users\Player", @"APPDATA=C:\Users\Player\AppData\Roaming;LOCALAPPDATA=D:\Local",
        @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Roaming\Curbside", @"D:\Local\Curbside")]
    [InlineData(DesktopPlatform.Windows, @"C:\Users\Player", "",
        @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Local\Curbside")]
    [InlineData(DesktopPlatform.Windows, @"C:\Users\Player", @"APPDATA=Roaming;LOCALAPPDATA=\\server\share\local",
        @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Roaming\Curbside", @"\\server\share\local\Curbside")]
    // Linux variables mean nothing elsewhere.
    [InlineData(DesktopPlatform.Windows, @"C:\Users\Player", "XDG_DATA_HOME=/xdg/data",
        @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Roaming\Curbside", @"C:\Users\Player\AppData\Local\Curbside")]
    // macOS: Application Support for progress and settings, Logs for the log.
    [InlineData(DesktopPlatform.MacOS, "/Users/player", "XDG_DATA_HOME=/xdg/data",
        "/Users/player/Library/Application Support/Curbside", "/Users/player/Library/Application Support/Curbside", "/Users/player/Library/Logs/Curbside")]
    public void For_FollowsEachSystemsRules(DesktopPlatform platform, string home, string environment, string data, string config, string log)
    {
        Assert.Equal(new FolderSet(data, config, log), DataFolders.For(platform, null, EnvOf(environment), home));
    }

    [Theory]
    [InlineData(DesktopPlatform.Linux)]
    [InlineData(DesktopPlatform.Windows)]
    [InlineData(DesktopPlatform.MacOS)]
    public void For_DataDirOption_KeepsEverythingOfTheRunInThatFolder(DesktopPlatform platform)
    {
        // The environment is filled with valid values for Linux and Windows, to show that the
        // option outranks them. The given folder is used as it stands, with no application
        // subfolder added.
        var folders = DataFolders.For(platform, "/games/cs", EnvOf("XDG_DATA_HOME=/xdg;APPDATA=C:\\A;LOCALAPPDATA=C:\\L"), Home);

        Assert.Equal(new FolderSet("/games/cs", "/games/cs", "/games/cs"), folders);
    }

    [Fact]
    public void ScreenshotDirectory_UsesThePicturesFolderOnlyWhenItExists()
    {
        // The last two arguments stand in for the disk: one says whether a folder exists, the
        // other returns a file's text or null when there is none. With no variable and no
        // user-dirs file, the guess is Pictures under home, taken here because it exists.
        var withPictures = DataFolders.ScreenshotDirectory(Env(), Home, "/data", d => d == "/home/player/Pictures", _ => null);
        var without = DataFolders.ScreenshotDirectory(Env(), Home, "/data", _ => false, _ => null);

        Assert.Equal("/home/player/Pictures/Curbside", withPictures);
        Assert.Equal("/data/screenshots", without);
    }

    [Fact]
    public void ScreenshotDirectory_PrefersTheEnvironmentThenUserDirs()
    {
        const string userDirs = "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n";
        // Three candidate folders exist, so the result depends on the order of preference and not
        // on which of them happens to be there.
        bool Exists(string d) => d is "/pics" or "/home/player/Bilder" or "/home/player/Pictures";
        // Answers for one path, so the second assertion passes only if the file is looked for in
        // .config under home, the default when XDG_CONFIG_HOME is unset.
        string? Read(string path) => path == "/home/player/.config/user-dirs.dirs" ? userDirs : null;

        Assert.Equal("/pics/Curbside", DataFolders.ScreenshotDirectory(Env(("XDG_PICTURES_DIR", "/pics")), Home, "/data", Exists, Read));
        // Without the variable, the entry in user-dirs.dirs wins over the plain Pictures folder,
        // which matters where the desktop names its folders in another language.
        Assert.Equal("/home/player/Bilder/Curbside", DataFolders.ScreenshotDirectory(Env(), Home, "/data", Exists, Read));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Pictures\"", "/home/player/Pictures")]
    [InlineData("  XDG_PICTURES_DIR=\"/mnt/photos\"  ", "/mnt/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"", null)] // the pictures folder set to home means "not set up"
    [InlineData("XDG_PICTURES_DIR=\"\"", null)]
    [InlineData("#XDG_PICTURES_DIR=\"$HOME/Old\"", null)]
    [InlineData("XDG_PICTURES_DIRS=\"$HOME/Other\"", null)]
    public void ParseUserDir_ReadsOneEntry(string line, string? expected)
    {
        // The key must match whole: XDG_PICTURES_DIRS begins with the same letters but is another
        // entry. Spaces around a line are ignored, a leading # disables it, and $HOME is replaced
        // by the home folder given.
        Assert.Equal(expected, DataFolders.ParseUserDir(line + "\n", "XDG_PICTURES_DIR", Home));
    }

    [Fact]
    public void ScreenshotPath_NeverOverwritesAnEarlierPicture()
    {
        var taken = new HashSet<string> { "/p/curbside-20250102-030405.png", "/p/curbside-20250102-030405-2.png" };

        // The plain name and the one ending in -2 are taken, so the search goes on to -3.
        // Numbering starts at 2, as the picture without a suffix counts as the first.
        var path = DataFolders.ScreenshotPath("/p", new DateTime(2025, 1, 2, 3, 4, 5), taken.Contains);

        Assert.Equal("/p/curbside-20250102-030405-3.png", path);
    }
}
