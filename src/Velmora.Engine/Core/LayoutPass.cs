using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The layout step of <see cref="Scene.Frame"/>: fits the canvas to the screen, then walks the tree from the root,
/// giving every object in layout its rectangle, transform and clip. Layout groups arrange their children first;
/// layout clients (labels) run once their own rectangle is known. Inside a clipping viewport, a deferring layout
/// group's rows wholly out of view keep their rectangle but what lies inside them waits (<see cref="CatchUp"/>).
/// </summary>
internal sealed class LayoutPass
{
    private readonly Scene scene;

    public LayoutPass(Scene scene) { this.scene = scene; }

    /// <summary>True once a layout pass has left the inside of a row for later.</summary>
    public bool Deferred { get; private set; }

    private RectF Screen => new(0, 0, scene.ScreenWidth, scene.ScreenHeight);

    public void Run()
    {
        var root = scene.Root;
        var canvas = root.GetComponent<IScreenFit>();
        // the canvas fits the screen first: text is laid out at the scale it is drawn at, from a resize's first frame
        canvas?.Fit(scene.ScreenWidth, scene.ScreenHeight);
        var ctx = new LayoutContext(scene, canvas?.ScaleFactor ?? 1f);
        Vector2 rootSize;
        Transform2 rootT;
        if (canvas != null)
        {
            rootSize = canvas.ReferenceSize;
            rootT = new Transform2(canvas.Offset, new Vector2(canvas.ScaleFactor));
        }
        else
        {
            rootSize = new Vector2(scene.ScreenWidth, scene.ScreenHeight);
            rootT = Transform2.Identity;
        }
        root.Layout.Size = rootSize;
        root.Layout.Transform = rootT;
        root.Layout.ScreenRect = rootT.Apply(new RectF(0, 0, rootSize.X, rootSize.Y));
        root.Layout.Clip = Screen;
        LayoutChildren(root, ctx);
    }

    private void LayoutChildren(SceneObject parent, LayoutContext ctx)
    {
        var size = parent.Layout.Size;
        var children = parent.ChildList;
        foreach (var child in children) child.Layout.HasArranged = false;
        bool rowsOutOfViewWait = false;
        if ((parent.Kinds & ComponentKinds.LayoutGroup) != 0)
            foreach (var c in parent.ComponentList)
                if (c is ILayoutGroup g)
                {
                    g.Arrange(size);
                    if (g is IDeferringLayoutGroup { DefersRowsOutOfView: true }) rowsOutOfViewWait = true;
                }

        var clip = parent.Layout.Clip;
        if ((parent.Kinds & ComponentKinds.Clipper) != 0) clip = clip.Intersect(parent.Layout.ScreenRect);
        // as drawing culls, only inside a scroll view's (or another clipper's) viewport
        rowsOutOfViewWait &= clip != Screen;

        var pt = parent.Layout.Transform;
        // a group may have built children as it arranged them (a recycling column's rows)
        children = parent.ChildList;
        foreach (var child in children)
        {
            if (!child.InLayout) continue;
            var csize = LayoutMath.Size(child, size);
            var pivotPos = LayoutMath.PivotPosition(child, size);
            var s = new Vector2(child.LocalScale.X, child.LocalScale.Y);
            var pivotLocal = csize * child.Pivot;
            var t = new Transform2(pt.Apply(pivotPos - s * pivotLocal), pt.Scale * s);
            child.Layout.Size = csize;
            child.Layout.Transform = t;
            child.Layout.ScreenRect = t.Apply(new RectF(0, 0, csize.X, csize.Y));
            child.Layout.Clip = clip;
            if ((child.Kinds & ComponentKinds.LayoutClient) != 0)
                foreach (var c in child.ComponentList)
                    if (c is ILayoutClient lc) lc.AfterLayout(ctx);
            bool arranges = (child.Kinds & ComponentKinds.LayoutGroup) != 0;
            // a row wholly out of view keeps its rectangle; what lies inside it waits until it is in view again or
            // something asks for a rectangle inside it (rows that arrange their own children, and may grow, never wait)
            if (rowsOutOfViewWait && !arranges && !child.Layout.ScreenRect.Overlaps(clip))
            {
                child.Layout.Waiting = ctx;
                Deferred = true;
                continue;
            }
            child.Layout.Waiting = null;
            LayoutInside(child, ctx);
        }
    }

    /// <summary>Lays out what lies inside an object whose own rectangle is known.</summary>
    private void LayoutInside(SceneObject o, LayoutContext ctx)
    {
        LayoutChildren(o, ctx);
        if ((o.Kinds & ComponentKinds.LayoutGroup) != 0)
            foreach (var c in o.ComponentList)
                if (c is ILayoutGroup g) g.AfterChildrenLaidOut(ctx);
    }

    /// <summary>
    /// Before a rectangle inside a row that the last layout pass left for later is read: lays out the inside of that
    /// row (the outermost such row above <paramref name="o"/>, then again for any inside it) as that pass would have.
    /// </summary>
    public void CatchUp(SceneObject o)
    {
        while (true)
        {
            SceneObject? waiting = null;
            for (var p = o.Parent; p != null; p = p.Parent)
                if (p.Layout.Waiting != null) waiting = p;
            if (waiting == null) return;
            var ctx = waiting.Layout.Waiting!;
            waiting.Layout.Waiting = null;
            LayoutInside(waiting, ctx);
        }
    }
}
