/*
 * Sets up a headless game host for the ad tests and gives them short ways to step it and read its
 * logs. The constructor writes a settings file, loads it, installs the game's services and
 * registers the scenes, but loads none, so a test must call LoadSceneNow itself. After that a test
 * steps frames, and Since returns what was logged after its previous call, using two cursors kept
 * here. Dispose ends the host and removes the file.
 */
using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Game.Ads;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// A headless run whose scenes hold only the ads (scenes 0, 1, 2 and 5, each made with
/// <see cref="AdsSetup.AddTo"/>); the test stands in for the game's callers. Settings come from a file
/// with ids of their own, so that ids can only have come from the settings.
/// </summary>
public sealed class AdsHost : IDisposable
{
    public const string BannerId = "test-banner-01";
    public const string InterId = "test-inter-02";
    public const string GameId = "7654321";

    /// <summary>
    /// The Guid gives each instance a file of its own, so tests running side by side don't
    /// overwrite or delete each other's settings.
    /// </summary>
    private readonly string _settingsFile = Path.Combine(Path.GetTempPath(), $"curbside-ads-{Guid.NewGuid():N}.json");
    private int _adsSeen;
    private int _linesSeen;

    public AdsHost(bool withHolders = true, float fillRate = 1)
    {
        // The invariant culture keeps a fill rate such as 0.5 from being written as "0,5", which
        // would break the JSON.
        File.WriteAllText(_settingsFile, $$"""
            { "bannerUnitId": "{{BannerId}}", "interstitialUnitId": "{{InterId}}", "videoGameId": "{{GameId}}",
              "adLoadSeconds": 1.5, "adFillRate": {{fillRate.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "videoSkipSeconds": 5 }
            """);
        // A line reported while loading is thrown as an exception, so a bad settings file stops
        // the test here instead of letting it go on.
        Settings = GameSettings.Load([_settingsFile], line => throw new InvalidOperationException(line));
        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(Host, AppContext.BaseDirectory, withTranslations: false);
        foreach (var index in new[] { 0, 1, 2, 5 })
            Host.RegisterScene(index, $"scene{index}", scene => Build(scene, Settings, withHolders));
    }

    public GameHost Host { get; }
    public GameSettings Settings { get; }
    public AdService Network => AdService.Of(Host.Scene);
    public AdsController? Controller => Host.Scene.FindByType<AdsController>();

    /// <summary>
    /// The yield makes this an iterator, so nothing is added to the scene until the host steps
    /// through the result.
    /// </summary>
    private static IEnumerable<float> Build(Scene scene, GameSettings settings, bool withHolders)
    {
        if (withHolders) AdsSetup.AddTo(scene, settings);
        else
        {
            var c = scene.CreateObject("AdsController").Add<AdsController>();
            c.VideoGameId = settings.VideoGameId;
            c.NetworkOptions = AdsSetup.NetworkOptions(settings);
        }
        yield break;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds to a whole frame: 1.5 gives 90.
    /// </summary>
    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so a following Press of the same
    /// key is a new press.
    /// </summary>
    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.RunFrame();
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    /// <summary>Ad log events and debug log lines written since the last call.</summary>
    public (List<string> Ads, List<string> Lines) Since()
    {
        // Before a scene has an ad service this finds null; the events are then empty and the
        // cursor goes back to 0, so a service that appears later is read from its first event.
        var network = Host.Scene.FindByType<AdService>();
        var ads = network is null ? [] : network.Events.EventsSince(_adsSeen);
        _adsSeen = network?.Events.Count ?? 0;
        var lines = new List<string>();
        for (var i = _linesSeen; i < Host.Log.Lines.Count; i++) lines.Add(Host.Log.Lines[i]);
        _linesSeen = Host.Log.Lines.Count;
        return (ads, lines);
    }

    public int Count<T>() where T : class
    {
        var list = new List<T>();
        Host.Scene.FindAllByType(list);
        return list.Count;
    }

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(_settingsFile);
    }
}
