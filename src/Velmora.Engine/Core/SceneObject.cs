using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One object of the scene tree: a name, an optional tag, an active flag, a UI rectangle and components.
/// An inactive object hides and disables its whole subtree; a zero scale on x or y hides it from sight and input.
/// </summary>
/// <remarks>
/// Rectangles use a y-down frame local to the parent (0,0 is the parent's top-left corner).
/// <see cref="WorldPosition"/> is the exception: it is read and written in canvas units with the origin at the
/// bottom-left corner of the canvas and y growing upwards, so that a content object moved to world y = 0 lies
/// below its viewport and is brought back by the scroll view.
/// </remarks>
public sealed class SceneObject
{
    // an object without children (most are leaves) has no list of its own until it gets one
    private List<SceneObject>? children;
    private readonly List<Component> components;
    private static readonly List<SceneObject> NoChildren = new(0);
    private bool activeSelf = true;
    private Vector3 localScale = Vector3.One;
    private Vector2 sizeOffset;
    private Vector2 anchoredPosition;

    public SceneObject(string name, string? tag = null)
    {
        Name = name;
        this.tag = tag;
        components = new List<Component>();
    }

    /// <summary>A copy's object, with room for exactly its template's components and children.</summary>
    internal SceneObject(string name, string? tag, int componentCount, int childCount)
    {
        Name = name;
        this.tag = tag;
        components = new List<Component>(componentCount);
        if (childCount > 0) children = new List<SceneObject>(childCount);
    }

    public string Name { get; set; }

    public string? Tag
    {
        get => tag;
        set { if (tag != value) { tag = value; Scene?.Tags.Add(this); } }
    }

    private string? tag;
    /// <summary>The tag under which the scene's tag index holds this object (see <see cref="Engine.Scene.FindWithTag"/>).</summary>
    internal string? IndexedTag;
    public SceneObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<SceneObject> Children => children ?? NoChildren;
    public IReadOnlyList<Component> Components => components;
    /// <summary>The same lists, for the engine's own walks (no enumerator boxed per walk).</summary>
    internal List<SceneObject> ChildList => children ?? NoChildren;
    internal List<Component> ComponentList => components;
    public int ChildCount => children?.Count ?? 0;
    public SceneObject GetChild(int index) => (children ?? NoChildren)[index];

    /// <summary>True once <see cref="Engine.Lifecycle.Destroy"/> has been asked for it; it stays in the tree until the frame ends.</summary>
    public bool IsDestroyPending { get; internal set; }
    /// <summary>True once the end of the frame has removed it.</summary>
    public bool IsDestroyed { get; internal set; }
    public bool IsAlive => !IsDestroyed;

