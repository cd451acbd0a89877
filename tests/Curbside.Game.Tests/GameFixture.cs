using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;

namespace Curbside.Game.Tests;

/// <summary>
/// A small gameplay scene on a headless host: twenty level roots (inactive, each with a "CamPos"
/// marker), a camera rig, the HUD texts and panels, and the controller wired to them.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public GameHost Host { get; }
    public GameplayController Gm { get; private set; } = null!;
    public SceneObject GameoverPanel { get; private set; } = null!;
    public SceneObject LevelCompletePanel { get; private set; } = null!;
    public SceneObject PausePanel { get; private set; } = null!;
    public SceneObject TapToStart { get; private set; } = null!;
    public SceneObject CameraRig { get; private set; } = null!;
    public UiText Health { get; private set; } = null!;
    public UiText Picks { get; private set; } = null!;
    public UiText Timer { get; private set; } = null!;
    public SceneObject[] Levels { get; private set; } = [];

    /// <summary>Extra content per level root (pick points and such), added before the controller is created.</summary>
    private readonly Action<Scene, SceneObject, int>? _levelContent;
    private readonly int _levelCount;

    public GameFixture(int? storedLevel = 1, Action<Store>? store = null, bool withCamPos = true,
        Action<Scene, SceneObject, int>? levelContent = null, int levelCount = 20, bool withAds = false)
    {
        _withAds = withAds;
        _levelContent = levelContent;
        _levelCount = levelCount;
        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(Host, AppContext.BaseDirectory, withTranslations: false);
        if (storedLevel is int l) Host.Store.SetInt(StoredKeys.CurrentLevel, l);
        store?.Invoke(Host.Store);
        _withCamPos = withCamPos;
        Host.RegisterScene(1, "levels", _ => []);
        Host.RegisterScene(2, "gameplay", Build);
        Host.LoadSceneNow(2);
    }

    private readonly bool _withCamPos;
    private readonly bool _withAds;

    private IEnumerable<float> Build(Scene scene)
    {
        var canvasObj = scene.CreateObject("canvas");
        canvasObj.Add<Canvas>();
        Health = Text(scene, canvasObj, "carhealthText");
        Picks = Text(scene, canvasObj, "pickPoints");
        Timer = Text(scene, canvasObj, "timer");
        GameoverPanel = Panel(scene, canvasObj, "gameoverPanel", false);
        LevelCompletePanel = Panel(scene, canvasObj, "levelCompletePanel", false);
        PausePanel = Panel(scene, canvasObj, "pausePanel", false);
        TapToStart = Panel(scene, canvasObj, "taptoStart", true);
        CameraRig = scene.CreateObject("cameraRig");
        Levels = new SceneObject[_levelCount];
        for (var i = 0; i < _levelCount; i++)
        {
            var root = scene.CreateObject($"Level{i + 1:00}");
            root.IsActive = false;
            if (_withCamPos)
            {
                var cam = scene.CreateObject("CamPos", root);
                cam.Transform.LocalPosition = new Vector3(10 * i, 0.5f, 5);
                cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            }
            _levelContent?.Invoke(scene, root, i + 1);
            Levels[i] = root;
        }
        if (_withAds) Curbside.Game.Ads.AdsSetup.AddTo(scene, GameContext.Of(Host).Settings);
        var gmObj = scene.CreateObject("GameManager");
        gmObj.IsActive = false;
        Gm = gmObj.Add<GameplayController>();
        Gm.GameOverPanel = GameoverPanel;
        Gm.LevelCompletePanel = LevelCompletePanel;
        Gm.PausePanel = PausePanel;
        Gm.TapToStart = TapToStart;
        Gm.CameraRig = CameraRig;
        Gm.Levels = Levels;
        Gm.CarHealthText = Health;
        Gm.PickPointsText = Picks;
        Gm.TimerText = Timer;
        gmObj.IsActive = true;
        yield break;
    }

    private static UiText Text(Scene scene, SceneObject parent, string name) => scene.CreateObject(name, parent).Add<UiText>();

    private static SceneObject Panel(Scene scene, SceneObject parent, string name, bool active)
    {
        var o = scene.CreateObject(name, parent);
        o.Add<UiPanel>();
        o.IsActive = active;
        return o;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    public void Dispose() => Host.Dispose();
}
