/*
 * Checks what CrashReport.Report leaves behind after an unhandled error: the full text in the log
 * file, a short message on the player's writer, and the exit code. The log lives in a temporary
 * folder made for the test instance and deleted on Dispose.
 */
using Curbside.Desktop.Logging;

namespace Curbside.Desktop.Tests.Logging;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("curbside-crash-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Throws and catches because an exception gets its stack trace when thrown; one merely
    /// constructed would have none for the log to show.
    /// </summary>
    private static ArgumentOutOfRangeException Thrown()
    {
        try
        {
            throw new ArgumentOutOfRangeException("wheel", "a wheel came off");
        }
        catch (ArgumentOutOfRangeException e)
        {
            return e;
        }
    }

    [Fact]
    public void Report_WritesTheWholeErrorToTheLog_AndTellsThePlayerWhereInOneLine()
    {
        var log = Path.Combine(_folder, "curbside.log");
        File.WriteAllText(log, "earlier line\n");
        using var player = new StringWriter();

        var code = CrashReport.Report(Thrown(), player, TimeProvider.System, log);

        Assert.Equal(70, code);
        var text = File.ReadAllText(log);
        // The report is appended, so what the run logged before the crash survives.
        Assert.StartsWith("earlier line\n", text, StringComparison.Ordinal);
        Assert.Contains("unhandled error", text, StringComparison.Ordinal);
        Assert.Contains("a wheel came off", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal); // the stack trace is there
        var said = Assert.Single(player.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(log, said, StringComparison.Ordinal);
        // Lines of a .NET stack trace start with this text, so its absence keeps the trace out of
        // the player's message.
        Assert.DoesNotContain("   at ", said, StringComparison.Ordinal);
    }

    [Fact]
    public void Report_WithoutALogFile_TellsThePlayerTheErrorItself()
    {
        using var player = new StringWriter();

        // The parent folders don't exist, so the log can't be written; the error text must then
        // reach the player directly, with the same exit code.
        var code = CrashReport.Report(Thrown(), player, TimeProvider.System, Path.Combine(_folder, "no", "such", "folder", "curbside.log"));

        Assert.Equal(70, code);
        Assert.Contains("a wheel came off", player.ToString(), StringComparison.Ordinal);
    }
}
