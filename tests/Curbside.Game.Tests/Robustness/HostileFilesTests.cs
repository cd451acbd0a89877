/*
 * Starts the game with one of its input files replaced by something it cannot use and checks the
 * log, the scene it lands on and the fallback values. Each case names a file, a kind of damage and
 * the text expected in the log. The test picks the path in a fresh HostileRun, Plant puts the
 * damage there, and only then does the game start, because the damage has to be in place when the
 * file is read. What is checked last depends on the file.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Robustness;

/// <summary>
/// Every file the game reads from outside, replaced by something hostile: the game says in one line
/// which file and what was wrong with it, and runs on with defaults. None of these may hang, crash or
/// lose stored progress.
/// </summary>
public sealed class HostileFilesTests
{
    /// <summary>The file, what is put in its place, and what the one message about it says.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "store", "named pipe", "is a named pipe, not a regular file; it is left as it is" },
        { "store", "folder", "is a folder, not a file; it is left as it is" },
        { "store", "unreadable", "cannot be read (Access to the path" },
        { "store", "huge", "is damaged (is 1.1 GB; at most 1 MB is accepted)" },
        { "settings", "named pipe", "is a named pipe, not a regular file; using the defaults" },
        { "settings", "folder", "is a folder, not a file; using the defaults" },
        { "settings", "huge", "is 2 MB; at most 1 MB is accepted; using the defaults" },
        { "settings", "unreadable", "cannot be read (Access to the path" },
        { "settings", "lone surrogate", ": \"bannerUnitId\" holds text that is not valid Unicode (a lone surrogate); the default is used" },
        { "settings", "surrogate key", ": setting number 1 (its name is not valid Unicode) holds text that is not valid Unicode" },
        { "settings", "not UTF-8", "is not UTF-8 text (an invalid byte at byte 19); using the defaults" },
        { "level", "named pipe", "the level file is a named pipe, not a regular file" },
        { "level", "huge", "the level file is 3 MB; at most 1 MB is accepted" },
        { "level", "oversized grid", "the grid is 600 cells wide; at most 64 are allowed" },
        { "level", "million-cell row", "the grid is 1000000 cells wide; at most 64 are allowed" },
        { "translations", "named pipe", "is a named pipe, not a regular file; expected a UTF-8 CSV translation file" },
        { "translations", "huge", "is 5 MB; at most 4 MB is accepted" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HostileFile_GetsOneMessageNamingIt_AndTheGameGoesOn(string file, string hostile, string expected)
    {
        using var run = new HostileRun();
        var path = file switch
        {
            "store" => run.StoreFile,
            "settings" => run.SettingsFile,
            "level" => run.LevelFile,
            _ => run.TranslationsFile,
        };
        // Saves real progress first, so that reading the fallback of 1 later shows the 5 was not
        // picked up.
        if (file == "store") new Store(path).SetInt(StoredKeys.LevelPassed, 5);
        Plant(run, path, hostile);

        // The level file matters only when that level is opened, so its cases start at level 1 and
        // the others at the main menu.
        var host = run.Start(level: file == "level" ? 1 : null);

        // (A damaged store also lists the lines it could not carry over, each on a line of its own.)
        var lines = host.Log.Lines.Where(l => l.Contains(path, StringComparison.Ordinal) && !l.Contains(" dropped", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Keeps file content from flooding the log: the million-cell row must not be echoed in a
        // message.
        Assert.All(host.Log.Lines, l => Assert.True(l.Length < 2000, $"a log line of {l.Length} characters"));

        // The game runs on: frames go by, the store answers; a level that cannot be played sends the player back to the level select.
        host.RunFrame();
        Assert.Equal(file == "level" ? CurbsideGame.LevelSelectScene : CurbsideGame.MainMenuScene, host.CurrentSceneIndex);
        switch (file)
        {
            // The guarded case has to come before the plain one. A huge store counts as damaged,
            // not unreadable, so saving still works and no notice shows.
            case "store" when hostile == "huge":
                Assert.Null(run.Notice());
                break;
            case "store":
                Assert.Equal("Progress can't be saved: the store file cannot be read", run.Notice());
                // The fallback passed here is 1, so this holds only if the saved 5 is not visible.
                Assert.Equal(1, host.Store.GetInt(StoredKeys.LevelPassed, 1));
                break;
            case "settings":
                Assert.Equal(new GameSettings().BannerUnitId, GameContext.Of(host).Settings.BannerUnitId);
                break;
            case "level":
                Assert.Contains(host.Log.Lines, l => l.Contains("going back to the level select", StringComparison.Ordinal));
                Assert.Null(GameContext.Of(host).CurrentLayout);
                break;
            case "translations":
                Assert.Contains(host.Log.Lines, l => l.Contains("shows its term keys", StringComparison.Ordinal));
                break;
        }
        // Only trouble with the store may raise the save notice; for the store itself the switch
        // has already checked it.
        Assert.Null(file == "store" ? null : run.Notice());
    }

    private static void Plant(HostileRun run, string path, string hostile)
    {
        switch (hostile)
        {
            case "named pipe": HostileRun.MakeFifo(path); break;
            case "folder":
                // Deleting a file that is not there does nothing, so this also works for a file
                // that does not exist yet.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "unreadable":
                // The settings file may not exist yet, and a missing file would not be an
                // unreadable one. The refusal comes from the faulty file system, not from
                // permissions on the disk.
                if (!File.Exists(path)) File.WriteAllText(path, "{}");
                run.Files.Unreadable.Add(path);
                break;
            case "huge":
                // Each size is above its file's limit. The messages count in steps of 1024, so
                // 1,200,000,000 bytes read as 1.1 GB and 5 << 20 as 5 MB.
                var size = path == run.StoreFile ? 1_200_000_000L : path == run.SettingsFile ? 2 << 20 : path == run.LevelFile ? 3 << 20 : 5 << 20;
                // The store alone gets a valid first line, so it begins like a real store and is
                // refused for its size.
                HostileRun.MakeHuge(path, size, path == run.StoreFile ? "curbside-store 1\n" : "");
                break;
            // The escape is written out as plain ASCII, so the file is valid UTF-8 and the fault
            // appears only when the JSON string is decoded.
            case "lone surrogate": File.WriteAllText(path, "{ \"bannerUnitId\": \"\\ud800\" }"); break;
            case "surrogate key": File.WriteAllText(path, "{ \"\\udfff\": 1 }"); break;
            // The text before 0xFF is 19 bytes long, so the bad byte has the zero-based offset 19
            // that the message names.
            case "not UTF-8": File.WriteAllBytes(path, [.. "{ \"bannerUnitId\": \""u8, 0xFF, .. "\" }"u8]); break;
            case "oversized grid": File.WriteAllText(path, Level(600, 600)); break;
            // About 1,000,100 bytes, just under the 1 MB limit of 1,048,576, so the size check
            // lets it through and the width check has to stop it.
            case "million-cell row": File.WriteAllText(path, Level(1_000_000, 1) + "111\n111\n"); break;
        }
    }

    /// <summary>
    /// Builds a level file with a filled-in header and a grid of identical cells, so that the
    /// grid's width is what gets reported.
    /// </summary>
    private static string Level(int columns, int rows) =>
        "level: 1\nname: Big\ndistrict: Nowhere\npalette: glass\ntime: day\nweather: clear\npickups: 2\nlimit: 100\ngrid:\n"
        + string.Concat(Enumerable.Repeat(new string('1', columns) + "\n", rows));
}
