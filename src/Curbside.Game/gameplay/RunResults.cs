using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Works out how a run of the level ended and what it earned. On level complete: the result, its stars
/// from the level's thresholds, the records it beat, and the results card. On game over: how close the
/// player came. Either way, or when the player leaves mid-run, the run's play goes into the lifetime
/// totals once.
/// </summary>
public sealed class RunResults : Component
{
    public GameplayController? Controller { get; set; }
    public StarThreshold TwoStars { get; set; } = StarThreshold.DefaultTwo(100);
    public StarThreshold ThreeStars { get; set; } = StarThreshold.DefaultThree(100);
    public ResultsCard? Card { get; set; }
    /// <summary>The game-over panel's "4 of 6 passengers" line and its bar.</summary>
    public UiText? GameOverProgress { get; set; }
    public UiSlider? GameOverBar { get; set; }

    /// <summary>The run as it ended; null while it goes on.</summary>
    public RunResult? Result { get; private set; }
    public int Stars { get; private set; }
    public RecordUpdate Records { get; private set; }

    /// <summary>Raised once when the level is completed, after the records are stored.</summary>
    public event Action<RunResults>? LevelFinished;

    private bool _playCounted;

    /// <summary>Called by the level-complete routine once its panel shows.</summary>
    public void LevelCompleted()
    {
        if (Result is not null || Controller is not { } gm) return;
        var result = Snapshot(gm, finished: true);
        Result = result;
        Stars = result.Stars(TwoStars, ThreeStars);
        Records = LevelRecords.Record(Host.Store, result, Stars);
        CountPlay();
        Card?.Show(result, Stars, Records.NewBestTime);
        LevelFinished?.Invoke(this);
    }

    /// <summary>Called when the game-over panel shows: says how close the run came.</summary>
    public void GameOver()
    {
        if (Result is not null || Controller is not { } gm) return;
        var result = Snapshot(gm, finished: false);
        Result = result;
        CountPlay();
        Texts.Show(Host, GameOverProgress, Texts.Format(Host, "passengers_of", result.Pickups, result.PickupsNeeded));
        GameOverBar?.Value = result.PickupsNeeded > 0 ? Math.Clamp(result.Pickups / (float)result.PickupsNeeded, 0f, 1f) : 0f;
    }

    // A run left by "retry", "main" or closing the game still counts its driving.
    protected override void OnRemove() => CountPlay();

    private void CountPlay()
    {
        if (_playCounted || Controller is not { } gm) return;
        _playCounted = true;
        var run = Result ?? Snapshot(gm, finished: false);
        LevelRecords.AddPlay(Host.Store, run.TimeUsedMs, run.Pickups, gm.Hits);
    }

    private static RunResult Snapshot(GameplayController gm, bool finished)
    {
        var limit = LevelTable.TryGetRow(gm.CurrentLevel, out var row) ? row.TimeLimit : 0f;
        var health = Math.Clamp(GameplayController.RoundEven(gm.CarHealth), 0, 100);
        return new RunResult(gm.CurrentLevel, limit, Math.Clamp(gm.TimeLeft, 0f, limit), health, GameContext.Of(gm.Host).PickupCount, gm.TotalPickPoints, finished);
    }
}
