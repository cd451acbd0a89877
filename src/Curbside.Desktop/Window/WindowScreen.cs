using Curbside.Engine;
using Curbside.Game.Modes;

namespace Curbside.Desktop.Window;

/// <summary>The window as the screen of the game's modes: they run the game, this draws what they ran.</summary>
internal sealed class WindowScreen(GameWindow window) : IModeScreen
{
    public bool StopRequested => GameWindow.CloseRequested;

    public void BeforeFrame(GameHost host) => window.HandleDesktopKeys(host.Input);

    public void ShowFrame(GameHost host) => window.DrawFrame(host, Clock.FixedStep);

    public bool SavePicture(GameHost host, string path) => window.DrawFrame(host, Clock.FixedStep, path);
}
