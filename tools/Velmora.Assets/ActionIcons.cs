/*
 * Supplies the five 128x128 icon pictures of this set, each pairing a file name with a drawing
 * callback. Every callback runs Disc, which paints the coloured circle and then hands a glyph
 * method to Glyphs.OnLayer with white as its colour and a shadow tint. The glyph methods know
 * nothing of the disc: they only draw on the Ink they are given, in the same 128-pixel
 * coordinates.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>The detail panel's action buttons, 128x128: a white glyph on a coloured disc.</summary>
internal static class ActionIcons
{
    /// <summary>
    /// The disc centre, its radius and the glyph coordinates are literals that assume 128, so
    /// changing this value alone would leave the artwork at its present size.
    /// </summary>
    public const int Size = 128;

    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("icono_llamar.png", Size, Size, c => Disc(c, Palette.Call, Call));
        yield return new Picture("icono_whatsapp.png", Size, Size, c => Disc(c, Palette.Chat, Chat));
        yield return new Picture("icono_mapa.png", Size, Size, c => Disc(c, Palette.MapRed, MapPin));
        yield return new Picture("icono_facebook.png", Size, Size, c => Disc(c, Palette.SocialBlue, SocialF));
        yield return new Picture("icono_instagram.png", Size, Size, c => Disc(c, null, Camera));
    }

    /// <summary>A disc filling the picture; a null colour gives the purple-to-orange gradient.</summary>
    private static void Disc(SKCanvas c, SKColor? color, Action<Ink> glyph)
    {
        using var paint = new SKPaint { IsAntialias = true };
        if (color is { } solid)
        {
            // The solid colour runs from 8% lighter at the top to 8% darker at the bottom.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [solid.Lighter(0.08f), solid.Darker(0.08f)], SKShaderTileMode.Clamp);
        }
        else
        {
            // The gradient climbs from lower left (16, 120) to upper right (112, 8). The second
            // list places the four colours along it, so both lists must keep the same length.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(16, Size - 8), new SKPoint(Size - 16, 8),
                [Palette.Hex("#F7A234"), Palette.Hex("#E4405F"), Palette.Hex("#C13584"), Palette.Hex("#6A3FC1")],
                [0f, 0.38f, 0.65f, 1f], SKShaderTileMode.Clamp);
        }
        // Radius 62 about (64, 64) leaves 2 pixels clear on each side for the smoothed edge.
        c.DrawCircle(64, 64, 62, paint);
        // Without a solid colour the shadow is derived from the purple that ends the gradient.
        var shadow = (color ?? Palette.Hex("#6A3FC1")).Darker(0.6f).WithAlpha(0.25f);
        Glyphs.OnLayer(c, SKColors.White, shadow, 2f, glyph);
    }

    private static void Call(Ink ink)
    {
        using var handset = Shapes.Handset(34, 34, 60);
        ink.Fill(handset);
    }

    private static void Chat(Ink ink)
    {
        // A rounded speech bubble with its tail at the lower left, a handset inside.
        using var bubble = new SKPath();
        bubble.MoveTo(50, 32);
        bubble.LineTo(80, 32);
        bubble.QuadTo(98, 32, 98, 50);
        bubble.LineTo(98, 70);
        bubble.QuadTo(98, 88, 80, 88);
        bubble.LineTo(56, 88);
        bubble.LineTo(36, 100);
        bubble.LineTo(39, 84);
        bubble.QuadTo(30, 79, 30, 70);
        bubble.LineTo(30, 50);
        bubble.QuadTo(30, 32, 50, 32);
        bubble.Close();
        // The bubble is outlined, not filled, because the handset is drawn in the same ink and
        // would vanish against a solid bubble.
        ink.Stroke(bubble, 7);
        using var handset = Shapes.Handset(49, 45, 30);
        ink.Fill(handset);
    }

    private static void MapPin(Ink ink)
    {
        using var pin = Shapes.Pin(64, 54, 24, 100);
        ink.Fill(pin);
        // The hole shares the centre (64, 54) given to Shapes.Pin; move both together.
        ink.Cut.Circle(64, 54, 9.5f);
    }

    /// <summary>A plain lower-case "f" built from strokes.</summary>
    private static void SocialF(Ink ink)
    {
        using var stem = new SKPath();
        stem.MoveTo(68, 100);
        stem.LineTo(68, 54);
        stem.CubicTo(68, 40, 75, 34, 88, 34);
        stem.LineTo(90, 34);
        ink.Stroke(stem, 14, SKStrokeCap.Butt, SKStrokeJoin.Round);
        ink.Line(50, 62, 86, 62, 12, SKStrokeCap.Butt);
    }

    private static void Camera(Ink ink)
    {
        ink.RoundRectOutline(36, 36, 92, 92, 17, 8);
        ink.Ring(64, 64, 13, 8);
        ink.Circle(80.5f, 47.5f, 4.5f);
    }
}
