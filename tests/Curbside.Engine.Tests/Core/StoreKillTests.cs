using System.Diagnostics;
using System.Globalization;
using Curbside.Engine.Tests.Support;
using Curbside.StoreWriter;
using Xunit.Abstractions;

namespace Curbside.Engine.Tests.Core;

/// <summary>
/// A writer process is killed at random moments, again and again: the store file must always load, hold
/// every value the writer had been told was written, hold only values that were written, and its counter
/// must never go back.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    [Fact]
    public async Task WriterKilledMidWrite_ManyTimes_LeavesAStoreThatLoads_WithNoValueLostOrCorrupted()
    {
        using var folder = new TempFolder();
        var writer = Path.Combine(AppContext.BaseDirectory, "Curbside.StoreWriter.dll");
        Assert.True(File.Exists(writer), $"{writer} is missing");

        // Separate files in parallel lanes: the same number of kills in a quarter of the time.
        var lanes = new Task<Lane>[Lanes];
        for (var i = 0; i < Lanes; i++)
        {
            var path = folder.File($"store{i}.txt");
            var seed = 100 + i;
            lanes[i] = Task.Run(() => RunLane(writer, path, seed));
        }
        var results = await Task.WhenAll(lanes);

        foreach (var lane in results) Assert.Empty(lane.Failures);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        int kills = 0, insideWrite = 0;
        foreach (var lane in results)
        {
            kills += lane.Kills;
            insideWrite += lane.KilledInsideWrite;
        }
        output.WriteLine($"{kills} kills, {insideWrite} of them inside a write (a temporary file was left)");
        Assert.Equal(Lanes * KillsPerLane, kills);
        // Kills must land inside writes, or the test proves little.
        Assert.True(insideWrite > 0, "no kill landed inside a write");
    }

    private sealed record Lane(int Kills, int KilledInsideWrite, List<string> Failures);

    private static Lane RunLane(string writer, string storePath, int seed)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var lastCounter = 0;
        var kills = 0;
        var insideWrite = 0;
        for (var k = 0; k < KillsPerLane && failures.Count == 0; k++)
        {
            using var p = StartWriter(writer, storePath);
            var first = p.StandardOutput.ReadLine();
            if (first != "start " + lastCounter.ToString(CultureInfo.InvariantCulture))
                failures.Add($"kill {k}: writer began with \"{first}\", expected to resume from {lastCounter}");
            // Wait for its first step, however slowly it starts on a busy machine, then kill it in its stride.
            var firstStep = p.StandardOutput.ReadLine();
            Thread.Sleep(random.Next(0, 20));
            p.Kill();
            p.WaitForExit();
            kills++;
            // The store writes through a temporary file of a fresh name: one left behind means the kill fell inside a write.
            if (Directory.GetFiles(Path.GetDirectoryName(storePath)!, Path.GetFileName(storePath) + ".*.tmp").Length > 0) insideWrite++;
            var acknowledged = LastNumber(firstStep + "\n" + p.StandardOutput.ReadToEnd(), lastCounter);
            var errors = p.StandardError.ReadToEnd();
            if (errors.Length > 0) failures.Add($"kill {k}: writer wrote to standard error: {errors}");

            using var log = new DebugLog(toStandardError: false);
            var store = new Store(storePath, log);
            if (log.Lines.Count > 0) failures.Add($"kill {k}: {log.Lines[0]}");
            if (Directory.GetFiles(Path.GetDirectoryName(storePath)!, Path.GetFileName(storePath) + ".*.tmp").Length > 0)
                failures.Add($"kill {k}: the temporary file of the killed write was not cleaned up when the store was opened");
            var counter = store.GetInt(StoreWriterKeys.Counter, 0);
            if (counter < acknowledged) failures.Add($"kill {k}: counter {counter} is behind the acknowledged write {acknowledged}");
            if (counter < lastCounter) failures.Add($"kill {k}: counter went back from {lastCounter} to {counter}");
            failures.AddRange(CheckValues(store, counter, k));
            lastCounter = counter;
        }
        return new Lane(kills, insideWrite, failures);
    }

    private static Process StartWriter(string writer, string storePath)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(writer);
        psi.ArgumentList.Add(storePath);
        return Process.Start(psi) ?? throw new InvalidOperationException("the store writer did not start");
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static int LastNumber(string output, int fallback)
    {
        var last = fallback;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) last = n;
        return last;
    }

    /// <summary>
    /// The writer's step n writes slot n % 7, then the text of n, then the counter n. With the counter at c,
    /// each slot holds its last write up to c, or already that of step c + 1; the text is that of c or c + 1.
    /// </summary>
    private static List<string> CheckValues(Store store, int c, int kill)
    {
        var failures = new List<string>();
        for (var slot = 0; slot < StoreWriterKeys.Slots; slot++)
        {
            var key = "slot" + slot.ToString(CultureInfo.InvariantCulture);
            var latest = c - ((c - slot) % StoreWriterKeys.Slots + StoreWriterKeys.Slots) % StoreWriterKeys.Slots;
            var next = (c + 1) % StoreWriterKeys.Slots == slot ? c + 1 : -1;
            if (!store.HasKey(key))
            {
                if (latest >= 1) failures.Add($"kill {kill}: {key} lost (should hold {latest})");
                continue;
            }
            var v = store.GetInt(key, int.MinValue);
            if (v != next && (v != latest || latest < 1)) failures.Add($"kill {kill}: {key} = {v}, counter {c}");
        }
        var text = store.GetString(StoreWriterKeys.Text, "");
        var textOk = c == 0
            ? text.Length == 0 || text == StoreWriterKeys.TextFor(1)
            : text == StoreWriterKeys.TextFor(c) || text == StoreWriterKeys.TextFor(c + 1);
        if (!textOk) failures.Add($"kill {kill}: text \"{text}\" fits neither step {c} nor {c + 1}");
        return failures;
    }
}
