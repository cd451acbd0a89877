using System.Numerics;
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>
/// One interstitial: created with a unit id, loaded in the background, shown once over the whole game
/// with a close button. The game does not wait for it: its frames go on underneath.
/// </summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(AdService service, int number, string? unitId)
        : base(service, "interstitial", number, unitId) =>
        service.Record(this, service.InterstitialCreatedText(unitId));

    /// <summary>True only when the ad can be shown now (loaded and not yet shown).</summary>
    public bool IsLoaded() => State == AdLoadState.Loaded;

    public void LoadAd(AdRequest request) => BeginLoad(request);

    /// <summary>
    /// Covers the game with the ad; an ad that is not loaded shows nothing, and neither does one asked
    /// for too soon after the last full-screen ad (it stays loaded for a later moment).
    /// </summary>
    public void Show()
    {
        if (!IsLoaded() || Creative is null)
        {
            Service.Record(this, "not shown (not loaded)");
            return;
        }
        if (Service.InterstitialCapped() is { } why)
        {
            Service.Record(this, $"skipped ({why})");
            return;
        }
        MarkUsed();
        Service.Present(new InterstitialScreen(this, Creative));
        Service.Record(this, "shown");
    }

    private protected override void Arrived(HouseAd creative) { }

    private sealed class InterstitialScreen : AdScreen
    {
        private readonly InterstitialAd _ad;
        private readonly UiButton _close;

        public InterstitialScreen(InterstitialAd ad, HouseAd c)
            : base(ad.Service, ad.Service.NewScreenRoot($"adInterstitial{ad.Number}"))
        {
            _ad = ad;
            var backdrop = AdViews.Backdrop(Root, "adBackdrop", new Color(8, 10, 16, 235)).SceneObject;
            var card = AdViews.Panel(backdrop, "adCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 520), c.Background, radius: 18);
            card.FitsScreen = true;
            card.BorderColor = c.Accent;
            card.BorderWidth = 3;
            var o = card.SceneObject;
            AdViews.Text(o, "adLabel", Vector2.Zero, new Vector2(28, 18), new Vector2(400, 26), 18, c.Accent).Text = ad.Service.Labels.Advertisement;
            var picture = AdViews.Image(o, "adPicture", new Vector2(0, 0.5f), new Vector2(60, 10), new Vector2(240, 240));
            picture.Sprite = c.Sprite;
            picture.Color = c.Accent;
            AdViews.Text(o, "adProduct", Vector2.Zero, new Vector2(340, 120), new Vector2(530, 70), 52, Color.White, bold: true).Text = c.Product;
            AdViews.Text(o, "adSlogan", Vector2.Zero, new Vector2(340, 196), new Vector2(530, 44), 28, c.Accent).Text = c.Slogan;
            var body = AdViews.Text(o, "adBody", Vector2.Zero, new Vector2(340, 256), new Vector2(520, 130), 22, Color.White);
            body.Text = c.Body;
            body.Wrap = true;
            body.VerticalAlign = TextAlign.Start;
            var call = AdViews.Panel(o, "adCall", Vector2.Zero, new Vector2(340, 410), new Vector2(280, 60), c.Accent, radius: 30);
            AdViews.Text(call.SceneObject, "adCallText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280, 60), 26, c.Background, TextAlign.Center, bold: true).Text = c.CallToAction;
            _close = AdViews.Button(Root, "adClose", ad.Service.Labels.Close, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(150, 52));
        }

        public override UiButton DismissButton => _close;

        public override bool CanDismiss => true;

        private protected override void Dismiss()
        {
            Service.Record(_ad, "closed");
            Service.Dismissed(this);
        }
    }
}
