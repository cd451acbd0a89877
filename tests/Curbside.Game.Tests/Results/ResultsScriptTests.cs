/*
 * Plays level 1 to its end from a script, goes back through the menus, opens the level again and
 * checks what the dumps report about the results, the stored records and the ghost. Script text
 * goes through Run, which parses it, executes it against the host and turns the output into one
 * JSON element per dump. One host and one data folder serve all the scripts, so each script starts
 * where the one before stopped, and the second run's ghost can be held against the first run's
 * car.
 */
using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Scripting;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Results;

/// <summary>Results, records and the ghost as a scripted run sees them: through the dump, driving by the player's input path only.</summary>
public sealed class ResultsScriptTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"curbside-results-{Environment.ProcessId}-{Guid.NewGuid():N}");

    /// <summary>
    /// Runs after the test method, whose own using has closed the host by then. The check comes
    /// first because deleting a folder that does not exist throws.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static List<JsonElement> Run(GameHost host, string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(host, () => host.RunFrame(), output);
        CurbsideGame.ConfigureScript(runner);
        runner.Run(ScriptParser.Parse(script, "test.script"), "test.script");
        // Each dump is one line of JSON, so the list keeps the order of the dumps in the script.
        // Clone detaches the element from the JsonDocument it was parsed in.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void AScriptFinishesLevelOne_AndTheDumpShowsTheCardTheStarsAndTheBest_ThenTheGhostDrivesTheSameWay()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false, DataDirectory = _dir });
        CurbsideGame.Setup(host, new LaunchOptions { Level = 1, ContentDirectory = AppContext.BaseDirectory });

        // 40 frames are about 0.67 s, longer than the card's half-second count-up, so the numbers
        // have settled when the dump is taken.
        var first = Run(host, "autopilot\nframes 40\ndump\n").Single();
        var texts = first.GetProperty("texts");
        var results = first.GetProperty("results");
        Assert.Equal(2, results.GetProperty("stars").GetInt32());
        Assert.True(results.GetProperty("newBest").GetBoolean());
        Assert.False(results.GetProperty("counting").GetBoolean());
        var used = results.GetProperty("timeUsed").GetSingle();
        Assert.Equal(TimeText.Format(used), texts.GetProperty("resultTimeUsed").GetString());
        Assert.Equal(TimeText.Format(100 - used), texts.GetProperty("resultTimeLeft").GetString());
        Assert.Equal("New best!", texts.GetProperty("resultNewBest").GetString());
        Assert.Equal("2/2", texts.GetProperty("resultPassengers").GetString());
        var store = first.GetProperty("store");
        // The store keeps whole milliseconds and the dump gives seconds as a float, so the
        // truncated product may land one off on either side.
        Assert.InRange(store.GetProperty("best.time.1").GetInt32(), (int)(used * 1000) - 1, (int)(used * 1000) + 1);
        Assert.Equal(2, store.GetProperty("best.stars.1").GetInt32());
        Assert.Equal(2, store.GetProperty("levelPassed").GetInt32());
        Assert.Equal(2, first.GetProperty("records").GetProperty("levels").GetProperty("1").GetProperty("stars").GetInt32());
        var finalCar = first.GetProperty("car").GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

        // Past the video ad, "main" leaves level 2 open; then the level again: the ghost drives off with the player's tap.
        var left = Run(host, "seconds 6\ntap 1171 666\nframes 2\nclick main\nframes 3\ndump\nclick play\nframes 3\n").Single();
        // The level select may open under an interstitial (unless the frequency cap held it back): close it
        // where it shows its close button.
        var closeLine = host.Scene.FindByName("adClose")?.Get<UiButton>() is { SceneObject.IsActiveInTree: true } closeButton
            ? FormattableString.Invariant($"tap {closeButton.Rect.Center.X} {closeButton.Rect.Center.Y}\nframes 2\n")
            : "";
        // Three dumps: before the tap, 3 s into the run and 40 s after that. With the menu's dump
        // inserted in front they are indexes 1, 2 and 3.
        var later = Run(host, closeLine + "click 1\nwaitscene 2\nframes 5\ndump\nclick taptostart\nseconds 3\ndump\nseconds 40\ndump\n");
        later.Insert(0, left);
        Assert.Equal(2, later[0].GetProperty("store").GetProperty("levelPassed").GetInt32());
        var loading = later[1].GetProperty("ghost");
        Assert.Equal(JsonValueKind.Null, loading.GetProperty("position").ValueKind);
        var driving = later[2].GetProperty("ghost");
        Assert.Equal("driving", driving.GetProperty("state").GetString());
        Assert.Equal(JsonValueKind.Array, driving.GetProperty("position").ValueKind);
        var done = later[3].GetProperty("ghost");
        Assert.Equal("finished", done.GetProperty("state").GetString());
        Assert.Equal(2, done.GetProperty("pickups").GetInt32());
        // Compared without a tolerance: the ghost has to end on exactly the coordinates where the
        // first run's car stood.
        Assert.Equal(finalCar, done.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray());
        // The player only watched: nothing of the ghost's run is theirs.
        Assert.Equal(0, later[3].GetProperty("game").GetProperty("pickpointCounter").GetInt32());
    }
}
