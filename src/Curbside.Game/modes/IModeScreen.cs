using Curbside.Engine;

namespace Curbside.Game.Modes;

/// <summary>
/// What a mode of the game (the attract demo, the gallery, a replay) needs from whatever shows it: the
/// desktop's window, or a test that only counts. The modes run the game headless and hand every frame here.
/// </summary>
public interface IModeScreen
{
    /// <summary>The viewer asked to stop (closed the window).</summary>
    bool StopRequested { get; }

    /// <summary>Before a frame runs: the screen's own keys (fullscreen, pictures), read from the host's input.</summary>
    void BeforeFrame(GameHost host);

    /// <summary>After a frame ran: show it.</summary>
    void ShowFrame(GameHost host);

    /// <summary>Draws the current frame into a picture at <paramref name="path"/>; false when it could not be written.</summary>
    bool SavePicture(GameHost host, string path);
}
