using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>Local and world poses, parenting, look-at and move-towards.</summary>
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static (GameHost Host, SceneObject Parent, SceneObject Child) ParentAndChild()
    {
        var host = TestHost.WithScene(_ => { });
        var parent = host.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Yaw(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = host.Scene.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        return (host, parent, child);
    }

    [Fact]
    public void Child_WorldPose_ComposesItsParents_AndFollowsWhenTheParentMoves()
    {
        var (host, parent, child) = ParentAndChild();
        using var _ = host;

        // A quarter turn about +Y takes +Z to +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.LocalPosition);
    }

    [Fact]
    public void WorldSetters_UnderARotatedScaledParent_LandExactlyThere()
    {
        var (host, _, child) = ParentAndChild();
        using var _h = host;

        child.Transform.Position = new Vector3(3, 4, 5);
        child.Transform.Rotation = Yaw(-30);

        Near(new Vector3(3, 4, 5), child.Transform.Position);
        Near(Vector3.Transform(Vector3.UnitZ, Yaw(-30)), child.Transform.Forward);
        Near(child.Transform.Position, child.Transform.ToWorld(Vector3.Zero));
        Near(new Vector3(0.5f, 0, 0), child.Transform.ToLocal(child.Transform.ToWorld(new Vector3(0.5f, 0, 0))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPoseOnlyWhenAsked(bool keepWorldPose)
    {
        var (host, parent, _) = ParentAndChild();
        using var _h = host;
        var loose = host.Scene.CreateObject("loose", new Vector3(1, 2, 3));

        loose.SetParent(parent, keepWorldPose);

        Assert.Same(parent, loose.Parent);
        Assert.Contains(loose, parent.Children);
        Assert.DoesNotContain(loose, host.Scene.Roots);
        if (keepWorldPose) Near(new Vector3(1, 2, 3), loose.Transform.Position);
        else Near(new Vector3(1, 2, 3), loose.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        var (host, parent, child) = ParentAndChild();
        using var _ = host;
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    public static TheoryData<Vector3, Vector3, Vector3> LookAtCases => new()
    {
        { new Vector3(0, 0, 10), Vector3.UnitY, Vector3.UnitY },
        { new Vector3(-5, 0, 0), Vector3.UnitY, Vector3.UnitY },
        { new Vector3(3, 4, -5), Vector3.UnitY, Vector3.UnitY },
        { new Vector3(0, 0, 10), Vector3.UnitX, Vector3.UnitX },    // rolled: up is the given up
        { new Vector3(0, 10, 0), Vector3.UnitY, Vector3.Zero },     // looking along up: any up, forward still right
    };

    [Theory]
    [MemberData(nameof(LookAtCases))]
    public void LookAt_PointsForwardAtTheTarget_WithUpLeaningToTheGivenUp(Vector3 target, Vector3 up, Vector3 expectedUp)
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("eye", new Vector3(0, 0, 0));

        o.Transform.LookAt(target, up);

        Near(Vector3.Normalize(target), o.Transform.Forward);
        if (expectedUp != Vector3.Zero)
        {
            var t = o.Transform;
            Assert.True(Vector3.Dot(t.Up, expectedUp) > 0.5f, $"up {t.Up} should lean to {expectedUp}");
            Assert.True(MathF.Abs(Vector3.Dot(t.Up, t.Forward)) < 1e-4f);
        }
    }

    [Fact]
    public void FacingPlusZWithPlusYUp_HasItsRightAtMinusX()
    {
        using var host = TestHost.WithScene(_ => { });
        var o = host.Scene.CreateObject("eye");
        o.Transform.LookAt(new Vector3(0, 0, 5), Vector3.UnitY);
        Near(-Vector3.UnitX, o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);
    }

    [Theory]
    [InlineData(0, 0, 0, 10, 0, 0, 3, 3, 0, 0)]     // a step of at most the distance
    [InlineData(0, 0, 0, 2, 0, 0, 3, 2, 0, 0)]      // never overshoots
    [InlineData(1, 1, 1, 1, 1, 1, 3, 1, 1, 1)]      // already there
    [InlineData(0, 0, 0, 0, 3, 4, 2.5f, 0, 1.5f, 2)] // along a diagonal
    [InlineData(0, 0, 0, 10, 0, 0, 0, 0, 0, 0)]     // a zero step stays
    public void MoveTowards_StepsByAtMostTheDistance(float cx, float cy, float cz, float tx, float ty, float tz,
        float max, float ex, float ey, float ez)
    {
        Near(new Vector3(ex, ey, ez), Transform.MoveTowards(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), max));
    }
}
