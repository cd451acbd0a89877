using System.Numerics;
using Curbside.Engine.Tests.Support;
using static Curbside.Engine.Tests.Physics.PhysicsFixture;

namespace Curbside.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void DynamicBox_FallsOntoGround_AndRestsOnIt()
    {
        using var host = Scene(s =>
        {
            Ground(s);
            DynamicBox(s, "Box", new Vector3(0, 3, 0));
        });
        host.Frames(180);
        var box = host.Object("Box");
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.GetComponent<RigidBody>()!.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void FreeFall_MatchesGravity()
    {
        using var host = Scene(s => DynamicBox(s, "Box", new Vector3(0, 100, 0)));
        host.Frames(60);
        var rb = host.Get<RigidBody>("Box");
        Assert.InRange(rb.Velocity.Y, -9.9f, -9.6f);
        Assert.InRange(host.Object("Box").Transform.Position.Y, 100 - 5.1f, 100 - 4.7f);
    }
}
