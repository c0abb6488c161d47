using SkiaSharp;

namespace Velmora.Assets;

/// <summary>Glyph parts that several pictures share.</summary>
internal static class Glyphs
{
    /// <summary>
    /// Draws a glyph on its own layer, so cuts erase only the glyph, then lays the layer on the
    /// canvas with a soft drop shadow (none when the shadow colour is transparent).
    /// </summary>
    public static void OnLayer(SKCanvas canvas, SKColor color, SKColor shadow, float shadowOffset, Action<Ink> glyph)
    {
        using var layer = new SKPaint { IsAntialias = true };
        if (shadow.Alpha > 0)
        {
            layer.ImageFilter = SKImageFilter.CreateDropShadow(0, shadowOffset, shadowOffset * 0.9f, shadowOffset * 0.9f, shadow);
        }
        canvas.SaveLayer(layer);
        glyph(new Ink(canvas, color));
        canvas.Restore();
    }

    /// <summary>
    /// An open-ended wrench along the x axis, centred on the origin: open jaw at +x, ring at -x.
    /// A cut margin first erases a band round it, to set it apart from what lies beneath.
    /// </summary>
    public static void Wrench(Ink ink, float halfLength, float halfWidth, float cutMargin, float headRadius = 17)
    {
        using var shape = new SKPath();
        shape.AddRoundRect(new SKRect(-halfLength, -halfWidth, halfLength, halfWidth), halfWidth, halfWidth);
        using var head = Shapes.Circle(halfLength, 0, headRadius);
        using var tail = Shapes.Circle(-halfLength, 0, headRadius * 0.78f);
        using var jaw = new SKPath();
        var j = headRadius * 0.42f;
        jaw.AddCircle(halfLength + j * 0.2f, 0, j);
        jaw.AddRect(new SKRect(halfLength + j * 0.2f, -j, halfLength + headRadius * 2, j));
        using var hole = Shapes.Circle(-halfLength, 0, headRadius * 0.36f);
        using var a = shape.Op(head, SKPathOp.Union);
        using var b = a.Op(tail, SKPathOp.Union);
        using var c = b.Op(jaw, SKPathOp.Difference);
        using var wrench = c.Op(hole, SKPathOp.Difference);
        if (cutMargin > 0)
        {
            ink.Cut.Stroke(wrench, cutMargin * 2);
            ink.Cut.Fill(wrench);
        }
        ink.Fill(wrench);
    }

    /// <summary>A scissor blade from a finger ring to its tip.</summary>
    public static SKPath Blade(SKPoint ring, SKPoint tip, float ringRadius, float baseWidth)
    {
        var d = new SKPoint(tip.X - ring.X, tip.Y - ring.Y);
        var len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        var u = new SKPoint(d.X / len, d.Y / len);
        var n = new SKPoint(-u.Y, u.X);
        var a = new SKPoint(ring.X + u.X * ringRadius * 0.6f, ring.Y + u.Y * ringRadius * 0.6f);
        var mid = new SKPoint(ring.X + d.X * 0.62f, ring.Y + d.Y * 0.62f);
        var h = baseWidth / 2;
        var p = new SKPath();
        p.MoveTo(a.X + n.X * h, a.Y + n.Y * h);
        p.LineTo(mid.X + n.X * h * 0.85f, mid.Y + n.Y * h * 0.85f);
        p.QuadTo(tip.X + n.X * h * 0.5f - u.X * 10, tip.Y + n.Y * h * 0.5f - u.Y * 10, tip.X, tip.Y);
        p.LineTo(mid.X - n.X * h * 0.55f, mid.Y - n.Y * h * 0.55f);
        p.LineTo(a.X - n.X * h, a.Y - n.Y * h);
        p.Close();
        return p;
    }

    /// <summary>A drop of liquid with its point at (cx, top).</summary>
    public static void Drop(Ink ink, float cx, float top, float height)
    {
        using var p = DropPath(cx, top, height);
        ink.Fill(p);
    }

    public static SKPath DropPath(float cx, float top, float height)
    {
        var r = height * 0.36f;
        var cy = top + height - r;
        var p = new SKPath();
        p.MoveTo(cx, top);
        p.CubicTo(cx + r * 0.3f, top + height * 0.22f, cx + r, cy - r * 0.9f, cx + r, cy);
        p.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 0, 180, false);
        p.CubicTo(cx - r, cy - r * 0.9f, cx - r * 0.3f, top + height * 0.22f, cx, top);
        p.Close();
        return p;
    }

    public static SKPath Pentagon(float cx, float cy, float r, float startDeg) => Regular(cx, cy, r, 5, startDeg);

    public static SKPath Regular(float cx, float cy, float r, int sides, float startDeg)
    {
        var p = new SKPath();
        for (var i = 0; i < sides; i++)
        {
            var a = (startDeg + i * 360f / sides) * MathF.PI / 180f;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>A five-pointed star.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var a = (-90 + i * 36) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static void Sparkle(Ink ink, float cx, float cy, float r)
    {
        using var p = new SKPath();
        var k = r * 0.18f;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + k, cy - k, cx + r, cy);
        p.QuadTo(cx + k, cy + k, cx, cy + r);
        p.QuadTo(cx - k, cy + k, cx - r, cy);
        p.QuadTo(cx - k, cy - k, cx, cy - r);
        p.Close();
        ink.Fill(p);
    }
}
