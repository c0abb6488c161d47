// Longer than our files usually are: the pieces the town scenes are drawn from, which share their colours and
// proportions.
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>Pieces of the flat town scenes: sky, hills, houses, trees, people.</summary>
internal static class Scenery
{
    public static readonly SKColor Terracotta = Palette.Hex("#C0582F");
    public static readonly SKColor TerracottaDark = Palette.Hex("#9C4324");
    public static readonly SKColor Whitewash = Palette.Hex("#FBF8F1");
    public static readonly SKColor WallShade = Palette.Hex("#E4DED2");

    /// <summary>
    /// The whitewash tone stands in the list twice, so a uniform pick lands on it two times in
    /// eight.
    /// </summary>
    public static readonly SKColor[] Walls =
    [
        Palette.Hex("#FBF8F1"), Palette.Hex("#F6D36B"), Palette.Hex("#8CC3DE"), Palette.Hex("#F3AFB8"),
        Palette.Hex("#AED9A4"), Palette.Hex("#F7C28C"), Palette.Hex("#FBF8F1"), Palette.Hex("#C9B5E3"),
    ];

    public static readonly SKColor[] Trims =
    [
        Palette.Hex("#0F6E73"), Palette.Hex("#B23A3A"), Palette.Hex("#2E7D32"), Palette.Hex("#1E5AA8"),
        Palette.Hex("#7B3F99"), Palette.Hex("#D9822B"),
    ];

    public static readonly SKColor[] Skins =
    [
        Palette.Hex("#F1C7A3"), Palette.Hex("#D9A27A"), Palette.Hex("#B97E55"), Palette.Hex("#8D5A3B"),
        Palette.Hex("#E8B892"), Palette.Hex("#6E4630"),
    ];

