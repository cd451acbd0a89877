using Curbside.Engine;

namespace Curbside.Game.Settings;

/// <summary>
/// The volume sliders reach the sound here: the host's music and effects channels follow the settings
/// at once. The sound and music switches are separate and still mute (they stop the music and silence
/// the listener as they always did); the sliders only set how loud what plays is.
/// </summary>
public static class VolumeMixer
{
    public static void Follow(GameHost host, UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        Apply(host, settings);
        settings.Changed += area =>
        {
            if ((area & SettingsArea.Audio) != 0) Apply(host, settings);
        };
    }

    private static void Apply(GameHost host, UserSettings settings)
    {
        host.Mix.Music = settings.MusicVolume / 100f;
        host.Mix.Effects = settings.EffectsVolume / 100f;
    }
}
