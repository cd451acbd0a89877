/*
 * Builds the scene objects that the banners, interstitials and video player are drawn with. Each
 * builder creates an object under the given parent, adds its UI element, places or stretches it
 * and returns that element, so the caller sets what is left (text, sprite, wrapping) and nests
 * further parts through its SceneObject. No state is kept between calls. PutOnTop works instead on
 * a view that already exists, when a released banner is reused.
 */
using System.Numerics;
using Curbside.Engine;

namespace Curbside.AdNetwork;

/// <summary>Small builders for the ads' UI trees: one element per object, placed in its parent's rectangle.</summary>
internal static class AdViews
{
    /// <summary>Puts <paramref name="view"/> last under <paramref name="layer"/>, so that it is drawn over the views made since it was.</summary>
    public static void PutOnTop(SceneObject view, SceneObject layer)
    {
        var children = layer.Children;
        if (children.Count > 0 && children[^1] == view) return;
        // Detaching first is what moves a view already under this layer from its old place to the
        // end of the children.
        view.SetParent(null);
        view.SetParent(layer);
    }

    /// <summary>
    /// Pointer blocking is not set here, so a caller whose panel must let taps through, as the
    /// banner does, switches it off itself.
    /// </summary>
    public static UiPanel Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, float radius = 8)
    {
        var p = parent.Scene.CreateObject(name, parent).Add<UiPanel>();
        p.Place(anchor, offset, size);
        p.Color = color;
        p.CornerRadius = radius;
        return p;
    }

    public static UiPanel Backdrop(SceneObject parent, string name, Color color)
    {
        var p = parent.Scene.CreateObject(name, parent).Add<UiPanel>();
        // Stretching replaces Place, so the backdrop needs no size; square corners leave no gaps
        // at the edges.
        p.Stretch = true;
        p.Color = color;
        p.CornerRadius = 0;
        return p;
    }

    public static UiText Text(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize,
        Color color, TextAlign align = TextAlign.Start, bool bold = false)
    {
        var t = parent.Scene.CreateObject(name, parent).Add<UiText>();
        t.Place(anchor, offset, size);
        t.FontSize = fontSize;
        t.Color = color;
        t.HorizontalAlign = align;
        t.Bold = bold;
        return t;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var i = parent.Scene.CreateObject(name, parent).Add<UiImage>();
        i.Place(anchor, offset, size);
        return i;
    }

    /// <summary>A light button with a dark label: it must read clearly over any creative.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var b = o.Add<UiButton>();
        b.Place(anchor, offset, size);
        // The object's name doubles as its command, so renaming a button changes the command too.
        b.Command = name;
        b.NormalColor = new Color(245, 245, 245);
        b.HoverColor = Color.White;
        b.PressedColor = new Color(210, 210, 210);
        b.BorderColor = new Color(0, 0, 0, 120);
        // Half the height rounds the ends fully: a button 52 high gets a radius of 26.
        b.CornerRadius = size.Y / 2;
        // The video player finds this label with FindInChildren to swap its words, so it must stay
        // beneath the button.
        var text = o.Scene.CreateObject(name + "Label", o).Add<UiText>();
        text.Stretch = true;
        text.Text = label;
        text.FontSize = 24;
        text.Bold = true;
        text.Color = new Color(20, 22, 28);
        return b;
    }
}
