using System.Numerics;

namespace Velmora.Engine;

/// <summary>What the pointer reaches in a tree: the topmost shown object at a point that takes part in hit-testing,
/// the shown objects in drawing order, and the nearest component of a kind above an object.</summary>
internal static class HitTesting
{
    /// <summary>The topmost shown object under <paramref name="root"/> at a screen point that takes part in
    /// hit-testing, or null.</summary>
    public static SceneObject? Hit(SceneObject root, Vector2 p)
    {
        SceneObject? hit = null;
        Hit(root, p, ref hit);
        return hit;
    }

    private static void Hit(SceneObject o, Vector2 p, ref SceneObject? hit)
    {
        if (!o.ShownSelf) return;
        if (!o.Layout.Clip.Contains(p)) return;
        if ((o.Kinds & ComponentKinds.RaycastTarget) != 0 && o.Layout.ScreenRect.Contains(p))
            foreach (var c in o.ComponentList)
                if (c is IRaycastTarget { BlocksRaycast: true }) { hit = o; break; }
        // a row out of view whose inside waits is not drawn, and nothing inside it is hit (as for drawing, what
        // lies inside an object is taken to lie within its rectangle)
        if (o.Layout.Waiting != null) return;
        foreach (var child in o.ChildList) Hit(child, p, ref hit);
    }

    /// <summary>Every shown object under <paramref name="root"/>, itself included, in drawing order (back to front).</summary>
    public static List<SceneObject> Shown(SceneObject root)
    {
        var list = new List<SceneObject>();
        Collect(root, list);
        return list;

        static void Collect(SceneObject o, List<SceneObject> list)
        {
            if (!o.ShownSelf) return;
            list.Add(o);
            foreach (var c in o.ChildList) Collect(c, list);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on the object or its nearest ancestor that has one.</summary>
    public static T? Bubble<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is T t) return t;
        return null;
    }
}
