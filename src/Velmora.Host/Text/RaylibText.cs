using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// Fonts on Raylib: one atlas per pixel size (loaded when first drawn, so text is crisp at every size) and the
/// advances of a 64-pixel reference load for measuring, so that measuring and drawing agree at every size.
/// The common letters and signs share one atlas per size; the rest of what the font holds (Latin Extended, Greek,
/// Cyrillic and more) is loaded in blocks of 128 code points, per size, when first drawn. Code points the font
/// lacks are measured and drawn as a box.
/// </summary>
public sealed unsafe class RaylibText : ITextMeasurer, IDisposable
{
    private const int ReferenceSize = 64;
    private readonly string? regularPath, boldPath;
    private readonly byte[]? regularFile, boldFile;
    private readonly int[] codepoints;
    private readonly Dictionary<(int, bool), Font> atlases = new();
    private readonly Dictionary<(int px, bool bold, int block), Font> blocks = new();
    private readonly HashSet<int> common;
    private readonly Lazy<EmojiText?> emojiFont;
    private EmojiText? emoji => emojiFont.Value;
    private readonly Dictionary<int, float>[] advances = { new(), new() };
    private readonly HashSet<int> present = new();
    private readonly bool fallback;

    public RaylibText(string fontDirectory)
    {
        codepoints = Codepoints();
        // opened when text first holds a character that the text font lacks
        emojiFont = new Lazy<EmojiText?>(() => EmojiText.Open(Path.Combine(fontDirectory, "NotoColorEmoji.ttf")));
        common = new HashSet<int>(codepoints);
        regularPath = Path.Combine(fontDirectory, "DejaVuSans.ttf");
        boldPath = Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf");
        // each file is read once: checked, measured and rasterised at every size from the same bytes
        if (Unusable(regularPath, out regularFile) is { } why)
        {
            ConsoleMessages.Write($"{why}: {regularPath}; using the built-in font instead.");
            regularPath = null;
            fallback = true;
        }
        if (Unusable(boldPath, out boldFile) is { } whyBold)
        {
            if (regularPath != null) ConsoleMessages.Write($"{whyBold}: {boldPath}; bold text uses the regular font.");
            boldPath = regularPath;
            boldFile = regularFile;
        }
        metrics[0] = regularFile == null ? null : FontMetrics.Read(regularFile, codepoints);
        metrics[1] = boldFile == null ? null : FontMetrics.Read(boldFile, codepoints);
        // no readable font file: text is measured with the glyphs of whatever font is loaded, once there is a window
        MeasuresWithoutWindow = metrics[0] != null && metrics[1] != null;
        if (MeasuresWithoutWindow) foreach (var cp in codepoints) if (metrics[0]!.Has(cp)) present.Add(cp);
    }

    /// <summary>Whether text can be measured before the window is open (the font files were read); when not,
    /// <see cref="WindowOpened"/> must run before the first measure.</summary>
    public bool MeasuresWithoutWindow { get; }

    /// <summary>With the window open: without readable font files, measures with the loaded font's glyphs.</summary>
    public void WindowOpened()
    {
        if (MeasuresWithoutWindow || atlases.ContainsKey((ReferenceSize, false))) return;
        ReadAdvances(false);
        ReadAdvances(true);
    }

    // atlases rasterised ahead of their first draw (with no window needed), waiting to become textures
    private readonly Dictionary<(int, bool), (Font font, Image atlas)> rasterised = new();

    /// <summary>
    /// Rasterises the atlas of a pixel size into memory, for its first draw to upload only: needs no window and
    /// may run on another thread, as long as nothing else uses this object meanwhile.
    /// </summary>
    public void Prepare(float sizePx, bool bold)
    {
        var key = (PixelSize(sizePx), bold);
        if (atlases.ContainsKey(key) || rasterised.ContainsKey(key)) return;
        var file = bold ? boldFile : regularFile;
        if (file == null || !MeasuresWithoutWindow) return;
        if (Rasterise(file, key.Item1) is { } r) rasterised[key] = r;
    }

    private static int PixelSize(float sizePx) => Math.Clamp((int)MathF.Round(sizePx), 4, 240);

    private readonly FontMetrics?[] metrics = new FontMetrics?[2];

