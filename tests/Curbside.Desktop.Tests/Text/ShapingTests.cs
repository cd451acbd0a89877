using System.Globalization;
using Curbside.Desktop.Text;
using Curbside.Desktop.Ui;
using static Curbside.Desktop.Tests.Text.ShapedGlyphs;

namespace Curbside.Desktop.Tests.Text;

public class ShapingTests
{
    [Fact]
    public void EveryTranslation_InEveryShippedFont_DrawsWithoutAMissingGlyphOrADottedCircle()
    {
        var failures = new List<string>();
        var fontsUsed = new HashSet<FontRole>();
        foreach (var (key, language, text) in Translations.Load().Cells())
        {
            var shown = DisplayText.Prepare(string.Format(CultureInfo.InvariantCulture, text, 12, 34));
            foreach (var bold in new[] { false, true })
            {
                var font = Catalog.Pick(shown, bold);
                fontsUsed.Add(font.Role);
                var where = $"{key} in {language} ({(bold ? "bold" : "regular")}, {font.Role})";
                if (font.Glyphs.FirstMissing(shown) is var missing and >= 0) failures.Add($"{where}: U+{missing:X4} is in no part of the atlas");
                if (!font.IsShaped) continue;

                var shaper = Shaper(font.Role);
                foreach (var cp in CodePoints(shaper.Shape(shown)))
                {
                    if (!ClusterShaper.IsCluster(cp))
                    {
                        // Left for the Latin part: it must be there, or it draws as "?".
                        if (!font.Parts.Any(p => !p.Shaped && p.CodePoints.Contains(cp))) failures.Add($"{where}: U+{cp:X4} has no glyph");
                        continue;
                    }
                    foreach (var g in shaper.Glyphs(cp))
                    {
                        if (g.Glyph == 0) failures.Add($"{where}: a character the font lacks (.notdef)");
                        if (g.Glyph == shaper.DottedCircle) failures.Add($"{where}: a mark without a base (dotted circle)");
                    }
                }
            }
        }

        Assert.Empty(failures);
        // Every shipped font draws some translation: none is dead weight, none untested.
        Assert.Equal(Enum.GetValues<FontRole>().Order(), fontsUsed.Order());
    }

    [Theory]
    // Thai: vowel signs and tone marks stack over the consonant, tone above vowel, never colliding.
    [InlineData("ที่", 3)]          // tho thahan, sara ii, mai ek
    [InlineData("นี้", 3)]          // no nu, sara ii, mai tho
    [InlineData("สู่", 3)]          // below vowel and tone
    [InlineData("น้ำ", 4)]          // sara am splits into nikhahit (over the consonant, under the tone) and sara aa
    public void ThaiMarks_StackOverTheirConsonant_WithoutTouching(string cluster, int glyphs)
    {
        var shaper = Shaper(FontRole.Thai);
        var ink = Ink(shaper, FontRole.Thai, OneCluster(shaper, cluster));

        Assert.Equal(glyphs, ink.Count);
        var consonant = Box(ink[0]);
        for (var a = 0; a < ink.Count; a++)
        {
            for (var b = a + 1; b < ink.Count; b++)
            {
                Assert.True(!ink[a].Overlaps(ink[b]), $"glyphs {a} and {b} of '{cluster}' overlap");
            }
        }

        // Each mark above or below the consonant sits over its own width, not beside it (sara aa is beside it).
        var marks = ink.Skip(1).Where(m => Box(m).Bottom <= consonant.Top + 3 || Box(m).Top >= consonant.Bottom - 3).ToList();
        Assert.Equal(glyphs - (cluster.EndsWith('ำ') ? 2 : 1), marks.Count);
        foreach (var mark in marks)
        {
            var box = Box(mark);
            var centre = (box.Left + box.Right) / 2;
            Assert.InRange(centre, consonant.Left - 2, consonant.Right + 2);
        }
    }

