using System.Numerics;

namespace Curbside.Engine;

/// <summary>A rectangle in layout units (<see cref="UiScreen"/>): origin top left, y down.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

public enum TextAlign { Start, Center, End }

/// <summary>The root of a UI tree. Disabled, it is neither drawn nor clickable.</summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Canvases are drawn in ascending order; the highest takes the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (SceneObject is not null) SceneObject.Scene.StructureVersion++;
        }
    }

    private int _sortOrder;
}

/// <summary>
/// A laid-out UI element: a <see cref="Size"/> placed with its <see cref="Pivot"/> at <see cref="Anchor"/>
/// (a point of the parent's rectangle, 0..1) plus <see cref="Offset"/>; or stretched over the parent.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>Fills the parent's rectangle, inset by <see cref="Margin"/>.</summary>
    public bool Stretch { get; set; }
    public float Margin { get; set; }
    /// <summary>Takes the pointer (nothing behind it is hit).</summary>
    public bool BlocksPointer { get; set; }
    /// <summary>At the top of a canvas: laid out in the whole window, not only its safe area (backdrops, dimmers).</summary>
    public bool IgnoreSafeArea { get; set; }
    /// <summary>0 (invisible) .. 1 (as coloured); multiplies into everything drawn for it and its children (fades).</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>This element's opacity times that of every element above it up to its canvas.</summary>
    public float EffectiveOpacity
    {
        get
        {
            var a = Math.Clamp(Opacity, 0f, 1f);
            for (var p = SceneObject.Parent; p is not null && a > 0; p = p.Parent)
            {
                if (p.Get<UiElement>() is { } el) a *= Math.Clamp(el.Opacity, 0f, 1f);
                if (p.Get<Canvas>() is not null) break;
            }
            return a;
        }
    }

    /// <summary>Can receive clicks at all (buttons, sliders, dropdowns).</summary>
    public virtual bool IsControl => false;

    /// <summary>A control that accepts clicks now.</summary>
    public virtual bool AcceptsPointer => false;

    /// <summary>
    /// A control the keyboard and the pad can move the focus to (on by default). Controls that are held
    /// rather than clicked (pedals, the steering wheel) and full-screen tap areas turn it off.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Where the focus starts when this element's screen or panel opens (the obvious choice: Play, Resume, Next).</summary>
    public bool PreferredFocus { get; set; }

    /// <summary>
    /// Active and enabled, and no canvas above it is disabled: what the player can see. (An element outside
    /// any canvas is judged by itself alone.)
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsLive) return false;
            for (var p = SceneObject; p is not null; p = p.Parent)
                if (p.Get<Canvas>() is { } canvas && !canvas.IsLive) return false;
            return true;
        }
    }

    /// <summary>
    /// Shrinks the element, and everything laid out in it (sizes, offsets, texts), as far as it takes to
    /// fit the window's safe area with <see cref="FitMargin"/> to spare on each side: for cards laid out
    /// for a wide window that must still fit a narrow (portrait) one. Never enlarges.
    /// </summary>
    public bool FitsScreen { get; set; }

    /// <summary>Layout units kept free round an element that <see cref="FitsScreen"/>.</summary>
    public float FitMargin { get; set; } = 12;

    public UiRect Rect => Resolve().Rect;

    /// <summary>The factor this element is drawn at: 1, or less inside (or on) an element shrunk to fit the window.</summary>
    public float Zoom => Resolve().Zoom;

    private (UiRect Rect, float Zoom) Resolve()
    {
        var (parent, parentZoom) = ParentLayout();
        if (Stretch)
        {
            var m = Margin * parentZoom;
            return (new UiRect(parent.X + m, parent.Y + m, parent.Width - 2 * m, parent.Height - 2 * m), parentZoom);
        }
        var zoom = parentZoom * OwnZoom();
        var anchorPoint = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y) + Offset * parentZoom;
        var scale = Transform.LocalScale;
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y) * zoom;
        return (new UiRect(anchorPoint.X - size.X * Pivot.X, anchorPoint.Y - size.Y * Pivot.Y, size.X, size.Y), zoom);
    }

    private float OwnZoom()
    {
        if (!FitsScreen || Size.X <= 0 || Size.Y <= 0) return 1f;
        var safe = SceneObject.Scene.Host.Ui.Screen.SafeArea;
        var room = MathF.Min((safe.Width - 2 * FitMargin) / Size.X, (safe.Height - 2 * FitMargin) / Size.Y);
        return Math.Clamp(room, 0.05f, 1f);
    }

    private (UiRect Rect, float Zoom) ParentLayout()
    {
        for (var p = SceneObject.Parent; p is not null; p = p.Parent)
        {
            var el = p.Get<UiElement>();
            if (el is not null) return el.Resolve();
            if (p.Get<Canvas>() is not null) break;
        }
        var screen = SceneObject.Scene.Host.Ui.Screen;
        return (IgnoreSafeArea ? screen.Bounds : screen.SafeArea, 1f);
    }

    /// <summary>Places the element: anchor and pivot at the same relative point, then an offset and a size.</summary>
    public UiElement Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Anchor = anchor;
        Pivot = anchor;
        Offset = offset;
        Size = size;
        return this;
    }
}

