using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

/// <summary>The broad phase keeps pairs with a dynamic side only, in a table sized for them.</summary>
public class PairTableTests
{
    /// <summary>A row of still boxes standing in each other, as the city's colliders do, and one falling box.</summary>
    private static GameHost StillRow(int count) => Scene(s =>
    {
        Ground(s);
        for (var i = 0; i < count; i++)
        {
            var o = s.CreateObject($"Still{i}", new Vector3(i * 0.5f - 20, 1, 10));
            o.Add<BoxCollider>().Size = new Vector3(1, 2, 1);
        }
        DynamicBox(s, "Falling", new Vector3(0, 3, 0));
    });

    [Fact]
    public void StillBodies_MakeNoPairs_AndTheTableKeepsItsSmallSize()
    {
        using var host = StillRow(80);
        host.Frames(60);
        var (slots, pairs) = host.Scene.Physics.PairTableInfo;
        // The library's own table has 16,384 slots; a changed inside of it shows here.
        Assert.Equal(PairTable.StartSlots, slots);
        // 80 boxes each standing in its neighbours made some 150 pairs of still bodies; the falling box meets the ground.
        Assert.InRange(pairs, 1, 4);
        Assert.InRange(host.ObjectNamed("Falling").Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void ABodyMadeDynamic_MeetsTheStillOnesAroundIt(BodyKind before)
    {
        // A block on the ground while static or kinematic; once dynamic it has to find the ground at once, not
        // after it fell out of the box the tree keeps around it.
        using var host = Scene(s =>
        {
            Ground(s);
            var block = s.CreateObject("Block", new Vector3(0, 0.5f, 0));
            block.Add(new RigidBody { Kind = before });
            block.Add<BoxCollider>().Size = Vector3.One;
            block.Add<ContactLog>();
        });
        host.Frames(30);
        var block = host.ObjectNamed("Block");
        block.Get<RigidBody>()!.Kind = BodyKind.Dynamic;
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            host.Frames(1);
            lowest = Math.Min(lowest, block.Transform.Position.Y);
        }
        Assert.True(lowest > 0.49f, $"the block sank to {lowest}");
        Assert.Contains("hit:Ground", block.Get<ContactLog>()!.Events);
    }

    [Fact]
    public void ACrowdOfDynamicBodies_GrowsTheTable_AndEveryPairIsStillSolved()
    {
        // 48 boxes dropped into one another: over a thousand pairs, so the library grows the table mid-step.
        using var host = Scene(s =>
        {
            Ground(s);
            for (var i = 0; i < 48; i++)
                DynamicBox(s, $"Box{i}", new Vector3(i % 4 * 0.3f, 0.6f + i / 4 * 0.3f, 0), new Vector3(1, 1, 1));
        });
        host.Frames(1);
        Assert.True(host.Scene.Physics.PairTableInfo.Slots > PairTable.StartSlots);
        host.Frames(600);
        for (var i = 0; i < 48; i++)
            Assert.True(host.ObjectNamed($"Box{i}").Transform.Position.Y > 0.4f, $"Box{i} went through the ground");
    }
}
