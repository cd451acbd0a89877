using System.Numerics;
using Curbside.Engine;

namespace Curbside.AdNetwork.Tests.Support;

/// <summary>A headless host with two empty scenes and the run's ad network, driven frame by frame.</summary>
public sealed class AdHost : IDisposable
{
    public AdHost(AdNetworkOptions? options = null, int seed = 1234)
    {
        Host = new GameHost(new GameHostOptions { LogToStandardError = false, Seed = seed });
        Host.RegisterScene(0, "first", _ => []);
        Host.RegisterScene(1, "second", _ => []);
        Host.LoadSceneNow(0);
        Network = AdService.Of(Host.Scene, options ?? new AdNetworkOptions { LoadSeconds = 1.5f, FillRate = 1f });
    }

    public GameHost Host { get; }
    public AdService Network { get; }

    public AdLog Log => Network.Events;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>A click as a player makes it: press in one frame, release in the next.</summary>
    public void Tap(Vector2 p)
    {
        Host.Input.SetPointer(p, true);
        Host.RunFrame();
        Host.Input.SetPointer(p, false);
        Host.RunFrame();
    }

    public void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.RunFrame();
        Host.Input.SetKey(key, false);
        Host.RunFrame();
    }

    /// <summary>A loaded interstitial, ready to show.</summary>
    public InterstitialAd LoadedInterstitial()
    {
        var ad = Network.CreateInterstitial("unit-i");
        ad.LoadAd(AdRequest.Default);
        Seconds(1.5);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Stands for the game underneath: counts its frames and what input reaches it.</summary>
public sealed class GameProbe : Component, IFrameUpdate
{
    public int Updates { get; private set; }
    public int KeysSeen { get; private set; }

    public void OnUpdate()
    {
        Updates++;
        if (Host.Input.WasPressed(Key.Escape) || Host.Input.WasPressed(Key.Enter) || Host.Input.PointerPressed) KeysSeen++;
    }
}