    // ---- rectangle ----
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin != value) { anchorMin = value; Scene?.Invalidate(); } }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax != value) { anchorMax = value; Scene?.Invalidate(); } }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; Scene?.Invalidate(); } }
    }

    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);

    /// <summary>The amount by which the rectangle exceeds the span between its anchors (its size when the anchors meet).</summary>
    public Vector2 SizeOffset
    {
        get => sizeOffset;
        set { if (sizeOffset != value) { sizeOffset = value; Scene?.Invalidate(); } }
    }

    /// <summary>Offset of the pivot from the anchors' reference point, in the parent's units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition != value) { anchoredPosition = value; Scene?.Invalidate(); } }
    }

    /// <summary>The local position: the anchored position with a depth coordinate (always 0 here).</summary>
    public Vector3 LocalPosition
    {
        get => new(anchoredPosition, 0);
        set => AnchoredPosition = new Vector2(value.X, value.Y);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { bool was = ShownSelf; localScale = value; Scene?.Invalidate(); Scene?.Lifecycle.ActivationChanged(this, was); } }
    }

    /// <summary>Position of the pivot in canvas units, origin bottom-left, y up (see remarks of the class).</summary>
    public Vector3 WorldPosition
    {
        get
        {
            CatchUpLayout();
            var (parentT, parentSize) = Parent == null ? (Transform2.Identity, Vector2.Zero) : Parent.CurrentFrame();
            var down = CanvasTransform().Inverse(parentT.Apply(LayoutMath.PivotPosition(this, parentSize)));
            return new Vector3(down.X, RootHeightUnits() - down.Y, 0);
        }
        set
        {
            CatchUpLayout();
            var (parentT, parentSize) = Parent == null ? (Transform2.Identity, Vector2.Zero) : Parent.CurrentFrame();
            var wantedDown = CanvasTransform().Apply(new Vector2(value.X, RootHeightUnits() - value.Y));
            var local = parentT.Inverse(wantedDown);
            var reference = LayoutMath.AnchorReference(this, parentSize);
            AnchoredPosition = local - reference;
        }
    }

    /// <summary>
    /// This object's transform and size from its current values, walking up to the root: right even for objects that
    /// have not been laid out yet (hidden panels). Rectangles placed by a layout group use the last layout's place.
    /// </summary>
    internal (Transform2 transform, Vector2 size) CurrentFrame()
    {
        if (Parent == null)
        {
            var canvas = GetComponent<IScreenFit>();
            if (canvas != null) return (new Transform2(canvas.Offset, new Vector2(canvas.ScaleFactor)), canvas.ReferenceSize);
            return (Layout.Transform.Scale == Vector2.Zero ? Transform2.Identity : Layout.Transform, Layout.Size);
        }
        var (pt, psize) = Parent.CurrentFrame();
        var size = LayoutMath.Size(this, psize);
        var s = new Vector2(localScale.X, localScale.Y);
        var t = new Transform2(pt.Apply(LayoutMath.PivotPosition(this, psize) - s * size * Pivot), pt.Scale * s);
        return (t, size);
    }

    /// <summary>From canvas units (y down) to screen pixels: the canvas's scale and the offset that centres it.</summary>
    private Transform2 CanvasTransform()
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<IScreenFit>();
        return canvas == null ? Transform2.Identity : new Transform2(canvas.Offset, new Vector2(canvas.ScaleFactor));
    }

    private float RootHeightUnits()
    {
        var root = this;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<IScreenFit>();
        return canvas?.ReferenceSize.Y ?? root.Layout.Size.Y;
    }

    /// <summary>Before a rectangle is read: lays out a waiting row above this object (see <see cref="IDeferringLayoutGroup"/>).</summary>
    private void CatchUpLayout()
    {
        if (Scene is { } scene && scene.LayoutPass.Deferred) scene.LayoutPass.CatchUp(this);
    }

    /// <summary>Stretch to the parent on both axes with the given insets (left, top, right, bottom).</summary>
    public SceneObject Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeOffset = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Anchor to a point of the parent and give a fixed size; position is the pivot's offset from that point.</summary>
    public SceneObject Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        SizeOffset = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Stretch horizontally between insets, fixed height, anchored to the parent's top (or bottom when <paramref name="fromBottom"/>).</summary>
    public SceneObject Band(float top, float height, float left = 0, float right = 0, bool fromBottom = false)
    {
        float ay = fromBottom ? 1 : 0;
        AnchorMin = new Vector2(0, ay);
        AnchorMax = new Vector2(1, ay);
        Pivot = new Vector2(0.5f, ay);
        SizeOffset = new Vector2(-(left + right), height);
        AnchoredPosition = new Vector2((left - right) / 2, fromBottom ? -top : top);
        return this;
    }

    // ---- activation ----
    public bool ActiveSelf => activeSelf;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ShownSelf;
        activeSelf = value;
        Scene?.Invalidate();
        Scene?.Lifecycle.ActivationChanged(this, was);
    }

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>
    /// Whether this object itself lets itself be seen and touched: active, not destroyed nor waiting for destruction,
    /// and no zero scale. The one definition that drawing, hit-testing, focus and <see cref="Visible"/> use.
    /// </summary>
    public bool ShownSelf => activeSelf && !IsDestroyPending && !IsDestroyed && localScale.X != 0 && localScale.Y != 0;

    /// <summary>Shown itself and every ancestor shown: what a person can see and touch.</summary>
    public bool Visible
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.ShownSelf) return false;
            return true;
        }
    }

    /// <summary>Whether layout places this object (and layout groups count it): active and not waiting for
    /// destruction. A zero scale hides an object but keeps its place.</summary>
    public bool InLayout => activeSelf && !IsDestroyPending;

    // ---- tree ----
    public SceneObject Add(SceneObject child)
    {
        child.Parent?.children?.Remove(child);
        child.Parent = this;
        (children ??= new List<SceneObject>()).Add(child);
        if (Scene != null) Scene.Lifecycle.Attach(child);
        else child.SetSceneRecursive(null);
        Scene?.Invalidate();
        return child;
    }

    /// <summary>Moves this object to the end of its parent's children: drawn over its siblings, hit before them.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent?.children;
        if (list == null || list[^1] == this) return;
        list.Remove(this);
        list.Add(this);
        Scene?.Invalidate();
    }

    /// <summary>Marks of the end-of-frame destruction: this object leaves its parent; this object loses children.</summary>
    internal bool RemovalDue, LosingChildren;

    /// <summary>Forgets the parent, after the parent's list has dropped this object.</summary>
    internal void DetachFromParent() => Parent = null;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in ChildList) c.SetSceneRecursive(scene);
    }

    public SceneObject? Find(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var found = c.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in ChildList)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- components ----
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Owner = this;
        components.Add(component);
        Kinds |= KindsOf(component);
        Scene?.Lifecycle.Register(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Owner = this;
        components.Add(c);
        Kinds |= KindsOf(c);
    }

    /// <summary>What the components of this object take part in (components are never removed), so that the
    /// frame's walks pass over objects with nothing to do at a glance.</summary>
    internal ComponentKinds Kinds;

    private static ComponentKinds KindsOf(Component c)
    {
        var k = ComponentKinds.None;
        if (c is ILayoutClient) k |= ComponentKinds.LayoutClient;
        if (c is ILayoutGroup) k |= ComponentKinds.LayoutGroup;
        if (c is IClipper) k |= ComponentKinds.Clipper;
        if (c is IScrollingClipper) k |= ComponentKinds.Scroller;
        if (c is IDrawable) k |= ComponentKinds.Drawable;
        if (c is IOverlayDrawable) k |= ComponentKinds.Overlay;
        if (c is IRaycastTarget) k |= ComponentKinds.RaycastTarget;
        if (c is IOpaqueCover) k |= ComponentKinds.Cover;
        return k;
    }

    // ---- layout results of the last layout pass ----
    internal LayoutState Layout;

    /// <summary>The rectangle on screen after the last layout pass, in pixels (x, y, width, height; y down).</summary>
    public RectF ScreenRect
    {
        get
        {
            CatchUpLayout();
            return Layout.ScreenRect;
        }
    }

    /// <summary>The clip that applies to the object (its scroll views' viewports), after the last layout pass.</summary>
    public RectF ClipRect
    {
        get
        {
            CatchUpLayout();
            return Layout.Clip;
        }
    }

    public override string ToString() => Tag == null ? Name : $"{Name} [{Tag}]";
}

