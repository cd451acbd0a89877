using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The assembled gameplay scene, as `--level N` opens it.</summary>
public class GameplaySceneTests
{
    private static GameHost Open(int level) => Playthrough.PlaythroughRun.Open(level);

    [Fact]
    public void EveryZoneOfTheLevel_ChimesWhenItsPickUpCompletes()
    {
        using var host = Open(1);
        host.RunFrame();
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        for (var i = 0; i < 40; i++) host.RunFrame();
        host.Scene.FindByTag("Player")!.Get<VehicleController>()!.StopImmediately();
        var body = host.Scene.FindByTag("carbody")!.Get<Collider>()!;
        var chime = host.Scene.FindByName("pickpointAudio")!.Get<AudioSource>()!;
        var points = new List<PickPoint>();
        host.Scene.FindAllByType(points);
        Assert.NotEmpty(points);
        for (var k = 0; k < points.Count; k++)
        {
            for (var i = 0; i < 301 && points[k].SceneObject.IsAlive; i++) points[k].OnOverlapStay(body);
            Assert.Equal(k + 1, chime.PlayCount);
        }
    }

    [Fact]
    public void OpensFrozen_OnTheStartMarker_AndTapToStartSpawnsTheCarThere()
    {
        using var host = Open(4);
        host.RunFrame();
        var gm = host.Scene.FindByType<GameplayController>()!;
        Assert.Equal(0, host.Clock.TimeScale);
        Assert.Same(gm.StartPose, gm.Levels[3]!.FindChild("CamPos")!.Transform);
        Assert.Null(host.Scene.FindByTag("Player"));
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        for (var i = 0; i < 29; i++) host.RunFrame();
        Assert.Null(host.Scene.FindByTag("Player"));
        for (var i = 0; i < 3; i++) host.RunFrame();
        var car = host.Scene.FindByTag("Player")!.Get<VehicleController>()!;
        Assert.True(car.CanControl);
        var marker = gm.StartPose!.Position;
        Assert.InRange(System.Numerics.Vector3.Distance(car.Transform.Position, marker + System.Numerics.Vector3.UnitY), 0, 0.3f);
        Assert.Same(car, host.Scene.FindByType<ChaseCamera>()!.Target);
    }

    private static readonly string[] TopRow = ["healthPlate", "passengersPlate", "timePlate", "pauseButton"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void ATopBanner_PushesTheHudRowBelowIt_AndItComesBackWhenTheBannerGoes(int width, int height)
    {
        using var host = Open(1);
        host.Ui.Screen = UiScreen.For(width, height);
        host.RunFrame();
        var plates = TopRow.Select(n => host.Scene.FindByName(n)!.Get<UiElement>()!).ToArray();
        var home = plates.Select(p => p.Rect).ToArray();
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        host.RunFrame();
        var banner = host.Scene.FindByType<Curbside.Game.Ads.BannerHolder>()!;
        // The shipped fill rate leaves some requests unfilled: ask again, as pausing again would.
        for (var attempt = 0; attempt < 20 && banner.BannerView is not { IsVisible: true }; attempt++)
        {
            host.Scene.FindByType<Curbside.Game.Ads.AdsController>()!.ShowTopCentreBanner();
            for (var i = 0; i < 300 && banner.BannerView is not { IsVisible: true }; i++) host.RunFrame();
        }
        Assert.True(banner.BannerView!.IsVisible, "the banner never showed");
        host.RunFrame();
        var b = banner.BannerView.Rect;
        foreach (var p in plates) Assert.True(p.Rect.Y >= b.Bottom, $"{p.SceneObject.Name} at {p.Rect} is under the banner {b}");
        // The row keeps its edges: only its height changed.
        for (var i = 0; i < plates.Length; i++) Assert.Equal(home[i].X, plates[i].Rect.X, 2);
        host.Scene.FindByType<Curbside.Game.Ads.AdsController>()!.HideBanner();
        host.RunFrame();
        for (var i = 0; i < plates.Length; i++) Assert.Equal(home[i], plates[i].Rect);
    }
}
