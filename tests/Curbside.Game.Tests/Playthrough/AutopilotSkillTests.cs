using Curbside.Engine;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Game.Levels;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Playthrough;

/// <summary>The autopilot wins on skill, not on the moment it happens to start: the trap level from any start, stuck cars, and the same run every time.</summary>
public class AutopilotSkillTests
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    [InlineData(3.3f)]
    public void EveryTrap_IsTimed_WhateverMomentTheCarSetsOffIn(float standSeconds)
    {
        // The level with every trap there is; the car stands a while first, so that it meets each trap
        // at another point of its rhythm.
        var result = PlaythroughRun.Play(20, new PlaythroughOptions { StandSeconds = standSeconds });

        PlaythroughRun.AssertWon(20, result, $"standing {standSeconds} s first");
        Assert.True(result.Health >= 90f, $"the traps cost {100 - result.Health:0} health ({result})");
    }

    [Fact]
    public void ACarWithItsNoseInAWall_IsBackedOut_AndTheLevelWon()
    {
        using var host = PlaythroughRun.Open(1, seed: 5);
        var layout = GameContext.Of(host).CurrentLayout!;
        var driver = new AutopilotDriver(host, layout);
        VehicleController? car = null;
        for (var i = 0; i < 600 && car is not { CanControl: true }; i++)
        {
            driver.Drive();
            host.RunFrame();
            car = host.Scene.FindByTag("Player")?.Get<VehicleController>();
        }
        // Put it at the start's street edge, facing straight into the building beside it.
        var start = layout.Start;
        var side = layout.TryPavementSide(start.Column, start.Row, out var s) ? s : start.Heading.TurnRight();
        var wallward = side.Forward();
        car!.Body.Teleport(start.Position + wallward * 5.2f + new System.Numerics.Vector3(0, 0.3f, 0), side.Rotation());
        car.StopImmediately();

        var reversed = false;
        var result = driver.PlayOn(() =>
        {
            host.RunFrame();
            reversed |= driver.State == DriverState.Reversing;
        }, maxGameSeconds: 100);

        Assert.True(reversed, "the driver never backed out");
        PlaythroughRun.AssertWon(1, result, "nose in a wall");
    }

    [Fact]
    public void TwoRunsAt144FramesASecond_AreTheSame()
    {
        static string Run()
        {
            using var host = PlaythroughRun.Open(20, seed: 77);
            var layout = GameContext.Of(host).CurrentLayout!;
            Autopilot.Playthrough.Run(host, layout, new PlaythroughOptions { FrameRate = 144f, MaxGameSeconds = 60 });
            var gm = host.Scene.FindByType<GameplayController>()!;
            var car = host.Scene.FindByTag("Player")!.Get<VehicleController>()!;
            return $"{host.Clock.FrameCount} {gm.CarHealth:R} {gm.TimeLeft:R} {GameContext.Of(host).PickupCount} {car.Transform.Position} {car.Transform.Rotation} {car.Body.Velocity}";
        }

        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
    }
}
