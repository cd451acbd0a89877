using System.Numerics;

namespace Curbside.Engine;

// Pointer routing, run at the start of each frame before physics. A press belongs to the topmost element
// under it, on the screen as it is at that moment: when the screen changes (another scene, a modal panel
// opening or closing, an ad covering), every press still down loses its element, so that a release on
// the new screen is no click and a finger resting on a pedal no longer drives. For a double-click's time
// after a release that changed the screen, new presses are ignored too: the second click of a double
// click on Play never lands on the level select.
public sealed partial class UiSystem
{
    /// <summary>How long after a release that opened a new screen its presses are ignored (a double click's second press).</summary>
    public const double DoubleClickSeconds = 0.3;

    private readonly UiElement?[] _captured = new UiElement?[InputState.MaxPointers];
    private readonly bool[] _pressOnGame = new bool[InputState.MaxPointers];
    private readonly bool[] _stale = new bool[InputState.MaxPointers];
    private readonly List<UiButton> _held = [];
    private readonly List<UiButton> _clicks = [];
    private readonly bool[] _mouseOnGame = new bool[3];
    private UiDropdown? _openOnPress;
    private Scene? _viewScene;
    private UiElement? _viewBlocker;
    private IUiOverlay? _viewOverlay;
    private double _lastReleaseAt = double.NegativeInfinity;
    private double _ignorePressesUntil = double.NegativeInfinity;
    private Vector2 _lastPointer;
    private bool _pointerMoved;

    /// <summary>
    /// The primary pointer is down, pressed on nothing of the UI on the screen as it is now: the press is the
    /// game's (the mouse's pedals in the tilt scheme).
    /// </summary>
    public bool IsHeldOnGame(MouseButton button) => button switch
    {
        MouseButton.Left => _pressOnGame[0] && host.Input.PointerDown,
        _ => _mouseOnGame[(int)button] && host.Input.IsDown(button),
    };

    /// <summary>The screen is uncovered: no full-screen panel and no ad lies over the game.</summary>
    public bool GameViewOpen => _viewBlocker is null && _viewOverlay is null;

    /// <summary>A pointer press in the coming frame of <paramref name="step"/> seconds would be ignored (a script waits for that).</summary>
    public bool IgnoresPressNextFrame(float step = Clock.FixedStep)
    {
        var until = _ignorePressesUntil;
        // A screen opened during this frame is seen as new only when the next frame routes its pointers.
        var scene = host.Scene;
        var elements = VisibleElements(scene);
        var blocker = TopBlockerIndex(elements) is var i and >= 0 ? elements[i] : null;
        if (!ReferenceEquals(scene, _viewScene) || blocker != _viewBlocker || CoveringOverlay != _viewOverlay)
            until = Math.Max(until, _lastReleaseAt + DoubleClickSeconds);
        return host.Clock.UnscaledTime + step < until;
    }

    internal void RoutePointers(Scene scene)
    {
        var input = host.Input;
        var now = host.Clock.UnscaledTime;
        var overlay = CoveringOverlay;
        input.Suppressed = overlay is not null;
        var elements = VisibleElements(scene);
        var blockerIndex = TopBlockerIndex(elements);
        var blocker = blockerIndex >= 0 ? elements[blockerIndex] : null;
        if (!ReferenceEquals(scene, _viewScene) || blocker != _viewBlocker || overlay != _viewOverlay)
        {
            if (!ReferenceEquals(scene, _viewScene)) ForgetFocus();
            _viewScene = scene;
            _viewBlocker = blocker;
            _viewOverlay = overlay;
            DropAllPresses();
            // Only a screen that a release has just opened guards against the rest of a double click.
            _ignorePressesUntil = _lastReleaseAt + DoubleClickSeconds;
        }

        var primary = input.PointerSlot(0);
        _pointerMoved = Vector2.DistanceSquared(primary.Position, _lastPointer) > 4f;
        _lastPointer = primary.Position;

        for (var slot = 0; slot < InputState.MaxPointers; slot++)
        {
            var info = input.PointerSlot(slot);
            if (info.Pressed)
            {
                if (overlay is not null || (slot == 0 && OpenDropdown is not null)) _stale[slot] = true;
                else if (now < _ignorePressesUntil)
                {
                    _stale[slot] = true;
                    host.Log.Write("ui: a press right after the screen changed was ignored");
                }
                else Press(slot, HitTest(elements, info.Position));
            }
            if (info.Down) continue;
            if (info.Released)
            {
                _lastReleaseAt = now;
                if (_captured[slot] is UiButton b && !_stale[slot] && b.AcceptsPointer && HitTest(elements, info.Position) == b) _clicks.Add(b);
            }
            Release(slot);
        }
        RouteMouseButtons(input, elements, overlay);
        UpdateHolds(input, elements);
        if (overlay is null && (_captured[0] is not null || (primary.Down && HitTest(elements, primary.Position) is not null))) input.ConsumePointer();
    }

    private void Press(int slot, UiElement? hit)
    {
        Release(slot);
        _stale[slot] = false;
        if (hit is null) { _pressOnGame[slot] = true; return; }
        if (!hit.IsControl || !hit.AcceptsPointer) return;
        if (hit is UiDropdown d)
        {
            if (slot == 0) _openOnPress = d;
            return;
        }
        _captured[slot] = hit;
        if (hit is UiButton b) b.IsPressed = true;
    }

    private void Release(int slot)
    {
        var e = _captured[slot];
        _captured[slot] = null;
        _pressOnGame[slot] = false;
        _stale[slot] = false;
        if (e is UiButton b && !IsCapturedByAny(b)) b.IsPressed = false;
    }

    private bool IsCapturedByAny(UiElement e)
    {
        for (var i = 0; i < _captured.Length; i++)
            if (_captured[i] == e) return true;
        return false;
    }

    /// <summary>The screen changed: presses still down belong to no element and are no longer the game's.</summary>
    private void DropAllPresses()
    {
        for (var slot = 0; slot < InputState.MaxPointers; slot++)
        {
            var down = host.Input.PointerSlot(slot).Down;
            Release(slot);
            _stale[slot] = down;
        }
        Array.Clear(_mouseOnGame);
        _openOnPress = null;
        _clicks.Clear();
    }

    private void RouteMouseButtons(InputState input, List<UiElement> elements, IUiOverlay? overlay)
    {
        for (var b = MouseButton.Right; b <= MouseButton.Middle; b++)
        {
            if (input.WasPressed(b))
                _mouseOnGame[(int)b] = overlay is null && !input.PointerIsTouch && HitTest(elements, input.PointerPosition) is null;
            if (!input.IsDown(b)) _mouseOnGame[(int)b] = false;
        }
    }

    /// <summary>Marks the buttons held this frame: captured by a pointer that is down on them with nothing covering them.</summary>
    private void UpdateHolds(InputState input, List<UiElement> elements)
    {
        for (var i = 0; i < _held.Count; i++) _held[i].IsHeld = false;
        _held.Clear();
        for (var slot = 0; slot < InputState.MaxPointers; slot++)
        {
            if (_captured[slot] is not UiButton b) continue;
            var info = input.PointerSlot(slot);
            if (!b.AcceptsPointer) { Release(slot); continue; }
            b.PressPosition = info.Position;
            var top = HitTest(elements, info.Position);
            var holds = top == b ? b
                : b.IsHoldControl && top is UiButton { IsHoldControl: true, AcceptsPointer: true } other ? other
                : null;
            if (holds is { IsHeld: false })
            {
                holds.IsHeld = true;
                _held.Add(holds);
            }
        }
    }
}
