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
    public int CurrentLevel;
    public SceneObject? gameoverPanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? pausePanel;
    public SceneObject? taptoStart;
    public SceneObject? cameraRigObj;
    public Transform? campos;
    public SceneObject?[] levels = [];
    public float carHealth = 100;
    public UiText? carhealthText;
    public UiText? pickPoints;
    public UiText? timer;
    public int totalPickPoints;
    public float timeleft;

    /// <summary>Optional line on the game-over panel saying why the level ended.</summary>
    public UiText? gameoverReason;
    /// <summary>Health below this shows in red on the HUD.</summary>
    public float lowHealth = 30;

    private readonly HudNumber _healthShown = new();
    private readonly HudNumber _timerShown = new();
    private int _pickShownCount = int.MinValue;
    private int _pickShownTotal = int.MinValue;

    /// <summary>Set when the stored level cannot be played in this scene (no entry or no start marker).</summary>
    public bool LevelMissing { get; private set; }

    protected override void OnCreate()
    {
        Clock.TimeScale = 0;
        CurrentLevel = Host.Store.GetInt(StoredKeys.CurrentLevel, 1);
        InitBehavior();
        var level = CurrentLevel - 1 >= 0 && CurrentLevel - 1 < levels.Length ? levels[CurrentLevel - 1] : null;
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
        campos = marker.Transform;
        if (cameraRigObj is not null)
        {
            cameraRigObj.Transform.Position = campos.Position;
            cameraRigObj.Transform.Rotation = campos.Rotation;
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
        VehicleSettings.Global.Preset = row.Preset;
        totalPickPoints = row.PickupsNeeded;
        timeleft = row.TimeLimit;
    }

    public void OnUpdate()
    {
        // Health: a value that rounds below zero is clamped to zero first.
        if (RoundEven(carHealth) < 0) carHealth = 0;
        var health = RoundEven(carHealth);
        if (carhealthText is not null)
        {
            if (_healthShown.Changed(health)) carhealthText.Text = health.ToString(CultureInfo.InvariantCulture) + "%";
            carhealthText.Color = carHealth < lowHealth ? new Color(255, 70, 60) : Color.White;
        }

        var count = PickPoint.pickpointCounter;
        if (pickPoints is not null && (count != _pickShownCount || totalPickPoints != _pickShownTotal))
        {
            _pickShownCount = count;
            _pickShownTotal = totalPickPoints;
            pickPoints.Text = count.ToString(CultureInfo.InvariantCulture) + "/" + totalPickPoints.ToString(CultureInfo.InvariantCulture);
        }

        timeleft -= Clock.DeltaTime;
        if (timeleft > 0)
        {
            var shown = RoundEven(timeleft);
            if (timer is not null && _timerShown.Changed(shown)) timer.Text = shown.ToString(CultureInfo.InvariantCulture);
        }
        else if (timeleft < 0)
        {
            // Time-out; the timer text keeps what it showed last.
            Clock.TimeScale = 0;
            timeleft = 0;
            if (gameoverReason is not null) gameoverReason.Text = Texts.Get(Host, "out_of_time");
            gameoverPanel?.IsActive = true;
            Scene.FindByType<AdsController>()?.showAdmobInter();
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
                Scene.FindByType<AdsController>()?.HideAdmobBanner();
                Clock.TimeScale = 1;
                StartRoutine(spawncar());
                taptoStart?.IsActive = false;
                break;
        }
    }

    /// <summary>Lowers the health; every call that leaves it at or below zero starts another game-over routine.</summary>
    public void CarDamage(float damagefactor)
    {
        carHealth -= damagefactor;
        if (!(carHealth > 0)) StartRoutine(GameOver());
    }

    public IEnumerator<float> GameOver()
    {
        yield return 3f;
        Clock.TimeScale = 0;
        Scene.FindByType<AdsController>()?.showAdmobInter();
        if (gameoverReason is not null) gameoverReason.Text = Texts.Get(Host, "wrecked");
        gameoverPanel?.IsActive = true;
    }

    public IEnumerator<float> LevelComplete()
    {
        if (!(carHealth > 0)) yield break;
        yield return 3f;
        var canvas = Scene.FindByType<Canvas>();
        if (canvas is { Enabled: false }) canvas.Enabled = true;
        Clock.TimeScale = 0;
        levelCompletePanel?.IsActive = true;
        Scene.FindByType<AdsController>()?.ShowVideoAd();
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        StoredKeys.RecordCompleted(Host.Store, CurrentLevel);
    }

    private IEnumerator<float> spawncar()
    {
        yield return 0.5f;
        Scene.FindByType<VehicleSpawner>()?.Spawn();
    }

    public void GameResume()
    {
        Clock.TimeScale = 1;
        pausePanel?.IsActive = false;
    }

    public void GamePaused()
    {
        Scene.FindByType<AdsController>()?.ShowTopCentreBanner();
        Scene.FindByType<AdsController>()?.ShowVideoAd();
        Clock.TimeScale = 0;
        pausePanel?.IsActive = true;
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
