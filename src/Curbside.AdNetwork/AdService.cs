using System.Globalization;
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>
/// The offline ad network of one run: the banner and interstitial plug-in, the video service, the
/// canvas the ads are drawn on and the ad log. It sits on an object kept across scene loads, serves
/// house ads after a configurable load time of real time (ads arrive while the game is frozen) and
/// never blocks or opens a connection. While a full-screen ad shows, it takes the pointer and keys.
/// </summary>
public sealed class AdService : Component, IUiOverlay, IFrameUpdate
{
    /// <summary>A load is due when the clock is within this of its time (frame times are floats).</summary>
    private const double DueTolerance = 1e-6;

    private readonly List<AdUnit> _loading = [];
    private readonly List<BannerAd> _banners = [];
    private readonly List<AdScreen> _screens = [];
    // Banners released unseen, which the next banners are made of.
    private readonly Stack<BannerAd> _released = new();
    private int _bannerCount;
    private int _interstitials;
    private int _nextCreative;
    private double _lastFullScreenAt = double.NegativeInfinity;
    private SceneObject _bannerLayer = null!;
    // Views made for banners: a view is named for its own number and keeps it when it carries the next banner.
    private int _bannerViewCount;
    private SceneObject _screenLayer = null!;

    private AdService(AdNetworkOptions options)
    {
        Options = options;
        Video = new VideoAds(this);
    }

    /// <summary>Name of the kept object that carries the network and its canvas.</summary>
    public const string ObjectName = "AdNetwork";

    public AdNetworkOptions Options { get; }

