/*
 * Describes each interface icon as a file name, a colour and a glyph action, and turns these into
 * Picture objects of equal size. The drawing is held in a callback that places and scales the
 * canvas before handing the glyph to Glyphs.OnLayer.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>Small UI icons, 96x96: a dark glyph on transparent (the tick is white).</summary>
internal static class UiIcons
{
    public const int Size = 96;
    private const float Scale = 3.4f;
    private const float Stroke = 2.2f;

    /// <summary>
    /// Being an iterator, it builds the table only when enumerated, and again on each new
    /// enumeration.
    /// </summary>
    public static IEnumerable<Picture> Pictures()
    {
        (string Name, SKColor Color, Action<Ink> Glyph)[] icons =
        [
            ("icono_buscar.png", Palette.Text, ink => LineIcons.Magnifier(ink, Stroke, false)),
            ("icono_info.png", Palette.Text, ink => LineIcons.Info(ink, Stroke)),
            ("icono_mas.png", Palette.Text, ink => LineIcons.MoreDots(ink, Stroke)),
            ("icono_cerrar.png", Palette.Text, ink => LineIcons.Close(ink, Stroke)),
            ("icono_atras.png", Palette.Text, ink => LineIcons.Back(ink, Stroke)),
            ("icono_enviar.png", Palette.Text, ink => LineIcons.PaperPlane(ink, Stroke)),
            ("icono_comentario.png", Palette.Text, ink => LineIcons.Comment(ink, Stroke)),
            ("icono_actualizar.png", Palette.Text, ink => LineIcons.Refresh(ink, Stroke)),
            ("icono_check.png", Palette.White, ink => LineIcons.Check(ink, Stroke * 1.3f)),
            ("icono_domicilio.png", Palette.Text, ink => LineIcons.Delivery(ink, Stroke * 0.95f)),
        ];
        foreach (var (name, color, glyph) in icons)
        {
            yield return new Picture(name, Size, Size, c =>
            {
                // Translation must come before scaling, as it is in pixels. The offset is 48 -
                // 40.8 = 7.2, so glyph point (12,12) lands on the centre and a 24-unit glyph spans
                // 7.2 to 88.8.
                c.Translate(48 - 12 * Scale, 48 - 12 * Scale);
                c.Scale(Scale);
                Glyphs.OnLayer(c, color, SKColors.Transparent, 0, glyph);
            });
        }
    }
}
