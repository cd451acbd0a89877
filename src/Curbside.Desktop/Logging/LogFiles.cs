namespace Curbside.Desktop.Logging;

/// <summary>
/// The log's files: each run writes curbside.log, and the runs before it are kept as curbside.1.log
/// (the one before) up to curbside.4.log, so that the last five runs can be read and the folder never grows.
/// </summary>
public static class LogFiles
{
    public const string FileName = "curbside.log";
    public const int Kept = 5;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The file of the run <paramref name="age"/> runs ago (0 = this one).</summary>
    public static string Older(string folder, int age) => age == 0 ? PathIn(folder) : Path.Combine(folder, $"curbside.{age}.log");

    /// <summary>Moves each kept log one place older and drops the oldest; called before a run opens its log.</summary>
    /// <returns>Null when done, else what went wrong (the run goes on and appends to the old log).</returns>
    public static string? Rotate(string folder)
    {
        try
        {
            if (!File.Exists(PathIn(folder))) return null;
            File.Delete(Older(folder, Kept - 1));
            for (var age = Kept - 2; age >= 0; age--)
                if (File.Exists(Older(folder, age))) File.Move(Older(folder, age), Older(folder, age + 1));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the older logs in {folder} could not be moved on: {e.Message}";
        }
    }
}