/// <summary>A filled (optionally rounded, bordered) rectangle.</summary>
public sealed class UiPanel : UiElement
{
    public UiPanel() => BlocksPointer = true;
    public Color Color { get; set; } = new(20, 24, 32, 220);
    public Color BorderColor { get; set; } = Color.Transparent;
    public float BorderWidth { get; set; }
    public float CornerRadius { get; set; } = 12;
}

/// <summary>A picture: a generated sprite by name (icons, logos, ad creatives) tinted by a colour.</summary>
public sealed class UiImage : UiElement
{
    public string? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}

/// <summary>A text with size, colour, alignment, wrapping and an outline for reading over the city.</summary>
public sealed class UiText : UiElement
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public TextAlign HorizontalAlign { get; set; } = TextAlign.Center;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 200);
    public bool Shadow { get; set; }
    /// <summary>Set by the localization when the current language reads right to left.</summary>
    public bool RightToLeft { get; set; }
    /// <summary>The smallest size the text may shrink to before it wraps; 0 takes 60 % of the size (14 at the least).</summary>
    public float MinFontSize { get; set; }

    public float EffectiveMinFontSize => MinFontSize > 0 ? MathF.Min(MinFontSize, FontSize) : MathF.Min(FontSize, MathF.Max(14, FontSize * 0.6f));

    // The last fit and what it was computed for, so a steady text is measured once.
    internal UiTextFit LastFit;
    internal string? FitText;
    internal float FitKeySize, FitKeyMin, FitKeyWidth, FitKeyHeight;
    internal bool FitKeyWrap, FitKeyBold;
    internal IUiTextFitter? FitKeyFitter;
}

/// <summary>
/// A button with a click command (a string or an integer) and a handler. Not interactable or not
/// visible, it never acts.
/// </summary>
public sealed class UiButton : UiElement
{
    public UiButton() => BlocksPointer = true;

    public bool Interactable { get; set; } = true;
    public string? Command { get; set; }
    public int? CommandNumber { get; set; }
    public Action<UiButton>? OnClick { get; set; }
    public Color NormalColor { get; set; } = new(38, 120, 220);
    public Color HoverColor { get; set; } = new(60, 146, 240);
    public Color PressedColor { get; set; } = new(26, 90, 170);
    public Color DisabledColor { get; set; } = new(90, 96, 108, 200);
    public Color BorderColor { get; set; } = new(255, 255, 255, 60);
    public float CornerRadius { get; set; } = 14;
    /// <summary>
    /// Not interactable means "the current choice" here (a scheme button), not "unavailable": it is drawn
    /// in full colour with an outline and a check mark rather than greyed.
    /// </summary>
    public bool MarksChoice { get; set; }
    /// <summary>Optional icon sprite drawn on the button.</summary>
    public string? Icon { get; set; }
    /// <summary>Set by the UI system for drawing.</summary>
    public bool IsHovered { get; internal set; }
    /// <summary>A pointer pressed on the button and has not let go (it may have moved off).</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>A pointer that pressed on the button is down on it now, with nothing covering it: a press-and-hold control.</summary>
    public bool IsHeld { get; internal set; }
    /// <summary>Where the pointer holding the button is, while <see cref="IsPressed"/> (for a wheel that is dragged round).</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>
    /// A press-and-hold control (a pedal, an arrow): held while a pointer is down on it, and a pointer that
    /// pressed on one such control holds whichever of them it slides onto, as a thumb rolls between arrows.
    /// </summary>
    public bool IsHoldControl { get; set; }
    /// <summary>Escape or the pad's B presses this button when it is on the topmost screen or panel: it goes back one step.</summary>
    public bool IsCancel { get; set; }
    /// <summary>Clicks so far (tests).</summary>
    public int ClickCount { get; private set; }