    /// <summary>Why a font file cannot be used (missing, or damaged: the rasteriser must never see such a file), or null.</summary>
    private static string? Unusable(string path, out byte[]? file)
    {
        file = null;
        if (!File.Exists(path)) return "font file not found";
        if (FontCheck.Read(path, out var why) is not { } bytes) return $"font file damaged ({why})";
        if (FontCheck.Problem(bytes) is { } problem) return $"font file damaged ({problem})";
        file = bytes;
        return null;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // ASCII and Latin-1 (all of Spanish); Latin Extended-A, rare here, comes in its block when first drawn
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2039, 0x203A, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x25CF, 0x00B7 });
        return list.Distinct().ToArray();
    }

    private Font LoadAt(int px, bool bold)
    {
        var file = bold ? boldFile : regularFile;
        if (file == null) return Raylib.GetFontDefault();
        var f = rasterised.Remove((px, bold), out var ready) ? Upload(ready) : Upload(Rasterise(file, px));
        if (f.GlyphCount == 0 || f.Texture.Id == 0)
        {
            ConsoleMessages.Write($"could not load the font {(bold ? boldPath : regularPath)}; using the built-in font instead.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>
    /// One size of a font as an atlas and nothing else: glyphs drawn at whole pixels at their own size need one pixel of
    /// padding (not four), packed tightly, and no copy of each glyph's picture is kept beside the atlas.
    /// </summary>
    /// <remarks>Rasterising needs no window (<see cref="Rasterise"/>); only the upload does.</remarks>
    private (Font font, Image atlas)? Rasterise(byte[] file, int px)
    {
        const int Padding = 1, Skyline = 1;
        var font = new Font { BaseSize = px, GlyphPadding = Padding };
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(data, file.Length, px, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphCount = codepoints.Length;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, px, Padding, Skyline);
        font.Recs = recs;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return (font, atlas);
    }

    private static Font Upload((Font font, Image atlas)? rasterised)
    {
        if (rasterised is not { } r) return default;
        var font = r.font;
        font.Texture = Raylib.LoadTextureFromImage(r.atlas);
        Raylib.UnloadImage(r.atlas);
        return font;
    }

    private void ReadAdvances(bool bold)
    {
        var f = LoadAt(ReferenceSize, bold);
        var map = advances[bold ? 1 : 0];
        float scale = fallback ? (float)ReferenceSize / Math.Max(1, f.BaseSize) : 1f;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width;
            if (fallback) adv += 1;
            map[g.Value] = adv * scale;
            present.Add(g.Value);
        }
        atlases[(ReferenceSize, bold)] = f;
    }

    public bool HasGlyph(int cp) => present.Contains(cp) || metrics[0]?.Has(cp) == true || EmojiText.Invisible(cp) || emoji?.Has(cp) == true;

    /// <summary>Whether the emoji font draws this code point.</summary>
    /// <remarks>From U+1F000 on, where the text font's few emoji are monochrome, the colour emoji come first.</remarks>
    private bool IsEmoji(int cp, bool bold) =>
        (cp >= 0x1F000 || !present.Contains(cp) && metrics[bold ? 1 : 0]?.Has(cp) != true) && emoji?.Has(cp) == true;

    /// <summary>The atlas of the block of 128 code points around <paramref name="cp"/>, with the glyphs the font has there.</summary>
    private Font BlockAt(int px, bool bold, int cp)
    {
        var key = (px, bold, cp >> 7);
        if (blocks.TryGetValue(key, out var f)) return f;
        var m = metrics[bold ? 1 : 0]!;
        var cps = Enumerable.Range(key.Item3 << 7, 128).Where(m.Has).ToArray();
        // from the bytes read and checked at the start: the font's path is not opened again
        f = (bold ? boldFile : regularFile) is { } file ? Raylib.LoadFontFromMemory(".ttf", file, px, cps, cps.Length) : Raylib.GetFontDefault();
        if (f.GlyphCount == 0 || f.Texture.Id == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        blocks[key] = f;
        return f;
    }

    private float Advance(int cp, float px, bool bold)
    {
        if (cp >= 0x200D && EmojiText.Invisible(cp)) return 0;
        if (IsEmoji(cp, bold)) return emoji!.Advance(cp, px);
        var m = metrics[bold ? 1 : 0];
        if (m != null) return m.Advance(cp, px) ?? px * 0.6f;
        if (advances[bold ? 1 : 0].TryGetValue(cp, out var a)) return a * px / ReferenceSize;
        return px * 0.6f;
    }

    public float Width(ReadOnlySpan<char> text, float sizePx, bool bold)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += Advance(r.Value, sizePx, bold);
        return w;
    }

    public float LineHeight(float sizePx) => sizePx * 1.25f;

    /// <summary>Draws one line; glyphs wholly left of <paramref name="left"/> are skipped and the line stops past <paramref name="right"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 pos, float sizePx, Raylib_cs.Color color, bool bold,
        float left = float.NegativeInfinity, float right = float.PositiveInfinity)
    {
        int px = PixelSize(sizePx);
        if (!atlases.TryGetValue((px, bold), out var font))
        {
            font = LoadAt(px, bold);
            atlases[(px, bold)] = font;
        }
        float x = pos.X, y = MathF.Round(pos.Y + px * 0.06f);
        foreach (var r in text.EnumerateRunes())
        {
            if (x - px > right) break;
            int cp = r.Value;
            float adv = Advance(cp, px, bold);
            if (cp == ' ' || adv == 0 || x + adv + px < left) { x += adv; continue; }
            if (IsEmoji(cp, bold)) { emoji!.Draw(cp, new Vector2(x, y), px, adv); x += adv; continue; }
            if (!common.Contains(cp) && metrics[bold ? 1 : 0]?.Has(cp) == true)
            {
                var block = BlockAt(px, bold, cp);
                Raylib.DrawTextCodepoint(block, cp, new Vector2(MathF.Round(x), y), block.BaseSize, color);
            }
            else if (!present.Contains(cp))
            {
                var box = new Rectangle(MathF.Round(x + px * 0.08f), y + px * 0.18f, px * 0.44f, px * 0.78f);
                Raylib.DrawRectangleLinesEx(box, Math.Max(1, px / 14f), color);
            }
            else Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), y), fallback ? px : font.BaseSize, color);
            x += adv;
        }
    }

    public void Dispose()
    {
        foreach (var f in atlases.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        atlases.Clear();
        foreach (var f in blocks.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        blocks.Clear();
        foreach (var r in rasterised.Values)
        {
            Raylib.UnloadImage(r.atlas);
            Raylib.UnloadFontData(r.font.Glyphs, r.font.GlyphCount);
            Raylib.MemFree(r.font.Recs);
        }
        rasterised.Clear();
        if (emojiFont.IsValueCreated) emoji?.Dispose();
    }
}
