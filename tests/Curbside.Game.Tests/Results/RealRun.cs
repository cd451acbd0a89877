using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Results;

/// <summary>
/// The real game on a headless host, opened on a level (after the test's store values), with quick ways
/// to end a run: the quota met by hand with a chosen clock and health, as the pick points would.
/// </summary>
internal sealed class RealRun : IDisposable
{
    public RealRun(int level, Action<Store>? store = null, string? dataDirectory = null, int seed = 1234, bool storeIsCopy = false)
    {
        Host = new GameHost(new GameHostOptions { LogToStandardError = false, DataDirectory = dataDirectory, Seed = seed, StoreIsCopy = storeIsCopy });
        store?.Invoke(Host.Store);
        CurbsideGame.Setup(Host, new LaunchOptions { Level = level, ContentDirectory = AppContext.BaseDirectory });
    }

    public GameHost Host { get; }
    public Store Store => Host.Store;
    public GameplayController Gm => Host.Scene.FindByType<GameplayController>()!;
    public RunResults Results => Host.Scene.FindByType<RunResults>()!;

    /// <summary>The run's pick-up counter, as the pick points raise it.</summary>
    public int Pickups
    {
        get => GameContext.Of(Host).PickupCount;
        set => GameContext.Of(Host).PickupCount = value;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>Taps to start and waits for the car.</summary>
    public void Start()
    {
        Frames(1);
        Gm.OnMyClick("taptostart");
        Frames(40);
    }

    /// <summary>The quota met with <paramref name="timeLeft"/> on the clock; the panel shows 3 s later.</summary>
    public void Complete(float timeLeft, float health)
    {
        var gm = Gm;
        gm.TimeLeft = timeLeft;
        gm.CarHealth = health;
        Pickups = gm.TotalPickPoints;
        gm.StartRoutine(gm.LevelComplete());
        Seconds(3.05);
    }

    /// <summary>The shown text of a visible UI text by object name; null when it is not shown.</summary>
    public string? Text(string name) => Host.Scene.FindByName(name) is { IsActiveInTree: true } o ? o.Get<UiText>()?.Text : null;

    public bool Shows(string name) => Host.Scene.FindByName(name) is { IsActiveInTree: true };

    public void Dispose() => Host.Dispose();
}
