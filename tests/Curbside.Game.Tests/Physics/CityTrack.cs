using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Game.Levels;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Physics;

/// <summary>
/// A city built from a level text by the real builder, with the game's hooks on the car package, and the real
/// car on it: for driving the car through the city's own ramps, kerbs and street furniture. Every hit the car
/// counts is recorded instead of going to a gameplay controller.
/// </summary>
internal sealed class CityTrack : IDisposable
{
    public CityTrack(string[] grid, HandlingPreset preset = HandlingPreset.Racing)
    {
        Host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(Host, AppContext.BaseDirectory, withTranslations: false);
        VehicleSettings.Of(Host).Preset = preset;
        var hooks = VehicleHooks.Of(Host);
        hooks.ReportDamage = (car, speed) => Hits.Add(speed);
        Layout = LevelFile.Parse(Text(grid), "track.txt");
        Host.RegisterScene(0, "track", s =>
        {
            City = CityBuilder.Build(s, Layout);
            Curbside.Game.Scenes.GameplaySceneBuilder.Attach(City, s.CreateObject("controls"), new ObjectTemplate("explosion", _ => { }));
            return [];
        });
        Host.LoadSceneNow(0);
    }

    public GameHost Host { get; }
    public Scene Scene => Host.Scene;
    public LevelLayout Layout { get; }
    public CityLevel City { get; private set; } = null!;
    /// <summary>The relative speeds of the hits the car counted, in order.</summary>
    public List<float> Hits { get; } = [];

    private static string Text(string[] grid) =>
        "level: 3\nname: Track\ndistrict: Test\npalette: brick\ntime: day\nweather: clear\npickups: 1\nlimit: 60\ngrid:\n" + string.Join('\n', grid) + "\n";

    /// <summary>The centre of cell (column, row) on the road.</summary>
    public static Vector3 Cell(int column, int row) => LevelLayout.CellCenter(column, row);

    /// <summary>A drivable car at <paramref name="position"/> facing <paramref name="headingDegrees"/> (0 = +Z, 90 = +X), settled on its wheels.</summary>
    public VehicleController Car(Vector3 position, float headingDegrees)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var car = Scene.Clone(CarFactory.Template(CarStyle.Taxi), position + new Vector3(0, 0.3f, 0), rotation).Get<VehicleController>()!;
        car.CanControl = true;
        Frames(30);
        return car;
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Host.RunFrame();
    }

    /// <summary>
    /// Drives straight at <paramref name="kmh"/> (the throttle holds it) until <paramref name="done"/> holds or
    /// <paramref name="maxSeconds"/> pass, calling <paramref name="watch"/> after each frame; true if it came true.
    /// </summary>
    public bool CruiseUntil(VehicleController car, float kmh, Func<bool> done, float maxSeconds, Action? watch = null)
    {
        var target = kmh / 3.6f;
        for (var i = 0; i < maxSeconds * 60f; i++)
        {
            var v = car.ForwardSpeed;
            car.InputOverride = new DriveInput { Gas = Math.Clamp((target - v) * 0.5f + 0.3f, 0f, 1f) };
            Host.RunFrame();
            watch?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public void Dispose() => Host.Dispose();
}
