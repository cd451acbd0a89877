using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Circles the camera slowly round a point, looking at it: the menus' moving backdrop. Runs on frame time, so it keeps turning when the game is frozen.</summary>
public sealed class CameraOrbit : Component, IAfterUpdate
{
    public Vector3 target;
    public float radius = 60f;
    public float height = 28f;
    /// <summary>Radians per second.</summary>
    public float speed = 0.05f;
    public float angle;

    protected override void OnCreate() => Place();

    public void OnAfterUpdate()
    {
        angle += speed * Clock.RealDeltaTime;
        if (angle > MathF.Tau) angle -= MathF.Tau;
        Place();
    }

    private void Place()
    {
        Transform.Position = target + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
        Transform.LookAt(target, Vector3.UnitY);
    }
}
