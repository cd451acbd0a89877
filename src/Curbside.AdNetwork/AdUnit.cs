namespace Curbside.AdNetwork;

/// <summary>
/// What banners, interstitials and videos share: a number for the log, an ad unit identifier and a
/// load that finishes in the background after the network's load time.
/// </summary>
public abstract class AdUnit
{
    private protected AdUnit(AdService service, string kind, int number, string? unitId)
    {
        Service = service;
        Number = number;
        UnitId = unitId;
        Name = $"{kind} {number}";
    }

    public AdService Service { get; }

    /// <summary>Counts from 1 per kind within a run.</summary>
    public int Number { get; }

    public string? UnitId { get; }

    /// <summary>"banner 3": how the log names this ad.</summary>
    public string Name { get; }

    public AdLoadState State { get; private set; }

    /// <summary>The creative that arrived with the last filled load.</summary>
    public HouseAd? Creative { get; private set; }

    internal double DueAt { get; private set; }
    internal bool WillFill { get; private set; }

    /// <param name="request">what the load asks for</param>
    /// <param name="why">said in the log after "requested" ("retry", "refresh"); null for a first request</param>
    private protected void BeginLoad(AdRequest request, string? why = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        Service.Record(why is null ? $"{Name} requested" : $"{Name} requested ({why})");
        State = AdLoadState.Loading;
        // An ad with no unit id can never fill; the dice are still thrown so that outcomes do not
        // depend on which ids happen to be configured.
        var roll = Service.Host.Random.NextDouble();
        WillFill = !string.IsNullOrWhiteSpace(UnitId) && roll < Service.Options.FillRate;
        DueAt = Service.Clock.UnscaledTime + Service.Options.LoadSeconds;
        Service.Track(this);
    }

    /// <summary>The load's time is up: the content arrives, or the request comes back empty.</summary>
    internal void FinishLoad()
    {
        if (WillFill)
        {
            Creative = Service.NextCreative();
            State = AdLoadState.Loaded;
            Service.Record($"{Name} loaded");
            Arrived(Creative);
        }
        else
        {
            State = AdLoadState.Failed;
            Service.Record(string.IsNullOrWhiteSpace(UnitId) ? $"{Name} failed (no ad unit id)" : $"{Name} failed (no fill)");
            Failed();
        }
    }

    /// <summary>The ad has been used up (an interstitial or video that was shown): a new load is needed.</summary>
    private protected void MarkUsed() => State = AdLoadState.NotRequested;

    private protected abstract void Arrived(HouseAd creative);

    private protected virtual void Failed() { }
}
