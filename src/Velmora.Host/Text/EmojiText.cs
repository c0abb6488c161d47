using System.Numerics;
using Raylib_cs;
using SkiaSharp;

namespace Velmora.Host;

/// <summary>
/// Colour emoji from a colour bitmap font, which Raylib's rasteriser cannot read: Skia draws each emoji once per
/// pixel size into a picture that becomes a texture. Advances come from the same font, so measuring and drawing agree.
/// </summary>
public sealed class EmojiText : IDisposable
{
    private readonly SKTypeface typeface;
    private readonly Dictionary<(int cp, int px), Texture2D> textures = new();
    private readonly Dictionary<int, float> advanceAt64 = new();
    private readonly Dictionary<int, bool> has = new();

    private EmojiText(SKTypeface typeface) => this.typeface = typeface;

    /// <summary>The emoji font at <paramref name="path"/>, or null (with one line on standard error) when it cannot be used.</summary>
    public static EmojiText? Open(string path)
    {
        if (!File.Exists(path)) { ConsoleMessages.Write($"emoji font not found: {path}; emoji are drawn as boxes."); return null; }
        // read once, checked, and handed over as bytes: the rasteriser never opens the path itself
        var bytes = FontCheck.Read(path, out var why);
        var problem = bytes == null ? why : FontCheck.Problem(bytes, outlines: false);
        if (bytes == null || problem != null)
        {
            ConsoleMessages.Write($"emoji font damaged ({problem}): {path}; emoji are drawn as boxes.");
            return null;
        }
        try
        {
            using var data = SKData.CreateCopy(bytes);
            var t = SKTypeface.FromData(data);
            if (t == null) { ConsoleMessages.Write($"could not load the emoji font {path}; emoji are drawn as boxes."); return null; }
            return new EmojiText(t);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or IOException)
        {
            ConsoleMessages.Write($"colour emoji unavailable ({e.GetType().Name}); emoji are drawn as boxes.");
            return null;
        }
    }

    /// <summary>
    /// Joiners, variation selectors, tag characters and skin-tone modifiers: they shape a sequence and take no room
    /// of their own (each emoji of a sequence is drawn by itself, in its default tone).
    /// </summary>
    public static bool Invisible(int cp) =>
        cp is 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0020 and <= 0xE007F) or (>= 0x1F3FB and <= 0x1F3FF);

    public bool Has(int cp)
    {
        if (has.TryGetValue(cp, out var h)) return h;
        h = typeface.GetGlyph(cp) != 0;
        has[cp] = h;
        return h;
    }

    public float Advance(int cp, float px)
    {
        if (!advanceAt64.TryGetValue(cp, out var a))
        {
            using var font = new SKFont(typeface, 64);
            a = font.MeasureText(char.ConvertFromUtf32(cp));
            if (a <= 0) a = 64;
            advanceAt64[cp] = a;
        }
        return a * px / 64;
    }

    /// <summary>Draws one emoji with its top-left corner at <paramref name="pos"/>, fitted to a line of <paramref name="px"/> pixels.</summary>
    public void Draw(int cp, Vector2 pos, int px, float advance)
    {
        if (!textures.TryGetValue((cp, px), out var tex))
        {
            tex = Rasterise(cp, px);
            textures[(cp, px)] = tex;
        }
        if (tex.Id == 0) return;
        // the emoji sits on the text's line, about as tall as a capital letter and its descender
        float size = Math.Min(advance, px * 1.05f);
        var dest = new Rectangle(pos.X + (advance - size) / 2, pos.Y + px * 0.04f, size, size);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, Color.White);
    }

    private Texture2D Rasterise(int cp, int px)
    {
        int size = Math.Clamp(px * 2, 16, 256);
        using var font = new SKFont(typeface, size * 0.8f);
        var text = char.ConvertFromUtf32(cp);
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            font.GetFontMetrics(out var m);
            float w = font.MeasureText(text);
            float baseline = (size - (m.Descent - m.Ascent)) / 2 - m.Ascent;
            using var paint = new SKPaint { IsAntialias = true };
            canvas.DrawText(text, (size - w) / 2, baseline, font, paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var bytes = png.ToArray();
        var img = Raylib.LoadImageFromMemory(".png", bytes);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
        typeface.Dispose();
    }
}
