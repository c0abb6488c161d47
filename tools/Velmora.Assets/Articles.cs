// Longer than our files usually are: it is the drawing of the five article pictures, one method each, read as
// one; splitting it would part drawings from the palette and the helpers they share.
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>The five article illustrations, 800x450 flat scenes of the town.</summary>
internal static class Articles
{
    /// <summary>
    /// All five scenes are laid out in these units, with y growing downwards. Many shapes carry the
    /// size as plain numbers, such as hills whose last point is at x 800, so changing W or H alone
    /// would leave them short of the edge.
    /// </summary>
    public const int W = 800;
    public const int H = 450;

    /// <summary>
    /// Nothing is drawn here: each entry pairs a file name with its size and the method to call on
    /// a canvas. The sequence is lazy, so the entries are made as the caller asks for them.
    /// </summary>
    public static IEnumerable<Picture> Pictures()
    {
        yield return new Picture("articulo0.png", W, H, Panorama);
        yield return new Picture("articulo1.png", W, H, Church);
        yield return new Picture("articulo2.png", W, H, Plaza);
        yield return new Picture("articulo3.png", W, H, Flag);
        yield return new Picture("articulo4.png", W, H, CoffeeFarm);
    }

    private static SKColor C(string hex) => Palette.Hex(hex);

    // ---- articulo0: the town on its hillside
    private static void Panorama(SKCanvas c)
    {
        // One generator feeds the back row and then the front row. A call added, removed or moved
        // in the first loop changes the widths, heights and colours of the houses after it, so
        // expect the whole picture to shift with it.
        var rng = new Rng(2024);
        // The scene is painted from far to near, each shape covering what lies behind it: sky,
        // hills, back row, front row, road, trees. Moving a call changes what hides what.
        Scenery.Sky(c, W, H, C("#6FBDE3"), C("#E6F5F8"), 280);
        Scenery.Sun(c, 664, 84, 30);
        Scenery.Cloud(c, 70, 86, 1.0f);
        Scenery.Cloud(c, 300, 52, 0.65f);
        Scenery.Cloud(c, 520, 118, 0.8f, 0.85f);
        // The numbers after the bottom edge are x, y pairs along the crest: 0, 176, then 120, 120
        // and so on. The three ranges grow greener and lower towards the viewer.
        Scenery.Hill(c, C("#A7CBD2"), H, 0, 176, 120, 120, 250, 164, 390, 96, 520, 150, 660, 100, 800, 146);
        Scenery.Hill(c, C("#86B9A2"), H, 0, 214, 150, 176, 300, 206, 450, 166, 620, 200, 800, 170);
        Scenery.Hill(c, C("#73AD5F"), H, 0, 262, 180, 236, 380, 252, 580, 230, 800, 252);
        // Farmhouses scattered on the far slopes
        foreach (var (fx, fy) in new[] { (170f, 222f), (250f, 214f), (560f, 204f), (604f, 214f), (742f, 182f), (40f, 236f) })
        {
            using var wall = Scenery.Fill(Scenery.Whitewash);
            using var roof = Scenery.Fill(Scenery.Terracotta);
            c.DrawRect(fx, fy, 14, 7, wall);
            // The roof reaches from fx - 2 to fx + 16, two units past the 14-wide wall on each
            // side, and its lower edge lies one unit below the wall's top so that no sky shows
            // between them.
            using var r = Shapes.Poly(true, fx - 2, fy + 1, fx + 3, fy - 4, fx + 11, fy - 4, fx + 16, fy + 1);
            c.DrawPath(r, roof);
        }
        // The birds have generators of their own, so changing how many there are leaves the houses
        // as they were.
        Birds(c, new Rng(5), 180, 120, 4);
        Birds(c, new Rng(9), 560, 60, 3);

        // Back row, with the church among the houses
        const float back = 296;
        Scenery.Palm(c, 96, back - 4, 110, C("#3E7F3A"));
        Scenery.Palm(c, 690, back - 4, 124, C("#3E7F3A"));
        // The church is painted before the back row, and the loop below keeps the houses off it by
        // leaving out x from 364 to 476.
        ChurchSmall(c, 420, back);
        var x = 12f;
        while (x < W - 20)
        {
            // The width is drawn before the place is tested. At x 310 with a width of 60 the house
            // would end at 370, past 364, so it is dropped and x jumps to 478. That is beyond 476,
            // so the test cannot hold twice and the loop always moves on.
            var w = rng.Range(56, 78);
            if (x + w > 364 && x < 476)
            {
                x = 478;
                continue;
            }
            Scenery.House(c, x, back, w, rng.Range(30, 36), rng.Pick(Scenery.Walls), rng.Pick(Scenery.Trims), rng);
            x += w + rng.Range(14, 22);
        }
        using (var street = Scenery.Fill(C("#E2D3B3")))
        {
            c.DrawRect(0, back, W, 8, street);
        }
        // Fills everything from just below the back street down to the picture's edge, giving the
        // front row ground to stand on.
        Scenery.Hill(c, C("#86BF69"), H, 0, back + 8, 400, back + 6, 800, back + 8);

        // Front row
        const float front = 356;
        // Starting left of the picture lets the edge cut the first house, so the row seems to go
        // on. The widths of 92 to 124 against 56 to 78 behind make this row look nearer.
        x = -10f;
        while (x < W)
        {
            var w = rng.Range(92, 124);
            Scenery.House(c, x, front, w, rng.Range(46, 54), rng.Pick(Scenery.Walls), rng.Pick(Scenery.Trims), rng);
            x += w + rng.Range(18, 30);
        }
        using (var street = Scenery.Fill(C("#E2D3B3")))
        {
            c.DrawRect(0, front, W, 10, street);
        }
        Scenery.Hill(c, C("#5C9B47"), H, 0, front + 10, 200, front + 18, 420, front + 8, 620, front + 20, 800, front + 10);
        // Road winding down to the viewer
        using (var road = new SKPath())
        {
            // The road is 32 wide at the front street, from 366 to 398, and 110 wide at the bottom
            // edge, from 360 to 470; that widening is what makes it come towards the viewer.
            road.MoveTo(366, front + 10);
            road.CubicTo(340, 390, 430, 410, 360, H);
            road.LineTo(470, H);
            road.CubicTo(520, 410, 420, 392, 398, front + 10);
            road.Close();
            using var p = Scenery.Fill(C("#E2D3B3"));
            c.DrawPath(road, p);
        }
        Scenery.Tree(c, 60, 440, 1.5f, C("#3F8A3C"));
        // This tree's foot is at 452, just below the 450-high picture, so the edge cuts it off;
        // the one at 456 likewise.
        Scenery.Tree(c, 150, 452, 1.1f, C("#4C9A44"));
        Scenery.Tree(c, 720, 446, 1.6f, C("#3F8A3C"));
        Scenery.Tree(c, 630, 456, 1.0f, C("#4C9A44"));
    }

    /// <summary>A small white church with one tower, for the panorama.</summary>
    private static void ChurchSmall(SKCanvas c, float cx, float ground)
    {
        // The tower goes first so that the nave painted next covers the side where they meet.
        // Sizes are relative to cx and ground, so the church moves as one.
        Scenery.BellTower(c, cx + 34, ground, 34, 122, Scenery.Whitewash, C("#D07A3A"));
        using (var p = Scenery.Fill(Scenery.Whitewash))
        {
            c.DrawRect(cx - 52, ground - 58, 84, 58, p);
            using var gable = Shapes.Poly(true, cx - 56, ground - 58, cx - 10, ground - 88, cx + 36, ground - 58);
            c.DrawPath(gable, p);
        }
        using (var p = Scenery.Fill(C("#E2B45A")))
        {
            // The strip covers the joint between wall and gable. It is as wide as the gable's
            // base, cx - 56 to cx + 36, four units past the wall on each side.
            c.DrawRect(cx - 56, ground - 61, 92, 4, p);
        }
        using (var p = Scenery.Fill(C("#6B4226")))
        {
            c.DrawRoundRect(new SKRect(cx - 20, ground - 30, cx, ground), 9, 9, p);
        }
        using (var p = Scenery.Fill(C("#3A4A50")))
        {
            c.DrawCircle(cx - 10, ground - 72, 6, p);
        }
    }