    /// <summary>
    /// The words of the ads' frame. A full-screen ad takes them when it shows; banners on screen take
    /// new ones at once.
    /// </summary>
    public AdLabels Labels
    {
        get => _labels;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _labels) return;
            _labels = value;
            foreach (var b in _banners) b.Relabel(value);
        }
    }

    private AdLabels _labels = AdLabels.English;

    /// <summary>Every request and visible change, with its frame.</summary>
    public AdLog Events { get; } = new();

    /// <summary>The video-ad service of the run.</summary>
    public VideoAds Video { get; }

    /// <summary>Banners created so far, oldest first (destroyed ones leave the list).</summary>
    public IReadOnlyList<BannerAd> Banners => _banners;

    /// <summary>The full-screen ad on top, or null when nothing covers the game.</summary>
    public AdScreen? Covering => _screens.Count > 0 ? _screens[^1] : null;

    public bool IsCovering => _screens.Count > 0;

    /// <summary>
    /// The run's network: the one already kept, or a new one on a new kept object of
    /// <paramref name="scene"/>. <paramref name="options"/> count only for the call that creates it.
    /// </summary>
    public static AdService Of(Scene scene, AdNetworkOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var existing = scene.FindByType<AdService>();
        if (existing is not null) return existing;
        // Components of a scene still being built are not created yet, so a second network would go unseen.
        if (!scene.IsLive) throw new InvalidOperationException("the ad network can only start in a live scene");
        var root = scene.CreateObject(ObjectName);
        root.MarkKeepAcrossLoads();
        var canvas = root.Add<Canvas>();
        options ??= new AdNetworkOptions();
        canvas.SortOrder = options.CanvasSortOrder;
        return (AdService)root.Add(new AdService(options));
    }

    /// <summary>A new banner with its unit id, size and position; it shows nothing until loaded and shown.</summary>
    public BannerAd CreateBanner(string? adUnitId, AdSize size, AdPosition position)
    {
        // A banner released unseen is made into the new one: a run replaces its banner at every moment of play.
        BannerAd banner;
        if (TakeReleased() is { } spare)
        {
            banner = spare;
            banner.Reuse(++_bannerCount, adUnitId, size, position, _bannerLayer);
        }
        else banner = new BannerAd(this, ++_bannerCount, ++_bannerViewCount, adUnitId, size, position, _bannerLayer);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>A new interstitial with its unit id; it needs a load before it can show.</summary>
    public InterstitialAd CreateInterstitial(string? adUnitId) => new(this, ++_interstitials, adUnitId);

    protected override void OnCreate()
    {
        _bannerLayer = Scene.CreateObject("adBanners", SceneObject);
        // Created second, so drawn above the banners; each shown screen is appended and draws above the last.
        _screenLayer = Scene.CreateObject("adScreens", SceneObject);
        Host.Ui.Overlays.Add(this);
    }

    protected override void OnRemove() => Host.Ui.Overlays.Remove(this);

    public void OnUpdate()
    {
        var now = Clock.UnscaledTime;
        // Finish due loads in request order; the list is compacted in place.
        var kept = 0;
        for (var i = 0; i < _loading.Count; i++)
        {
            var unit = _loading[i];
            if (unit.State == AdLoadState.Loading && now + DueTolerance < unit.DueAt)
            {
                _loading[kept++] = unit;
                continue;
            }
            if (unit.State == AdLoadState.Loading) unit.FinishLoad();
        }
        _loading.RemoveRange(kept, _loading.Count - kept);
        for (var i = 0; i < _banners.Count; i++) _banners[i].Tick(now);
        Video.Tick(now);
        if (_screens.Count > 0) _screens[^1].Tick(now);
    }

    /// <summary>The shown ad's close or skip button, once it can be used: where the focus ring goes.</summary>
    UiElement? IUiOverlay.FocusTarget => Covering is { CanDismiss: true } screen && screen.DismissButton.IsLive ? screen.DismissButton : null;

    void IUiOverlay.HandleInput(InputState input, float unscaledDelta)
    {
        if (_screens.Count > 0) _screens[^1].HandleInput(input);
    }

    internal void Record(string text) => Events.Add(Host.Frame, text);

    /// <summary>An ad's entry ("banner 3 shown"), recorded in its parts: no string is made for it.</summary>
    internal void Record(AdUnit unit, string what) => Events.Add(Host.Frame, unit.Kind, unit.Number, what);

    private readonly Dictionary<(string? UnitId, AdSize Size, AdPosition Position), string> _bannerCreated = [];
    private readonly Dictionary<string, string> _interstitialCreated = [];

    /// <summary>"created (unit, 320x50, top)": made once per unit id, size and position in a run.</summary>
    internal string BannerCreatedText(string? unitId, AdSize size, AdPosition position)
    {
        if (!_bannerCreated.TryGetValue((unitId, size, position), out var text))
            _bannerCreated[(unitId, size, position)] = text = $"created ({unitId}, {size.Width}x{size.Height}, {AdPositions.Name(position)})";
        return text;
    }

    /// <summary>"created (unit)": made once per unit id in a run.</summary>
    internal string InterstitialCreatedText(string? unitId)
    {
        if (!_interstitialCreated.TryGetValue(unitId ?? "", out var text))
            _interstitialCreated[unitId ?? ""] = text = $"created ({unitId})";
        return text;
    }

    internal void Track(AdUnit unit)
    {
        if (!_loading.Contains(unit)) _loading.Add(unit);
    }

    /// <summary>Creatives rotate rather than being drawn at random, so the game's random numbers are only spent on fill.</summary>
    internal HouseAd NextCreative()
    {
        var ad = HouseAds.All[_nextCreative % HouseAds.All.Count];
        _nextCreative++;
        return ad;
    }

    /// <summary>A new root for a full-screen ad, above everything shown before it.</summary>
    internal SceneObject NewScreenRoot(string name) => _screenLayer.Scene.CreateObject(name, _screenLayer);

    internal void Present(AdScreen screen)
    {
        // A screen shown again goes back on top of the ones shown since it was built.
        AdViews.PutOnTop(screen.Root, _screenLayer);
        _screens.Add(screen);
        _lastFullScreenAt = Clock.UnscaledTime;
    }

    internal void Dismissed(AdScreen screen)
    {
        _screens.Remove(screen);
        screen.Closed();
        _lastFullScreenAt = Clock.UnscaledTime;
    }

    /// <summary>
    /// Why an interstitial may not show now, or null when it may: a full-screen ad covers the game, or
    /// the last one closed less than the cap ago. Full-screen ads one after another drive players away.
    /// </summary>
    internal string? InterstitialCapped()
    {
        var cap = Options.InterstitialCapSeconds;
        if (cap <= 0) return null;
        if (_screens.Count > 0) return "frequency cap: a full-screen ad is showing";
        var since = Clock.UnscaledTime - _lastFullScreenAt;
        return since < cap ? string.Create(CultureInfo.InvariantCulture, $"frequency cap: {since:0.0} s after the last full-screen ad") : null;
    }

    internal void Forget(BannerAd banner) => _banners.Remove(banner);

    internal void KeepReleased(BannerAd released) => _released.Push(released);

    /// <summary>A banner released unseen whose view is still there, or null.</summary>
    private BannerAd? TakeReleased()
    {
        while (_released.TryPop(out var spare))
            if (spare.View.IsAlive && !spare.View.IsBeingRemoved) return spare;
        return null;
    }
}
