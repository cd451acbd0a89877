namespace Curbside.Desktop.Tests.Options;

public class DataFoldersTests
{
    private const string Home = "/home/player";

    private static Func<string, string?> Env(params (string Key, string Value)[] values)
    {
        var map = values.ToDictionary(v => v.Key, v => v.Value);
        return key => map.TryGetValue(key, out var v) ? v : null;
    }

    [Theory]
    [InlineData("/games/cs", null, "/games/cs")]
    [InlineData(null, "/xdg/data", "/xdg/data/curbside")]
    [InlineData(null, "relative/data", "/home/player/.local/share/curbside")] // the XDG rules ignore relative values
    [InlineData(null, "", "/home/player/.local/share/curbside")]
    [InlineData(null, null, "/home/player/.local/share/curbside")]
    public void DataDirectory_OptionThenXdgThenHome(string? option, string? xdg, string expected)
    {
        var env = xdg is null ? Env() : Env(("XDG_DATA_HOME", xdg));

        Assert.Equal(expected, DataFolders.DataDirectory(option, env, Home));
    }

    [Theory]
    [InlineData("/games/cs", null, "/games/cs")] // with --data-dir everything of a run stays together
    [InlineData(null, "/xdg/state", "/xdg/state/curbside")]
    [InlineData(null, "relative/state", "/home/player/.local/state/curbside")]
    [InlineData(null, null, "/home/player/.local/state/curbside")]
    public void LogDirectory_DataOptionThenXdgStateThenHome(string? option, string? xdg, string expected)
    {
        var env = xdg is null ? Env() : Env(("XDG_STATE_HOME", xdg));
        var data = DataFolders.DataDirectory(option, env, Home);

        Assert.Equal(expected, DataFolders.LogDirectory(option, data, env, Home));
    }

    [Fact]
    public void ScreenshotDirectory_UsesThePicturesFolderOnlyWhenItExists()
    {
        var withPictures = DataFolders.ScreenshotDirectory(Env(), Home, "/data", d => d == "/home/player/Pictures", _ => null);
        var without = DataFolders.ScreenshotDirectory(Env(), Home, "/data", _ => false, _ => null);

        Assert.Equal("/home/player/Pictures/Curbside", withPictures);
        Assert.Equal("/data/screenshots", without);
    }

    [Fact]
    public void ScreenshotDirectory_PrefersTheEnvironmentThenUserDirs()
    {
        const string userDirs = "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n";
        bool Exists(string d) => d is "/pics" or "/home/player/Bilder" or "/home/player/Pictures";
        string? Read(string path) => path == "/home/player/.config/user-dirs.dirs" ? userDirs : null;

        Assert.Equal("/pics/Curbside", DataFolders.ScreenshotDirectory(Env(("XDG_PICTURES_DIR", "/pics")), Home, "/data", Exists, Read));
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
        Assert.Equal(expected, DataFolders.ParseUserDir(line + "\n", "XDG_PICTURES_DIR", Home));
    }

    [Fact]
    public void ScreenshotPath_NeverOverwritesAnEarlierPicture()
    {
        var taken = new HashSet<string> { "/p/curbside-20250102-030405.png", "/p/curbside-20250102-030405-2.png" };

        var path = DataFolders.ScreenshotPath("/p", new DateTime(2025, 1, 2, 3, 4, 5), taken.Contains);

        Assert.Equal("/p/curbside-20250102-030405-3.png", path);
    }
}
