using SkiaSharp;

namespace Velmora.Assets;

/// <summary>
/// The four bottom bar buttons, 128x128, each in a resting (outlined) and an active (filled, on a soft
/// pill) state, white: the app tints the resting ones with the palette's soft text colour and the active
/// one with its primary colour, which also gives the pill its soft shade.
/// </summary>
internal static class NavButtons
{
    public const int Size = 128;
    private const float Scale = 2.7f;
    /// <summary>
    /// In grid units, so the canvas scale applies too: 2.7 * 2.7 = 7.29 pixels.
    /// </summary>
    private const float Stroke = 2.7f;

    public static IEnumerable<Picture> Pictures()
    {
        (string Resting, string Active, Action<Ink, float, bool> Glyph)[] buttons =
        [
            ("btn_casa.png", "btn_casa1.png", LineIcons.Home),
            ("btn_carrito0.png", "btn_carrito1.png", LineIcons.Magnifier),
            ("btn_diversion0.png", "btn_diversion1.png", LineIcons.ShopPlus),
            ("btn_mapa0.png", "btn_mapa1.png", LineIcons.FoldedMap),
        ];
        foreach (var (resting, active, glyph) in buttons)
        {
            yield return new Picture(resting, Size, Size, c => Draw(c, glyph, false));
            yield return new Picture(active, Size, Size, c => Draw(c, glyph, true));
        }
    }

    private static void Draw(SKCanvas c, Action<Ink, float, bool> glyph, bool active)
    {
        var color = Palette.White;
        if (active)
        {
            using var pill = new SKPaint { IsAntialias = true, Color = Palette.White.WithAlpha(0.14f) };
            c.DrawRoundRect(new SKRect(12, 28, 116, 100), 36, 36, pill);
        }
        c.Save();
        c.Translate(64 - 12 * Scale, 64 - 12 * Scale);
        c.Scale(Scale);
        Glyphs.OnLayer(c, color, SKColors.Transparent, 0, ink => glyph(ink, Stroke, active));
        c.Restore();
    }
}
