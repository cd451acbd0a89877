/*
 * Checks what DebugLog keeps in memory, what it writes to its file, and what it hands out as
 * unread. Each test writes lines and then compares these outputs, which must agree in content and
 * order even across a hold. File tests work in a temporary folder that is deleted through Dispose,
 * so each log there is a using variable, closed before the folder goes.
 */
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The debug log: a long run does not grow with it, and a log file that fails never stops the game.</summary>
public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LongRun_KeepsOnlyTheLatestLinesInMemory_ReadOrNot()
    {
        using var log = new DebugLog(toStandardError: false);
        for (var i = 0; i < 50_000; i++) log.Write($"line {i}");

        // A range rather than an exact count, so the test does not depend on where the log stands
        // between two trims.
        Assert.InRange(log.Lines.Count, DebugLog.MaxKeptLines / 2, DebugLog.MaxKeptLines);
        Assert.Equal("line 49999", log.Lines[^1]);
        var unread = log.TakeUnread();
        Assert.InRange(unread.Count, DebugLog.MaxKeptLines / 2, DebugLog.MaxKeptLines);
        Assert.Equal("line 49999", unread[^1]);
        // Taking the unread lines also marks them as read, so a second call with no write between
        // finds nothing.
        Assert.Empty(log.TakeUnread());
    }

    [Fact]
    public void LogFileThatCannotBeWritten_IsGivenUp_AndTheLogGoesOn()
    {
        var files = new FaultyFileSystem();
        var path = _folder.File("curbside.log");
        using var log = new DebugLog(path, toStandardError: false, files: files);
        log.Write("before");

        files.AppendFailure = new IOException("No space left on device", 28);
        log.Write("while the disk is full");
        files.AppendFailure = null;
        // The fault is gone by now, yet this line must reach memory only: one failed append ends
        // file writing for the rest of the log's life.
        log.Write("after");

        Assert.Equal(["before", "while the disk is full", "after"], log.Lines);
        Assert.Equal(["[0] before"], File.ReadAllLines(path));
    }

    [Fact]
    public void HeldLines_WaitEverywhere_ThenFollowTheOpeningLines_InTheOrderWritten()
    {
        var path = _folder.File("curbside.log");
        using var log = new DebugLog(path, toStandardError: false);
        log.Write("before the hold");
        log.Hold();
        log.Write("set up 1");
        // The line break is written as a space, so one Write stays one line in memory and in the
        // file.
        log.Write("set up 2\nin two lines");

        Assert.True(log.IsHeld);
        Assert.Equal(["before the hold"], log.Lines);
        Assert.Equal(["[0] before the hold"], File.ReadAllLines(path));

        log.Release(["header", "early"]);
        log.Write("after");

        Assert.False(log.IsHeld);
        string[] expected = ["before the hold", "header", "early", "set up 1", "set up 2 in two lines", "after"];
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected.Select(line => "[0] " + line), File.ReadAllLines(path));
        // The line from before the hold is here too, as nothing has taken the unread lines until
        // now.
        Assert.Equal(expected, log.TakeUnread());
    }

    [Fact]
    public void Release_WithoutAHold_WritesTheOpeningLinesOnly()
    {
        using var log = new DebugLog(toStandardError: false);
        log.Release(["header"]);
        log.Release([]);

        Assert.Equal(["header"], log.Lines);
    }
}
