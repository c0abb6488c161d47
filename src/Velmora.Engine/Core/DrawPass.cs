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

    public void Run(IRenderer r)
    {
        var canvas = scene.Root.GetComponent<IScreenFit>();
        r.Clear(canvas?.Background ?? Color.Black);
        var ctx = new DrawContext(r, scene, canvas?.ScaleFactor ?? 1f);
        DrawObject(scene.Root, ctx, new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight));
    }

    private void DrawObject(SceneObject o, DrawContext ctx, RectF clip)
    {
        if (!o.ShownSelf) return;
        var rect = o.Layout.ScreenRect;
        bool clipped = clip != new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        if (clipped && !rect.Overlaps(clip)) return;
        ctx.Renderer.SetClip(clip);
        if ((o.Kinds & ComponentKinds.Drawable) != 0)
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
        for (int i = children.Count - 1; i > 0; i--)
            if (CoversOpaque(children[i], childClip)) { first = i; break; }
        for (int i = first; i < children.Count; i++)
            DrawObject(children[i], ctx, childClip);
        ctx.Renderer.SetClip(clip);
        if ((o.Kinds & ComponentKinds.Overlay) != 0)
            foreach (var c in o.ComponentList)
                if (c is IOverlayDrawable d) d.DrawOverlay(ctx, rect);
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
