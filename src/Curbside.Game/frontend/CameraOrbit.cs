using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>Circles the camera slowly round a point, looking at it: the menus' moving backdrop. Runs on frame time, so it keeps turning when the game is frozen.</summary>
public sealed class CameraOrbit : Component, IAfterUpdate
{
    public Vector3 Target { get; set; }
    public float Radius { get; set; } = 60f;
    public float Height { get; set; } = 28f;
    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 0.05f;
    public float Angle { get; set; }

    protected override void OnCreate() => Place();

    public void OnAfterUpdate()
    {
        Angle += Speed * Clock.RealDeltaTime;
        if (Angle > MathF.Tau) Angle -= MathF.Tau;
        Place();
    }

    private void Place()
    {
        Transform.Position = Target + new Vector3(MathF.Sin(Angle) * Radius, Height, MathF.Cos(Angle) * Radius);
        Transform.LookAt(Target, Vector3.UnitY);
    }
}
