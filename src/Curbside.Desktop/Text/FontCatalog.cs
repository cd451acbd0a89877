namespace Curbside.Desktop.Text;

/// <summary>
/// The fonts the game ships, what each one's atlas holds, and which one draws a given text.
/// raylib neither falls back between fonts nor loads glyphs on demand: a text is drawn with one
/// font, and every glyph must be in that font's atlas from the start. So the catalogue decides up
/// front, from the texts the game will show, what each atlas holds, and then picks for a text the
/// first font of a fallback chain whose atlas holds all of it.
/// </summary>
public sealed class FontCatalog
{
    /// <summary>Printable ASCII: every atlas has it, for numbers and names built at run time.</summary>
    public static readonly CodePointSet Ascii = CodePointSet.FromRange(0x20, 0x7E);

    /// <summary>
    /// What every atlas holds besides the translations' own characters: ASCII and the punctuation the
    /// game puts between translated texts at run time (the controls hint joins its parts with " · "),
    /// so that a Thai or Japanese line built of translations never shows a "?" between them.
    /// </summary>
    public static readonly CodePointSet RunTimeCharacters = BuildRunTimeCharacters();

    /// <summary>
    /// What the Latin-script atlases hold: Latin-1, Latin Extended-A/B and Additional (Vietnamese),
    /// Greek, Cyrillic, Hebrew, Arabic with its joined forms (Persian and Urdu letters too), punctuation, currency signs and arrows. Held whole, not cut down to the
    /// translations, so that player-facing names and numbers in these scripts never fall back.
    /// </summary>
    public static readonly CodePointSet MainRanges = BuildMainRanges();

    /// <summary>The files in the fonts folder and the role each serves.</summary>
    public static readonly IReadOnlyList<(FontRole Role, string FileName)> Files =
    [
        (FontRole.Main, "DejaVuSans.ttf"),
        (FontRole.MainBold, "DejaVuSans-Bold.ttf"),
        (FontRole.Cjk, "DroidSansFallbackFull.ttf"),
        (FontRole.Korean, "NanumSquareR.ttf"),
        (FontRole.Thai, "NotoSansThai-Regular.ttf"),
        (FontRole.ThaiBold, "NotoSansThai-Bold.ttf"),
        (FontRole.Devanagari, "NotoSansDevanagari-Regular.ttf"),
        (FontRole.DevanagariBold, "NotoSansDevanagari-Bold.ttf"),
    ];

    // Japanese and Chinese come before Korean: Nanum has kana and some Hanja in a Korean design,
    // and a Japanese text should not end up in it. Bold CJK and Hangul fall back to the regular faces.
    // The shaped scripts hold nothing of the others, so where they stand in the chain matters not.
    private static readonly FontRole[] RegularChain = [FontRole.Main, FontRole.Cjk, FontRole.Korean, FontRole.Thai, FontRole.Devanagari];
    private static readonly FontRole[] BoldChain = [FontRole.MainBold, FontRole.Cjk, FontRole.Korean, FontRole.ThaiBold, FontRole.DevanagariBold];

    private readonly CatalogFont[] fonts;
    private readonly CodePointSet[] glyphs;

    private FontCatalog(CatalogFont[] fonts)
    {
        this.fonts = fonts;
        glyphs = new CodePointSet[fonts.Length];
        for (var i = 0; i < fonts.Length; i++)
        {
            glyphs[i] = fonts[i].Glyphs;
        }
    }

    /// <summary>One font per role, in <see cref="FontRole"/> order.</summary>
    public IReadOnlyList<CatalogFont> Fonts => fonts;

    public CatalogFont this[FontRole role] => fonts[(int)role];

