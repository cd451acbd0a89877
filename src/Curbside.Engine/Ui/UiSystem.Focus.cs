using System.Numerics;

namespace Curbside.Engine;

// The focus: menus without a mouse. The focusable controls are those of the topmost screen or panel (above
// its full-screen shade, if any), visible and interactable; locked and hidden ones are skipped. Arrows or
// WASD, the d-pad or the left stick move it to the nearest control that way; Enter or Space, the pad's A or
// Start press it; Escape or the pad's B press the screen's cancel button, going back one step (with none,
// the press is left to the game). A screen that opens puts the focus on its preferred control, else the
// first one in reading order; a screen returned to gets back the control it had.
public sealed partial class UiSystem
{
    private const float StickNavigation = 0.5f;
    private const double RepeatDelay = 0.4;
    private const double RepeatEvery = 0.12;
    private const float SliderStep = 0.05f;

    private readonly List<UiElement> _candidates = [];
    private readonly List<(UiElement? Scope, UiElement Focus)> _remembered = [];
    private UiElement? _focused;
    private UiElement? _focusScope;
    private bool _scopeKnown;
    private UiRect _focusRect;
    private Vector2 _navDirection;
    private double _navHeldFor;
    private double _navNextAt;

    /// <summary>The control the keyboard and the pad act on, or null.</summary>
    public UiElement? Focused => _focused is { IsLive: true } ? _focused : null;

    /// <summary>What the focus ring is drawn round: a covering ad's own button, else the focused control.</summary>
    public UiElement? FocusRingTarget => CoveringOverlay is { } o ? o.FocusTarget : Focused;

    /// <summary>The ring shows while the player drives the menus by keys or pad, not while the mouse or a finger is in use.</summary>
    public bool FocusVisible => FocusRingTarget is not null && host.Input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>While set, it gets the frame's key and pad presses instead of the focus (binding a key on the controls page).</summary>
    public IInputCapture? Capture { get; set; }

    /// <summary>Moves the focus to <paramref name="element"/> (a visible, interactable control of the top screen); false if it cannot take it.</summary>
    public bool Focus(UiElement element)
    {
        if (host.Scene is not { } scene) return false;
        CollectCandidates(scene, out _);
        if (!_candidates.Contains(element)) return false;
        SetFocus(element);
        return true;
    }

    private void ForgetFocus()
    {
        _remembered.Clear();
        _focused = null;
        _focusScope = null;
        _scopeKnown = false;
        Capture = null;
    }

    private void SetFocus(UiElement? element)
    {
        _focused = element;
        if (element is not null) _focusRect = element.Rect;
    }

