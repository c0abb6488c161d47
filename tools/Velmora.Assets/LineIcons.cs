/*
 * Draws each icon from fixed coordinates through the caller's Ink, keeping no state, so the canvas
 * transform, colour and layer are set before the call. The icons with a filled flag match the
 * delegate type that NavButtons stores and calls; the others have a single look. Where a detail is
 * cut out, the pen clears pixels instead of painting, so those icons must be drawn on a layer of
 * their own, as Glyphs.OnLayer provides, or the cut would also erase the backdrop. Order matters
 * there: a cut affects only what is already drawn.
 */
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>
/// Line icons drawn on a 24-unit grid, shared by the bottom bar buttons and the UI icons. The
/// caller scales the canvas; <paramref name="w"/> is the stroke width in grid units. The filled
/// variants are the active look of the bottom bar.
/// </summary>
internal static class LineIcons
{
    public static void Home(Ink ink, float w, bool filled)
    {
        if (filled)
        {
            // The filled outline is also stroked, which grows the shape by w / 2 on each side and
            // rounds its corners, so it weighs about the same as the stroked version.
            using var house = Shapes.Poly(true, 12, 3.2f, 20.6f, 10.8f, 19, 10.8f, 19, 20.6f, 5, 20.6f, 5, 10.8f, 3.4f, 10.8f);
            ink.Fill(house);
            ink.Stroke(house, w);
            ink.Cut.RoundRect(10, 14, 14, 21.5f, 1.2f);
            return;
        }
        ink.Polyline(w, 3, 11.2f, 12, 3.4f, 21, 11.2f);
        ink.Polyline(w, 5.4f, 9.6f, 5.4f, 20.6f, 18.6f, 20.6f, 18.6f, 9.6f);
        ink.Polyline(w, 10, 20.6f, 10, 15, 14, 15, 14, 20.6f);
    }

    public static void Magnifier(Ink ink, float w, bool filled)
    {
        if (filled)
        {
            // The float overload from Palette gives an alpha of 56 (0.22 * 255 = 56.1), so the
            // lens is a faint tint of the pen's own colour.
            ink.With(ink.Color.WithAlpha(0.22f)).Circle(10.5f, 10.5f, 6.6f);
        }
        ink.Ring(10.5f, 10.5f, 6.6f, w);
        // The handle starts just outside the ring's centre line, which at 45 degrees lies at 10.5
        // + 6.6 * 0.707 = 15.17, so the two strokes overlap without a gap.
        ink.Line(15.4f, 15.4f, 20.6f, 20.6f, w * (filled ? 1.25f : 1f));
    }

    /// <summary>A shop front with a striped awning and a plus badge: "add a business".</summary>
    public static void ShopPlus(Ink ink, float w, bool filled)
    {
        using var awning = new SKPath();
        awning.MoveTo(3.2f, 8.6f);
        awning.LineTo(5, 3.6f);
        awning.LineTo(19, 3.6f);
        awning.LineTo(20.8f, 8.6f);
        // Scalloped lower edge, right to left
        const int scallops = 4;
        // The step is 17.6 / 4 = 4.4, so the scallops meet at x = 16.4, 12 and 7.6 and the last
        // ends at 3.2, where the path began. Each curve sags only halfway to its control point, to
        // y = 10.
        var step = (20.8f - 3.2f) / scallops;
        for (var i = 0; i < scallops; i++)
        {
            var x0 = 20.8f - i * step;
            awning.QuadTo(x0 - step / 2, 11.4f, x0 - step, 8.6f);
        }
        awning.Close();
        if (filled)
        {
            ink.Fill(awning);
            ink.Stroke(awning, w);
        }
        else
        {
            ink.Stroke(awning, w);
        }
        ink.Polyline(w, 4.8f, 11.6f, 4.8f, 20.6f, 12.4f, 20.6f);
        ink.Line(19.2f, 11.6f, 19.2f, 12.6f, w);
        ink.Polyline(w, 8.2f, 20.6f, 8.2f, 15.6f, 11.4f, 15.6f, 11.4f, 19.6f);
        // Badge
        const float bx = 18.2f, by = 18.2f, br = 4.6f;
        // Clears room for the badge in both states, so it must follow the walls and door and
        // precede the badge. The badge reaches br + w / 2, which leaves a gap of 0.4 * w: with w =
        // 2.7 the cut radius is 7.03 and the badge radius 5.95.
        ink.Cut.Circle(bx, by, br + w * 0.9f);
        if (filled)
        {
            ink.Circle(bx, by, br + w / 2);
            // The plus is erased from the disc, so whatever lies beneath the layer shows through
            // it.
            ink.Cut.Line(bx - 2.3f, by, bx + 2.3f, by, w * 0.85f);
            ink.Cut.Line(bx, by - 2.3f, bx, by + 2.3f, w * 0.85f);
        }
        else
        {
            ink.Ring(bx, by, br, w);
            ink.Line(bx - 2.1f, by, bx + 2.1f, by, w * 0.85f);
            ink.Line(bx, by - 2.1f, bx, by + 2.1f, w * 0.85f);
        }
    }

    /// <summary>A map folded in three panels.</summary>
    public static void FoldedMap(Ink ink, float w, bool filled)
    {
        using var map = Shapes.Poly(true, 3.2f, 6, 9, 3.8f, 15, 6, 20.8f, 3.8f, 20.8f, 18, 15, 20.2f, 9, 18, 3.2f, 20.2f);
        if (filled)
        {
            ink.Fill(map);
            ink.Stroke(map, w);
            // The cut folds start 0.6 units inside the outline's corners, so even with round caps
            // they stop short of the upper rim and the panels stay joined there.
            ink.Cut.Line(9, 4.4f, 9, 17.4f, w * 0.75f);
            ink.Cut.Line(15, 6.6f, 15, 19.6f, w * 0.75f);
            return;
        }
        ink.Stroke(map, w);
        ink.Line(9, 3.8f, 9, 18, w);
        ink.Line(15, 6, 15, 20.2f, w);
    }