    [Theory]
    // cluster, the glyph under the tone mark: the tone sits above it and centred on it
    [InlineData("ที่", 1)]    // over sara ii
    [InlineData("ปิ่", 1)]    // over sara i, on a tall consonant: moved left and down by the font's rules
    [InlineData("ฟื้", 1)]    // over sara ue, on a tall consonant
    [InlineData("ป่ำ", 1)]    // over the nikhahit of sara am
    [InlineData("ท่", 0)]     // no vowel: over the consonant itself
    public void ThaiToneMark_SitsAboveWhatIsUnderIt_CentredOnIt(string cluster, int under)
    {
        var shaper = Shaper(FontRole.Thai);
        var ink = Ink(shaper, FontRole.Thai, OneCluster(shaper, cluster));
        var tone = Box(ink[under + 1]);
        var below = Box(ink[under]);

        Assert.True(tone.Bottom < below.Top + 3, $"the tone mark {tone} is not above {below}");
        Assert.InRange((tone.Left + tone.Right) / 2, below.Left - 1, below.Right + 1);
        Assert.False(ink[under + 1].Overlaps(ink[under]));
    }

    [Fact]
    public void AFontsDownwardShift_MovesAMarkDownOnScreen()
    {
        var shaper = Shaper(FontRole.Thai);
        var glyphs = new List<ShapedGlyph>();
        shaper.ShapeRun("ปิ่", glyphs);
        var placed = shaper.Glyphs(OneCluster(shaper, "ปิ่"));

        // The font lowers mai ek over sara i on po pla (HarfBuzz's y grows up, the atlas's down).
        Assert.True(glyphs[2].YOffset < 0);
        Assert.Equal(-glyphs[2].YOffset * shaper.PixelsPerUnit, placed[2].Y, 3);
        Assert.Equal((glyphs[0].XAdvance + glyphs[2].XOffset) * shaper.PixelsPerUnit, placed[2].X, 3);
    }

    [Fact]
    public void ThaiToneMark_OverABareConsonant_ComesDownToWhereAVowelWouldBe()
    {
        var shaper = Shaper(FontRole.Thai);
        var overVowel = Box(Ink(shaper, FontRole.Thai, OneCluster(shaper, "ที่"))[2]);
        var alone = Box(Ink(shaper, FontRole.Thai, OneCluster(shaper, "ท่"))[1]);

        Assert.True(alone.Bottom > overVowel.Bottom + 3, "mai ek over a bare consonant is not lowered");
    }

    [Theory]
    [InlineData("ป่")]   // the tall stem of po pla: the mark moves left of it
    [InlineData("ฝ้")]
    [InlineData("ปุ่")]
    public void ThaiMarks_OverATallConsonant_MoveClearOfItsStem(string cluster)
    {
        var shaper = Shaper(FontRole.Thai);
        var ink = Ink(shaper, FontRole.Thai, OneCluster(shaper, cluster));

        var stemTop = Box(ink[0]).Top;
        foreach (var mark in ink.Skip(1))
        {
            Assert.False(mark.Overlaps(ink[0]), $"a mark of '{cluster}' touches the consonant");
        }
        // The stem rises above the marks' lowest row, so only moving them left keeps them clear.
        Assert.Contains(ink.Skip(1), m => Box(m).Bottom > stemTop);
    }

    [Fact]
    public void ThaiConsonantsWithATail_LoseItUnderABelowVowel()
    {
        var shaper = Shaper(FontRole.Thai);
        var plain = shaper.Glyphs(OneCluster(shaper, "ญ")).ToArray();
        var withVowel = shaper.Glyphs(OneCluster(shaper, "ญุ")).ToArray();

        // yo ying takes its tail-less form, so that sara u has room below it.
        Assert.NotEqual(plain[0].Glyph, withVowel[0].Glyph);
        var ink = Ink(shaper, FontRole.Thai, OneCluster(shaper, "ญุ"));
        Assert.False(ink[0].Overlaps(ink[1]));
    }

