/*
 * Runs LogFiles.Rotate on a temporary folder and checks which files remain and which run's text
 * each holds. Rotate frees the current log's name by moving logs up one number, so it has to be
 * called before a run writes its own log.
 */
using Curbside.Desktop.Logging;

namespace Curbside.Desktop.Tests.Logging;

public sealed class LogFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-logs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string[] Logs() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Rotate_KeepsTheLastFiveRuns_NewestAsCurbsideLog()
    {
        for (var run = 1; run <= 7; run++)
        {
            Assert.Null(LogFiles.Rotate(_folder));
            File.WriteAllText(LogFiles.PathIn(_folder), $"run {run}");
        }

        // Seven runs leave runs 7 to 3 under numbers 0 to 4; runs 1 and 2 have dropped off the
        // end. Ordinal order puts digits before letters, hence curbside.log last.
        Assert.Equal(["curbside.1.log", "curbside.2.log", "curbside.3.log", "curbside.4.log", "curbside.log"], Logs());
        Assert.Equal("run 7", File.ReadAllText(LogFiles.Older(_folder, 0)));
        Assert.Equal("run 6", File.ReadAllText(LogFiles.Older(_folder, 1)));
        Assert.Equal("run 3", File.ReadAllText(LogFiles.Older(_folder, 4)));
    }

    [Fact]
    public void Rotate_WithAGapInTheOlderLogs_MovesWhatIsThere()
    {
        File.WriteAllText(LogFiles.PathIn(_folder), "now");
        File.WriteAllText(LogFiles.Older(_folder, 2), "older");

        Assert.Null(LogFiles.Rotate(_folder));

        // Log 0 became 1 and log 2 became 3: the gap moves along instead of being closed up.
        Assert.Equal(["curbside.1.log", "curbside.3.log"], Logs());
    }

    [Fact]
    public void Rotate_OfAFolderThatIsNotThere_DoesNothing() =>
        Assert.Null(LogFiles.Rotate(Path.Combine(_folder, "missing")));
}
