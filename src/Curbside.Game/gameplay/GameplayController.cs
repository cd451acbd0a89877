using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Ads;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The gameplay scene's controller ("Gamemanger" is how the game has always spelled it): sets up the
/// stored level, holds play frozen until the player taps to start, keeps the HUD current, ends the level
/// by time-out, wreck or completion, records progress and carries out the panel buttons' commands.
/// It keeps no phase variable: the time scale, the visible panel and the routines in flight are the phase.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The kept routines hold nothing to free; the routine scheduler disposes each one when it ends.")]
public sealed class GameplayController : Component, IFrameUpdate
{
    public int CurrentLevel { get; set; }
    public SceneObject? GameOverPanel { get; set; }
    public SceneObject? LevelCompletePanel { get; set; }
    public SceneObject? PausePanel { get; set; }
    public SceneObject? TapToStart { get; set; }
    public SceneObject? CameraRig { get; set; }
    public Transform? StartPose { get; set; }
    public SceneObject?[] Levels { get; set; } = [];
    public float CarHealth { get; set; } = 100;
    public UiText? CarHealthText { get; set; }
    public UiText? PickPointsText { get; set; }
    public UiText? TimerText { get; set; }
    public int TotalPickPoints { get; set; }
    public float TimeLeft { get; set; }

    /// <summary>Optional line on the game-over panel saying why the level ended.</summary>
    public UiText? GameOverReason { get; set; }
    /// <summary>Health below this shows in red on the HUD.</summary>
    public float LowHealth { get; set; } = 30;
    /// <summary>The health text's colour below <see cref="LowHealth"/>.</summary>
    public static readonly Color LowHealthColor = new(255, 110, 96);

    private readonly HudNumber _healthShown = new();
    private readonly HudNumber _timerShown = new();
    private int _pickShownCount = int.MinValue;
    private int _pickShownTotal = int.MinValue;

    /// <summary>Damage calls this run (each hit and each explosion), for the player's crash count.</summary>
    public int Hits { get; private set; }

    /// <summary>Set when the stored level cannot be played in this scene (no entry or no start marker).</summary>
    public bool LevelMissing { get; private set; }

    // The end routines, made once with the controller and started again whenever idle (see WaitThen).
    private readonly WaitThen _levelComplete;
    private readonly WaitThen _gameOver;

    public GameplayController()
    {
        _levelComplete = new WaitThen(3f, LevelCompleteStarts, CompleteLevel);
        _gameOver = new WaitThen(3f, null, EndInGameOver);
    }

    protected override void OnCreate()
    {
        Clock.TimeScale = 0;
        CurrentLevel = Host.Store.GetInt(StoredKeys.CurrentLevel, 1);
        InitBehavior();
        var level = CurrentLevel - 1 >= 0 && CurrentLevel - 1 < Levels.Length ? Levels[CurrentLevel - 1] : null;
        if (level is null)
        {
            GoBackToLevelSelect($"level {CurrentLevel} has no entry in this scene's levels");
            return;
        }
        level.IsActive = true;
        var marker = level.FindChild("CamPos");
        if (marker is null)
        {
            GoBackToLevelSelect($"level {CurrentLevel} ({level.Name}) has no start marker named \"CamPos\"");
            return;
        }
        StartPose = marker.Transform;
        if (CameraRig is not null)
        {
            CameraRig.Transform.Position = StartPose.Position;
            CameraRig.Transform.Rotation = StartPose.Rotation;
        }
    }

    // The end and pause panels are made ready while the level starts: their parts are created (and their
    // words looked up) here, so that opening one later only switches it on and makes no garbage mid-run.
    protected override void OnStart()
    {
        Ready(LevelCompletePanel);
        Ready(GameOverPanel);
        Ready(PausePanel);
    }

    private static void Ready(SceneObject? panel)
    {
        if (panel is null || panel.IsActive) return;
        panel.IsActive = true;
        panel.IsActive = false;
    }

    // Without a level there is nothing to play: say so and return to the level select.
    private void GoBackToLevelSelect(string why)
    {
        LevelMissing = true;
        Log($"cannot start: {why}; going back to the level select");
        Host.LoadScene(CurbsideGame.LevelSelectScene);
    }

    /// <summary>Level set-up: mute on a stored "sound" of exactly 0, then apply the level's row.</summary>
    public void InitBehavior()
    {
        if (Host.Store.GetInt(StoredKeys.Sound, 1) == 0) Host.ListenerVolume = 0;
        if (!LevelTable.TryGetRow(CurrentLevel, out var row)) return;
        VehicleSettings.Of(Host).Preset = row.Preset;
        TotalPickPoints = row.PickupsNeeded;
        TimeLeft = row.TimeLimit;
    }

