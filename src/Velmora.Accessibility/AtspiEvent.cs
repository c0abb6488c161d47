namespace Velmora.Accessibility;

/// <summary>One AT-SPI event: a signal of an Event interface on the object's path (body "siiva{sv}").</summary>
/// <param name="Any">A string, an int, or a node (sent as its reference).</param>
public sealed record AtspiEvent(string Path, string Interface, string Member, string Detail, int Detail1, int Detail2, object? Any)
{
    public const string ObjectInterface = "org.a11y.atspi.Event.Object";
    public const string WindowInterface = "org.a11y.atspi.Event.Window";

    /// <summary>As clients name it: "object:state-changed:focused", "window:activate".</summary>
    public string Kind
    {
        get
        {
            var major = Interface == WindowInterface ? "window" : "object";
            var minor = Member switch
            {
                "StateChanged" => "state-changed", "ChildrenChanged" => "children-changed", "PropertyChange" => "property-change",
                "TextChanged" => "text-changed", "TextCaretMoved" => "text-caret-moved", "Activate" => "activate",
                "Deactivate" => "deactivate", "AttributesChanged" => "attributes-changed", "Announcement" => "announcement",
                "TextSelectionChanged" => "text-selection-changed", "ActiveDescendantChanged" => "active-descendant-changed", _ => Member,
            };
            return Detail.Length > 0 ? $"{major}:{minor}:{Detail}" : $"{major}:{minor}";
        }
    }

    public override string ToString() => $"{Kind} {Detail1} {Detail2} {Path}";
}
