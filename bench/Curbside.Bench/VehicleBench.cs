using System.Diagnostics;
using System.Numerics;
using Curbside.Engine;
using Curbside.Vehicles;

namespace Curbside.Bench;

/// <summary>
/// Cost of one car's own physics-step work (four wheel rays, suspension, tyres, engine, aids), apart
/// from the world step, on a city-sized field of static boxes; and the managed memory it allocates.
/// Run: <c>dotnet run -c Release --project bench/Curbside.Bench -- vehicle</c>.
/// </summary>
public static class VehicleBench
{
    private const int Warmup = 600;
    private const int Samples = 41;
    private const int StepsPerSample = 2000;

    public static int Run(string[] options)
    {
        if (options.Length > 0)
        {
            Console.Error.WriteLine("vehicle: takes no options");
            return 2;
        }
        var output = Console.Out;
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false, Audio = new NoAudio() });
        var scene = host.Scene;
        BuildCity(scene);
        var car = scene.Clone(CarFactory.Template(CarStyle.Taxi), new Vector3(0, 0.6f, -20), Quaternion.Identity)
            .Get<VehicleController>()!;
        car.CanControl = true;
        ChaseCamera.Build(scene, Vector3.Zero, Quaternion.Identity).Follow(car);

        output.WriteLine($"vehicle: {scene.Physics.BodyCount} bodies, {scene.Physics.ColliderCount} colliders");
        for (var i = 0; i < Warmup; i++) DriveFrame(host, car);

        output.WriteLine($"vehicle: after warm-up {car.SpeedKmh:F1} km/h, gear {car.Gear}, {car.GroundedWheels} wheels down");

        // The car's step is run on its own many times over one world state. Each run's impulses are
        // undone by putting the body's velocities back, and the cost of that undoing is measured alone
        // and taken off.
        var body = car.Body;
        var perStep = new double[Samples];
        var allocated = 0L;
        for (var s = 0; s < Samples; s++)
        {
            var v = body.Velocity;
            var w = body.AngularVelocity;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerSample; i++)
            {
                car.RunPhysicsStepForBenchmark();
                body.Velocity = v;
                body.AngularVelocity = w;
            }
            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < StepsPerSample; i++)
            {
                _ = body.Velocity;
                body.Velocity = v;
                body.AngularVelocity = w;
            }
            var t2 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            perStep[s] = ((t1 - t0) - (t2 - t1)) * 1000.0 / Stopwatch.Frequency / StepsPerSample;
            // Let the world move on between samples, so that the samples see the car in different states.
            for (var i = 0; i < 30; i++) DriveFrame(host, car);
        }
        Array.Sort(perStep);

        var frameBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) DriveFrame(host, car);
        var frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameBefore;

        output.WriteLine($"vehicle: car step median {perStep[Samples / 2]:F4} ms, min {perStep[0]:F4} ms, max {perStep[^1]:F4} ms (budget 0.05 ms)");
        output.WriteLine($"vehicle: allocated {allocated} bytes over {Samples * StepsPerSample} car steps");
        output.WriteLine($"vehicle: allocated {frameAllocated} bytes over 600 whole frames (car, camera, world)");
        output.WriteLine($"vehicle: speed {car.SpeedKmh:F1} km/h, gear {car.Gear}, {car.GroundedWheels} wheels down");
        return perStep[Samples / 2] <= 0.05 && allocated == 0 ? 0 : 1;
    }

    /// <summary>Circles at about 50 km/h in the open square: the tyres work hard at the edge of grip.</summary>
    private static void DriveFrame(GameHost host, VehicleController car)
    {
        car.InputOverride = new DriveInput { Gas = car.SpeedKmh < 50f ? 0.8f : 0f, Steer = 0.6f };
        host.RunFrame();
    }

    /// <summary>
    /// Two thousand static boxes on a 12 m grid, as a level's blocks and props, round an open square
    /// where the car drives its circles.
    /// </summary>
    private static void BuildCity(Scene scene)
    {
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Add<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var n = 0;
        for (var gx = -40; gx < 40 && n < 2000; gx++)
            for (var gz = -40; gz < 40 && n < 2000; gz++)
            {
                if (gx % 3 == 0 || gz % 3 == 0 || (Math.Abs(gx) < 6 && Math.Abs(gz) < 6)) continue;
                var o = scene.CreateObject("Block", new Vector3(gx * 12 + 6, 5, gz * 12 + 6));
                o.Add<BoxCollider>().Size = new Vector3(10, 10, 10);
                n++;
            }
    }

    /// <summary>Plays nothing and keeps nothing, so that the frame figure is the game's own.</summary>
    private sealed class NoAudio : IAudioBackend
    {
        public float MasterVolume { get; set; } = 1f;
        public bool IsDeviceReady => false;
        public void Play(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Refresh(AudioSource source) { }
        public void Update(float unscaledDelta) { }
        public void Dispose() { }
    }
}