    public void OnUpdate()
    {
        // Health: a value that rounds below zero is clamped to zero first.
        if (RoundEven(CarHealth) < 0) CarHealth = 0;
        var health = RoundEven(CarHealth);
        if (CarHealthText is not null)
        {
            if (_healthShown.Changed(health)) CarHealthText.Text = GameContext.Of(Host).NumberTexts.Of("", health, "%");
            CarHealthText.Color = CarHealth < LowHealth ? LowHealthColor : Color.White;
        }

        var count = GameContext.Of(Host).PickupCount;
        if (PickPointsText is not null && (count != _pickShownCount || TotalPickPoints != _pickShownTotal))
        {
            _pickShownCount = count;
            _pickShownTotal = TotalPickPoints;
            PickPointsText.Text = GameContext.Of(Host).NumberTexts.Of(count, "/", TotalPickPoints);
        }

        TimeLeft -= Clock.DeltaTime;
        if (TimeLeft > 0)
        {
            var shown = RoundEven(TimeLeft);
            if (TimerText is not null && _timerShown.Changed(shown)) TimerText.Text = GameContext.Of(Host).NumberTexts.Of("", shown);
        }
        else if (TimeLeft < 0)
        {
            // Time-out; the timer text keeps what it showed last.
            Clock.TimeScale = 0;
            TimeLeft = 0;
            if (GameOverReason is not null) GameOverReason.Text = Texts.Get(Host, "out_of_time");
            GameOverPanel?.IsActive = true;
            Scene.FindByType<AdsController>()?.ShowInterstitial();
            Scene.FindByType<RunResults>()?.GameOver();
        }
    }

    /// <summary>Rounds to the nearest integer, halves to the even neighbour (0.5 → 0, 1.5 → 2).</summary>
    public static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>The click handler of the scene's buttons; commands compare exactly, anything else does nothing.</summary>
    public void OnMyClick(string? idname)
    {
        switch (idname)
        {
            case "main":
                Host.LoadScene(CurbsideGame.MainMenuScene);
                break;
            case "retry":
                Host.LoadScene(CurbsideGame.GameplayScene);
                break;
            case "resume":
                GameResume();
                break;
            case "pause":
                GamePaused();
                break;
            case "next":
                StoredKeys.UnlockNext(Host.Store, CurrentLevel);
                Host.LoadScene(CurbsideGame.LevelSelectScene);
                break;
            case "taptostart":
                Scene.FindByType<AdsController>()?.HideBanner();
                Clock.TimeScale = 1;
                StartRoutine(spawncar());
                TapToStart?.IsActive = false;
                break;
        }
    }

    /// <summary>Lowers the health; every call that leaves it at or below zero starts another game-over routine.</summary>
    public void CarDamage(float damagefactor)
    {
        CarHealth -= damagefactor;
        Hits++;
#pragma warning disable CA2000 // the routine scheduler disposes a routine when it ends
        if (!(CarHealth > 0)) StartRoutine(GameOver());
#pragma warning restore CA2000
    }

    /// <summary>Three seconds of game time, then the game-over panel.</summary>
    public IEnumerator<float> GameOver() => _gameOver.Again();

    private void EndInGameOver()
    {
        Clock.TimeScale = 0;
        Scene.FindByType<AdsController>()?.ShowInterstitial();
        if (GameOverReason is not null) GameOverReason.Text = Texts.Get(Host, "wrecked");
        GameOverPanel?.IsActive = true;
        Scene.FindByType<RunResults>()?.GameOver();
    }

    /// <summary>With the car still whole when it starts: three seconds of game time, then the level-complete panel and its ads.</summary>
    public IEnumerator<float> LevelComplete() => _levelComplete.Again();

    private bool LevelCompleteStarts() => CarHealth > 0;

    private void CompleteLevel()
    {
        var canvas = Scene.FindByType<Canvas>();
        if (canvas is { Enabled: false }) canvas.Enabled = true;
        Clock.TimeScale = 0;
        LevelCompletePanel?.IsActive = true;
        Scene.FindByType<AdsController>()?.ShowVideoAd();
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        StoredKeys.RecordCompleted(Host.Store, CurrentLevel);
        Scene.FindByType<RunResults>()?.LevelCompleted();
    }

    private IEnumerator<float> spawncar()
    {
        yield return 0.5f;
        Scene.FindByType<VehicleSpawner>()?.Spawn();
    }

    public void GameResume()
    {
        Clock.TimeScale = 1;
        PausePanel?.IsActive = false;
    }

    public void GamePaused()
    {
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        Scene.FindByType<AdsController>()?.ShowVideoAd();
        Clock.TimeScale = 0;
        PausePanel?.IsActive = true;
    }

    /// <summary>
    /// A routine that waits, then acts: a reusable object in place of an iterator, so that ending a level
    /// makes no garbage. Started again only once idle (the scheduler disposes it when it ends); a start
    /// while it runs gets a fresh one, so routines started together still run side by side.
    /// </summary>
    private sealed class WaitThen(float seconds, Func<bool>? startsIf, Action act) : IEnumerator<float>
    {
        private int _step;
        private bool _inUse;

        /// <summary>This routine from its start, or a fresh copy of it while this one runs.</summary>
        public WaitThen Again() => _inUse ? new WaitThen(seconds, startsIf, act).Begin() : Begin();

        private WaitThen Begin()
        {
            _inUse = true;
            _step = 0;
            return this;
        }

        public float Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    if (startsIf is not null && !startsIf()) return false;
                    Current = seconds;
                    return true;
                case 1:
                    _step = 2;
                    act();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        public void Dispose()
        {
            _step = 2;
            _inUse = false;
        }
    }

    /// <summary>Remembers the last number shown so the HUD string is rebuilt only when it changes.</summary>
    private sealed class HudNumber
    {
        private int _last = int.MinValue;

        public bool Changed(int value)
        {
            if (value == _last) return false;
            _last = value;
            return true;
        }
    }
}
