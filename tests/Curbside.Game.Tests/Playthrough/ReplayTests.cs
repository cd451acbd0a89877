/*
 * Checks that recorded input alone reproduces a run, that the autopilot releases the controls when
 * the car refuses them, and that a malformed replay is reported by line. The round trip drives one
 * host with the autopilot while recording, saves and loads the file, then feeds its frames to a
 * second host and compares the two State strings. That works only because Start gives both hosts
 * the same level and seed.
 */
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Playthrough;

public class ReplayTests
{
    private static GameHost Start(int level) => PlaythroughRun.Open(level, seed: 77);

    private static string State(GameHost host)
    {
        var gm = host.Scene.FindByType<GameplayController>()!;
        var car = host.Scene.FindByTag("Player")?.Get<VehicleController>();
        // The R format writes floats so that they round-trip, so even a tiny drift in health or
        // time makes the strings differ.
        return $"{host.Frame} {gm.CarHealth:R} {gm.TimeLeft:R} {GameContext.Of(host).PickupCount} {car?.Transform.Position} {car?.Transform.Rotation}";
    }

    [Fact]
    public void AReplay_ReproducesTheRecordedRun()
    {
        var path = Path.Combine(Path.GetTempPath(), $"curbside-replay-{Environment.ProcessId}.txt");
        string recorded;
        using (var host = Start(3))
        {
            var driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
            var replay = new Replay();
            replay.Info["level"] = "3";
            for (var i = 0; i < 1500; i++)
            {
                // The order matters: the driver sets the input, Record captures it, and only then
                // does the frame consume it. Playback mirrors this with Apply before RunFrame.
                driver.Drive();
                replay.Record(host.Input);
                host.RunFrame();
            }
            recorded = State(host);
            replay.Save(path);
        }
        var loaded = Replay.Load(path);
        File.Delete(path);
        Assert.Equal("3", loaded.Info["level"]);
        using var again = Start(3);
        foreach (var frame in loaded.Frames)
        {
            again.Input.Apply(frame);
            again.RunFrame();
        }
        Assert.Equal(recorded, State(again));
        Assert.Contains("Player", again.Scene.FindByTag("Player")!.Tag);
    }

    [Fact]
    public void Autopilot_LetsGoWhileTheCarDoesNotAcceptControl()
    {
        using var host = Start(1);
        var driver = new AutopilotDriver(host, GameContext.Of(host).CurrentLayout!);
        for (var i = 0; i < 120; i++)
        {
            driver.Drive();
            host.RunFrame();
        }
        var car = host.Scene.FindByTag("Player")!.Get<VehicleController>()!;
        car.CanControl = false;
        // No frame runs after this call, so the asserts see exactly what the driver left in the
        // input.
        driver.Drive();
        Assert.Equal((0f, 0f, 0f), (host.Input.RightTrigger, host.Input.LeftTrigger, host.Input.LeftStick.X));
        Assert.Equal(0, host.Input.GamepadButtons);
    }

    [Fact]
    public void Replay_ABadLineNamesTheFileAndLine()
    {
        var path = Path.Combine(Path.GetTempPath(), $"curbside-bad-replay-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "curbside-replay 1\n0 1 2 0 0 0 0 0 0 0 0 0\n0 x 2 0 0 0 0 0 0 0 0 0\n");
        var e = Assert.Throws<FormatException>(() => Replay.Load(path));
        File.Delete(path);
        Assert.Contains(":3:", e.Message);
    }
}
