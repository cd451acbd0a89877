namespace Curbside.Desktop.Text;

/// <summary>What a font is for; the drawing side keeps one loaded raylib font per role.</summary>
public enum FontRole
{
    /// <summary>Latin, Greek, Cyrillic, Hebrew and Arabic texts, and anything else it covers.</summary>
    Main,

    /// <summary>The bold face of <see cref="Main"/>, for titles and buttons.</summary>
    MainBold,

    /// <summary>Chinese and Japanese: ideographs and kana.</summary>
    Cjk,

    /// <summary>Hangul.</summary>
    Korean,

    /// <summary>Thai, shaped: vowel signs and tone marks stacked over their consonant.</summary>
    Thai,

    /// <summary>The bold face of <see cref="Thai"/>.</summary>
    ThaiBold,

    /// <summary>Devanagari (Hindi), shaped: conjuncts, half forms and reordered vowel signs.</summary>
    Devanagari,

    /// <summary>The bold face of <see cref="Devanagari"/>.</summary>
    DevanagariBold,
}
