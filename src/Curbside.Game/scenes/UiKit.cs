using System.Numerics;
using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game.Scenes;

/// <summary>
/// The game's look for interface pieces, shared by the three scenes: canvases, panels and cards, titles,
/// localized labels, buttons with a label and an optional icon, icon buttons and HUD plates. Texts given
/// as a term are localized (and re-localized when the language changes); plain texts are shown as given.
/// Positions are on the 1280×720 reference canvas: an anchor (0..1 of the parent, also the pivot), an
/// offset in pixels and a size.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = new(240, 244, 250);
    public static readonly Color Muted = new(176, 186, 204);
    // Texts keep at least 4.5:1 against what is behind them (a test holds every screen to it): the
    // plates are nearly opaque so that a bright sky does not wash out a red or amber number on them,
    // white labels sit on buttons dark enough for it (hover lightens only a little), and headings in a
    // button colour use its light variant.
    public static readonly Color Plate = new(14, 18, 28, 230);
    public static readonly Color Card = new(18, 22, 34, 236);
    public static readonly Color Accent = new(250, 196, 40);
    public static readonly Color Good = new(20, 114, 54);
    public static readonly Color Neutral = new(26, 94, 186);
    public static readonly Color Quiet = new(58, 66, 84);
    public static readonly Color Danger = new(186, 44, 36);
    /// <summary>The button colours as text on a dark card.</summary>
    public static readonly Color GoodText = new(96, 200, 120);
    public static readonly Color NeutralText = new(120, 176, 255);
    public static readonly Color DangerText = new(255, 120, 108);
    public static readonly Color Shade = new(0, 0, 0, 150);

    /// <summary>A root object with a canvas; higher sort orders draw on top and take the pointer first.</summary>
    public static SceneObject Canvas(Scene scene, string name = "canvas", int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        o.Add<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A container filling its parent that draws nothing and lets the pointer through: a view to show or hide.</summary>
    public static SceneObject Group(Scene scene, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        var p = o.Add<UiPanel>();
        p.Stretch = true;
        p.Color = Color.Transparent;
        p.BlocksPointer = false;
        return o;
    }

    /// <summary>A rounded, filled rectangle that takes the pointer (nothing behind it is clicked).</summary>
    public static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null)
    {
        var o = scene.CreateObject(name, parent);
        var p = o.Add<UiPanel>();
        p.Place(anchor, offset, size);
        p.Color = color ?? Plate;
        return o;
    }

    /// <summary>A full-screen dimming layer: the backdrop of a modal panel, blocking clicks to what lies under it.</summary>
    public static SceneObject Dim(Scene scene, SceneObject parent, string name, Color? color = null)
    {
        var o = scene.CreateObject(name, parent);
        var p = o.Add<UiPanel>();
        p.Stretch = true;
        p.IgnoreSafeArea = true;
        p.Color = color ?? Shade;
        p.CornerRadius = 0;
        return o;
    }

    /// <summary>A card: a panel with a coloured border, for dialogs.</summary>
    public static SceneObject CardPanel(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color border)
    {
        var o = Panel(scene, parent, name, anchor, offset, size, Card);
        var p = o.Get<UiPanel>()!;
        // Laid out for a landscape window: in a narrow one the card and all in it shrink to fit.
        p.FitsScreen = true;
        p.BorderColor = border.WithAlpha(210);
        p.BorderWidth = 3;
        p.CornerRadius = 18;
        return o;
    }

    /// <summary>A text shown as given (numbers, names). Without an anchor it fills its parent.</summary>
    public static UiText Text(Scene scene, SceneObject parent, string name, string text, float size, Color? color = null,
        Vector2? anchor = null, Vector2? offset = null, Vector2? box = null)
    {
        var o = scene.CreateObject(name, parent);
        var t = o.Add<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Ink;
        t.Shadow = true;
        if (anchor is null) t.Stretch = true;
        else t.Place(anchor.Value, offset ?? Vector2.Zero, box ?? new Vector2(400, size * 1.4f));
        return t;
    }

    /// <summary>A localized text: shows the term in the current language and follows language changes.</summary>
    public static UiText Label(Scene scene, SceneObject parent, string name, string term, float size, Color? color = null,
        Vector2? anchor = null, Vector2? offset = null, Vector2? box = null, string? argument = null)
    {
        var t = Text(scene, parent, name, term, size, color, anchor, offset, box);
        Localize(t, term, argument);
        return t;
    }

    /// <summary>A large bold localized heading with an outline, readable over the city.</summary>
    public static UiText Title(Scene scene, SceneObject parent, string name, string term, float size, Color? color = null,
        Vector2? anchor = null, Vector2? offset = null, Vector2? box = null)
    {
        var t = Label(scene, parent, name, term, size, color ?? Accent, anchor ?? new Vector2(0.5f, 0), offset ?? new Vector2(0, 24),
            box ?? new Vector2(1000, size * 1.3f));
        t.Bold = true;
        t.OutlineWidth = size >= 40 ? 3 : 2;
        return t;
    }

    /// <summary>Makes an existing text localized (its text becomes the term's translation).</summary>
    public static LocalizedText Localize(UiText text, string term, string? argument = null)
    {
        var l = text.SceneObject.Get<LocalizedText>() ?? text.SceneObject.Add<LocalizedText>();
        l.Term = term;
        l.Argument = argument;
        return l;
    }

    /// <summary>
    /// A button sending <paramref name="command"/>, with a localized label child named name + "Label"
    /// (when <paramref name="term"/> is given) and an icon child named name + "Icon" left of it (when
    /// <paramref name="icon"/> is given; alone, the icon sits in the middle).
    /// </summary>
    public static UiButton Button(Scene scene, SceneObject parent, string name, string? command, string? term,
        Vector2 anchor, Vector2 offset, Vector2 size, Color color, string? icon = null, float labelSize = 30)
    {
        var o = scene.CreateObject(name, parent);
        var b = o.Add<UiButton>();
        b.Place(anchor, offset, size);
        b.Command = command;
        Colour(b, color);
        var hasLabel = !string.IsNullOrEmpty(term);
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.Y * 0.56f, 56f);
            var img = scene.CreateObject(name + "Icon", o).Add<UiImage>();
            img.Sprite = icon;
            img.Color = Ink;
            if (hasLabel) img.Place(new Vector2(0, 0.5f), new Vector2(MathF.Max(14, size.Y * 0.22f), 0), new Vector2(iconSize, iconSize));
            else img.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        }
        if (hasLabel)
        {
            var label = Label(scene, o, name + "Label", term!, labelSize, Ink);
            label.Bold = true;
            // Leave the icon its room on the left.
            if (icon is not null)
            {
                var left = MathF.Max(14, size.Y * 0.22f) + MathF.Min(size.Y * 0.56f, 56f);
                label.Stretch = false;
                label.Place(new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(size.X - left - 18, size.Y));
            }
        }
        return b;
    }

    /// <summary>A round or square button showing only an icon (pause, close, sound).</summary>
    public static UiButton IconButton(Scene scene, SceneObject parent, string name, string? command, string icon,
        Vector2 anchor, Vector2 offset, float size, Color color, bool round = false)
    {
        var b = Button(scene, parent, name, command, null, anchor, offset, new Vector2(size, size), color, icon);
        if (round) b.CornerRadius = size / 2;
        return b;
    }

    /// <summary>Sets a button's normal, hover, pressed and non-interactable colours from one colour.</summary>
    public static void Colour(UiButton b, Color color, Color? chosen = null)
    {
        b.NormalColor = color;
        b.HoverColor = Color.Lerp(color, Color.White, 0.08f);
        b.PressedColor = color.Scale(0.75f);
        if (chosen is { } c) b.DisabledColor = c;
    }

    /// <summary>
    /// A HUD plate: icon, a small localized caption and a large value text named <paramref name="valueName"/>
    /// (the text game code updates). Lets the pointer through.
    /// </summary>
    public static UiText HudPlate(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, string icon,
        string captionTerm, string valueName, string initial, float width = 220)
    {
        var plate = Panel(scene, parent, name, anchor, offset, new Vector2(width, 76), Plate);
        plate.Get<UiPanel>()!.BlocksPointer = false;
        var img = scene.CreateObject(name + "Icon", plate).Add<UiImage>();
        img.Sprite = icon;
        img.Color = Accent;
        img.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(44, 44));
        var cap = Label(scene, plate, name + "Caption", captionTerm, 18, Muted, new Vector2(0, 0), new Vector2(68, 6), new Vector2(width - 74, 24));
        cap.HorizontalAlign = TextAlign.Start;
        var value = Text(scene, plate, valueName, initial, 40, Color.White, new Vector2(0, 1), new Vector2(68, -4), new Vector2(width - 74, 46));
        value.HorizontalAlign = TextAlign.Start;
        value.Bold = true;
        value.OutlineWidth = 2;
        return value;
    }

    /// <summary>A progress bar the player cannot drag (0..1).</summary>
    public static UiSlider ProgressBar(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? fill = null)
    {
        var s = scene.CreateObject(name, parent).Add<UiSlider>();
        s.Place(anchor, offset, size);
        s.Interactable = false;
        s.FillColor = fill ?? Accent;
        return s;
    }

    /// <summary>A click handler that plays the interface click first (when a source is given).</summary>
    public static Action<UiButton> WithClick(AudioSource? click, Action<UiButton> handler) => b =>
    {
        click?.Play();
        handler(b);
    };

    /// <summary>An audio source for the interface click, on its own object.</summary>
    public static AudioSource ClickSound(Scene scene, AudioClip clip, string name = "uiClick")
    {
        var s = scene.CreateObject(name).Add<AudioSource>();
        s.Clip = clip;
        s.Volume = 0.8f;
        return s;
    }
}

