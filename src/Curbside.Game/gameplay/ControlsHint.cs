using System.Text;
using Curbside.Engine;
using Curbside.Localization;
using Curbside.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The help line under the tap-to-start title: the player's current bindings for the device in use
/// ("Accelerate: Up / W · Brake / reverse: Down / S · ..."), the pad's ("... RT ..."), or how the mouse
/// drives in the tilt and wheel schemes. Nothing for a finger: the on-screen controls speak for
/// themselves. Rebuilt only when the bindings, the device, the scheme or the language change.
/// </summary>
public sealed class ControlsHint : Component, IFrameUpdate
{
    public UiText? Text { get; set; }

    private int _version = -1;
    private InputDevice _device;
    private SteeringScheme _scheme;
    private Language? _language;

    protected override void OnEnable() => Refresh();

    public void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (Text is null) return;
        var device = Host.Input.LastDevice;
        var settings = VehicleSettings.Of(Host);
        var scheme = settings.UseTilt ? SteeringScheme.Tilt : settings.UseSteeringWheel ? SteeringScheme.Wheel : SteeringScheme.Buttons;
        var language = Host.Services.Find<LocalizationManager>()?.CurrentLanguage;
        if (_version == Host.Bindings.Version && device == _device && scheme == _scheme && language == _language) return;
        _version = Host.Bindings.Version;
        _device = device;
        _scheme = scheme;
        _language = language;
        Text.Text = Compose(Host, device, scheme);
        Text.RightToLeft = language?.IsRightToLeft ?? false;
    }

    /// <summary>The help line for a device and scheme, in the run's language.</summary>
    public static string Compose(GameHost host, InputDevice device, SteeringScheme scheme)
    {
        switch (device)
        {
            case InputDevice.Touch: return "";
            case InputDevice.Mouse when scheme == SteeringScheme.Tilt: return Texts.Get(host, "hint_mouse_tilt");
            case InputDevice.Mouse when scheme == SteeringScheme.Wheel: return Texts.Get(host, "hint_mouse_wheel");
        }
        var pad = device == InputDevice.Gamepad;
        var b = host.Bindings;
        var sb = new StringBuilder();
        void Part(string term, string inputs)
        {
            if (inputs.Length == 0) return;
            if (sb.Length > 0) sb.Append("  ·  ");
            sb.Append(Texts.Get(host, term)).Append(": ").Append(inputs);
        }
        Part("accelerate", Bound(b, InputAction.Accelerate, pad));
        Part("brake_reverse", Bound(b, InputAction.Brake, pad));
        var steer = Bound(b, InputAction.SteerLeft, pad) + " | " + Bound(b, InputAction.SteerRight, pad);
        if (pad) steer = Texts.Get(host, "left_stick") + ", " + steer;
        Part("steering", steer);
        Part("handbrake", Bound(b, InputAction.Handbrake, pad));
        Part("pause", Bound(b, InputAction.Pause, pad));
        return sb.ToString();
    }

    /// <summary>The labels of an action's bound keys (or pad buttons), "Up / W"; empty when nothing is bound.</summary>
    public static string Bound(InputBindings b, InputAction action, bool pad)
    {
        var parts = new List<string>(InputBindings.Slots);
        for (var s = 0; s < InputBindings.Slots; s++)
        {
            if (pad && b.PadOf(action, s) is var button && button != PadButton.None) parts.Add(ButtonNames.PadLabel(button));
            if (!pad && b.KeyOf(action, s) is var key && key != Key.None) parts.Add(ButtonNames.KeyLabel(key));
        }
        return string.Join(" / ", parts);
    }
}
