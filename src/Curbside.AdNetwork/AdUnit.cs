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
        Kind = kind;
        Number = number;
        UnitId = unitId;
    }

    /// <summary>"banner", "interstitial" or "video".</summary>
    public string Kind { get; }

    public AdService Service { get; }

    /// <summary>Counts from 1 per kind within a run.</summary>
    public int Number { get; private set; }

    public string? UnitId { get; private set; }

    /// <summary>"banner 3": how the log names this ad.</summary>
    public string Name => _name ??= $"{Kind} {Number}";

    private string? _name;

    public AdLoadState State { get; private set; }

    /// <summary>The creative that arrived with the last filled load.</summary>
    public HouseAd? Creative { get; private set; }

    private protected const string Requested = "requested";
    private protected const string RequestedRetry = "requested (retry)";
    private protected const string RequestedRefresh = "requested (refresh)";

    internal double DueAt { get; private set; }
    internal bool WillFill { get; private set; }

    /// <param name="request">what the load asks for</param>
    /// <param name="what">the log's words: "requested", or with the reason (<see cref="RequestedRetry"/>, <see cref="RequestedRefresh"/>)</param>
    private protected void BeginLoad(AdRequest request, string what = Requested)
    {
        ArgumentNullException.ThrowIfNull(request);
        Service.Record(this, what);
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
            Service.Record(this, "loaded");
            Arrived(Creative);
        }
        else
        {
            State = AdLoadState.Failed;
            Service.Record(this, string.IsNullOrWhiteSpace(UnitId) ? "failed (no ad unit id)" : "failed (no fill)");
            Failed();
        }
    }

    /// <summary>
    /// The object stands for the next ad of its kind from now on (a unit nobody else holds, reused rather
    /// than made anew): its new number, nothing loaded. What the log recorded under the old number stays.
    /// </summary>
    private protected void Renumber(int number) => Renumber(number, UnitId);

    private protected void Renumber(int number, string? unitId)
    {
        Number = number;
        UnitId = unitId;
        _name = null;
        Creative = null;
        State = AdLoadState.NotRequested;
    }

    /// <summary>The ad has been used up (an interstitial or video that was shown): a new load is needed.</summary>
    private protected void MarkUsed() => State = AdLoadState.NotRequested;

    private protected abstract void Arrived(HouseAd creative);

    private protected virtual void Failed() { }
}
