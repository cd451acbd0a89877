using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

/// <summary>Bodies and worlds are made with room for their contacts, so that meeting something new allocates nothing.</summary>
[Collection(QuietRun.Name)]
public class ContactRoomTests
{
    [Fact]
    public void ABoxLandingOnWallAfterWall_AllocatesNothingAtEachFirstTouch()
    {
        const int walls = 8;
        using var host = Scene(s =>
        {
            Ground(s);
            for (var i = 0; i < walls; i++)
            {
                var o = s.CreateObject($"Wall{i}", new Vector3(10 + i * 6, 1, 0));
                o.Add<BoxCollider>().Size = new Vector3(1, 2, 4);
            }
            DynamicBox(s, "Box", new Vector3(0, 0.5f, 0)).Get<RigidBody>()!.AllowSleep = false;
        });
        host.Frames(30);
        var box = host.ObjectNamed("Box");
        var rb = box.Get<RigidBody>()!;
        var bytes = new long[walls];
        for (var w = 0; w < walls; w++)
        {
            box.Transform.Position = new Vector3(10 + w * 6, 3, 0);
            rb.Velocity = Vector3.Zero;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(60);
            bytes[w] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(box.Transform.Position.Y, 2.4f, 2.6f);
        }
        // The first landing runs the code the first time; every wall after it is a first touch of its own.
        Assert.All(bytes.Skip(1), b => Assert.Equal(0, b));
    }
}
