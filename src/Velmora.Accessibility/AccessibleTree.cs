using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

public enum NodeAction : byte { None, Press, Toggle }

/// <summary>
/// One accessible object as it was at the end of a frame. Everything but <see cref="Object"/> and
/// <see cref="Control"/> is plain data that the bus's thread may read; those two are used on the UI thread only.
/// </summary>
public sealed class AccessibleNode
{
    internal AccessibleNode(int id, string path) { Id = id; Path = path; }

    public int Id { get; }
    /// <summary>The object path on the bus: stable for the object's life, never given to another.</summary>
    public string Path { get; }
    public uint Role { get; internal set; }
    public string Name { get; internal set; } = "";
    public string Description { get; internal set; } = "";
    public AccessibleNode? Parent { get; internal set; }
    public List<AccessibleNode> Children { get; } = new();
    public int IndexInParent { get; internal set; } = -1;
    /// <summary>AT-SPI states, one bit per state number.</summary>
    public ulong States { get; internal set; }
    /// <summary>The rectangle in window pixels (zero when not shown).</summary>
    public (int X, int Y, int W, int H) Rect { get; internal set; }
    /// <summary>The text of a label or entry; null for the others.</summary>
    public string? Text { get; internal set; }
    /// <summary>The caret of an entry, in code points.</summary>
    public int Caret { get; internal set; }
    public NodeAction Action { get; internal set; }
    public AccessibleNode? LabelledBy { get; internal set; }
    public List<AccessibleNode>? LabelFor { get; internal set; }
    /// <summary>"polite" or "assertive" for an object whose changes are announced (and what lies in it).</summary>
    public string? Live { get; internal set; }
    public bool LiveRoot { get; internal set; }
    /// <summary>A list item's place in its list (1 for the first) and how many items the list holds, counting those
    /// a long list has not built; 0 for anything else.</summary>
    public int PositionInSet { get; internal set; }
    public int SetSize { get; internal set; }

    public SceneObject? Object { get; internal set; }
    public Component? Control { get; internal set; }
    /// <summary>For an item of a long list whose row is not built: builds the row and gives its control.</summary>
    internal Func<IFocusable?>? Resolve { get; set; }

    public bool Has(int state) => (States & (1UL << state)) != 0;

    public string[] Interfaces
    {
        get
        {
            if (Role == Atspi.Role.Application) return new[] { "org.a11y.atspi.Accessible", "org.a11y.atspi.Application" };
            var list = new List<string>(5) { "org.a11y.atspi.Accessible", "org.a11y.atspi.Component" };
            if (Action != NodeAction.None) list.Add("org.a11y.atspi.Action");
            if (Text != null) list.Add("org.a11y.atspi.Text");
            if (Role == Atspi.Role.Entry) list.Add("org.a11y.atspi.EditableText");
            return list.ToArray();
        }
    }

    public override string ToString() => $"{Atspi.Role.NameOf(Role)} '{Name}' {Path}";
}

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

/// <summary>
/// Reads the scene into an <see cref="AccessibleTree"/> on the UI thread. Controls are known by their components
/// (buttons, toggles, input fields, labels); an <see cref="AccessibleHint"/> gives a role, a name or a label where
/// they do not say it. Pictures are never exposed; the texts inside a control name and describe it.
/// </summary>
public sealed class TreeBuilder
{
    private readonly ConditionalWeakTable<SceneObject, StrongBox<int>> ids = new();
    // the items of long lists whose rows are not built, each with a path of its own for as long as it lives
    private readonly ConditionalWeakTable<object, StrongBox<int>> itemIds = new();
    /// <summary>Up to how many items a long list shows a screen reader all of them, built or not.</summary>
    public const int MostListedItems = 1000;
    private int nextId = 2;
    private readonly Dictionary<SceneObject, AccessibleNode> byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<(AccessibleNode node, SceneObject label)> labelled = new();
    private readonly StringBuilder sb = new();

    public TreeBuilder(string applicationName, string frameName)
    {
        ApplicationName = applicationName;
        FrameName = frameName;
    }

    public string ApplicationName { get; }
    public string FrameName { get; }

