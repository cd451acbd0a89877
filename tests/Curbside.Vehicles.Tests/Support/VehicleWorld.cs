using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles.Tests.Support;

/// <summary>A headless host with a live scene, the package's own settings and hooks, and helpers to put cars and ground in it.</summary>
public sealed class VehicleWorld : IDisposable
{

    public VehicleWorld()
    {
        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        (Settings, Hooks) = VehiclePackage.Install(Host);
    }

    /// <summary>This world's vehicle settings (each world is its own run).</summary>
    public VehicleSettings Settings { get; }
    public VehicleHooks Hooks { get; }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public InputState Input => Host.Input;

    /// <summary>The taxi template.</summary>
    public ObjectTemplate Template { get; } = CarFactory.Template(CarStyle.Taxi);

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Ground(float size = 400f, float top = 0f, string name = "Ground")
    {
        var o = Scene.CreateObject(name, new Vector3(0, top - 0.5f, 0));
        o.Add<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public SceneObject StaticBox(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null, string tag = "")
    {
        var o = Scene.CreateObject(name, centre);
        if (rotation is { } r) o.Transform.Rotation = r;
        o.Tag = tag;
        o.Add<BoxCollider>().Size = size;
        return o;
    }

    public VehicleController Car(Vector3 position, float headingDegrees = 0f, bool control = true)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var car = Scene.Clone(Template, position, rotation).Get<VehicleController>()!;
        car.CanControl = control;
        return car;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>Runs frames until <paramref name="done"/> holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60f; i++)
        {
            Host.RunFrame();
            if (done()) return true;
        }
        return false;
    }

    public void Hold(Key key, bool down = true) => Input.SetKey(key, down);

    public void Dispose()
    {
        Host.Dispose();
    }
}
