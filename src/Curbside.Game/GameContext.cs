using System.Runtime.CompilerServices;
using Curbside.Engine;
using Curbside.Engine.Audio.Synth;

namespace Curbside.Game;

/// <summary>What the game keeps for a whole run of one host: settings, where the shipped data is, and the synthesised sounds.</summary>
public sealed class GameContext
{
    private static readonly ConditionalWeakTable<GameHost, GameContext> s_contexts = [];
    private readonly Dictionary<string, AudioClip> _clips;

    private GameContext(GameHost host, GameSettings settings, string contentDirectory, Dictionary<string, AudioClip>? clips = null)
    {
        _clips = clips ?? [];
        Host = host;
        Settings = settings;
        ContentDirectory = contentDirectory;
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }
    /// <summary>Folder with the shipped data: levels/, data/.</summary>
    public string ContentDirectory { get; }

    public static GameContext Create(GameHost host, string contentDirectory)
    {
        var files = new List<string> { Path.Combine(contentDirectory, "data", "settings.json") };
        if (host.DataDirectory is not null) files.Add(Path.Combine(host.DataDirectory, "settings.json"));
        var context = new GameContext(host, GameSettings.Load(files, host.Log.Write), contentDirectory);
        s_contexts.AddOrUpdate(host, context);
        return context;
    }

    /// <summary>
    /// The context of the ghost's own headless game, beside the player's: the same settings, content and
    /// sounds; no ads and no ghost of its own.
    /// </summary>
    public static GameContext CreateShadow(GameHost host, GameContext player)
    {
        var context = new GameContext(host, player.Settings, player.ContentDirectory, player._clips) { IsShadow = true };
        s_contexts.AddOrUpdate(host, context);
        return context;
    }

    /// <summary>True in the ghost's own game (it shows no ads and has no ghost).</summary>
    public bool IsShadow { get; private init; }

    public static GameContext Of(GameHost host) =>
        s_contexts.TryGetValue(host, out var c) ? c : Create(host, AppContext.BaseDirectory);

    /// <summary>The shipped levels' names, thresholds and fingerprints, read once per run.</summary>
    public Levels.LevelCatalog Catalog => _catalog ??= new Levels.LevelCatalog(ContentDirectory, Host.Log.Write);
    private Levels.LevelCatalog? _catalog;

    /// <summary>The layout of the level the gameplay scene built last (for the autopilot).</summary>
    public Levels.LevelLayout? CurrentLayout { get; set; }

    /// <summary>A synthesised clip by name ("engine", "crash", "chime", ...), made once per run.</summary>
    public AudioClip Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        const int rate = 22050;
        clip = new AudioClip(name, SoundSynth.Make(name, rate), rate);
        _clips[name] = clip;
        return clip;
    }
}
