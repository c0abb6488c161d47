/*
 * Drives a fresh app to each screen by taps and typing, then measures the scene it finds. Visit
 * runs the routes in Screens; Reachable keeps the visible controls that a hit test really finds,
 * and PlacementProblems compares their rectangles. The contrast test instead walks up from each
 * label to the nearest filled ancestor. Problems are gathered and asserted at the end, so a
 * failure lists them together. The adaptive layout tests use Screens and PlacementProblems too, so
 * a new route or a stricter rule applies there as well.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Look;

/// <summary>Every screen at four window sizes, as a person sees it: controls that can be reached, and text contrast.</summary>
public class LookTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 360, 640 }, { 450, 800 }, { 720, 1280 }, { 1080, 2160 } };

    /// <summary>Named ways to reach each screen from home.</summary>
    public static readonly (string name, Action<AppHeadless> go)[] Screens =
    {
        ("inicio", a => { }),
        ("lista", a => { a.Tap("categoria1"); a.Host.Frames(30); }),
        ("negocio", a => { a.Tap("categoria1"); a.Host.Frames(30); a.Host.Tap(a.Find("contenedor/0")); }),
        ("busqueda", a => a.Tap("botonDos")),
        ("resultados", a => { a.Tap("botonDos"); a.Tap("campoBusqueda"); a.Host.Type("pizza"); a.Tap("buscarbtn"); a.Host.Frames(30); }),
        ("sin-resultados", a => { a.Tap("botonDos"); a.Tap("campoBusqueda"); a.Host.Type("heladeria"); a.Tap("buscarbtn"); a.Host.Frames(30); }),
        ("agregar", a => a.Tap("botonCuatro")),
        ("articulos", a => { a.Tap("botonCinco"); a.Host.Frames(5); }),
        ("lectura", a => { a.Tap("botonCinco"); a.Host.Frames(5); a.Host.Tap(a.Find("contenedor/0")); a.Host.Frames(5); }),
        ("info", a => a.Tap("botonInfo")),
        ("mas", a => a.Tap("botonMas")),
    };

    /// <summary>
    /// Lazy: the caller measures one screen before the next app is opened, and as each route starts
    /// from a new app, none depends on state left by another. An error recorded by the scene fails
    /// the test here, before anything is measured.
    /// </summary>
    private static IEnumerable<(string screen, AppHeadless app)> Visit(int w, int h)
    {
        foreach (var (name, go) in Screens)
        {
            var app = new AppHeadless(w, h, runUntil: 4);
            go(app);
            app.Host.Frames(2);
            Assert.Empty(app.Scene.Errors);
            yield return (name, app);
        }
    }

    /// <summary>
    /// Climbs from the object hit to the nearest ancestor with a pointer handler, so a point on a
    /// label inside a button resolves to the button. Null when nothing is hit or nothing on the way
    /// up handles the pointer.
    /// </summary>
    private static IPointerHandler? HandlerAt(Scene s, Vector2 p)
    {
        for (var o = s.HitTest(p); o != null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is IPointerHandler h) return h;
        return null;
    }

    /// <summary>The controls a tap can reach now, with the part of each that shows.</summary>
    private static List<(SceneObject o, RectF r)> Reachable(Scene s)
    {
        var screen = new RectF(0, 0, s.ScreenWidth, s.ScreenHeight);
        var list = new List<(SceneObject, RectF)>();
        foreach (var o in s.VisibleObjects())
        {
            var control = o.Components.OfType<IPointerHandler>().FirstOrDefault();
            // a dialog's veil and card take presses but are not controls
            if (control is null or Velmora.Engine.Ui.Dialog or Velmora.Engine.Ui.DialogCard) continue;
            // What scrolling or the window's edge cuts away does not count; a control with less
            // than 2 pixels left in either direction is skipped.
            var shown = o.ScreenRect.Intersect(o.ClipRect).Intersect(screen);
            if (shown.Width < 2 || shown.Height < 2) continue;
            // The centre of the visible part must lead back to this very handler, so a control
            // lying under a dialog's veil, or under another control at that point, drops out.
            if (!ReferenceEquals(HandlerAt(s, shown.Center), control)) continue;
            list.Add((o, shown));
        }
        return list;
    }

    /// <summary>Reachable controls that overlap one another or lie outside the window.</summary>
    internal static List<string> PlacementProblems(string screen, Scene s)
    {
        var problems = new List<string>();
        int w = s.ScreenWidth;
        var controls = Reachable(s);
        // Checks the full rectangle, but only sideways and only when its centre lies within the
        // clip, so a control mostly scrolled away is exempt. With a width of 360, a right edge at
        // 360.4 passes and one at 361 is reported.
        foreach (var (o, r) in controls)
            if (o.ClipRect.Contains(o.ScreenRect.Center) && (o.ScreenRect.X < -0.5f || o.ScreenRect.Right > w + 0.5f))
                problems.Add($"{screen}: {o.Name} lies outside the window ({o.ScreenRect})");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                // Compares the visible parts, each pair once. The overlap must exceed 1 pixel in
                // both directions, so neighbours that share an edge through rounding pass.
                var x = controls[i].r.Intersect(controls[j].r);
                if (x.Width > 1 && x.Height > 1) problems.Add($"{screen}: {controls[i].o.Name} overlaps {controls[j].o.Name}");
            }
        return problems;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_two_reachable_controls_overlap_and_none_lies_outside_the_window(int w, int h)
    {
        var problems = new List<string>();
        foreach (var (screen, app) in Visit(w, h)) problems.AddRange(PlacementProblems(screen, app.Scene));
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Text_contrasts_with_what_is_behind_it(int w, int h)
    {
        var problems = new List<string>();
        foreach (var (screen, app) in Visit(w, h))
        {
            foreach (var o in app.Scene.VisibleObjects())
            {
                var l = o.GetComponent<Label>();
                if (l == null || string.IsNullOrWhiteSpace(l.Text) || !o.ClipRect.Overlaps(o.ScreenRect)) continue;
                if (HandlerAt(app.Scene, o.ScreenRect.Intersect(o.ClipRect).Center) is null && Covered(app.Scene, o)) continue;
                // text of a control that is not pressable now has no contrast requirement (it is greyed out on purpose)
                if (Ancestors(o).Any(p => p.GetComponent<Button>() is { Interactable: false })) continue;
                var back = Background(o, app.Escena.Canvas.Background);
                double ratio = Color.Contrast(l.Color, back);
                // Scales the size to a window 800 high before judging it: 48 px in a window 1280
                // high becomes 30, which is large text and needs 3:1. Below 24 px, or 18.66 px in
                // bold, the limit is 4.5:1.
                float px = l.FontSizeUsedForBestFit * 800f / h;
                bool large = px >= 24 || (l.Bold && px >= 18.66f);
                if (ratio < (large ? 3.0 : 4.5)) problems.Add($"{screen}: \"{l.Text[..Math.Min(30, l.Text.Length)]}\" ({o.Name}) {ratio:F2}:1");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>Whether something opaque is drawn over the label (a modal veil or card).</summary>
    private static bool Covered(Scene s, SceneObject o) => s.HitTest(o.ScreenRect.Center) is { } top && !IsAncestorOrSelf(top, o) && !IsAncestorOrSelf(o, top);

    private static IEnumerable<SceneObject> Ancestors(SceneObject o) { for (var p = o.Parent; p != null; p = p.Parent) yield return p; }

    private static bool IsAncestorOrSelf(SceneObject a, SceneObject b)
    {
        for (var x = b; x != null; x = x.Parent) if (x == a) return true;
        return false;
    }

    /// <summary>The colour drawn right behind an object: the nearest filled ancestor, over the canvas colour.</summary>
    private static Color Background(SceneObject o, Color canvas)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            foreach (var c in p.Components)
            {
                // A toggle has a fill only with the chip look; other components give null and the
                // search goes on.
                Color? fill = c switch
                {
                    Panel panel => panel.Color,
                    Button b => b.Interactable ? b.Style.Normal : b.Style.Disabled,
                    Toggle t when t.Look == ToggleLook.Chip => t.IsOn ? t.OnColor : t.OffColor,
                    InputField f => f.Style.Normal,
                    _ => null,
                };
                // The pattern rejects null as well as an alpha under 200, which counts as
                // see-through and sends the search further up. From 200 on, the colour is returned
                // as it is, without blending in what lies beneath.
                if (fill is { A: >= 200 } f2) return f2;
            }
        }
        return canvas;
    }
}
