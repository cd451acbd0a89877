using System.Numerics;

namespace Curbside.Engine;

/// <summary>Something drawn over the whole game that takes the pointer and keys while it shows (a full-screen ad).</summary>
public interface IUiOverlay
{
    bool IsCovering { get; }
    /// <summary>Handles the frame's input; the game underneath sees none of it.</summary>
    void HandleInput(InputState input, float unscaledDelta);
    /// <summary>The overlay's own button that Enter or the pad's A would press now (shown with the focus ring), or null.</summary>
    UiElement? FocusTarget => null;
}

/// <summary>
/// The UI's side of the input path. Each frame, before physics, the pointers are routed: the topmost
/// visible element under a press takes it, and holds it until release (press-and-hold controls read
/// that). After the scene's start calls, clicks are delivered, dropdowns and sliders follow the pointer,
/// and the keyboard and pad move a focus over the controls of the topmost screen or panel. Runs on
/// unscaled time, so menus work while the game is frozen. Split by concern: pointers, focus.
/// </summary>
public sealed partial class UiSystem(GameHost host)
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiElement> _drawOrder = [];
    private UiDropdown? _open;

    public List<IUiOverlay> Overlays { get; } = [];

    /// <summary>The window the UI lays out in; the desktop sets it every frame (headless: 1280×720).</summary>
    public UiScreen Screen { get; set; } = UiScreen.Reference;

    /// <summary>Measures texts with the real fonts; without one every text is taken to fit at its size.</summary>
    public IUiTextFitter? TextFitter { get; set; }

    /// <summary>How <paramref name="t"/> comes out in its box (measured again only when the text, size or box changes).</summary>
    public UiTextFit Fit(UiText t)
    {
        var fitter = TextFitter;
        var r = t.Rect;
        // Inside a card shrunk to fit the window the text shrinks with it.
        var zoom = t.Zoom;
        var size = t.FontSize * zoom;
        var min = t.EffectiveMinFontSize * zoom;
        if (fitter is null) return new UiTextFit(size, 1, false);
        if (ReferenceEquals(t.FitText, t.Text) && t.FitKeySize == size && t.FitKeyMin == min && t.FitKeyWidth == r.Width
            && t.FitKeyHeight == r.Height && t.FitKeyWrap == t.Wrap && t.FitKeyBold == t.Bold && ReferenceEquals(t.FitKeyFitter, fitter))
            return t.LastFit;
        t.LastFit = t.Text.Length == 0 ? new UiTextFit(size, 0, false) : fitter.Fit(t.Text, r.Width, r.Height, size, min, t.Wrap, t.Bold);
        t.FitText = t.Text;
        t.FitKeySize = size;
        t.FitKeyMin = min;
        t.FitKeyWidth = r.Width;
        t.FitKeyHeight = r.Height;
        t.FitKeyWrap = t.Wrap;
        t.FitKeyBold = t.Bold;
        t.FitKeyFitter = fitter;
        return t.LastFit;
    }

    /// <summary>The element under the pointer in the last frame (for drawing hover looks).</summary>
    public UiElement? Hovered { get; private set; }

    public UiDropdown? OpenDropdown => _open is { IsOpen: true } ? _open : null;

    public IUiOverlay? CoveringOverlay
    {
        get
        {
            foreach (var o in Overlays) if (o.IsCovering) return o;
            return null;
        }
    }

    /// <summary>Visible canvases of the scene, lowest sort order first.</summary>
    public List<Canvas> VisibleCanvases(Scene scene)
    {
        _canvases.Clear();
        scene.FindAllByType(_canvases);
        for (var i = _canvases.Count - 1; i >= 0; i--)
            if (!_canvases[i].IsLive) _canvases.RemoveAt(i);
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    /// <summary>
    /// Every visible UI element in drawing order (later ones are on top). The list is gathered again only after
    /// something in the scene's live tree changed (<see cref="Scene.StructureVersion"/>); the frame's several
    /// looks (the pointers, the clicks, the focus, the drawing) share one walk of the tree otherwise.
    /// </summary>
    public List<UiElement> VisibleElements(Scene scene)
    {
        if (ReferenceEquals(scene, _gatheredScene) && scene.StructureVersion == _gatheredVersion)
        {
#if DEBUG
            // Tests run this build: every look checks that nothing that changes the tree slipped past the version.
            Gather(scene, _checkOrder);
            if (!_checkOrder.SequenceEqual(_drawOrder)) throw new InvalidOperationException("the visible elements changed without the scene's structure version moving on");
#endif
            return _drawOrder;
        }
        Gather(scene, _drawOrder);
        _gatheredScene = scene;
        _gatheredVersion = scene.StructureVersion;
        return _drawOrder;
    }

    private Scene? _gatheredScene;
    private int _gatheredVersion;
#if DEBUG
    private readonly List<UiElement> _checkOrder = [];
#endif

    private void Gather(Scene scene, List<UiElement> into)
    {
        into.Clear();
        foreach (var canvas in VisibleCanvases(scene)) Collect(canvas.SceneObject, canvas, into);
    }

    private static void Collect(SceneObject o, Canvas canvas, List<UiElement> into)
    {
        if (!o.IsActiveInTree || o.IsBeingRemoved) return;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A canvas nested in this one is listed on its own turn, in its own sort order (or not, if disabled).
            if (comps[i] is Canvas inner && inner != canvas) return;
        }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.IsLive) into.Add(e);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], canvas, into);
    }

    /// <summary>The topmost element that takes the pointer at <paramref name="p"/>, or null.</summary>
    public UiElement? HitTest(Scene scene, Vector2 p) => HitTest(VisibleElements(scene), p);

    private static UiElement? HitTest(List<UiElement> elements, Vector2 p)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if ((e.BlocksPointer || e.IsControl) && e.Rect.Contains(p)) return e;
        }
        return null;
    }

    /// <summary>
    /// The topmost element that takes the pointer and covers the screen (the shade of a modal panel or a
    /// loading screen, at least over the safe area): what lies under it can be neither clicked nor focused.
    /// -1 when nothing covers the screen.
    /// </summary>
    private int TopBlockerIndex(List<UiElement> elements)
    {
        var safe = Screen.SafeArea;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.BlocksPointer || e.IsControl) continue;
            var r = e.Rect;
            if (r.X <= safe.X + 0.5f && r.Y <= safe.Y + 0.5f && r.Right >= safe.Right - 0.5f && r.Bottom >= safe.Bottom - 0.5f) return i;
        }
        return -1;
    }

    /// <summary>The full-screen element covering what lies under it on the current screen, or null.</summary>
    public UiElement? TopBlocker(Scene scene)
    {
        var elements = VisibleElements(scene);
        var i = TopBlockerIndex(elements);
        return i >= 0 ? elements[i] : null;
    }

    /// <summary>
    /// The visible, interactable button whose command (or object name) is <paramref name="command"/>: the
    /// topmost such button, so that a dialog's button wins over one of the same name that it covers. While a
    /// full-screen ad covers the game, the ad's own buttons count too.
    /// </summary>
    public UiButton? FindButton(Scene scene, string command)
    {
        UiButton? fallback = null;
        var elements = VisibleElements(scene);
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is not UiButton b || !b.AcceptsPointer) continue;
            if (b.CommandText == command) return b;
            if (fallback is null && b.SceneObject.Name == command) fallback = b;
        }
        return fallback;
    }

    /// <summary>Whether <paramref name="element"/> belongs to the full-screen ad that covers the game now.</summary>
    public bool IsOnCoveringOverlay(UiElement element)
    {
        if (CoveringOverlay is not Component overlay) return false;
        for (var o = element.SceneObject; o is not null; o = o.Parent)
            if (o == overlay.SceneObject) return true;
        return false;
    }

    internal void ProcessInput(Scene scene)
    {
        var input = host.Input;
        var overlay = CoveringOverlay;
        if (overlay is not null)
        {
            input.Suppressed = false;
            overlay.HandleInput(input, host.Clock.RealDeltaTime);
            input.Suppressed = true;
            _clicks.Clear();
            return;
        }
        input.Suppressed = false;
        var p = input.PointerPosition;

        if (_open is not null && (!_open.IsOpen || !_open.IsLive)) { _open.IsOpen = false; _open = null; }
        if (_open is not null)
        {
            // The highlighted row follows the mouse when it moves, and the arrow keys otherwise.
            if (_pointerMoved) _open.HoverRow = _open.RowAt(p);
            if (input.Scroll != 0) _open.ScrollBy(input.Scroll > 0 ? -1 : 1);
            if (input.PointerPressed)
            {
                var dd = _open;
                var picked = dd.RowAt(p);
                Close(dd);
                if (picked >= 0) dd.Value = picked;
                // A press outside the list only closes it.
            }
            else NavigateOpenList(input);
            input.ConsumePointer();
            _clicks.Clear();
            return;
        }

        var elements = VisibleElements(scene);
        var hit = HitTest(elements, p);
        SetHovered(hit);
        if (_openOnPress is { } toOpen)
        {
            _openOnPress = null;
            if (toOpen.AcceptsPointer) OpenList(toOpen);
        }
        if (_captured[0] is UiSlider slider && input.PointerDown && slider.AcceptsPointer)
        {
            var r = slider.Rect;
            slider.Value = r.Width > 0 ? (p.X - r.X) / r.Width : 0;
        }
        for (var i = 0; i < _clicks.Count; i++)
        {
            _clicks[i].Click();
        }
        _clicks.Clear();
        if (hit is not null) input.ConsumePointer();
        UpdateFocus(scene, input, hit);
    }

    private void SetHovered(UiElement? hit)
    {
        if (Hovered is UiButton old) old.IsHovered = false;
        Hovered = hit;
        if (hit is UiButton b) b.IsHovered = b.AcceptsPointer;
    }
}
