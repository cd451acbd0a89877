using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// The input of one frame, filled by the desktop backend or by a script before the frame runs: keys,
/// pointers (the mouse or touches), mouse buttons, a gamepad and a tilt source. Pointer positions are on
/// the 1280×720 reference canvas. Presses and releases are one-frame edges; the UI may consume a press it
/// acted on, so that the game does not act on it a second time.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointers tracked at once: the mouse or the first touch in slot 0, further touches after it.</summary>
    public const int MaxPointers = 5;

    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];

    private readonly Vector2[] _pointer = new Vector2[MaxPointers];
    private readonly bool[] _pointerDown = new bool[MaxPointers];
    private readonly bool[] _pointerPressed = new bool[MaxPointers];
    private readonly bool[] _pointerReleased = new bool[MaxPointers];
    private int _mouseButtons, _mousePressed, _mouseReleased;
    private int _padPrevious, _padPressed, _padReleased, _padConsumed;
    private int _triggerBits;
    private bool _stickWasOut, _triggerWasOut;

    /// <summary>Where the primary pointer (the mouse, or the first touch) is.</summary>
    public Vector2 PointerPosition
    {
        get => _pointer[0];
        set => _pointer[0] = value;
    }

    public bool PointerDown => !Suppressed && _pointerDown[0];
    public bool PointerPressed => !Suppressed && _pointerPressed[0];
    public bool PointerReleased => !Suppressed && _pointerReleased[0];
    public bool RawPointerDown => _pointerDown[0];
    public bool RawPointerPressed => _pointerPressed[0];
    public bool RawPointerReleased => _pointerReleased[0];
    /// <summary>The primary pointer is a finger, not the mouse (no mouse tilt, no mouse pedals).</summary>
    public bool PointerIsTouch { get; set; }
    /// <summary>Vertical wheel movement this frame (positive = away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Gamepad left stick (x right, y down), -1..1, after the device's one dead zone.</summary>
    public Vector2 LeftStick { get; set; }
    /// <summary>Gamepad triggers 0..1.</summary>
    public float RightTrigger { get; set; }
    public float LeftTrigger { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>Gamepad buttons as bits, one per <see cref="PadButton"/>: bit (button − 1).</summary>
    public int GamepadButtons { get; set; }

    /// <summary>The device's sideways tilt sensor, -1 (left) .. 1 (right); 0 where there is none (the desktop).</summary>
    public float Tilt { get; set; }

    /// <summary>Set while something covers the game (a full-screen ad): the game then sees no keys and no pointer.</summary>
    public bool Suppressed { get; set; }

    /// <summary>Set when the UI took this frame's pointer, so the game does not also act on it.</summary>
    public bool PointerConsumed { get; private set; }

    /// <summary>The kind of device the player used last (a press, a move of the mouse, a stick pushed out).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    public bool IsDown(Key k) => !Suppressed && _down[(int)k];
    public bool WasPressed(Key k) => !Suppressed && _pressed[(int)k];
    public bool WasReleased(Key k) => !Suppressed && _released[(int)k];

    /// <summary>Key state whatever covers the game (for the overlay that covers it).</summary>
    public bool RawWasPressed(Key k) => _pressed[(int)k];

    public bool IsDown(PadButton b) => !Suppressed && RawIsDown(b);
    public bool WasPressed(PadButton b) => !Suppressed && RawWasPressed(b);
    public bool WasReleased(PadButton b) => !Suppressed && b != PadButton.None && (_padReleased & Bit(b)) != 0;
    public bool RawIsDown(PadButton b) => b != PadButton.None && (PadBits & Bit(b)) != 0;

    /// <summary>The pad's buttons with the triggers pulled past half way counted as theirs.</summary>
    private int PadBits => GamepadButtons | _triggerBits;
    public bool RawWasPressed(PadButton b) => b != PadButton.None && (_padPressed & ~_padConsumed & Bit(b)) != 0;
    /// <summary>Some pad button went down this frame (and the UI did not take it).</summary>
    public bool AnyPadPressed => !Suppressed && (_padPressed & ~_padConsumed) != 0;

    public bool IsDown(MouseButton b) => !Suppressed && (_mouseButtons & (1 << (int)b)) != 0;
    public bool WasPressed(MouseButton b) => !Suppressed && (_mousePressed & (1 << (int)b)) != 0;
    public bool WasReleased(MouseButton b) => !Suppressed && (_mouseReleased & (1 << (int)b)) != 0;

    /// <summary>Mouse buttons as bits (1 left, 2 right, 4 middle).</summary>
    public int MouseButtons => _mouseButtons;

    public static int Bit(PadButton b) => b is > PadButton.None and < PadButton.Count ? 1 << ((int)b - 1) : 0;

    /// <summary>A pointer slot as it is this frame.</summary>
    public PointerInfo PointerSlot(int slot) =>
        new(_pointer[slot], _pointerDown[slot], _pointerPressed[slot], _pointerReleased[slot]);

    public void ConsumePointer() => PointerConsumed = true;

    /// <summary>The UI acted on this key press: later readers this frame see no press.</summary>
    public void ConsumePress(Key k) => _pressed[(int)k] = false;

    public void ConsumePress(PadButton b) => _padConsumed |= Bit(b);

    /// <summary>The first key pressed this frame (for binding a key), or <see cref="Key.None"/>.</summary>
    public Key FirstPressedKey()
    {
        for (var i = 1; i < (int)Key.Count; i++)
            if (_pressed[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, or <see cref="PadButton.None"/>.</summary>
    public PadButton FirstPressedPadButton()
    {
        for (var b = PadButton.A; b < PadButton.Count; b++)
            if (RawWasPressed(b)) return b;
        return PadButton.None;
    }

    /// <summary>Sets a key's state for the coming frame; a change from up to down counts as a press.</summary>
    public void SetKey(Key k, bool down)
    {
        var i = (int)k;
        if (k is <= Key.None or >= Key.Count) return;
        if (down && !_down[i])
        {
            _pressed[i] = true;
            LastDevice = InputDevice.Keyboard;
        }
        if (!down && _down[i]) _released[i] = true;
        _down[i] = down;
    }

    /// <summary>The primary pointer (the mouse with its left button, or the first touch).</summary>
    public void SetPointer(Vector2 position, bool down) => SetPointer(0, position, down);

    /// <summary>A pointer slot: 0 the mouse or first touch, 1.. further touches.</summary>
    public void SetPointer(int slot, Vector2 position, bool down)
    {
        if ((uint)slot >= MaxPointers) return;
        var moved = Vector2.DistanceSquared(_pointer[slot], position) > 4f;
        _pointer[slot] = position;
        if (down && !_pointerDown[slot]) _pointerPressed[slot] = true;
        if (!down && _pointerDown[slot]) _pointerReleased[slot] = true;
        if (_pointerPressed[slot] || (moved && slot == 0))
            LastDevice = PointerIsTouch || slot > 0 ? InputDevice.Touch : InputDevice.Mouse;
        _pointerDown[slot] = down;
        if (slot == 0) SetMouseBit(MouseButton.Left, down && !PointerIsTouch);
    }

    /// <summary>A mouse button; the left one is the primary pointer's press.</summary>
    public void SetMouseButton(MouseButton b, bool down)
    {
        if (b == MouseButton.Left)
        {
            PointerIsTouch = false;
            SetPointer(0, _pointer[0], down);
            return;
        }
        if (down && (_mouseButtons & (1 << (int)b)) == 0) LastDevice = InputDevice.Mouse;
        SetMouseBit(b, down);
    }

    private void SetMouseBit(MouseButton b, bool down)
    {
        var bit = 1 << (int)b;
        var was = (_mouseButtons & bit) != 0;
        if (down && !was) _mousePressed |= bit;
        if (!down && was) _mouseReleased |= bit;
        _mouseButtons = down ? _mouseButtons | bit : _mouseButtons & ~bit;
    }

    /// <summary>A pad button, setting its bit (a script's or a test's pad; the desktop sets all bits at once).</summary>
    public void SetPadButton(PadButton b, bool down)
    {
        if (b is <= PadButton.None or >= PadButton.Count) return;
        GamepadConnected = true;
        GamepadButtons = down ? GamepadButtons | Bit(b) : GamepadButtons & ~Bit(b);
    }

    /// <summary>Presses or releases any device's button.</summary>
    public void Set(InputButton button, bool down)
    {
        switch (button.Device)
        {
            case InputDevice.Keyboard: SetKey(button.Key, down); break;
            case InputDevice.Gamepad: SetPadButton(button.Pad, down); break;
            case InputDevice.Mouse: SetMouseButton((MouseButton)button.Code, down); break;
        }
    }

    /// <summary>
    /// Called by the host as a frame starts: the pad's press edges (its buttons are set as a whole) and the
    /// device last used. Triggers pulled past half way count as their buttons.
    /// </summary>
    public void BeginFrame()
    {
        _triggerBits = (LeftTrigger > 0.5f ? Bit(PadButton.LeftTrigger) : 0) | (RightTrigger > 0.5f ? Bit(PadButton.RightTrigger) : 0);
        var buttons = PadBits;
        _padPressed = buttons & ~_padPrevious;
        _padReleased = ~buttons & _padPrevious;
        var stickOut = LeftStick.LengthSquared() > 0.25f;
        var triggerOut = LeftTrigger > 0.3f || RightTrigger > 0.3f;
        if (_padPressed != 0 || (stickOut && !_stickWasOut) || (triggerOut && !_triggerWasOut)) LastDevice = InputDevice.Gamepad;
        _stickWasOut = stickOut;
        _triggerWasOut = triggerOut;
    }

    /// <summary>Clears the one-frame edges; called by the host after each frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_pointerPressed);
        Array.Clear(_pointerReleased);
        _mousePressed = _mouseReleased = 0;
        _padPrevious = PadBits;
        _padPressed = _padReleased = _padConsumed = 0;
        PointerConsumed = false;
        Scroll = 0;
    }

    /// <summary>Everything up (used when a scripted run starts or a window loses focus).</summary>
    public void Reset()
    {
        Array.Clear(_down);
        Array.Clear(_pointerDown);
        _mouseButtons = 0;
        EndFrame();
        LeftStick = Vector2.Zero;
        RightTrigger = LeftTrigger = Tilt = 0;
        GamepadButtons = 0;
        _padPrevious = _triggerBits = 0;
    }

    /// <summary>The held state of this frame's input, for recording a run.</summary>
    public InputSnapshot Capture()
    {
        UInt128 keys = 0;
        for (var i = 0; i < (int)Key.Count; i++)
            if (_down[i]) keys |= UInt128.One << i;
        return new InputSnapshot(keys, PointerPosition, _pointerDown[0], Scroll, LeftStick, RightTrigger, LeftTrigger,
            GamepadConnected, GamepadButtons, Tilt, _mouseButtons & ~1);
    }

    /// <summary>Sets the input to a recorded frame; presses and releases follow from the change.</summary>
    public void Apply(in InputSnapshot s)
    {
        for (var i = 1; i < (int)Key.Count; i++) SetKey((Key)i, (s.Keys & (UInt128.One << i)) != 0);
        SetPointer(s.Pointer, s.PointerDown);
        SetMouseBit(MouseButton.Right, (s.MouseButtons & 2) != 0);
        SetMouseBit(MouseButton.Middle, (s.MouseButtons & 4) != 0);
        Scroll = s.Scroll;
        LeftStick = s.LeftStick;
        RightTrigger = s.RightTrigger;
        LeftTrigger = s.LeftTrigger;
        GamepadConnected = s.GamepadConnected;
        GamepadButtons = s.GamepadButtons;
        Tilt = s.Tilt;
    }

    public static bool TryParseKey(string name, out Key key) => ButtonNames.TryParseKey(name, out key);
}

/// <summary>One pointer slot in one frame.</summary>
public readonly record struct PointerInfo(Vector2 Position, bool Down, bool Pressed, bool Released);

/// <summary>Everything a player held in one frame: keys as bits, pointer, wheel, gamepad, tilt, the other mouse buttons.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "Pointer is the mouse or touch pointer of the input, not a pointer type.")]
public readonly record struct InputSnapshot(UInt128 Keys, Vector2 Pointer, bool PointerDown, float Scroll, Vector2 LeftStick,
    float RightTrigger, float LeftTrigger, bool GamepadConnected, int GamepadButtons, float Tilt, int MouseButtons = 0);
