using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Accessibility;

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
    /// <summary>The selected range in code points (start = end: nothing selected).</summary>
    public (int Start, int End) Selection { get; internal set; }
    /// <summary>Where each line as drawn starts, in code points; null for a text of one line.</summary>
    public int[]? LineStarts { get; internal set; }
    public AccessibleAction Action { get; internal set; }
    public AccessibleNode? LabelledBy { get; internal set; }
    public List<AccessibleNode>? LabelFor { get; internal set; }
    /// <summary>"polite" or "assertive" for an object whose changes are announced (and what lies in it).</summary>
    public string? Live { get; internal set; }
    public bool LiveRoot { get; internal set; }
    /// <summary>A list item's place in its list (1 for the first) and how many items the list holds, counting those
    /// a long list has not built; 0 for anything else.</summary>
    public int PositionInSet { get; internal set; }
    public int SetSize { get; internal set; }
    /// <summary>A heading's level (1 and below); 0 for anything else.</summary>
    public int Level { get; internal set; }

    public SceneObject? Object { get; internal set; }
    public IAccessible? Control { get; internal set; }
    /// <summary>For an item of a long list whose row is not built: builds the row and gives its control.</summary>
    internal Func<IFocusable?>? Resolve { get; set; }

    /// <summary>The text can be changed through the EditableText interface.</summary>
    public bool Editable { get; internal set; }

    public bool Has(int state) => (States & (1UL << state)) != 0;

    public string[] Interfaces
    {
        get
        {
            if (Role == Atspi.Role.Application) return new[] { "org.a11y.atspi.Accessible", "org.a11y.atspi.Application" };
            var list = new List<string>(5) { "org.a11y.atspi.Accessible", "org.a11y.atspi.Component" };
            if (Action != AccessibleAction.None) list.Add("org.a11y.atspi.Action");
            if (Text != null) list.Add("org.a11y.atspi.Text");
            if (Editable) list.Add("org.a11y.atspi.EditableText");
            return list.ToArray();
        }
    }

    public override string ToString() => $"{Atspi.Role.NameOf(Role)} '{Name}' {Path}";
}
