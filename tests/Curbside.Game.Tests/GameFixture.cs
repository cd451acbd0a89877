using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.Vehicles;

namespace Curbside.Game.Tests;

/// <summary>
/// The gameplay scene as the game builds it (<see cref="GameplaySceneBuilder"/>), on a small test level
/// written for the stored level: a block of streets with the start, three pick points, an explosive
/// barrel and a civilian. Everything a test looks at is found the way a player or a dump sees it, by
/// object name or type, so a wiring slip in the builder shows up here. A test that needs other content
/// gives its own grid (see <see cref="Grid"/>) or adds objects to the live scene.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    // (1,1) start facing east; pick points at (1,3), (4,5) and (7,5); a barrel at (5,3); a civilian at (3,5).
    public static readonly string[] Grid =
    [
        "111111111",
        "1E......1",
        "1.11.11.1",
        "1P...x..1",
        "1.11.11.1",
        "1..yP..P1",
        "111111111",
    ];

    private readonly DirectoryInfo _content;

    public GameFixture(int? storedLevel = 1, Action<Store>? store = null, string[]? grid = null)
    {
        _content = Directory.CreateTempSubdirectory("curbside-fixture-");
        // The shipped settings and translations, and a levels folder with the one test level.
        Directory.CreateDirectory(Path.Combine(_content.FullName, "data"));
        foreach (var file in (string[])["settings.json", "translations.csv"])
            File.Copy(Path.Combine(AppContext.BaseDirectory, "data", file), Path.Combine(_content.FullName, "data", file));
        Directory.CreateDirectory(Path.Combine(_content.FullName, "levels"));
        if (storedLevel is int n and >= LevelTable.FirstLevel and <= LevelTable.LastLevel)
            File.WriteAllText(Path.Combine(_content.FullName, "levels", LevelFileName(n)), LevelText(n, grid ?? Grid));

        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var context = CurbsideGame.InstallServices(Host, _content.FullName);
        if (storedLevel is int l) Host.Store.SetInt(StoredKeys.CurrentLevel, l);
        store?.Invoke(Host.Store);
        Host.RegisterScene(CurbsideGame.LevelSelectScene, "levels", _ => []);
        Host.RegisterScene(CurbsideGame.GameplayScene, "gameplay", scene => GameplaySceneBuilder.Build(scene, context));
        Host.LoadSceneNow(CurbsideGame.GameplayScene);

        var scene = Host.Scene;
        Gm = scene.FindByType<GameplayController>()!;
        GameoverPanel = Named("gameoverPanel");
        LevelCompletePanel = Named("levelCompletePanel");
        PausePanel = Named("pausePanel");
        TapToStart = Named("taptoStart");
        Health = Named("carhealthText").Get<UiText>()!;
        Picks = Named("pickPoints").Get<UiText>()!;
        Timer = Named("timer").Get<UiText>()!;
        CameraRig = scene.FindByType<ChaseCamera>()!.SceneObject;
    }

    public static string LevelFileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.txt");

    public static string LevelText(int level, string[] grid) =>
        string.Create(CultureInfo.InvariantCulture, $"level: {level}\nname: Test Block\ndistrict: Test\npalette: brick\ntime: day\nweather: clear\npickups: 1\nlimit: 60\ngrid:\n")
        + string.Join('\n', grid) + "\n";

    public GameHost Host { get; }
    public GameplayController Gm { get; }
    public SceneObject GameoverPanel { get; }
    public SceneObject LevelCompletePanel { get; }
    public SceneObject PausePanel { get; }
    public SceneObject TapToStart { get; }
    public SceneObject CameraRig { get; }
    public UiText Health { get; }
    public UiText Picks { get; }
    public UiText Timer { get; }

    /// <summary>The controller's level list: only the stored level is built.</summary>
    public IReadOnlyList<SceneObject?> Levels => Gm.Levels;

    /// <summary>The stored level's root.</summary>
    public SceneObject Level => Gm.Levels[Host.Store.GetInt(StoredKeys.CurrentLevel, 1) - 1]!;

    /// <summary>The player's car once the spawner has made it (half a second after tapping to start), else null.</summary>
    public VehicleController? Car => Host.Scene.FindByTag(CarFactory.RootTag)?.Get<VehicleController>();

    /// <summary>Taps to start and runs the frames until the spawner has put the car on the start.</summary>
    public VehicleController StartAndSpawn()
    {
        Host.Ui.FindButton(Host.Scene, "taptostart")!.Click();
        for (var i = 0; i < 120 && Car is null; i++) Host.RunFrame();
        return Car ?? throw new InvalidOperationException("the car did not spawn");
    }

    /// <summary>The first object of that name in the scene, active or not.</summary>
    public SceneObject Named(string name)
    {
        foreach (var root in Host.Scene.Roots)
            if (Find(root, name) is { } found) return found;
        throw new InvalidOperationException($"the gameplay scene has no object named \"{name}\"");
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var child in o.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public void Dispose()
    {
        Host.Dispose();
        _content.Delete(recursive: true);
    }
}
