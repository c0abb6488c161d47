using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

/// <summary>
/// Reads the scene into an <see cref="AccessibleTree"/> on the UI thread. Controls describe themselves
/// (<see cref="IAccessible"/>); an <see cref="AccessibleHint"/> gives a role, a name or a label where they do not say it. Pictures are never exposed; the texts inside a control name and describe it.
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
    private bool windowActive = true;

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
        this.windowActive = windowActive;
        Walk(scene.Root, frame, true, null, scene, screen, byId, ref focused);
        foreach (var (node, label) in labelled)
        {
            if (!byObject.TryGetValue(label, out var l)) continue;
            node.LabelledBy = l;
            (l.LabelFor ??= new List<AccessibleNode>()).Add(node);
            if (node.Name.Length == 0) node.Name = Required(node) ? WithoutMark(l.Name) : l.Name;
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

        var control = ControlOn(o);
        var own = control?.Role ?? AccessibleRole.Auto;
        uint r = role != AccessibleRole.Auto ? RoleOf(role)
            : own == AccessibleRole.PushButton && parent.Role == Atspi.Role.List ? Atspi.Role.ListItem
            : control == null && ScrollsAList(o) ? Atspi.Role.ScrollPane
            : RoleOf(own);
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

        var said = control?.States ?? AccessibleStates.None;
        ulong states = EnabledSensitive;
        if (shown) states |= Bit(Atspi.State.Visible);
        if (showing) states |= Bit(Atspi.State.Showing);
        if ((said & AccessibleStates.Disabled) != 0) states &= ~EnabledSensitive;
        else if ((said & AccessibleStates.Focusable) != 0 && shown) states |= Bit(Atspi.State.Focusable);
        // a control keeps the focus only while the window has the keyboard
        if (windowActive && control is IFocusable f && ReferenceEquals(scene.Focus.Current, f))
        {
            states |= Bit(Atspi.State.Focused);
            focused = node;
        }
        states |= StatesOf(said);
        if (r == Atspi.Role.Dialog) states |= Bit(Atspi.State.Modal);
        node.States = states;
        node.Control = control;
        node.Action = control?.Action ?? AccessibleAction.None;

        var text = control?.Text;
        bool editable = text is IAccessibleEditable && (said & AccessibleStates.Editable) != 0;
        if (text != null && (editable || r is Atspi.Role.Label or Atspi.Role.Heading))
        {
            var t = text.Text;
            node.Text = t;
            node.Editable = editable;
            node.Caret = text.Caret < 0 ? 0 : CodePoints.Before(t, text.Caret);
            var (ss, se) = text.Selection;
            if (se > ss) node.Selection = (CodePoints.Before(t, ss), CodePoints.Before(t, se));
            var starts = text.LineStarts;
            if (starts.Count > 1)
            {
                var cps = new int[starts.Count];
                for (int i = 0; i < cps.Length; i++) cps[i] = CodePoints.Before(t, starts[i]);
                node.LineStarts = cps;
            }
        }

        // name and description: a control that shows texts inside is named and described by them
        bool speaks = r is Atspi.Role.PushButton or Atspi.Role.ListItem or Atspi.Role.CheckBox or Atspi.Role.Entry or Atspi.Role.Notification
            || own is AccessibleRole.PushButton or AccessibleRole.CheckBox or AccessibleRole.Entry;
        if (speaks)
        {
            if (control?.Name is { } ownName && control.Description is { } ownDescription)
            {
                node.Name = hint?.Name ?? ownName;
                node.Description = hint?.Description ?? ownDescription;
            }
            else
            {
                var texts = Texts(o);
                var name = hint?.Name ?? hint?.NameFrom?.Text ?? control?.Name ?? (texts.Count > 0 ? texts[0] : "");
                node.Name = name;
                node.Description = hint?.Description ?? control?.Description ?? Join(texts, name);
            }
        }
        else
        {
            if (hint?.Name != null) node.Name = hint.Name;
            else if (own == AccessibleRole.Label) node.Name = control!.Name ?? "";
            // a caption that names it (a screen named by its title) does so once the tree is read
            else if (hint?.LabelledBy != null) node.Name = "";
            else if (r is Atspi.Role.Dialog or Atspi.Role.Alert or Atspi.Role.Panel) node.Name = FirstShownText(o);
            if (hint?.Description != null) node.Description = hint.Description;
        }
        if (hint?.LabelledBy != null) labelled.Add((node, hint.LabelledBy));
        if (r == Atspi.Role.Heading) node.Level = hint?.Level > 0 ? hint.Level : 1;

        // a control speaks for what lies inside it
        if (speaks) return;
        foreach (var child in o.Children) Walk(child, node, shown, live, scene, screen, byId, ref focused);
        if (shown) node.Rect = DrawnBox(node);
        var list = r == Atspi.Role.List ? o.GetComponent<IAccessibleList>() : null;
        if (list != null) ListAll(node, list, byId);
        else if (r == Atspi.Role.List && shown) Drop(node, c => c.Role == Atspi.Role.ListItem && !c.Has(Atspi.State.Visible), byId);
        if (r == Atspi.Role.List) NumberItems(node, list);
    }

    private static bool Required(AccessibleNode n) => n.Has(Atspi.State.Required);

    /// <summary>A required field's caption without the mark that says so on screen ("Teléfono *"): the required state
    /// says it, and a screen reader would read the mark as a word.</summary>
    private static string WithoutMark(string caption) => caption.EndsWith('*') ? caption.TrimEnd('*').TrimEnd() : caption;

    /// <summary>A scroll view whose content is a list: a scroll pane around the list, as a toolkit's scrolled window.</summary>
    private static bool ScrollsAList(SceneObject o)
    {
        if (o.GetComponent<IScrollContainer>() == null) return false;
        foreach (var c in o.Children)
            if (c.GetComponent<AccessibleHint>() is { Role: AccessibleRole.List }) return true;
        return false;
    }

    /// <summary>
    /// A container's box as drawn: its own, grown to hold what is drawn inside it (a card that hangs below the row that
    /// places it), each inside part as far as it is seen through the views around it; so a client's box around an
    /// object holds what it shows, as a toolkit's allocation holds its children's.
    /// </summary>
    private static (int X, int Y, int W, int H) DrawnBox(AccessibleNode node)
    {
        var own = node.Rect;
        if (own.W <= 0 || own.H <= 0) return own;
        int x0 = own.X, y0 = own.Y, x1 = own.X + own.W, y1 = own.Y + own.H;
        foreach (var c in node.Children)
        {
            if (c.Object == null || c.Rect.W <= 0 || c.Rect.H <= 0) continue;
            // a child is held as far as the views around it let it be seen (a scrolled list's rows past its view are not)
            var clip = c.Object.ClipRect;
            int cx0 = Math.Max(c.Rect.X, (int)MathF.Floor(clip.X)), cy0 = Math.Max(c.Rect.Y, (int)MathF.Floor(clip.Y));
            int cx1 = Math.Min(c.Rect.X + c.Rect.W, (int)MathF.Ceiling(clip.Right)), cy1 = Math.Min(c.Rect.Y + c.Rect.H, (int)MathF.Ceiling(clip.Bottom));
            if (cx1 <= cx0 || cy1 <= cy0) continue;
            x0 = Math.Min(x0, cx0); y0 = Math.Min(y0, cy0); x1 = Math.Max(x1, cx1); y1 = Math.Max(y1, cy1);
        }
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Leaves out of a node's children those that <paramref name="gone"/> picks (the hidden items of a shown
    /// list, which it does not hold now), and what lies below them.</summary>
    private void Drop(AccessibleNode node, Predicate<AccessibleNode> gone, Dictionary<int, AccessibleNode> byId)
    {
        if (!node.Children.Exists(gone)) return;
        foreach (var c in node.Children)
            if (gone(c))
                foreach (var d in Subtree(c)) { byId.Remove(d.Id); if (d.Object != null) byObject.Remove(d.Object); }
        node.Children.RemoveAll(gone);
        for (int i = 0; i < node.Children.Count; i++) node.Children[i].IndexInParent = i;

        static IEnumerable<AccessibleNode> Subtree(AccessibleNode n)
        {
            yield return n;
            foreach (var c in n.Children) foreach (var d in Subtree(c)) yield return d;
        }
    }

    /// <summary>The component that describes an object: an operable control before a label beside it.</summary>
    private static IAccessible? ControlOn(SceneObject o)
    {
        IAccessible? best = null;
        foreach (var c in o.Components)
            if (c is IAccessible a && (best == null || Rank(a) > Rank(best))) best = a;
        return best;

        // by role, and of two alike the one that takes the focus (a label made readable by Tab)
        static int Rank(IAccessible a) => 2 * a.Role switch
        {
            AccessibleRole.Entry => 4, AccessibleRole.CheckBox => 3, AccessibleRole.PushButton => 2, AccessibleRole.Label => 1, _ => 0,
        } + ((a.States & AccessibleStates.Focusable) != 0 ? 1 : 0);
    }

    private static uint RoleOf(AccessibleRole role) => role switch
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
        AccessibleRole.Menu => Atspi.Role.Menu,
        AccessibleRole.MenuItem => Atspi.Role.MenuItem,
        AccessibleRole.Notification => Atspi.Role.Notification,
        AccessibleRole.Image => Atspi.Role.Image,
        _ => Atspi.Role.Invalid,
    };

    /// <summary>The AT-SPI states that a control's own states stand for.</summary>
    private static ulong StatesOf(AccessibleStates s)
    {
        ulong b = 0;
        if ((s & AccessibleStates.Checkable) != 0) b |= Bit(Atspi.State.Checkable);
        if ((s & AccessibleStates.Checked) != 0) b |= Bit(Atspi.State.Checked);
        if ((s & AccessibleStates.Editable) != 0) b |= Bit(Atspi.State.Editable);
        if ((s & AccessibleStates.MultiLine) != 0) b |= Bit(Atspi.State.MultiLine);
        if ((s & AccessibleStates.SingleLine) != 0) b |= Bit(Atspi.State.SingleLine);
        if ((s & AccessibleStates.Selectable) != 0) b |= Bit(Atspi.State.Selectable);
        if ((s & AccessibleStates.Selected) != 0) b |= Bit(Atspi.State.Selected);
        if ((s & AccessibleStates.Required) != 0) b |= Bit(Atspi.State.Required);
        if ((s & AccessibleStates.ReadOnly) != 0) b |= Bit(Atspi.State.ReadOnly);
        if ((s & AccessibleStates.Expandable) != 0) b |= Bit(Atspi.State.Expandable);
        if ((s & AccessibleStates.Expanded) != 0) b |= Bit(Atspi.State.Expanded);
        if ((s & AccessibleStates.HasPopup) != 0) b |= Bit(Atspi.State.HasPopup);
        return b;
    }

    /// <summary>
    /// A column that builds rows only for what is in view shows a screen reader every item, in order: an item whose
    /// row is not built is an item of its own, named as its row would be, that builds the row when acted on. So the
    /// list says how many it holds and where each stands, as a list of all its rows would.
    /// </summary>
    private void ListAll(AccessibleNode list, IAccessibleList column, Dictionary<int, AccessibleNode> byId)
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
                Role = Atspi.Role.ListItem, Parent = list, Name = describe(item), States = states, Action = AccessibleAction.Press,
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
    private static void NumberItems(AccessibleNode list, IAccessibleList? column)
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
            if (LabelText(o) is { } l && Meaningful(l)) list.Add(l.Trim());
            foreach (var c in o.Children) Collect(c, list);
        }
    }

    private static string FirstShownText(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyPending || o.LocalScale.X == 0) return "";
        if (LabelText(o) is { } l && Meaningful(l)) return l.Trim();
        foreach (var c in o.Children)
        {
            var t = FirstShownText(c);
            if (t.Length > 0) return t;
        }
        return "";
    }

    /// <summary>The text an object shows as a label, or null.</summary>
    private static string? LabelText(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is IAccessible { Role: AccessibleRole.Label } a) return a.Text?.Text ?? a.Name;
        return null;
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

    private static readonly ulong EnabledSensitive = Bits(Atspi.State.Enabled, Atspi.State.Sensitive);

    internal static ulong Bit(int state) => 1UL << state;
    internal static ulong Bits(params int[] states)
    {
        ulong b = 0;
        foreach (var s in states) b |= 1UL << s;
        return b;
    }
}
