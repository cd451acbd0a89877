namespace Curbside.Desktop;

/// <summary>
/// One game per data folder: two games on one store would each save their own copy of the progress
/// over the other's. The lock is a file in the data folder held open for the whole run with no
/// sharing, which .NET turns into an advisory lock (flock on Linux and macOS, a sharing lock on
/// Windows). The system drops it when the process ends, however it ends, so a killed game never
/// blocks the next one.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "curbside.lock";

    /// <summary>The exit code of a start that finds the game already running on its data folder.</summary>
    public const int ExitAlreadyRunning = 3;

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="runningElsewhere"/> set when another game holds
    /// it; null without it when the lock cannot be taken at all (a read-only folder): the run goes on
    /// then, since it could not save anything over the other's either.
    /// </summary>
    public static InstanceLock? TryTake(string dataDirectory, out bool runningElsewhere, out string? problem)
    {
        runningElsewhere = false;
        problem = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Who holds it, for a person who looks (the file's content is not the lock: holding it open is).
            file.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            file.Write(pid);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            runningElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The error of an open refused because another process holds the lock.</summary>
    private static bool IsHeldByAnother(IOException e) => e.HResult switch
    {
        11 => OperatingSystem.IsLinux(),          // EWOULDBLOCK
        35 => OperatingSystem.IsMacOS(),          // EWOULDBLOCK
        32 or unchecked((int)0x80070020) or 33 or unchecked((int)0x80070021) => OperatingSystem.IsWindows(), // sharing or lock violation
        _ => false,
    };

    public void Dispose() => _file.Dispose();
}
