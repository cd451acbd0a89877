namespace Curbside.Engine;

/// <summary>What a player can bind to keys and pad buttons. The numbers are the order of the controls page.</summary>
public enum InputAction { Accelerate, Brake, SteerLeft, SteerRight, Handbrake, Pause, Screenshot, Fullscreen }

/// <summary>
/// The player's bindings: each action has two keyboard keys and two pad buttons (either may be empty).
/// An input bound to two actions is allowed, and reported as a conflict so that the controls page can
/// show it. Also holds the one dead zone of the analog sticks. Every change raises <see cref="Version"/>,
/// so that texts showing bindings rebuild only when they changed.
/// </summary>
public sealed class InputBindings
{
    public const int Slots = 2;
    public const int ActionCount = 8;
    public const float DefaultStickDeadZone = 0.15f;
    public const float MaxStickDeadZone = 0.9f;

    private static readonly (InputAction Action, Key Key1, Key Key2, PadButton Pad1, PadButton Pad2)[] Defaults =
    [
        (InputAction.Accelerate, Key.Up, Key.W, PadButton.RightTrigger, PadButton.None),
        (InputAction.Brake, Key.Down, Key.S, PadButton.LeftTrigger, PadButton.None),
        (InputAction.SteerLeft, Key.Left, Key.A, PadButton.DpadLeft, PadButton.None),
        (InputAction.SteerRight, Key.Right, Key.D, PadButton.DpadRight, PadButton.None),
        (InputAction.Handbrake, Key.Space, Key.None, PadButton.A, PadButton.None),
        (InputAction.Pause, Key.Escape, Key.P, PadButton.Start, PadButton.None),
        (InputAction.Screenshot, Key.F12, Key.None, PadButton.None, PadButton.None),
        (InputAction.Fullscreen, Key.F11, Key.None, PadButton.None, PadButton.None),
    ];

    private static readonly string[] Names = ["accelerate", "brake", "left", "right", "handbrake", "pause", "screenshot", "fullscreen"];

    private readonly Key[] _keys = new Key[ActionCount * Slots];
    private readonly PadButton[] _pads = new PadButton[ActionCount * Slots];
    private float _deadZone = DefaultStickDeadZone;

    public InputBindings() => ResetToDefaults();

    /// <summary>Raised by every change (a rebinding, a reset, a load).</summary>
    public int Version { get; private set; }

