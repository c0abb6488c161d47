namespace Velmora.Engine;

/// <summary>
/// The drawing step of <see cref="Scene.Frame"/>: clears to the canvas's background and draws the shown objects back
/// to front (an object, its children, then its overlay), clipped to their viewports. Objects wholly outside a
/// viewport, and siblings wholly hidden behind a later opaque cover, are not drawn. A component whose drawing fails
/// is reported once and the rest of the picture is drawn.
/// </summary>
internal sealed class DrawPass
{
    private readonly Scene scene;
    private readonly HashSet<Component> failures = new();

    public DrawPass(Scene scene) { this.scene = scene; }

    // a frame that draws only part of the picture: that rectangle (else the whole screen)
    private RectF area;
    private bool part;

    /// <summary>Draws the whole picture, or only what lies in <paramref name="damage"/> when given (the renderer keeps
    /// the rest): every object that may draw in it, in the same order, clipped to it.</summary>
    public void Run(IRenderer r, RectF? damage)
    {
        var screen = new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        part = damage != null;
        area = damage ?? screen;
        var canvas = scene.Root.GetComponent<IScreenFit>();
        if (part) r.SetClip(area);
        r.Clear(canvas?.Background ?? Color.Black);
        var ctx = new DrawContext(r, scene, canvas?.ScaleFactor ?? 1f);
        DrawObject(scene.Root, ctx, screen);
    }

    private void DrawObject(SceneObject o, DrawContext ctx, RectF clip)
    {
        if (!o.ShownSelf) return;
        var rect = o.Layout.ScreenRect;
        bool clipped = clip != new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        if (clipped && !rect.Overlaps(clip)) return;
        if (part && clip.Intersect(area).IsEmpty) return;
        // in a partial frame an object away from the rectangle draws nothing itself, but what lies inside it may
        // reach into the rectangle; the margin is for what draws a little beyond its rectangle (shadows, rings)
        bool drawSelf = !part || Grown(rect, ctx.Scale).Overlaps(area);
        ctx.Renderer.SetClip(Clip(clip));
        if (drawSelf && (o.Kinds & ComponentKinds.Drawable) != 0)
            foreach (var c in o.ComponentList)
                if (c is IDrawable d)
                {
                    try { d.Draw(ctx, rect); }
                    catch (Exception e) { Failed(c, e); }
                }
        var childClip = clip;
        if ((o.Kinds & ComponentKinds.Clipper) != 0) childClip = clip.Intersect(rect);
        // children hidden behind a later opaque sibling that covers the whole clip are not drawn
        var children = o.ChildList;
        int first = 0;
        var covered = Clip(childClip);
        for (int i = children.Count - 1; i > 0; i--)
            if (CoversOpaque(children[i], covered)) { first = i; break; }
        // a scroll view's content is marked as such: the renderer may move its pixels rather than draw them again
        var content = (o.Kinds & ComponentKinds.Scroller) != 0 ? ScrolledContent(o) : null;
        if (content != null) ctx.Renderer.BeginScrolled(covered, content.Layout.ScreenRect.Y);
        for (int i = first; i < children.Count; i++)
            DrawObject(children[i], ctx, childClip);
        if (content != null) ctx.Renderer.EndScrolled();
        ctx.Renderer.SetClip(Clip(clip));
        if (drawSelf && (o.Kinds & ComponentKinds.Overlay) != 0)
            foreach (var c in o.ComponentList)
                if (c is IOverlayDrawable d) d.DrawOverlay(ctx, rect);
    }

    private static SceneObject? ScrolledContent(SceneObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is IScrollingClipper { Content: { } content }) return content;
        return null;
    }

    private RectF Clip(RectF clip) => part ? clip.Intersect(area) : clip;

    private static RectF Grown(RectF r, float scale)
    {
        float m = 12 * Math.Max(1, scale);
        return new RectF(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
    }

    private static bool CoversOpaque(SceneObject o, RectF clip)
    {
        if ((o.Kinds & ComponentKinds.Cover) == 0 || !o.ShownSelf) return false;
        if (o.GetComponent<IOpaqueCover>() is not { Opaque: true }) return false;
        var r = o.Layout.ScreenRect;
        return r.X <= clip.X && r.Y <= clip.Y && r.Right >= clip.Right && r.Bottom >= clip.Bottom;
    }

    private void Failed(Component c, Exception e)
    {
        if (failures.Add(c)) scene.Report(e, $"drawing {c.Owner.Name}");
    }
}