    /// <summary>Fills the candidate list with the focusable controls of the top screen; the scope is its blocker.</summary>
    private void CollectCandidates(Scene scene, out UiElement? scope)
    {
        var elements = VisibleElements(scene);
        var blocker = TopBlockerIndex(elements);
        scope = blocker >= 0 ? elements[blocker] : null;
        _candidates.Clear();
        for (var i = blocker + 1; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.IsControl && e.Focusable && e.AcceptsPointer) _candidates.Add(e);
        }
    }

    private void UpdateFocus(Scene scene, InputState input, UiElement? hovered)
    {
        CollectCandidates(scene, out var scope);
        if (!_scopeKnown || scope != _focusScope)
        {
            if (_scopeKnown && _focused is not null) Remember(_focusScope, _focused);
            _focusScope = scope;
            _scopeKnown = true;
            SetFocus(Recalled(scope) ?? DefaultFocus());
        }
        else if (_focused is null || !_candidates.Contains(_focused)) SetFocus(Nearest(_focusRect.Center) ?? DefaultFocus());

        // The mouse moving over a control takes the focus with it, so that keys go on from where the mouse was.
        if (_pointerMoved && !input.PointerIsTouch && hovered is not null && _candidates.Contains(hovered)) SetFocus(hovered);

        if (Capture is { } capture)
        {
            capture.Capture(input);
            return;
        }
        var direction = NavigationDirection(input);
        if (direction != Vector2.Zero && _focused is UiSlider slider && direction.Y == 0)
            slider.Value += direction.X * SliderStep;
        else if (direction != Vector2.Zero) SetFocus(_focused is null ? DefaultFocus() : Neighbour(_focused, direction) ?? _focused);

        if (ConfirmPressed(input, consume: _focused is not null) && _focused is not null)
        {
            switch (_focused)
            {
                case UiButton b: b.Click(); break;
                case UiDropdown d: OpenList(d); break;
            }
        }
        if (BackPressed(input, consume: false) && CancelButton() is { } cancel)
        {
            BackPressed(input, consume: true);
            cancel.Click();
        }
    }

    private void Remember(UiElement? scope, UiElement focus)
    {
        for (var i = 0; i < _remembered.Count; i++)
            if (_remembered[i].Scope == scope) { _remembered[i] = (scope, focus); return; }
        _remembered.Add((scope, focus));
    }

    private UiElement? Recalled(UiElement? scope)
    {
        for (var i = 0; i < _remembered.Count; i++)
            if (_remembered[i].Scope == scope && _candidates.Contains(_remembered[i].Focus)) return _remembered[i].Focus;
        return null;
    }

    /// <summary>The preferred control of the screen, else the first in reading order (top to bottom, then left to right).</summary>
    private UiElement? DefaultFocus()
    {
        UiElement? first = null;
        foreach (var c in _candidates)
        {
            if (c.PreferredFocus) return c;
            if (first is null || ReadsBefore(c.Rect, first.Rect)) first = c;
        }
        return first;
    }

    private static bool ReadsBefore(UiRect a, UiRect b) =>
        MathF.Abs(a.Center.Y - b.Center.Y) > 8f ? a.Center.Y < b.Center.Y : a.Center.X < b.Center.X;

    private UiElement? Nearest(Vector2 p)
    {
        UiElement? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            var d = Vector2.DistanceSquared(c.Rect.Center, p);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// The control the focus moves to: the nearest one lying that way, preferring those in line with the
    /// focused one (same row for left and right, same column for up and down).
    /// </summary>
    private UiElement? Neighbour(UiElement from, Vector2 direction)
    {
        var f = from.Rect;
        UiElement? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var r = c.Rect;
            var delta = r.Center - f.Center;
            var along = Vector2.Dot(delta, direction);
            if (along <= 1f) continue;
            float gap, offset;
            if (direction.X != 0)
            {
                gap = MathF.Max(0, MathF.Max(r.Y, f.Y) - MathF.Min(r.Bottom, f.Bottom));
                offset = MathF.Abs(delta.Y);
            }
            else
            {
                gap = MathF.Max(0, MathF.Max(r.X, f.X) - MathF.Min(r.Right, f.Right));
                offset = MathF.Abs(delta.X);
            }
            var score = along + 3f * gap + 0.25f * offset;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The top screen's cancel button: pressed by Escape or the pad's B.</summary>
    private UiButton? CancelButton()
    {
        foreach (var c in _candidates)
            if (c is UiButton { IsCancel: true } b) return b;
        return null;
    }

    /// <summary>The direction asked for this frame: a fresh press at once, a held one after a delay and then repeatedly.</summary>
    private Vector2 NavigationDirection(InputState input)
    {
        var held = Vector2.Zero;
        if (input.IsDown(Key.Up) || input.IsDown(Key.W) || input.IsDown(PadButton.DpadUp) || input.LeftStick.Y < -StickNavigation) held = -Vector2.UnitY;
        else if (input.IsDown(Key.Down) || input.IsDown(Key.S) || input.IsDown(PadButton.DpadDown) || input.LeftStick.Y > StickNavigation) held = Vector2.UnitY;
        else if (input.IsDown(Key.Left) || input.IsDown(Key.A) || input.IsDown(PadButton.DpadLeft) || input.LeftStick.X < -StickNavigation) held = -Vector2.UnitX;
        else if (input.IsDown(Key.Right) || input.IsDown(Key.D) || input.IsDown(PadButton.DpadRight) || input.LeftStick.X > StickNavigation) held = Vector2.UnitX;
        if (held == Vector2.Zero)
        {
            _navDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        var dt = host.Clock.RealDeltaTime;
        if (held != _navDirection)
        {
            _navDirection = held;
            _navHeldFor = 0;
            _navNextAt = RepeatDelay;
            return held;
        }
        _navHeldFor += dt;
        if (_navHeldFor < _navNextAt) return Vector2.Zero;
        _navNextAt += RepeatEvery;
        return held;
    }

    private static bool ConfirmPressed(InputState input, bool consume)
    {
        var pressed = input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.A) || input.WasPressed(PadButton.Start);
        if (pressed && consume)
        {
            input.ConsumePress(Key.Enter);
            input.ConsumePress(Key.Space);
            input.ConsumePress(PadButton.A);
            input.ConsumePress(PadButton.Start);
        }
        return pressed;
    }

    private static bool BackPressed(InputState input, bool consume)
    {
        var pressed = input.WasPressed(Key.Escape) || input.WasPressed(PadButton.B);
        if (pressed && consume)
        {
            input.ConsumePress(Key.Escape);
            input.ConsumePress(PadButton.B);
        }
        return pressed;
    }

    // ---- the open list of a dropdown ----

    private void OpenList(UiDropdown d)
    {
        d.Open();
        d.HoverRow = d.Value;
        _open = d;
    }

    private void Close(UiDropdown d)
    {
        d.IsOpen = false;
        _open = null;
    }

    /// <summary>Up and down move the highlighted row (scrolling it into view), Enter picks it, Escape closes the list.</summary>
    private void NavigateOpenList(InputState input)
    {
        var dd = _open!;
        var direction = NavigationDirection(input);
        if (direction.Y != 0 && dd.Options.Count > 0)
        {
            var row = Math.Clamp((dd.HoverRow < 0 ? dd.Value : dd.HoverRow) + (int)direction.Y, 0, dd.Options.Count - 1);
            dd.HoverRow = row;
            if (row < dd.ScrollOffset) dd.ScrollBy(row - dd.ScrollOffset);
            else if (row >= dd.ScrollOffset + dd.VisibleRows) dd.ScrollBy(row - dd.ScrollOffset - dd.VisibleRows + 1);
        }
        if (ConfirmPressed(input, consume: true))
        {
            var picked = dd.HoverRow;
            Close(dd);
            if (picked >= 0) dd.Value = picked;
        }
        else if (BackPressed(input, consume: true)) Close(dd);
    }
}

/// <summary>Takes the frame's key and pad presses while set as <see cref="UiSystem.Capture"/>.</summary>
public interface IInputCapture
{
    void Capture(InputState input);
}
