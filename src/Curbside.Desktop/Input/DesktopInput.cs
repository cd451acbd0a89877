using System.Numerics;
using Curbside.Desktop.Ui;
using Curbside.Engine;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Curbside.Desktop.Input;

/// <summary>
/// Reads the keyboard, the mouse (or a touch), and gamepads from raylib once a frame into the engine's
/// <see cref="InputState"/>. Gamepads may come and go at any time; the first one present drives.
/// </summary>
internal sealed class DesktopInput(DebugLog log)
{
    private const int MaxGamepads = 4;

    // Each engine key and the raylib keys that mean it (keypad Enter confirms too).
    private static readonly (Key Key, RlKey A, RlKey B)[] KeyMap =
    [
        (Key.Up, RlKey.Up, RlKey.Null), (Key.Down, RlKey.Down, RlKey.Null),
        (Key.Left, RlKey.Left, RlKey.Null), (Key.Right, RlKey.Right, RlKey.Null),
        (Key.W, RlKey.W, RlKey.Null), (Key.A, RlKey.A, RlKey.Null), (Key.S, RlKey.S, RlKey.Null), (Key.D, RlKey.D, RlKey.Null),
        (Key.Space, RlKey.Space, RlKey.Null), (Key.Enter, RlKey.Enter, RlKey.KpEnter), (Key.Escape, RlKey.Escape, RlKey.Null),
        (Key.F3, RlKey.F3, RlKey.Null), (Key.F11, RlKey.F11, RlKey.Null), (Key.F12, RlKey.F12, RlKey.Null),
        (Key.P, RlKey.P, RlKey.Null), (Key.R, RlKey.R, RlKey.Null), (Key.H, RlKey.H, RlKey.Null),
        (Key.Tab, RlKey.Tab, RlKey.Null), (Key.Backspace, RlKey.Backspace, RlKey.Null), (Key.LeftShift, RlKey.LeftShift, RlKey.RightShift),
    ];

    private readonly bool[] _triggerSeen = new bool[MaxGamepads * 2];
    private int _gamepad = -1;
    private bool _focused = true;

    /// <summary>True in a frame where Alt+Enter was pressed (the Enter is kept from the game).</summary>
    public bool AltEnterPressed { get; private set; }

    public void Sample(InputState input, in CanvasScaler scaler)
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

        SamplePointer(input, scaler);
        SampleGamepad(input);
        input.Tilt = InputMath.Tilt(input.GamepadConnected, input.LeftStick.X, Raylib.GetMousePosition().X, scaler.WindowWidth);
    }

    private static void SamplePointer(InputState input, in CanvasScaler scaler)
    {
        Vector2 position;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.SetPointer(scaler.ToCanvas(position), down);
        input.Scroll = Raylib.GetMouseWheelMove();
    }

    private void SampleGamepad(InputState input)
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
            Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY)));
        input.LeftTrigger = InputMath.Trigger(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftTrigger), ref _triggerSeen[g * 2]);
        input.RightTrigger = InputMath.Trigger(Raylib.GetGamepadAxisMovement(g, GamepadAxis.RightTrigger), ref _triggerSeen[g * 2 + 1]);
        var buttons = 0;
        if (Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceDown)) buttons |= 1;
        if (Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceRight)) buttons |= 2;
        if (Raylib.IsGamepadButtonDown(g, GamepadButton.MiddleRight)) buttons |= 4;
        if (Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceLeft)) buttons |= 8;
        if (Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceUp)) buttons |= 16;
        input.GamepadButtons = buttons;
    }
}
