namespace Curbside.Localization;

/// <summary>
/// A language of a translation source: the name the source gives it (the name callers ask for), its
/// code ("fr", "zh-Hans", "pt-BR") and whether its script runs right to left.
/// </summary>
public sealed record Language(string Name, string Code)
{
    // Scripts written right to left, by the language part of the code.
    private static readonly HashSet<string> s_rightToLeft = new(StringComparer.OrdinalIgnoreCase)
    {
        "ar", "he", "iw", "fa", "ur", "yi", "ps", "sd", "ug", "dv", "ckb", "syr",
    };

    /// <summary>The language part of the code: "pt" for "pt-BR".</summary>
    public string BaseCode => BaseOfCode(Code);

    /// <summary>The name without its region: "French" for "French (Canada)".</summary>
    public string BaseName => BaseOfName(Name);

    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> s_rightToLeftBySpan =
        s_rightToLeft.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>Asked every frame by the HUD's mirrored rows: looks the code's language part up without making a string.</summary>
    public bool IsRightToLeft
    {
        get
        {
            var code = Code.AsSpan();
            var cut = code.IndexOfAny('-', '_');
            return s_rightToLeftBySpan.Contains(cut > 0 ? code[..cut] : code);
        }
    }

    /// <summary>"French (Canada)" → "French"; a name without a parenthesised region stays as it is.</summary>
    public static string BaseOfName(string name)
    {
        var open = name.IndexOf(" (", StringComparison.Ordinal);
        return open > 0 && name.EndsWith(')') ? name[..open] : name;
    }

    public static string BaseOfCode(string code)
    {
        var cut = code.IndexOfAny(['-', '_']);
        return cut > 0 ? code[..cut] : code;
    }

    public override string ToString() => $"{Name} ({Code})";
}
