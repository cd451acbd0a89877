using System.Globalization;
using Curbside.Engine;

namespace Curbside.Game.Ghost;

/// <summary>
/// The best run of each level, kept as a ghost file in the data folder ("ghosts/levelNN.ghost"), and in
/// memory for the rest of the run (the only place when the host has no data folder). A file that cannot
/// be read, or that no longer matches its level file or the game's build, is dropped with a log line.
/// </summary>
public sealed class GhostLibrary
{
    private readonly GameHost _host;
    private readonly Dictionary<int, GhostRun> _runs = [];

    private GhostLibrary(GameHost host) => _host = host;

    /// <summary>The run's library (registered on the host the first time it is asked for).</summary>
    public static GhostLibrary Of(GameHost host) => host.Services.Find<GhostLibrary>() ?? host.Services.Add(new GhostLibrary(host));

    /// <summary>
    /// Ghost files are the player's: a run on a copy of the store (a replay, the demo) keeps its ghosts in
    /// memory only, as it keeps its records.
    /// </summary>
    private bool KeepsFiles => _host.DataDirectory is not null && !_host.Store.IsCopy;

    /// <summary>The game's build, as ghost files name it.</summary>
    public static string CurrentBuild { get; } = typeof(GhostLibrary).Assembly.GetName().Version?.ToString() ?? "0";

    public string? PathOf(int level) => _host.DataDirectory is { } dir && KeepsFiles
        ? Path.Combine(dir, "ghosts", "level" + level.ToString("00", CultureInfo.InvariantCulture) + ".ghost")
        : null;

    /// <summary>The best run of <paramref name="level"/> that still fits the level file with this fingerprint; null when there is none.</summary>
    public GhostRun? Find(int level, string? fingerprint)
    {
        if (_runs.TryGetValue(level, out var known))
        {
            if (Fits(known, level, fingerprint, out _)) return known;
            _runs.Remove(level);
        }
        if (PathOf(level) is not { } path || _host.Files.Probe(path).Kind == FileKind.Missing) return null;
        GhostRun run;
        try
        {
            run = GhostFile.Load(_host.Files, path);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Drop(path, $"ghost of level {level} dropped: {e.Message}");
            return null;
        }
        if (!Fits(run, level, fingerprint, out var why))
        {
            Drop(path, $"ghost of level {level} dropped: {why}");
            return null;
        }
        _runs[level] = run;
        return run;
    }

    private static bool Fits(GhostRun run, int level, string? fingerprint, out string why)
    {
        why = run.Level != level ? $"it was recorded on level {run.Level}"
            : fingerprint is null ? "the level file cannot be read"
            : !string.Equals(run.LevelFingerprint, fingerprint, StringComparison.Ordinal) ? "the level file has changed since it was recorded"
            : !string.Equals(run.Build, CurrentBuild, StringComparison.Ordinal) ? $"it was recorded with build {run.Build}, this is {CurrentBuild}"
            : "";
        return why.Length == 0;
    }

    /// <summary>Keeps <paramref name="run"/> as the level's best; a failed write is logged and the run kept in memory.</summary>
    public void Keep(GhostRun run)
    {
        _runs[run.Level] = run;
        if (PathOf(run.Level) is not { } path) return;
        try
        {
            GhostFile.Save(_host.Files, run, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write($"ghost of level {run.Level} not saved: {e.Message}");
        }
    }

    private void Drop(string path, string line)
    {
        _host.Log.Write(line);
        // A folder in the file's place is the player's own; only a file is removed.
        if (_host.Files.Probe(path).Kind != FileKind.Regular) return;
        try
        {
            _host.Files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write($"ghost file {path} cannot be removed: {e.Message}");
        }
    }
}
