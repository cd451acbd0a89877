/*
 * Checks which point the guidance arrow turns to, and how a waiting passenger walks to the car.
 * Host opens an empty scene with an optional stored level; the tests then add tagged objects by
 * hand, run frames and read the result. The arrow searches for the tag of the stored level, so the
 * level must be stored before the arrow starts. The walker follows the object tagged "Player" and
 * moves by a fixed step per frame, which lets its positions be worked out from the number of
 * frames.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;

namespace Curbside.Game.Tests.Pickups;

public class ArrowAndWalkerTests
{
    private static GameHost Host(int? level)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        // A null level leaves the key unset, which is the case the level one fallback test needs.
        if (level is int l) host.Store.SetInt(StoredKeys.CurrentLevel, l);
        host.RegisterScene(2, "g", _ => []);
        host.LoadSceneNow(2);
        return host;
    }

    private static SceneObject Point(Scene scene, string tag, Vector3 at)
    {
        var o = scene.CreateObject("pick", at);
        // The tag is what the arrow goes by; the points all share one name.
        o.Tag = tag;
        return o;
    }

    /// <summary>
    /// Levels 1 and 20 are the outermost with a tag; 0 and 21, just outside, give null.
    /// </summary>
    [Theory]
    [InlineData(1, "p1")]
    [InlineData(4, "p4")]
    [InlineData(5, "p5")]
    [InlineData(6, "p6")]
    [InlineData(20, "p20")]
    [InlineData(0, null)]
    [InlineData(21, null)]
    public void LevelTags(int level, string? tag) => Assert.Equal(tag, GuidanceArrow.TagOf(level));

    [Fact]
    public void Arrow_FacesTheNearestPoint_FirstInListWinsATie()
    {
        using var host = Host(5);
        var scene = host.Scene;
        // Both p5 points are 10 m from the arrow, so only their order can decide. The p4 point at
        // 1 m would win if tags were ignored.
        var a = Point(scene, "p5", new Vector3(10, 0, 0));
        var b = Point(scene, "p5", new Vector3(-10, 0, 0));
        Point(scene, "p4", new Vector3(1, 0, 0)); // another level's tag is not searched
        var arrow = scene.CreateObject("arrow").Add<GuidanceArrow>();
        host.RunFrame();
        host.RunFrame();
        Assert.Same(a, arrow.CurrentPoint);
        Assert.Equal(10, arrow.Distance, 3);
        // Compared with a tolerance because the direction is worked out from a rotation and
        // carries rounding.
        Assert.True(Vector3.Distance(arrow.Transform.Forward, Vector3.UnitX) < 1e-4f);

        // Moving past: the other point wins as soon as it is strictly nearer.
        arrow.Transform.Position = new Vector3(-0.01f, 0, 0);
        // From x = -0.01 the distances are 10.01 m to a and 9.99 m to b, enough to switch.
        host.RunFrame();
        Assert.Same(b, arrow.CurrentPoint);
        Assert.True(Vector3.Distance(arrow.Transform.Forward, -Vector3.UnitX) < 1e-4f);
    }

    [Fact]
    public void Arrow_KeepsItsLastFacingOnceThePointsAreCollected()
    {
        using var host = Host(2);
        var scene = host.Scene;
        var a = Point(scene, "p2", new Vector3(0, 0, -20));
        var arrow = scene.CreateObject("arrow").Add<GuidanceArrow>();
        host.RunFrame();
        host.RunFrame();
        var facing = arrow.Transform.Rotation;
        scene.Remove(a);
        host.RunFrame();
        host.RunFrame();
        Assert.Null(arrow.CurrentPoint);
        // Exact equality: with no target left, the rotation must not be written at all.
        Assert.Equal(facing, arrow.Transform.Rotation);
    }

    [Fact]
    public void Arrow_WithNoStoredLevel_LoadsLevelOnePointsOnceAndSkipsRemovedOnes()
    {
        using var host = Host(null);
        var scene = host.Scene;
        var a = Point(scene, "p1", new Vector3(5, 0, 0));
        var b = Point(scene, "p1", new Vector3(0, 0, 9));
        var arrow = scene.CreateObject("arrow").Add<GuidanceArrow>();
        host.RunFrame();
        host.RunFrame();
        // a is 5 m away and b 9 m, so a leads until it is removed.
        Assert.Same(a, arrow.CurrentPoint);
        scene.Remove(a);
        host.RunFrame();
        host.RunFrame();
        Assert.Same(b, arrow.CurrentPoint);
        // Never reloaded: a point tagged later is not found.
        Point(scene, "p1", new Vector3(1, 0, 0));
        host.RunFrame();
        // At 1 m the late point would beat b at 9 m if the tags were searched again.
        Assert.Same(b, arrow.CurrentPoint);
    }

    [Fact]
    public void Walker_WalksAFixedStepPerFrame_EvenWhileFrozen_ToTheLastKnownCarPosition()
    {
        using var host = Host(1);
        var scene = host.Scene;
        // With time stopped, a step scaled by elapsed time would be zero, so any movement proves
        // that the step counts frames.
        host.Clock.TimeScale = 0;
        var car = scene.CreateObject("car", new Vector3(0, 0, 10));
        car.Tag = "Player";
        var walker = scene.CreateObject("passenger", Vector3.Zero).Add<PassengerWalker>();
        walker.Speed = 0.05f;
        host.RunFrame();
        host.RunFrame();
        // The distance is already measured before PlayWalk, but the walker has not moved: the 1 m
        // checked below is covered entirely by the 20 later frames at 0.05 m each.
        Assert.Equal(10, walker.Distance, 3);
        walker.PlayWalk();
        Assert.Equal(1, walker.Go);
        for (var i = 0; i < 20; i++) host.RunFrame();
        Assert.Equal(1.0f, walker.Transform.Position.Z, 3);

        // The car goes; the walker walks on to where it was and stands there.
        scene.Remove(car);
        host.RunFrame();
        // The 9 m left need 180 frames. Running more than twice that shows that it stops on the
        // spot without overshooting.
        for (var i = 0; i < 400; i++) host.RunFrame();
        Assert.Equal(new Vector3(0, 0, 10), walker.Transform.Position);
        // Go stays at 1 after arrival, so the new car below sets it walking without another
        // PlayWalk. Those 2 m take 40 of the 60 frames.
        Assert.Equal(1, walker.Go);

        // A new car tagged "Player" becomes the target again.
        var second = scene.CreateObject("car2", new Vector3(0, 0, 12));
        second.Tag = "Player";
        for (var i = 0; i < 60; i++) host.RunFrame();
        Assert.Equal(new Vector3(0, 0, 12), walker.Transform.Position);
    }

    // Standing far from the camera a passenger poses now and then; once it walks to the car it poses every frame.
    [Fact]
    public void Passenger_FarFromTheCamera_PosesLessOften_UntilItWalks()
    {
        using var host = Host(1);
        var scene = host.Scene;
        var camera = scene.CreateObject("camera", new Vector3(0, 2, 300));
        camera.Add<Camera>();
        // The fixed seed gives the same figure on every run.
        var figure = Curbside.Game.City.Figures.Passenger(scene, scene.CreateObject("passengers"), "passenger", Vector3.Zero, default, new Random(3));
        var walker = figure.Add<PassengerWalker>();
        host.RunFrame();
        var anim = figure.Get<Animation>()!;
        Assert.True(anim.LessDetailFar);
        Assert.Equal(8, anim.PoseInterval);

        walker.PlayWalk();
        // No frame runs between PlayWalk and this check, so the passenger is back to full posing
        // at once, not at its next rare pose.
        Assert.Equal(1, anim.PoseInterval);
        Assert.True(anim.IsPlaying("walk"));
    }
}
