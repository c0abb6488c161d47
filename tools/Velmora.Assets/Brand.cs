/*
 * Draws the brand artwork: a logo, an app icon and a banner, each as vector shapes on a Skia
 * canvas. Logo holds the main drawing on a 512-unit grid, and AppIcon and Banner reuse it by
 * translating and scaling the canvas around the call. Pictures hands the three out as Picture
 * entries whose drawing runs later, while WriteDesktopIcons renders and saves the icon itself,
 * once per size. The canvas is the state these methods share, so one that changes its matrix or
 * clip must restore it before returning. The banner measures its pill first, because the room for
 * the other texts depends on it.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>The logo, the desktop icon and the house banner advertisement.</summary>
internal static class Brand
{
    /// <summary>
    /// The sequence is lazy and drawing waits in the callbacks, so the typefaces passed in must
    /// stay usable until the banner has been rendered, not just until this method returns.
    /// </summary>
    public static IEnumerable<Picture> Pictures(Typefaces type)
    {
        yield return new Picture("logo.png", 512, 512, c => Logo(c, shadow: true));
        yield return new Picture("icono_app.png", 256, 256, AppIcon);
        yield return new Picture("banner_casa.png", 640, 100, c => Banner(c, type));
    }

    /// <summary>The desktop icon's name in the icon theme (the app's id).</summary>
    public const string DesktopIconName = "io.velmora.Velmora";

    /// <summary>The sizes of the hicolor icon theme that the desktop package carries.</summary>
    public static readonly int[] DesktopIconSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    /// <summary>Writes the desktop icon into a hicolor tree: NxN/apps/NAME.png for each size. (Skia's SVG canvas loses
    /// the icon's clipping and gradients: the scalable and symbolic icons beside them are drawn by hand as SVG.)</summary>
    public static void WriteDesktopIcons(string hicolor)
    {
        foreach (var size in DesktopIconSizes)
        {
            var dir = Path.Combine(hicolor, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            // AppIcon draws in fixed 256-unit coordinates, so the canvas is scaled to the target:
            // size 16 gives 0.0625 and size 512 gives 2. The shapes are drawn afresh at each size,
            // not resampled from one bitmap.
            float scale = size / 256f;
            using var image = new Picture(DesktopIconName, size, size, c => { c.Scale(scale); AppIcon(c); }).Render();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            // An existing file of that name is overwritten. Image, data and stream are disposed at
            // the end of each pass, so one size is closed before the next begins.
            using var stream = File.Create(Path.Combine(dir, DesktopIconName + ".png"));
            data.SaveTo(stream);
            Console.WriteLine($"{size}x{size}/apps/{DesktopIconName}.png");
        }
    }

    private static readonly SKColor Cream = Palette.Hex("#FDF1E2");
    /// <summary>
    /// First stop of the pin's gradient; Primary and PrimaryDark are the middle and last stops.
    /// </summary>
    private static readonly SKColor PinTop = Palette.Primary.Lighter(0.12f);

    /// <summary>
    /// The logo on a 512-unit grid: a teal map pin whose head is a round window onto the town, a
    /// shop with an orange striped awning between two houses with tiled roofs.
    /// </summary>
    public static void Logo(SKCanvas c, bool shadow)
    {
        // The head is a circle spanning x 80 to 432 and y 36 to 388, and the point ends at y 486.
        // AppIcon and Banner centre the logo by these extents, so a change here means new offsets
        // there.
        const float cx = 256, cy = 212, r = 176, tip = 486;
        if (shadow)
        {
            using var soft = new SKPaint
            {
                IsAntialias = true,
                Color = Palette.PrimaryDark.WithAlpha(0.22f),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6),
            };
            c.DrawOval(cx, tip - 2, 70, 11, soft);
        }
        using (var pin = Shapes.Pin(cx, cy, r, tip))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            // The gradient runs the pin's full height, 36 to 486, so the 0.45 stop falls at about
            // y 238, a little below the centre of the head.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - r), new SKPoint(0, tip),
                [PinTop, Palette.Primary, Palette.PrimaryDark], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(pin, paint);
        }
        // A soft highlight on the upper left of the pin head.
        using (var hl = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round })
        {
            hl.Color = SKColors.White.WithAlpha(0.18f);
            using var arc = new SKPath();
            // The arc has radius 154 and a width of 10, which keeps it between the rim of the
            // window (130) and the edge of the head (176). Angles grow clockwise from the right,
            // so 200 to 250 degrees is the upper left.
            arc.AddArc(new SKRect(cx - r + 22, cy - r + 22, cx + r - 22, cy + r - 22), 200, 50);
            c.DrawPath(arc, hl);
        }

        const float wr = 124;
        using var window = Shapes.Circle(cx, cy, wr);
        using (var white = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            c.DrawPath(window, white);
        }
        c.Save();
        // The scene below runs past the circle on purpose, as with walls that go down to cy + wr;
        // this clip trims it to the round window. It must be lifted before the rim is drawn.
        c.ClipPath(window, antialias: true);
        var ink = new Ink(c, Palette.Primary);
        var orange = ink.With(Palette.Accent);
        var roofShade = ink.With(Palette.Accent.Darker(0.18f));
        // Hills behind
        using (var hill = new SKPath())
        {
            hill.MoveTo(cx - wr, cy + 20);
            hill.QuadTo(cx - 60, cy - 30, cx + 10, cy + 10);
            hill.QuadTo(cx + 70, cy - 40, cx + wr, cy + 6);
            hill.LineTo(cx + wr, cy + wr);
            hill.LineTo(cx - wr, cy + wr);
            hill.Close();
            ink.With(Palette.Primary.WithAlpha(0.16f)).Fill(hill);
        }
        // Side houses with tiled roofs
        foreach (var side in new[] { -1f, 1f })
        {
            // The mirrored centres are 168 and 344. The inner roof corners reach 214 and 298,
            // behind the shop, so the houses have to be drawn before it.
            var hx = cx + side * 88;
            ink.With(Palette.Primary.Lighter(0.3f)).Rect(hx - 36, cy - 2, hx + 36, cy + wr);
            orange.SoftPolygon(8, hx - 46, cy + 2, hx, cy - 40, hx + 46, cy + 2);
            ink.With(Cream).RoundRect(hx - 12, cy + 26, hx + 12, cy + 50, 4);
        }
        // The shop in the middle: flat front, cornice, striped awning, door and windows
        ink.Cut.Rect(cx - 66, cy - 60, cx + 66, cy + wr);
        // The white block is wider than the teal front painted next, 66 against 56 either side,
        // which leaves a 10-unit white border that parts the shop from the houses.
        ink.With(SKColors.White).Rect(cx - 66, cy - 60, cx + 66, cy + wr);
        ink.Rect(cx - 56, cy - 48, cx + 56, cy + wr);
        ink.With(Palette.PrimaryDark).RoundRect(cx - 62, cy - 56, cx + 62, cy - 40, 5);
        Awning(c, cx - 64, cx + 64, cy - 28, cy + 10, 5);
        ink.With(Cream).RoundRect(cx - 17, cy + 36, cx + 17, cy + wr, 5);
        ink.With(Palette.PrimaryDark).Circle(cx + 9, cy + 74, 3.5f);
        ink.With(Cream).RoundRect(cx - 46, cy + 36, cx - 27, cy + 60, 4);
        ink.With(Cream).RoundRect(cx + 27, cy + 36, cx + 46, cy + 60, 4);
        // The disc's farthest point is about 118 from the centre of the window, so the clip at 124
        // leaves it whole.
        orange.Circle(cx + 70, cy - 78, 13);
        c.Restore();
        // A fine ring seats the window in the pin.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Palette.PrimaryDark.WithAlpha(0.25f) };
        // Radius 127 with a stroke of 6 covers 124 to 130, just outside the window. Drawn before
        // the Restore above, it would be clipped away.
        c.DrawCircle(cx, cy, wr + 3, rim);
    }

    /// <summary>A striped awning with a scalloped lower edge.</summary>
    private static void Awning(SKCanvas c, float left, float right, float top, float bottom, int stripes)
    {
        var w = (right - left) / stripes;
        var scallop = (bottom - top) * 0.32f;
        for (var i = 0; i < stripes; i++)
        {
            using var path = new SKPath();
            var x0 = left + i * w;
            path.MoveTo(x0, top);
            path.LineTo(x0 + w, top);
            path.LineTo(x0 + w, bottom - scallop);
            // The ends lie one scallop above bottom and the control point one below, so the lowest
            // point of the curve lands exactly on bottom.
            path.QuadTo(x0 + w / 2, bottom + scallop, x0, bottom - scallop);
            path.Close();
            // Even stripes take the accent colour, so an odd count, such as the 5 that Logo
            // passes, gives both outer edges the same colour.
            using var p = new SKPaint { IsAntialias = true, Color = i % 2 == 0 ? Palette.Accent : Cream };
            c.DrawPath(path, p);
        }
        using var edge = new SKPaint { IsAntialias = true, Color = Palette.Accent.Darker(0.22f) };
        // Drawn last so that the bar covers the upper ends of the stripes.
        c.DrawRoundRect(new SKRect(left - 2, top - 4, right + 2, top + 5), 3, 3, edge);
    }

    private static void AppIcon(SKCanvas c)
    {
        var rect = new SKRect(0, 0, 256, 256);
        using (var bg = new SKPaint { IsAntialias = true })
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256),
                [SKColors.White, Palette.Background.Darker(0.03f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, 56, 56, bg);
        }
        c.Save();
        // Puts logo point (256, 262), the middle of the pin's height, on the icon's centre. At
        // 0.44 the pin then runs from about y 29 to 227. The translation must come before the
        // scale, since it is given in icon units.
        c.Translate(128 - 256 * 0.44f, 128 - 262 * 0.44f);
        c.Scale(0.44f);
        Logo(c, shadow: true);
        c.Restore();
    }

    private static void Banner(SKCanvas c, Typefaces type)
    {
        const int w = 640, h = 100;
        using (var bg = new SKPaint { IsAntialias = true })
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, h),
                [Palette.Primary.Lighter(0.06f), Palette.PrimaryDark], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, bg);
        }
        // Faint roofs along the bottom
        var faint = new Ink(c, SKColors.White.WithAlpha(0.07f));
        var x = 92f;
        var rng = new Rng(7);
        while (x < w)
        {
            var hw = rng.Range(22, 34);
            var top = rng.Range(62, 76);
            faint.Rect(x - hw + 4, top + 12, x + hw - 4, h);
            faint.Polygon(x - hw, top + 14, x, top - 4, x + hw, top + 14);
            // Stepping by the roof's full width plus a gap moves x on to the next house and ends
            // the loop; the last house may run over the right edge, where the canvas cuts it off.
            x += hw * 2 + rng.Range(6, 14);
        }

        // Logo on a white disc
        using (var disc = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            disc.ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 3, 3, SKColors.Black.WithAlpha(0.25f));
            c.DrawCircle(50, 50, 38, disc);
        }
        c.Save();
        // Same centring as in AppIcon, here on the disc's centre (50, 50). The pin is about 65
        // units high, inside the disc's 76.
        c.Translate(50 - 256 * 0.145f, 50 - 262 * 0.145f);
        c.Scale(0.145f);
        Logo(c, shadow: false);
        c.Restore();

        // Call to action pill on the right
        const string cta = "¡Agrégalo gratis!";
        using var ctaFont = Font(type.Bold, 18);
        var ctaWidth = ctaFont.MeasureText(cta);
        var pillRight = w - 16f;
        // The pill grows leftwards from a fixed right edge of 624, with 15 units of padding at
        // each end of the text. A text 150 wide would put pillLeft at 444.
        var pillLeft = pillRight - ctaWidth - 30;
        var pill = new SKRect(pillLeft, 30, pillRight, 70);
        using (var p = new SKPaint { IsAntialias = true, Color = Palette.Accent })
        {
            p.ImageFilter = SKImageFilter.CreateDropShadow(0, 2, 2, 2, SKColors.Black.WithAlpha(0.28f));
            c.DrawRoundRect(pill, 20, 20, p);
        }
        using (var t = new SKPaint { IsAntialias = true, Color = Palette.Text })
        {
            DrawCentred(c, cta, pill, ctaFont, t);
        }

        // Headline and sub-line between the logo and the pill, shrunk to fit if need be.
        const float textLeft = 100;
        // Leaves 16 units clear before the pill; with pillLeft at 444 the room would be 328. Each
        // line is fitted to it separately, so one may shrink while the other keeps its size.
        var room = pillLeft - 16 - textLeft;
        const string headline = "¿Tienes un negocio en Velmora?";
        const string subline = "Aparece en la guía del pueblo";
        using var headFont = Fit(type.Bold, headline, 24, room);
        using var subFont = Fit(type.Regular, subline, 16, room);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var soft = new SKPaint { IsAntialias = true, Color = Palette.Hex("#D5EEEC") };
        c.DrawText(headline, textLeft, 46, SKTextAlign.Left, headFont, white);
        c.DrawText(subline, textLeft, 71, SKTextAlign.Left, subFont, soft);
    }

    private static SKFont Font(SKTypeface face, float size) => new(face, size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    private static SKFont Fit(SKTypeface face, string text, float size, float room)
    {
        var font = Font(face, size);
        // Shrinks in half-point steps until the text fits or the size reaches 8, where it stops
        // even if the text is still too wide. The caller owns the returned font and disposes it.
        while (font.MeasureText(text) > room && font.Size > 8)
        {
            font.Size -= 0.5f;
        }
        return font;
    }

    private static void DrawCentred(SKCanvas c, string text, SKRect box, SKFont font, SKPaint paint)
    {
        font.MeasureText(text, out var bounds);
        // DrawText takes a baseline, and bounds are measured from it. Bounds from -14 to 4 have
        // their middle at -5, so a box centred on 50 needs its baseline at 55.
        var y = box.MidY - bounds.MidY;
        c.DrawText(text, box.MidX - font.MeasureText(text) / 2, y, SKTextAlign.Left, font, paint);
    }
}
