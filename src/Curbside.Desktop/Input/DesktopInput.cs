using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Curbside.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse (or touches), and gamepads from raylib once a frame into the engine's
/// <see cref="InputState"/>. Gamepads may come and go at any time; the first one present drives. The stick's
/// one dead zone (the player's setting) is taken off here and nowhere else. The desktop has no tilt sensor.
/// </summary>
internal sealed class DesktopInput(DebugLog log)
{
    private const int MaxGamepads = 4;

    // Each engine key and the raylib keys that mean it (keypad Enter confirms too).
    private static readonly (Key Key, RlKey A, RlKey B)[] KeyMap = BuildKeyMap();

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] _triggerSeen = new bool[MaxGamepads * 2];
    private int _gamepad = -1;
    private bool _focused = true;

    /// <summary>True in a frame where Alt+Enter was pressed (the Enter is kept from the game).</summary>
    public bool AltEnterPressed { get; private set; }

    private static (Key, RlKey, RlKey)[] BuildKeyMap()
    {
        var map = new List<(Key, RlKey, RlKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is Key.None or Key.Count) continue;
            var (a, b) = key switch
            {
                Key.Enter => (RlKey.Enter, RlKey.KpEnter),
                Key.LeftShift => (RlKey.LeftShift, RlKey.Null),
                Key.D0 => (RlKey.Zero, RlKey.Kp0),
                Key.D1 => (RlKey.One, RlKey.Kp1),
                Key.D2 => (RlKey.Two, RlKey.Kp2),
                Key.D3 => (RlKey.Three, RlKey.Kp3),
                Key.D4 => (RlKey.Four, RlKey.Kp4),
                Key.D5 => (RlKey.Five, RlKey.Kp5),
                Key.D6 => (RlKey.Six, RlKey.Kp6),
                Key.D7 => (RlKey.Seven, RlKey.Kp7),
                Key.D8 => (RlKey.Eight, RlKey.Kp8),
                Key.D9 => (RlKey.Nine, RlKey.Kp9),
                Key.LeftControl => (RlKey.LeftControl, RlKey.Null),
                Key.RightControl => (RlKey.RightControl, RlKey.Null),
                Key.LeftAlt => (RlKey.LeftAlt, RlKey.Null),
                Key.RightAlt => (RlKey.RightAlt, RlKey.Null),
                _ => (Enum.TryParse<RlKey>(key.ToString(), out var same) ? same : RlKey.Null, RlKey.Null),
            };
            if (a != RlKey.Null) map.Add((key, a, b));
        }
        return [.. map];
    }

    /// <summary>Reads every device into the host's input, with the host's stick dead zone.</summary>
    public void Sample(GameHost host, in CanvasScaler scaler) => Sample(host.Input, scaler, host.Bindings.StickDeadZone);

    public void Sample(InputState input, in CanvasScaler scaler, float stickDeadZone)
    {
        // A window that loses focus never sees the key-up events: let everything go rather than drive on.
        var focused = Raylib.IsWindowFocused();
        if (_focused && !focused) input.Reset();
        _focused = focused;

        var alt = Raylib.IsKeyDown(RlKey.LeftAlt) || Raylib.IsKeyDown(RlKey.RightAlt);
        AltEnterPressed = alt && (Raylib.IsKeyPressed(RlKey.Enter) || Raylib.IsKeyPressed(RlKey.KpEnter));
        foreach (var (key, a, b) in KeyMap)
        {
            var down = Raylib.IsKeyDown(a) || (b != RlKey.Null && Raylib.IsKeyDown(b));
            if (key == Key.Enter && alt) down = false;
            input.SetKey(key, down);
        }

        SamplePointers(input, scaler);
        SampleGamepad(input, stickDeadZone);
        input.Tilt = 0f;
    }

    private static void SamplePointers(InputState input, in CanvasScaler scaler)
    {
        var mouseDown = Raylib.IsMouseButtonDown(RlMouse.Left);
        // GLFW reports no touches on the desktop; where a touch screen does, its fingers fill the slots.
        var touches = mouseDown ? 0 : Math.Min(Raylib.GetTouchPointCount(), InputState.MaxPointers);
        input.PointerIsTouch = touches > 0;
        if (touches > 0)
        {
            for (var i = 0; i < InputState.MaxPointers; i++)
                input.SetPointer(i, i < touches ? scaler.ToCanvas(Raylib.GetTouchPosition(i)) : input.PointerSlot(i).Position, i < touches);
        }
        else
        {
            input.SetPointer(0, scaler.ToCanvas(Raylib.GetMousePosition()), mouseDown);
            for (var i = 1; i < InputState.MaxPointers; i++) input.SetPointer(i, input.PointerSlot(i).Position, false);
        }
        input.SetMouseButton(Engine.MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        input.SetMouseButton(Engine.MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));
        input.Scroll = Raylib.GetMouseWheelMove();
    }

    private void SampleGamepad(InputState input, float stickDeadZone)
    {
        if (_gamepad >= 0 && !Raylib.IsGamepadAvailable(_gamepad))
        {
            log.Write($"gamepad {_gamepad} disconnected");
            _gamepad = -1;
        }
        if (_gamepad < 0)
        {
            for (var i = 0; i < MaxGamepads; i++)
            {
                if (!Raylib.IsGamepadAvailable(i)) continue;
                _gamepad = i;
                _triggerSeen[i * 2] = _triggerSeen[i * 2 + 1] = false;
                log.Write($"gamepad {i} connected: {Raylib.GetGamepadName_(i)}");
                break;
            }
        }

        input.GamepadConnected = _gamepad >= 0;
        if (_gamepad < 0)
        {
            input.LeftStick = Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0;
            input.GamepadButtons = 0;
            return;
        }

        var g = _gamepad;
        input.LeftStick = InputMath.DeadZone(new Vector2(
            Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY)), stickDeadZone);
        input.LeftTrigger = InputMath.Trigger(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftTrigger), ref _triggerSeen[g * 2]);
        input.RightTrigger = InputMath.Trigger(Raylib.GetGamepadAxisMovement(g, GamepadAxis.RightTrigger), ref _triggerSeen[g * 2 + 1]);
        var buttons = 0;
        foreach (var (button, rl) in PadMap)
            if (Raylib.IsGamepadButtonDown(g, rl)) buttons |= InputState.Bit(button);
        input.GamepadButtons = buttons;
    }
}
