using System.Numerics;
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>
/// One banner: created at an edge of the screen, loaded in the background, shown and hidden on request.
/// It is on screen only while it is shown and some content has arrived, so a banner shown while still
/// loading appears by itself when the content comes. While shown it behaves as real banners do: one
/// that came back empty asks again after a while, and one with an ad fetches a fresh one every so
/// often, keeping the old ad up until the new one comes (or for good, if none comes). Banners never
/// take the pointer: a house ad has nowhere to send a tap, and the game's buttons under it keep working.
/// </summary>
public sealed class BannerAd : AdUnit
{
    private readonly UiPanel _panel;
    private readonly UiImage _icon;
    private readonly UiText _product;
    private readonly UiText _slogan;
    private readonly UiPanel _badge;
    private readonly UiText _badgeText;
    private bool _destroyed;
    // When the shown banner next asks the network again (unscaled seconds); set by each outcome.
    private double _nextLoadAt = double.MaxValue;

    internal BannerAd(AdService service, int number, int viewNumber, string? unitId, AdSize size, AdPosition position, SceneObject layer)
        : base(service, "banner", number, unitId)
    {
        Size = size;
        Position = position;
        _panel = AdViews.Panel(layer, $"adBanner{viewNumber}", Vector2.Zero, Vector2.Zero, Vector2.Zero, BlankColor, radius: 6);
        _panel.BlocksPointer = false;
        _panel.SceneObject.IsActive = false;
        var root = _panel.SceneObject;
        _icon = AdViews.Image(root, "adIcon", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        _badge = AdViews.Panel(root, "adBadge", new Vector2(1, 0), new Vector2(-4, 4), new Vector2(24, 15), new Color(250, 196, 40), radius: 3);
        _badge.BlocksPointer = false;
        _badgeText = AdViews.Text(_badge.SceneObject, "adBadgeText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 15), 11, new Color(20, 22, 28), TextAlign.Center, bold: true);
        _badgeText.MinFontSize = 8;
        _product = AdViews.Text(root, "adProduct", Vector2.Zero, Vector2.Zero, Vector2.Zero, 18, Color.White, bold: true);
        _slogan = AdViews.Text(root, "adSlogan", Vector2.Zero, Vector2.Zero, Vector2.Zero, 13, Color.White);
        Lay(size, position);
        Relabel(service.Labels);
        service.Record(this, service.BannerCreatedText(unitId, size, position));
    }

    /// <summary>
    /// A released banner made into a new one: its new number, unit id, size and edge, nothing loaded, not
    /// shown, its view emptied and put above the banners made before it, as a new view would be. The view
    /// keeps its name (that of the view, not of the banner it carries), so that a reuse makes no new text.
    /// </summary>
    internal void Reuse(int number, string? unitId, AdSize size, AdPosition position, SceneObject layer)
    {
        Renumber(number, unitId);
        Size = size;
        Position = position;
        IsShown = false;
        _destroyed = false;
        _nextLoadAt = double.MaxValue;
        var view = _panel.SceneObject;
        AdViews.PutOnTop(view, layer);
        view.IsActive = false;
        Lay(size, position);
        _panel.Color = BlankColor;
        _panel.BorderColor = Color.Transparent;
        _panel.BorderWidth = 0;
        _icon.Sprite = null;
        _icon.Color = Color.White;
        _product.Text = "";
        _slogan.Text = "";
        _slogan.Color = Color.White;
        Relabel(Service.Labels);
        Service.Record(this, Service.BannerCreatedText(unitId, size, position));
    }

    /// <summary>The view's parts placed for a banner of <paramref name="size"/> on <paramref name="position"/>'s edge (the badge keeps its own).</summary>
    private void Lay(AdSize size, AdPosition position)
    {
        var h = size.Height;
        _panel.Place(AdPositions.Anchor(position), Vector2.Zero, size.AsVector);
        _icon.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(h - 12, h - 12));
        _product.Place(Vector2.Zero, new Vector2(h, 4), new Vector2(size.Width - h - 34, h * 0.46f));
        _slogan.Place(new Vector2(0, 1), new Vector2(h, -4), new Vector2(size.Width - h - 8, h * 0.36f));
    }

    /// <summary>The banner's colour before an ad has arrived.</summary>
    private static readonly Color BlankColor = new(30, 34, 44);

    /// <summary>
    /// The badge in the words given: as wide as its word needs (a little wider than a letter for each),
    /// with the product name kept clear of it.
    /// </summary>
    internal void Relabel(AdLabels labels)
    {
        var word = labels.Ad;
        var width = Math.Clamp(10 + 7 * word.Length, 24, Size.Width / 3);
        _badge.Size = new Vector2(width, 15);
        _badgeText.Size = new Vector2(width - 4, 15);
        _badgeText.Text = word;
        _product.Size = _product.Size with { X = Size.Width - Size.Height - width - 14 };
    }

    public AdSize Size { get; private set; }
    public AdPosition Position { get; private set; }

    /// <summary>Asked to be visible (by the last show or hide).</summary>
    public bool IsShown { get; private set; }

    /// <summary>On screen now: shown, with an ad arrived (the last one, while a refresh loads), and not destroyed.</summary>
    public bool IsVisible => IsShown && Creative is not null && !_destroyed;

    /// <summary>Whether <see cref="Remove"/> has been called.</summary>
    public bool IsRemoved => _destroyed;

    /// <summary>Where the banner is drawn on the 1280×720 canvas.</summary>
    public UiRect Rect => _panel.Rect;

    /// <summary>The banner's UI root (for drawing and inspection).</summary>
    public SceneObject View => _panel.SceneObject;

    /// <summary>Starts loading in the background; the outcome shows up in the ad log and in <see cref="AdUnit.State"/>.</summary>
    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        BeginLoad(request);
        Refresh();
    }

