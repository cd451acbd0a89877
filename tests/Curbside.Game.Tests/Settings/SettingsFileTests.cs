/*
 * Exercises saving and loading of the settings file against a real folder on disk. Each test gets
 * its own temporary folder and log list, because xUnit makes a new instance per test, and Dispose
 * removes the folder afterwards. A test saves settings or writes raw text at Path, loads it, and
 * then looks at the settings returned, the QualityStored flag and the lines passed to the log
 * callback. Whole settings objects are compared through their serialized text.
 */
using Curbside.Engine;
using Curbside.Game.Settings;

namespace Curbside.Game.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-settings-").FullName;
    /// <summary>
    /// Load and Save get this list's Add as their log callback, so lines from several calls in one
    /// test pile up here in order.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// This property hides System.IO.Path inside the class, which is why the framework type is
    /// written out in full here and below.
    /// </summary>
    private string Path => System.IO.Path.Combine(_folder, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private SettingsFile.Loaded LoadText(string json)
    {
        // The text is written raw rather than through Save, so that malformed JSON can reach the
        // loader.
        File.WriteAllText(Path, json);
        return SettingsFile.Load(Path, _log.Add);
    }

    [Fact]
    public void SaveThenLoad_GivesBackEverySetting()
    {
        // The values include edges that must survive the round trip: an effects volume of 0 and a
        // window whose X is negative.
        var s = new UserSettings
        {
            MusicVolume = 35,
            EffectsVolume = 0,
            Fullscreen = true,
            VSync = false,
            FrameCap = 144,
            CustomDetail = new GraphicsDetail(false, DetailLevel.Off, DetailLevel.Full, DrawDistance.Near, true),
            Quality = GraphicsQuality.Custom,
            RenderScale = 65,
            HiDpi = false,
            Window = new WindowPlacement(1600, 900, -20, 40),
        };

        Assert.True(SettingsFile.Save(s, Path, _log.Add));
        var loaded = SettingsFile.Load(Path, _log.Add);

        Assert.Empty(_log);
        Assert.True(loaded.QualityStored);
        Assert.Equal(SettingsFile.Serialize(s), SettingsFile.Serialize(loaded.Settings));
        // Comparing serialized texts cannot reveal a setting that Serialize leaves out of both, so
        // the window and the detail are also compared directly.
        Assert.Equal(new WindowPlacement(1600, 900, -20, 40), loaded.Settings.Window);
        Assert.Equal(s.Detail, loaded.Settings.Detail);
        // Written atomically: nothing of the temporary file is left beside it.
        Assert.Equal([SettingsFile.FileName], Directory.GetFiles(_folder).Select(System.IO.Path.GetFileName));
    }

    [Fact]
    public void MissingFile_IsAFirstRun_WithDefaultsAndNoWord()
    {
        var loaded = SettingsFile.Load(Path, _log.Add);

        // False tells the caller that the quality is a default and was not read from a file.
        Assert.False(loaded.QualityStored);
        Assert.Equal(SettingsFile.Serialize(new UserSettings()), SettingsFile.Serialize(loaded.Settings));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each entry is spliced into an otherwise good file. A bad value is replaced by the default
    /// and not moved to the nearest limit: a render scale of 20 has to give the default, although
    /// the property setter would raise 20 to 50. Names are case-sensitive, so "High" is refused
    /// too.
    /// </summary>
    [Theory]
    [InlineData("\"musicVolume\": 150", "musicVolume", "a whole number from 0 to 100")]
    [InlineData("\"musicVolume\": \"loud\"", "musicVolume", "using 100")]
    [InlineData("\"musicVolume\": 40.5", "musicVolume", "a whole number")]
    [InlineData("\"renderScale\": 20", "renderScale", "from 50 to 100")]
    [InlineData("\"frameCap\": 75", "frameCap", "one of 30, 60, 120, 144 or 0")]
    [InlineData("\"quality\": \"ultra\"", "quality", "\"low\", \"medium\", \"high\" or \"custom\"")]
    [InlineData("\"quality\": \"High\"", "quality", "using high")]
    [InlineData("\"vsync\": \"yes\"", "vsync", "true or false")]
    [InlineData("\"particles\": \"lots\"", "particles", "\"off\", \"reduced\" or \"full\"")]
    [InlineData("\"drawDistance\": 3", "drawDistance", "\"near\", \"medium\" or \"far\"")]
    [InlineData("\"windowWidth\": 100", "windowWidth", "the default window")]
    [InlineData("\"colour\": \"blue\"", "colour", "unknown key")]
    public void BadValue_FallsBackToItsDefault_WithOneLineNamingTheKey(string entry, string key, string expected)
    {
        // The doubled braces stand for literal ones. The bad entry sits between two good keys, so
        // a loader that gave up at it would lose hiDpi.
        var loaded = LoadText($"{{ \"effectsVolume\": 40, {entry}, \"hiDpi\": false }}");

        var line = Assert.Single(_log);
        Assert.Contains($"\"{key}\"", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        var s = loaded.Settings;
        var defaults = new UserSettings();
        // Quality is covered through Detail, which follows from it.
        Assert.Equal((defaults.MusicVolume, defaults.RenderScale, defaults.FrameCap, defaults.VSync, defaults.Detail),
            (s.MusicVolume, s.RenderScale, s.FrameCap, s.VSync, s.Detail));
        Assert.Null(s.Window);
        // The good values around the bad one are kept.
        Assert.Equal((40, false), (s.EffectsVolume, s.HiDpi));
    }

    [Fact]
    public void PartOfAWindowPlacement_IsNoPlacement()
    {
        // The Y coordinate is missing. Three good keys out of four count as no placement, and
        // unlike a bad value this is not logged.
        var loaded = LoadText("{ \"windowWidth\": 1400, \"windowHeight\": 800, \"windowX\": 10 }");

        Assert.Empty(_log);
        Assert.Null(loaded.Settings.Window);
    }

    /// <summary>
    /// The cases are an object cut short, valid JSON whose root is an array, and text that is not
    /// JSON. The second shows that parsing alone is not enough: the root must be an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicVolume\": 40, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary")]
    public void DamagedFile_GivesDefaults_IsSetAside_AndSaysSoOnce(string text)
    {
        var loaded = LoadText(text);

        Assert.Equal(SettingsFile.Serialize(new UserSettings()), SettingsFile.Serialize(loaded.Settings));
        Assert.False(loaded.QualityStored);
        var line = Assert.Single(_log);
        Assert.Contains("settings.json is damaged", line, StringComparison.Ordinal);
        Assert.Contains("set aside as settings.json.damaged", line, StringComparison.Ordinal);
        // The file is moved and not copied, so the next load finds nothing at Path and counts as a
        // first run.
        Assert.False(File.Exists(Path));
        Assert.Equal(text, File.ReadAllText(Path + ".damaged"));
    }

    [Fact]
    public void EmptyFile_GivesDefaults_WithALine()
    {
        // A file of length zero gets a message of its own instead of the one for damage.
        var loaded = LoadText("");

        Assert.Equal(100, loaded.Settings.MusicVolume);
        Assert.Contains("settings.json is empty", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void CommentsAndTrailingCommas_AsAPersonMightWriteThem_AreRead()
    {
        // Strict JSON allows neither the comment nor the comma before the closing brace, so the
        // loader has to permit both.
        var loaded = LoadText("{\n  // quieter music\n  \"musicVolume\": 30,\n}\n");

        Assert.Empty(_log);
        Assert.Equal(30, loaded.Settings.MusicVolume);
    }

    [Fact]
    public void Save_OnAFullDisk_ReturnsFalseWithALine_AndKeepsTheOldFileWhole()
    {
        var old = new UserSettings { MusicVolume = 20 };
        Assert.True(SettingsFile.Save(old, Path, _log.Add));
        // Just the second save is given the failing disk. The first went to the real folder, so
        // there is an old file that could be harmed.
        var disk = new FaultyFileSystem { WriteFailure = new IOException("No space left on device", 28) };

        var saved = SettingsFile.Save(new UserSettings { MusicVolume = 90 }, Path, _log.Add, disk);

        Assert.False(saved);
        Assert.Contains("No space left on device", Assert.Single(_log), StringComparison.Ordinal);
        // Reading 20 and not 90 shows that the failed write did not reach the target file.
        Assert.Equal(20, SettingsFile.Load(Path, _log.Add).Settings.MusicVolume);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void AFolderInTheFilesPlace_GivesDefaults_WithALine()
    {
        // A folder at this path cannot be opened as a file, and Load has to answer with defaults
        // instead of an exception.
        Directory.CreateDirectory(Path);

        var loaded = SettingsFile.Load(Path, _log.Add);

        Assert.Equal(100, loaded.Settings.MusicVolume);
        Assert.Contains("settings.json is a folder", Assert.Single(_log), StringComparison.Ordinal);
    }
}
