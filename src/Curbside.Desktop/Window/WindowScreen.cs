using Curbside.Engine;
using Curbside.Game.Modes;

namespace Curbside.Desktop.Window;

/// <summary>
/// The window as the screen of the game's modes: they run the game, this draws what they ran. It asks
/// them to stop when the window closes, a stop signal comes, or <c>frames</c> have been shown.
/// </summary>
internal sealed class WindowScreen(GameWindow window, int? frames = null) : IModeScreen
{
    private int _shown;

    public bool StopRequested => GameWindow.CloseRequested || RunSignals.StopRequested || (frames is int n && _shown >= n);

    public void BeforeFrame(GameHost host) => window.HandleDesktopKeys(host.Input, host.Bindings);

    public void ShowFrame(GameHost host)
    {
        window.DrawFrame(host, Clock.FixedStep);
        _shown++;
    }

    public bool SavePicture(GameHost host, string path) => window.DrawFrame(host, Clock.FixedStep, path);
}
