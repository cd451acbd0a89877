/*
 * Drives a FocusGate as the player's loop would, with a real GameHost and a list that records the
 * calls to the sound callback. MayRun decides whether a frame runs, so time spent unfocused or
 * minimised must leave the host's frame count and clock untouched.
 */
using Curbside.Desktop.Input;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Input;

public class FocusGateTests
{
    [Fact]
    public void WindowAtTheBack_HoldsTheGame_PausesTheSound_AndLetsGoOfKeys_ThenGoesOnWhereItWas()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var sound = new List<bool>();
        var gate = new FocusGate(host.Input, sound.Add, host.Log);
        // The player's loop: a frame of the game only when the gate lets it.
        void Loop(bool focused, bool minimised, int times)
        {
            for (var i = 0; i < times; i++)
                if (gate.MayRun(focused, minimised, out _)) host.RunFrame();
        }

        host.Input.SetKey(Key.Up, true);
        Loop(focused: true, minimised: false, 10);
        var time = host.Clock.Time;
        Loop(focused: false, minimised: false, 30);
        Loop(focused: true, minimised: true, 30);

        Assert.Equal(10, host.Frame);
        Assert.Equal(time, host.Clock.Time);
        // Sixty held frames make one call: the callback hears changes, not states, and true means
        // paused.
        Assert.Equal([true], sound);
        Assert.False(host.Input.IsDown(Key.Up));
        Assert.True(gate.Holding);

        Assert.True(gate.MayRun(true, false, out var resumed));
        Assert.True(resumed);
        Assert.Equal([true, false], sound);
        // A second loss of focus must hold the game again after it has resumed.
        Assert.False(gate.MayRun(false, false, out _));
        Assert.Contains(host.Log.Lines, l => l.Contains("lost the focus", StringComparison.Ordinal));
    }
}