/// <summary>
/// Mirrors a row of elements for a right-to-left interface language: each listed element's anchor,
/// pivot and horizontal offset are reflected about the middle of its parent, so the row reads from the
/// right (the first scheme, the first HUD plate and the back button on the right-hand side).
/// </summary>
public sealed class RowMirror : Component, IFrameUpdate
{
    private readonly List<(UiElement Element, Vector2 Anchor, Vector2 Pivot, Vector2 Offset)> _home = [];
    private bool? _mirrored;

    public void Add(UiElement e)
    {
        _home.Add((e, e.Anchor, e.Pivot, e.Offset));
        _mirrored = null;
    }

    public bool IsMirrored => _mirrored ?? false;

    public void OnUpdate() => Apply(LocalizationManager.Of(Host).IsRightToLeft);

    public void Apply(bool rightToLeft)
    {
        if (_mirrored == rightToLeft) return;
        _mirrored = rightToLeft;
        for (var i = 0; i < _home.Count; i++)
        {
            var (e, anchor, pivot, offset) = _home[i];
            e.Anchor = rightToLeft ? anchor with { X = 1 - anchor.X } : anchor;
            e.Pivot = rightToLeft ? pivot with { X = 1 - pivot.X } : pivot;
            // Vertical offsets belong to other layout (a banner pushing the HUD down): keep them.
            e.Offset = new Vector2(rightToLeft ? -offset.X : offset.X, e.Offset.Y);
        }
    }
}