    [Fact]
    public void DevanagariVowelSignI_IsDrawnBeforeItsConsonant()
    {
        var shaper = Shaper(FontRole.Devanagari);
        var cluster = OneCluster(shaper, "कि");
        var ink = Ink(shaper, FontRole.Devanagari, cluster);

        // Written after ka, drawn to its left (and reaching over it).
        Assert.Equal(2, ink.Count);
        Assert.True(Box(ink[0]).Left < Box(ink[1]).Left, "the i sign is not drawn first");
        Assert.Equal(0f, shaper.Glyphs(cluster)[0].X);
    }

    [Theory]
    [InlineData("स्त", 2)]   // sa + virama + ta: the half form of sa, then ta
    [InlineData("क्ष", 1)]   // the conjunct ksha: one glyph
    [InlineData("द्ध", 1)]
    public void DevanagariConjuncts_JoinWithoutAVisibleVirama(string text, int glyphs)
    {
        var shaper = Shaper(FontRole.Devanagari);
        var virama = shaper.Glyphs(OneCluster(shaper, "्"))[0].Glyph;

        var shaped = CodePoints(shaper.Shape(text));
        var drawn = shaped.SelectMany(cp => shaper.Glyphs(cp).ToArray()).ToList();

        Assert.Equal(glyphs, drawn.Count);
        Assert.DoesNotContain(drawn, g => g.Glyph == virama);
    }

    [Theory]
    [InlineData("र्क", true)]    // ra + virama before ka: the reph, a hook above ka, drawn after it
    [InlineData("कु", false)]    // the u sign, under ka's stem
    [InlineData("कू", false)]
    public void DevanagariMarks_SitOverOrUnderTheirConsonant(string cluster, bool above)
    {
        var shaper = Shaper(FontRole.Devanagari);
        var ink = Ink(shaper, FontRole.Devanagari, OneCluster(shaper, cluster));

        Assert.Equal(2, ink.Count);
        var (ka, mark) = (Box(ink[0]), Box(ink[1]));
        if (above) Assert.True(mark.Bottom < ka.Top + ((ka.Bottom - ka.Top) / 3), $"{mark} not above ka {ka}");
        else Assert.True(mark.Top > ka.Bottom - ((ka.Bottom - ka.Top) / 3), $"{mark} not under ka {ka}");
        Assert.InRange((mark.Left + mark.Right) / 2, ka.Left, ka.Right);
    }

    [Fact]
    public void Shape_TurnsOnlyTheScriptIntoClusters_AndGivesTheSameClusterTheSameCodePoint()
    {
        var shaper = Shaper(FontRole.Thai);

        var word = shaper.Shape("ด่าน");
        var shaped = shaper.Shape("ด่าน 12 WASD ด่าน");

        // do dek with mai ek, sara aa, no nu: three clusters; spaces, digits and Latin stay as written.
        Assert.Equal(3, CodePoints(word).Count);
        Assert.All(CodePoints(word), cp => Assert.True(ClusterShaper.IsCluster(cp)));
        Assert.Equal(word + " 12 WASD " + word, shaped);
        Assert.Same("Level 12", shaper.Shape("Level 12"));
        Assert.True(shaper.Advance(CodePoints(word)[0]) > 0);
    }

    [Fact]
    public void AShapedText_WrapsAtItsSpaces_BetweenClusters()
    {
        var shaper = Shaper(FontRole.Thai);
        var hint = Translations.Load().Terms.Single(r => r[0] == "tap_hint")[Translations.Load().Languages.IndexOf("Thai") + 1];
        var shaped = shaper.Shape(hint);
        var metrics = new ClusterMetrics(shaper);
        var lines = new List<TextLine>();

        var phrases = shaped.Split(' ');
        Assert.Equal(2, phrases.Length);
        var width = phrases.Max(p => TextLayout.Width(p, metrics, 64)) + 1;

        TextLayout.Wrap(shaped, width, metrics, 64, lines);

        Assert.Equal(2, lines.Count);
        // The break is the phrase space of the Thai text, not a cut inside a word.
        Assert.Equal(' ', shaped[lines[0].Start + lines[0].Length]);
        Assert.True(lines.All(l => !char.IsLowSurrogate(shaped[l.Start])));
    }