    public AccessibleTree Build(Scene scene, Vector2 windowOrigin = default, bool windowActive = true)
    {
        byObject.Clear();
        labelled.Clear();
        var byId = new Dictionary<int, AccessibleNode>();
        var app = new AccessibleNode(0, Atspi.RootPath) { Role = Atspi.Role.Application, Name = ApplicationName };
        var frame = new AccessibleNode(1, Atspi.PathPrefix + "1")
        {
            Role = Atspi.Role.Frame, Name = FrameName, Parent = app, IndexInParent = 0,
            Rect = (0, 0, scene.ScreenWidth, scene.ScreenHeight),
        };
        frame.States = Bits(Atspi.State.Enabled, Atspi.State.Sensitive, Atspi.State.Visible, Atspi.State.Showing)
            | (windowActive ? Bit(Atspi.State.Active) : 0);
        app.Children.Add(frame);
        byId[1] = frame;
        AccessibleNode? focused = null;
        var screen = new RectF(0, 0, scene.ScreenWidth, scene.ScreenHeight);
        Walk(scene.Root, frame, true, null, scene, screen, byId, ref focused);
        foreach (var (node, label) in labelled)
        {
            if (!byObject.TryGetValue(label, out var l)) continue;
            node.LabelledBy = l;
            (l.LabelFor ??= new List<AccessibleNode>()).Add(node);
            if (node.Name.Length == 0) node.Name = l.Name;
        }
        var tree = new AccessibleTree(app, frame, byId, focused) { WindowOrigin = ((int)windowOrigin.X, (int)windowOrigin.Y) };
        byObject.Clear();
        labelled.Clear();
        return tree;
    }

    private void Walk(SceneObject o, AccessibleNode parent, bool shown, string? live, Scene scene, RectF screen,
        Dictionary<int, AccessibleNode> byId, ref AccessibleNode? focused)
    {
        if (o.IsDestroyPending || o.IsDestroyed) return;
        shown = shown && o.ActiveSelf && o.LocalScale.X != 0 && o.LocalScale.Y != 0;
        var hint = o.GetComponent<AccessibleHint>();
        var role = hint?.Role ?? AccessibleRole.Auto;
        if (role == AccessibleRole.Hidden) return;

        var field = o.GetComponent<InputField>();
        var toggle = field == null ? o.GetComponent<Toggle>() : null;
        var button = field == null && toggle == null ? o.GetComponent<Button>() : null;
        var label = o.GetComponent<Label>();
        uint r = role switch
        {
            AccessibleRole.Label => Atspi.Role.Label,
            AccessibleRole.Heading => Atspi.Role.Heading,
            AccessibleRole.PushButton => Atspi.Role.PushButton,
            AccessibleRole.CheckBox => Atspi.Role.CheckBox,
            AccessibleRole.Entry => Atspi.Role.Entry,
            AccessibleRole.List => Atspi.Role.List,
            AccessibleRole.ListItem => Atspi.Role.ListItem,
            AccessibleRole.Document => Atspi.Role.DocumentText,
            AccessibleRole.ScrollPane => Atspi.Role.ScrollPane,
            AccessibleRole.Dialog => Atspi.Role.Dialog,
            AccessibleRole.Alert => Atspi.Role.Alert,
            AccessibleRole.Panel => Atspi.Role.Panel,
            _ => field != null ? Atspi.Role.Entry
                : toggle != null ? Atspi.Role.CheckBox
                : button != null ? (parent.Role == Atspi.Role.List ? Atspi.Role.ListItem : Atspi.Role.PushButton)
                : label != null ? Atspi.Role.Label
                : Atspi.Role.Invalid,
        };
        if (hint?.Live != null) live = hint.Live;

        if (r == Atspi.Role.Invalid)
        {
            foreach (var child in o.Children) Walk(child, parent, shown, live, scene, screen, byId, ref focused);
            return;
        }

        int id = IdOf(o);
        var node = new AccessibleNode(id, Atspi.PathPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Role = r, Parent = parent, IndexInParent = parent.Children.Count, Object = o,
        };
        parent.Children.Add(node);
        byId[node.Id] = node;
        byObject[o] = node;
        node.Live = live;
        node.LiveRoot = hint?.Live != null;

        // rectangle and what can be seen of it
        bool showing = false;
        if (shown)
        {
            var rect = o.ScreenRect;
            node.Rect = ((int)MathF.Round(rect.X), (int)MathF.Round(rect.Y), (int)MathF.Round(rect.Width), (int)MathF.Round(rect.Height));
            var seen = rect.Intersect(o.ClipRect).Intersect(screen);
            showing = seen.Width >= 1 && seen.Height >= 1;
        }

        ulong states = EnabledSensitive;
        if (shown) states |= Bit(Atspi.State.Visible);
        if (showing) states |= Bit(Atspi.State.Showing);
        IFocusable? focusable = (IFocusable?)field ?? (IFocusable?)toggle ?? button;
        bool interactable = field?.Interactable ?? toggle?.Interactable ?? button?.Interactable ?? true;
        if (!interactable) states &= ~EnabledSensitive;
        if (focusable != null && interactable && shown) states |= Bit(Atspi.State.Focusable);
        if (focusable != null && ReferenceEquals(scene.Focused, focusable))
        {
            states |= Bit(Atspi.State.Focused);
            focused = node;
        }
        if (toggle != null)
        {
            states |= Bit(Atspi.State.Checkable);
            if (toggle.IsOn) states |= Bit(Atspi.State.Checked);
        }
        if (field != null)
        {
            states |= Bit(Atspi.State.Editable) | Bit(field.MultiLine ? Atspi.State.MultiLine : Atspi.State.SingleLine);
            node.Text = field.Text;
            node.Caret = CodePoints(field.Text, field.Caret);
        }
        else if (label != null && r is Atspi.Role.Label or Atspi.Role.Heading) node.Text = label.Text;
        if (r == Atspi.Role.Dialog) states |= Bit(Atspi.State.Modal);
        node.States = states;
        node.Control = (Component?)focusable;
        node.Action = toggle != null ? NodeAction.Toggle : button != null ? NodeAction.Press : NodeAction.None;

        // name and description
        bool control = field != null || toggle != null || button != null || r is Atspi.Role.PushButton or Atspi.Role.ListItem or Atspi.Role.CheckBox;
        if (field != null)
        {
            node.Name = hint?.Name ?? "";
            node.Description = hint?.Description ?? field.PlaceholderComponent?.Text ?? "";
        }
        else if (control)
        {
            var texts = Texts(o);
            var name = hint?.Name ?? hint?.NameFrom?.Text ?? (texts.Count > 0 ? texts[0] : "");
            node.Name = name;
            node.Description = hint?.Description ?? Join(texts, name);
        }
        else if (label != null && hint?.Name == null) node.Name = label.Text;
        else if (r is Atspi.Role.Dialog or Atspi.Role.Alert or Atspi.Role.Panel && hint?.Name == null) node.Name = FirstShownText(o);
        else node.Name = hint?.Name ?? "";
        if (!control && hint?.Description != null) node.Description = hint.Description;
        if (hint?.LabelledBy != null) labelled.Add((node, hint.LabelledBy));

        // a control speaks for what lies inside it
        if (control) return;
        foreach (var child in o.Children) Walk(child, node, shown, live, scene, screen, byId, ref focused);
        if (r == Atspi.Role.List && o.GetComponent<RecyclingColumn>() is { } column) ListAll(node, column, byId);
        if (r == Atspi.Role.List) NumberItems(node, o.GetComponent<RecyclingColumn>());
    }

