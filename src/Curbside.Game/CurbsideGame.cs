using Curbside.Engine;
using Curbside.Game.Platform;
using Curbside.Game.Scenes;

namespace Curbside.Game;

/// <summary>How the program was started (from the command line).</summary>
public sealed class LaunchOptions
{
    /// <summary>Start this level directly (stored as "currentlevel", gameplay scene opened).</summary>
    public int? Level { get; init; }
    /// <summary>Folder holding the shipped data (levels, translations, settings); defaults to the program's folder.</summary>
    public string? ContentDirectory { get; init; }
    /// <summary>The player's settings (volumes, display, graphics); a run without them uses the defaults.</summary>
    public Settings.UserSettings? Settings { get; init; }
    /// <summary>The program's version, shown in the main menu's corner.</summary>
    public string? Version { get; init; }
    /// <summary>Folder of the player's controls file (controls.json, beside settings.json); defaults to the host's data folder.</summary>
    public string? ControlsDirectory { get; init; }
    /// <summary>Whether a change on the controls page is written to the file (only the player's own play keeps one).</summary>
    public bool KeepsControls { get; init; } = true;
}

/// <summary>The game's entry: registers the three scenes with the host and opens the first one.</summary>
public static class CurbsideGame
{
    public const int MainMenuScene = 0;
    public const int LevelSelectScene = 1;
    public const int GameplayScene = 2;

    public static void Setup(GameHost host, LaunchOptions options)
    {
        var context = InstallServices(host, options.ContentDirectory ?? AppContext.BaseDirectory, settings: options.Settings, version: options.Version,
            controlsDirectory: options.ControlsDirectory, keepsControls: options.KeepsControls);
        host.RegisterScene(MainMenuScene, "MainMenuScene", scene => MainMenuSceneBuilder.Build(scene, context));
        host.RegisterScene(LevelSelectScene, "LevelSelectScene", scene => LevelSelectSceneBuilder.Build(scene, context));
        host.RegisterScene(GameplayScene, "GameplayScene", scene => GameplaySceneBuilder.Build(scene, context));
        if (options.Level is int level)
        {
            host.Store.SetInt(Gameplay.StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(GameplayScene);
        }
        else host.LoadSceneNow(MainMenuScene);
        SaveNotice.AddTo(host);
    }

    /// <summary>
    /// Registers the run's services on the host: the game's context (settings, shipped data, run-wide
    /// counters), the vehicle package with the game's hooks, the player's controls (from
    /// <paramref name="controlsDirectory"/>, else the host's data folder) and the translations. Tests that
    /// build their own scenes call this in place of <see cref="Setup"/>.
    /// </summary>
    /// <param name="settings">The player's settings (volumes, display, graphics); null for the defaults.</param>
    /// <param name="version">The program's version for the main menu's corner; null shows none.</param>
    /// <param name="controlsDirectory">The folder of controls.json; null takes the host's data folder.</param>
    /// <param name="keepsControls">Whether the controls page writes its changes to the file.</param>
    public static GameContext InstallServices(GameHost host, string contentDirectory, bool withTranslations = true,
        Settings.UserSettings? settings = null, string? version = null, string? controlsDirectory = null, bool keepsControls = true)
    {
        var context = GameContext.Create(host, contentDirectory, settings, version);
        Settings.VolumeMixer.Follow(host, context.UserSettings);
        ControlsStorage.Install(host, controlsDirectory ?? host.DataDirectory, keepsControls);
        var (_, hooks) = Vehicles.VehiclePackage.Install(host);
        CollisionDamage.Install(hooks);
        ControlScheme.Install(hooks);
        if (withTranslations) LanguageSetup.Install(host, context.ContentDirectory);
        return context;
    }

    /// <summary>Adds the game's keys to scripted-run dumps and its autopilot (called by the desktop program).</summary>
    public static void ConfigureScript(Engine.Scripting.ScriptRunner runner) => ScriptSupport.Configure(runner);
}
