namespace Velmora.Accessibility;

/// <summary>The accessible tree of one moment: the application, its frame and the exposed objects below.</summary>
public sealed class AccessibleTree
{
    internal AccessibleTree(AccessibleNode application, AccessibleNode frame, Dictionary<int, AccessibleNode> byId, AccessibleNode? focused)
    {
        Application = application; Frame = frame; ById = byId; Focused = focused;
    }

    public AccessibleNode Application { get; }
    public AccessibleNode Frame { get; }
    public IReadOnlyDictionary<int, AccessibleNode> ById { get; }
    private Dictionary<int, AccessibleNode> byId => (Dictionary<int, AccessibleNode>)ById;
    public AccessibleNode? Focused { get; }
    /// <summary>The window's top-left corner on the screen, in pixels.</summary>
    public (int X, int Y) WindowOrigin { get; internal init; }
    public int Count => byId.Count;

    /// <summary>The node at an object path of this application, or null.</summary>
    public AccessibleNode? Find(string path)
    {
        if (path == Atspi.RootPath) return Application;
        if (!path.StartsWith(Atspi.PathPrefix, StringComparison.Ordinal)) return null;
        return int.TryParse(path.AsSpan(Atspi.PathPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            && byId.TryGetValue(id, out var n) ? n : null;
    }

    /// <summary>Every node, parents before children.</summary>
    public IEnumerable<AccessibleNode> All()
    {
        var stack = new Stack<AccessibleNode>();
        stack.Push(Application);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }
}
