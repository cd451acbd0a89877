using Curbside.Engine;

namespace Curbside.Game.Platform;

/// <summary>
/// Where the player's bindings live between runs: controls.json in the settings folder (its own file beside
/// settings.json, written atomically; its contents have the shape of one section, ready to join that file). Loaded once when the run is set up; saved by the controls page
/// after every change. Without a folder (tests) the bindings live in memory only.
/// </summary>
public sealed class ControlsStorage
{
    private readonly GameHost _host;

    private ControlsStorage(GameHost host, string? path, bool keeps)
    {
        _host = host;
        Path = path;
        Keeps = keeps;
    }

    /// <summary>The controls file, or null when the run has none.</summary>
    public string? Path { get; }

    /// <summary>Changes are written to the file (the player's own play); otherwise they last for the run.</summary>
    public bool Keeps { get; }

    public static ControlsStorage Of(GameHost host) => host.Services.Get<ControlsStorage>();

    /// <summary>
    /// Registers the storage and reads the file from <paramref name="directory"/> into the host's bindings;
    /// with <paramref name="keeps"/> off (a replay, the demo) the page's changes are not written back.
    /// </summary>
    public static ControlsStorage Install(GameHost host, string? directory, bool keeps = true)
    {
        var path = directory is null ? null : System.IO.Path.Combine(directory, InputBindingsFile.FileName);
        if (path is not null) InputBindingsFile.Load(path, host.Bindings, host.Log.Write);
        return host.Services.Add(new ControlsStorage(host, path, keeps));
    }

    /// <summary>Writes the current bindings; a failure is logged and the bindings stay as they are for this run.</summary>
    public void Save()
    {
        if (Path is null || !Keeps) return;
        try
        {
            InputBindingsFile.Save(Path, _host.Bindings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Write($"controls file {Path} could not be written ({e.Message}); the new controls last until the game ends");
        }
    }
}
