using SkiaSharp;

namespace Velmora.Assets;

/// <summary>Small UI icons, 96x96: a white glyph on transparent, which the app tints with a colour of the palette
/// shown (the text colour on a card, the colour on a filled button).</summary>
internal static class UiIcons
{
    public const int Size = 96;
    private const float Scale = 3.4f;
    private const float Stroke = 2.2f;

    public static IEnumerable<Picture> Pictures()
    {
        (string Name, SKColor Color, Action<Ink> Glyph)[] icons =
        [
            ("icono_buscar.png", Palette.White, ink => LineIcons.Magnifier(ink, Stroke, false)),
            ("icono_info.png", Palette.White, ink => LineIcons.Info(ink, Stroke)),
            ("icono_mas.png", Palette.White, ink => LineIcons.MoreDots(ink, Stroke)),
            ("icono_cerrar.png", Palette.White, ink => LineIcons.Close(ink, Stroke)),
            ("icono_atras.png", Palette.White, ink => LineIcons.Back(ink, Stroke)),
            ("icono_enviar.png", Palette.White, ink => LineIcons.PaperPlane(ink, Stroke)),
            ("icono_comentario.png", Palette.White, ink => LineIcons.Comment(ink, Stroke)),
            ("icono_actualizar.png", Palette.White, ink => LineIcons.Refresh(ink, Stroke)),
            ("icono_check.png", Palette.White, ink => LineIcons.Check(ink, Stroke * 1.3f)),
            ("icono_domicilio.png", Palette.White, ink => LineIcons.Delivery(ink, Stroke * 0.95f)),
        ];
        foreach (var (name, color, glyph) in icons)
        {
            yield return new Picture(name, Size, Size, c =>
            {
                c.Translate(48 - 12 * Scale, 48 - 12 * Scale);
                c.Scale(Scale);
                Glyphs.OnLayer(c, color, SKColors.Transparent, 0, glyph);
            });
        }
    }
}