    /// <summary>A few small birds, drawn as shallow "m" strokes.</summary>
    private static void Birds(SKCanvas c, Rng rng, float x, float y, int count)
    {
        using var p = Scenery.Stroke(C("#2F4650"), 2.2f);
        for (var i = 0; i < count; i++)
        {
            // Each bird lands within 50 units across and 24 up or down of the given point. Its
            // size factor scales only the wings, from about 11 to 19 units across, not the stroke.
            var bx = x + rng.Range(-50, 50);
            var by = y + rng.Range(-24, 24);
            var s = rng.Range(0.7f, 1.2f);
            using var b = new SKPath();
            b.MoveTo(bx - 8 * s, by);
            b.QuadTo(bx - 4 * s, by - 5 * s, bx, by + 1 * s);
            b.QuadTo(bx + 4 * s, by - 5 * s, bx + 8 * s, by);
            c.DrawPath(b, p);
        }
    }

    /// <summary>Rows of paving stones, smaller towards the horizon.</summary>
    private static void Cobbles(SKCanvas c, float top, SKColor ground, Rng rng)
    {
        using (var p = Scenery.Fill(ground))
        {
            c.DrawRect(0, top, W, H - top, p);
        }
        // The stones are a slightly darker shade of the ground, which stays visible as the joints
        // between them.
        using var stone = Scenery.Fill(ground.Darker(0.07f));
        var y = top + 4;
        var row = 0;
        while (y < H)
        {
            // t goes from near 0 at the top to near 1 at the bottom and sets the size of the row.
            // With top 306 the first row, at y 310, has t 0.028, so its stones are 5.3 high and
            // about 17 wide; at the bottom they near 17 and 50. Each row adds at least 6 to y, so
            // the loop ends.
            var t = (y - top) / (H - top);
            var sh = 5 + t * 12;
            var sw = 16 + t * 34;
            // Odd rows start half a stone further left, so the joints do not line up. The random
            // shift is zero or negative, so no row starts with a gap at the left edge.
            var x = (row % 2 == 0 ? 0 : -sw / 2) + rng.Range(-4, 0);
            while (x < W)
            {
                // The narrowest stone is over 12 wide (16 times 0.75), so the two units taken off
                // each side for the joint still leave more than 8.
                var w = sw * rng.Range(0.75f, 1.05f);
                c.DrawRoundRect(new SKRect(x + 2, y, x + w - 2, y + sh - 2), sh * 0.35f, sh * 0.35f, stone);
                x += w;
            }
            y += sh + 1;
            row++;
        }
    }

    /// <summary>A round-arched opening: a window or a door.</summary>
    private static SKPath ArchPath(float left, float top, float right, float bottom)
    {
        // The round top is a half circle as wide as the opening, so bottom must lie at least half
        // the width below top. For 360, 282, 440, 364 the width is 80: the sides rise from 364 to
        // 322 and the arc peaks at 282. The caller owns the path and disposes of it.
        var w = right - left;
        var p = new SKPath();
        p.MoveTo(left, bottom);
        p.LineTo(left, top + w / 2);
        p.ArcTo(new SKRect(left, top, right, top + w), 180, 180, false);
        p.LineTo(right, bottom);
        p.Close();
        return p;
    }

    /// <summary>
    /// The frame is a stroke of twice frameWidth centred on the outline, and the fill then covers
    /// its inner half. A frameWidth of 3 thus shows 3 units outside the opening, which keeps its
    /// full size. This needs an opaque fill; without a frame colour only the fill is drawn.
    /// </summary>
    private static void Arch(SKCanvas c, float left, float top, float right, float bottom, SKColor fill, SKColor? frame = null, float frameWidth = 3)
    {
        using var path = ArchPath(left, top, right, bottom);
        if (frame is { } f)
        {
            using var fp = Scenery.Stroke(f, frameWidth * 2);
            c.DrawPath(path, fp);
        }
        using var p = Scenery.Fill(fill);
        c.DrawPath(path, p);
    }

