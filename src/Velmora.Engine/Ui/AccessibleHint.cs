namespace Velmora.Engine.Ui;

/// <summary>What an object is to assistive technology, when its components do not say it by themselves.</summary>
public enum AccessibleRole
{
    /// <summary>From the components: a button, a toggle, an input field or a label; otherwise not exposed.</summary>
    Auto,
    /// <summary>Not exposed, nor anything below it.</summary>
    Hidden,
    Label,
    Heading,
    PushButton,
    CheckBox,
    Entry,
    List,
    ListItem,
    Document,
    ScrollPane,
    Dialog,
    Alert,
    Panel,
    Menu,
    MenuItem,
    /// <summary>A notice that a screen reader speaks when it shows, wherever the focus is.</summary>
    Notification,
    /// <summary>A picture that tells something; its name describes it.</summary>
    Image,
}

/// <summary>
/// A hint for screen readers on one object: its role, name, description, the label that names it, and whether what
/// it shows is announced when it changes. The engine itself does nothing with it; a platform bridge reads it.
/// </summary>
public sealed class AccessibleHint : Component
{
    public AccessibleRole Role = AccessibleRole.Auto;
    /// <summary>The name read out; when null, the object's own texts name it.</summary>
    public string? Name;
    /// <summary>Read after the name; when null, an input field's placeholder or a control's further texts.</summary>
    public string? Description;
    /// <summary>The visible label that names this object (a caption above a field).</summary>
    public SceneObject? LabelledBy;
    /// <summary>The label whose text is the name (a row that shows several texts).</summary>
    public Label? NameFrom;
    /// <summary>"polite" or "assertive": a change of what it shows is announced away from the focus.</summary>
    public string? Live;
    /// <summary>A heading's level: 1 for a screen's or a dialog's title (also when not given), 2 for a section's.</summary>
    public int Level;
}