    /// <summary>
    /// A column that builds rows only for what is in view shows a screen reader every item, in order: an item whose
    /// row is not built is an item of its own, named as its row would be, that builds the row when acted on. So the
    /// list says how many it holds and where each stands, as a list of all its rows would.
    /// </summary>
    private void ListAll(AccessibleNode list, RecyclingColumn column, Dictionary<int, AccessibleNode> byId)
    {
        if (column.Describe is not { } describe || column.ItemCount == 0 || column.ItemCount > MostListedItems) return;
        // what was walked, by the entry it stands for: a built row, or what an object of its own holds
        var walked = new Dictionary<int, List<AccessibleNode>>();
        var elsewhere = new List<AccessibleNode>();
        foreach (var c in list.Children)
        {
            int entry = -1;
            for (var a = c.Object; a != null && entry < 0; a = a.Parent)
                if (a.Parent == column.Owner) entry = column.EntryOf(a);
            if (entry < 0) { elsewhere.Add(c); continue; }
            if (!walked.TryGetValue(entry, out var at)) walked[entry] = at = new();
            at.Add(c);
        }
        ulong states = EnabledSensitive | (list.Has(Atspi.State.Visible) ? Bit(Atspi.State.Visible) | Bit(Atspi.State.Focusable) : 0);
        var all = new List<AccessibleNode>(column.Count + elsewhere.Count);
        for (int e = 0; e < column.Count; e++)
        {
            if (walked.TryGetValue(e, out var nodes)) { all.AddRange(nodes); continue; }
            if (column.ItemAt(e) is not { } item) continue;
            int id = ItemIdOf(item);
            // an item listed twice has one path kept and one of its own each time
            if (byId.ContainsKey(id)) id = nextId++;
            int near = e;
            var node = new AccessibleNode(id, Atspi.PathPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                Role = Atspi.Role.ListItem, Parent = list, Name = describe(item), States = states, Action = NodeAction.Press,
                Resolve = () => column.ControlOf(item, near),
            };
            byId[id] = node;
            all.Add(node);
        }
        all.AddRange(elsewhere);
        list.Children.Clear();
        list.Children.AddRange(all);
        for (int i = 0; i < all.Count; i++) all[i].IndexInParent = i;
    }

