using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Scenes;

/// <summary>What the gameplay scene shows and plays as time and health run low, and how its panels cover play.</summary>
public class GameplayFeedbackTests
{
    [Theory]
    [InlineData(60f, TimerWarning.None)]
    [InlineData(20.6f, TimerWarning.None)] // shown as 21
    [InlineData(20.4f, TimerWarning.Low)] // shown as 20
    [InlineData(10.6f, TimerWarning.Low)]
    [InlineData(10.4f, TimerWarning.Critical)]
    [InlineData(0.2f, TimerWarning.Critical)]
    [InlineData(0f, TimerWarning.Critical)]
    public void TheTimersWarning_FollowsTheSecondsItShows(float timeLeft, TimerWarning expected) =>
        Assert.Equal(expected, HudFeedback.WarningFor(timeLeft));

    [Fact]
    public void TheTimer_TurnsAmberAt20_ThenRedWithATickEachSecondFrom10()
    {
        using var f = new GameFixture();
        f.StartAndSpawn();
        var tick = f.Named("timerTick").Get<AudioSource>()!;
        f.Gm.TimeLeft = 21.2f;
        f.Frames(2);
        Assert.Equal(HudFeedback.Normal, f.Timer.Color);

        f.Gm.TimeLeft = 20.2f;
        f.Frames(2);
        Assert.Equal(HudFeedback.Amber, f.Timer.Color);
        Assert.Equal(0, tick.PlayCount);

        // From 11.2 s to 7.7 s the timer goes from 11 to 10, 9 and 8: three ticks, and red from 10 on.
        f.Gm.TimeLeft = 11.2f;
        f.Frames(2);
        Assert.Equal(HudFeedback.Amber, f.Timer.Color);
        f.Seconds(3.5);
        Assert.Equal(3, tick.PlayCount);
        var red = f.Timer.Color;
        Assert.True(red.R == 255 && red.G < HudFeedback.Amber.G && red.B < 220, $"not red: {red}");

        // Paused, the count stands still and so does the ticking.
        f.Gm.OnMyClick("pause");
        f.Seconds(2);
        Assert.Equal(3, tick.PlayCount);
    }

    [Fact]
    public void Below30Percent_SmokeRisesFromTheBonnet_AndAbove_ItStops()
    {
        using var f = new GameFixture();
        var car = f.StartAndSpawn();
        var fx = f.Host.Scene.FindByType<CarConditionEffects>()!;
        f.Gm.CarHealth = 31;
        f.Seconds(0.5);
        Assert.False(fx.IsSmoking);
        Assert.Equal(0, fx.Smoke!.Count);

        f.Gm.CarHealth = 29;
        f.Seconds(0.5);
        Assert.True(fx.IsSmoking);
        Assert.False(fx.IsBurning);
        Assert.InRange(fx.Smoke.Count, 2, 40);
        // Rising from the front of the car, above its roofline's base.
        var bonnet = car.Transform.ToWorld(CarConditionEffects.Bonnet);
        foreach (var p in fx.Smoke.Particles)
        {
            Assert.InRange(Vector3.Distance(new Vector3(p.Position.X, 0, p.Position.Z), new Vector3(bonnet.X, 0, bonnet.Z)), 0, 1.5f);
            Assert.True(p.Position.Y > bonnet.Y - 0.4f);
        }

        f.Gm.CarHealth = 60;
        f.Frames(2);
        Assert.False(fx.IsSmoking);
    }

    [Fact]
    public void AWreck_BurnsWithSparksAndASound_BeforeTheGameOverPanelComesIn()
    {
        using var f = new GameFixture();
        f.StartAndSpawn();
        var fx = f.Host.Scene.FindByType<CarConditionEffects>()!;
        var sound = fx.WreckSound!;
        f.Gm.CarDamage(120);
        f.Frames(3);
        Assert.True(fx.IsBurning);
        Assert.False(fx.IsSmoking);
        Assert.Equal(1, sound.PlayCount);
        Assert.True(fx.Sparks!.Count > 20);
        Assert.True(fx.Fire!.Count > 0);
        Assert.False(f.GameoverPanel.IsActive);

        // A second fatal hit during the wait is no second wreck.
        f.Gm.CarDamage(10);
        f.Seconds(2.5);
        for (var i = 0; i < 60 && !f.GameoverPanel.IsActive; i++) f.Frames(1);
        Assert.Equal(1, sound.PlayCount);
        Assert.True(f.GameoverPanel.IsActive);

        // The panel grows and fades in over a quarter of a second of real time, the game frozen under it.
        var entrance = f.GameoverPanel.Get<PanelEntrance>()!;
        var card = f.Named("gameoverPanelCard").Get<UiPanel>()!;
        Assert.InRange(entrance.Progress, 0f, 0.2f);
        Assert.True(card.Opacity < 0.6f);
        Assert.True(card.Rect.Width < 560);
        f.Seconds(0.3);
        Assert.Equal(1f, entrance.Progress);
        Assert.Equal(1f, card.Opacity);
        Assert.Equal(560, card.Rect.Width, 3);
        Assert.Equal(150, f.GameoverPanel.Get<UiPanel>()!.Color.A);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("gameover")]
    [InlineData("levelcomplete")]
    public void APanelsDimmer_LiesOverTheDrivingControls(string which)
    {
        using var f = new GameFixture();
        f.StartAndSpawn();
        var panel = which switch
        {
            "pause" => f.PausePanel,
            "gameover" => f.GameoverPanel,
            _ => f.LevelCompletePanel,
        };
        panel.IsActive = true;
        f.Seconds(0.5);
        var scene = f.Host.Scene;
        var gas = scene.FindByType<DrivingControls>()!.GasButton!;
        Assert.True(gas.IsVisible);
        var drawn = f.Host.Ui.VisibleElements(scene);
        var dimmer = panel.Get<UiPanel>()!;
        Assert.True(drawn.IndexOf(dimmer) > drawn.IndexOf(gas), "the dimmer is drawn under the gas pedal");
        // Nothing of the controls is hit through it, and it darkens the whole window.
        Assert.Same(dimmer, f.Host.Ui.HitTest(scene, gas.Rect.Center));
        Assert.Equal(f.Host.Ui.Screen.Bounds, dimmer.Rect);
        Assert.True(dimmer.Color.A >= 120);
    }
}
