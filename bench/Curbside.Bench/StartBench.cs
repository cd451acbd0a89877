using System.Diagnostics;
using System.Globalization;

namespace Curbside.Bench;

/// <summary>
/// Time from the process's start to its first drawn menu frame, as a player starts the program: no
/// command line, a data folder of its own (made on a first, uncounted run, which also picks the graphics
/// quality), the window on the display in <c>DISPLAY</c>. Each run starts the program with
/// <c>CURBSIDE_START_TIMES=1</c>, reads its start-up record from the log on standard error, and ends it
/// once the first frame is drawn. Printed: the median of every step, and the total from the program's
/// own record (process start by the system's clock) and from outside (this process starting it until
/// the record's last line arrives). Budget: 0.3 s by the program's record, median of the runs.
/// Options: --runs N (11), --exe PATH (the Release build of src/Curbside.Desktop; give a published one to time that).
/// </summary>
internal static class StartBench
{
    private const double BudgetMs = 300;
    private const string Last = "start: first frame ";

    public static int Run(string[] args)
    {
        var o = new BenchOptions(args);
        var runs = o.Int("runs", 11);
        var exe = o.Text("exe") ?? DefaultExe();
        if (exe is null || !File.Exists(exe))
        {
            Console.Error.WriteLine($"no program at {exe ?? "src/Curbside.Desktop/bin/Release/net10.0"}: build it first (dotnet build -c Release src/Curbside.Desktop) or give --exe PATH");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            Console.Error.WriteLine("the start is timed to the first drawn frame, so it needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        var home = Path.Combine(Path.GetTempPath(), $"curbside-start-{Environment.ProcessId}");
        Directory.CreateDirectory(home);
        try
        {
            Console.WriteLine($"start benchmark: {exe}, {runs} runs after one uncounted first run, data in {home}");
            if (Once(exe, home) is null) return 1;
            var records = new List<Record>();
            for (var r = 0; r < runs; r++)
            {
                if (Once(exe, home) is not { } record) return 1;
                records.Add(record);
            }
            foreach (var step in records[0].Steps.Keys)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {step,-28} {Median(records.Select(x => x.Steps.GetValueOrDefault(step))),7:0.0} ms"));
            var inside = records.Select(x => x.TotalMs).ToArray();
            var outside = records.Select(x => x.OutsideMs).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first frame after process start: median {Median(inside):0} ms (min {inside.Min():0}, max {inside.Max():0}) by the program's record; seen from outside: median {Median(outside):0} ms (min {outside.Min():0}, max {outside.Max():0})"));
            var ok = Median(inside) <= BudgetMs;
            Console.WriteLine(ok
                ? string.Create(CultureInfo.InvariantCulture, $"within budget: median {Median(inside):0} ms <= {BudgetMs:0} ms")
                : string.Create(CultureInfo.InvariantCulture, $"OVER BUDGET: median {Median(inside):0} ms (budget {BudgetMs:0} ms)"));
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); }
            catch (IOException) { }
        }
    }

    private sealed record Record(Dictionary<string, double> Steps, double TotalMs, double OutsideMs);

    private static Record? Once(string exe, string home)
    {
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The program's own folders, so the player's progress and settings stay untouched.
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment["APPDATA"] = Path.Combine(home, "appdata");
        info.Environment["LOCALAPPDATA"] = Path.Combine(home, "localappdata");
        info.Environment["CURBSIDE_START_TIMES"] = "1";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        var steps = new Dictionary<string, double>();
        double? total = null;
        double outside = 0;
        var reading = Task.Run(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                var at = line.IndexOf("start: ", StringComparison.Ordinal);
                if (at < 0) continue;
                var text = line[at..];
                if (text.StartsWith(Last, StringComparison.Ordinal))
                {
                    outside = clock.Elapsed.TotalMilliseconds;
                    total = double.Parse(text[Last.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
                    return;
                }
                var ms = text.LastIndexOf(" ms", StringComparison.Ordinal);
                var number = text.LastIndexOf(' ', ms - 1);
                steps[text["start: ".Length..number].Trim()] = double.Parse(text[(number + 1)..ms], CultureInfo.InvariantCulture);
            }
        });
        var finished = reading.Wait(TimeSpan.FromSeconds(30));
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.WaitForExit();
        if (finished && total is { } t) return new Record(steps, t, outside);
        Console.Error.WriteLine(finished
            ? $"the program ended (exit code {process.ExitCode}) without drawing a frame"
            : "no frame drawn within 30 s");
        return null;
    }

    /// <summary>The Release build beside this repository's bench, found by walking up to the solution file.</summary>
    private static string? DefaultExe()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Curbside.slnx")))
                return Path.Combine(dir.FullName, "src", "Curbside.Desktop", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Curbside.Desktop.exe" : "Curbside.Desktop");
        return null;
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
