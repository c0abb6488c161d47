// Longer than our files usually are: one pictogram for each of the 24 categories, drawn on one grid with one
// set of strokes; they are read and checked side by side.
using SkiaSharp;

namespace Velmora.Assets;

/// <summary>
/// The 24 category pictures (item1..item24): a rounded square in the category's own colour with a
/// white pictogram. Glyphs are drawn on a 256-unit grid inside roughly 44..212, with 14-unit main
/// strokes; inner details are cut out so the tile colour shows through.
/// </summary>
internal static class CategoryIcons
{
    /// <summary>
    /// Both the output size in pixels and the grid that the glyph methods draw on. Their
    /// coordinates are literals and Tile applies no scale, so a new value here would not resize the
    /// pictograms.
    /// </summary>
    public const int Size = 256;
    public const float Radius = 48f;

    /// <summary>Category number, its name in the app and its tile colour.</summary>
    public static readonly (int Number, string Name, SKColor Color, Action<Ink> Glyph)[] Categories =
    [
        (1, "Restaurantes", Palette.Hex("#C62828"), Restaurants),
        (2, "Comidas rápidas", Palette.Hex("#E65100"), FastFood),
        (3, "Heladerías", Palette.Hex("#E0457F"), IceCream),
        (4, "Supermercados", Palette.Hex("#2B6E2F"), Supermarket),
        (5, "Carnicerías", Palette.Hex("#8E1B3A"), Butcher),
        (6, "Droguerías", Palette.Hex("#00897B"), Pharmacy),
        (7, "Papelerías y variedades", Palette.Hex("#3949AB"), Stationery),
        (8, "Talleres y vehículos", Palette.Hex("#455A64"), Garage),
        (9, "Tecnología y videojuegos", Palette.Hex("#5E35B1"), Technology),
        (10, "Agro y mascotas", Palette.Hex("#8D5524"), Pets),
        (11, "Emprendimiento", Palette.Hex("#0E8FA8"), Entrepreneurship),
        (12, "Bancos y servicios", Palette.Hex("#27406E"), Bank),
        (13, "Cafeterías y panaderías", Palette.Hex("#5D4037"), Cafe),
        (14, "Productos del campo", Palette.Hex("#6B8E23"), FarmProduce),
        (15, "Transporte", Palette.Hex("#B7791F"), Transport),
        (16, "Hoteles y turismo", Palette.Hex("#1565C0"), Hotel),
        (17, "Cuidado personal", Palette.Hex("#8E24AA"), PersonalCare),
        (18, "Productos para bebé", Palette.Hex("#B05FC9"), Baby),
        (19, "Lácteos", Palette.Hex("#4A8CC0"), Dairy),
        (20, "Deportes", Palette.Hex("#2E8B57"), Sports),
        (21, "Dulces y regalos", Palette.Hex("#B0127A"), Gifts),
        (22, "Ferreterías y construcción", Palette.Hex("#A8402A"), Hardware),
        (23, "Licores", Palette.Hex("#6A1B4D"), Liquor),
        (24, "Ropa y calzado", Palette.Hex("#0B5F5A"), Clothing),
    ];

    /// <summary>
    /// Being an iterator, it checks a tile only when the caller reaches it: a colour that fails
    /// throws during enumeration, after the earlier pictures have already been handed out.
    /// </summary>
    public static IEnumerable<Picture> Pictures()
    {
        foreach (var (number, _, color, glyph) in Categories)
        {
            var top = TopColor(color);
            // The gradient only gets darker below its top edge, so testing TopColor covers the
            // rest of it. Lightening a category colour is what can trip this.
            if (Palette.Contrast(top, SKColors.White) < 3.0)
            {
                throw new InvalidOperationException($"item{number}: white on its tile is under 3:1");
            }
            yield return new Picture($"item{number}.png", Size, Size, c => Tile(c, color, glyph));
        }
    }

    /// <summary>The lightest colour of a tile (its top edge), the one that sets the contrast.</summary>
    public static SKColor TopColor(SKColor color) => color.Lighter(0.06f);

