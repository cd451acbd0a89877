/*
 * Opens a level through PlaythroughRun.Open, steps it frame by frame and checks the spawn, the
 * pick-up zones and the layout of the HUD. Play starts with a click on "taptostart", and the car
 * appears about thirty frames later, so tests that need it run forty. The layout tests set the
 * window size before the first frame, note the rectangles as "home", and compare them with those
 * laid out while a banner shows and after it is hidden.
 */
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
            // Feeds the car's collider to the zone directly, with no frames in between, so the
            // outcome does not depend on driving there. The zone's object stops being alive once
            // the pick-up completes, which ends the loop; 301 calls is the upper limit.
            for (var i = 0; i < 301 && points[k].SceneObject.IsAlive; i++) points[k].OnOverlapStay(body);
            // The zones share one audio source, so its count must rise by exactly one per zone: 1
            // after the first, 2 after the second. A zone that stayed silent or chimed twice would
            // break the sequence.
            Assert.Equal(k + 1, chime.PlayCount);
        }
    }

    [Fact]
    public void OpensFrozen_OnTheStartMarker_AndTapToStartSpawnsTheCarThere()
    {
        using var host = Open(4);
        host.RunFrame();
        var gm = host.Scene.FindByType<GameplayController>()!;
        // Until the tap the clock's scale is zero, so the level waits however many frames are run.
        Assert.Equal(0, host.Clock.TimeScale);
        // Level numbers start at 1 and the array at 0, so level 4 is Levels[3].
        Assert.Same(gm.StartPose, gm.Levels[3]!.FindChild("CamPos")!.Transform);
        Assert.Null(host.Scene.FindByTag("Player"));
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        // Brackets the spawn delay: no car after 29 frames, a car by the 32nd. A change to the
        // delay or to the frame step moves this window.
        for (var i = 0; i < 29; i++) host.RunFrame();
        Assert.Null(host.Scene.FindByTag("Player"));
        for (var i = 0; i < 3; i++) host.RunFrame();
        var car = host.Scene.FindByTag("Player")!.Get<VehicleController>()!;
        Assert.True(car.CanControl);
        var marker = gm.StartPose!.Position;
        // The car is put one unit above the marker; the 0.3 of slack takes in what it moves in the
        // few frames since it appeared.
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
        // Measured before any banner is up, as the reference for both the shifted and the restored
        // row.
        var home = plates.Select(p => p.Rect).ToArray();
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        host.RunFrame();
        var banner = host.Scene.FindByType<Curbside.Game.Ads.BannerHolder>()!;
        // The shipped fill rate leaves some requests unfilled: ask again, as pausing again would.
        for (var attempt = 0; attempt < 20 && banner.BannerView is not { IsVisible: true }; attempt++)
        {
            host.Scene.FindByType<Curbside.Game.Ads.AdsController>()!.ShowTopCentreBanner();
            // A request may take many frames to show, so each gets up to 300. The pattern is also
            // true while BannerView is null, so a banner not yet created counts as not visible.
            for (var i = 0; i < 300 && banner.BannerView is not { IsVisible: true }; i++) host.RunFrame();
        }
        Assert.True(banner.BannerView!.IsVisible, "the banner never showed");
        host.RunFrame();
        var b = banner.BannerView.Rect;
        // Y grows downwards: a plate is clear of the banner when its top is at or below the
        // banner's bottom edge.
        foreach (var p in plates) Assert.True(p.Rect.Y >= b.Bottom, $"{p.SceneObject.Name} at {p.Rect} is under the banner {b}");
        // The row keeps its edges: only its height changed.
        for (var i = 0; i < plates.Length; i++) Assert.Equal(home[i].X, plates[i].Rect.X, 2);
        host.Scene.FindByType<Curbside.Game.Ads.AdsController>()!.HideBanner();
        host.RunFrame();
        // Compares whole rectangles with no tolerance, so an offset left behind by the banner
        // fails here.
        for (var i = 0; i < plates.Length; i++) Assert.Equal(home[i], plates[i].Rect);
    }

    private static readonly string[] DrivingControlNames = ["gas", "brake", "left", "right"];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(640, 360)]
    public void ABottomBanner_LiftsThePedalsAndArrowsAboveIt_AndTheyComeBackWhenItGoes(int width, int height)
    {
        using var host = Open(1);
        host.Ui.Screen = UiScreen.For(width, height);
        host.RunFrame();
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        for (var i = 0; i < 40; i++) host.RunFrame();
        var controls = DrivingControlNames.Select(n => host.Scene.FindByName(n)!.Get<UiButton>()!).ToArray();
        // Taken once the car is out and the controls have settled into play, unlike the top row,
        // which is measured before the tap.
        var home = controls.Select(c => c.Rect).ToArray();
        var ads = host.Scene.FindByType<Curbside.Game.Ads.AdsController>()!;
        var banner = host.Scene.FindByType<Curbside.Game.Ads.BannerHolder>()!;
        // The ad rules never put a bottom banner over play; the layout still has to make room for one.
        for (var attempt = 0; attempt < 20 && banner.BannerView is not { IsVisible: true }; attempt++)
        {
            ads.ShowbottomLeftBanner();
            for (var i = 0; i < 300 && banner.BannerView is not { IsVisible: true }; i++) host.RunFrame();
        }
        Assert.True(banner.BannerView!.IsVisible, "the banner never showed");
        host.RunFrame();
        var b = banner.BannerView.Rect;
        // Guards the checks below: if the banner lay wholly above or clear of the highest control,
        // they could pass without anything having been lifted.
        Assert.True(b.Bottom > home.Min(r => r.Y), "the banner was not where the controls stand: the test shows nothing");
        foreach (var c in controls)
        {
            Assert.True(c.Rect.Bottom <= b.Y, $"{c.SceneObject.Name} at {c.Rect} is over the banner {b}");
            // In a low window such as 640x360 there is little room above the banner, so lifting
            // the controls must not push them out at the top.
            Assert.True(c.Rect.Y >= 0, $"{c.SceneObject.Name} at {c.Rect} was pushed off the top");
        }
        for (var i = 0; i < controls.Length; i++) Assert.Equal(home[i].X, controls[i].Rect.X, 2);
        ads.HideBanner();
        host.RunFrame();
        for (var i = 0; i < controls.Length; i++) Assert.Equal(home[i], controls[i].Rect);
    }

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, false)]
    [InlineData(720, 1280, true)]
    [InlineData(1080, 2400, false)]
    [InlineData(640, 360, true)]
    [InlineData(3840, 2160, false)]
    public void TheHudRowAndTheDrivingControls_StayInsideTheWindow_WithoutOverlapping(int width, int height, bool rightToLeft)
    {
        using var host = Open(1);
        host.Ui.Screen = UiScreen.For(width, height);
        // Set before the first frame, so the row is laid out right to left from the start.
        if (rightToLeft) Localization.LocalizationManager.Of(host).SetCurrentLanguage("Arabic");
        host.RunFrame();
        host.Ui.FindButton(host.Scene, "taptostart")!.Click();
        for (var i = 0; i < 40; i++) host.RunFrame();
        var bounds = host.Ui.Screen.Bounds;
        var shown = TopRow.Concat(DrivingControlNames).Select(n => host.Scene.FindByName(n)!.Get<UiElement>()!).ToArray();
        foreach (var e in shown)
        {
            var r = e.Rect;
            // The hundredth of slack on the right and bottom absorbs rounding when the layout is
            // scaled to the window.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= bounds.Right + 0.01f && r.Bottom <= bounds.Bottom + 0.01f, $"{e.SceneObject.Name} at {r} is outside {bounds}");
        }
        // Starting j at i + 1 tests each pair once and never an element against itself.
        for (var i = 0; i < shown.Length; i++)
            for (var j = i + 1; j < shown.Length; j++)
                Assert.False(Overlap(shown[i].Rect, shown[j].Rect), $"{shown[i].SceneObject.Name} {shown[i].Rect} overlaps {shown[j].SceneObject.Name} {shown[j].Rect}");
        // Portrait is not the landscape canvas at half size: a plate is as large on the screen as the window's short side allows.
        var plate = host.Ui.Screen.ToPixels(shown[0].Rect);
        // The floor is 79 % of a 76-unit plate, scaled by the window's short side over 720. Both
        // 1280x720 and 720x1280 give 76 x 0.79, about 60 px; 640x360 gives about 30 and 3840x2160
        // about 180.
        Assert.True(plate.Height >= MathF.Min(width, height) / 720f * 76 * 0.79f, $"the health plate is {plate.Height} px high in a {width}x{height} window");
    }

    /// <summary>
    /// Strict comparisons let neighbours touch: if one ends at X 100 and the next begins at 100,
    /// they do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
