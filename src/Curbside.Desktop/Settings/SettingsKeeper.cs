using Curbside.Game.Settings;

namespace Curbside.Desktop.Settings;

/// <summary>
/// Writes settings.json when the settings changed: half a second after the last change (a dragged
/// slider changes every frame, the file is written once), and at the end of the run.
/// </summary>
internal sealed class SettingsKeeper(UserSettings settings, string path, Action<string> log)
{
    private const float QuietSeconds = 0.5f;
    private int _savedVersion = settings.Version;
    private int _seenVersion = settings.Version;
    private float _quiet;

    public UserSettings Settings => settings;
    public string Path => path;

    /// <summary>Once a frame, with the frame's real time.</summary>
    public void Tick(float realSeconds)
    {
        if (settings.Version != _seenVersion)
        {
            _seenVersion = settings.Version;
            _quiet = 0;
            return;
        }
        if (settings.Version == _savedVersion) return;
        _quiet += realSeconds;
        if (_quiet >= QuietSeconds) Save();
    }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public void Flush()
    {
        if (settings.Version != _savedVersion) Save();
    }

    /// <summary>Writes now, changed or not (the first run writes what it chose).</summary>
    public void Save()
    {
        // A failed write is logged once per attempt and tried again at the next change.
        SettingsFile.Save(settings, path, log);
        _savedVersion = _seenVersion = settings.Version;
    }
}
