namespace Velmora.Engine;

/// <summary>
/// The scene's objects by tag, so that a look-up does not walk the whole tree (rows look up panels as they start).
/// An object is indexed when it joins the tree or gets a tag; one that left the tree or changed its tag is dropped
/// from its old list at the next look-up.
/// </summary>
internal sealed class TagIndex
{
    private readonly Scene scene;

    public TagIndex(Scene scene) { this.scene = scene; }

    private readonly Dictionary<string, List<SceneObject>> tagged = new(StringComparer.Ordinal);

    public void Add(SceneObject o)
    {
        if (o.Tag == null || o.IndexedTag == o.Tag) return;
        o.IndexedTag = o.Tag;
        if (!tagged.TryGetValue(o.Tag, out var list)) tagged[o.Tag] = list = new List<SceneObject>();
        list.Add(o);
    }

    /// <summary>The first active object with the tag, in tree order; null when none.</summary>
    public SceneObject? Find(string tag)
    {
        if (!tagged.TryGetValue(tag, out var list)) return null;
        SceneObject? found = null;
        int active = 0, kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o.Tag != tag || o.IsDestroyed || !InTree(o))
            {
                // it left the tree or changed its tag: dropped here (attaching it again indexes it again)
                if (o.IndexedTag == tag) o.IndexedTag = null;
                continue;
            }
            list[kept++] = o;
            if (o.ActiveInHierarchy) { found = o; active++; }
        }
        list.RemoveRange(kept, list.Count - kept);
        if (active <= 1) return found;
        // several are active: the first in tree order
        return FirstWithTag(scene.Root, tag);
    }

    private bool InTree(SceneObject o)
    {
        var top = o;
        while (top.Parent != null) top = top.Parent;
        return top == scene.Root;
    }

    private static SceneObject? FirstWithTag(SceneObject o, string tag)
    {
        // an inactive object hides its whole subtree, so nothing below it can be the answer
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var child in o.ChildList)
        {
            var found = FirstWithTag(child, tag);
            if (found != null) return found;
        }
        return null;
    }
}
