namespace Curbside.Desktop.Text;

/// <summary>
/// Turns a text as stored (logical order, placeholders already filled) into what raylib should draw
/// left to right: Arabic letters joined, then right-to-left runs reversed. Do it when a text
/// changes, not every frame: it allocates for right-to-left texts, and returns other texts as they are.
/// </summary>
public static class DisplayText
{
    /// <summary>For a text whose direction comes from its first strong letter (a caption, a language's own name).</summary>
    public static string Prepare(string text) => Bidi.VisualOrder(ArabicShaper.Shape(text));

    /// <summary>For a text of the interface, laid out in the interface language's direction.</summary>
    public static string Prepare(string text, bool rightToLeft) => Bidi.VisualOrder(ArabicShaper.Shape(text), rightToLeft);
}