    [Fact]
    public void GlyphIdFont_MapsEveryGlyph_AndRendersThemAsTheOriginalDoes()
    {
        var file = Catalog[FontRole.Thai].Primary;
        var original = File.ReadAllBytes(file.Path);
        var copy = GlyphIdFont.WithGlyphCodePoints(original, file.FileName);
        var count = GlyphIdFont.GlyphCount(original, file.FileName);

        var cmap = FontCmap.Parse(copy, "copy");
        Assert.Equal(count - 1, cmap.Count);
        Assert.True(cmap.Contains(GlyphIdFont.CodePointOf(1)) && cmap.Contains(GlyphIdFont.CodePointOf(count - 1)));
        Assert.False(cmap.Contains('ก'));

        var shaper = Shaper(FontRole.Thai);
        var ko = shaper.Glyphs(OneCluster(shaper, "ก"))[0].Glyph;
        Assert.Equal(RenderOne(original, 'ก'), RenderOne(copy, GlyphIdFont.CodePointOf(ko)));
    }

    [Fact]
    public void ShapedScale_MatchesTheLatinEm_AndPutsBothBaselinesOnOneRow()
    {
        var thai = Catalog[FontRole.Thai].Primary;
        var latin = Catalog[FontRole.Main].Primary;
        var scale = ShapedScale.Matching(File.ReadAllBytes(thai.Path), thai.FileName, File.ReadAllBytes(latin.Path), latin.FileName, FontSet.AtlasSize);

        // Noto Thai's line is 1.51 em, DejaVu's 1.16: the same em needs a bigger pixel size.
        Assert.InRange(scale.PixelSize, 80, 86);
        Assert.Equal(Shaper(FontRole.Thai).Scale, scale);

        // The bottom of "ก" (on the baseline) meets the bottom of "x".
        var ko = Ink(Shaper(FontRole.Thai), FontRole.Thai, OneCluster(Shaper(FontRole.Thai), "ก"))[0];
        var x = LatinInk(latin, 'x');
        Assert.InRange(Box(ko).Bottom - Box(x).Bottom, -1, 1);
    }

    private static unsafe byte[] RenderOne(byte[] font, int codePoint)
    {
        fixed (byte* d = font)
        {
            var cp = codePoint;
            var g = Raylib_cs.Raylib.LoadFontData(d, font.Length, 64, &cp, 1, Raylib_cs.FontType.Default);
            try
            {
                var bytes = new byte[g[0].Image.Width * g[0].Image.Height];
                new ReadOnlySpan<byte>(g[0].Image.Data, bytes.Length).CopyTo(bytes);
                return bytes;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadFontData(g, 1);
            }
        }
    }

    private static unsafe HashSet<(int X, int Y)> LatinInk(FontFile file, int codePoint)
    {
        var data = File.ReadAllBytes(file.Path);
        var ink = new HashSet<(int, int)>();
        fixed (byte* d = data)
        {
            var cp = codePoint;
            var g = Raylib_cs.Raylib.LoadFontData(d, data.Length, FontSet.AtlasSize, &cp, 1, Raylib_cs.FontType.Default);
            var pixels = (byte*)g[0].Image.Data;
            for (var y = 0; y < g[0].Image.Height; y++)
                for (var x = 0; x < g[0].Image.Width; x++)
                    if (pixels[(y * g[0].Image.Width) + x] > 85) ink.Add((g[0].OffsetX + x, g[0].OffsetY + y));
            Raylib_cs.Raylib.UnloadFontData(g, 1);
        }
        return ink;
    }

    /// <summary>Advances as the atlas gives them: a cluster's from its shaper, anything else a fixed width.</summary>
    private sealed class ClusterMetrics(ClusterShaper shaper) : IGlyphMetrics
    {
        public int BaseSize => 64;

        public float Advance(int codePoint) => ClusterShaper.IsCluster(codePoint) ? shaper.Advance(codePoint) : 16;
    }
}
