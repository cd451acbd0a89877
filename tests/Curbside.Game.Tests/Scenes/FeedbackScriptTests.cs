/*
 * Plays level 1 through script text and checks the state that each "dump" command hands back as
 * JSON. Level1 returns a host that is already past the tap to start, and the tests run further
 * scripts on it. State carries over from one GameRun.Script call to the next on the same host, so
 * a later script continues the same drive. Bad commands surface as a ScriptException holding the
 * line and the reason.
 */
using Curbside.Engine;
using Curbside.Game.Tests.Controls;

namespace Curbside.Game.Tests.Scenes;

/// <summary>The timer's warning colours and the bonnet smoke as a script sees them, reached with "set" rather than minutes of play.</summary>
public class FeedbackScriptTests
{
    private static GameHost Level1()
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.Setup(host, new LaunchOptions { Level = 1, ContentDirectory = AppContext.BaseDirectory });
        GameRun.Script(host, "frames 2\nclick taptostart\nseconds 1");
        return host;
    }

    [Fact]
    public void SetTimerAndHealth_ShowTheTimerTurningAmberAt20AndRedAt10_AndSmokeBelow30Percent()
    {
        using var host = Level1();
        var dumps = GameRun.Script(host, """
            set timer 21
            frames 2
            dump
            set timer 20.4
            frames 2
            dump
            set timer 10.4
            frames 2
            dump
            set health 31
            seconds 0.5
            dump
            set health 29
            seconds 0.5
            dump
            """);
        var game = dumps.Select(d => d.GetProperty("game")).ToArray();
        // The timer warns by the whole second it shows: 21 less two frames still shows 21, 20.4
        // shows 20 and 10.4 shows 10. The last two dumps only change health, so the timer stays
        // red.
        Assert.Equal(["white", "amber", "red", "red", "red"], game.Select(g => g.GetProperty("timerColor").GetString()));
        Assert.Equal([false, false, false, false, true], game.Select(g => g.GetProperty("smoke").GetBoolean()));
        Assert.Equal(29, game[4].GetProperty("carHealth").GetDouble(), 1);
        Assert.All(game, g => Assert.False(g.GetProperty("fire").GetBoolean()));
    }

    [Fact]
    public void SetHealthZero_WrecksTheCarAsACrashWould()
    {
        using var host = Level1();
        var dump = GameRun.Script(host, "set health 0\nseconds 1\ndump").Single();
        Assert.True(dump.GetProperty("game").GetProperty("fire").GetBoolean());
        // Continues the run above, about four seconds after the wreck: the fire comes first and
        // the panel only after a wait.
        var panel = GameRun.Script(host, "seconds 3\ndump").Single();
        Assert.True(panel.Shows("gameoverPanel"));
    }

    [Theory]
    [InlineData("set speed 3", "unknown name")]
    [InlineData("set timer -1", "0..3600")]
    [InlineData("set health 101", "0..100")]
    public void ABadSet_StopsTheRunWithItsLine(string line, string reason)
    {
        using var host = Level1();
        var e = Assert.Throws<Engine.Scripting.ScriptException>(() => GameRun.Script(host, "frames 1\n" + line));
        Assert.Equal(2, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void SetOutsidePlay_SaysWhereItWorks()
    {
        using var host = GameRun.Fresh();
        var e = Assert.Throws<Engine.Scripting.ScriptException>(() => GameRun.Script(host, "frames 1\nset timer 20"));
        Assert.Contains("gameplay scene", e.Reason, StringComparison.Ordinal);
    }
}
