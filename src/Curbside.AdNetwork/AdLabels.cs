namespace Curbside.AdNetwork;

/// <summary>
/// The words of the ads' own frame (the badge, the full-screen label, the skip and close buttons), in
/// the player's language as real ad kits take it from the device. <see cref="SkipIn"/> holds "{0}"
/// where the seconds go.
/// </summary>
public sealed record AdLabels(string Ad, string Advertisement, string VideoAd, string TestVideoAd, string Close, string Skip, string SkipIn)
{
    public static readonly AdLabels English = new("Ad", "Advertisement", "Video ad", "Test video ad", "Close", "Skip", "Skip in {0}");

    /// <summary>"Skip in 4": the countdown with its seconds filled in (a label without "{0}" is shown as it is).</summary>
    public string SkipInSeconds(int seconds) =>
        SkipIn.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