    // ---- articulo1: the main church, a white colonial front with two towers
    private static void Church(SKCanvas c)
    {
        var rng = new Rng(77);
        var white = Scenery.Whitewash;
        var shade = Scenery.WallShade;
        var ochre = C("#E2B45A");
        var ochreDark = C("#C4933A");
        var glass = C("#34464E");
        var wood = C("#6B4226");
        Scenery.Sky(c, W, H, C("#74BFE4"), C("#EAF6F8"), 330);
        Scenery.Sun(c, 96, 70, 24);
        Scenery.Cloud(c, 600, 70, 0.9f);
        Scenery.Cloud(c, 150, 150, 0.6f, 0.85f);
        Birds(c, new Rng(3), 660, 150, 3);
        Scenery.Hill(c, C("#93BFA9"), H, 0, 300, 160, 262, 330, 292, 520, 258, 680, 290, 800, 268);
        Scenery.Hill(c, C("#6FAA5C"), H, 0, 336, 200, 322, 400, 332, 600, 318, 800, 330);
        foreach (var (tx, ts) in new[] { (40f, 1.3f), (110f, 1.0f), (700f, 1.2f), (770f, 1.4f) })
        {
            Scenery.Tree(c, tx, 372, ts, C("#3F8A3C"));
        }
        Cobbles(c, 372, C("#E6D8BE"), rng);

        // The front is built about x 400: the towers stand 148 to either side and the body reaches
        // 108. Only the towers, the door and some lines use these constants; the body and cornices
        // have plain numbers, so moving the church means changing those too. The underscore avoids
        // the keyword base.
        const float cx = 400, base_ = 364;
        // Steps
        using (var step = Scenery.Fill(C("#D8CCB6")))
        using (var edge = Scenery.Fill(C("#C3B69E")))
        {
            for (var i = 0; i < 3; i++)
            {
                // Each step is 16 wider on both sides and 8 lower than the one above: half widths
                // of 120, 136 and 152 at y 364, 372 and 380.
                var half = 120 + i * 16;
                var top = base_ + i * 8;
                c.DrawRect(cx - half, top, half * 2, 8, step);
                c.DrawRect(cx - half, top + 6, half * 2, 2, edge);
            }
        }

        // Towers
        foreach (var tx in new[] { 252f, 548f })
        {
            // With a half width of 40 the towers end exactly where the body begins, at 292 on the
            // left and 508 on the right.
            Tower(c, tx, base_, white, shade, ochre, ochreDark, glass);
        }

        // Central body with a curved gable
        using (var body = new SKPath())
        {
            body.MoveTo(292, base_);
            body.LineTo(292, 170);
            body.CubicTo(330, 170, 336, 134, 368, 130);
            body.QuadTo(400, 96, 432, 130);
            body.CubicTo(464, 134, 470, 170, 508, 170);
            body.LineTo(508, base_);
            body.Close();
            using var p = Scenery.Fill(white);
            c.DrawPath(body, p);
            using var trim = Scenery.Stroke(ochre, 5);
            using var gable = new SKPath();
            // The gable's curve is repeated as an open path, so the ochre line follows the top
            // only. Stroking the body's own path would also draw it down the sides and along the
            // base. Both sets of numbers must change together.
            gable.MoveTo(292, 170);
            gable.CubicTo(330, 170, 336, 134, 368, 130);
            gable.QuadTo(400, 96, 432, 130);
            gable.CubicTo(464, 134, 470, 170, 508, 170);
            c.DrawPath(gable, trim);
        }
        using (var cross = Scenery.Stroke(C("#5A4A3A"), 4))
        {
            c.DrawLine(cx, 108, cx, 72, cross);
            c.DrawLine(cx - 11, 84, cx + 11, 84, cross);
        }
        // Cornices across the whole front
        using (var p = Scenery.Fill(ochre))
        {
            // The cornices come after towers and body so that they run unbroken over all three.
            // The upper one, from 206 to 594, reaches 6 past the towers' outer walls.
            c.DrawRect(206, 166, 388, 8, p);
            c.DrawRect(210, 262, 380, 7, p);
        }
        using (var p = Scenery.Fill(ochreDark))
        {
            c.DrawRect(206, 173, 388, 2, p);
            c.DrawRect(210, 268, 380, 2, p);
        }
        // Pilasters
        using (var p = Scenery.Fill(shade))
        {
            foreach (var px in new[] { 292f, 338f, 454f, 500f })
            {
                // Each pilaster is drawn in two pieces that leave out the lower cornice: the first
                // ends at 175 + 87 = 262, the second starts at 270.
                c.DrawRect(px, 175, 8, 87, p);
                c.DrawRect(px, 270, 8, base_ - 270, p);
            }
        }
        // Rose window
        using (var p = Scenery.Fill(ochre))
        {
            // The ochre disc is 6 wider in radius than the glass put on it, and that rim is the
            // window's frame. The eight spokes, 45 degrees apart, run only to the glass's edge at
            // 21.
            c.DrawCircle(cx, 212, 27, p);
        }
        using (var p = Scenery.Fill(glass))
        {
            c.DrawCircle(cx, 212, 21, p);
        }
        using (var p = Scenery.Stroke(ochre, 2.5f))
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                c.DrawLine(cx, 212, cx + MathF.Cos(a) * 21, 212 + MathF.Sin(a) * 21, p);
            }
            c.DrawCircle(cx, 212, 7, p);
        }
        // Side windows of the nave
        Arch(c, 312, 190, 328, 236, glass, ochre, 2.5f);
        Arch(c, 472, 190, 488, 236, glass, ochre, 2.5f);
        // Main door
        Arch(c, 360, 282, 440, base_, wood, ochre, 5);
        // The panel lines stop 6 short of the middle on both sides, at 394 and 406, so the door
        // reads as two leaves.
        using (var p = Scenery.Stroke(wood.Darker(0.3f), 2.5f))
        {
            c.DrawLine(cx, 300, cx, base_, p);
            foreach (var dy in new[] { 312f, 336f })
            {
                c.DrawLine(366, dy, 394, dy, p);
                c.DrawLine(406, dy, 434, dy, p);
            }
        }

        // Palms and lamps on the square
        Scenery.Palm(c, 130, 392, 230, C("#3E7F3A"));
        Scenery.Palm(c, 676, 396, 250, C("#3E7F3A"));
        foreach (var lx in new[] { 190f, 610f })
        {
            Lamp(c, lx, 420, 1.0f);
        }
        // People come after the building and the lamps because they stand in front. A larger
        // second number puts the feet lower in the picture, so nearer to the viewer.
        Scenery.Person(c, 300, 420, 62, C("#C0392B"), C("#34495E"), Scenery.Skins[1], hat: true);
        Scenery.Person(c, 330, 424, 58, C("#F2C14E"), C("#5D4037"), Scenery.Skins[3], skirt: true, hair: C("#2B1E16"));
        Scenery.Person(c, 520, 430, 46, C("#2E86C1"), C("#2C3E50"), Scenery.Skins[0], hair: C("#5A3A22"));
        Pigeons(c, new Rng(12), 470, 436, 5);
    }

    /// <summary>
    /// Only cx and ground move the tower. The heights of shaft, belfry, dome and cross are fixed y
    /// values, so a different ground lengthens or shortens the shaft while the top stays where it
    /// is.
    /// </summary>
    private static void Tower(SKCanvas c, float cx, float ground, SKColor white, SKColor shade, SKColor ochre, SKColor ochreDark, SKColor glass)
    {
        const float half = 40;
        using (var p = Scenery.Fill(white))
        {
            // The shaft starts at 150 and the belfry ends at 152; the overlap and the cornice
            // painted over it hide the joint.
            c.DrawRect(cx - half, 150, half * 2, ground - 150, p);
            // Belfry stage, a little narrower
            c.DrawRect(cx - 32, 92, 64, 60, p);
        }
        using (var p = Scenery.Fill(shade))
        {
            // The shaded strip is on the right of both stages, the side away from the sun that
            // Church puts at the upper left.
            c.DrawRect(cx + half - 10, 150, 10, ground - 150, p);
            c.DrawRect(cx + 24, 92, 8, 60, p);
        }
        using (var p = Scenery.Fill(ochre))
        {
            c.DrawRect(cx - half - 6, 146, half * 2 + 12, 8, p);
            c.DrawRect(cx - 38, 86, 76, 8, p);
        }
        using (var p = Scenery.Fill(ochreDark))
        {
            c.DrawRect(cx - half - 6, 152, half * 2 + 12, 2, p);
            c.DrawRect(cx - 38, 92, 76, 2, p);
        }
        // Belfry arch and bell
        Arch(c, cx - 16, 102, cx + 16, 146, glass);
        // The bell is painted after the dark opening, so it hangs inside it; the small circle just
        // under its rim is the clapper.
        using (var bell = Scenery.Fill(C("#C99A3B")))
        {
            using var b = new SKPath();
            b.MoveTo(cx - 11, 136);
            b.QuadTo(cx - 9, 116, cx, 116);
            b.QuadTo(cx + 9, 116, cx + 11, 136);
            b.Close();
            c.DrawPath(b, bell);
            c.DrawCircle(cx, 138, 3, bell);
        }
        // Windows down the shaft
        Arch(c, cx - 9, 196, cx + 9, 236, glass, ochre, 2.5f);
        Arch(c, cx - 9, 292, cx + 9, 332, glass, ochre, 2.5f);
        // Dome, lantern and cross
        using (var p = Scenery.Fill(C("#D07A3A")))
        {
            // Half an ellipse: the arc starts at 180 degrees and sweeps 180 over the top, so only
            // the upper half of the 56 to 116 box is filled. The dome's base is therefore at 86,
            // where the cornice begins.
            c.DrawArc(new SKRect(cx - 30, 56, cx + 30, 116), 180, 180, true, p);
        }
        using (var p = Scenery.Stroke(C("#B0612B"), 2))
        {
            c.DrawLine(cx, 56, cx, 86, p);
            // This rib uses the dome's height with about half its width, so it meets the middle
            // line at the top and curves away like a seam on a round surface.
            c.DrawArc(new SKRect(cx - 16, 56, cx + 16, 116), 180, 180, false, p);
        }
        using (var p = Scenery.Fill(white))
        {
            // The lantern goes down to 58, two units into the dome, so no sky shows between them.
            // Its own small dome and then the cross are painted over its top.
            c.DrawRect(cx - 6, 44, 12, 14, p);
        }
        using (var p = Scenery.Fill(C("#D07A3A")))
        {
            c.DrawArc(new SKRect(cx - 8, 38, cx + 8, 54), 180, 180, true, p);
        }
        using (var cross = Scenery.Stroke(C("#5A4A3A"), 3))
        {
            c.DrawLine(cx, 40, cx, 18, cross);
            c.DrawLine(cx - 7, 26, cx + 7, 26, cross);
        }
    }

    private static void Lamp(SKCanvas c, float x, float ground, float s)
    {
        // Every length is multiplied by s and measured from the foot, so the lamp grows upwards
        // from the ground. At s 1 and ground 420 the tip of its cap is at 310.
        using var post = Scenery.Stroke(C("#2F3B40"), 4 * s);
        c.DrawLine(x, ground, x, ground - 86 * s, post);
        using var p = Scenery.Fill(C("#2F3B40"));
        c.DrawRect(x - 6 * s, ground - 6 * s, 12 * s, 6 * s, p);
        using var lantern = Shapes.Poly(true, x - 9 * s, ground - 102 * s, x + 9 * s, ground - 102 * s, x + 6 * s, ground - 86 * s, x - 6 * s, ground - 86 * s);
        c.DrawPath(lantern, p);
        using var glow = Scenery.Fill(C("#FFE7A3"));
        c.DrawRect(x - 5 * s, ground - 99 * s, 10 * s, 10 * s, glow);
        using var cap = Shapes.Poly(true, x - 11 * s, ground - 102 * s, x, ground - 110 * s, x + 11 * s, ground - 102 * s);
        c.DrawPath(cap, p);
    }

    private static void Pigeons(SKCanvas c, Rng rng, float x, float ground, int count)
    {
        using var body = Scenery.Fill(C("#8E9AA3"));
        using var head = Scenery.Fill(C("#6E7A83"));
        for (var i = 0; i < count; i++)
        {
            var px = x + rng.Range(-60, 60);
            var py = ground + rng.Range(-6, 8);
            // dir is the way the bird faces. It puts the head 7 units to that side and the tail on
            // the other, so one drawing serves both directions.
            var dir = rng.NextFloat() < 0.5f ? -1 : 1;
            c.DrawOval(px, py - 5, 8, 5, body);
            c.DrawCircle(px + dir * 7, py - 10, 3.5f, head);
            using var tail = Shapes.Poly(true, px - dir * 6, py - 7, px - dir * 14, py - 9, px - dir * 12, py - 3);
            c.DrawPath(tail, body);
        }
    }

    // ---- articulo2: people on the main square
    private static void Plaza(SKCanvas c)
    {
        // The houses and then the cobbles draw from this generator, so a change to the houses also
        // changes the paving below them.
        var rng = new Rng(31);
        Scenery.Sky(c, W, H, C("#7CC6E8"), C("#E6F5F8"), 200);
        Scenery.Cloud(c, 90, 50, 0.7f);
        Scenery.Cloud(c, 560, 40, 0.9f);
        Scenery.Hill(c, C("#8DBBA6"), H, 0, 120, 200, 92, 420, 118, 620, 86, 800, 110);
        Scenery.Hill(c, C("#6FAA5C"), H, 0, 150, 260, 130, 520, 146, 800, 128);

        // Two-storey houses round the square
        const float street = 300;
        var x = -20f;
        var i = 0;
        while (x < W)
        {
            var w = rng.Range(128, 160);
            // Colours go by position and not by chance: houses 0, 1 and 2 take walls 1, 4 and 7
            // and trims 1, 3 and 5, wrapped round at the length of each list. The lists may grow
            // or shrink without an index running out.
            var wall = Scenery.Walls[(i * 3 + 1) % Scenery.Walls.Length];
            var trim = Scenery.Trims[(i * 2 + 1) % Scenery.Trims.Length];
            TwoStorey(c, x, street, w, rng.Range(146, 162), wall, trim, rng);
            // The gap is 4, but each roof reaches 6 past its walls on both sides, so neighbouring
            // roofs overlap by 8 and the row looks closed at the top.
            x += w + 4;
            i++;
        }
        using (var kerb = Scenery.Fill(C("#CDBFA5")))
        {
            c.DrawRect(0, street, W, 6, kerb);
        }
        Cobbles(c, street + 6, C("#E6D8BE"), rng);
        // The line is hung after the houses and before the trees and people, so it passes in front
        // of the first and behind the others.
        Bunting(c, 0, 70, 800, 84, 150);

        // Trees and benches
        Scenery.Tree(c, 96, 346, 1.6f, C("#3F8A3C"));
        Scenery.Tree(c, 706, 346, 1.6f, C("#3F8A3C"));
        Bench(c, 190, 352);
        Bench(c, 560, 352);
        Fountain(c, 400, 352);

        // Far figures
        Scenery.Person(c, 250, 352, 62, C("#7B3F99"), C("#34495E"), Scenery.Skins[2], hair: C("#2B1E16"));
        Scenery.Person(c, 520, 350, 60, C("#16A085"), C("#2C3E50"), Scenery.Skins[0], hat: true);
        Scenery.Person(c, 640, 356, 66, C("#E67E22"), C("#5D4037"), Scenery.Skins[4], skirt: true, hair: C("#5A3A22"));
        // The pigeons stand between the two groups, around y 392: below the far figures at 350 to
        // 356 and above the near ones at 430 to 442.
        Pigeons(c, new Rng(40), 330, 392, 4);

        // Near figures
        FruitCart(c, 150, 432);
        Scenery.Person(c, 236, 436, 112, C("#8E5B3A"), C("#2C3E50"), Scenery.Skins[3], hat: true, ruana: true);
        Scenery.Person(c, 336, 430, 104, C("#D35454"), C("#3A4A7A"), Scenery.Skins[1], skirt: true, hair: C("#2B1E16"));
        Child(c, 384, 434, 66, C("#F2C14E"), C("#2E86C1"), Scenery.Skins[1]);
        Scenery.Person(c, 482, 440, 116, C("#1E5AA8"), C("#3B3B3B"), Scenery.Skins[5], armSwing: 3, hair: C("#1B1B1B"));
        Scenery.Person(c, 560, 436, 108, C("#2E7D32"), C("#5D4037"), Scenery.Skins[0], skirt: true, hair: C("#7A4A2A"));
        Scenery.Person(c, 650, 442, 114, C("#F5F0E6"), C("#34495E"), Scenery.Skins[2], hat: true);
        Dog(c, 714, 442);
    }

    /// <summary>
    /// The upper floor is placed by fractions of h and the ground floor by fixed distances from the
    /// ground, so a taller house gets a taller balcony floor while door and windows keep their
    /// size.
    /// </summary>
    private static void TwoStorey(SKCanvas c, float x, float ground, float w, float h, SKColor wall, SKColor trim, Rng rng)
    {
        var top = ground - h;
        var wood = C("#5B3A22");
        var glass = C("#34464E");
        using (var p = Scenery.Fill(wall))
        {
            c.DrawRect(x, top, w, h, p);
        }
        using (var p = Scenery.Fill(wall.Darker(0.1f)))
        {
            c.DrawRect(x + w - 6, top, 6, h, p);
        }
        using (var p = Scenery.Fill(trim))
        {
            c.DrawRect(x, ground - 22, w, 22, p);
            c.DrawRect(x, top + h * 0.48f, w, 5, p);
        }
        // Ground floor: a door between two windows
        var doorW = 30f;
        // For a house at 0 with width 140 the door runs from 55 to 85. The windows then start at
        // 16.8 and 101.2; the second subtracts its own width of 22, so both stand 16.8 from their
        // wall's end.
        var dx = x + w / 2 - doorW / 2;
        using (var p = Scenery.Fill(trim.Darker(0.3f)))
        {
            c.DrawRoundRect(new SKRect(dx, ground - 60, dx + doorW, ground), 3, 3, p);
        }
        using (var p = Scenery.Stroke(trim.Darker(0.5f), 2))
        {
            c.DrawLine(dx + doorW / 2, ground - 58, dx + doorW / 2, ground, p);
        }
        foreach (var wx in new[] { x + w * 0.12f, x + w * 0.88f - 22 })
        {
            using (var p = Scenery.Fill(glass))
            {
                c.DrawRect(wx, ground - 62, 22, 32, p);
            }
            using (var p = Scenery.Stroke(wood, 2))
            {
                c.DrawRect(wx, ground - 62, 22, 32, p);
                // Three bars at a quarter, a half and three quarters of the window's width.
                for (var k = 1; k < 4; k++)
                {
                    c.DrawLine(wx + 22 * k / 4f, ground - 62, wx + 22 * k / 4f, ground - 30, p);
                }
            }
        }
        // Upper floor: balcony doors behind a wooden balcony
        var bTop = top + h * 0.14f;
        // With h 150 the balcony doors run from 21 to 69 below the top, just above the floor band
        // at 72.
        var bBottom = top + h * 0.46f;
        foreach (var wx in new[] { x + w * 0.16f, x + w * 0.5f - 12, x + w * 0.84f - 24 })
        {
            using var p = Scenery.Fill(glass);
            c.DrawRect(wx, bTop, 24, bBottom - bTop, p);
            using var f = Scenery.Stroke(Palette.Hex("#FFFFFF").WithAlpha(0.6f), 2);
            c.DrawLine(wx + 12, bTop, wx + 12, bBottom, f);
        }
        using (var p = Scenery.Fill(wood))
        {
            c.DrawRect(x + 6, bBottom - 2, w - 12, 6, p);
            c.DrawRect(x + 6, bBottom - 26, w - 12, 4, p);
        }
        using (var p = Scenery.Stroke(wood, 2.4f))
        {
            // The balusters are painted after the glass doors, so the doors show through between
            // them. They stop 8 short of the right end to stay under the rail, whatever the
            // house's width.
            for (var bx = x + 10; bx < x + w - 8; bx += 7)
            {
                c.DrawLine(bx, bBottom - 24, bx, bBottom - 2, p);
            }
        }
        using (var p = Scenery.Fill(SKColors.Black.WithAlpha(0.12f)))
        {
            c.DrawRect(x + 6, bBottom + 4, w - 12, 4, p);
        }
        // The roof comes last because it has to cover the top edge of the walls.
        Scenery.Roof(c, x - 6, x + w + 6, top, 22);
    }

    /// <summary>Strings of little coloured pennants hung across the square.</summary>
    private static void Bunting(SKCanvas c, float x1, float y1, float x2, float y2, float sag)
    {
        SKColor[] colours = [Palette.Accent, C("#F6D36B"), Palette.Primary, C("#D35454"), C("#2E86C1"), C("#7BC96F")];
        using var line = Scenery.Stroke(C("#5A4A3A"), 1.6f);
        using var path = new SKPath();
        var mx = (x1 + x2) / 2;
        // sag moves the curve's control point, and the curve itself drops only half as far.
        // Between heights 70 and 84 with a sag of 150 the control point is at 227 and the middle
        // of the line at 152, which is 75 below the straight line's 77.
        var my = (y1 + y2) / 2 + sag;
        path.MoveTo(x1, y1);
        path.QuadTo(mx, my, x2, y2);
        c.DrawPath(path, line);
        const int count = 26;
        // Starting at 1 and stopping before 26 gives 25 pennants and leaves both ends of the line
        // bare.
        for (var k = 1; k < count; k++)
        {
            var t = k / (float)count;
            // The same quadratic curve that QuadTo draws, worked out at t, so each pennant sits on
            // the line. If the path above changes its form, these formulas must follow.
            var px = (1 - t) * (1 - t) * x1 + 2 * (1 - t) * t * mx + t * t * x2;
            var py = (1 - t) * (1 - t) * y1 + 2 * (1 - t) * t * my + t * t * y2;
            var slope = 2 * (1 - t) * (my - y1) + 2 * t * (y2 - my);
            var run = 2 * (1 - t) * (mx - x1) + 2 * t * (x2 - mx);
            // slope and run are the curve's derivative at t, and their angle tilts the pennant
            // with the line. At the middle of the square's line they are 14 and 800, a tilt of
            // about one degree.
            var angle = MathF.Atan2(slope, run) * 180 / MathF.PI;
            // The pennant is a triangle about the origin, moved and turned into place. Save and
            // Restore keep each move from adding to the one before.
            c.Save();
            c.Translate(px, py);
            c.RotateDegrees(angle);
            using var flag = Shapes.Poly(true, -9, 0, 9, 0, 0, 20);
            using var p = Scenery.Fill(colours[k % colours.Length]);
            c.DrawPath(flag, p);
            c.Restore();
        }
    }

    private static void Bench(SKCanvas c, float x, float ground)
    {
        // x is the middle of the bench and ground the foot of its legs. The iron is drawn first,
        // so the slats cross in front of it.
        using var wood = Scenery.Fill(C("#8A5A35"));
        using var iron = Scenery.Stroke(C("#2F3B40"), 3);
        c.DrawLine(x - 40, ground, x - 40, ground - 18, iron);
        c.DrawLine(x + 40, ground, x + 40, ground - 18, iron);
        c.DrawLine(x - 40, ground - 18, x - 40, ground - 38, iron);
        c.DrawLine(x + 40, ground - 18, x + 40, ground - 38, iron);
        c.DrawRoundRect(new SKRect(x - 48, ground - 22, x + 48, ground - 16), 2, 2, wood);
        c.DrawRoundRect(new SKRect(x - 46, ground - 40, x + 46, ground - 34), 2, 2, wood);
        c.DrawRoundRect(new SKRect(x - 46, ground - 31, x + 46, ground - 26), 2, 2, wood);
    }

    private static void Fountain(SKCanvas c, float x, float ground)
    {
        using var stone = Scenery.Fill(C("#D4C6AE"));
        using var stoneDark = Scenery.Fill(C("#B9AA90"));
        using var water = Scenery.Fill(C("#8FD0EA"));
        using var jet = Scenery.Stroke(C("#BFE6F5"), 3);
        // Water arcs
        foreach (var s in new[] { -1f, 1f })
        {
            using var a = new SKPath();
            a.MoveTo(x, ground - 64);
            a.QuadTo(x + s * 30, ground - 86, x + s * 46, ground - 32);
            c.DrawPath(a, jet);
        }
        // The column and basin are painted over the jets, hiding where they start and where they
        // fall, at ground - 32, just inside the rim.
        c.DrawRect(x - 4, ground - 66, 8, 30, stone);
        c.DrawOval(x, ground - 66, 16, 4, stone);
        c.DrawRoundRect(new SKRect(x - 62, ground - 34, x + 62, ground), 6, 6, stone);
        c.DrawRect(x - 62, ground - 10, 124, 10, stoneDark);
        c.DrawOval(x, ground - 34, 62, 8, stoneDark);
        // The water is a smaller ellipse on the dark one, leaving a stone rim 6 wide at the sides
        // and 2 at front and back, as a round basin looks from a low angle.
        c.DrawOval(x, ground - 34, 56, 6, water);
    }

    private static void FruitCart(SKCanvas c, float x, float ground)
    {
        using var shadow = Scenery.Fill(SKColors.Black.WithAlpha(0.14f));
        c.DrawOval(x, ground, 52, 6, shadow);
        // Umbrella
        using var pole = Scenery.Stroke(C("#5A4A3A"), 3);
        c.DrawLine(x, ground - 52, x, ground - 132, pole);
        for (var k = 0; k < 6; k++)
        {
            using var p = Scenery.Fill(k % 2 == 0 ? Palette.Accent : C("#FFF3E0"));
            using var seg = new SKPath();
            // Six wedges of 30 degrees from 180 to 360 make the upper half of an ellipse. ArcTo
            // without a forced move joins the centre to the arc's start by a line, and Close makes
            // the other side.
            var a0 = 180 + k * 30f;
            seg.MoveTo(x, ground - 132);
            seg.ArcTo(new SKRect(x - 58, ground - 156, x + 58, ground - 108), a0, 30, false);
            seg.Close();
            c.DrawPath(seg, p);
        }
        // Cart with fruit
        using var body = Scenery.Fill(C("#2E86C1"));
        c.DrawRoundRect(new SKRect(x - 44, ground - 52, x + 44, ground - 22), 4, 4, body);
        using var rim = Scenery.Fill(C("#1F5F8B"));
        c.DrawRect(x - 46, ground - 56, 92, 6, rim);
        // Offsets from the cart's middle and the ground, so negative Y is up. Six fruits lie in
        // the lower row and three smaller ones about 10 higher; the order matters because the
        // upper ones are painted over the lower.
        var fruit = new (float X, float Y, SKColor Colour, float R)[]
        {
            (-34, -60, C("#F39C12"), 7), (-22, -62, C("#E74C3C"), 7), (-10, -60, C("#F1C40F"), 7),
            (4, -61, C("#27AE60"), 7), (18, -60, C("#F39C12"), 7), (32, -61, C("#E74C3C"), 7),
            (-28, -70, C("#F1C40F"), 6), (-4, -70, C("#E67E22"), 6), (22, -69, C("#8E44AD"), 6),
        };
        foreach (var (fx, fy, colour, r) in fruit)
        {
            using var p = Scenery.Fill(colour);
            c.DrawCircle(x + fx, ground + fy, r, p);
        }
        using var wheel = Scenery.Fill(C("#3B2F2A"));
        using var hub = Scenery.Fill(C("#B0A08A"));
        foreach (var wx in new[] { x - 26, x + 26 })
        {
            // The centre is one radius above the ground, so the wheels just touch it.
            c.DrawCircle(wx, ground - 12, 12, wheel);
            c.DrawCircle(wx, ground - 12, 4, hub);
        }
    }

    private static void Child(SKCanvas c, float x, float ground, float h, SKColor shirt, SKColor trousers, SKColor skin)
    {
        // Measurements in u are for a figure 100 units tall, so the string's start keeps to the
        // child's hand at other heights: at 66 it is 9.9 to the right and about 30 above the
        // ground. The string and balloon beyond it do not scale.
        var u = h / 100f;
        Scenery.Person(c, x, ground, h, shirt, trousers, skin, hair: C("#3A2618"));
        using var str = Scenery.Stroke(C("#5A4A3A"), 1.4f);
        using var s = new SKPath();
        var hx = x + 15 * u;
        var hy = ground - 46 * u;
        s.MoveTo(hx, hy);
        s.QuadTo(hx + 16, hy - 40, hx + 8, hy - 78);
        c.DrawPath(s, str);
        using var balloon = Scenery.Fill(C("#E53935"));
        // The balloon's lowest point is hy - 77, one unit below the end of the string, so the two
        // meet.
        c.DrawOval(hx + 8, hy - 92, 12, 15, balloon);
        using var shine = Scenery.Fill(SKColors.White.WithAlpha(0.5f));
        c.DrawOval(hx + 4, hy - 97, 3, 5, shine);
    }

    private static void Dog(SKCanvas c, float x, float ground)
    {
        var fur = C("#B9834F");
        using var shadow = Scenery.Fill(SKColors.Black.WithAlpha(0.14f));
        c.DrawOval(x, ground, 24, 4, shadow);
        using var legs = Scenery.Stroke(fur.Darker(0.1f), 5);
        foreach (var lx in new[] { -14f, -7f, 10f, 17f })
        {
            c.DrawLine(x + lx, ground - 18, x + lx, ground - 2, legs);
        }
        using var p = Scenery.Fill(fur);
        // The body reaches down to ground - 14 and covers the tops of the legs, which start at
        // ground - 18; that is why the legs come first.
        c.DrawRoundRect(new SKRect(x - 20, ground - 30, x + 22, ground - 14), 8, 8, p);
        c.DrawCircle(x + 24, ground - 32, 9, p);
        c.DrawOval(x + 32, ground - 30, 6, 4, p);
        using var ear = Scenery.Fill(fur.Darker(0.25f));
        c.DrawOval(x + 20, ground - 34, 3.5f, 7, ear);
        using var tail = Scenery.Stroke(fur, 4);
        c.DrawLine(x - 19, ground - 26, x - 28, ground - 38, tail);
        using var eye = Scenery.Fill(C("#1F2A30"));
        c.DrawCircle(x + 27, ground - 34, 1.6f, eye);
        c.DrawCircle(x + 37, ground - 31, 2, eye);
    }

    // ---- articulo3: the town flag flying against the sky
    private static void Flag(SKCanvas c)
    {
        Scenery.Sky(c, W, H, C("#3E9AD6"), C("#DDF1F8"), 420);
        Scenery.Sun(c, 742, 52, 22);
        Scenery.Cloud(c, 560, 330, 1.1f, 0.9f);
        Scenery.Cloud(c, 40, 300, 0.8f, 0.85f);
        Scenery.Cloud(c, 690, 200, 0.6f, 0.8f);
        Scenery.Hill(c, C("#8DBBA6"), H, 0, 392, 180, 370, 380, 388, 560, 362, 800, 384);
        Scenery.Hill(c, C("#6FAA5C"), H, 0, 420, 260, 404, 520, 418, 800, 400);

        // The flag's size is used three times over: for the flat picture, for the mesh and for the
        // pole's rings, so changing it here keeps them together.
        const float poleX = 140, flagTop = 70, flagW = 540, flagH = 300;
        // The flat flag is drawn once, then laid on a rippling mesh; the mesh is drawn at twice the
        // size and scaled down so its edges stay smooth.
        using var flat = FlatFlag((int)flagW, (int)flagH);
        // The layer is 1600x900 and its canvas is scaled by two, so the code below goes on using
        // the picture's 800x450 units.
        const int ss = 2;
        using (var layer = SKSurface.Create(new SKImageInfo(W * ss, H * ss)))
        {
            var lc = layer.Canvas;
            lc.Clear(SKColors.Transparent);
            lc.Scale(ss);
            // 60 by 12 cells have 61 by 13 corners, 793 points. The indices are ushort, so a finer
            // mesh must stay within 65 536 points.
            const int nx = 60, ny = 12;
            var pos = new SKPoint[(nx + 1) * (ny + 1)];
            var tex = new SKPoint[pos.Length];
            var col = new SKColor[pos.Length];
            for (var j = 0; j <= ny; j++)
            {
                for (var i = 0; i <= nx; i++)
                {
                    // u runs from 0 at the pole to 1 at the free edge, v from 0 at the top to 1 at
                    // the bottom.
                    var u = i / (float)nx;
                    var v = j / (float)ny;
                    // Over the flag's length the phase goes from -0.6 to about 10.46, which is
                    // some 1.76 waves.
                    var phase = u * 2.2f * MathF.PI * 1.6f - 0.6f;
                    // The wave's height is zero at the pole and grows to 26 at the free edge;
                    // without that the flag would seem to tear away from its pole.
                    var amp = 26f * MathF.Pow(u, 0.8f);
                    var k = j * (nx + 1) + i;
                    // At u 0 every added term vanishes, so the edge by the pole is a straight line
                    // at x 146 from y 70 to 370. The u * u terms draw the free end in by 10 and
                    // let its lower corner droop by 22; that corner comes out near (673, 370).
                    pos[k] = new SKPoint(
                        poleX + 6 + u * flagW - 10 * u * u + 6 * u * MathF.Cos(phase),
                        flagTop + v * flagH + amp * MathF.Sin(phase) + 22 * u * u * v);
                    // Texture coordinates are in pixels of the flat picture. Taking one off the
                    // width and height keeps the last points on its edge pixels, 539 and 299.
                    tex[k] = new SKPoint(u * (flagW - 1), v * (flagH - 1));
                    // Light falls on the slopes that face up; the others are in shade.
                    var slope = MathF.Cos(phase) * MathF.Min(1, u * 4);
                    // Brightness stays between 0.76 and 1: 0.90, plus or minus 0.10 for the slope,
                    // less up to 0.04 towards the bottom. The slope counts fully only from u 0.25,
                    // so the cloth is evenly lit at the pole. It becomes a grey that the Modulate
                    // blend multiplies into the flag's colours.
                    var light = Math.Clamp(0.90f + 0.10f * slope - 0.04f * v, 0f, 1f);
                    var g = (byte)(light * 255);
                    col[k] = new SKColor(g, g, g);
                }
            }
            var idx = new List<ushort>();
            for (var j = 0; j < ny; j++)
            {
                for (var i = 0; i < nx; i++)
                {
                    // a and b are a cell's upper corners, d and e the ones below. The first cell
                    // has 0, 1, 61 and 62 and gives the triangles 0, 1, 61 and 1, 62, 61, which
                    // share the diagonal and leave no hole.
                    var a = (ushort)(j * (nx + 1) + i);
                    var b = (ushort)(a + 1);
                    var d = (ushort)(a + nx + 1);
                    var e = (ushort)(d + 1);
                    idx.AddRange([a, b, d, b, e, d]);
                }
            }
            using var paint = new SKPaint { IsAntialias = true };
            paint.Shader = flat.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp,
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            // A soft shadow of the flag on the sky first
            using var shadow = new SKPaint
            {
                IsAntialias = true,
                ColorFilter = SKColorFilter.CreateBlendMode(SKColors.Black.WithAlpha(0.10f), SKBlendMode.SrcIn),
                ImageFilter = SKImageFilter.CreateBlur(6, 6),
            };
            // The whole flag is drawn into a layer which, on Restore, is turned into ten per cent
            // black in the flag's shape and blurred. The shift by 8, 10 lies between SaveLayer and
            // Restore, so it moves the shadow and not the flag drawn next.
            lc.SaveLayer(shadow);
            lc.Translate(8, 10);
            lc.DrawVertices(SKVertexMode.Triangles, pos, tex, col, SKBlendMode.Modulate, idx.ToArray(), paint);
            lc.Restore();
            lc.DrawVertices(SKVertexMode.Triangles, pos, tex, col, SKBlendMode.Modulate, idx.ToArray(), paint);
            using var snap = layer.Snapshot();
            using var down = new SKPaint { IsAntialias = true };
            // The double-size layer is laid over the sky already on the canvas; it was cleared to
            // transparent, so only flag and shadow cover anything. The cubic filter averages the
            // mesh's hard edges as it halves them.
            c.DrawImage(snap, new SKRect(0, 0, W, H), new SKSamplingOptions(SKCubicResampler.Mitchell), down);
        }

        // Pole, rope rings and finial
        using (var pole = new SKPaint { IsAntialias = true })
        {
            pole.Shader = SKShader.CreateLinearGradient(new SKPoint(poleX - 6, 0), new SKPoint(poleX + 6, 0),
                [C("#8F9AA0"), C("#F2F4F5"), C("#7D878D")], [0f, 0.4f, 1f], SKShaderTileMode.Clamp);
            // The pole runs to 4 below the picture so that its rounded lower end is cut off and it
            // seems to stand on something out of sight.
            c.DrawRoundRect(new SKRect(poleX - 6, 52, poleX + 6, H + 4), 4, 4, pole);
        }
        using (var ring = Scenery.Stroke(C("#5F6A70"), 2.5f))
        {
            // Rings at y 76, 220 and 364: near the top, at the middle and near the bottom of the
            // flag's straight edge.
            foreach (var ry in new[] { flagTop + 6, flagTop + flagH / 2, flagTop + flagH - 6 })
            {
                c.DrawOval(poleX + 2, ry, 9, 4, ring);
            }
        }
        using (var gold = new SKPaint { IsAntialias = true })
        {
            // The gradient's centre is 3 left of and 4 above the ball's, which puts the bright
            // spot at the upper left and makes the disc look round.
            gold.Shader = SKShader.CreateRadialGradient(new SKPoint(poleX - 3, 40), 14,
                [C("#FFF0B3"), C("#D9A93A"), C("#A97A1F")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(poleX, 44, 11, gold);
        }
    }

    /// <summary>The flag laid flat: green, white and yellow bands with the town's round emblem.</summary>
    private static SKImage FlatFlag(int w, int h)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var c = surface.Canvas;
        // At height 300 each band is 100. The rectangles are one unit taller, so each runs under
        // the next and no seam can show when the height does not divide by three.
        var band = h / 3f;
        using (var p = Scenery.Fill(C("#1E8C45")))
        {
            c.DrawRect(0, 0, w, band + 1, p);
        }
        using (var p = Scenery.Fill(C("#FFFFFF")))
        {
            c.DrawRect(0, band, w, band + 1, p);
        }
        using (var p = Scenery.Fill(C("#F6C924")))
        {
            c.DrawRect(0, band * 2, w, band + 1, p);
        }
        // Emblem: a teal ring round the hills and the rising sun, with a star above.
        var cx = w / 2f;
        var cy = h / 2f;
        // The white disc has a radius of 70, so it reaches 20 into the green and the yellow band
        // and keeps the teal ring clear of both colours.
        const float r = 62;
        using (var p = Scenery.Fill(C("#FFFFFF")))
        {
            c.DrawCircle(cx, cy, r + 8, p);
        }
        using (var p = Scenery.Fill(Palette.Primary))
        {
            c.DrawCircle(cx, cy, r, p);
        }
        // One path serves twice, as the emblem's pale ground and as the clip for what is drawn in
        // it. Its radius is 9 less than the teal disc's, and that difference is the ring.
        using var inner = Shapes.Circle(cx, cy, r - 9);
        using (var p = Scenery.Fill(C("#E4F3F5")))
        {
            c.DrawPath(inner, p);
        }
        c.Save();
        // The hills run out to the ring's outer edge and below it, and the clip cuts them to the
        // inner circle. The sun is drawn before them so that they hide its lower part.
        c.ClipPath(inner, antialias: true);
        using (var p = Scenery.Fill(Palette.Accent))
        {
            c.DrawCircle(cx, cy + 6, 22, p);
        }
        Scenery.Hill(c, C("#3C9A4E"), cy + r, cx - r, cy + 20, cx - 24, cy - 4, cx + 2, cy + 18, cx + 30, cy - 10, cx + r, cy + 14);
        Scenery.Hill(c, C("#1E7A3A"), cy + r, cx - r, cy + 34, cx, cy + 22, cx + r, cy + 32);
        c.Restore();
        using (var star = Glyphs.Star(cx, cy - 33, 8, 3.4f))
        using (var p = Scenery.Fill(C("#F6C924")))
        {
            c.DrawPath(star, p);
        }
        c.Flush();
        // The snapshot outlives the surface disposed of here. The caller owns it; Flag holds it in
        // a using.
        return surface.Snapshot();
    }

    // ---- articulo4: coffee, the town's chief crop
    private static void CoffeeFarm(SKCanvas c)
    {
        // Passed on to both slopes and then to the two near bushes, so a change to one slope's
        // rows also alters the plants drawn after it.
        var rng = new Rng(1961);
        Scenery.Sky(c, W, H, C("#78C0E6"), C("#EEF7F2"), 240);
        Scenery.Sun(c, 120, 64, 26);
        Scenery.Cloud(c, 470, 60, 0.8f);
        Scenery.Cloud(c, 660, 96, 0.6f, 0.85f);
        Birds(c, new Rng(21), 300, 80, 3);
        Scenery.Hill(c, C("#9EBCCB"), H, 0, 150, 140, 104, 300, 140, 470, 90, 640, 130, 800, 100);
        Scenery.Hill(c, C("#7FA9A0"), H, 0, 190, 200, 150, 400, 182, 600, 140, 800, 170);

        // Far slope on the right with its rows of coffee, and the farmhouse on the left ridge.
        float[] right = [300, 250, 480, 196, 640, 172, 800, 160];
        // These ridges are flat x, y pairs from left to right. The left one is used three times,
        // for the slope, for its rows and for the height at which the farmhouse stands, so the
        // house follows if the ridge is changed.
        float[] left = [0, 186, 120, 170, 260, 204, 420, 262, 560, 330];
        CoffeeSlope(c, rng, C("#79B35A"), right, 8, 0.45f, 0.85f);
        // Drawn after the right slope because the two overlap between x 300 and 560, and this one
        // is the nearer.
        CoffeeSlope(c, rng, C("#6AA84D"), left, 7, 0.55f, 1.0f);
        // Four units below the ridge line, so the house is set into the grass and not balanced on
        // its edge.
        Farmhouse(c, 150, Scenery.HeightAt(150, left) + 4);
        Scenery.Plantain(c, 520, 268, 1.0f);
        Scenery.Plantain(c, 700, 226, 0.8f);
        Scenery.Plantain(c, 250, 232, 0.7f);

        // Foreground bank
        float[] front = [0, 352, 200, 336, 420, 360, 640, 344, 800, 352];
        Scenery.Hill(c, C("#5C9A43"), H, front);
        using (var path = new SKPath())
        {
            // The path is 130 wide at the bottom edge, from 330 to 460, and narrows to the stretch
            // from 560 to 600 at the top of the bank.
            path.MoveTo(330, H);
            path.CubicTo(380, 410, 470, 392, 560, 360);
            path.LineTo(600, 352);
            path.CubicTo(520, 396, 470, 420, 460, H);
            path.Close();
            using var p = Scenery.Fill(C("#C9A97A"));
            c.DrawPath(path, p);
        }
        // Big bushes near the picker
        Scenery.CoffeeBush(c, 70, 420, 2.6f, rng);
        // The two bushes leave room between them for the picker at 154, who is drawn afterwards
        // and so stands in front of both.
        Scenery.CoffeeBush(c, 236, 414, 2.2f, rng);
        Picker(c, 154, 430);
        Sacks(c, 600, 430);
    }

    /// <summary>A slope with contour rows of coffee bushes, smaller towards the top.</summary>
    private static void CoffeeSlope(SKCanvas c, Rng rng, SKColor grass, float[] ridge, int rows, float smallest, float largest)
    {
        // The same outline is filled and then used as the clip, so the bushes end exactly at the
        // slope's edge.
        using var hill = Scenery.Ridge(H, PointsOf(ridge));
        using (var p = Scenery.Fill(grass))
        {
            c.DrawPath(hill, p);
        }
        c.Save();
        c.ClipPath(hill, antialias: true);
        var x0 = ridge[0];
        // The pairs end in x, y, so the last but one number is the ridge's right end.
        var x1 = ridge[^2];
        for (var r = 0; r < rows; r++)
        {
            // rows must be at least 2, as t divides by rows - 1. With 8 rows from 0.45 to 0.85 the
            // scale grows evenly from the first to the last, and the offset below the ridge goes
            // from 12 to 257, the gaps widening as the rows come nearer.
            var t = r / (float)(rows - 1);
            var s = smallest + (largest - smallest) * t;
            var offset = 12 + r * (15 + 20 * t);
            var spacing = 40 * s;
            // Each row starts at a random point within one spacing and varies its steps by up to 8
            // per cent, so the bushes do not stand in columns. It begins before the ridge and ends
            // after it; the clip removes what sticks out.
            for (var x = x0 - 10 + rng.Range(0, spacing); x < x1 + 20; x += spacing * rng.Range(0.92f, 1.08f))
            {
                var y = Scenery.HeightAt(x, ridge) + offset;
                // Bushes below this size are drawn without cherries. On the right slope, with 8
                // rows, only the last two exceed 0.75, at 0.79 and 0.85.
                Scenery.CoffeeBush(c, x, y, s, rng, cherries: s > 0.75f);
            }
        }
        c.Restore();
    }

    /// <summary>
    /// Turns x, y, x, y into points: eight numbers give four. The array needs an even length, as a
    /// last number without a partner is left out.
    /// </summary>
    private static SKPoint[] PointsOf(float[] xy)
    {
        var pts = new SKPoint[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new SKPoint(xy[2 * i], xy[2 * i + 1]);
        }
        return pts;
    }

    private static void Farmhouse(SKCanvas c, float x, float ground)
    {
        // Its own generator keeps the house the same whatever else the scene draws, and keeps it
        // from using up numbers meant for the slopes.
        var rng = new Rng(4);
        Scenery.House(c, x - 40, ground, 80, 30, Scenery.Whitewash, C("#B23A3A"), rng, 14);
        Scenery.Palm(c, x + 56, ground + 2, 70, C("#3E7F3A"));
    }

    /// <summary>A coffee picker in a straw hat, a basket at the waist, reaching into a bush.</summary>
    private static void Picker(SKCanvas c, float x, float ground)
    {
        var skin = Scenery.Skins[2];
        Scenery.Person(c, x, ground, 124, C("#C0392B"), C("#2C3E50"), skin, hat: true);
        // The figure's height of 124 divided by 100. Arm, hand and basket are placed with it, so
        // it must change together with the height passed above.
        var u = 1.24f;
        // The arm reaching to the bush on the left
        using (var arm = Scenery.Stroke(C("#C0392B").Darker(0.08f), 7 * u))
        {
            c.DrawLine(x - 12 * u, ground - 76 * u, x - 34 * u, ground - 70 * u, arm);
        }
        using (var hand = Scenery.Fill(skin))
        {
            c.DrawCircle(x - 37 * u, ground - 70 * u, 3.8f * u, hand);
        }
        // Basket at the waist, full of red cherries
        using var basket = Scenery.Fill(C("#B88A4E"));
        using var weave = Scenery.Stroke(C("#8E6532"), 1.6f);
        var bx = x + 4 * u;
        var by = ground - 52 * u;
        using (var b = Shapes.Poly(true, bx - 16 * u, by - 12 * u, bx + 16 * u, by - 12 * u, bx + 12 * u, by + 10 * u, bx - 12 * u, by + 10 * u))
        {
            c.DrawPath(b, basket);
        }
        for (var k = 0; k < 3; k++)
        {
            var yy = by - 6 * u + k * 6 * u;
            // The basket narrows downwards, so each line is one unit shorter at both ends than the
            // line above it.
            c.DrawLine(bx - 15 * u + k, yy, bx + 15 * u - k, yy, weave);
        }
        using var red = Scenery.Fill(C("#D7262E"));
        foreach (var dx in new[] { -10f, -4f, 2f, 8f, -7f, 5f })
        {
            // Cherries less than 6 from the middle (-4, 2 and 5) sit 2 higher than the other
            // three, which heaps them up. The basket is already painted, so they lie over its rim.
            c.DrawCircle(bx + dx * u, by - 13 * u - (Math.Abs(dx) < 6 ? 2 : 0), 2.6f * u, red);
        }
    }

    /// <summary>Burlap sacks of coffee, one open and full of beans.</summary>
    private static void Sacks(SKCanvas c, float x, float ground)
    {
        var burlap = C("#CFAE7C");
        var seam = C("#A9875A");
        using var shadow = Scenery.Fill(SKColors.Black.WithAlpha(0.16f));
        c.DrawOval(x + 40, ground, 110, 8, shadow);
        foreach (var (sx, sy, sw, sh) in new[] { (x - 30f, ground, 78f, 92f), (x + 56f, ground, 82f, 100f), (x + 14f, ground - 78f, 74f, 70f) })
        {
            using var sack = new SKPath();
            // The corners are at sw / 2 less 6 at the foot and less 8 at the mouth, while the
            // control points halfway up lie 4 outside it; that is what makes the sides bulge.
            sack.MoveTo(sx - sw / 2 + 6, sy);
            sack.QuadTo(sx - sw / 2 - 4, sy - sh * 0.5f, sx - sw / 2 + 8, sy - sh);
            sack.LineTo(sx + sw / 2 - 8, sy - sh);
            sack.QuadTo(sx + sw / 2 + 4, sy - sh * 0.5f, sx + sw / 2 - 6, sy);
            sack.Close();
            using var p = Scenery.Fill(burlap);
            c.DrawPath(sack, p);
            using var s = Scenery.Stroke(seam, 2);
            c.DrawLine(sx - sw / 2 + 6, sy - sh + 6, sx + sw / 2 - 6, sy - sh + 6, s);
            using var band = Scenery.Fill(Palette.Primary.WithAlpha(0.85f));
            // Band, bean and crease are set by fractions of the sack's height, so they sit alike
            // on all three sizes.
            c.DrawRect(sx - sw / 2 + 2, sy - sh * 0.55f, sw - 4, 8, band);
            using var bean = Scenery.Fill(C("#6B3E26"));
            c.DrawOval(sx, sy - sh * 0.32f, 8, 5, bean);
            using var crease = Scenery.Stroke(C("#3E2516"), 1.5f);
            c.DrawLine(sx - 6, sy - sh * 0.32f, sx + 6, sy - sh * 0.32f, crease);
        }
        // The open sack on top, full of beans
        var tx = x + 14f;
        // The mouth of the third sack, whose foot is at ground - 78 and whose height is 70. It
        // rests 14 and 22 below the tops of the two under it. Change these numbers together, or
        // the beans will float.
        var ty = ground - 148f;
        using (var p = Scenery.Fill(C("#6B3E26")))
        {
            c.DrawOval(tx, ty, 34, 8, p);
        }
        using var beanLight = Scenery.Fill(C("#8A5633"));
        var rng = new Rng(8);
        for (var i = 0; i < 14; i++)
        {
            c.DrawOval(tx + rng.Range(-28, 28), ty + rng.Range(-5, 4), 3, 2, beanLight);
        }
        // A crate of fresh cherries
        using var crate = Scenery.Fill(C("#9C6B3C"));
        using var slat = Scenery.Stroke(C("#7A5029"), 2);
        // The crate stands beside the sacks, and its slat and cherries repeat its position as
        // plain offsets from x.
        c.DrawRect(x + 110, ground - 34, 60, 34, crate);
        c.DrawLine(x + 110, ground - 18, x + 170, ground - 18, slat);
        using var cherry = Scenery.Fill(C("#D7262E"));
        for (var i = 0; i < 9; i++)
        {
            // Nine cherries 6 apart with a radius of 4, so they overlap in one heap. The odd ones
            // sit 3 higher. They span x + 112 to x + 168, just within the crate's 110 to 170.
            c.DrawCircle(x + 116 + i * 6, ground - 36 - (i % 2) * 3, 4, cherry);
        }
    }
}