    public void Show()
    {
        if (_destroyed) return;
        IsShown = true;
        Service.Record(this, "shown");
        Refresh();
    }

    public void Hide()
    {
        if (_destroyed) return;
        IsShown = false;
        Service.Record(this, "hidden");
        Refresh();
    }

    /// <summary>Removes the banner for good; later calls on it do nothing.</summary>
    public void Remove()
    {
        if (_destroyed) return;
        _destroyed = true;
        Service.Record(this, "destroyed");
        View.Scene.Remove(View);
        Service.Forget(this);
    }

    /// <summary>
    /// Frees a banner its owner has replaced; keep no reference to it afterwards. One that is not shown goes
    /// without an entry in the ad log, since nothing on screen changes, and unless it is still loading the
    /// network makes the next banner out of it (the same object and view, under the new banner's number);
    /// one that is shown is removed as by <see cref="Remove"/>.
    /// </summary>
    public void Release()
    {
        if (_destroyed) return;
        if (IsShown)
        {
            Remove();
            return;
        }
        _destroyed = true;
        Service.Forget(this);
        // One still loading goes for good: its load comes in all the same (the log and the creatives' turn as ever).
        if (State == AdLoadState.Loading)
        {
            View.Scene.Remove(View);
            return;
        }
        // Unseen and unlogged: it waits, switched off, to be the next banner made.
        View.IsActive = false;
        Service.KeepReleased(this);
    }

    /// <summary>Asks again when a shown banner's retry or refresh is due.</summary>
    internal void Tick(double now)
    {
        if (_destroyed || !IsShown || State == AdLoadState.Loading || now + 1e-6 < _nextLoadAt) return;
        _nextLoadAt = double.MaxValue;
        BeginLoad(AdRequest.Default, State == AdLoadState.Failed ? RequestedRetry : RequestedRefresh);
        Refresh();
    }

    private protected override void Arrived(HouseAd creative)
    {
        _nextLoadAt = Service.Clock.UnscaledTime + Service.Options.BannerRefreshSeconds;
        _panel.Color = creative.Background;
        _panel.BorderColor = creative.Accent.WithAlpha(160);
        _panel.BorderWidth = 1;
        _icon.Sprite = creative.Sprite;
        _icon.Color = creative.Accent;
        _product.Text = creative.Product;
        _slogan.Text = creative.Slogan;
        _slogan.Color = creative.Accent;
        Refresh();
    }

    private protected override void Failed()
    {
        // Without a unit id no request can ever fill: asking again would only fill the log.
        if (!string.IsNullOrWhiteSpace(UnitId)) _nextLoadAt = Service.Clock.UnscaledTime + Service.Options.BannerRetrySeconds;
        Refresh();
    }

    private void Refresh()
    {
        if (!_destroyed) View.IsActive = IsVisible;
    }
}
