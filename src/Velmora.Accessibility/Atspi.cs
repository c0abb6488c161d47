/*
 * Holds the fixed numbers, object paths and bus name that the bridge shares with AT-SPI2 clients,
 * with no state of its own. The numbers carry meaning on the bus, so changing one changes what a
 * screen reader understands. Roles are plain values, whereas states are bit positions that
 * AccessibleNode packs into one mask. The paths tie nodes to bus objects: AccessibleTree.Find
 * turns them back into nodes.
 */
namespace Velmora.Accessibility;

/// <summary>The AT-SPI2 numbers the bridge uses (the values of atspi-constants.h).</summary>
public static class Atspi
{
    public static class Role
    {
        public const uint Invalid = 0, Alert = 2, CheckBox = 7, Dialog = 16, Frame = 23, Label = 29, List = 31,
            ListItem = 32, Menu = 33, MenuItem = 35, Image = 27, Panel = 39, PushButton = 43, ScrollPane = 49, Application = 75, Entry = 79,
            Heading = 83, DocumentText = 94, Notification = 101;

        /// <summary>The untranslated role names (clients translate them).</summary>
        public static string NameOf(uint role) => role switch
        {
            Alert => "alert", CheckBox => "check box", Dialog => "dialog", Frame => "frame", Label => "label",
            List => "list", ListItem => "list item", Menu => "menu", MenuItem => "menu item", Panel => "panel", PushButton => "push button",
            ScrollPane => "scroll pane", Application => "application", Entry => "entry", Heading => "heading",
            DocumentText => "document text", Notification => "notification", Image => "image", _ => "invalid",
        };
    }

    public static class State
    {
        /// <summary>
        /// Bit positions, not masks: AccessibleNode.Has tests 1UL &lt;&lt; state, so each must stay
        /// below 64. The shift has to be 64-bit, since an int shift wraps at 32 and HasPopup (42)
        /// would land on bit 10, Expanded.
        /// </summary>
        public const int Active = 1, Checked = 4, Editable = 7, Enabled = 8, Expandable = 9, Expanded = 10, Focusable = 11, Focused = 12, Modal = 16,
            MultiLine = 17, Selectable = 22, Selected = 23, Sensitive = 24, Showing = 25, SingleLine = 26, Visible = 30,
            Required = 33, Checkable = 41, HasPopup = 42, ReadOnly = 43;

        /// <summary>
        /// A state without an arm here gives an empty string, unlike Role.NameOf, which falls back
        /// to "invalid".
        /// </summary>
        public static string NameOf(int state) => state switch
        {
            Active => "active", Checked => "checked", Editable => "editable", Enabled => "enabled", Focusable => "focusable",
            Focused => "focused", Modal => "modal", MultiLine => "multi-line", Sensitive => "sensitive", Showing => "showing",
            SingleLine => "single-line", Visible => "visible", Checkable => "checkable", Selectable => "selectable",
            Selected => "selected", Required => "required", ReadOnly => "read-only", Expandable => "expandable",
            Expanded => "expanded", HasPopup => "has-popup", _ => "",
        };
    }

    public static class Relation
    {
        public const uint LabelFor = 1, LabelledBy = 2;
    }

    public static class Coord
    {
        /// <summary>
        /// AccessibleNode.Rect is in window pixels, so Screen positions also need the tree's
        /// WindowOrigin added.
        /// </summary>
        public const uint Screen = 0, Window = 1, Parent = 2;
    }

    /// <summary>Text boundaries (the older GetTextAtOffset family) and granularities (GetStringAtOffset).</summary>
    public static class Text
    {
        public const uint BoundaryChar = 0, BoundaryWordStart = 1, BoundaryWordEnd = 2, BoundarySentenceStart = 3,
            BoundarySentenceEnd = 4, BoundaryLineStart = 5, BoundaryLineEnd = 6;
        /// <summary>
        /// Not interchangeable with the boundaries above: 3 is a line here but a sentence start
        /// there.
        /// </summary>
        public const uint GranularityChar = 0, GranularityWord = 1, GranularitySentence = 2, GranularityLine = 3,
            GranularityParagraph = 4;
    }

    public const uint LayerWidget = 3, LayerWindow = 7;

    /// <summary>
    /// Find parses what follows as a decimal id, so the trailing slash matters: ".../accessible/12"
    /// is node 12.
    /// </summary>
    public const string PathPrefix = "/org/a11y/atspi/accessible/";
    /// <summary>
    /// Shares PathPrefix but ends in no number, so Find compares it first.
    /// </summary>
    public const string RootPath = "/org/a11y/atspi/accessible/root";
    public const string NullPath = "/org/a11y/atspi/null";
    public const string CachePath = "/org/a11y/atspi/cache";
    public const string RegistryName = "org.a11y.atspi.Registry";
}
