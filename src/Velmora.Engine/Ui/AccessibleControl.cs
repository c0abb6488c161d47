using System.Numerics;

namespace Velmora.Engine.Ui;

/// <summary>The states a control reports of itself; the bridge adds what the scene knows (shown, focused).</summary>
[Flags]
public enum AccessibleStates
{
    None = 0,
    /// <summary>Takes the keyboard's focus while shown and enabled.</summary>
    Focusable = 1 << 0,
    /// <summary>Shown but not operable now.</summary>
    Disabled = 1 << 1,
    Checkable = 1 << 2,
    Checked = 1 << 3,
    Editable = 1 << 4,
    MultiLine = 1 << 5,
    SingleLine = 1 << 6,
    /// <summary>One of a set of which one is chosen (a row of a list-detail layout, a destination).</summary>
    Selectable = 1 << 7,
    Selected = 1 << 8,
    /// <summary>A form field that must be filled.</summary>
    Required = 1 << 9,
    /// <summary>Text that can be read and selected but not changed.</summary>
    ReadOnly = 1 << 10,
    /// <summary>Opens a list of its own (a field with completions: the combo box pattern), open now or not.</summary>
    Expandable = 1 << 11,
    Expanded = 1 << 12,
    HasPopup = 1 << 13,
}

/// <summary>The one action a control offers to assistive technology.</summary>
public enum AccessibleAction { None, Press, Toggle }

/// <summary>
/// What a control tells assistive technology of itself. Each control of the toolkit implements it; a platform bridge
/// reads it (and an <see cref="AccessibleHint"/> beside it for what the app adds) and knows no control class.
/// </summary>
public interface IAccessible
{
    /// <summary>The role the control has by itself: a push button, a check box, an entry, a label.</summary>
    AccessibleRole Role { get; }
    /// <summary>The name; null when the texts shown inside the control name it.</summary>
    string? Name { get; }
    /// <summary>Read after the name; null when the control's further texts describe it.</summary>
    string? Description { get; }
    AccessibleStates States { get; }
    AccessibleAction Action { get; }
    /// <summary>Carries out <see cref="Action"/> as a tap would; false when it cannot be done now.</summary>
    bool DoAction();
    /// <summary>The text it shows or holds, or null.</summary>
    IAccessibleText? Text { get; }
}

/// <summary>
/// A control's text for assistive technology. Indices are UTF-16 units of <see cref="Text"/>; rectangles and points
/// are screen pixels. Geometry is asked for on the UI thread, from the last layout.
/// </summary>
public interface IAccessibleText
{
    string Text { get; }
    /// <summary>The caret's index, or -1 for a text without one.</summary>
    int Caret { get; }
    /// <summary>The selected range, empty (start = end) when nothing is selected.</summary>
    (int Start, int End) Selection { get; }
    bool SetCaret(int index);
    /// <summary>Selects [start, end); false for a text that cannot be selected.</summary>
    bool SetSelection(int start, int end);
    /// <summary>Where each line as drawn starts (the first at 0), from the last layout.</summary>
    IReadOnlyList<int> LineStarts { get; }
    /// <summary>The rectangle of the character at <paramref name="index"/>, as drawn.</summary>
    RectF CharacterRect(int index);
    /// <summary>The index of the character under a screen point, or -1 when the point is on none.</summary>
    int IndexAt(Vector2 screen);
}

/// <summary>A text that assistive technology may change (ranges are UTF-16 indices, end exclusive).</summary>
public interface IAccessibleEditable : IAccessibleText
{
    bool SetTextContents(string text);
    bool InsertText(int at, string text);
    bool DeleteText(int start, int end);
    bool CutText(int start, int end);
    bool CopyText(int start, int end);
    bool PasteText(int at);
}

/// <summary>
/// A list that builds rows only for what is in view and still shows assistive technology every item, built or not
/// (<c>RecyclingColumn</c>). Entries are the list's places: its items and objects of its own (a notice).
/// </summary>
public interface IAccessibleList
{
    SceneObject Owner { get; }
    /// <summary>Names an item whose row is not built, as its row would be named; null: only built rows are listed.</summary>
    Func<object, string>? Describe { get; }
    /// <summary>The entries, items and objects of its own.</summary>
    int Count { get; }
    /// <summary>The items, counting those whose rows are not built.</summary>
    int ItemCount { get; }
    /// <summary>The item of entry <paramref name="index"/>, or null for an object of its own.</summary>
    object? ItemAt(int index);
    /// <summary>The entry that a child of the list's object stands for, or -1.</summary>
    int EntryOf(SceneObject child);
    /// <summary>The place of a row's item among the items, or -1.</summary>
    int ItemPlaceOf(SceneObject row);
    /// <summary>Builds (if need be) the row of <paramref name="item"/> and gives its control.</summary>
    IFocusable? ControlOf(object item, int near = -1);
}

/// <summary>What the toolkit does for assistive technology beyond one control.</summary>
public static class AccessibleScene
{
    /// <summary>Scrolls whatever scrolls around <paramref name="target"/> so that it shows.</summary>
    public static void BringIntoView(SceneObject target) => ScrollView.BringIntoView(target);
}
