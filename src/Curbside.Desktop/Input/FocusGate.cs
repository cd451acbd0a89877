using Curbside.Engine;

namespace Curbside.Desktop.Input;

/// <summary>
/// Holds the game still while its window is not in front: unfocused or minimised, no frame of the game
/// runs (no simulation, no pause command and so no ad), the sound is paused and every held key let go.
/// Back in front, it goes on where it was, its first frame a normal one instead of the whole time away.
/// </summary>
internal sealed class FocusGate(InputState input, Action<bool> pauseSound, DebugLog log)
{
    /// <summary>The game is being held.</summary>
    public bool Holding { get; private set; }

    /// <summary>
    /// Says whether the game may run a frame now; <paramref name="resumed"/> is true for the first frame
    /// after a hold.
    /// </summary>
    public bool MayRun(bool focused, bool minimised, out bool resumed)
    {
        resumed = false;
        var front = focused && !minimised;
        if (!front && !Holding)
        {
            Holding = true;
            input.Reset();
            pauseSound(true);
            log.Write(minimised ? "window minimised: the game waits" : "window lost the focus: the game waits");
        }
        else if (front && Holding)
        {
            Holding = false;
            resumed = true;
            input.Reset();
            pauseSound(false);
            log.Write("window back in front: the game goes on");
        }
        return front;
    }
}
