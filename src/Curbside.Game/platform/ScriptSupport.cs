/*
 * Connects a scripted run to the game: Configure hands the runner dump writers, a setter for test
 * values and an autopilot step, all working on the runner's one host. WriteGame, WriteCar and
 * SetValue look their objects up in the host's current scene at each call and keep no reference,
 * so a scene load between two script commands does them no harm. The autopilot step is the
 * exception: it carries its driver from call to call. Where the scene lacks the gameplay or a car,
 * the dump keeps the key with null.
 */
using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game.Ads;
using Curbside.Game.Autopilot;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Platform;

/// <summary>The game's keys in scripted-run dumps ("game", "car", "ads", ...) and the script's autopilot.</summary>
public static class ScriptSupport
{
    /// <summary>
    /// Call once per runner: Set and Autopilot are replaced by a second call, but the dump writers
    /// are added, so each key would be written again.
    /// </summary>
    public static void Configure(ScriptRunner runner)
    {
        var host = runner.Host;
        runner.DumpContributors.Add(w => WriteGame(w, host));
        runner.DumpContributors.Add(w => WriteCar(w, host));
        runner.DumpContributors.Add(w => AdsDump.Write(w, host));
        runner.DumpContributors.Add(w => Frontend.FrontendDump.Write(w, host));
        runner.DumpContributors.Add(w => Settings.SettingsDump.Write(w, host));
        runner.DumpContributors.Add(w => Ghost.RecordsDump.Write(w, host));
        runner.Set = (name, value) => SetValue(host, name, value);
        // A script that drives in slices ("autopilot 1.2", a screenshot, "autopilot 1.2" …) goes on with the same
        // driver while the run lasts, so what it has watched and how long it has been stuck carry over.
        AutopilotDriver? driver = null;
        // The run the driver was made for. It is compared by reference, so a level loaded anew,
        // with its own GameplayController, gets a new driver for its layout instead of one that
        // remembers the old streets.
        GameplayController? drivenRun = null;
        runner.Autopilot = (r, seconds) =>
        {
            var layout = GameContext.Of(host).CurrentLayout;
            var run = host.Scene.FindByType<GameplayController>();
            // False tells the runner that nothing was driven; the driver kept from an earlier
            // slice is left as it is.
            if (run is null || layout is null) return false;
            if (driver is null || !ReferenceEquals(run, drivenRun))
            {
                driver = new AutopilotDriver(host, layout);
                drivenRun = run;
            }
            // The driver decides when time moves on: it calls back for one frame at a time, and
            // the script's seconds limit game time, not real time.
            driver.PlayOn(() => r.RunFrames(1), maxGameSeconds: seconds);
            return true;
        };
    }

    /// <summary>
    /// "set timer S" (the countdown's seconds left) and "set health P" (the car's health, percent; 0 wrecks
    /// the car as a crash would): the states a test needs without minutes of play.
    /// </summary>
    private static string? SetValue(GameHost host, string name, double value)
    {
        // The result is null when the value was set, otherwise the reason it was not. The name is
        // checked before the scene, so a misspelt one is reported as such in the menu too.
        if (name is not ("timer" or "health")) return "unknown name (names: timer health)";
        var gm = host.Scene.FindByType<GameplayController>();
        if (gm is null) return "only in the gameplay scene";
        if (name == "timer")
        {
            if (value is < 0 or > 3600) return "seconds must be 0..3600";
            gm.TimeLeft = (float)value;
            return null;
        }
        if (value is < 0 or > 100) return "health must be 0..100";
        // A positive value is written directly, without the damage path. Zero goes through
        // CarDamage with all the health left (35 left gives CarDamage(35)), so what follows a
        // wreck happens too; a car already at 0 is not damaged a second time.
        if (value > 0) gm.CarHealth = (float)value;
        else if (gm.CarHealth > 0) gm.CarDamage(gm.CarHealth);
        return null;
    }

    private static void WriteGame(Utf8JsonWriter w, GameHost host)
    {
        var gm = host.Scene.FindByType<GameplayController>();
        // Returning before the object is opened keeps the writer's starts and ends paired.
        if (gm is null) { w.WriteNull("game"); return; }
        w.WriteStartObject("game");
        w.WriteNumber("CurrentLevel", gm.CurrentLevel);
        w.WriteNumber("carHealth", gm.CarHealth);
        w.WriteNumber("timeleft", gm.TimeLeft);
        w.WriteNumber("totalPickPoints", gm.TotalPickPoints);
        w.WriteNumber("pickpointCounter", GameContext.Of(host).PickupCount);
        // Without a HudFeedback the key is left out altogether, unlike smoke and fire below, which
        // become false without their component.
        if (host.Scene.FindByType<Scenes.HudFeedback>() is { } hud) w.WriteString("timerColor", Scenes.HudFeedback.NameOf(hud.Warning));
        var effects = host.Scene.FindByType<CarConditionEffects>();
        w.WriteBoolean("smoke", effects?.IsSmoking ?? false);
        w.WriteBoolean("fire", effects?.IsBurning ?? false);
        var points = new List<PickPoint>();
        host.Scene.FindAllByType(points);
        w.WriteStartArray("pickPoints");
        foreach (var p in points)
        {
            w.WriteStartObject();
            w.WriteString("name", p.SceneObject.Name);
            w.WriteString("tag", p.SceneObject.Tag);
            WriteVector(w, "position", p.Transform.Position);
            w.WriteNumber("remaining", p.RemainingTime);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var walkers = new List<PassengerWalker>();
        host.Scene.FindAllByType(walkers);
        w.WriteStartArray("walkers");
        foreach (var m in walkers)
        {
            w.WriteStartObject();
            w.WriteString("name", m.SceneObject.Name);
            w.WriteNumber("go", m.Go);
            w.WriteNumber("dif", m.Distance);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var arrow = host.Scene.FindByType<GuidanceArrow>();
        if (arrow is null) w.WriteNull("arrow");
        else
        {
            w.WriteStartObject("arrow");
            // A target already removed for good is written as null, so a dump does not name an
            // object that is gone; facing and distance are written in either case.
            if (arrow.Target is { } t && !t.Owner.IsRemovedForGood) w.WriteString("target", t.Owner.Name);
            else w.WriteNull("target");
            WriteVector(w, "facing", arrow.Transform.Forward);
            w.WriteNumber("distance", arrow.Distance);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteCar(Utf8JsonWriter w, GameHost host)
    {
        var cars = new List<VehicleController>();
        host.Scene.FindAllByType(cars);
        VehicleController? car = null;
        // The first car under control wins. If none is, as the first in the list still gets
        // dumped, "canControl" false tells the reader which case it was; null means the scene has
        // no car.
        foreach (var c in cars) if (c.CanControl) { car = c; break; }
        car ??= cars.Count > 0 ? cars[0] : null;
        if (car is null) { w.WriteNull("car"); return; }
        w.WriteStartObject("car");
        WriteVector(w, "position", car.Transform.Position);
        w.WriteNumber("speedKmh", car.SpeedKmh);
        w.WriteBoolean("canControl", car.CanControl);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a named array of X, Y, Z, so it may only be called while an object is open in the
    /// writer.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(v.X);
        w.WriteNumberValue(v.Y);
        w.WriteNumberValue(v.Z);
        w.WriteEndArray();
    }
}
