/*
 * Starts the built program as a child process and returns its exit code and both output streams.
 * Run gets the dll's path from Path, which searches for it on first use, then builds the command
 * line and environment, and waits up to the time limit. TempFolder gives a test its own data
 * folder, which must outlive the runs that use it.
 */
using System.Diagnostics;

namespace Curbside.Desktop.Tests.Program;

/// <summary>Runs the built program as a player would start it, with its output captured.</summary>
internal static class DesktopProgram
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// The search runs once for all tests; a failed search is remembered too, and its exception
    /// thrown again at each use.
    /// </summary>
    private static readonly Lazy<string> Dll = new(Find);

    /// <summary>The program's own build output (next to its data and fonts), of the configuration these tests were built in.</summary>
    public static string Path => Dll.Value;

    private static string Find()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory);
        // bin/<Configuration>/<framework>/ under the test project.
        var framework = testDir.Name;
        // The program is taken from the same configuration and framework folder names as the
        // tests, so a Debug test run never starts a Release build.
        var configuration = testDir.Parent!.Name;
        // Climbs from the test output until a folder holds Curbside.slnx, which marks the
        // repository root.
        for (var dir = testDir; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "Curbside.slnx"))) continue;
            var dll = System.IO.Path.Combine(dir.FullName, "src", "Curbside.Desktop", "bin", configuration, framework, "Curbside.Desktop.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"the program is not built: {dll}");
            return dll;
        }
        throw new DirectoryNotFoundException($"no Curbside.slnx above {AppContext.BaseDirectory}");
    }

    /// <summary>Runs <c>dotnet Curbside.Desktop.dll</c> (or <paramref name="wrapper"/> around it) and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string[]? wrapper = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(wrapper is null ? "dotnet" : wrapper[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With a wrapper, its first word is the file to start and the rest come before "dotnet",
        // the dll and the program's own arguments.
        if (wrapper is not null)
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                // The child inherits this process's environment; null removes a variable, which
                // differs from setting it empty.
                if (value is null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }

        using var process = Process.Start(psi) ?? throw new InvalidOperationException("the program did not start");
        // Both streams are read while the program runs. Waiting first could hang, because a child
        // blocks once a pipe it writes to is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed because the program may be running beneath a wrapper.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutSeconds} s: {string.Join(' ', psi.ArgumentList)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>A fresh folder under the system's temporary folder, removed when disposed.</summary>
    public sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// The Path initializer runs before the constructor body, so the name is already set here.
        /// </summary>
        public TempFolder() => Directory.CreateDirectory(Path);

        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "curbside-desktop-" + Guid.NewGuid().ToString("N"));

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            // An IOException, such as a file still in use, is ignored so that clean-up doesn't
            // hide the test's own result.
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
        }
    }
}
