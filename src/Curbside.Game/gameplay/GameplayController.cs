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
        if (!(CarHealth > 0)) StartRoutine(GameOver());
    }

    public IEnumerator<float> GameOver()
    {
        yield return 3f;
        Clock.TimeScale = 0;
        Scene.FindByType<AdsController>()?.ShowInterstitial();
        if (GameOverReason is not null) GameOverReason.Text = Texts.Get(Host, "wrecked");
        GameOverPanel?.IsActive = true;
        Scene.FindByType<RunResults>()?.GameOver();
    }

    public IEnumerator<float> LevelComplete()
    {
        if (!(CarHealth > 0)) yield break;
        yield return 3f;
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
