namespace Curbside.Engine;

/// <summary>The two groups a sound belongs to: the background music, or everything else.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// The volume of each channel, 0..1, applied on top of each source's own volume and under the global
/// listener volume. A source's own volume stays what its owner set; the mix is the player's.
/// </summary>
public sealed class AudioMix
{
    private float _music = 1f;
    private float _effects = 1f;

    public float Music { get => _music; set => Set(ref _music, value); }
    public float Effects { get => _effects; set => Set(ref _effects, value); }

    /// <summary>Goes up at every change, so a backend re-applies its playing sources once.</summary>
    public int Version { get; private set; }

    public float Gain(AudioChannel channel) => channel == AudioChannel.Music ? _music : _effects;

    private void Set(ref float field, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v == field) return;
        field = v;
        Version++;
    }
}