    /// <summary>The stick's dead zone: below it the stick reads as centred; above, the rest of its travel is rescaled to 0..1.</summary>
    public float StickDeadZone
    {
        get => _deadZone;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxStickDeadZone) : DefaultStickDeadZone;
            if (v == _deadZone) return;
            _deadZone = v;
            Version++;
        }
    }

    /// <summary>The action's name in the controls file ("accelerate", "left", ...).</summary>
    public static string NameOf(InputAction action) => Names[(int)action];

    public static bool TryParseAction(string name, out InputAction action)
    {
        var i = Array.IndexOf(Names, name);
        action = i >= 0 ? (InputAction)i : default;
        return i >= 0;
    }

    public Key KeyOf(InputAction action, int slot) => _keys[Index(action, slot)];

    public PadButton PadOf(InputAction action, int slot) => _pads[Index(action, slot)];

    /// <summary>Binds a key to a slot; the same key in the action's other slot is cleared (one key, one slot).</summary>
    public void SetKey(InputAction action, int slot, Key key)
    {
        if (key is < Key.None or >= Key.Count) key = Key.None;
        var i = Index(action, slot);
        if (key != Key.None && _keys[Index(action, 1 - slot)] == key) _keys[Index(action, 1 - slot)] = Key.None;
        _keys[i] = key;
        Version++;
    }

    public void SetPad(InputAction action, int slot, PadButton button)
    {
        if (button is < PadButton.None or >= PadButton.Count) button = PadButton.None;
        var i = Index(action, slot);
        if (button != PadButton.None && _pads[Index(action, 1 - slot)] == button) _pads[Index(action, 1 - slot)] = PadButton.None;
        _pads[i] = button;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var (action, k1, k2, p1, p2) in Defaults)
        {
            _keys[Index(action, 0)] = k1;
            _keys[Index(action, 1)] = k2;
            _pads[Index(action, 0)] = p1;
            _pads[Index(action, 1)] = p2;
        }
        _deadZone = DefaultStickDeadZone;
        Version++;
    }

    /// <summary>The key in that slot is also bound to another action.</summary>
    public bool KeyConflicts(InputAction action, int slot)
    {
        var key = KeyOf(action, slot);
        if (key == Key.None) return false;
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] == key && i / Slots != (int)action) return true;
        return false;
    }

    public bool PadConflicts(InputAction action, int slot)
    {
        var button = PadOf(action, slot);
        if (button == PadButton.None) return false;
        for (var i = 0; i < _pads.Length; i++)
            if (_pads[i] == button && i / Slots != (int)action) return true;
        return false;
    }

    /// <summary>Some bound key or pad button of the action is held (nothing while the game is covered).</summary>
    public bool IsDown(InputAction action, InputState input)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = Index(action, s);
            if (_keys[i] != Key.None && input.IsDown(_keys[i])) return true;
            if (_pads[i] != PadButton.None && input.IsDown(_pads[i])) return true;
        }
        return false;
    }

    /// <summary>Some bound input went down this frame (and the UI did not take the press).</summary>
    public bool WasPressed(InputAction action, InputState input)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = Index(action, s);
            if (_keys[i] != Key.None && input.WasPressed(_keys[i])) return true;
            if (_pads[i] != PadButton.None && input.WasPressed(_pads[i])) return true;
        }
        return false;
    }

    /// <summary>As <see cref="WasPressed"/>, also while a full-screen ad covers the game (the desktop's own keys).</summary>
    public bool RawWasPressed(InputAction action, InputState input)
    {
        for (var s = 0; s < Slots; s++)
        {
            var i = Index(action, s);
            if (_keys[i] != Key.None && input.RawWasPressed(_keys[i])) return true;
            if (_pads[i] != PadButton.None && input.RawWasPressed(_pads[i])) return true;
        }
        return false;
    }

    /// <summary>How far the action is asked for, 0..1: keys and buttons are 0 or 1, a bound trigger gives its travel.</summary>
    public float Value(InputAction action, InputState input)
    {
        if (input.Suppressed) return 0f;
        var v = 0f;
        for (var s = 0; s < Slots; s++)
        {
            var i = Index(action, s);
            if (_keys[i] != Key.None && input.IsDown(_keys[i])) return 1f;
            var pad = _pads[i];
            if (pad == PadButton.None) continue;
            // A trigger gives its travel (its button, pulled past half way, would round it up to 1); a
            // trigger's bit set directly (a script's "hold pad_rt") is a full pull.
            if (pad is PadButton.RightTrigger or PadButton.LeftTrigger)
            {
                if ((input.GamepadButtons & InputState.Bit(pad)) != 0) return 1f;
                if (input.GamepadConnected) v = MathF.Max(v, Math.Clamp(pad == PadButton.RightTrigger ? input.RightTrigger : input.LeftTrigger, 0f, 1f));
            }
            else if (input.IsDown(pad)) return 1f;
        }
        return v;
    }

    /// <summary>Copies every binding and the dead zone from <paramref name="other"/>.</summary>
    public void CopyFrom(InputBindings other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._pads, _pads, _pads.Length);
        _deadZone = other._deadZone;
        Version++;
    }

    /// <summary>Whether every binding and the dead zone are the shipped ones.</summary>
    public bool IsDefault
    {
        get
        {
            var d = new InputBindings();
            return _keys.AsSpan().SequenceEqual(d._keys) && _pads.AsSpan().SequenceEqual(d._pads) && _deadZone == d._deadZone;
        }
    }

    private static int Index(InputAction action, int slot)
    {
        if ((uint)action >= ActionCount) throw new ArgumentOutOfRangeException(nameof(action));
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        return (int)action * Slots + slot;
    }
}