    /// <summary>
    /// Paints from back to front: gradient, sheen, then the glyph over the finished tile.
    /// </summary>
    private static void Tile(SKCanvas c, SKColor color, Action<Ink> glyph)
    {
        var rect = new SKRect(0, 0, Size, Size);
        using (var bg = new SKPaint { IsAntialias = true })
        {
            bg.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, Size),
                [TopColor(color), color.Darker(0.10f)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(rect, Radius, Radius, bg);
        }
        // A faint sheen on the upper half gives the tile some depth.
        using (var sheen = new SKPaint { IsAntialias = true })
        {
            sheen.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 0), new SKPoint(0, Size * 0.5f),
                [SKColors.White.WithAlpha(0.10f), SKColors.White.WithAlpha(0f)], SKShaderTileMode.Clamp);
            c.Save();
            // The sheen is drawn as a plain rectangle, so without this clip it would tint the
            // transparent corners outside the rounded tile.
            c.ClipRoundRect(new SKRoundRect(rect, Radius, Radius), antialias: true);
            // Filling the whole tile is enough: the gradient reaches zero alpha at half height,
            // and Clamp keeps it there for the lower half.
            c.DrawRect(rect, sheen);
            c.Restore();
        }
        Glyphs.OnLayer(c, SKColors.White, color.Darker(0.55f).WithAlpha(0.28f), 4f, glyph);
    }

    // ---- 1 restaurants: plate between fork and knife
    private static void Restaurants(Ink ink)
    {
        ink.Circle(128, 128, 48);
        ink.Cut.Ring(128, 128, 34, 5);
        // Fork
        foreach (var x in new[] { 45f, 57f, 69f })
        {
            // Tines 7 wide at 12-unit steps leave gaps of 5. The outer edges fall at 41.5 and
            // 72.5, the exact width of the fork's head below, so the sides run on without a step.
            ink.Line(x, 62, x, 94, 7);
        }
        using (var head = new SKPath())
        {
            head.MoveTo(41.5f, 90);
            head.LineTo(72.5f, 90);
            head.LineTo(72.5f, 96);
            head.QuadTo(72.5f, 112, 57, 114);
            head.QuadTo(41.5f, 112, 41.5f, 96);
            head.Close();
            ink.Fill(head);
        }
        // Starts at 108, inside the head that ends at 114, so that no gap shows at the joint.
        ink.Line(57, 108, 57, 194, 12);
        // Knife
        using (var blade = new SKPath())
        {
            blade.MoveTo(192, 140);
            blade.LineTo(192, 74);
            blade.QuadTo(192, 62, 202, 62);
            blade.QuadTo(214, 66, 213, 104);
            blade.LineTo(210, 140);
            blade.Close();
            ink.FillAndStroke(blade, 4);
        }
        // The handle begins 4 units above the blade's lower edge for the same reason as the
        // fork's.
        ink.Line(201, 136, 201, 194, 12);
    }

    // ---- 2 fast food: burger
    private static void FastFood(Ink ink)
    {
        using (var bun = new SKPath())
        {
            bun.MoveTo(62, 112);
            bun.CubicTo(62, 78, 92, 62, 128, 62);
            bun.CubicTo(164, 62, 194, 78, 194, 112);
            bun.QuadTo(194, 118, 188, 118);
            bun.LineTo(68, 118);
            bun.QuadTo(62, 118, 62, 112);
            bun.Close();
            ink.Fill(bun);
        }
        foreach (var (x, y, a) in new[] { (100f, 88f, -20f), (128f, 78f, 0f), (156f, 88f, 20f), (114f, 102f, -10f), (142f, 102f, 10f) })
        {
            ink.Canvas.Save();
            // Each seed turns about its own centre, and the Save and Restore around it keep the
            // angles from adding up from one seed to the next.
            ink.Canvas.RotateDegrees(a, x, y);
            ink.Cut.Oval(x, y, 6, 3.5f);
            ink.Canvas.Restore();
        }
        // Lettuce: a wavy strip
        using (var leaf = new SKPath())
        {
            leaf.MoveTo(58, 131);
            // Six waves of 23.33 carry the strip from x 58 to about 198. Each is a crest and a
            // trough around y 131; the controls at 122 and 140 pull the line only halfway, to
            // 126.5 and 135.5. With the stroke of 9 it fills about 122 to 140, leaving 4 units to
            // the bun above and the patty below.
            for (var i = 0; i < 6; i++)
            {
                var x0 = 58 + i * 23.33f;
                leaf.QuadTo(x0 + 5.8f, 122, x0 + 11.7f, 131);
                leaf.QuadTo(x0 + 17.5f, 140, x0 + 23.33f, 131);
            }
            ink.Stroke(leaf, 9);
        }
        ink.RoundRect(60, 144, 196, 166, 11);
        using (var bottom = new SKPath())
        {
            bottom.AddRoundRect(new SKRoundRect(new SKRect(64, 174, 192, 196), 0));
            var rr = new SKRoundRect();
            // The radii go clockwise from the upper left, so the half bun has nearly square upper
            // corners (4) and round lower ones (14).
            rr.SetRectRadii(new SKRect(64, 174, 192, 196),
                [new SKPoint(4, 4), new SKPoint(4, 4), new SKPoint(14, 14), new SKPoint(14, 14)]);
            bottom.Reset();
            bottom.AddRoundRect(rr);
            ink.Fill(bottom);
        }
    }

    // ---- 3 ice-cream: cone with a scoop
    private static void IceCream(Ink ink)
    {
        ink.Circle(128, 96, 42);
        ink.RoundRect(84, 104, 172, 128, 10);
        foreach (var x in new[] { 94f, 111f, 128f, 145f, 162f })
        {
            // Circles of radius 9.5 set 17 apart overlap and turn the straight edge of the band
            // into scallops. They span 84.5 to 171.5, matching the band's 84 to 172.
            ink.Circle(x, 128, 9.5f);
        }
        // Drip
        ink.RoundRect(140, 124, 152, 146, 6);
        using var cone = Shapes.Poly(true, 92, 146, 164, 146, 128, 210);
        // A stroke is centred on its path, so this clears 9 units outside the cone. The next line
        // paints 4 of them back, and a gap of 5 stays between cone and scoop. The same pattern of
        // a wide cut followed by a narrower fill separates overlapping shapes in other glyphs
        // here.
        ink.Cut.Stroke(cone, 18);
        ink.FillAndStroke(cone, 8);
        ink.Canvas.Save();
        // Keeps the waffle lines, which start at y 130, from cutting into the scoop. The clip
        // follows the path and not its stroke, so the outer 4 units stay as a solid border.
        ink.Canvas.ClipPath(cone, antialias: true);
        for (var k = -3; k <= 3; k++)
        {
            // Each pass draws one line of either diagonal, both centred on x = 128 + 20k at y 180,
            // which makes a lattice at 45 degrees. The lines are longer than the cone and rely on
            // the clip.
            ink.Cut.Line(128 + k * 20 - 50, 130, 128 + k * 20 + 50, 230, 4.5f, SKStrokeCap.Butt);
            ink.Cut.Line(128 + k * 20 + 50, 130, 128 + k * 20 - 50, 230, 4.5f, SKStrokeCap.Butt);
        }
        ink.Canvas.Restore();
        // Sheen on the scoop
        ink.Cut.Arc(128, 96, 28, 200, 60, 6);
    }

    // ---- 4 supermarkets: shopping cart
    private static void Supermarket(Ink ink)
    {
        ink.Polyline(12, 44, 66, 66, 66, 88, 156, 190, 156);
        // The left side follows the slanting rail of the cart: at y 86 the rail is at about x 71
        // and at y 138 about x 84, against 72 and 84.5 here.
        using var basket = Shapes.Poly(true, 72, 86, 208, 86, 194, 138, 84.5f, 138);
        ink.FillAndStroke(basket, 6);
        foreach (var x in new[] { 108f, 134f, 160f })
        {
            // The 2-unit lean makes the bars slope the way the basket narrows on its left.
            ink.Cut.Line(x + 2, 98, x, 128, 6);
        }
        ink.Cut.Line(92, 112, 196, 112, 5);
        ink.Circle(104, 186, 13);
        ink.Circle(178, 186, 13);
    }

    // ---- 5 butchers: drumstick
    private static void Butcher(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(4, -4);
        // The bone starts inside the meat, which is drawn over its upper end, so the two join
        // without a seam.
        ink.Line(106, 152, 70, 188, 20);
        ink.Circle(56, 186, 14);
        ink.Circle(72, 202, 14);
        using (var meat = new SKPath())
        {
            // This corner and the one at (185, 137) lie on the edge of the radius-50 circle drawn
            // below, so the tapering part flows into the round one.
            meat.MoveTo(110, 71);
            meat.QuadTo(104, 120, 92, 150);
            meat.LineTo(110, 168);
            meat.QuadTo(140, 156, 185, 137);
            meat.Close();
            ink.Fill(meat);
        }
        ink.Circle(148, 104, 50);
        ink.Cut.Arc(148, 104, 32, -80, 70, 7);
        c.Restore();
    }

    // ---- 6 pharmacies: cross and a capsule
    private static void Pharmacy(Ink ink)
    {
        const float cx = 110, cy = 110;
        ink.RoundRect(cx - 62, cy - 22, cx + 62, cy + 22, 9);
        ink.RoundRect(cx - 22, cy - 62, cx + 22, cy + 62, 9);
        var c = ink.Canvas;
        c.Save();
        c.Translate(168, 168);
        c.RotateDegrees(-45);
        var rect = new SKRect(-44, -20, 44, 20);
        using var capsule = Shapes.RoundRect(rect.Left, rect.Top, rect.Right, rect.Bottom, 20);
        // Clears the capsule's interior as well as 9 units around it, because the cross lies
        // beneath and would otherwise show through the hollow half.
        ink.Cut.FillAndStroke(capsule, 18);
        ink.Stroke(capsule, 8);
        c.Save();
        // Limits the fill to x below 0 in the capsule's turned axes, so one half is solid and the
        // other just an outline. The inner Restore drops this clip, the outer one the rotation.
        c.ClipRect(new SKRect(-50, -30, 0, 30));
        ink.Fill(capsule);
        c.Restore();
        c.Restore();
    }

    // ---- 7 stationery: notebook and pencil
    private static void Stationery(Ink ink)
    {
        ink.RoundRect(70, 56, 158, 200, 12);
        foreach (var y in new[] { 78f, 102f, 126f, 150f, 174f })
        {
            // The hole must be cut before its ring is drawn: the ring runs from 58, outside the
            // page edge at 70, to 80, and the cut would otherwise remove its end.
            ink.Cut.Circle(82, y, 5.5f);
            ink.Line(58, y, 80, y, 7);
        }
        foreach (var y in new[] { 92f, 114f, 136f })
        {
            ink.Cut.Line(100, y, 140, y, 6);
        }
        var c = ink.Canvas;
        c.Save();
        // The origin is the pencil's point. The pencil is drawn upright above it, in negative y,
        // and the 24-degree turn leans its upper end to the right.
        c.Translate(156, 204);
        c.RotateDegrees(24);
        using var pencil = new SKPath();
        pencil.MoveTo(0, -2);
        pencil.LineTo(-15, -36);
        pencil.LineTo(-15, -134);
        pencil.QuadTo(-15, -144, -5, -144);
        pencil.LineTo(5, -144);
        pencil.QuadTo(15, -144, 15, -134);
        pencil.LineTo(15, -36);
        pencil.Close();
        // Clears 8 units around the pencil, over the notebook. The fill and the stroke of 4 take
        // back 2, leaving a gap of 6.
        ink.Cut.Stroke(pencil, 16);
        ink.Fill(pencil);
        ink.Stroke(pencil, 4);
        // This and the next two cuts run from -18 to 18, past the pencil's drawn half-width of 17,
        // so they sever it completely: wood from shaft, shaft from end cap, and tip from wood.
        ink.Cut.Line(-18, -38, 18, -38, 5, SKStrokeCap.Butt);
        ink.Cut.Line(-18, -116, 18, -116, 5, SKStrokeCap.Butt);
        ink.Cut.Line(-18, -14, 18, -14, 4, SKStrokeCap.Butt);
        c.Restore();
    }

    // ---- 8 garages: car and a wrench
    private static void Garage(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(0, 12);
        using (var cabin = Shapes.Poly(true, 78, 132, 100, 96, 156, 96, 182, 132))
        {
            // The stroke adds 6 units around the cabin, whose base then overlaps the car body that
            // starts at y 128.
            ink.FillAndStroke(cabin, 12);
        }
        ink.RoundRect(46, 128, 210, 176, 18);
        ink.Cut.SoftPolygon(5, 94, 126, 108, 104, 124, 104, 124, 126);
        ink.Cut.SoftPolygon(5, 134, 104, 150, 104, 166, 126, 134, 126);
        ink.Cut.RoundRect(190, 140, 204, 150, 4);
        ink.Cut.RoundRect(52, 140, 64, 150, 4);
        foreach (var x in new[] { 88f, 168f })
        {
            // Three discs, largest first: the 25 opens a wheel arch in the body, the 18 puts the
            // wheel back with a gap of 7 around it, and the 6 is the hub. Any other order would
            // erase the wheel.
            ink.Cut.Circle(x, 176, 25);
            ink.Circle(x, 176, 18);
            ink.Cut.Circle(x, 176, 6);
        }
        c.Restore();
        // Wrench over the roof, top right
        c.Save();
        c.Translate(186, 64);
        c.RotateDegrees(-45);
        // Drawn after the car and outside its translation, so its cut margin can act on what is
        // already there and its position is in tile coordinates.
        Glyphs.Wrench(ink, 28, 6.5f, cutMargin: 7);
        c.Restore();
    }

    // ---- 9 technology: phone and gamepad
    private static void Technology(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(-6, 0);
        ink.RoundRect(56, 50, 122, 192, 14);
        ink.Cut.RoundRect(65, 68, 113, 164, 4);
        ink.Cut.Line(80, 59, 98, 59, 4);
        ink.Cut.Circle(89, 178, 5.5f);
        using var pad = new SKPath();
        pad.AddRoundRect(new SKRect(108, 128, 218, 178), 25, 25);
        using var grips = new SKPath();
        grips.AddCircle(126, 178, 19);
        grips.AddCircle(200, 178, 19);
        // Joining pad and grips first gives one outline. Cutting and filling them one by one would
        // carve gaps where they overlap.
        using var body = pad.Op(grips, SKPathOp.Union);
        // Clears 8 units of the phone behind the gamepad, which overlaps its right edge; the fill
        // then restores the inner half of the cut.
        ink.Cut.Stroke(body, 16);
        ink.Fill(body);
        ink.Cut.RoundRect(125, 149, 151, 157, 2);
        ink.Cut.RoundRect(134, 140, 142, 166, 2);
        ink.Cut.Circle(190, 145, 5.5f);
        ink.Cut.Circle(202, 157, 5.5f);
        ink.Cut.Circle(178, 157, 5.5f);
        ink.Cut.Circle(190, 169, 5.5f);
        c.Restore();
    }

    // ---- 10 farm and pets: paw print
    private static void Pets(Ink ink)
    {
        using (var pad = new SKPath())
        {
            pad.MoveTo(128, 122);
            pad.CubicTo(152, 122, 168, 144, 178, 162);
            pad.CubicTo(190, 184, 178, 204, 156, 204);
            pad.CubicTo(144, 204, 138, 197, 128, 197);
            pad.CubicTo(118, 197, 112, 204, 100, 204);
            pad.CubicTo(78, 204, 66, 184, 78, 162);
            pad.CubicTo(88, 144, 104, 122, 128, 122);
            pad.Close();
            ink.Fill(pad);
        }
        // The toes mirror each other about x 128 in position and angle, as the pad above does in
        // its curves; moving one side means moving the other.
        foreach (var (x, y, a) in new[] { (76f, 116f, -24f), (108f, 78f, -8f), (148f, 78f, 8f), (180f, 116f, 24f) })
        {
            ink.Canvas.Save();
            ink.Canvas.RotateDegrees(a, x, y);
            ink.Oval(x, y, 18, 24);
            ink.Canvas.Restore();
        }
    }

    // ---- 11 entrepreneurship: rocket taking off
    private static void Entrepreneurship(Ink ink)
    {
        var c = ink.Canvas;
        // The sparkles and the dot are placed in tile coordinates, so they come before the canvas
        // is turned for the rocket.
        Glyphs.Sparkle(ink, 62, 70, 12);
        Glyphs.Sparkle(ink, 196, 186, 10);
        ink.Circle(76, 170, 4);
        c.Save();
        c.Translate(128, 128);
        c.RotateDegrees(45);
        // After the turn this shift runs along the rocket's own axis: 12 units towards the nose,
        // which on the tile is about 8.5 right and 8.5 up.
        c.Translate(0, -12);
        using (var flame = new SKPath())
        {
            flame.MoveTo(-16, 56);
            flame.CubicTo(-16, 78, -6, 90, 0, 102);
            flame.CubicTo(6, 90, 16, 78, 16, 56);
            flame.Close();
            ink.Fill(flame);
            ink.Cut.Line(0, 62, 0, 80, 6);
        }
        ink.RoundRect(-18, 40, 18, 52, 3);
        foreach (var s in new[] { -1f, 1f })
        {
            // Multiplying x by s mirrors one fin into the other. Their inner edges reach under the
            // body, which is cut and filled afterwards, so the fins must come first.
            ink.SoftPolygon(6, s * 26, -2, s * 54, 26, s * 54, 50, s * 26, 36);
        }
        using (var body = new SKPath())
        {
            body.MoveTo(0, -80);
            body.CubicTo(26, -58, 32, -26, 30, 8);
            body.LineTo(30, 36);
            body.LineTo(-30, 36);
            body.LineTo(-30, 8);
            body.CubicTo(-32, -26, -26, -58, 0, -80);
            body.Close();
            // Opens a 5-unit gap between the body and the fins; the inner half of the cut is
            // filled again by the next line.
            ink.Cut.Stroke(body, 10);
            ink.Fill(body);
        }
        ink.Cut.Circle(0, -24, 14);
        // A dot of 7.5 inside a hole of 14 leaves a ring of tile colour 6.5 wide.
        ink.Circle(0, -24, 7.5f);
        c.Restore();
    }

    // ---- 12 banks: columned building
    private static void Bank(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(0, 3);
        using (var roof = Shapes.Poly(true, 128, 50, 54, 94, 202, 94))
        {
            // With half of the stroke added, the roof's base comes down to y 100, which leaves 10
            // units above the columns.
            ink.FillAndStroke(roof, 12);
        }
        ink.Cut.Circle(128, 78, 9);
        foreach (var x in new[] { 80f, 112f, 144f, 176f })
        {
            // Columns 18 wide at steps of 32 leave gaps of 14, and the row is symmetrical about x
            // 128.
            ink.RoundRect(x - 9, 110, x + 9, 164, 3);
        }
        ink.RoundRect(56, 170, 200, 184, 3);
        ink.RoundRect(46, 190, 210, 202, 4);
        c.Restore();
    }

    // ---- 13 café and bakery: cup of coffee and a bread roll
    private static void Cafe(Ink ink)
    {
        var c = ink.Canvas;
        foreach (var x in new[] { 78f, 100f, 122f })
        {
            using var steam = new SKPath();
            steam.MoveTo(x, 94);
            // The controls pull 10 units left and then 10 right, so the line makes an S but ends
            // straight above its start.
            steam.CubicTo(x - 10, 84, x + 10, 74, x, 62);
            ink.Stroke(steam, 7);
        }
        // Only the right half of a circle. Its ends fall inside the cup, which is painted over
        // them next.
        ink.Arc(144, 134, 17, -90, 180, 11);
        using (var cup = new SKPath())
        {
            cup.MoveTo(50, 106);
            cup.LineTo(148, 106);
            cup.LineTo(143, 162);
            cup.CubicTo(141, 180, 128, 188, 112, 188);
            cup.LineTo(86, 188);
            cup.CubicTo(70, 188, 57, 180, 55, 162);
            cup.Close();
            ink.FillAndStroke(cup, 4);
        }
        ink.RoundRect(36, 194, 162, 204, 5);
        // Bread roll in front
        c.Save();
        // Turns the roll about its own centre, (180, 178), so it tilts in place. The cut that
        // follows clears 7 units from the cup and saucer behind it.
        c.RotateDegrees(-12, 180, 178);
        using (var roll = new SKPath())
        {
            roll.AddOval(new SKRect(146, 154, 214, 202));
            ink.Cut.Stroke(roll, 14);
            ink.Fill(roll);
        }
        foreach (var x in new[] { 166f, 180f, 194f })
        {
            ink.Cut.Line(x - 4, 186, x + 4, 170, 5);
        }
        c.Restore();
    }

    // ---- 14 farm produce: basket of eggs with a leaf
    private static void FarmProduce(Ink ink)
    {
        // The sweep from 200 to 340 degrees is centred on the top, so the handle is symmetrical
        // and ends at about y 111 on both sides.
        ink.Arc(128, 132, 62, 200, 140, 10);
        foreach (var (x, y, rx, ry) in new[] { (98f, 112f, 17f, 23f), (158f, 112f, 17f, 23f), (128f, 102f, 18f, 25f) })
        {
            // Each egg first clears a 5-unit margin. The middle one comes last in the list and
            // therefore sits in front of the other two.
            ink.Cut.Oval(x, y, rx + 5, ry + 5);
            ink.Oval(x, y, rx, ry);
        }
        // Drawn after the eggs so that the rim covers the lower ends of the outer two and the
        // margins cut around them.
        ink.RoundRect(50, 128, 206, 144, 8);
        using var body = Shapes.Poly(true, 64, 154, 192, 154, 178, 200, 78, 200);
        ink.FillAndStroke(body, 8);
        ink.Cut.Line(66, 168, 190, 168, 5, SKStrokeCap.Butt);
        ink.Cut.Line(70, 184, 186, 184, 5, SKStrokeCap.Butt);
        foreach (var x in new[] { 104f, 128f, 152f })
        {
            // The upper end moves away from the middle by 15 percent of its distance: 104 starts
            // at 100.4, 152 at 155.6 and 128 stays upright, so the slats follow the taper of the
            // basket.
            ink.Cut.Line(x + (x - 128) * 0.15f, 158, x, 198, 5);
        }
    }

    // ---- 15 transport: bus seen from the front
    private static void Transport(Ink ink)
    {
        ink.RoundRect(52, 82, 60, 110, 4);
        ink.RoundRect(196, 82, 204, 110, 4);
        ink.Line(60, 86, 68, 86, 6);
        ink.Line(188, 86, 196, 86, 6);
        ink.RoundRect(78, 178, 104, 206, 6);
        ink.RoundRect(152, 178, 178, 206, 6);
        // The body goes over the mirror arms and the upper part of the wheels, so their hidden
        // ends need no exact fit. The window, lights and lines are cut after it for the same
        // reason of order.
        ink.RoundRect(66, 50, 190, 188, 24);
        ink.Cut.RoundRect(80, 76, 176, 126, 8);
        ink.Cut.RoundRect(100, 60, 156, 66, 3);
        ink.Cut.Circle(92, 156, 10);
        ink.Cut.Circle(164, 156, 10);
        ink.Cut.Line(114, 150, 142, 150, 5);
        ink.Cut.Line(114, 162, 142, 162, 5);
        ink.Cut.Line(66, 172, 190, 172, 5, SKStrokeCap.Butt);
    }

    // ---- 16 hotels: bed
    private static void Hotel(Ink ink)
    {
        ink.RoundRect(48, 70, 66, 196, 8);
        ink.RoundRect(190, 150, 208, 196, 8);
        // This bar overlaps the headboard and the foot post, joining the three into one frame. The
        // sleeper's head and the cover stay apart from it, 9 and 6 units above.
        ink.RoundRect(60, 140, 208, 168, 8);
        ink.Circle(96, 114, 17);
        ink.RoundRect(124, 98, 208, 134, 14);
    }

    // ---- 17 personal care: scissors
    private static void PersonalCare(Ink ink)
    {
        var left = new SKPoint(96, 180);
        var right = new SKPoint(160, 180);
        var tipRight = new SKPoint(172, 54);
        var tipLeft = new SKPoint(84, 54);
        // The blade from the right ring goes up to the left; the one from the left ring goes up to the right.
        using var back = Glyphs.Blade(right, tipLeft, 20, 23);
        using var front = Glyphs.Blade(left, tipRight, 20, 23);
        ink.Fill(back);
        ink.Stroke(back, 3);
        ink.Ring(right.X, right.Y, 20, 11);
        // The back blade and its ring are finished by now, so this cut and the one around the left
        // ring trim them where the front blade passes. The front parts are drawn only afterwards.
        ink.Cut.Stroke(front, 14);
        ink.Cut.Circle(left.X, left.Y, 31);
        ink.Fill(front);
        ink.Stroke(front, 3);
        ink.Ring(left.X, left.Y, 20, 11);
        // Pivot
        var px = 128f;
        // Finds the height of the front blade's centre line at x 128: 32 of the 76 units across is
        // 0.42 of the way, which gives about y 127. The other line mirrors it about x 128, so this
        // is also where they cross.
        var py = left.Y + (tipRight.Y - left.Y) * ((px - left.X) / (tipRight.X - left.X));
        ink.Cut.Circle(px, py, 6.5f);
        ink.Circle(px, py, 3);
    }

    // ---- 18 baby products: feeding bottle
    private static void Baby(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        // Tilts the whole bottle about the centre of the tile; the shapes below are laid out
        // upright.
        c.RotateDegrees(18, 128, 128);
        using (var teat = new SKPath())
        {
            teat.MoveTo(110, 82);
            teat.CubicTo(110, 64, 116, 58, 120, 52);
            teat.CubicTo(122, 44, 134, 44, 136, 52);
            teat.CubicTo(140, 58, 146, 64, 146, 82);
            teat.Close();
            ink.Fill(teat);
        }
        ink.RoundRect(94, 84, 162, 102, 6);
        ink.RoundRect(90, 108, 166, 208, 22);
        foreach (var y in new[] { 132f, 152f, 172f })
        {
            // The marks are cut near the right wall, so they must come after the bottle's body.
            ink.Cut.Line(136, y, 150, y, 5);
        }
        c.Restore();
    }

    // ---- 19 dairy: milk carton with a drop
    private static void Dairy(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(0, -6);
        ink.SoftPolygon(4, 93, 70, 163, 70, 163, 84, 93, 84);
        ink.SoftPolygon(4, 62, 118, 93, 84, 124, 118, 124, 206, 62, 206);
        ink.SoftPolygon(4, 93, 84, 163, 84, 194, 118, 194, 206, 124, 206, 124, 118);
        // The panels share their edges, and these cuts along them make the folds visible. Two of
        // them run 6 units past the carton, to y 212 and x 200, so that no sliver is left at the
        // edge.
        ink.Cut.Line(93, 85, 163, 85, 5, SKStrokeCap.Butt);
        ink.Cut.Polyline(5, 93, 84, 124, 118, 124, 212);
        ink.Cut.Line(124, 118, 200, 118, 5, SKStrokeCap.Butt);
        // x 159 is the middle of the wide front panel, which spans 124 to 194.
        Glyphs.Drop(ink.Cut, 159, 140, 40);
        c.Restore();
    }

    // ---- 20 sports: football
    private static void Sports(Ink ink)
    {
        const float cx = 128, cy = 128, r = 68;
        ink.Circle(cx, cy, r);
        var cut = ink.Cut;
        var c = ink.Canvas;
        c.Save();
        using (var clip = Shapes.Circle(cx, cy, r - 6))
        {
            // With a radius of 62 against the ball's 68, the cuts below cannot touch the outer 6
            // units, and the ball keeps an unbroken edge. The canvas holds the clip after the path
            // is disposed, until the Restore at the end.
            c.ClipPath(clip, antialias: true);
        }
        using (var centre = Glyphs.Pentagon(cx, cy, 25, -90))
        {
            cut.Fill(centre);
            cut.Stroke(centre, 2);
        }
        // Outer patches sit beyond each corner of the centre one, pointing back at it; the lines
        // are the seams of the white hexagons between them.
        var outer = new SKPoint[5][];
        for (var i = 0; i < 5; i++)
        {
            // Five directions 72 degrees apart, starting straight up. For i = 0 the patch centre
            // lies at (128, 50) and its angle is 90, which points down at the centre.
            var a = (-90 + i * 72) * MathF.PI / 180f;
            var (dx, dy) = (MathF.Cos(a), MathF.Sin(a));
            // The seam starts at 24, just inside the centre patch of 25, and ends at 52, where the
            // outer patch begins: its centre is at 78 and its size is 26.
            cut.Line(cx + dx * 24, cy + dy * 24, cx + dx * 52, cy + dy * 52, 6);
            var ox = cx + dx * 78;
            var oy = cy + dy * 78;
            using var patch = Glyphs.Pentagon(ox, oy, 26, -90 + i * 72 + 180);
            cut.Fill(patch);
            cut.Stroke(patch, 2);
            // The points are kept in an array because the path is disposed at the end of this
            // pass, and the next loop needs neighbouring patches that exist only once this one is
            // done.
            outer[i] = patch.Points;
        }
        for (var i = 0; i < 5; i++)
        {
            // The remainder closes the circle: patch 4 is paired with patch 0.
            var next = outer[(i + 1) % 5];
            var nextCentre = new SKPoint(next.Average(p => p.X), next.Average(p => p.Y));
            var mine = outer[i].OrderBy(p => SKPoint.Distance(p, nextCentre)).First();
            var mineCentre = new SKPoint(outer[i].Average(p => p.X), outer[i].Average(p => p.Y));
            var theirs = next.OrderBy(p => SKPoint.Distance(p, mineCentre)).First();
            cut.Line(mine.X, mine.Y, theirs.X, theirs.Y, 6);
            // and on towards the rim
            foreach (var v in new[] { mine, theirs })
            {
                var ux = v.X - cx;
                var uy = v.Y - cy;
                var len = MathF.Sqrt(ux * ux + uy * uy);
                cut.Line(v.X, v.Y, cx + ux / len * (r + 4), cy + uy / len * (r + 4), 6);
            }
        }
        c.Restore();
    }

    // ---- 21 sweets and gifts: gift box with a bow
    private static void Gifts(Ink ink)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            ink.Canvas.Save();
            // The angle changes sign with the side, so both loops rise towards their outer ends.
            // The inner ends meet behind the knot drawn after the loop.
            ink.Canvas.RotateDegrees(s * -28, 128 + s * 24, 78);
            using var loop = new SKPath();
            loop.AddOval(new SKRect(128 + s * 24 - 24, 66, 128 + s * 24 + 24, 90));
            ink.Stroke(loop, 10);
            ink.Canvas.Restore();
        }
        ink.RoundRect(116, 82, 140, 100, 7);
        ink.RoundRect(54, 104, 202, 132, 6);
        ink.RoundRect(64, 138, 192, 204, 6);
        // Cuts centred on 114 and 142 and 6 wide leave a ribbon from 117 to 139, through both lid
        // and box.
        ink.Cut.Line(114, 104, 114, 204, 6, SKStrokeCap.Butt);
        ink.Cut.Line(142, 104, 142, 204, 6, SKStrokeCap.Butt);
    }

    // ---- 22 hardware: hammer and wrench crossed
    private static void Hardware(Ink ink)
    {
        var c = ink.Canvas;
        c.Save();
        c.Translate(128, 128);
        c.RotateDegrees(45);
        // The wrench goes first because the hammer's cut has to pass through it.
        Glyphs.Wrench(ink, 50, 9, cutMargin: 0, headRadius: 24);
        c.Restore();
        c.Save();
        c.Translate(128, 132);
        c.RotateDegrees(45);
        using var handle = new SKPath();
        handle.AddRoundRect(new SKRect(-10, -48, 10, 80), 10, 10);
        using var head = new SKPath();
        // Striking face on the right, claw curving back on the left.
        head.MoveTo(-6, -84);
        head.LineTo(34, -84);
        head.QuadTo(42, -84, 42, -76);
        head.LineTo(42, -56);
        head.QuadTo(42, -48, 34, -48);
        head.LineTo(-6, -48);
        head.LineTo(-6, -60);
        head.CubicTo(-20, -60, -32, -54, -42, -42);
        head.CubicTo(-40, -62, -26, -82, -6, -84);
        head.Close();
        using var all = handle.Op(head, SKPathOp.Union);
        // The cut takes 8 units on either side of the hammer's outline; the fill puts the inner
        // part back, so only the strip over the wrench stays clear.
        ink.Cut.Stroke(all, 16);
        ink.Fill(all);
        c.Restore();
    }

    // ---- 23 liquor: bottle and wine glass
    private static void Liquor(Ink ink)
    {
        using (var bottle = new SKPath())
        {
            bottle.MoveTo(62, 128);
            bottle.CubicTo(62, 106, 80, 102, 80, 90);
            bottle.LineTo(80, 58);
            bottle.LineTo(100, 58);
            bottle.LineTo(100, 90);
            bottle.CubicTo(100, 102, 118, 106, 118, 128);
            bottle.LineTo(118, 196);
            bottle.QuadTo(118, 206, 108, 206);
            bottle.LineTo(72, 206);
            bottle.QuadTo(62, 206, 62, 196);
            bottle.Close();
            ink.FillAndStroke(bottle, 2);
        }
        ink.RoundRect(77, 44, 103, 58, 4);
        // Clears y 58 to 62 at the neck, which sets the cap apart from the bottle.
        ink.Cut.Line(77, 60, 103, 60, 4, SKStrokeCap.Butt);
        ink.Cut.RoundRectOutline(72, 142, 108, 178, 4, 5);
        using var bowl = new SKPath();
        bowl.MoveTo(136, 96);
        bowl.LineTo(200, 96);
        bowl.CubicTo(203, 132, 190, 152, 168, 152);
        bowl.CubicTo(146, 152, 133, 132, 136, 96);
        bowl.Close();
        ink.Stroke(bowl, 8);
        ink.Canvas.Save();
        // Fills the bowl only from y 116 down, so the glass looks part full, with the stroked
        // outline alone above that level. The clip ends at y 200 and has to be restored before the
        // foot, which reaches 204.
        ink.Canvas.ClipRect(new SKRect(120, 116, 216, 200));
        ink.Fill(bowl);
        ink.Canvas.Restore();
        // Starts inside the bowl's base and ends inside the foot, so the three parts join.
        ink.Line(168, 150, 168, 196, 9);
        ink.RoundRect(146, 192, 190, 204, 6);
    }

    // ---- 24 clothing: T-shirt
    private static void Clothing(Ink ink)
    {
        using var shirt = new SKPath();
        shirt.MoveTo(106, 58);
        shirt.QuadTo(128, 86, 150, 58);
        shirt.LineTo(184, 68);
        shirt.LineTo(214, 100);
        shirt.LineTo(192, 126);
        shirt.LineTo(174, 112);
        shirt.LineTo(174, 200);
        shirt.LineTo(82, 200);
        shirt.LineTo(82, 112);
        shirt.LineTo(64, 126);
        shirt.LineTo(42, 100);
        shirt.LineTo(72, 68);
        shirt.Close();
        // The stroke enlarges the shirt by 5 units all round and softens its corners, so the
        // points above lie inside the visible edge.
        ink.FillAndStroke(shirt, 10);
        using var collar = new SKPath();
        collar.MoveTo(110, 66);
        // This curve runs a little below the neckline: at the middle it is at y 77, while the
        // painted edge is at about 67. With a cut 5 wide, a collar band of about 7.5 remains.
        collar.QuadTo(128, 88, 146, 66);
        ink.Cut.Stroke(collar, 5);
        ink.Cut.RoundRectOutline(140, 122, 162, 146, 4, 5);
    }
}
