/*
 * Supplies the value types for rectangles, transforms and colours, and the arithmetic that turns
 * an object's anchors into a place and size. The structs are immutable, so each operation returns
 * a new value. Rectangles are stored as corner and size, with the far edges computed on demand.
 * The layout helpers work per axis from the parent's size, unless the object has an arranged
 * rectangle, which then takes precedence.
 */
using System.Numerics;

namespace Velmora.Engine;

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// Left and top edges are inside, right and bottom are not, so a point on the edge shared by
    /// two neighbours belongs to one only.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public RectF Intersect(RectF o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Clamping at 0 makes disjoint rectangles give an empty result instead of a negative size.
        return new RectF(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    /// <summary>The smallest rectangle that holds both.</summary>
    public RectF Union(RectF o)
    {
        float x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new RectF(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>The smallest rectangle of whole pixels that holds this one.</summary>
    public RectF ToWholePixels()
    {
        float x = MathF.Floor(X), y = MathF.Floor(Y);
        return new RectF(x, y, MathF.Ceiling(Right) - x, MathF.Ceiling(Bottom) - y);
    }

    /// <summary>
    /// Strict comparisons: rectangles that only touch do not overlap.
    /// </summary>
    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public RectF Inset(float d) => new(X + d, Y + d, Width - 2 * d, Height - 2 * d);
    /// <summary>
    /// Large but finite, since with real infinities Right would be -∞ + ∞, which is NaN.
    /// </summary>
    public static readonly RectF Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);
}

/// <summary>An offset and a per-axis scale: world = Offset + Scale * local.</summary>
public readonly record struct Transform2(Vector2 Offset, Vector2 Scale)
{
    public static readonly Transform2 Identity = new(Vector2.Zero, Vector2.One);
    public Vector2 Apply(Vector2 p) => Offset + Scale * p;
    /// <summary>
    /// An axis scaled to 0 cannot be undone and yields 0 rather than a division by zero.
    /// </summary>
    public Vector2 Inverse(Vector2 p) => new(
        Scale.X == 0 ? 0 : (p.X - Offset.X) / Scale.X,
        Scale.Y == 0 ? 0 : (p.Y - Offset.Y) / Scale.Y);
    public RectF Apply(RectF r)
    {
        var a = Apply(new Vector2(r.X, r.Y));
        return new RectF(a.X, a.Y, r.Width * Scale.X, r.Height * Scale.Y);
    }
}

public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color Hex(string hex)
    {
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        // Without an alpha pair the colour is opaque: "#FF8000" gives 255, 128, 0, 255.
        return new Color(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(byte a) => this with { A = a };
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Transparent = new(0, 0, 0, 0);

    /// <summary>Relative luminance as in the usual contrast formula.</summary>
    public double Luminance()
    {
        static double Ch(byte c) { double s = c / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Ch(R) + 0.7152 * Ch(G) + 0.0722 * Ch(B);
    }

    /// <summary>
    /// Symmetric in its arguments and blind to alpha; runs from 1 (equal luminance) to 21 (black on
    /// white, 1.05 / 0.05).
    /// </summary>
    public static double Contrast(Color a, Color b)
    {
        double la = a.Luminance(), lb = b.Luminance();
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

internal static class LayoutMath
{
    /// <summary>
    /// For a parent 200 wide, anchors 0.25 and 0.75 and pivot 0.5 give 50 + 100 * 0.5 = 100.
    /// </summary>
    public static Vector2 AnchorReference(SceneObject o, Vector2 parentSize)
    {
        var min = parentSize * o.AnchorMin;
        var max = parentSize * o.AnchorMax;
        return min + (max - min) * o.Pivot;
    }

    public static Vector2 PivotPosition(SceneObject o, Vector2 parentSize)
    {
        if (o.Layout.HasArranged)
        {
            var a = o.Layout.Arranged;
            return new Vector2(a.X + a.Width * o.Pivot.X, a.Y + a.Height * o.Pivot.Y);
        }
        return AnchorReference(o, parentSize) + o.AnchoredPosition;
    }

    public static Vector2 Size(SceneObject o, Vector2 parentSize)
    {
        if (o.Layout.HasArranged) return new Vector2(o.Layout.Arranged.Width, o.Layout.Arranged.Height);
        var span = parentSize * (o.AnchorMax - o.AnchorMin);
        // With equal anchors the span is 0 and SizeOffset is the whole size; with anchors 0 and 1,
        // an offset of -20 in a parent of 200 gives 180.
        return span + o.SizeOffset;
    }
}
