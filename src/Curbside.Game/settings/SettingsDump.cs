using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game.Settings;

/// <summary>
/// The settings' keys of a scripted run's dump: "audio" (the listener volume, the two channel volumes
/// and the scene's music source with the volume it plays at) and "settings" (the player's settings as
/// settings.json holds them).
/// </summary>
public static class SettingsDump
{
    /// <summary>The object name of the music source in the menus.</summary>
    public const string MusicSourceName = "bgMusic";

    public static void Write(Utf8JsonWriter w, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(host);
        w.WriteStartObject("audio");
        w.WriteNumber("listenerVolume", host.ListenerVolume);
        w.WriteNumber("musicVolume", host.Mix.Music);
        w.WriteNumber("effectsVolume", host.Mix.Effects);
        var music = host.Scene.FindByName(MusicSourceName)?.Get<AudioSource>();
        if (music is null) w.WriteNull("music");
        else
        {
            w.WriteStartObject("music");
            w.WriteBoolean("playing", music.IsPlaying);
            w.WriteNumber("sourceVolume", music.Volume);
            w.WriteNumber("volume", music.OutputVolume);
            w.WriteEndObject();
        }
        w.WriteEndObject();

        w.WritePropertyName("settings");
        using var doc = JsonDocument.Parse(SettingsFile.Serialize(GameContext.Of(host).UserSettings));
        doc.RootElement.WriteTo(w);
    }
}