[Flags]
internal enum ComponentKinds : byte
{
    None = 0, LayoutClient = 1, LayoutGroup = 2, Clipper = 4, Drawable = 8, Overlay = 16, RaycastTarget = 32, Cover = 64, Scroller = 128,
}

internal struct LayoutState
{
    public Vector2 Size;
    public Transform2 Transform;
    public RectF ScreenRect;
    public RectF Clip;
    public bool HasArranged;
    public RectF Arranged;
    /// <summary>Set on a row out of view whose inside the last layout pass left for later (that pass's context).</summary>
    public LayoutContext? Waiting;
}

public static class SceneObjectLayoutExtensions
{
    /// <summary>Used by layout groups during the layout pass: the rectangle (in the parent's units) that replaces the anchors' one.</summary>
    /// <summary>Used by layout groups: lays the object out taller than its rectangle for this pass (its size offset stays).</summary>
    public static void GrowLaidOutHeight(this SceneObject o, float height)
    {
        o.Layout.Size = new System.Numerics.Vector2(o.Layout.Size.X, height);
        o.Layout.ScreenRect = o.Layout.Transform.Apply(new RectF(0, 0, o.Layout.Size.X, height));
    }

    public static void SetArrangedRect(this SceneObject o, RectF rect)
    {
        o.Layout.HasArranged = true;
        o.Layout.Arranged = rect;
    }
}
