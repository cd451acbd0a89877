using Curbside.Engine;

namespace Curbside.Game;

/// <summary>How the program was started (from the command line).</summary>
public sealed class LaunchOptions
{
    /// <summary>Start this level directly (stored as "currentlevel", gameplay scene opened).</summary>
    public int? Level { get; init; }
    /// <summary>Folder holding the shipped data (levels, translations, settings); defaults to the program's folder.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>The game's entry: registers the three scenes with the host and opens the first one.</summary>
public static class CurbsideGame
{
    public const int MainMenuScene = 0;
    public const int LevelSelectScene = 1;
    public const int GameplayScene = 2;

    public static void Setup(GameHost host, LaunchOptions options)
    {
        // Filled in as the scenes are built; until then the host keeps its empty scene.
        _ = host;
        _ = options;
    }
}
