namespace Curbside.Engine;

/// <summary>
/// A sound as mono PCM samples in -1..1: given at once, or made when first needed. A made clip knows its
/// length before its samples exist, so a silent machine can keep honest playing state without ever
/// making them, and a sound device can have them made on a worker thread (<see cref="RenderInBackground"/>).
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private int _renderCount;
    private int _backgroundStarted;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
        _samples = new Lazy<float[]>(() => samples);
        _ = _samples.Value;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples that <paramref name="render"/> makes the first time they are needed.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> render)
    {
        ArgumentNullException.ThrowIfNull(render);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        // One thread makes them; any other asking meanwhile waits for its result.
        _samples = new Lazy<float[]>(() =>
        {
            var samples = render();
            if (samples.Length != SampleCount)
                throw new InvalidOperationException($"the clip {Name} was to be {SampleCount} samples long but was made {samples.Length} long");
            Interlocked.Increment(ref _renderCount);
            return samples;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Whether the samples exist yet (always for a clip given its samples).</summary>
    public bool IsRendered => _samples.IsValueCreated;

    /// <summary>How often this clip's samples were made: 0 until something needs them, then 1 for good.</summary>
    public int RenderCount => Volatile.Read(ref _renderCount);

    /// <summary>The samples; made here and now (or waited for, when a worker is making them) the first time.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>Starts making the samples on the thread pool, once, if they are not made yet.</summary>
    public void RenderInBackground()
    {
        if (IsRendered || Interlocked.Exchange(ref _backgroundStarted, 1) == 1) return;
        Task.Run(() => _samples.Value);
    }
}

/// <summary>Plays clips; the desktop implements it over its sound device, tests and silent machines use <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>The global listener volume, 0..1.</summary>
    float MasterVolume { get; set; }
    bool IsDeviceReady { get; }
    void Play(AudioSource source);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "Play and Stop are the words for a sound; no VB code calls the backend.")]
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Volume, pitch or loop of a playing source changed.</summary>
    void Refresh(AudioSource source);
    /// <summary>Once per frame with the real frame time.</summary>
    void Update(float unscaledDelta);
}

/// <summary>Plays nothing but keeps honest playing state: a one-shot clip plays for its length.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, float> _remaining = [];
    private readonly List<AudioSource> _playing = [];

    public float MasterVolume { get; set; } = 1f;
    public bool IsDeviceReady => false;

    public void Play(AudioSource source) =>
        _remaining[source] = source.Clip is null ? 0 : source.Clip.Length / Math.Max(0.01f, source.Pitch);

    public void Stop(AudioSource source) => _remaining.Remove(source);

    public bool IsPlaying(AudioSource source) => _remaining.ContainsKey(source);

    public void Refresh(AudioSource source) { }

    public void Update(float unscaledDelta)
    {
        // Every frame: walk a reused copy of the keys, so the dictionary can change and nothing is allocated.
        _playing.Clear();
        foreach (var src in _remaining.Keys) _playing.Add(src);
        foreach (var src in _playing)
        {
            if (src.Loop) continue;
            var left = _remaining[src] - unscaledDelta;
            if (left <= 0) _remaining.Remove(src);
            else _remaining[src] = left;
        }
    }

    public void Dispose() => _remaining.Clear();
}

/// <summary>A sound source on a scene object.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music or effects: which of the player's volumes (<see cref="GameHost.Mix"/>) applies.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>The volume a backend plays at: the source's own times its channel's, before the listener volume.</summary>
    public float OutputVolume => SceneObject is not null && IsCreated ? Volume * Host.Mix.Gain(Channel) : Volume;
    public bool AutoPlay { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); if (SceneObject is not null && IsCreated) Host.Audio.Refresh(this); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); if (SceneObject is not null && IsCreated) Host.Audio.Refresh(this); }
    }

    /// <summary>How often <see cref="Play"/> was called: tests read it where no sound can be heard.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => IsCreated && !IsRemoved && Host.Audio.IsPlaying(this);

    public void Play()
    {
        PlayCount++;
        if (Clip is null || !IsCreated || IsRemoved) return;
        Host.Audio.Play(this);
    }

    public void Stop()
    {
        if (IsCreated) Host.Audio.Stop(this);
    }

    protected internal override void OnCreate()
    {
        if (AutoPlay) Play();
    }

    protected internal override void OnDisable() => Stop();
}
