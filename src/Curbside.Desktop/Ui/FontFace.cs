using System.Numerics;
using Curbside.Desktop.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Curbside.Desktop.Ui;

/// <summary>
/// One raylib font atlas with its glyphs indexed by code point. raylib looks glyphs up by scanning
/// the whole list for every character; with a few thousand glyphs per atlas that would cost more than
/// the drawing, so the lookup is ours and the glyphs are drawn as texture rectangles.
/// </summary>
internal sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    private readonly Dictionary<int, int> _index = [];
    private readonly float[] _advance;
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly int _fallback;
    private readonly bool _owned;
    private Font _font;
    // The atlas of a face whose texture is made when it is first drawn; until then the texture id is 0.
    private Image _pendingAtlas;

    private FontFace(Font font, bool owned, ClusterShaper? shaper = null)
    {
        _font = font;
        _owned = owned;
        Shaper = shaper;
        var n = font.GlyphCount;
        _advance = new float[n];
        _source = new Rectangle[n];
        _offset = new Vector2[n];
        var pad = font.GlyphPadding;
        for (var i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            _index.TryAdd(g.Value, i);
            _advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            _source[i] = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            _offset[i] = new Vector2(g.OffsetX - pad, g.OffsetY - pad);
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    private Font Font => _font;

    /// <summary>Has no bold cut of its own: bold text in it is drawn thicker by the drawer.</summary>
    public bool IsFauxBold { get; set; }
    public int BaseSize => Font.BaseSize;

    /// <summary>The shaper of a shaped script's face (its atlas holds that font's glyphs by glyph id), else null.</summary>
    public ClusterShaper? Shaper { get; }

    public float Advance(int codePoint) =>
        Shaper is not null && ClusterShaper.IsCluster(codePoint) ? Shaper.Advance(codePoint) : _advance[Index(codePoint)];

    /// <summary>The text as this face draws it: shaped clusters for a shaped script, else the text itself.</summary>
    public string Shape(string text) => Shaper?.Shape(text) ?? text;

    private int Index(int codePoint) => _index.TryGetValue(codePoint, out var i) ? i : _fallback;

    /// <summary>Draws a line of text (already in visual order) with its top left at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RlColor color)
    {
        if (_pendingAtlas.Data is not null) MakeTexture();
        var scale = size / Font.BaseSize;
        var x = position.X;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = TextLayout.ReadCodePoint(text, ref i);
            if (Shaper is not null && ClusterShaper.IsCluster(cp))
            {
                DrawCluster(cp, x, position.Y, scale, color);
                x += Shaper.Advance(cp) * scale;
                continue;
            }
            var g = Index(cp);
            if (cp != ' ' && cp != '\t')
            {
                var src = _source[g];
                var dst = new Rectangle(x + _offset[g].X * scale, position.Y + _offset[g].Y * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0, color);
            }
            x += _advance[g] * scale;
        }
    }

    // A cluster's glyphs, each where the shaper placed it from the cluster's pen position.
    private void DrawCluster(int cluster, float x, float y, float scale, RlColor color)
    {
        foreach (var placed in Shaper!.Glyphs(cluster))
        {
            var g = Index(GlyphIdFont.CodePointOf(placed.Glyph));
            var src = _source[g];
            var dst = new Rectangle(x + (placed.X + _offset[g].X) * scale, y + (placed.Y + _offset[g].Y) * scale, src.Width * scale, src.Height * scale);
            Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0, color);
        }
    }

    /// <summary>The advances raylib's loader gives for <paramref name="codePoints"/> of a font file at <paramref name="size"/> (to check other measurements against).</summary>
    public static int[] LoadedAdvances(byte[] data, int[] codePoints, int size)
    {
        var result = new int[codePoints.Length];
        fixed (byte* d = data)
        fixed (int* cps = codePoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codePoints.Length, FontType.Default);
            if (glyphs is null) return result;
            for (var i = 0; i < codePoints.Length; i++) result[i] = glyphs[i].AdvanceX;
            Raylib.UnloadFontData(glyphs, codePoints.Length);
        }
        return result;
    }

    /// <summary>raylib's own font: only ASCII, but always there.</summary>
    public static FontFace Default() => new(Raylib.GetFontDefault(), owned: false);

    /// <summary>One file's share of an atlas: its bytes, the code points to render, the pixel size and a shift that lines its baseline up with the others'.</summary>
    public readonly record struct PartJob(byte[] Data, int[] CodePoints, int Size, int BaselineShift);

    /// <summary>The glyph bitmaps of one font's parts; pure CPU work (stb_truetype), safe to run off the main thread.</summary>
    public static RenderedGlyphs RenderGlyphs(PartJob[] parts)
    {
        var total = 0;
        foreach (var p in parts) total += p.CodePoints.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, total) * sizeof(GlyphInfo)));
        var count = 0;
        foreach (var (data, codePoints, size, shift) in parts)
        {
            if (codePoints.Length == 0) continue;
            fixed (byte* d = data)
            fixed (int* cps = codePoints)
            {
                var rendered = Raylib.LoadFontData(d, data.Length, size, cps, codePoints.Length, FontType.Default);
                if (rendered is null) continue;
                for (var i = 0; i < codePoints.Length; i++)
                {
                    rendered[i].OffsetY += shift;
                    glyphs[count++] = rendered[i];
                }
                // The bitmaps now belong to the merged list; only the array goes.
                Raylib.MemFree(rendered);
            }
        }
        return new RenderedGlyphs((nint)glyphs, count);
    }

    /// <summary>Glyph bitmaps waiting to be packed into an atlas.</summary>
    public readonly record struct RenderedGlyphs(nint Glyphs, int Count);

    /// <summary>Glyphs packed into an atlas image, waiting to become a texture (which needs the GL context).</summary>
    public readonly record struct PackedGlyphs(RenderedGlyphs Glyphs, Image Atlas, nint Recs);

    private const int Padding = 4;

    /// <summary>
    /// Packs rendered glyphs into one image; pure CPU work, safe to run off the main thread. Where the GL
    /// library lets a texture's channels be remapped, the image keeps only the glyphs' coverage, a byte a
    /// pixel: the texture reads white with the coverage as its alpha, as raylib's two-byte atlas does, and
    /// half the bytes go to the driver (a Latin atlas is 4096×2048).
    /// </summary>
    public static PackedGlyphs PackAtlas(RenderedGlyphs rendered, int size)
    {
        Rectangle* recs = null;
        // Skyline packing (method 1) fits a few thousand glyphs far tighter than raylib's row packing.
        var atlas = Raylib.GenImageFontAtlas((GlyphInfo*)rendered.Glyphs, &recs, rendered.Count, size, Padding, 1);
        // raylib sizes the atlas in powers of two and fills it from the top; the rows below the last glyph
        // (more than half of a Latin atlas) are left out, which moves no glyph (their rectangles are in pixels).
        var used = UsedHeight(recs, rendered.Count, atlas.Height);
        if (used < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, used));
        if (TextureSwizzle.Available) atlas = CoverageOnly(atlas);
        return new PackedGlyphs(rendered, atlas, (nint)recs);
    }

    /// <summary>The rows that the glyphs and the padding below the lowest one take, at most the whole height.</summary>
    internal static int UsedHeight(Rectangle* recs, int count, int height)
    {
        if (recs is null || count == 0) return height;
        var bottom = 0f;
        for (var i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + Padding, 1, height);
    }

    /// <summary>raylib's atlas is white with the coverage in the alpha byte; this keeps the alpha bytes alone.</summary>
    internal static Image CoverageOnly(Image grayAlpha)
    {
        if (grayAlpha.Format != PixelFormat.UncompressedGrayAlpha || grayAlpha.Data is null) return grayAlpha;
        var n = grayAlpha.Width * grayAlpha.Height;
        var coverage = (byte*)Raylib.MemAlloc((uint)n);
        var source = (byte*)grayAlpha.Data;
        for (var i = 0; i < n; i++) coverage[i] = source[2 * i + 1];
        Raylib.UnloadImage(grayAlpha);
        return new Image { Data = coverage, Width = grayAlpha.Width, Height = grayAlpha.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// Turns a packed atlas into a face: measuring works at once; the texture is made now, or with
    /// <paramref name="textureWhenDrawn"/> the first time the face draws (a script's face that the
    /// language of the moment may never show), on the GL thread either way.
    /// </summary>
    public static FontFace Upload(PackedGlyphs packed, int size, ClusterShaper? shaper = null, bool textureWhenDrawn = false)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = packed.Glyphs.Count,
            GlyphPadding = Padding,
            Recs = (Rectangle*)packed.Recs,
            Glyphs = (GlyphInfo*)packed.Glyphs.Glyphs,
        };
        var face = new FontFace(font, owned: true, shaper) { _pendingAtlas = packed.Atlas };
        if (!textureWhenDrawn) face.MakeTexture();
        return face;
    }

    private void MakeTexture()
    {
        _font.Texture = Raylib.LoadTextureFromImage(_pendingAtlas);
        // A coverage-only atlas reads as white with the coverage as alpha (raylib would show it grey and opaque).
        if (_pendingAtlas.Format == PixelFormat.UncompressedGrayscale) TextureSwizzle.WhiteWithRedAsAlpha(_font.Texture.Id);
        Raylib.UnloadImage(_pendingAtlas);
        _pendingAtlas = default;
        // No mipmaps: on a software renderer making them cost a tenth of a second of every start.
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_pendingAtlas.Data is not null)
        {
            Raylib.UnloadImage(_pendingAtlas);
            _pendingAtlas = default;
        }
        if (_owned) Raylib.UnloadFont(Font);
        Shaper?.Dispose();
    }
}
