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
    public void TheLevelsZones_FindTheChimeWhenTheyAreCreated()
    {
        using var host = Open(1);
        var points = new List<PickPoint>();
        host.Scene.FindAllByType(points);
        Assert.NotEmpty(points);
        var audio = typeof(PickPoint).GetField("pickpointAudio", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        Assert.All(points, p => Assert.NotNull(audio.GetValue(p)));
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
}
