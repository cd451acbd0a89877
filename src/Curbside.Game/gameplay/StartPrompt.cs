using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The tap-to-start title in the words of the device the player used last: "Tap to start" for a finger,
/// "Click to start" for the mouse, "Press Enter or a pedal to start" for the keyboard, "Press any button to
/// start" for a pad. All of them start (see <see cref="GameplayKeys"/>).
/// </summary>
public sealed class StartPrompt : Component, IFrameUpdate
{
    public const string TouchTerm = "tap_to_start";
    public const string MouseTerm = "start_mouse";
    public const string KeysTerm = "start_keys";
    public const string PadTerm = "start_pad";

    public LocalizedText? Title { get; set; }

    public static string TermFor(InputDevice device) => device switch
    {
        InputDevice.Touch => TouchTerm,
        InputDevice.Mouse => MouseTerm,
        InputDevice.Gamepad => PadTerm,
        _ => KeysTerm,
    };

    protected override void OnEnable() => Refresh();

    public void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (Title is null) return;
        var term = TermFor(Host.Input.LastDevice);
        // Setting the same term again re-localizes nothing: the text changes only when the device does.
        if (Title.Term != term) Title.Term = term;
    }
}
