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

    // Regions (as language names spell them) whose people write a language in another script than
    // its other regions do. Chinese is the case that matters: Taiwan, Hong Kong and Macau write
    // Traditional characters, the mainland and Singapore Simplified ones, so "Chinese (Taiwan)" must
    // not become whichever Chinese a source happens to list first.
    private static readonly Dictionary<string, string> s_scriptOfRegion = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Traditional"] = "Hant",
        ["Taiwan"] = "Hant",
        ["Hong Kong"] = "Hant",
        ["Macau"] = "Hant",
        ["Macao"] = "Hant",
        ["Simplified"] = "Hans",
        ["PRC"] = "Hans",
        ["China"] = "Hans",
        ["Singapore"] = "Hans",
    };

    /// <summary>The language part of the code: "pt" for "pt-BR".</summary>
    public string BaseCode => BaseOfCode(Code);

    /// <summary>The name without its region: "French" for "French (Canada)".</summary>
    public string BaseName => BaseOfName(Name);

    /// <summary>The script subtag of the code ("Hant" for "zh-Hant"), or null when the code names none.</summary>
    public string? Script => ScriptOfCode(Code);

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

    /// <summary>"French (Canada)" → "Canada"; null for a name without a parenthesised region.</summary>
    public static string? RegionOfName(string name)
    {
        var open = name.IndexOf(" (", StringComparison.Ordinal);
        return open > 0 && name.EndsWith(')') ? name[(open + 2)..^1] : null;
    }

    /// <summary>The script the region of a name implies ("Chinese (Taiwan)" → "Hant"), or null when it implies none.</summary>
    public static string? ScriptOfName(string name) =>
        RegionOfName(name) is { } region && s_scriptOfRegion.TryGetValue(region, out var script) ? script : null;

    public static string BaseOfCode(string code)
    {
        var cut = code.IndexOfAny(['-', '_']);
        return cut > 0 ? code[..cut] : code;
    }

    /// <summary>"zh-Hant" → "Hant", "sr-Latn-RS" → "Latn"; null when no subtag is a script (four letters).</summary>
    public static string? ScriptOfCode(string code)
    {
        var parts = code.Split('-', '_');
        // The first subtag is the language itself.
        for (var i = 1; i < parts.Length; i++)
            if (parts[i].Length == 4 && parts[i].All(char.IsAsciiLetter)) return parts[i];
        return null;
    }

    public override string ToString() => $"{Name} ({Code})";
}
