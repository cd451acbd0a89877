using Curbside.Desktop.Text;
using Curbside.Desktop.Ui;
using Raylib_cs;

namespace Curbside.Desktop.Tests.Text;

/// <summary>
/// The shipped catalogue with a shaper per shaped role, as the game makes them, and the ink of shaped
/// clusters as the atlas draws them: each glyph rendered by raylib from the font copy that maps glyph
/// ids, put where the shaper placed it (stb_truetype's bitmaps, no window needed).
/// </summary>
internal static unsafe class ShapedGlyphs
{
    private static readonly Lazy<(FontCatalog Catalog, Dictionary<FontRole, ClusterShaper> Shapers)> Shipped = new(() =>
    {
        var catalog = FontCatalog.Load(RepoPaths.FontsDirectory, Translations.Load().AllTexts());
        var shapers = new Dictionary<FontRole, ClusterShaper>();
        foreach (var font in catalog.Fonts)
            if (FontSet.Shaper(catalog, font) is { } shaper) shapers[font.Role] = shaper;
        return (catalog, shapers);
    });

    public static FontCatalog Catalog => Shipped.Value.Catalog;

    public static ClusterShaper Shaper(FontRole role) => Shipped.Value.Shapers[role];

    /// <summary>The code points of a shaped string.</summary>
    public static List<int> CodePoints(string text)
    {
        var list = new List<int>();
        for (var i = 0; i < text.Length; i++) list.Add(TextLayout.ReadCodePoint(text, ref i));
        return list;
    }

    /// <summary>The single cluster a text shapes into (fails if it makes more or none).</summary>
    public static int OneCluster(ClusterShaper shaper, string text)
    {
        var cluster = Assert.Single(CodePoints(shaper.Shape(text)));
        Assert.True(ClusterShaper.IsCluster(cluster), $"'{text}' did not become a cluster");
        return cluster;
    }

    /// <summary>Each glyph of a cluster as drawn: its ink pixels (coverage above a third) in cluster coordinates, y down.</summary>
    public static List<HashSet<(int X, int Y)>> Ink(ClusterShaper shaper, FontRole role, int cluster)
    {
        var placed = shaper.Glyphs(cluster).ToArray();
        var file = Catalog[role].Primary;
        var data = GlyphIdFont.WithGlyphCodePoints(File.ReadAllBytes(file.Path), file.FileName);
        var codePoints = placed.Select(p => GlyphIdFont.CodePointOf(p.Glyph)).ToArray();
        var result = new List<HashSet<(int, int)>>();
        fixed (byte* d = data)
        fixed (int* cps = codePoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, shaper.Scale.PixelSize, cps, codePoints.Length, FontType.Default);
            try
            {
                for (var i = 0; i < placed.Length; i++)
                {
                    var g = glyphs[i];
                    var ink = new HashSet<(int, int)>();
                    var pixels = (byte*)g.Image.Data;
                    for (var y = 0; y < g.Image.Height; y++)
                        for (var x = 0; x < g.Image.Width; x++)
                            if (pixels is not null && pixels[(y * g.Image.Width) + x] > 85)
                                ink.Add(((int)MathF.Round(placed[i].X + g.OffsetX + x), (int)MathF.Round(placed[i].Y + g.OffsetY + shaper.Scale.BaselineShift + y)));
                    result.Add(ink);
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codePoints.Length);
            }
        }
        return result;
    }

    public static (int Left, int Top, int Right, int Bottom) Box(HashSet<(int X, int Y)> ink)
    {
        Assert.NotEmpty(ink);
        return (ink.Min(p => p.X), ink.Min(p => p.Y), ink.Max(p => p.X), ink.Max(p => p.Y));
    }
}
