/*
 * Runs Store against a FaultyFileSystem that can be told to refuse reads, writes or renames, then
 * checks three things: the values in memory, the lines in the log and the bytes in the folder.
 * Open() builds another store on the same path, log and file system, which plays the part of the
 * next run of the game. A plain new Store(StorePath) goes round the injected faults and so shows
 * what really reached the disk. Where nothing may change on disk, a test takes a Snapshot before
 * and after and compares the two. xUnit makes a new instance per test, so no folder, log or fault
 * carries over.
 */
using System.Diagnostics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// Files and disks that work against the store: whatever is found in its place, and whatever the disk
/// refuses, the store says so once, keeps the game's values and never loses what is on disk.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new(toStandardError: false);
    private readonly FaultyFileSystem _files = new();

    private string StorePath => _folder.File("store.txt");

    /// <summary>
    /// The fault settings, journal and log belong to the test, not the store: a fault set before or
    /// after this call acts on every store opened here, and log lines add up across them.
    /// </summary>
    private Store Open() => new(StorePath, _log, _files);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each name selects a branch in both switches of the test below. A new name without its own
    /// case would fall into the unreadable branch of both.
    /// </summary>
    public static TheoryData<string> ThingsInPlaceOfTheStore => new() { "named pipe", "folder", "unreadable" };

    /// <summary>Not a store that is damaged, but one that cannot be used: it is left exactly as it is, and the run keeps to memory.</summary>
    [Theory]
    [MemberData(nameof(ThingsInPlaceOfTheStore))]
    public void StoreThatCannotBeRead_IsLeftInPlace_AndTheRunKeepsItsValuesInMemory(string what)
    {
        var expected = what switch
        {
            "named pipe" => "is a named pipe, not a regular file",
            "folder" => "is a folder, not a file",
            _ => "cannot be read",
        };
        switch (what)
        {
            case "named pipe": MakeFifo(StorePath); break;
            case "folder": Directory.CreateDirectory(StorePath); break;
            default:
                // The good store has to be written before its path is marked unreadable; its 8 is
                // what the last lines of the test look for.
                Open().SetInt("levelPassed", 8);
                _files.Unreadable.Add(StorePath);
                break;
        }
        var before = Snapshot();

        var store = Open(); // a named pipe would block a plain read for ever
        store.SetInt("levelPassed", 2);
        store.SetInt("sound", 0);

        Assert.Equal(2, store.GetInt("levelPassed", 0));
        Assert.Equal("the store file cannot be read", store.SaveProblem);
        // Two values were set, yet one line is logged: the problem is reported for the store, not
        // for each change.
        var line = Assert.Single(_log.Lines);
        Assert.Contains(StorePath + " " + expected, line, StringComparison.Ordinal);
        Assert.Contains("left as it is", line, StringComparison.Ordinal);
        Assert.Contains("kept in memory", line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
        if (what == "unreadable")
        {
            // With the fault lifted, the 8 from before is still there, so the 2 set in the
            // meantime stayed in memory.
            _files.Unreadable.Clear();
            Assert.Equal(8, Open().GetInt("levelPassed", 0));
        }
    }

    [Fact]
    public void HugeStore_IsSetAsideWithoutBeingReadWhole_AndTheGameStartsAfresh()
    {
        using (var f = new FileStream(StorePath, FileMode.CreateNew))
        {
            // A valid header and one valid line, then zeros up to the set length. The stream must
            // be closed before the store opens the file.
            f.Write("curbside-store 1\ni\tlevelPassed\t7\n"u8);
            f.SetLength(1_200_000_000); // sparse: 1.2 GB on paper, nothing on the disk
        }

        var store = Open();

        // The line at the head of the oversized file is carried over, so level 7 survives although
        // the file itself is set aside.
        Assert.Equal(7, store.GetInt("levelPassed", 0));
        // Sizes are in binary units: 1,200,000,000 / 1024³ is about 1.12, shown as 1.1 GB.
        Assert.Contains("is 1.1 GB; at most 1 MB is accepted", _log.Lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(StorePath) && new FileInfo(StorePath).Length > Store.MaxFileBytes);
        // The full length shows that the file was set aside whole, not cut down to the accepted
        // size.
        Assert.Equal(1_200_000_000, new FileInfo(Assert.Single(Directory.GetFiles(_folder.Path, "store.txt.damaged-*"))).Length);
        Assert.Equal(7, Open().GetInt("levelPassed", 0));
    }

    [Fact]
    public void FailedWrite_KeepsTheValue_SaysWhyOnce_AndTheNextChangeSavesEverything()
    {
        var store = Open();
        store.SetInt("levelPassed", 3);
        // The second argument becomes the exception's HResult; 28 is the Linux error number for a
        // full disk.
        _files.WriteFailure = new IOException("No space left on device", 28);

        store.SetInt("levelPassed", 4);
        store.SetInt("passedlevel", 3);

        Assert.Equal(4, store.GetInt("levelPassed", 0));
        Assert.Equal("disk full", store.SaveProblem);
        // Both changes above failed to save, but the reason is logged once.
        Assert.Single(_log.Lines, l => l.Contains("cannot be written (No space left on device)", StringComparison.Ordinal));
        Assert.Equal(3, new Store(StorePath).GetInt("levelPassed", 0)); // the old file is whole
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));

        _files.WriteFailure = null;
        // Only sound changes here, yet the save writes all values, so the 4 and the 3 that failed
        // earlier reach the disk with it.
        store.SetInt("sound", 0);

        Assert.Null(store.SaveProblem);
        var reopened = new Store(StorePath);
        // Each fallback differs from the value expected, so a missing key cannot pass for a saved
        // one.
        Assert.Equal((4, 3, 0), (reopened.GetInt("levelPassed", 0), reopened.GetInt("passedlevel", 0), reopened.GetInt("sound", 1)));
        Assert.Contains(_log.Lines, l => l.Contains("saved again", StringComparison.Ordinal));
    }

    [Fact]
    public void TheValueAKeyAlreadyHas_IsNotWrittenAgain_UnlessTheLastSaveFailed()
    {
        var store = Open();
        store.SetInt("currentLevel", 3);
        store.SetString("language", "de");
        var writes = store.WriteCount;
        var stamp = File.GetLastWriteTimeUtc(StorePath);
        // Backdating the file by five minutes makes a rewrite visible even where file times are
        // coarse.
        File.SetLastWriteTimeUtc(StorePath, stamp.AddMinutes(-5));

        store.SetInt("currentLevel", 3);
        store.SetString("language", "de");

        Assert.Equal(writes, store.WriteCount);
        Assert.Equal(stamp.AddMinutes(-5), File.GetLastWriteTimeUtc(StorePath));

        // A value that did not reach the disk is written again when set again, even to the same value.
        _files.WriteFailure = new IOException("No space left on device", 28);
        // This save fails but memory already holds 4. The second call therefore sets an equal
        // value, and comparing values alone would skip the write that is still owed.
        store.SetInt("currentLevel", 4);
        _files.WriteFailure = null;
        store.SetInt("currentLevel", 4);

        Assert.Null(store.SaveProblem);
        Assert.Equal(4, new Store(StorePath).GetInt("currentLevel", 0));
        // A key that changes kind is a change too.
        store.SetString("currentLevel", "4");
        Assert.Equal("4", new Store(StorePath).GetString("currentLevel", ""));
    }

    [Fact]
    public void FailedRename_RemovesItsTemporaryFile()
    {
        var store = Open();
        // The failure comes at the rename, when the temporary file has already been written and
        // has to be removed again.
        _files.ReplaceFailure = new UnauthorizedAccessException("Access to the path is denied.");

        store.SetInt("levelPassed", 4);

        Assert.Equal("no permission to write", store.SaveProblem);
        // The folder is empty because this was the first save: there is no older store file, and
        // the temporary one is gone.
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void LinkPlantedAtATemporaryName_IsNeverWrittenThrough()
    {
        using var outside = new TempFolder();
        var target = outside.File("victim.txt");
        File.WriteAllText(target, "precious");
        // Both links sit at names that can be foretold from the store's path. A save that opened
        // either one for writing would overwrite the target outside the folder.
        File.CreateSymbolicLink(StorePath + ".tmp", target);
        File.CreateSymbolicLink(StorePath + ".new", target);

        var store = Open();
        store.SetInt("levelPassed", 5);

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(5, new Store(StorePath).GetInt("levelPassed", 0));
        // The link is still there, so the save neither used nor removed it, and the store itself
        // is a regular file rather than a link.
        Assert.NotNull(new FileInfo(StorePath + ".tmp").LinkTarget);
        Assert.Null(new FileInfo(StorePath).LinkTarget);
    }

    [Fact]
    public void EachSave_WritesAFreshTemporaryFile_RenamesIt_ThenFlushesTheFolder()
    {
        var store = Open();

        store.SetInt("a", 1);
        store.SetInt("a", 2);

        // Two saves of three entries each: write, replace, sync. Entries 0 to 2 belong to the
        // first save and 3 to 5 to the second.
        Assert.Equal(6, _files.Journal.Count);
        var first = _files.Journal[0]["write ".Length..];
        var second = _files.Journal[3]["write ".Length..];
        Assert.NotEqual(first, second);
        Assert.True(AtomicFile.IsTemporaryOf(Path.GetFileName(first), "store.txt"), first);
        Assert.Equal($"replace {first} {StorePath}", _files.Journal[1]);
        // The folder is synced after the rename because the new name is a change to the folder,
        // which flushing the file alone need not make durable.
        Assert.Equal($"sync {_folder.Path}", _files.Journal[2]);
    }

    [Fact]
    public void TemporaryFilesOfAKilledWrite_AreRemovedAtOpen_OthersAreLeft()
    {
        Open().SetInt("a", 1);
        // The part between the store's name and .tmp decides: this one has the form of the store's
        // own temporary names, while "mine" does not and must be left alone.
        File.WriteAllText(StorePath + ".0123456789ab.tmp", "left by a killed run");
        File.WriteAllText(StorePath + ".mine.tmp", "not the store's");

        Assert.Equal(1, Open().GetInt("a", 0));

        Assert.False(File.Exists(StorePath + ".0123456789ab.tmp"));
        Assert.True(File.Exists(StorePath + ".mine.tmp"));
    }

    [Fact]
    public void Copy_ReadsTheStore_ButNeverWritesMovesOrCleansAnything()
    {
        Open().SetInt("levelPassed", 8);
        // The leftover is part of the snapshot, so a copy that cleaned up as a normal open does
        // would be caught.
        File.WriteAllText(StorePath + ".0123456789ab.tmp", "left by a killed run");
        var before = Snapshot();

        var copy = Store.CopyOf(StorePath, _log, _files);
        copy.SetInt("levelPassed", 1);
        copy.SetInt("currentlevel", 99);

        // A second copy reads the disk afresh and finds 8, while the first copy keeps its own 1 in
        // memory.
        Assert.Equal(8, Store.CopyOf(StorePath).GetInt("levelPassed", 0));
        Assert.Equal(1, copy.GetInt("levelPassed", 0));
        // Not saving is how a copy works, so it does not count as a save problem.
        Assert.Null(copy.SaveProblem);
        Assert.Equal(before, Snapshot());

        // A normal open would set this file aside and write a new one; a copy only logs the
        // damage.
        File.WriteAllText(StorePath, "damaged");
        var damaged = Snapshot();
        Store.CopyOf(StorePath, _log, _files).SetInt("x", 1);
        Assert.Equal(damaged, Snapshot());
        Assert.Contains(_log.Lines, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains("left as it is", StringComparison.Ordinal));
    }

    /// <summary>Every entry of the folder with its bytes (a folder or pipe as a marker).</summary>
    private string Snapshot() => string.Join("\n", Directory.GetFileSystemEntries(_folder.Path).Order(StringComparer.Ordinal).Select(p =>
        Directory.Exists(p) ? p + " (folder)"
        : _files.Probe(p).Kind == FileKind.Special ? p + " (special)"
        : p + " " + Convert.ToHexString(File.ReadAllBytes(p))));

    /// <summary>
    /// Makes a named pipe with the mkfifo command, which must be on the path. It waits for the
    /// command to end and checks its exit code, so the pipe exists when the call returns.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
