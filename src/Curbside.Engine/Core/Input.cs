using System.Numerics;

namespace Curbside.Engine;

/// <summary>Keys the game and the scripted runs know.</summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, F3, F11, F12, P, R, H, Tab, Backspace, LeftShift,
    Count,
}

/// <summary>
/// The input of one frame, filled by the desktop backend or by a script before the frame runs.
/// Pointer positions are on the 1280×720 reference canvas.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];

    public Vector2 PointerPosition { get; set; }
    private bool _pointerDown, _pointerPressed, _pointerReleased;

    public bool PointerDown => !Suppressed && _pointerDown;
    public bool PointerPressed => !Suppressed && _pointerPressed;
    public bool PointerReleased => !Suppressed && _pointerReleased;
    public bool RawPointerPressed => _pointerPressed;
    public bool RawPointerReleased => _pointerReleased;
    /// <summary>Vertical wheel movement this frame (positive = away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Gamepad left stick (x right, y down), -1..1.</summary>
    public Vector2 LeftStick { get; set; }
    /// <summary>Gamepad triggers 0..1.</summary>
    public float RightTrigger { get; set; }
    public float LeftTrigger { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>Gamepad buttons as bits: 1 = south (A), 2 = east (B), 4 = start, 8 = west, 16 = north.</summary>
    public int GamepadButtons { get; set; }

    /// <summary>The device's sideways tilt, -1 (left) .. 1 (right); on the desktop a stick or the mouse.</summary>
    public float Tilt { get; set; }

    /// <summary>Set while something covers the game (a full-screen ad): the game then sees no keys and no pointer.</summary>
    public bool Suppressed { get; set; }

    /// <summary>Set when the UI took this frame's pointer, so the game does not also act on it.</summary>
    public bool PointerConsumed { get; private set; }

    public bool IsDown(Key k) => !Suppressed && _down[(int)k];
    public bool WasPressed(Key k) => !Suppressed && _pressed[(int)k];
    public bool WasReleased(Key k) => !Suppressed && _released[(int)k];

    /// <summary>Key state whatever covers the game (for the overlay that covers it).</summary>
    public bool RawWasPressed(Key k) => _pressed[(int)k];

    public void ConsumePointer() => PointerConsumed = true;

    /// <summary>Sets a key's state for the coming frame; a change from up to down counts as a press.</summary>
    public void SetKey(Key k, bool down)
    {
        var i = (int)k;
        if (down && !_down[i]) _pressed[i] = true;
        if (!down && _down[i]) _released[i] = true;
        _down[i] = down;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !_pointerDown) _pointerPressed = true;
        if (!down && _pointerDown) _pointerReleased = true;
        _pointerDown = down;
    }

    /// <summary>Clears the one-frame edges; called by the host after each frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _pointerPressed = false;
        _pointerReleased = false;
        PointerConsumed = false;
        Scroll = 0;
    }

    /// <summary>Everything up (used when a scripted run starts or a window loses focus).</summary>
    public void Reset()
    {
        Array.Clear(_down);
        EndFrame();
        _pointerDown = false;
        LeftStick = Vector2.Zero;
        RightTrigger = LeftTrigger = Tilt = 0;
        GamepadButtons = 0;
    }

    /// <summary>The held state of this frame's input, for recording a run.</summary>
    public InputSnapshot Capture()
    {
        var keys = 0;
        for (var i = 0; i < (int)Key.Count; i++)
            if (_down[i]) keys |= 1 << i;
        return new InputSnapshot(keys, PointerPosition, _pointerDown, Scroll, LeftStick, RightTrigger, LeftTrigger,
            GamepadConnected, GamepadButtons, Tilt);
    }

    /// <summary>Sets the input to a recorded frame; presses and releases follow from the change.</summary>
    public void Apply(in InputSnapshot s)
    {
        for (var i = 1; i < (int)Key.Count; i++) SetKey((Key)i, (s.Keys & (1 << i)) != 0);
        SetPointer(s.Pointer, s.PointerDown);
        Scroll = s.Scroll;
        LeftStick = s.LeftStick;
        RightTrigger = s.RightTrigger;
        LeftTrigger = s.LeftTrigger;
        GamepadConnected = s.GamepadConnected;
        GamepadButtons = s.GamepadButtons;
        Tilt = s.Tilt;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        key = name.ToLowerInvariant() switch
        {
            "up" => Key.Up,
            "down" => Key.Down,
            "left" => Key.Left,
            "right" => Key.Right,
            "w" => Key.W,
            "a" => Key.A,
            "s" => Key.S,
            "d" => Key.D,
            "space" => Key.Space,
            "enter" => Key.Enter,
            "escape" => Key.Escape,
            "f3" => Key.F3,
            "f11" => Key.F11,
            "f12" => Key.F12,
            "p" => Key.P,
            "r" => Key.R,
            "h" => Key.H,
            "tab" => Key.Tab,
            "backspace" => Key.Backspace,
            "shift" => Key.LeftShift,
            _ => Key.None,
        };
        return key != Key.None;
    }
}

/// <summary>Everything a player held in one frame: keys as bits, pointer, wheel, gamepad, tilt.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Pointer is the mouse or touch pointer of the input, not a pointer type.")]
public readonly record struct InputSnapshot(int Keys, Vector2 Pointer, bool PointerDown, float Scroll, Vector2 LeftStick,
    float RightTrigger, float LeftTrigger, bool GamepadConnected, int GamepadButtons, float Tilt);