    private int ItemIdOf(object item) => IdIn(itemIds, item);

    /// <summary>Gives a list's items their places: in a column that builds rows only for what is in view, each row
    /// the place of its item among all the column's items; otherwise their order among the list's items.</summary>
    private static void NumberItems(AccessibleNode list, RecyclingColumn? column)
    {
        int count = 0;
        foreach (var c in list.Children) if (c.Role == Atspi.Role.ListItem) count++;
        int next = 0;
        foreach (var c in list.Children)
        {
            if (c.Role != Atspi.Role.ListItem) continue;
            next++;
            int place = column != null && c.Object != null ? column.ItemPlaceOf(c.Object) : -1;
            (c.PositionInSet, c.SetSize) = place >= 0 ? (place + 1, column!.ItemCount) : (next, count);
        }
    }

    private int IdOf(SceneObject o) => IdIn(ids, o);

    /// <summary>The id kept for <paramref name="key"/> for as long as it lives; a new one the first time.</summary>
    private int IdIn<T>(ConditionalWeakTable<T, StrongBox<int>> table, T key) where T : class
    {
        if (table.TryGetValue(key, out var box)) return box.Value;
        var b = new StrongBox<int>(nextId++);
        table.Add(key, b);
        return b.Value;
    }

    /// <summary>The texts shown inside a control, in tree order; marks without a letter or digit are left out.</summary>
    private static List<string> Texts(SceneObject o)
    {
        var list = new List<string>(2);
        Collect(o, list);
        return list;

        static void Collect(SceneObject o, List<string> list)
        {
            if (!o.ActiveSelf || o.IsDestroyPending) return;
            if (o.GetComponent<AccessibleHint>() is { Role: AccessibleRole.Hidden }) return;
            if (o.GetComponent<Label>() is { } l && Meaningful(l.Text)) list.Add(l.Text.Trim());
            foreach (var c in o.Children) Collect(c, list);
        }
    }

    private static string FirstShownText(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0) return "";
        if (o.GetComponent<Label>() is { } l && Meaningful(l.Text)) return l.Text.Trim();
        foreach (var c in o.Children)
        {
            var t = FirstShownText(c);
            if (t.Length > 0) return t;
        }
        return "";
    }

    private static bool Meaningful(string s)
    {
        foreach (var ch in s) if (char.IsLetterOrDigit(ch)) return true;
        return false;
    }

    private string Join(List<string> texts, string name)
    {
        sb.Clear();
        foreach (var t in texts)
        {
            if (t == name) continue;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(t);
        }
        return sb.ToString();
    }

    /// <summary>The number of code points in the first <paramref name="utf16"/> units of <paramref name="s"/>.</summary>
    public static int CodePoints(string s, int utf16)
    {
        utf16 = Math.Clamp(utf16, 0, s.Length);
        int n = 0;
        for (int i = 0; i < utf16; i++)
            if (!(char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1]))) n++;
        return n;
    }

    /// <summary>The UTF-16 index of code point <paramref name="codePoint"/> of <paramref name="s"/> (clamped to its ends).</summary>
    public static int Utf16Index(string s, int codePoint)
    {
        if (codePoint <= 0) return 0;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (n == codePoint) return i;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return s.Length;
    }

    public static int CodePointCount(string s) => CodePoints(s, s.Length);

    private static readonly ulong EnabledSensitive = Bits(Atspi.State.Enabled, Atspi.State.Sensitive);

    internal static ulong Bit(int state) => 1UL << state;
    internal static ulong Bits(params int[] states)
    {
        ulong b = 0;
        foreach (var s in states) b |= 1UL << s;
        return b;
    }
}
