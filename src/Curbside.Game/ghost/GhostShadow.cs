using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Game.Scenes;
using Curbside.Vehicles;

namespace Curbside.Game.Ghost;

/// <summary>
/// The ghost's own game: a second, headless host that builds the same gameplay scene and plays the
/// recorded run into it frame by frame, kept level with the player's game time. Its car drives exactly
/// as the recorded car did, which is what the ghost car shows. It has no ads (the recorded frames say
/// when an ad covered the game), no ghost of its own, and services and a store of its own in memory:
/// nothing of its run (pick-ups, car settings, records) reaches the player's.
/// </summary>
internal sealed class GhostShadow : IDisposable
{
    /// <summary>Chunks of the ghost's scene built in one frame of the player's.</summary>
    public const int BuildChunksPerFrame = 12;

    private readonly GameHost _host;
    private readonly GhostRun _run;
    private readonly CoverOverlay _cover = new();
    private readonly List<VehicleController> _cars = [];
    private readonly GameContext _context;
    private int _runIndex;
    private int _leftInRun;
    private double _time;
    private bool _started;

    public GhostShadow(GameContext live, GhostRun run)
    {
        _run = run;
        _host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = run.Seed });
        _host.Ui.Overlays.Add(_cover);
        var context = _context = GameContext.CreateShadow(_host, live);
        var (settings, hooks) = VehiclePackage.Install(_host);
        CollisionDamage.Install(hooks);
        ControlScheme.Install(hooks);
        // No translations: what the ghost's interface says is never seen, and no text moves a button.
        Localization.LocalizationManager.Install(_host);
        // The car package's settings as they were in the recorded run; the scene's own start then applies
        // the recorded steering scheme and the level's handling, as it did then.
        settings.UseTilt = run.UseTilt;
        settings.UseSteeringWheel = run.UseSteeringWheel;
        settings.TiltSensitivity = run.TiltSensitivity;
        settings.UseMobileControls = run.MobileControls;
        _host.RegisterScene(CurbsideGame.MainMenuScene, "MainMenuScene", _ => []);
        _host.RegisterScene(CurbsideGame.LevelSelectScene, "LevelSelectScene", _ => []);
        _host.RegisterScene(CurbsideGame.GameplayScene, "GameplayScene", scene => GameplaySceneBuilder.Build(scene, context));
        _host.Store.SetInt(StoredKeys.CurrentLevel, run.Level);
        _host.Store.SetInt(StoredKeys.Check, run.Scheme);
        // The frame clock starts from the recorded carry, then the scene is built chunk by chunk in frames of no time.
        _host.RunFrame((float)run.Carry);
        _host.LoadSceneInBackground(CurbsideGame.GameplayScene);
        _leftInRun = run.Frames.Count > 0 ? run.Frames[0].Count : 0;
    }

    /// <summary>The player's host's answer to whether its frame has time for more loading (null: a fixed few chunks a frame).</summary>
    public Func<bool>? LoadBudget { get; set; }

    /// <summary>The scene is built and the recorded frames are being played.</summary>
    public bool Started => _started;
    /// <summary>Every recorded frame has been played.</summary>
    public bool Finished => _runIndex >= _run.Frames.Count;
    /// <summary>Something went wrong inside (logged once); the ghost stops.</summary>
    public bool Failed { get; private set; }
    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed { get; private set; }
    /// <summary>Game time of the recorded run played so far.</summary>
    public double GameTime => _time;

    public Scene Scene => _host.Scene;

    /// <summary>The ghost's own pick-up count.</summary>
    public int Pickups => _context.PickupCount;

    /// <summary>
    /// Plays recorded frames until the recorded run's game time reaches <paramref name="liveTime"/>: frames
    /// of frozen time go quickly (at most <paramref name="maxFrozen"/>), frames that move time at most
    /// <paramref name="maxMoving"/>, so a ghost that fell behind catches up over a few frames.
    /// </summary>
    public void Advance(double liveTime, int maxFrozen, int maxMoving, Action<string> log)
    {
        if (Failed || Finished) return;
        try
        {
            Play(liveTime, maxFrozen, maxMoving);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The ghost is a guest in the player's game: whatever breaks in it must not end the player's run.
            Failed = true;
            log($"the ghost stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Play(double liveTime, int maxFrozen, int maxMoving)
    {
        if (!_started)
        {
            if (_host.CurrentSceneIndex != CurbsideGame.GameplayScene)
            {
                // The build in the player's frames: where the player's host says how long a frame may load
                // (the desktop), as many chunks as that leaves room for; else a few small ones (a row of the
                // city each, about a millisecond), so that the ghost is ready within the first tenths of a second.
                if (LoadBudget is { } budget)
                {
                    _host.ContinueLoading = budget;
                    _host.RunFrame(0);
                }
                else
                {
                    for (var i = 0; i < BuildChunksPerFrame && _host.CurrentSceneIndex != CurbsideGame.GameplayScene; i++) _host.RunFrame(0);
                }
                if (_host.CurrentSceneIndex != CurbsideGame.GameplayScene) return;
            }
            _started = true;
            var input = _host.Input;
            input.Apply(_run.StartInput);
            input.EndFrame();
            input.Suppressed = _run.StartCovered;
        }
        int frozen = 0, moving = 0;
        while (!Finished && _host.CurrentSceneIndex == CurbsideGame.GameplayScene)
        {
            var f = _run.Frames[_runIndex];
            var step = (double)f.FrameTime * _host.Clock.TimeScale;
            if (step > 0)
            {
                if (_time + step > liveTime + 1e-6 || moving >= maxMoving) return;
                moving++;
            }
            else if (++frozen > maxFrozen) return;
            _host.Input.Apply(f.Input);
            _cover.Covered = f.Covered;
            _host.RunFrame(f.FrameTime);
            _time += _host.Clock.FrameDeltaTime;
            FramesPlayed++;
            if (--_leftInRun <= 0 && ++_runIndex < _run.Frames.Count) _leftInRun = _run.Frames[_runIndex].Count;
        }
    }

    /// <summary>The car that drives the recorded run, once it has been spawned.</summary>
    public VehicleController? Car
    {
        get
        {
            if (!_started) return null;
            _cars.Clear();
            _host.Scene.FindAllByType(_cars);
            foreach (var c in _cars) if (c.CanControl) return c;
            return _cars.Count > 0 ? _cars[0] : null;
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Covers the ghost's game in exactly the frames an ad covered the player's.</summary>
    private sealed class CoverOverlay : IUiOverlay
    {
        public bool Covered { get; set; }
        public bool IsCovering => Covered;
        public void HandleInput(InputState input, float unscaledDelta) { }
    }
}
