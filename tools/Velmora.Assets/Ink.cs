using SkiaSharp;

namespace Velmora.Assets;

/// <summary>
/// A pen of one colour on a canvas. Every shape is anti-aliased; strokes have round caps and joins
/// unless told otherwise. <see cref="Cut"/> is the same pen set to erase, used to punch the inner
/// details of a glyph out of the layer it is drawn on.
/// </summary>
internal sealed class Ink
{
    private readonly SKCanvas canvas;
    private readonly SKColor color;
    private readonly bool erase;

    public Ink(SKCanvas canvas, SKColor color, bool erase = false)
    {
        this.canvas = canvas;
        this.color = color;
        this.erase = erase;
    }

    public SKCanvas Canvas => canvas;

    public SKColor Color => color;

    /// <summary>The same pen, erasing instead of painting.</summary>
    public Ink Cut => new(canvas, color, erase: true);

    public Ink With(SKColor other) => new(canvas, other, erase);

    public SKPaint FillPaint()
    {
        var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };
        if (erase)
        {
            p.BlendMode = SKBlendMode.Clear;
        }
        return p;
    }

    public SKPaint StrokePaint(float width, SKStrokeCap cap = SKStrokeCap.Round, SKStrokeJoin join = SKStrokeJoin.Round)
    {
        var p = FillPaint();
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = cap;
        p.StrokeJoin = join;
        return p;
    }

    public void Fill(SKPath path)
    {
        using var p = FillPaint();
        canvas.DrawPath(path, p);
    }

    public void Stroke(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round, SKStrokeJoin join = SKStrokeJoin.Round)
    {
        using var p = StrokePaint(width, cap, join);
        canvas.DrawPath(path, p);
    }

    /// <summary>Fills the path and strokes round it, so a cut leaves a margin round a shape.</summary>
    public void FillAndStroke(SKPath path, float width)
    {
        Fill(path);
        Stroke(path, width);
    }

    public void Circle(float x, float y, float r)
    {
        using var p = FillPaint();
        canvas.DrawCircle(x, y, r, p);
    }

    public void Ring(float x, float y, float r, float width)
    {
        using var p = StrokePaint(width);
        canvas.DrawCircle(x, y, r, p);
    }

    public void Oval(float cx, float cy, float rx, float ry)
    {
        using var p = FillPaint();
        canvas.DrawOval(cx, cy, rx, ry, p);
    }

    public void Rect(float l, float t, float r, float b)
    {
        using var p = FillPaint();
        canvas.DrawRect(SKRect.Create(l, t, r - l, b - t), p);
    }

    public void RoundRect(float l, float t, float r, float b, float radius)
    {
        using var p = FillPaint();
        canvas.DrawRoundRect(new SKRect(l, t, r, b), radius, radius, p);
    }

    public void RoundRectOutline(float l, float t, float r, float b, float radius, float width)
    {
        using var p = StrokePaint(width);
        canvas.DrawRoundRect(new SKRect(l, t, r, b), radius, radius, p);
    }

    public void Line(float x1, float y1, float x2, float y2, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = StrokePaint(width, cap);
        canvas.DrawLine(x1, y1, x2, y2, p);
    }

    public void Polyline(float width, params float[] xy)
    {
        using var path = Shapes.Poly(false, xy);
        Stroke(path, width);
    }

    public void Polygon(params float[] xy)
    {
        using var path = Shapes.Poly(true, xy);
        Fill(path);
    }

    /// <summary>A rounded polygon: filled, with a stroke of the given width rounding its corners.</summary>
    public void SoftPolygon(float round, params float[] xy)
    {
        using var path = Shapes.Poly(true, xy);
        Fill(path);
        Stroke(path, round);
    }

    public void Arc(float cx, float cy, float r, float startDeg, float sweepDeg, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var path = new SKPath();
        path.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        Stroke(path, width, cap);
    }
}

/// <summary>Paths used by several pictures.</summary>
internal static class Shapes
{
    public static SKPath Poly(bool close, params float[] xy)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            path.LineTo(xy[i], xy[i + 1]);
        }
        if (close)
        {
            path.Close();
        }
        return path;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return path;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var path = new SKPath();
        path.AddCircle(x, y, r);
        return path;
    }

    /// <summary>
    /// A map pin: a circle of radius r centred on (cx, cy) whose sides run down in smooth curves to a
    /// point at tipY.
    /// </summary>
    public static SKPath Pin(float cx, float cy, float r, float tipY)
    {
        var path = new SKPath();
        var d = tipY - cy;
        // The tangent points from the tip to the circle.
        var angle = MathF.Asin(Math.Clamp(r / d, 0f, 0.999f));
        var tx = r * MathF.Cos(angle);
        var ty = cy + r * MathF.Sin(angle);
        path.MoveTo(cx, tipY);
        // Sides curve slightly inwards, like a drop.
        path.QuadTo(cx - tx * 0.55f, ty + (tipY - ty) * 0.45f, cx - tx, ty);
        var startDeg = 180f - angle * 180f / MathF.PI;
        path.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, 180f + 2f * angle * 180f / MathF.PI, false);
        path.QuadTo(cx + tx * 0.55f, ty + (tipY - ty) * 0.45f, cx, tipY);
        path.Close();
        return path;
    }

    /// <summary>A phone handset, drawn in a box of the given size with its top-left at (x, y).</summary>
    public static SKPath Handset(float x, float y, float size)
    {
        // Drawn on a 100-unit grid: earpiece top-left, mouthpiece bottom-right.
        var p = new SKPath();
        p.MoveTo(22, 6);
        p.CubicTo(28, 4, 33, 6, 35, 11);
        p.LineTo(42, 27);
        p.CubicTo(44, 32, 43, 37, 39, 40);
        p.LineTo(33, 45);
        p.CubicTo(38, 56, 46, 64, 56, 69);
        p.LineTo(61, 62);
        p.CubicTo(64, 58, 69, 57, 73, 59);
        p.LineTo(89, 66);
        p.CubicTo(94, 68, 96, 73, 94, 78);
        p.LineTo(91, 87);
        p.CubicTo(89, 93, 83, 97, 76, 96);
        p.CubicTo(40, 92, 9, 61, 5, 25);
        p.CubicTo(4, 18, 8, 11, 14, 9);
        p.Close();
        var m = SKMatrix.CreateScale(size / 100f, size / 100f).PostConcat(SKMatrix.CreateTranslation(x, y));
        p.Transform(m);
        return p;
    }
}

/// <summary>A small seeded generator, so scenes with scattered details come out the same on every run.</summary>
internal sealed class Rng(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public uint Next()
    {
        // xorshift32
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    public float NextFloat() => (Next() >> 8) / 16777216f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public int Int(int maxExclusive) => (int)(Next() % (uint)maxExclusive);

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];
}
