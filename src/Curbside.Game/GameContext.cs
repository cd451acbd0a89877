using Curbside.Engine;
using Curbside.Engine.Audio.Synth;
using Curbside.Game.Audio;

namespace Curbside.Game;

/// <summary>
/// What the game keeps for a whole run of one host: settings, where the shipped data is, the synthesised
/// sounds and the run-wide counters and flags of the game's rules. Registered on the host by <see cref="Create"/>.
/// </summary>
public sealed class GameContext
{
    private readonly Dictionary<string, AudioClip> _clips;

    private GameContext(GameHost host, GameSettings settings, string contentDirectory, Settings.UserSettings userSettings, string? version,
        Dictionary<string, AudioClip>? clips = null)
    {
        _clips = clips ?? [];
        Host = host;
        Settings = settings;
        ContentDirectory = contentDirectory;
        UserSettings = userSettings;
        Version = version;
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }
    /// <summary>Folder with the shipped data: levels/, data/.</summary>
    public string ContentDirectory { get; }
    /// <summary>The player's own settings of the program (volumes, display, graphics).</summary>
    public Settings.UserSettings UserSettings { get; }
    /// <summary>The program's version, or null when the host did not say.</summary>
    public string? Version { get; }

    public static GameContext Create(GameHost host, string contentDirectory, Settings.UserSettings? userSettings = null, string? version = null)
    {
        // The player's settings.json lives in the config folder; overrides of the shipped build settings have their own name.
        var files = new List<string> { Path.Combine(contentDirectory, "data", "settings.json") };
        if (host.DataDirectory is not null) files.Add(Path.Combine(host.DataDirectory, GameSettings.OverrideFileName));
        return host.Services.Add(new GameContext(host, GameSettings.Load(files, host.Log.Write, host.Files), contentDirectory,
            userSettings ?? new Settings.UserSettings(), version));
    }

    /// <summary>The context of the run <paramref name="host"/> belongs to (made by <see cref="Create"/> at set-up).</summary>
    public static GameContext Of(GameHost host) => host.Services.Get<GameContext>();

    /// <summary>
    /// The context of the ghost's own headless game, beside the player's: the same settings, content and
    /// sounds; no ads and no ghost of its own.
    /// </summary>
    public static GameContext CreateShadow(GameHost host, GameContext player) =>
        host.Services.Add(new GameContext(host, player.Settings, player.ContentDirectory, player.UserSettings, player.Version, player._clips) { IsShadow = true });

    /// <summary>True in the ghost's own game (it shows no ads and has no ghost).</summary>
    public bool IsShadow { get; private init; }

    /// <summary>The run's HUD texts with numbers in them, made once each.</summary>
    public NumberTexts NumberTexts { get; } = new();

    /// <summary>The results card's times ("1:05.3"), kept for the run.</summary>
    public Gameplay.TimeText.Kept TimeTexts { get; } = new();

    /// <summary>
    /// The recording buffer the last play's ghost recorder handed back: the next one records into it, so
    /// that a long level grows it once in a run rather than in the middle of every play.
    /// </summary>
    internal List<Ghost.GhostFrames>? SpareGhostFrames { get; set; }

    /// <summary>Pick-ups completed so far: one counter for all pick points of the run, reset when a pick point is created.</summary>
    public int PickupCount { get; set; }

    /// <summary>Set by the first banner holder of the run: later copies of the holder remove themselves.</summary>
    public bool BannerHolderCreated { get; set; }

    /// <summary>Set by the first interstitial holder of the run.</summary>
    public bool InterstitialHolderCreated { get; set; }

    /// <summary>The shipped levels' names, thresholds and fingerprints, read once per run.</summary>
    public Levels.LevelCatalog Catalog => _catalog ??= new Levels.LevelCatalog(ContentDirectory, Host.Files);
    private Levels.LevelCatalog? _catalog;

    /// <summary>The layout of the level the gameplay scene built last (for the autopilot).</summary>
    public Levels.LevelLayout? CurrentLayout { get; set; }

    /// <summary>
    /// One of the game's synthesised clips by name ("chime", "click", ...), made once per run. The music
    /// loops are the costly ones: their samples are made only when a sound device needs them, on a
    /// worker thread from the moment the clip is asked for, and never on a machine without sound.
    /// </summary>
    public AudioClip Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        const int rate = Dsp.DefaultRate;
        if (GameSounds.IsMusic(name))
        {
            clip = new AudioClip(name, GameSounds.MusicSampleCount(name, rate), rate, () => GameSounds.Make(name, rate));
            if (Host.Audio.IsDeviceReady) clip.RenderInBackground();
        }
        else clip = new AudioClip(name, GameSounds.Make(name, rate), rate);
        _clips[name] = clip;
        return clip;
    }
}
