namespace Curbside.Desktop.Text;

/// <summary>
/// Turns a text as stored (logical order, placeholders already filled) into what raylib should draw
/// left to right: Arabic letters joined, then right-to-left runs reversed. Do it when a text
/// changes, not every frame: it allocates for right-to-left texts, and returns other texts as they are.
/// </summary>
public static class DisplayText
{
    public static string Prepare(string text) => Bidi.VisualOrder(ArabicShaper.Shape(text));
}