/// <summary>
/// Moves elements to their portrait places while the window is taller than wide (and back): a height
/// from the top edge and, where the narrow window needs it, a narrower box; or a whole new offset for an
/// element that moves sideways too (a second column put under the first). <see cref="Add(UiElement, float, Vector2?)"/>
/// changes only the vertical offset and the size, so a <see cref="RowMirror"/> on the same elements keeps its side.
/// </summary>
public sealed class PortraitPlace : Component, IFrameUpdate
{
    private readonly List<(UiElement Element, Vector2 HomeOffset, Vector2 HomeSize, Vector2 Offset, Vector2 Size, bool Sideways)> _places = [];
    private bool? _portrait;

    /// <param name="size">the box in portrait; the landscape one when null</param>
    public void Add(UiElement e, float y, Vector2? size = null)
    {
        _places.Add((e, e.Offset, e.Size, new Vector2(e.Offset.X, y), size ?? e.Size, false));
        _portrait = null;
    }

    /// <summary>In portrait the element sits at <paramref name="offset"/> (both ways) in a box of <paramref name="size"/>, or its own.</summary>
    public void Add(UiElement e, Vector2 offset, Vector2? size = null)
    {
        _places.Add((e, e.Offset, e.Size, offset, size ?? e.Size, true));
        _portrait = null;
    }

    public void OnUpdate() => Apply(Host.Ui.Screen.IsPortrait);

    public void Apply(bool portrait)
    {
        if (_portrait == portrait) return;
        _portrait = portrait;
        foreach (var (e, homeOffset, homeSize, offset, size, sideways) in _places)
        {
            var to = portrait ? offset : homeOffset;
            e.Offset = sideways ? to : e.Offset with { Y = to.Y };
            e.Size = portrait ? size : homeSize;
        }
    }
}
