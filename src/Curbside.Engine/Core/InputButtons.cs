namespace Curbside.Engine;

/// <summary>
/// Keyboard keys the game knows. The first ones keep their numbers (recorded runs store keys as bits in
/// this order); keys added later for remapping come after them.
/// </summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, F3, F11, F12, P, R, H, Tab, Backspace, LeftShift,
    B, C, E, F, G, I, J, K, L, M, N, O, Q, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F4, F5, F6, F7, F8, F9, F10,
    Insert, Delete, Home, End, PageUp, PageDown,
    RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Count,
}

/// <summary>
/// Gamepad buttons. Each is one bit of <see cref="InputState.GamepadButtons"/>: bit (value − 1). The first
/// five keep the bits recorded runs and the autopilot use (1 south, 2 east, 4 start, 8 west, 16 north). The
/// triggers count as buttons when pulled past half way; bound to a pedal they act as the analog axis.
/// </summary>
public enum PadButton
{
    None, A, B, Start, X, Y, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Back, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}

public enum MouseButton { Left, Right, Middle }

/// <summary>The kinds of device a player drives and navigates with.</summary>
public enum InputDevice { Keyboard, Mouse, Touch, Gamepad }

/// <summary>One button of any device: a key, a pad button or a mouse button (for scripts and bindings).</summary>
public readonly record struct InputButton(InputDevice Device, int Code)
{
    public static InputButton Of(Key key) => new(InputDevice.Keyboard, (int)key);
    public static InputButton Of(PadButton button) => new(InputDevice.Gamepad, (int)button);
    public static InputButton Of(MouseButton button) => new(InputDevice.Mouse, (int)button);

    public Key Key => Device == InputDevice.Keyboard ? (Key)Code : Key.None;
    public PadButton Pad => Device == InputDevice.Gamepad ? (PadButton)Code : PadButton.None;

    /// <summary>The name scripts use: a key name ("up", "f12"), "pad_a" .. "pad_dpad_right", "mouse_left" ...</summary>
    public string Name => Device switch
    {
        InputDevice.Keyboard => ButtonNames.KeyName((Key)Code),
        InputDevice.Gamepad => "pad_" + ButtonNames.PadName((PadButton)Code),
        _ => "mouse_" + ((MouseButton)Code).ToString().ToLowerInvariant(),
    };

    public static bool TryParse(string name, out InputButton button)
    {
        button = default;
        if (name is null) return false;
        var n = name.ToLowerInvariant();
        if (n.StartsWith("pad_", StringComparison.Ordinal))
        {
            if (!ButtonNames.TryParsePad(n[4..], out var pad)) return false;
            button = Of(pad);
            return true;
        }
        if (n.StartsWith("mouse_", StringComparison.Ordinal))
        {
            MouseButton? m = n[6..] switch { "left" => MouseButton.Left, "right" => MouseButton.Right, "middle" => MouseButton.Middle, _ => null };
            if (m is null) return false;
            button = Of(m.Value);
            return true;
        }
        if (!ButtonNames.TryParseKey(n, out var key)) return false;
        button = Of(key);
        return true;
    }
}

/// <summary>
/// The names of keys and pad buttons: the lower-case names scripts and the controls file use, and the
/// short labels the controls page and the help line show (keycap labels, the same in every language).
/// </summary>
public static class ButtonNames
{
    private static readonly string[] KeyNames = new string[(int)Key.Count];
    private static readonly string[] KeyLabels = new string[(int)Key.Count];
    private static readonly string[] PadNames = new string[(int)PadButton.Count];
    private static readonly string[] PadLabels = new string[(int)PadButton.Count];
    private static readonly Dictionary<string, Key> KeysByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PadButton> PadsByName = new(StringComparer.Ordinal);

