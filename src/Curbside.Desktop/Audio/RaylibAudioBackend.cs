using System.Runtime.InteropServices;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Plays the engine's sources on raylib's audio device. Each clip is decoded once from an in-memory
/// WAV; one-shot sources get their own alias of it (own volume and pitch, shared samples), looping
/// sources a music stream, because a one-shot sound restarted by hand leaves an audible gap. A clip
/// whose samples are still being made (the music) is not waited for: the source waits, counted as
/// playing, and starts in the first update after its samples are there.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Looping;
        public Sound Alias;
        public Music Stream;
        public bool Started;
        public int MixVersion = -1;
    }

    // A looping clip's stream reads its WAV bytes while it plays, so they live in unmanaged memory until unloaded.
    private sealed class LoopData(nint bytes, int length)
    {
        public nint Bytes { get; } = bytes;
        public int Length { get; } = length;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, LoopData> _loopData = [];
    private readonly Dictionary<AudioSource, Voice> _voices = [];
    private readonly List<AudioSource> _gone = [];
    private readonly List<AudioSource> _waiting = [];
    private float _master = 1f;

    private RaylibAudioBackend() { }

    /// <summary>Opens the sound device; null when there is none (the caller then runs silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    public bool IsDeviceReady => true;

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || clip.SampleCount == 0) return;
        if (!clip.IsRendered)
        {
            clip.RenderInBackground();
            if (!_waiting.Contains(source)) _waiting.Add(source);
            return;
        }
        _waiting.Remove(source);
        if (_voices.TryGetValue(source, out var voice) && (voice.Clip != clip || voice.Looping != source.Loop))
        {
            Release(voice);
            _voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice { Clip = clip, Looping = source.Loop };
            if (source.Loop) voice.Stream = OpenStream(clip);
            else voice.Alias = Raylib.LoadSoundAlias(SoundOf(clip));
            _voices[source] = voice;
        }
        Apply(source, voice);
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Stream);
            Raylib.PlayMusicStream(voice.Stream);
        }
        else Raylib.PlaySound(voice.Alias);
        voice.Started = true;
    }

    public void Stop(AudioSource source)
    {
        _waiting.Remove(source);
        if (!_voices.TryGetValue(source, out var voice)) return;
        if (voice.Looping) Raylib.StopMusicStream(voice.Stream);
        else Raylib.StopSound(voice.Alias);
        voice.Started = false;
    }

    public bool IsPlaying(AudioSource source) =>
        _waiting.Contains(source) || _voices.TryGetValue(source, out var voice) && voice.Started
        && (voice.Looping ? Raylib.IsMusicStreamPlaying(voice.Stream) : Raylib.IsSoundPlaying(voice.Alias));

    /// <summary>Pauses every playing voice where it is (the window went to the back), or lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        foreach (var voice in _voices.Values)
        {
            if (!voice.Started) continue;
            if (voice.Looping)
            {
                if (paused) Raylib.PauseMusicStream(voice.Stream);
                else Raylib.ResumeMusicStream(voice.Stream);
            }
            else if (paused) Raylib.PauseSound(voice.Alias);
            else Raylib.ResumeSound(voice.Alias);
        }
    }

    public void Refresh(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice)) Apply(source, voice);
    }

    public void Update(float unscaledDelta)
    {
        // Backwards: a source whose samples are ready leaves the list as it starts.
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var source = _waiting[i];
            if (!source.IsCreated || !source.SceneObject.IsAlive || source.Clip is null) _waiting.RemoveAt(i);
            else if (source.Clip.IsRendered) Play(source);
        }
        _gone.Clear();
        foreach (var (source, voice) in _voices)
        {
            // The player moved a volume slider: every voice takes its channel's new volume once.
            if (source.IsCreated && source.SceneObject.IsAlive && voice.MixVersion != source.Host.Mix.Version) Apply(source, voice);
            if (voice.Looping && voice.Started) Raylib.UpdateMusicStream(voice.Stream);
            // A removed source can never be stopped by its owner: free its voice here.
            if (!source.IsCreated || !source.SceneObject.IsAlive) _gone.Add(source);
        }
        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        if (source.IsCreated) voice.MixVersion = source.Host.Mix.Version;
        if (voice.Looping)
        {
            Raylib.SetMusicVolume(voice.Stream, source.OutputVolume);
            Raylib.SetMusicPitch(voice.Stream, source.Pitch);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Alias, source.OutputVolume);
            Raylib.SetSoundPitch(voice.Alias, source.Pitch);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Pcm16(clip.Samples, clip.SampleRate));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        return sound;
    }

    private Music OpenStream(AudioClip clip)
    {
        if (!_loopData.TryGetValue(clip, out var data))
        {
            var wav = WavEncoder.Pcm16(clip.Samples, clip.SampleRate);
            var bytes = (nint)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, bytes, wav.Length);
            data = new LoopData(bytes, wav.Length);
            _loopData[clip] = data;
        }
        // The file type is read as a C string.
        var name = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(name, (byte*)data.Bytes, data.Length);
        music.Looping = true;
        return music;
    }

    private static void Release(Voice voice)
    {
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Stream);
            Raylib.UnloadMusicStream(voice.Stream);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    public void Dispose()
    {
        _waiting.Clear();
        foreach (var voice in _voices.Values) Release(voice);
        _voices.Clear();
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        foreach (var data in _loopData.Values) NativeMemory.Free((void*)data.Bytes);
        _loopData.Clear();
        Raylib.CloseAudioDevice();
    }
}