    /// <summary>Reads the shipped fonts from <paramref name="fontsDirectory"/> and sizes the atlases for <paramref name="texts"/>.</summary>
    /// <param name="fontsDirectory">the folder holding <see cref="Files"/></param>
    /// <param name="texts">every text the game will show, as drawn (<see cref="DisplayText.Prepare"/>): all translations of all terms</param>
    public static FontCatalog Load(string fontsDirectory, IEnumerable<string> texts)
    {
        var files = new Dictionary<FontRole, FontFile>();
        foreach (var (role, fileName) in Files)
        {
            var path = Path.Combine(fontsDirectory, fileName);
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"font for {role} is missing: {path}", path);
            }

            files[role] = FontFile.Read(path);
        }

        return Build(files, texts);
    }

    /// <summary>Builds the catalogue from files already read, one per role.</summary>
    public static FontCatalog Build(IReadOnlyDictionary<FontRole, FontFile> files, IEnumerable<string> texts)
    {
        // Indexed by role; each role's files in the order they fill its atlas, with what each may give.
        // A shaped script's own file gives the characters of its script (its glyphs go into the atlas
        // by glyph id); spaces, Latin, digits and punctuation in its texts come from DejaVu, as in
        // every other language.
        var main = files[FontRole.Main];
        var mainBold = files[FontRole.MainBold];
        var sources = new (FontFile File, CodePointSet? Limit)[][]
        {
            [(main, MainRanges)],
            [(mainBold, MainRanges)],
            [(files[FontRole.Cjk], null), (main, MainRanges)],
            [(files[FontRole.Korean], null), (main, MainRanges)],
            [(files[FontRole.Thai], ScriptCharacters(files[FontRole.Thai], main)), (main, MainRanges)],
            [(files[FontRole.ThaiBold], ScriptCharacters(files[FontRole.ThaiBold], mainBold)), (mainBold, MainRanges)],
            [(files[FontRole.Devanagari], ScriptCharacters(files[FontRole.Devanagari], main)), (main, MainRanges)],
            [(files[FontRole.DevanagariBold], ScriptCharacters(files[FontRole.DevanagariBold], mainBold)), (mainBold, MainRanges)],
        };

        // What each role could draw if its atlas held everything on offer.
        var offer = new CodePointSet[sources.Length];
        for (var r = 0; r < sources.Length; r++)
        {
            var builder = new CodePointSet.Builder();
            foreach (var (file, limit) in sources[r])
            {
                builder.Add(limit is null ? file.Cmap : file.Cmap.Intersect(limit));
            }

            offer[r] = builder.Build();
        }

        // The CJK and Korean atlases hold only the characters of the texts that will be drawn with
        // them (an ideograph atlas of everything would be tens of megabytes); so do the DejaVu parts
        // of the shaped scripts' atlases.
        var used = new CodePointSet.Builder[sources.Length];
        for (var r = 0; r < used.Length; r++)
        {
            used[r] = new CodePointSet.Builder();
            used[r].Add(RunTimeCharacters);
        }

        foreach (var text in texts)
        {
            used[(int)Choose(RegularChain, offer, text)].AddText(text);
            used[(int)Choose(BoldChain, offer, text)].AddText(text);
        }

        var fonts = new CatalogFont[sources.Length];
        for (var r = 0; r < sources.Length; r++)
        {
            var role = (FontRole)r;
            var shaped = IsShaped(role);
            var glyphs = role switch
            {
                FontRole.Cjk or FontRole.Korean => offer[r].Intersect(used[r].Build()),
                _ when shaped => sources[r][0].Limit!.Union(offer[r].Intersect(used[r].Build())),
                _ => offer[r],
            };
            var parts = new List<FontPart>();
            var remaining = glyphs;
            foreach (var (file, limit) in sources[r])
            {
                var available = limit is null ? file.Cmap : file.Cmap.Intersect(limit);
                var take = remaining.Intersect(available);
                if (take.Count > 0 || parts.Count == 0)
                {
                    parts.Add(new FontPart(file, take, Shaped: shaped && parts.Count == 0));
                }

                remaining = remaining.Except(take);
            }

            fonts[r] = new CatalogFont(role, parts, glyphs);
        }

        return new FontCatalog(fonts);
    }

    /// <summary>
    /// What a shaped script's font draws: its characters that the Latin font lacks, and the joiners
    /// (ZWJ, ZWNJ) that steer its shaping.
    /// </summary>
    private static CodePointSet ScriptCharacters(FontFile script, FontFile latin)
    {
        var joiners = CodePointSet.FromRange(0x200C, 0x200D).Intersect(script.Cmap);
        return script.Cmap.Except(latin.Cmap.Intersect(MainRanges)).Union(joiners);
    }

    /// <summary>Whether a role is a bold face.</summary>
    public static bool IsBold(FontRole role) => role is FontRole.MainBold or FontRole.ThaiBold or FontRole.DevanagariBold;

    /// <summary>Whether a role's texts are shaped: its first part goes into the atlas by glyph id, through <see cref="ClusterShaper"/>.</summary>
    public static bool IsShaped(FontRole role) => role is FontRole.Thai or FontRole.ThaiBold or FontRole.Devanagari or FontRole.DevanagariBold;

    /// <summary>
    /// The font to draw <paramref name="text"/> with: the first of the fallback chain whose atlas
    /// holds every code point; if none does, the one holding the most, so that as little as
    /// possible shows as "?". Allocates nothing: safe to call every frame.
    /// </summary>
    public CatalogFont Pick(ReadOnlySpan<char> text, bool bold = false) =>
        fonts[(int)Choose(bold ? BoldChain : RegularChain, glyphs, text)];

    private static FontRole Choose(FontRole[] chain, CodePointSet[] setsByRole, ReadOnlySpan<char> text)
    {
        var bestRole = chain[0];
        var bestCovered = -1;
        foreach (var role in chain)
        {
            var set = setsByRole[(int)role];
            if (set.ContainsAll(text))
            {
                return role;
            }

            var covered = set.CountCovered(text);
            if (covered > bestCovered)
            {
                bestRole = role;
                bestCovered = covered;
            }
        }

        return bestRole;
    }

    private static CodePointSet BuildRunTimeCharacters()
    {
        var builder = new CodePointSet.Builder();
        builder.Add(Ascii);
        // No-break space, middle dot, multiplication sign, dashes, quotes, bullet, ellipsis, arrows:
        // a handful, since the fallback atlases are kept to what they draw.
        builder.AddText("\u00A0\u00B7\u00D7\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026");
        builder.AddRange(0x2190, 0x2193);
        return builder.Build();
    }

    private static CodePointSet BuildMainRanges()
    {
        var builder = new CodePointSet.Builder();
        builder.AddRange(0x0020, 0x007E); // Basic Latin
        builder.AddRange(0x00A0, 0x00FF); // Latin-1 Supplement
        builder.AddRange(0x0100, 0x017F); // Latin Extended-A
        builder.AddRange(0x0180, 0x024F); // Latin Extended-B
        builder.AddRange(0x0370, 0x03FF); // Greek and Coptic
        builder.AddRange(0x0400, 0x04FF); // Cyrillic
        builder.AddRange(0x0590, 0x05FF); // Hebrew
        builder.AddRange(0x0600, 0x06FF); // Arabic: punctuation, digits, letters before shaping
        builder.AddRange(0x1E00, 0x1EFF); // Latin Extended Additional: Vietnamese
        builder.AddRange(0x2000, 0x206F); // General Punctuation
        builder.AddRange(0x20A0, 0x20CF); // Currency Symbols
        builder.AddRange(0x2190, 0x21FF); // Arrows
        builder.AddRange(0xFB50, 0xFBFF); // Arabic Presentation Forms-A: joined Persian, Urdu and other letters
        builder.AddRange(0xFE70, 0xFEFC); // Arabic Presentation Forms-B: the joined letters
        return builder.Build();
    }
}
