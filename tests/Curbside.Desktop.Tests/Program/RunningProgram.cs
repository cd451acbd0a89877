using System.Collections.Concurrent;
using System.Diagnostics;

namespace Curbside.Desktop.Tests.Program;

/// <summary>The program started in the background, its output read line by line as it comes, for tests that act while it runs.</summary>
internal sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _output = [];
    private readonly ConcurrentQueue<string> _error = new();

    private RunningProgram(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) _output.CompleteAdding();
            else _output.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) _error.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static RunningProgram Start(IEnumerable<string> args, string[]? wrapper = null)
    {
        var psi = new ProcessStartInfo(wrapper is null ? "dotnet" : wrapper[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is not null)
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(DesktopProgram.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new RunningProgram(Process.Start(psi) ?? throw new InvalidOperationException("the program did not start"));
    }

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    public string Error => string.Join('\n', _error);

    /// <summary>Waits until standard error has had a line containing <paramref name="text"/>.</summary>
    public void WaitForError(string text, int timeoutSeconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!_error.Any(l => l.Contains(text, StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > until || _process.HasExited) throw new TimeoutException($"no \"{text}\" on standard error; error: {Error}");
            Thread.Sleep(20);
        }
    }

    /// <summary>The next line of standard output, waiting for it.</summary>
    public string NextLine(int timeoutSeconds = 60) =>
        _output.TryTake(out var line, timeoutSeconds * 1000) ? line : throw new TimeoutException($"no output within {timeoutSeconds} s; error: {Error}");

    /// <summary>Sends a signal to a process by its id (the game's own, which its lock file names; not a wrapper's).</summary>
    public static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The game's process id, from the lock file it holds in its data folder, once it is there.</summary>
    public static int GamePid(string dataDirectory, int timeoutSeconds = 60, int? expected = null)
    {
        var path = System.IO.Path.Combine(dataDirectory, "curbside.lock");
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path) && ReadPid(path) is int pid && (expected is null || pid == expected)) return pid;
            Thread.Sleep(50);
        }
        throw new TimeoutException("the game did not take its lock");
    }

    /// <summary>
    /// The pid the lock file holds. .NET's own opens take a shared advisory lock, which the holder's
    /// exclusive one refuses, so the bytes are read by <c>cat</c>, which takes none.
    /// </summary>
    private static int? ReadPid(string path)
    {
        var psi = new ProcessStartInfo("cat") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(path);
        using var cat = Process.Start(psi)!;
        var text = cat.StandardOutput.ReadToEnd();
        cat.WaitForExit();
        return int.TryParse(text.Trim(), out var pid) ? pid : null;
    }

    public int WaitForExit(int timeoutSeconds = 120)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not end within {timeoutSeconds} s; error: {Error}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        _output.Dispose();
    }
}