    /// <summary>
    /// Each call creates a new paint that the caller owns and must dispose, as the methods below do
    /// with using. The same holds for Stroke.
    /// </summary>
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Sky(SKCanvas c, int w, int h, SKColor top, SKColor bottom, float horizon)
    {
        // The rectangle covers the full w by h area, so the sky has to be painted before anything
        // else in a scene. The gradient ends at the horizon, and Clamp carries the bottom colour
        // on from there to the lower edge.
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon), [top, bottom], SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, w, h, p);
    }

    public static void Sun(SKCanvas c, float x, float y, float r)
    {
        using (var halo = new SKPaint { IsAntialias = true })
        {
            // Both stops share one colour and differ only in alpha, so the glow fades out without
            // changing hue and reaches zero exactly at the edge of the circle drawn with it. The
            // solid disc comes afterwards and covers the bright centre.
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 2.6f,
                [Palette.Hex("#FFF6C8").WithAlpha(0.85f), Palette.Hex("#FFF6C8").WithAlpha(0f)], SKShaderTileMode.Clamp);
            c.DrawCircle(x, y, r * 2.6f, halo);
        }
        using var sun = Fill(Palette.Hex("#FFE08A"));
        c.DrawCircle(x, y, r, sun);
    }

    /// <summary>A flat cloud made of overlapping circles on a flat base.</summary>
    public static void Cloud(SKCanvas c, float x, float y, float s, float alpha = 0.95f)
    {
        // All the puffs go into one path that is painted once; drawn separately, a translucent
        // alpha would build up where the circles overlap.
        using var path = new SKPath();
        path.AddCircle(x, y, 22 * s);
        path.AddCircle(x + 26 * s, y - 10 * s, 28 * s);
        path.AddCircle(x + 56 * s, y - 2 * s, 22 * s);
        path.AddRoundRect(new SKRect(x - 22 * s, y - 4 * s, x + 78 * s, y + 22 * s), 12 * s, 12 * s);
        using var simple = path.Simplify();
        using var clip = new SKPath();
        // This box gives the cloud its flat base: the puffs reach down to y + 22s, and everything
        // below y + 14s is cut away. Its other sides lie outside the shape, so a puff moved
        // further out must still fit within them.
        clip.AddRect(new SKRect(x - 60 * s, y - 60 * s, x + 120 * s, y + 14 * s));
        using var cut = simple.Op(clip, SKPathOp.Intersect);
        using var p = Fill(SKColors.White.WithAlpha(alpha));
        c.DrawPath(cut, p);
    }

    /// <summary>A smooth curve through the points (Catmull-Rom), closed down to the bottom edge.</summary>
    public static SKPath Ridge(float bottom, params SKPoint[] pts)
    {
        // Needs at least one point, with the points running from left to right. The outline starts
        // on the bottom edge below the first point and returns to it below the last, so the filled
        // area hangs under the curve. The caller disposes the path.
        var path = new SKPath();
        path.MoveTo(pts[0].X, bottom);
        path.LineTo(pts[0]);
        AddSmooth(path, pts);
        path.LineTo(pts[^1].X, bottom);
        path.Close();
        return path;
    }

    public static void AddSmooth(SKPath path, IReadOnlyList<SKPoint> pts)
    {
        // The path must already stand at pts[0], because the loop only adds curves towards the
        // following points. Fewer than two points add nothing.
        for (var i = 0; i < pts.Count - 1; i++)
        {
            // Clamping the index repeats the end points, so the first and last segments have a
            // neighbour on both sides.
            var p0 = pts[Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = pts[Math.Min(i + 2, pts.Count - 1)];
            // The tangent at a point is parallel to the line between its neighbours, which keeps
            // joins smooth. For points (0,0), (60,30), (120,0), the first segment has p0 = p1,
            // giving c1 = (10,5) and c2 = (40,30); the curve therefore arrives level at the peak.
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            path.CubicTo(c1, c2, p2);
        }
    }

    public static void Hill(SKCanvas c, SKColor color, float bottom, params float[] xy)
    {
        // The values are x, y pairs; an odd one left at the end is dropped by the integer
        // division. At least one pair is needed, since Ridge reads the first point.
        var pts = new SKPoint[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        }
        using var path = Ridge(bottom, pts);
        using var p = Fill(color);
        c.DrawPath(path, p);
    }

    /// <summary>Height of a smooth ridge at x, sampled from its points (linear between them).</summary>
    public static float HeightAt(float x, params float[] xy)
    {
        // Expects x, y pairs sorted by rising x and uses the first segment that contains x. The
        // result meets a Hill drawn from the same values at the given points, but only
        // approximates its curve between them.
        for (var i = 0; i + 3 < xy.Length; i += 2)
        {
            if (x >= xy[i] && x <= xy[i + 2])
            {
                var t = (x - xy[i]) / (xy[i + 2] - xy[i]);
                // Smoothstep flattens the slope at both points. A quarter of the way from height
                // 100 to 200, t goes from 0.25 to 0.156, giving about 115.6 rather than 125.
                t = t * t * (3 - 2 * t);
                return xy[i + 1] + (xy[i + 3] - xy[i + 1]) * t;
            }
        }
        return xy[^1];
    }

    /// <summary>
    /// A one-storey colonial house seen from the front: whitewashed or coloured wall, a painted
    /// plinth, a wooden door and barred windows under a tiled roof.
    /// </summary>
    public static void House(SKCanvas c, float x, float ground, float w, float h, SKColor wall, SKColor trim, Rng rng, float roofH = -1)
    {
        // A negative roof height asks for the default proportion. The roof sits on top of h, so a
        // default house with h = 100 stands 142 high.
        if (roofH < 0)
        {
            roofH = h * 0.42f;
        }
        var top = ground - h;
        using (var p = Fill(wall))
        {
            c.DrawRect(x, top, w, h, p);
        }
        using (var p = Fill(wall.Darker(0.12f)))
        {
            // The darker strip on the right edge suggests light from the left; BellTower shades
            // the same side.
            c.DrawRect(x + w - w * 0.06f, top, w * 0.06f, h, p);
        }
        var plinth = h * 0.2f;
        using (var p = Fill(trim))
        {
            c.DrawRect(x, ground - plinth, w, plinth, p);
        }
        var wood = trim.Darker(0.25f);
        // Door
        var doorW = Math.Max(w * 0.2f, 8);
        // This is the only random draw in a house. Adding or removing one shifts the sequence for
        // everything drawn later with the same rng.
        var doorX = x + w * rng.Range(0.38f, 0.5f);
        var doorTop = ground - h * 0.66f;
        using (var p = Fill(wood))
        {
            c.DrawRoundRect(new SKRect(doorX, doorTop, doorX + doorW, ground), doorW * 0.12f, doorW * 0.12f, p);
        }
        using (var p = Stroke(wood.Darker(0.25f), Math.Max(1, doorW * 0.06f)))
        {
            // The line down the middle makes the door read as two leaves.
            c.DrawLine(doorX + doorW / 2, doorTop + 2, doorX + doorW / 2, ground, p);
        }
        // Windows either side of the door
        var winW = Math.Max(w * 0.16f, 6);
        var winH = h * 0.34f;
        var winTop = ground - h * 0.68f;
        foreach (var wx in new[] { x + w * 0.12f, x + w * 0.74f })
        {
            // Leaves out a window that would come within 2 units of the door. At w = 100 both
            // always fit, but the minimum sizes matter on narrow houses: at w = 30 with the door
            // at 13.5 to 21.5, the right window would start at 22.2, below the limit of 23.5, and
            // is skipped.
            if (wx + winW > doorX - 2 && wx < doorX + doorW + 2)
            {
                continue;
            }
            using (var p = Fill(Palette.Hex("#3A4A50")))
            {
                c.DrawRect(wx, winTop, winW, winH, p);
            }
            using (var p = Stroke(wood, Math.Max(1.2f, winW * 0.1f)))
            {
                c.DrawRect(wx, winTop, winW, winH, p);
                // Three bars at the quarter points, drawn with the same stroke paint that outlined
                // the frame.
                for (var k = 1; k < 4; k++)
                {
                    var bx = wx + winW * k / 4f;
                    c.DrawLine(bx, winTop, bx, winTop + winH, p);
                }
            }
            using (var p = Fill(wood))
            {
                c.DrawRect(wx - winW * 0.15f, winTop + winH, winW * 1.3f, Math.Max(2, h * 0.05f), p);
            }
        }
        // Comes last because the roof casts its shadow onto the finished wall. The eaves overhang
        // the wall by 6% of its width on each side.
        Roof(c, x - w * 0.06f, x + w * 1.06f, top, roofH);
    }

    /// <summary>A tiled roof seen from the front: a trapezoid of barrel tiles with a shaded eave.</summary>
    public static void Roof(SKCanvas c, float left, float right, float eave, float height)
    {
        // The top edge is pulled in by this much at both ends, so the roof must be wider than 1.1
        // times its height or the sloping sides would cross.
        var inset = height * 0.55f;
        using var roof = Shapes.Poly(true, left, eave, right, eave, right - inset, eave - height, left + inset, eave - height);
        using (var shadow = Fill(SKColors.Black.WithAlpha(0.16f)))
        {
            // Lies just below the eave, on whatever is already painted there, and stops 4 units
            // short of each end.
            c.DrawRect(left + 4, eave, right - left - 8, Math.Max(2, height * 0.18f), shadow);
        }
        using (var p = Fill(Terracotta))
        {
            c.DrawPath(roof, p);
        }
        c.Save();
        // The tile lines and the ridge band are drawn past the slopes and rely on this clip to
        // trim them to the trapezoid.
        c.ClipPath(roof, antialias: true);
        // The lower limit of 4 keeps the loop advancing even when the height is tiny or zero.
        var step = Math.Max(4f, height * 0.28f);
        using (var tile = Stroke(TerracottaDark.WithAlpha(0.75f), Math.Max(1f, step * 0.22f)))
        {
            for (var tx = left + step / 2; tx < right; tx += step)
            {
                // Tiles lean towards the ridge at the sides, as seen on a hipped roof.
                var lean = (tx - (left + right) / 2) / ((right - left) / 2) * -inset * 0.6f;
                // The lean is zero in the middle and grows to 0.6 of the inset at the ends. It is
                // positive on the left and negative on the right, so the tops tilt inwards.
                c.DrawLine(tx, eave, tx + lean, eave - height, tile);
            }
        }
        using (var ridge = Fill(TerracottaDark))
        {
            c.DrawRect(left, eave - height, right - left, Math.Max(2, height * 0.14f), ridge);
        }
        c.Restore();
        using var edge = Fill(TerracottaDark);
        // Drawn after Restore, so the eave band keeps its full width and square ends instead of
        // being trimmed to the slopes.
        c.DrawRect(left, eave - Math.Max(2, height * 0.12f), right - left, Math.Max(2, height * 0.12f), edge);
    }

    /// <summary>A bell tower: square shaft, arched belfry, a small dome and a cross.</summary>
    public static void BellTower(SKCanvas c, float cx, float ground, float w, float h, SKColor wall, SKColor dome)
    {
        var left = cx - w / 2;
        // The height h covers only the shaft. Dome and cross rise above it by 0.02h + 0.97w, so a
        // tower with w = 40 and h = 100 needs about 41 more units of room.
        var top = ground - h;
        using (var p = Fill(wall))
        {
            c.DrawRect(left, top, w, h, p);
        }
        using (var p = Fill(wall.Darker(0.1f)))
        {
            c.DrawRect(left + w * 0.82f, top, w * 0.18f, h, p);
        }
        using (var p = Fill(Palette.Hex("#E2B45A")))
        {
            // The first ledge runs just under the belfry opening, which ends at 0.3h; the second
            // caps the shaft and carries the dome.
            c.DrawRect(left - w * 0.08f, top + h * 0.34f, w * 1.16f, h * 0.035f, p);
            c.DrawRect(left - w * 0.1f, top - h * 0.02f, w * 1.2f, h * 0.04f, p);
        }
        // Belfry arch with a bell
        var archW = w * 0.5f;
        var archTop = top + h * 0.08f;
        var archBottom = top + h * 0.3f;
        using (var arch = new SKPath())
        {
            // Goes up the left side, over the top in a half circle from 180 degrees, and down the
            // right side. The straight sides exist only while a quarter of w is less than 0.22h,
            // so a very squat tower would spoil the arch.
            arch.MoveTo(cx - archW / 2, archBottom);
            arch.LineTo(cx - archW / 2, archTop + archW / 2);
            arch.ArcTo(new SKRect(cx - archW / 2, archTop, cx + archW / 2, archTop + archW), 180, 180, false);
            arch.LineTo(cx + archW / 2, archBottom);
            arch.Close();
            using var p = Fill(Palette.Hex("#3A4A50"));
            c.DrawPath(arch, p);
        }
        using (var bell = Fill(Palette.Hex("#C99A3B")))
        {
            // The bell is half as wide as the arch and painted after it, so it stands out against
            // the dark opening.
            var bw = archW * 0.5f;
            var by = archTop + archW * 0.45f;
            using var b = new SKPath();
            b.MoveTo(cx - bw / 2, by + bw * 0.8f);
            b.QuadTo(cx - bw * 0.4f, by, cx, by);
            b.QuadTo(cx + bw * 0.4f, by, cx + bw / 2, by + bw * 0.8f);
            b.Close();
            c.DrawPath(b, bell);
        }
        // Dome and cross
        var domeR = w * 0.42f;
        var domeBase = top - h * 0.02f;
        using (var p = Fill(dome))
        {
            // The rectangle bounds a full circle centred on the dome's base, but the arc fills
            // only its upper half.
            c.DrawArc(new SKRect(cx - domeR, domeBase - domeR, cx + domeR, domeBase + domeR), 180, 180, true, p);
        }
        using (var p = Stroke(Palette.Hex("#5A4A3A"), Math.Max(1.5f, w * 0.06f)))
        {
            // The cross starts at the crown of the dome, so it moves with any change to the dome's
            // radius.
            var cy = domeBase - domeR;
            c.DrawLine(cx, cy, cx, cy - w * 0.55f, p);
            c.DrawLine(cx - w * 0.16f, cy - w * 0.38f, cx + w * 0.16f, cy - w * 0.38f, p);
        }
    }

    /// <summary>A round-crowned tree.</summary>
    public static void Tree(SKCanvas c, float x, float ground, float s, SKColor leaf)
    {
        using (var trunk = Fill(Palette.Hex("#7A5233")))
        {
            // The trunk is painted first and reaches 34s, while the main crown circle starts at
            // 26s; the overlap hides the trunk's top. The whole tree is 70s high.
            c.DrawRoundRect(new SKRect(x - 4 * s, ground - 34 * s, x + 4 * s, ground), 2 * s, 2 * s, trunk);
        }
        using var p = Fill(leaf);
        c.DrawCircle(x, ground - 48 * s, 22 * s, p);
        c.DrawCircle(x - 16 * s, ground - 36 * s, 15 * s, p);
        c.DrawCircle(x + 16 * s, ground - 38 * s, 16 * s, p);
        using var light = Fill(leaf.Lighter(0.18f));
        c.DrawCircle(x - 7 * s, ground - 56 * s, 9 * s, light);
    }

    /// <summary>A wax palm: a very tall slender trunk with a small crown of fronds.</summary>
    public static void Palm(SKCanvas c, float x, float ground, float h, SKColor leaf)
    {
        var topY = ground - h;
        using (var trunk = Stroke(Palette.Hex("#CFC6B4"), Math.Max(2, h * 0.025f)))
        {
            using var t = new SKPath();
            t.MoveTo(x, ground);
            t.QuadTo(x + h * 0.03f, ground - h * 0.5f, x + h * 0.01f, topY);
            c.DrawPath(t, trunk);
        }
        // Repeats the sideways offset where the trunk's curve ends. Change both together, or the
        // fronds come away from the trunk.
        var tx = x + h * 0.01f;
        using var frond = Stroke(leaf, Math.Max(2, h * 0.03f));
        var len = h * 0.2f;
        foreach (var a in new[] { -160f, -130f, -100f, -80f, -50f, -20f, 200f, 10f })
        {
            // Y grows downwards, so negative angles point up.
            var rad = a * MathF.PI / 180f;
            using var f = new SKPath();
            f.MoveTo(tx, topY);
            var ex = tx + MathF.Cos(rad) * len;
            var ey = topY + MathF.Sin(rad) * len * 0.7f;
            // The control point is raised by a quarter of the length and the tip lowered by as
            // much, which makes the frond arch and droop. With h = 100 and a = -20, the tip ends
            // about 19 units out and almost level with the trunk's top, after passing higher in
            // between.
            f.QuadTo(tx + MathF.Cos(rad) * len * 0.6f, topY + MathF.Sin(rad) * len * 0.7f - len * 0.25f, ex, ey + len * 0.25f);
            c.DrawPath(f, frond);
        }
    }

    /// <summary>
    /// A stylised person standing on (x, ground), height h: legs, a rounded body, arms, a round head,
    /// with an optional hat or ruana (poncho).
    /// </summary>
    public static void Person(SKCanvas c, float x, float ground, float h, SKColor shirt, SKColor trousers, SKColor skin,
        bool hat = false, bool ruana = false, bool skirt = false, float armSwing = 0, SKColor? hair = null)
    {
        // One unit is a hundredth of the height, so the numbers below read as percentages of h
        // measured up from the ground. The bare head ends at 101 and a hat at 108, slightly above
        // h. Parts are painted from back to front, and later ones hide the joints of earlier ones.
        var u = h / 100f;
        using (var shadow = Fill(SKColors.Black.WithAlpha(0.14f)))
        {
            c.DrawOval(x, ground, 18 * u, 4 * u, shadow);
        }
        // Legs
        using (var legs = Stroke(trousers, 9 * u))
        {
            legs.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(x - 5 * u, ground - 44 * u, x - 6 * u, ground - 4 * u, legs);
            c.DrawLine(x + 5 * u, ground - 44 * u, x + 6 * u, ground - 4 * u, legs);
        }
        using (var shoes = Fill(Palette.Hex("#3B2F2A")))
        {
            c.DrawRoundRect(new SKRect(x - 12 * u, ground - 5 * u, x - 2 * u, ground), 2 * u, 2 * u, shoes);
            c.DrawRoundRect(new SKRect(x + 2 * u, ground - 5 * u, x + 12 * u, ground), 2 * u, 2 * u, shoes);
        }
        if (skirt)
        {
            // The skirt takes the trousers colour and widens towards the hem. It has to follow the
            // legs, because it covers their upper part and the bare shins are drawn over the rest.
            using var p = Fill(trousers);
            using var s = Shapes.Poly(true, x - 11 * u, ground - 50 * u, x + 11 * u, ground - 50 * u, x + 17 * u, ground - 20 * u, x - 17 * u, ground - 20 * u);
            c.DrawPath(s, p);
            using var legsBare = Stroke(skin, 6 * u);
            c.DrawLine(x - 5 * u, ground - 20 * u, x - 6 * u, ground - 4 * u, legsBare);
            c.DrawLine(x + 5 * u, ground - 20 * u, x + 6 * u, ground - 4 * u, legsBare);
        }
        // Arms
        using (var arms = Stroke(ruana ? shirt : shirt.Darker(0.08f), 7 * u))
        {
            // Swing is in the same units and moves both hands outwards; a negative value draws
            // them in. With h = 200 and armSwing = 10, the hands are 50 from x. The arms precede
            // the body so that it overlaps the shoulders, and without a ruana they are slightly
            // darker to stay distinct from it.
            c.DrawLine(x - 12 * u, ground - 76 * u, x - 15 * u - armSwing * u, ground - 48 * u, arms);
            c.DrawLine(x + 12 * u, ground - 76 * u, x + 15 * u + armSwing * u, ground - 48 * u, arms);
        }
        using (var hands = Fill(skin))
        {
            // Uses the same offset as the arm ends, so a change to one must be made to the other.
            c.DrawCircle(x - 15 * u - armSwing * u, ground - 46 * u, 3.5f * u, hands);
            c.DrawCircle(x + 15 * u + armSwing * u, ground - 46 * u, 3.5f * u, hands);
        }
        // Body
        using (var body = Fill(shirt))
        {
            if (ruana)
            {
                // Wide enough to cover the arms when they do not swing: at their lower end it
                // reaches about 23u from the centre. The hands still show below the hem.
                using var r = Shapes.Poly(true, x - 8 * u, ground - 82 * u, x + 8 * u, ground - 82 * u, x + 24 * u, ground - 46 * u, x - 24 * u, ground - 46 * u);
                c.DrawPath(r, body);
                using var stripe = Stroke(shirt.Darker(0.25f), 2.5f * u);
                // At this height the ruana is about 21.3u wide on each side, so the stripe runs
                // almost from edge to edge.
                c.DrawLine(x - 21 * u, ground - 52 * u, x + 21 * u, ground - 52 * u, stripe);
            }
            else
            {
                c.DrawRoundRect(new SKRect(x - 13 * u, ground - 82 * u, x + 13 * u, ground - 42 * u), 9 * u, 9 * u, body);
            }
        }
        // Neck and head
        using (var p = Fill(skin))
        {
            c.DrawRect(x - 3 * u, ground - 86 * u, 6 * u, 6 * u, p);
            c.DrawCircle(x, ground - 92 * u, 9 * u, p);
        }
        // Hair is drawn only when a colour is given and there is no hat, which takes its place.
        if (hair is { } hc && !hat)
        {
            using var p = Fill(hc);
            // Half a disc slightly larger than the head, so it covers the top of the skull with a
            // thin rim.
            c.DrawArc(new SKRect(x - 9.5f * u, ground - 102 * u, x + 9.5f * u, ground - 83 * u), 180, 180, true, p);
        }
        if (hat)
        {
            using var straw = Fill(Palette.Hex("#EFE2C0"));
            // Brim first, then crown, then band, since each overlaps the one before.
            c.DrawOval(x, ground - 98 * u, 16 * u, 3.5f * u, straw);
            c.DrawRoundRect(new SKRect(x - 8 * u, ground - 108 * u, x + 8 * u, ground - 97 * u), 4 * u, 4 * u, straw);
            using var band = Fill(Palette.Hex("#2B2B2B"));
            c.DrawRect(x - 8 * u, ground - 101 * u, 16 * u, 2.5f * u, band);
        }
    }

    /// <summary>A coffee bush: a dark green mound with red and green cherries.</summary>
    public static void CoffeeBush(SKCanvas c, float x, float ground, float s, Rng rng, bool cherries = true)
    {
        var leaf = Palette.Hex("#2F6B2F");
        using (var p = Fill(leaf))
        {
            c.DrawCircle(x, ground - 16 * s, 16 * s, p);
            c.DrawCircle(x - 12 * s, ground - 9 * s, 11 * s, p);
            c.DrawCircle(x + 12 * s, ground - 9 * s, 11 * s, p);
            // Fills the gaps between the round mounds near the ground, giving the bush a flat
            // foot.
            c.DrawRect(x - 12 * s, ground - 10 * s, 24 * s, 10 * s, p);
        }
        using (var p = Fill(leaf.Lighter(0.22f)))
        {
            c.DrawCircle(x - 5 * s, ground - 22 * s, 6 * s, p);
        }
        // Below 0.45 a cherry would have a radius under one unit. This exit leaves the rng
        // untouched, whereas a bush with cherries takes 18 draws, so toggling cherries or crossing
        // the size limit changes later random details.
        if (!cherries || s < 0.45f)
        {
            return;
        }
        using var red = Fill(Palette.Hex("#D7262E"));
        using var green = Fill(Palette.Hex("#9CC95B"));
        for (var i = 0; i < 6; i++)
        {
            // Three draws per cherry, in the order across, up, colour; reordering them changes the
            // picture for a given seed. About 70% come out red.
            var cx = x + rng.Range(-16, 16) * s;
            var cy = ground - rng.Range(4, 24) * s;
            c.DrawCircle(cx, cy, 2.2f * s, rng.NextFloat() < 0.7f ? red : green);
        }
    }

    /// <summary>A plantain plant: a short trunk with broad drooping leaves.</summary>
    public static void Plantain(SKCanvas c, float x, float ground, float s)
    {
        using (var trunk = Stroke(Palette.Hex("#7D9A45"), 7 * s))
        {
            c.DrawLine(x, ground, x, ground - 54 * s, trunk);
        }
        using var leaf = Fill(Palette.Hex("#5FA346"));
        using var rib = Stroke(Palette.Hex("#3F7D30"), 1.6f * s);
        // Each pair is an angle in degrees, with negative values pointing up, and a length that is
        // scaled by s.
        foreach (var (a, len) in new[] { (-150f, 46f), (-110f, 40f), (-70f, 42f), (-30f, 46f), (-180f, 34f), (10f, 34f) })
        {
            var rad = a * MathF.PI / 180f;
            var bx = x;
            var by = ground - 54 * s;
            var ex = bx + MathF.Cos(rad) * len * s;
            // The extra 14s lowers the tip so the leaf droops. At s = 1, the -30 degree leaf of
            // length 46 ends 40 units out but only 9 above the trunk's top, instead of 23.
            var ey = by + MathF.Sin(rad) * len * s + 14 * s;
            using var p = new SKPath();
            // A sideways offset at right angles to the leaf's direction. A quadratic curve goes
            // only halfway to its control point, so 9s on each side makes a leaf about 9s wide in
            // total.
            var nx = -MathF.Sin(rad) * 9 * s;
            var ny = MathF.Cos(rad) * 9 * s;
            var mx = (bx + ex) / 2;
            // Lifting the middle by 8s bends the leaf upwards before it falls to the tip.
            var my = (by + ey) / 2 - 8 * s;
            p.MoveTo(bx, by);
            p.QuadTo(mx + nx, my + ny, ex, ey);
            p.QuadTo(mx - nx, my - ny, bx, by);
            p.Close();
            c.DrawPath(p, leaf);
            using var r = new SKPath();
            r.MoveTo(bx, by);
            // Uses the control point without the sideways offset, so the rib runs midway between
            // the two edges.
            r.QuadTo(mx, my, ex, ey);
            c.DrawPath(r, rib);
        }
    }
}
