/*
 * Reads the command line, finds the fonts, gathers all pictures into one list and writes each as a
 * PNG, then optionally draws them again on a contact sheet. Picture couples a size with a drawing
 * delegate, and Render runs that delegate on a new transparent surface, so building the catalogue
 * draws nothing by itself. The typefaces are opened before the catalogue and must stay open until
 * the sheet is done. Main returns 0 on success or help, 1 when no fonts are found and 2 for bad
 * arguments.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>
/// Draws every picture of the app and writes them as PNG files.
/// Usage: Velmora.Assets OUTPUT_DIR [--fonts FONT_DIR] [--sheet CONTACT_SHEET.png]
///        Velmora.Assets --icons HICOLOR_DIR   (the desktop icon only, at the hicolor sizes)
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? output = null;
        string? fonts = null;
        string? sheet = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option given last, without its value, fails the guard and falls through to
                // the default case, where it is reported as unknown.
                case "--fonts" when i + 1 < args.Length:
                    fonts = args[++i];
                    break;
                case "--sheet" when i + 1 < args.Length:
                    sheet = args[++i];
                    break;
                // Acts at once and ends the run: no output folder or fonts are needed, and later
                // arguments are not read.
                case "--icons" when i + 1 < args.Length:
                    Brand.WriteDesktopIcons(args[++i]);
                    return 0;
                case "-h" or "--help":
                    PrintUsage();
                    return 0;
                default:
                    // Only one plain argument is accepted; a second one is an error, not a
                    // replacement.
                    if (args[i].StartsWith('-') || output != null)
                    {
                        Console.Error.WriteLine($"Unknown argument: {args[i]}");
                        PrintUsage();
                        return 2;
                    }
                    output = args[i];
                    break;
            }
        }

        if (output == null)
        {
            PrintUsage();
            return 2;
        }

        // A folder given with --fonts is not searched for or checked here; if a face cannot be
        // loaded from it, the Typefaces constructor throws.
        fonts ??= FindFonts(output);
        if (fonts == null)
        {
            Console.Error.WriteLine("Could not find assets/fonts (DejaVuSans-Bold.ttf); pass --fonts DIR.");
            return 1;
        }

        Directory.CreateDirectory(output);
        using var type = new Typefaces(fonts);
        var pictures = Catalogue.All(type);
        foreach (var picture in pictures)
        {
            // The name is the only key: two pictures with the same name would write to the same
            // path and the later would win.
            var path = Path.Combine(output, picture.Name);
            using var image = picture.Render();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using (var stream = File.Create(path))
            {
                data.SaveTo(stream);
            }
            Console.WriteLine($"{picture.Name,-24} {picture.Width}x{picture.Height}");
        }

        if (sheet != null)
        {
            // Renders each picture a second time, so drawing delegates must be repeatable.
            ContactSheet.Write(sheet, pictures, type);
            Console.WriteLine($"contact sheet: {sheet}");
        }
        return 0;
    }

    private static void PrintUsage() =>
        Console.Error.WriteLine("Usage: Velmora.Assets OUTPUT_DIR [--fonts FONT_DIR] [--sheet CONTACT_SHEET.png]");

    /// <summary>Looks for assets/fonts beside the output folder, then upwards from the working folder.</summary>
    private static string? FindFonts(string output)
    {
        // For output /x/assets/img this gives /x/assets/fonts. It comes first, so it wins over
        // folders found from the working directory.
        var candidates = new List<string> { Path.Combine(Path.GetFullPath(output), "..", "fonts") };
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            candidates.Add(Path.Combine(dir.FullName, "assets", "fonts"));
        }
        // Only the bold file is tested. With no match the result is null, which Main turns into
        // exit code 1.
        return candidates.FirstOrDefault(c => File.Exists(Path.Combine(c, Typefaces.BoldFile)));
    }
}

/// <summary>The two DejaVu faces, the only fonts the pictures use.</summary>
internal sealed class Typefaces : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    public Typefaces(string dir)
    {
        Regular = SKTypeface.FromFile(Path.Combine(dir, RegularFile))
            ?? throw new InvalidOperationException($"Cannot load {RegularFile}");
        Bold = SKTypeface.FromFile(Path.Combine(dir, BoldFile))
            ?? throw new InvalidOperationException($"Cannot load {BoldFile}");
    }

    public SKTypeface Regular { get; }

    public SKTypeface Bold { get; }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}

/// <summary>One picture: its file name, size and the code that draws it.</summary>
internal sealed record Picture(string Name, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>
    /// The caller owns the returned image and must dispose it; it stays valid after the surface is
    /// gone.
    /// </summary>
    public SKImage Render()
    {
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        Draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }
}

/// <summary>Every picture the app ships, in the order they are written.</summary>
internal static class Catalogue
{
    public static IReadOnlyList<Picture> All(Typefaces type)
    {
        var list = new List<Picture>();
        // AddRange enumerates each source here, so lazy ones such as NavButtons.Pictures run now,
        // while their drawing waits for Render.
        list.AddRange(CategoryIcons.Pictures());
        list.AddRange(NavButtons.Pictures());
        list.AddRange(Brand.Pictures(type));
        list.AddRange(ActionIcons.Pictures());
        list.AddRange(UiIcons.Pictures());
        list.AddRange(Articles.Pictures());
        return list;
    }
}

/// <summary>All pictures on one page, on a checkerboard so transparency shows; for checking by eye.</summary>
internal static class ContactSheet
{
    /// <summary>
    /// Works in two passes, because the page height is known only once every picture has a place.
    /// The folder of the path must already exist.
    /// </summary>
    public static void Write(string path, IReadOnlyList<Picture> pictures, Typefaces type)
    {
        const int cell = 200;
        const int pad = 12;
        const int label = 20;
        const int width = 1600;
        // Lay the pictures out in rows, scaled to fit a cell's height (wide ones take several cells).
        var placed = new List<(Picture P, SKRect R)>();
        float x = pad, y = pad;
        foreach (var p in pictures)
        {
            // Small icons are shown enlarged so their details can be judged.
            var scale = (float)cell / p.Height;
            // Caps very wide pictures at the usable 1576 units. One of 3000x200 would keep scale 1
            // and overflow, so it shrinks to about 1576x105.
            if (p.Width * scale > width - 2 * pad)
            {
                scale = (width - 2f * pad) / p.Width;
            }
            var w = p.Width * scale;
            var h = p.Height * scale;
            // Starts a new row, 200 + 20 + 12 = 232 units down, when the picture would cross the
            // right margin.
            if (x + w > width - pad)
            {
                x = pad;
                y += cell + label + pad;
            }
            // Pictures shorter than the cell sit on its bottom edge, so the labels of a row line
            // up.
            placed.Add((p, SKRect.Create(x, y + (cell - h), w, h)));
            // Advances by at least 150 units to leave a narrow picture's label some room.
            x += Math.Max(w, 150) + pad;
        }
        // Here y is still the top of the last row, so its cell and label are added: a single row,
        // or an empty list, gives 256.
        var height = (int)(y + cell + label + 2 * pad);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xE8, 0xE8, 0xE8));
        using var font = new SKFont(type.Regular, 11);
        using var textPaint = new SKPaint { IsAntialias = true, Color = Palette.Text };
        // A mid-grey checkerboard, so both the white and the dark glyphs show.
        using var light = new SKPaint { Color = new SKColor(0xB8, 0xBD, 0xC0) };
        using var dark = new SKPaint { Color = new SKColor(0x9C, 0xA3, 0xA7) };
        using var sampling = new SKPaint { IsAntialias = true };
        foreach (var (p, r) in placed)
        {
            c.Save();
            // The 8-unit squares can overrun the right and bottom edges, so they are clipped to
            // the picture. The clip must be lifted before the label, which lies below r.
            c.ClipRect(r);
            for (var cy = r.Top; cy < r.Bottom; cy += 8)
            {
                for (var cx = r.Left; cx < r.Right; cx += 8)
                {
                    // Column plus row, counted from the picture's own corner, decides the shade:
                    // the first square is light, its neighbours dark.
                    var odd = ((int)((cx - r.Left) / 8) + (int)((cy - r.Top) / 8)) % 2 == 1;
                    c.DrawRect(cx, cy, 8, 8, odd ? dark : light);
                }
            }
            c.Restore();
            using var image = p.Render();
            c.DrawImage(image, r, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
            // The baseline is 14 units below the picture, inside the 20 reserved for the label.
            c.DrawText(p.Name, r.Left, r.Bottom + 14, SKTextAlign.Left, font, textPaint);
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}