    public override bool IsControl => true;
    public override bool AcceptsPointer => Interactable && IsVisible;

    /// <summary>Acts as a click from the player would; does nothing when not interactable or not visible.</summary>
    public bool Click()
    {
        if (!AcceptsPointer) return false;
        ClickCount++;
        OnClick?.Invoke(this);
        return true;
    }

    public UiText? Label => SceneObject.FindInChildren<UiText>();

    /// <summary>The command as scripts name it: the string, else the number, else the object's name.</summary>
    public string CommandText => Command ?? CommandNumber?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? SceneObject.Name;
}

/// <summary>A horizontal bar with a value of 0..1 that a player can drag.</summary>
public sealed class UiSlider : UiElement
{
    private float _value;

    public UiSlider() => BlocksPointer = true;

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public bool Interactable { get; set; } = true;
    public Action<float>? OnValueChanged { get; set; }
    public Color BackColor { get; set; } = new(0, 0, 0, 140);
    public Color FillColor { get; set; } = new(250, 196, 40);
    public override bool IsControl => true;
    public override bool AcceptsPointer => Interactable && IsVisible;
}

/// <summary>
/// A dropdown: options are appended, the value is an option index. Setting the value clamps it to the
/// options and notifies the handler only when the value differs.
/// </summary>
public sealed class UiDropdown : UiElement
{
    private int _value;

    public UiDropdown() => BlocksPointer = true;

    public List<string> Options { get; } = [];
    public Action<int>? OnValueChanged { get; set; }
    public bool Interactable { get; set; } = true;
    public bool IsOpen { get; set; }
    /// <summary>First option row shown in the open list.</summary>
    public int ScrollOffset { get; set; }
    public int VisibleRows { get; set; } = 8;
    public float RowHeight { get; set; } = 40;
    /// <summary>A row's height as laid out now (<see cref="RowHeight"/> times the element's <see cref="UiElement.Zoom"/>).</summary>
    public float ShownRowHeight => RowHeight * Zoom;
    public Color Color { get; set; } = new(30, 36, 48, 240);
    public Color ListColor { get; set; } = new(24, 28, 38, 250);
    public Color HighlightColor { get; set; } = new(26, 94, 186);
    public float FontSize { get; set; } = 24;
    /// <summary>Options as shown (the localization may replace the option texts for display).</summary>
    public Func<int, string>? DisplayText { get; set; }
    /// <summary>A second, quieter text at the far end of an option's row (a language's own name beside the list's); null or empty for none.</summary>
    public Func<int, string?>? NoteText { get; set; }
    public int HoverRow { get; internal set; } = -1;

    public override bool IsControl => true;
    public override bool AcceptsPointer => Interactable && IsVisible;

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The option shown in the closed box.</summary>
    public string CaptionText => Options.Count == 0 ? "" : Shown(_value);

    public string Shown(int i) => DisplayText?.Invoke(i) ?? Options[i];

    /// <summary>The note of option <paramref name="i"/>, or "" when it has none.</summary>
    public string Note(int i) => i >= 0 && i < Options.Count ? NoteText?.Invoke(i) ?? "" : "";

    public void AddOptions(IEnumerable<string> options) => Options.AddRange(options);

    /// <summary>The rectangle of the open list below the box.</summary>
    public UiRect ListRect
    {
        get
        {
            var r = Rect;
            var rows = Math.Min(VisibleRows, Options.Count);
            var rowHeight = ShownRowHeight;
            var below = new UiRect(r.X, r.Bottom + 4, r.Width, rows * rowHeight);
            // Open upwards where the list would leave the window.
            return below.Bottom <= SceneObject.Scene.Host.Ui.Screen.Bounds.Bottom ? below : new UiRect(r.X, r.Y - 4 - rows * rowHeight, r.Width, rows * rowHeight);
        }
    }

    public int RowAt(Vector2 p)
    {
        var lr = ListRect;
        if (!lr.Contains(p)) return -1;
        var row = (int)((p.Y - lr.Y) / ShownRowHeight) + ScrollOffset;
        return row >= 0 && row < Options.Count ? row : -1;
    }

    public void ScrollBy(int rows) =>
        ScrollOffset = Math.Clamp(ScrollOffset + rows, 0, Math.Max(0, Options.Count - VisibleRows));

    /// <summary>Opens the list scrolled so that the current value shows.</summary>
    public void Open()
    {
        IsOpen = true;
        ScrollOffset = Math.Clamp(_value - VisibleRows / 2, 0, Math.Max(0, Options.Count - VisibleRows));
    }
}