    static ButtonNames()
    {
        void K(Key k, string name, string label)
        {
            KeyNames[(int)k] = name;
            KeyLabels[(int)k] = label;
            KeysByName[name] = k;
        }
        K(Key.None, "none", "–");
        K(Key.Up, "up", "Up");
        K(Key.Down, "down", "Down");
        K(Key.Left, "left", "Left");
        K(Key.Right, "right", "Right");
        K(Key.Space, "space", "Space");
        K(Key.Enter, "enter", "Enter");
        K(Key.Escape, "escape", "Esc");
        K(Key.Tab, "tab", "Tab");
        K(Key.Backspace, "backspace", "Backspace");
        K(Key.LeftShift, "shift", "Shift");
        K(Key.RightShift, "rightshift", "Right Shift");
        K(Key.LeftControl, "ctrl", "Ctrl");
        K(Key.RightControl, "rightctrl", "Right Ctrl");
        K(Key.LeftAlt, "alt", "Alt");
        K(Key.RightAlt, "rightalt", "Alt Gr");
        K(Key.Insert, "insert", "Insert");
        K(Key.Delete, "delete", "Delete");
        K(Key.Home, "home", "Home");
        K(Key.End, "end", "End");
        K(Key.PageUp, "pageup", "Page Up");
        K(Key.PageDown, "pagedown", "Page Down");
        K(Key.Comma, "comma", ",");
        K(Key.Period, "period", ".");
        K(Key.Slash, "slash", "/");
        K(Key.Semicolon, "semicolon", ";");
        K(Key.Apostrophe, "apostrophe", "'");
        K(Key.Minus, "minus", "-");
        K(Key.Equal, "equal", "=");
        K(Key.LeftBracket, "leftbracket", "[");
        K(Key.RightBracket, "rightbracket", "]");
        K(Key.Backslash, "backslash", "\\");
        K(Key.Grave, "grave", "`");
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.Count || KeyNames[(int)k] is not null) continue;
            var text = k.ToString();
            // Letters keep their name, digits drop the D, function keys are F1..F12.
            if (text.Length == 2 && text[0] == 'D' && char.IsAsciiDigit(text[1])) text = text[1..];
            K(k, text.ToLowerInvariant(), text);
        }

        void P(PadButton b, string name, string label)
        {
            PadNames[(int)b] = name;
            PadLabels[(int)b] = label;
            PadsByName[name] = b;
        }
        P(PadButton.None, "none", "–");
        P(PadButton.A, "a", "A");
        P(PadButton.B, "b", "B");
        P(PadButton.X, "x", "X");
        P(PadButton.Y, "y", "Y");
        P(PadButton.Start, "start", "Start");
        P(PadButton.Back, "back", "Back");
        P(PadButton.LeftBumper, "lb", "LB");
        P(PadButton.RightBumper, "rb", "RB");
        P(PadButton.LeftTrigger, "lt", "LT");
        P(PadButton.RightTrigger, "rt", "RT");
        P(PadButton.LeftStick, "ls", "L3");
        P(PadButton.RightStick, "rs", "R3");
        P(PadButton.DpadUp, "dpad_up", "D-pad Up");
        P(PadButton.DpadDown, "dpad_down", "D-pad Down");
        P(PadButton.DpadLeft, "dpad_left", "D-pad Left");
        P(PadButton.DpadRight, "dpad_right", "D-pad Right");
    }

    public static string KeyName(Key key) => key is > Key.None and < Key.Count ? KeyNames[(int)key] : "none";

    public static string KeyLabel(Key key) => key is > Key.None and < Key.Count ? KeyLabels[(int)key] : KeyLabels[0];

    public static string PadName(PadButton button) => button is > PadButton.None and < PadButton.Count ? PadNames[(int)button] : "none";

    public static string PadLabel(PadButton button) => button is > PadButton.None and < PadButton.Count ? PadLabels[(int)button] : PadLabels[0];

    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        return name is not null && KeysByName.TryGetValue(name.ToLowerInvariant(), out key) && key != Key.None;
    }

    public static bool TryParsePad(string name, out PadButton button)
    {
        button = PadButton.None;
        return name is not null && PadsByName.TryGetValue(name.ToLowerInvariant(), out button) && button != PadButton.None;
    }

    /// <summary>Every label of a key or pad button in one text (for the fonts to hold their characters).</summary>
    public static string AllLabels => string.Concat(KeyLabels) + string.Concat(PadLabels);

    /// <summary>Every script name of a key, for error messages.</summary>
    public static string AllKeyNames => string.Join(' ', KeyNames.Skip(1));
}
