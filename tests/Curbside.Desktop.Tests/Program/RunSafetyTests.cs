/*
 * Runs the program against data folders that hold a player's progress and checks what is left on
 * disk afterwards. The usual pattern is to write a store with PlayersStore, run the program, and
 * compare its result with a new Snapshot. Tests that must act while a game is running use
 * RunningProgram for waiting and signals; the rest use DesktopProgram.Run, which returns only
 * after the end. Windowed tests call RequireXvfb first and run under a virtual X screen.
 */
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Program;

/// <summary>
/// The program as a player starts it, guarding the player's progress: one game per data folder, runs
/// that are not the player's never write the store, recorded runs checked before they play, and a
/// signal ends a run as cleanly as closing the window.
/// </summary>
public class RunSafetyTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    /// <summary>
    /// Takes the folder through its whole cycle: held by a running game, released by a clean stop,
    /// held again, and free after a kill. The order matters, since each start depends on how the
    /// one before it ended.
    /// </summary>
    [Fact]
    public void SecondGameOnTheSameFolder_SaysSoInOneLine_AndExitsWithThree_WhileTheFirstPlaysOn()
    {
        using var temp = new DesktopProgram.TempFolder();
        // The huge frame count keeps the first game alive until it is signalled. The dump comes
        // after the click, so its line tells the test that the click has been handled.
        File.WriteAllText(temp.File("first.txt"), "frames 2\nclick soundOn\ndump\nframes 10000000\n");
        using var first = RunningProgram.Start(["--headless", "--data-dir", temp.Path, "--script", temp.File("first.txt")]);
        first.NextLine(); // its first dump: it has stored a value and holds the folder
        var store = File.ReadAllBytes(temp.File("store.txt"));

        var second = DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], NoDisplay);

        Assert.Equal(3, second.ExitCode);
        var message = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running with the data folder " + temp.Path, message, StringComparison.Ordinal);
        Assert.False(first.HasExited);
        // The refused game must leave the store as it was, not merely exit.
        Assert.Equal(store, File.ReadAllBytes(temp.File("store.txt")));

        // The first ends as a player's run ends; and once it is gone, the next start is free, even after a kill.
        RunningProgram.Signal(RunningProgram.GamePid(temp.Path), "TERM");
        Assert.Equal(0, first.WaitForExit());
        Assert.Contains("stopped by SIGTERM", first.Error, StringComparison.Ordinal);
        using (var killed = RunningProgram.Start(["--headless", "--frames", "10000000", "--data-dir", temp.Path]))
        {
            // KILL can't be caught, so this game gets no chance to clean up; the third start shows
            // that nothing it left behind blocks the folder.
            RunningProgram.Signal(RunningProgram.GamePid(temp.Path, expected: killed.Id), "KILL");
            killed.WaitForExit();
        }
        var third = DesktopProgram.Run(["--headless", "--frames", "5", "--data-dir", temp.Path], NoDisplay);
        Assert.True(third.ExitCode == 0, third.Error);
    }

    [Fact]
    public void Replay_LeavesThePlayersStoreByteForByte_AndItsHeaderSetsOnlyItsCopy()
    {
        using var temp = new DesktopProgram.TempFolder();
        var before = PlayersStore(temp.Path);
        // 120 identical frames of 12 numbers each, with no keys and the pointer at 640, 360.
        var frames = string.Concat(Enumerable.Repeat("0 640 360 0 0 0 0 0 0 0 0 0\n", 120));
        File.WriteAllText(temp.File("run.txt"), "curbside-replay 1\n# level: 1\n# store.levelPassed: 1\n# store.passedlevel: 0\n" + frames);

        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--replay", temp.File("run.txt")], NoDisplay);

        Assert.True(r.ExitCode == 0, r.Error);
        // Only the last line of the output is parsed, so earlier lines don't matter here.
        using var dump = JsonDocument.Parse(r.Output.Trim().Split('\n')[^1]);
        var stored = dump.RootElement.GetProperty("store");
        // The player's store holds 8 for levelPassed and 25 for currentlevel. Seeing 1 for both
        // shows that the run worked on values of its own, while the snapshot below shows the file
        // unchanged.
        Assert.Equal(1, stored.GetProperty("levelPassed").GetInt32());
        Assert.Equal(1, stored.GetProperty("currentlevel").GetInt32());
        Assert.Equal(before, Snapshot(temp.Path));
    }

    [Fact]
    public void Demo_LeavesThePlayersStoreByteForByte()
    {
        RequireXvfb();
        using var temp = new DesktopProgram.TempFolder();
        // The store is made with a currentlevel the demo would correct, so a demo that saved would
        // change the bytes.
        var before = PlayersStore(temp.Path);

        var r = DesktopProgram.Run(["--demo", "--frames", "120", "--data-dir", temp.Path], wrapper: Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Equal(before, Snapshot(temp.Path));
    }

    public static TheoryData<string, string> BadRecordings => new()
    {
        { "0 NaN 360 0 0 0 0 0 0 0 0 0", "run.txt:3: the pointer x (number 2) must be a finite number" },
        { "0 640 360 0 0 Infinity 0 0 0 0 0 0", "run.txt:3: the stick x (number 6) must be a finite number" },
        { "2417851639229258349412352 640 360 0 0 0 0 0 0 0 0 0", "run.txt:3: the keys (number 1) must be a whole number from 0 to" },
        { "0 640 360 0 0 0 0 7 0 0 0 0", "run.txt:3: the right trigger (number 8) must be a finite number from" },
        { "HEADER level: 99", "run.txt:2: the level must be a whole number from 1 to 20, not \"99\"" },
        { "HEADER store.levelPassed: 99999999999", "run.txt:2: a stored value must be a 32-bit whole number" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void BadRecording_ExitsWithTwo_NamingTheLine_AndTouchesNothing(string line, string expected)
    {
        using var temp = new DesktopProgram.TempFolder();
        var before = PlayersStore(temp.Path);
        // The range [7..] cuts off "HEADER ", which is 7 characters long. Both texts keep one
        // valid frame, so the bad line is the only reason to refuse them.
        var text = line.StartsWith("HEADER ", StringComparison.Ordinal)
            ? $"curbside-replay 1\n# {line[7..]}\n0 640 360 0 0 0 0 0 0 0 0 0\n"
            : $"curbside-replay 1\n0 640 360 0 0 0 0 0 0 0 0 0\n{line}\n";
        File.WriteAllText(temp.File("run.txt"), text);

        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--replay", temp.File("run.txt")], NoDisplay);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(expected, r.Error, StringComparison.Ordinal);
        // Stack trace lines in .NET begin this way, so their absence shows a handled error and not
        // a crash.
        Assert.DoesNotContain("   at ", r.Error, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(temp.Path));
    }

    [Fact]
    public void Record_HonoursFrames_AndSavesWhatItRecorded()
    {
        RequireXvfb();
        using var temp = new DesktopProgram.TempFolder();

        var r = DesktopProgram.Run(["--record", temp.File("run.txt"), "--frames", "3", "--data-dir", temp.Path], wrapper: Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        var lines = File.ReadAllLines(temp.File("run.txt"));
        Assert.Equal("curbside-replay 1", lines[0]);
        // Leaves out the first line and the # headers; what remains is one line per frame.
        Assert.Equal(3, lines.Count(l => !l.StartsWith('#') && l != lines[0]));
    }

    [Fact]
    public void Record_StoppedBySigterm_EndsCleanly_WithTheRecordingSaved()
    {
        RequireXvfb();
        using var temp = new DesktopProgram.TempFolder();
        using var game = RunningProgram.Start(["--record", temp.File("run.txt"), "--data-dir", temp.Path], Xvfb);
        // The process started here is the xvfb-run wrapper, so the game's own process is looked up
        // by its data folder and the signal goes to that.
        var pid = RunningProgram.GamePid(temp.Path);
        game.WaitForError("Start"); // the menu's first frame has run: the player's loop is going
        // Gives the loop time to record some frames, which the check for a non-empty recording
        // needs.
        Thread.Sleep(500);

        RunningProgram.Signal(pid, "TERM");

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("stopped by SIGTERM", game.Error, StringComparison.Ordinal);
        // Loading it with the engine's own reader shows that the file is complete enough to
        // replay, not just present.
        var replay = Engine.Scripting.Replay.Load(temp.File("run.txt"));
        Assert.NotEmpty(replay.Frames);
    }

    /// <summary>
    /// The store is filled to just under the limit, so the save caused by the click is the one that
    /// fails. In the wrapper, bash takes the first word after its command text as $0, here dotnet,
    /// and the rest as $@. The exec replaces the shell, so the exit code is the program's own.
    /// </summary>
    [Fact]
    public void FileSizeLimit_FailsTheSave_NotTheGame()
    {
        using var temp = new DesktopProgram.TempFolder();
        var store = new Store(temp.File("store.txt"));
        // The i == 0 test comes first because the file doesn't exist until the first SetInt, and
        // asking for its length would throw.
        for (var i = 0; i == 0 || new FileInfo(temp.File("store.txt")).Length < 1015; i++) store.SetInt($"pad{i:00}", i); // the next save passes 1 KB
        var before = File.ReadAllBytes(temp.File("store.txt"));
        File.WriteAllText(temp.File("run.txt"), "frames 2\nclick soundOn\nframes 2\ndump\n");

        // A limit of 1 KB for every file the game writes: past it the system sends SIGXFSZ, which ends a process by default.
        // (The runtime's double-mapped code memory is itself a file, so it is turned off for this run.)
        var r = DesktopProgram.Run(["--headless", "--data-dir", temp.Path, "--script", temp.File("run.txt")],
            new Dictionary<string, string?> { ["DOTNET_EnableWriteXorExecute"] = "0" }, wrapper: ["bash", "-c", "ulimit -f 1; exec \"$0\" \"$@\""]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("cannot be written (File too large", r.Error, StringComparison.Ordinal);
        // The new value holds for the session although it couldn't be saved; the file below still
        // has the old bytes.
        Assert.Contains("\"sound\":0", r.Output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(temp.File("store.txt")));
        // A failed save must not leave a temporary file behind either.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.tmp"));
    }

    /// <summary>
    /// Ordinary directories can't be created under /proc, whatever the user's rights, so this fails
    /// even for root. The script itself lives in a normal temporary folder.
    /// </summary>
    [Fact]
    public void DataFolderThatCannotBeMade_StillPlays_WithTheNoticeUp()
    {
        using var temp = new DesktopProgram.TempFolder();
        File.WriteAllText(temp.File("run.txt"), "frames 2\nclick soundOn\nframes 2\ndump\n");

        var r = DesktopProgram.Run(["--headless", "--data-dir", "/proc/curbside-cannot-be", "--script", temp.File("run.txt")], NoDisplay);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("the data folder /proc/curbside-cannot-be cannot be created", r.Error, StringComparison.Ordinal);
        using var dump = JsonDocument.Parse(r.Output.Trim());
        var root = dump.RootElement;
        Assert.Contains("saveNotice", root.GetProperty("visible").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("Progress can't be saved: its folder cannot be made", root.GetProperty("texts").GetProperty("saveNoticeText").GetString());
        // The click on soundOn still takes effect in memory, so only saving is lost.
        Assert.Equal(0, root.GetProperty("store").GetProperty("sound").GetInt32());
    }

    /// <summary>A store as a player who has got far would have it, written before the run.</summary>
    private static string PlayersStore(string folder)
    {
        var store = new Store(Path.Combine(folder, "store.txt"));
        store.SetInt("levelPassed", 8);
        store.SetInt("passedlevel", 7);
        store.SetInt("currentlevel", 25); // out of range: the demo would clamp it and store 20
        store.SetInt("sound", 0);
        // Taken after the last write, as the state to compare with. A snapshot covers every file
        // whose name starts with store.txt, so a leftover beside the store also counts as a
        // change, and sorting by name keeps the folder's listing order out of the comparison.
        return Snapshot(folder);
    }

    /// <summary>The store file's bytes and every other store-named file of the folder.</summary>
    private static string Snapshot(string folder) => string.Join("\n", Directory.GetFiles(folder, "store.txt*").Order(StringComparer.Ordinal)
        .Select(p => Path.GetFileName(p) + " " + Convert.ToHexString(File.ReadAllBytes(p))));

    /// <summary>
    /// Fails the test with a hint on what to install; without it, the missing wrapper would only
    /// show as an error on starting the process.
    /// </summary>
    private static void RequireXvfb()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));
        Assert.True(found, "xvfb-run is not installed: the windowed tests need it (Debian: apt-get install xvfb xauth)");
    }
}