    public static void Info(Ink ink, float w)
    {
        ink.Ring(12, 12, 9, w);
        // The dot is 1.36 * w across, wider than the stem, so it still reads as a dot at small
        // sizes.
        ink.Circle(12, 7.9f, w * 0.68f);
        ink.Line(12, 11.2f, 12, 16.6f, w);
    }

    public static void MoreDots(Ink ink, float w)
    {
        foreach (var y in new[] { 5.2f, 12f, 18.8f })
        {
            // Here w is the radius, not a stroke width. Centres are 6.8 units apart, so the dots
            // would touch once w reached 3.4.
            ink.Circle(12, y, w);
        }
    }

    public static void Close(Ink ink, float w)
    {
        ink.Line(6, 6, 18, 18, w);
        ink.Line(18, 6, 6, 18, w);
    }

    public static void Back(Ink ink, float w)
    {
        ink.Line(19.5f, 12, 5.5f, 12, w);
        ink.Polyline(w, 11.5f, 6, 5.5f, 12, 11.5f, 18);
    }

    public static void PaperPlane(Ink ink, float w)
    {
        // The outline mirrors itself across the line x + y = 24, on which the nose, the notch and
        // the crease all lie; move the two wing tips as a pair to keep that.
        using var plane = Shapes.Poly(true, 20.8f, 3.2f, 3.2f, 10.4f, 10.2f, 13.8f, 13.6f, 20.8f);
        ink.Stroke(plane, w);
        ink.Line(10.2f, 13.8f, 20.8f, 3.2f, w);
    }

    public static void Comment(Ink ink, float w)
    {
        using var bubble = new SKPath();
        bubble.MoveTo(7.5f, 4);
        bubble.LineTo(16.5f, 4);
        bubble.QuadTo(20.5f, 4, 20.5f, 8);
        bubble.LineTo(20.5f, 12.5f);
        bubble.QuadTo(20.5f, 16.5f, 16.5f, 16.5f);
        bubble.LineTo(11.5f, 16.5f);
        // These two lines form the tail: out to the tip at the lower left, then back up to the
        // bubble's edge.
        bubble.LineTo(6.5f, 20.5f);
        bubble.LineTo(6.8f, 16.4f);
        bubble.QuadTo(3.5f, 16, 3.5f, 12.5f);
        bubble.LineTo(3.5f, 8);
        bubble.QuadTo(3.5f, 4, 7.5f, 4);
        bubble.Close();
        ink.Stroke(bubble, w);
        ink.Line(8, 8.8f, 16, 8.8f, w * 0.8f);
        ink.Line(8, 12.2f, 13, 12.2f, w * 0.8f);
    }

    /// <summary>Two arcs chasing each other round a circle, each with an arrowhead.</summary>
    public static void Refresh(Ink ink, float w)
    {
        const float cx = 12, cy = 12, r = 7.6f;
        // The starts are half a turn apart and each sweep is 130 degrees, so the arcs end at 330
        // and 150 and leave two gaps of 50 degrees for the arrowheads.
        foreach (var start in new[] { 200f, 20f })
        {
            const float sweep = 130f;
            ink.Arc(cx, cy, r, start, sweep, w, SKStrokeCap.Round);
            var end = (start + sweep) * MathF.PI / 180f;
            var tip = new SKPoint(cx + r * MathF.Cos(end), cy + r * MathF.Sin(end));
            // Tangent direction of a clockwise sweep
            var t = new SKPoint(-MathF.Sin(end), MathF.Cos(end));
            // The normal points outwards along the radius; the arrowhead's base spreads h to
            // either side of the arc along it.
            var n = new SKPoint(MathF.Cos(end), MathF.Sin(end));
            var h = w * 1.55f;
            // The point runs 1.1 * h past the arc's end and the base sits 0.4 * h behind it, so
            // the head covers the round cap.
            var front = new SKPoint(tip.X + t.X * h * 1.1f, tip.Y + t.Y * h * 1.1f);
            ink.SoftPolygon(w * 0.35f,
                front.X, front.Y,
                tip.X + n.X * h - t.X * h * 0.4f, tip.Y + n.Y * h - t.Y * h * 0.4f,
                tip.X - n.X * h - t.X * h * 0.4f, tip.Y - n.Y * h - t.Y * h * 0.4f);
        }
    }

    public static void Check(Ink ink, float w) => ink.Polyline(w, 4.8f, 12.6f, 9.8f, 17.6f, 19.4f, 7.2f);

    /// <summary>A shopping bag on the move: home delivery.</summary>
    public static void Delivery(Ink ink, float w)
    {
        using var bag = Shapes.Poly(true, 9, 9, 20, 9, 21, 20.6f, 8, 20.6f);
        ink.Stroke(bag, w);
        // Sweeping 180 degrees from 180 traces the upper half circle, so both ends of the handle
        // rest on the bag's top edge at y = 9.
        ink.Arc(14.5f, 9, 3.2f, 180, 180, w);
        ink.Line(2.6f, 11.8f, 5.4f, 11.8f, w);
        ink.Line(1.6f, 15.2f, 5, 15.2f, w);
        ink.Line(2.6f, 18.6f, 4.6f, 18.6f, w);
    }
}
