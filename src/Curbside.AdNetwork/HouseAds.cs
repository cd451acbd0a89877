/*
 * Holds the advertising content that fills a loaded ad, as immutable records in one fixed list.
 * When a load fills, AdUnit.FinishLoad takes a HouseAd from the service, keeps it as the ad's
 * Creative and passes it to Arrived. How much of it is seen depends on the format: a banner draws
 * the product, slogan and picture, the video player adds the body, and an interstitial also shows
 * the call to action.
 */
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>One of our house ads: a fictional product with its words, picture and colours.</summary>
public sealed record HouseAd(string Product, string Slogan, string Body, string CallToAction, string Sprite, Color Background, Color Accent);

/// <summary>
/// The creatives the offline network serves. All products are made up by us; the pictures are sprite
/// names the UI already draws, so nothing is fetched or shipped for them.
/// </summary>
public static class HouseAds
{
    /// <summary>
    /// Built once and shared by reference. The first five arguments are all strings, so swapping
    /// two still compiles: keep the order product, slogan, body, call to action, sprite. Product
    /// names are drawn in white on Background, and the interstitial's call to action in Background
    /// on Accent, so both pairs need contrast. Slogans should be short: a 320×50 banner gives them
    /// 320 - 50 - 8 = 262 units.
    /// </summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Sprocket Cola", "Fizz that keeps the wheels turning.",
            "Ice cold at every petrol station in town. Now with 20% more bubbles and 0% more traffic.",
            "Grab one today", "star", new Color(178, 34, 52), new Color(255, 214, 90)),
        new("Tyrewise", "Tyres that remember every corner.",
            "Grip on wet cobbles, quiet on the ring road. Fitted while you finish your coffee.",
            "Book a fitting", "wheel", new Color(36, 40, 48), new Color(250, 196, 40)),
        new("Parcel Pigeon", "Next-block delivery, beak to door.",
            "Order before lunch, open it before dinner. Tracking so precise it knows your doorbell.",
            "Track a parcel", "cart", new Color(38, 110, 190), new Color(220, 240, 255)),
        new("Lantern Maps", "Never take the long way round again.",
            "Turn-by-turn directions that know which alleys are too narrow for your van.",
            "Get the app", "arrow_right", new Color(24, 120, 96), new Color(200, 255, 220)),
        new("Corner Crust Bakery", "Warm bread at every red light.",
            "Sourdough, rye and the famous cinnamon knot. Open from five in the morning.",
            "Order ahead", "star", new Color(196, 120, 48), new Color(255, 240, 210)),
        new("Hush Headphones", "The city, on mute.",
            "Thirty hours of quiet on one charge. Horns and sirens still get through.",
            "Hear the quiet", "sound_off", new Color(72, 52, 140), new Color(226, 214, 255)),
        new("Beacon Radio 98.4", "Traffic news on the half hour.",
            "Drive-time hits, honest road reports and the weather before it happens.",
            "Tune in now", "music_on", new Color(214, 70, 40), new Color(255, 226, 200)),
        new("Brightside Car Wash", "Mud in, shine out, four minutes flat.",
            "Drive through, sit back, leave sparkling. Loyalty card: the tenth wash is on us.",
            "Wash today", "play", new Color(20, 150, 200), new Color(230, 250, 255)),
    ];
}
