/*
 * Holds the shared colours as values parsed from hex strings, plus the arithmetic done on colours.
 * Lighter and Darker go through Mix, which works on the stored bytes, while Contrast goes through
 * Luminance, which first undoes the sRGB curve. The helpers keep no state, so they can be called
 * in any order.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>The app's colours, shared by every picture.</summary>
internal static class Palette
{
    public static readonly SKColor Primary = Hex("#0F6E73");
    public static readonly SKColor PrimaryDark = Hex("#0A4F53");
    public static readonly SKColor Accent = Hex("#F28C28");
    public static readonly SKColor Background = Hex("#F6F4EF");
    public static readonly SKColor Card = Hex("#FFFFFF");
    public static readonly SKColor Text = Hex("#1F2A30");
    public static readonly SKColor White = SKColors.White;

    public static readonly SKColor Call = Hex("#2E7D32");
    public static readonly SKColor Chat = Hex("#1E8E4E");
    public static readonly SKColor MapRed = Hex("#C62828");
    public static readonly SKColor SocialBlue = Hex("#1565C0");

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Takes alpha as a fraction: 0.14 becomes 35.7 and rounds to 36. The byte cast selects
    /// SKColor's own method rather than this one.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float alpha) =>
        c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Mixes two colours: t = 0 gives a, t = 1 gives b.</summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        byte L(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }

    /// <summary>
    /// White borrows c's alpha, so the mix leaves opacity unchanged.
    /// </summary>
    public static SKColor Lighter(this SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Darker(this SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>Relative luminance as the WCAG contrast formula defines it.</summary>
    public static double Luminance(SKColor c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.Red) + 0.7152 * Channel(c.Green) + 0.0722 * Channel(c.Blue);
    }

    public static double Contrast(SKColor a, SKColor b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        // Larger over smaller makes argument order irrelevant: equal colours give 1, black on
        // white 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
