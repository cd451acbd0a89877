using Curbside.Engine;
using Curbside.Game.Platform;
using Curbside.Localization;

namespace Curbside.Game.Frontend;

/// <summary>
/// The controls page of the settings: every action with its two bindings for the keyboard or for the pad
/// (the device in use, or the tab the player picked). A slot pressed waits for the next key (or pad
/// button) and binds it; Escape or a click elsewhere cancels, Delete or Backspace empties a keyboard slot,
/// and after five seconds the wait gives up. An input bound to two actions is shown in red with a line
/// naming it. Reset puts back the shipped bindings. Every change is saved at once.
/// </summary>
public sealed class ControlsPage : Component, IInputCapture, IFrameUpdate
{
    public const float CaptureSeconds = 5f;

    public SceneObject? Panel { get; set; }
    public UiButton? KeyboardTab { get; set; }
    public UiButton? GamepadTab { get; set; }
    /// <summary>One button per action and slot: index action × 2 + slot.</summary>
    public UiButton[] Slots { get; set; } = [];
    /// <summary>The label of each slot, in the same order.</summary>
    public UiText[] SlotLabels { get; set; } = [];
    public UiText? ConflictText { get; set; }
    public Color SlotColor { get; set; } = new(58, 66, 84);
    public Color ConflictColor { get; set; } = new(190, 56, 46);

    /// <summary>Which bindings the page shows: <see cref="InputDevice.Keyboard"/> or <see cref="InputDevice.Gamepad"/>.</summary>
    public InputDevice Device { get; private set; } = InputDevice.Keyboard;

    /// <summary>The slot waiting for a key or button, or -1.</summary>
    public int Capturing { get; private set; } = -1;

    private InputDevice _seenDevice;
    private double _captureStarted;
    private int _shownVersion = -1;
    private InputDevice _shownDevice;
    private Language? _shownLanguage;
    private int _shownCapture = -2;

    protected override void OnEnable()
    {
        _seenDevice = Host.Input.LastDevice;
        Device = _seenDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        _shownVersion = -1;
        Refresh();
    }

    protected override void OnDisable() => CancelCapture();

    public void OnUpdate()
    {
        if (Panel is { IsActiveInTree: false }) { CancelCapture(); return; }
        var last = Host.Input.LastDevice;
        if (last != _seenDevice && Capturing < 0)
        {
            // The page follows the keyboard or the pad when the player picks one up (a tab click keeps its
            // choice until then); the mouse, used with either, changes nothing.
            _seenDevice = last;
            if (last is InputDevice.Keyboard or InputDevice.Gamepad) Device = last;
        }
        if (Capturing >= 0 && Host.Clock.UnscaledTime - _captureStarted > CaptureSeconds) CancelCapture();
        Refresh();
    }

    /// <summary>A tab's click: show that device's bindings.</summary>
    public void ShowDevice(InputDevice device)
    {
        CancelCapture();
        Device = device == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        _seenDevice = Host.Input.LastDevice;
        Refresh();
    }

    /// <summary>A slot's click: wait for the key or button to bind there.</summary>
    public void BeginCapture(int slot)
    {
        if (slot < 0 || slot >= InputBindings.ActionCount * InputBindings.Slots) return;
        Capturing = slot;
        _captureStarted = Host.Clock.UnscaledTime;
        Host.Ui.Capture = this;
        Refresh();
    }

    public void CancelCapture()
    {
        if (Capturing < 0) return;
        Capturing = -1;
        if (Host.Ui.Capture == this) Host.Ui.Capture = null;
        if (IsLive) Refresh();
    }

    /// <summary>Back to the shipped bindings, saved at once.</summary>
    public void ResetToDefaults()
    {
        CancelCapture();
        Host.Bindings.ResetToDefaults();
        ControlsStorage.Of(Host).Save();
        Refresh();
    }

    public void Close()
    {
        CancelCapture();
        Panel?.IsActive = false;
    }

    void IInputCapture.Capture(InputState input)
    {
        if (Capturing < 0) return;
        var action = (InputAction)(Capturing / InputBindings.Slots);
        var slot = Capturing % InputBindings.Slots;
        if (input.RawPointerPressed) { CancelCapture(); return; }
        var key = input.FirstPressedKey();
        if (key == Key.Escape)
        {
            input.ConsumePress(Key.Escape);
            CancelCapture();
            return;
        }
        if (Device == InputDevice.Keyboard)
        {
            if (key == Key.None) return;
            input.ConsumePress(key);
            Host.Bindings.SetKey(action, slot, key is Key.Delete or Key.Backspace ? Key.None : key);
        }
        else
        {
            var button = input.FirstPressedPadButton();
            if (button == PadButton.None) return;
            input.ConsumePress(button);
            Host.Bindings.SetPad(action, slot, button);
        }
        Capturing = -1;
        Host.Ui.Capture = null;
        ControlsStorage.Of(Host).Save();
        Refresh();
    }

    private void Refresh()
    {
        var bindings = Host.Bindings;
        var language = Host.Services.Find<LocalizationManager>()?.CurrentLanguage;
        if (bindings.Version == _shownVersion && Device == _shownDevice && language == _shownLanguage && Capturing == _shownCapture) return;
        _shownVersion = bindings.Version;
        _shownDevice = Device;
        _shownLanguage = language;
        _shownCapture = Capturing;
        var pad = Device == InputDevice.Gamepad;
        if (KeyboardTab is not null) KeyboardTab.Interactable = pad;
        if (GamepadTab is not null) GamepadTab.Interactable = !pad;
        string? conflict = null;
        for (var i = 0; i < Slots.Length; i++)
        {
            var action = (InputAction)(i / InputBindings.Slots);
            var slot = i % InputBindings.Slots;
            var label = pad ? ButtonNames.PadLabel(bindings.PadOf(action, slot)) : ButtonNames.KeyLabel(bindings.KeyOf(action, slot));
            var conflicts = pad ? bindings.PadConflicts(action, slot) : bindings.KeyConflicts(action, slot);
            if (conflicts) conflict ??= label;
            var button = Slots[i];
            Scenes.UiKit.Colour(button, conflicts ? ConflictColor : SlotColor);
            if (i < SlotLabels.Length) SlotLabels[i].Text = i == Capturing ? Texts.Get(Host, pad ? "press_button" : "press_key") : label;
        }
        if (ConflictText is not null) ConflictText.Text = conflict is null ? "" : Texts.Get(Host, "conflict").Replace("{0}", conflict, StringComparison.Ordinal);
    }
}
