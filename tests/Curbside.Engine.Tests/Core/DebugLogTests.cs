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

        Assert.InRange(log.Lines.Count, DebugLog.MaxKeptLines / 2, DebugLog.MaxKeptLines);
        Assert.Equal("line 49999", log.Lines[^1]);
        var unread = log.TakeUnread();
        Assert.InRange(unread.Count, DebugLog.MaxKeptLines / 2, DebugLog.MaxKeptLines);
        Assert.Equal("line 49999", unread[^1]);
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
        log.Write("after");

        Assert.Equal(["before", "while the disk is full", "after"], log.Lines);
        Assert.Equal(["[0] before"], File.ReadAllLines(path));
    }
}
