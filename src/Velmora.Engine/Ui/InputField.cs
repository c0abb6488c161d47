// Longer than our files usually are: one control whose editing keys, pointer selection, clipboard and screen-reader
// text all work on one state (the text, the caret and the selection's anchor); split, that state would be shared
// across files.
using System.Numerics;
using System.Text;

namespace Velmora.Engine.Ui;

/// <summary>
/// A text entry field. Its <see cref="TextComponent"/> label shows what was typed; the label is refreshed from the
/// field's text on every change of the field (so code that empties the label alone leaves the field's value as it
/// was). Every change runs the value-change operations once; Enter in a single-line field runs the submit
/// operations, in a multi-line field it starts a new line.
/// Desktop editing: a press places the caret where it lands, a drag selects, a second press within
/// <see cref="MultiClickSeconds"/> selects a word and a third the whole text; Shift with the caret keys selects,
/// Ctrl with Left/Right/Backspace/Delete works by word, Ctrl+A selects all, Ctrl+C/X/V use the system clipboard
/// (with nothing selected Ctrl+C and Ctrl+X do nothing) and typing replaces the selection. Ctrl+Z undoes and
/// Ctrl+Shift+Z or Ctrl+Y redo, by word groups (<see cref="EditHistory"/>). Every selection a person makes becomes the
/// desktop's primary selection, and a middle click pastes the primary selection where it lands. A right click, the
/// Menu key or Shift+F10 open the context menu (<see cref="TextContextMenu"/>).
/// </summary>
public sealed class InputField : Component, IDrawable, IOverlayDrawable, IRaycastTarget, IPointerHandler, IFocusable, IDragHandler, ITextEntry, IAccessible, IAccessibleEditable, IOtherButtonHandler, IRecolorable
{
    public void Recolor(Func<Color, Color> map)
    {
        Style = Style.Recolored(map);
        FocusBorder = map(FocusBorder);
        SelectionColor = map(SelectionColor);
    }

    /// <summary>Presses closer in time than this (and in about the same place) count as one double or triple click.</summary>
    public const double MultiClickSeconds = 0.4;
    private const float MultiClickDistance = 6f;

    private string text = "";
    private int caret;
    // the selection runs between the anchor and the caret (empty when they meet)
    private int anchor;
    private double lastPressTime = double.NegativeInfinity;
    private Vector2 lastPressAt;
    private int clicks;
    private EditHistory history = new();
    private string? offeredPrimary;
    // whether the last character deleted one at a time was part of a word (null: the last edit was another kind)
    private bool? lastDeletedWord;

    public List<Action> OnValueChanged { get; private set; } = new();
    public List<Action> OnSubmit { get; private set; } = new();
    /// <summary>
    /// Sees each key before the field does (a list of completions under it takes Up, Down and Enter while it is
    /// open); true when it used the key. Escape is offered with <see cref="KeyMods.None"/> before the field gives up
    /// the focus.
    /// </summary>
    public Func<Key, KeyMods, bool>? KeyFilter { get; set; }
    public Label? TextComponent { get; set; }
    public Label? PlaceholderComponent { get; set; }
    public bool MultiLine { get; set; }
    /// <summary>Longest text kept, in UTF-16 units (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public ControlStyle Style { get; set; } = new(Color.White, Color.White, Color.Hex("#EEEEEE"), 10, Color.Hex("#5E6B70"), 1.5f);
    public Color FocusBorder { get; set; } = Color.Hex("#0F6E73");
    public bool BlocksRaycast => true;
    public int Caret => caret;
    public int SelectionStart => Math.Min(anchor, caret);
    public int SelectionEnd => Math.Max(anchor, caret);
    public string SelectedText => text[SelectionStart..SelectionEnd];
    /// <summary>The colour under selected text.</summary>
    public Color SelectionColor { get; set; } = Color.Hex("#0F6E7350");

    public string Text
    {
        get => text;
        set
        {
            // the same text again keeps the caret and the selection
            if ((value ?? "") == text) { Refresh(); return; }
            // the app's own change (a form emptied once sent) can be undone too: nothing typed is lost
            Replace(value ?? "", Math.Min(caret, (value ?? "").Length), EditKind.Other);
        }
    }

    public bool IsFocused => Owner?.Scene?.Focus.Current == this;
    public bool AcceptsPointer => Interactable;
    public bool CanFocus => Interactable && Owner.Visible;

    protected internal override void Start() => Refresh();

    protected internal override void OnCloned() { caret = anchor = 0; clicks = 0; history = new(); offeredPrimary = null; }

    /// <summary>Whether Ctrl+Z has something to undo, and Ctrl+Shift+Z something to redo.</summary>
    public bool CanUndo => history.CanUndo;
    public bool CanRedo => history.CanRedo;

    /// <summary>Puts back the text as it was before the last group of edits, with its caret and selection.</summary>
    public void Undo()
    {
        if (history.Undo(new EditHistory.State(text, caret, anchor)) is { } s) Restore(s);
    }

    /// <summary>Does again the last group of edits undone.</summary>
    public void Redo()
    {
        if (history.Redo(new EditHistory.State(text, caret, anchor)) is { } s) Restore(s);
    }

    private void Restore(EditHistory.State s)
    {
        bool changed = s.Text != text;
        text = s.Text;
        caret = Math.Clamp(s.Caret, 0, text.Length);
        anchor = Math.Clamp(s.Anchor, 0, text.Length);
        Refresh();
        if (changed) foreach (var a in OnValueChanged.ToArray()) a();
    }

    private void Replace(string value, int newCaret, EditKind kind, bool startsGroup = false)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (!MultiLine) value = value.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        if (value != text) history.Record(new EditHistory.State(text, caret, anchor), kind, startsGroup);
        if (kind is not (EditKind.DeleteBack or EditKind.DeleteForward)) lastDeletedWord = null;
        caret = Math.Clamp(newCaret, 0, value.Length);
        if (caret > 0 && caret < value.Length && char.IsLowSurrogate(value[caret])) caret--;
        anchor = caret;
        if (value == text) { Refresh(); return; }
        text = value;
        history.Edited(caret);
        Refresh();
        foreach (var a in OnValueChanged.ToArray()) a();
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = text;
        if (PlaceholderComponent != null) PlaceholderComponent.Owner.SetActive(text.Length == 0);
        Owner?.Scene?.Invalidate();
    }

    /// <summary>Selects the whole text, the caret at its end (typing then replaces it).</summary>
    public void SelectAll() => Select(0, text.Length);

    /// <summary>What a person selected becomes the primary selection (once per selection, not for each step of it).</summary>
    private void OfferSelection()
    {
        if (!HasSelection) return;
        var selected = SelectedText;
        if (selected == offeredPrimary) return;
        offeredPrimary = selected;
        Scene.Platform.Clipboard.SetPrimary(selected);
    }

    /// <summary>Selects from <paramref name="from"/> to <paramref name="to"/>, the caret at <paramref name="to"/>.</summary>
    public void Select(int from, int to)
    {
        anchor = Snap(from);
        caret = Snap(to);
        Owner?.Scene?.Invalidate();
    }

    private int Snap(int i)
    {
        i = Math.Clamp(i, 0, text.Length);
        return i > 0 && i < text.Length && char.IsLowSurrogate(text[i]) ? i - 1 : i;
    }

    /// <summary>Shift+click moves the caret to the click and keeps the selection's other end where it was.</summary>
    public void PointerPressed(Vector2 screen, KeyMods mods)
    {
        if ((mods & KeyMods.Shift) == 0) { PointerPressed(screen); return; }
        clicks = 1;
        lastPressTime = Scene.Time;
        lastPressAt = screen;
        MoveCaret(IndexAt(screen), extend: true);
        OfferSelection();
    }

    public void PointerPressed(Vector2 screen)
    {
        double now = Scene.Time;
        bool again = now - lastPressTime <= MultiClickSeconds && Vector2.Distance(screen, lastPressAt) <= MultiClickDistance;
        clicks = again ? clicks % 3 + 1 : 1;
        lastPressTime = now;
        lastPressAt = screen;
        switch (clicks)
        {
            case 1: int at = IndexAt(screen); Select(at, at); break;
            case 2: var (ws, we) = WordAround(IndexAt(screen, nearest: false)); Select(ws, we); break;
            default: SelectAll(); break;
        }
        OfferSelection();
    }

    public void Click(Vector2 screen) { }

    public void BeginDrag(Vector2 screen) { }

    /// <summary>A drag from a press selects from where it was pressed to the pointer.</summary>
    public void Drag(Vector2 screen, Vector2 delta)
    {
        caret = Snap(IndexAt(screen));
        Scene.Invalidate();
    }

    public void EndDrag(Vector2 screen) => OfferSelection();

    /// <summary>A middle click pastes the primary selection where it lands; a right click opens the context menu
    /// there (a click outside the selection first moves the caret to it).</summary>
    public bool OtherButtonPressed(Vector2 screen, PointerButton button)
    {
        if (!Interactable) return false;
        if (button == PointerButton.Middle)
        {
            var primary = Scene.Platform.Clipboard.GetPrimary();
            MoveCaret(IndexAt(screen));
            if (!string.IsNullOrEmpty(primary)) Paste(primary);
            return true;
        }
        int at = IndexAt(screen);
        if (!HasSelection || at < SelectionStart || at > SelectionEnd) MoveCaret(at);
        TextContextMenu.Open(this, screen);
        return true;
    }

    /// <summary>Where the keyboard opens the context menu: below the caret.</summary>
    internal Vector2 CaretPoint()
    {
        var r = Owner.ScreenRect;
        if (TextComponent is not { } label || label.Text != text) return new Vector2(r.X, r.Bottom);
        var p = label.CaretPosition(Scene.Measurer, Math.Min(caret, text.Length));
        float h = label.LinePixels > 0 ? label.LinePixels : label.FontSizeUsedForBestFit * 1.2f;
        return new Vector2(Math.Clamp(p.X, r.X, r.Right), Math.Min(p.Y + h, r.Bottom));
    }

    /// <summary>Text pasted from a clipboard: one edit of its own.</summary>
    internal void Paste(string s)
    {
        var clean = Clean(s.Replace("\r\n", "\n"), MultiLine);
        if (clean.Length > 0) Insert(clean, EditKind.Other);
    }

    internal void CopySelection()
    {
        if (HasSelection) Scene.Platform.Clipboard.SetText(SelectedText);
    }

    internal void CutSelection()
    {
        if (!HasSelection) return;
        Scene.Platform.Clipboard.SetText(SelectedText);
        DeleteRange(SelectionStart, SelectionEnd, EditKind.Other);
    }

    internal void DeleteSelection()
    {
        if (HasSelection) DeleteRange(SelectionStart, SelectionEnd, EditKind.Other);
    }

    /// <summary>Selects everything as a person does (the menu's "Seleccionar todo", Ctrl+A): it becomes the primary
    /// selection.</summary>
    internal void SelectAllAsked()
    {
        SelectAll();
        OfferSelection();
    }

    internal bool HasText => text.Length > 0;
    internal bool HasSelectedText => HasSelection;

    /// <summary>Offered the wheel first (a multi-line field whose lines overflow it scrolls them); true: taken.</summary>
    public Func<float, bool>? WheelFirst { get; set; }

    /// <summary>The wheel over a field scrolls its own lines when they overflow it, else whatever scrolls around it.</summary>
    public void WheelScroll(float notches)
    {
        if (WheelFirst?.Invoke(notches) == true) return;
        for (var o = Owner.Parent; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if (c is IDragHandler d) { d.WheelScroll(notches); return; }
    }

    /// <summary>
    /// The caret index at a screen point: on the line under it, the nearest gap, or with <paramref name="nearest"/>
    /// false the gap left of the point (the index of the character under it).
    /// </summary>
    public int IndexAt(Vector2 screen, bool nearest = true)
    {
        var label = TextComponent;
        if (label == null || text.Length == 0 || label.Text != text) return text.Length;
        var lines = label.Lines;
        if (lines.Count == 0) return text.Length;
        var m = Scene.Measurer;
        float h = label.LinePixels > 0 ? label.LinePixels : label.FontSizeUsedForBestFit * 1.2f;
        int li = lines.Count - 1;
        for (int i = 0; i < lines.Count; i++)
            if (screen.Y < label.CaretPosition(m, lines[i].Start).Y + h) { li = i; break; }
        int start = lines[li].Start;
        int end = li + 1 < lines.Count ? lines[li + 1].Start : text.Length;
        // a wrapped line's break (a space or a line break) belongs to the line's end, not the next line's start
        if (li + 1 < lines.Count && end > start && (text[end - 1] == '\n' || text[end - 1] == ' ')) end--;
        // the gaps' x grow along the line: find the last gap left of the point, then the nearer of it and the next
        int lo = start, hi = end;
        while (lo < hi)
        {
            int mid = Snap((lo + hi + 1) / 2);
            if (mid <= lo) mid = NextBoundary(lo);
            if (label.CaretPosition(m, mid).X <= screen.X) lo = mid; else hi = PreviousBoundary(mid);
        }
        int next = NextBoundary(lo);
        if (nearest && lo < end && next <= end)
        {
            float a = label.CaretPosition(m, lo).X, b = label.CaretPosition(m, next).X;
            if (screen.X - a > b - screen.X) return next;
        }
        return lo;
    }

    public void FocusChanged(bool focused) => Owner.Scene?.Invalidate();

    /// <summary>Characters typed: control characters are dropped (line breaks kept in multi-line fields).</summary>
    public void TextTyped(string typed)
    {
        if (!Interactable) return;
        var clean = Clean(typed, MultiLine);
        if (clean.Length == 0) return;
        // typing goes in word groups: a word and the spaces after it undo together
        bool startsWord = IsWordChar(clean[0]) && (SelectionStart == 0 || !IsWordChar(text[SelectionStart - 1]));
        Insert(clean, clean.Length == 1 || clean.Length == 2 && char.IsSurrogatePair(clean, 0) ? EditKind.Typing : EditKind.Other, startsWord);
    }

    /// <summary>What typing <paramref name="typed"/> puts in a field: control characters dropped, tabs as spaces, line
    /// breaks kept in a multi-line field and spaces in a single-line one.</summary>
    public static string Clean(string typed, bool multiLine)
    {
        var sb = new StringBuilder(typed.Length);
        foreach (var ch in typed)
        {
            if (ch == '\n' || ch == '\r') { if (multiLine) sb.Append('\n'); else sb.Append(' '); continue; }
            if (ch == '\t') { sb.Append(' '); continue; }
            if (char.IsControl(ch)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>Moves the caret to a UTF-16 index (clamped, and never into the middle of a surrogate pair); the
    /// selection goes.</summary>
    public void MoveCaret(int index)
    {
        caret = anchor = Snap(index);
        Owner?.Scene?.Invalidate();
    }

    /// <summary>Puts <paramref name="s"/> in place of the selection (or at the caret).</summary>
    private void Insert(string s, EditKind kind, bool startsGroup = false)
    {
        int from = SelectionStart, to = SelectionEnd;
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - (text.Length - (to - from));
            if (room <= 0) return;
            if (s.Length > room) s = s[..room];
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
        }
        Replace(text[..from] + s + text[to..], from + s.Length, HasSelection ? EditKind.Other : kind, startsGroup);
    }

    private bool HasSelection => anchor != caret;

    private void DeleteRange(int from, int to, EditKind kind, bool startsGroup = false)
    {
        if (to > from) Replace(text[..from] + text[to..], from, kind, startsGroup);
    }

    /// <summary>Deleting one character back or forward goes in word groups too: a run of deletions breaks where it
    /// leaves a word for the spaces before it (backwards) or after it (forwards).</summary>
    private void DeleteOne(bool forward)
    {
        int from = forward ? caret : PreviousBoundary(caret), to = forward ? NextBoundary(caret) : caret;
        bool word = IsWordChar(text[from]);
        bool startsGroup = forward ? word && lastDeletedWord == false : !word && lastDeletedWord == true;
        DeleteRange(from, to, forward ? EditKind.DeleteForward : EditKind.DeleteBack, startsGroup);
        lastDeletedWord = word;
    }

    /// <summary>Moves the caret; with Shift the selection follows it, without it the selection goes.</summary>
    private void MoveCaret(int to, bool extend)
    {
        caret = Snap(to);
        if (!extend) anchor = caret;
        Scene.Invalidate();
    }

    private static bool IsWordChar(char c) =>
        char.IsLetterOrDigit(c) || char.IsSurrogate(c) || c == '_' || c == '\'' ||
        System.Globalization.CharUnicodeInfo.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark;

    /// <summary>The start of the word at or before <paramref name="i"/> (what Ctrl+Left reaches).</summary>
    public int WordLeft(int i)
    {
        while (i > 0 && !IsWordChar(text[i - 1])) i--;
        while (i > 0 && IsWordChar(text[i - 1])) i--;
        return i;
    }

    /// <summary>The end of the word at or after <paramref name="i"/> (what Ctrl+Right reaches).</summary>
    public int WordRight(int i)
    {
        while (i < text.Length && !IsWordChar(text[i])) i++;
        while (i < text.Length && IsWordChar(text[i])) i++;
        return i;
    }

    /// <summary>The word (or the run of spaces, or the one sign) under a double-click.</summary>
    private (int, int) WordAround(int i)
    {
        if (text.Length == 0) return (0, 0);
        if (i >= text.Length) i = PreviousBoundary(text.Length);
        char c = text[i];
        Func<char, bool> same = IsWordChar(c) ? IsWordChar : char.IsWhiteSpace(c) ? ch => ch != '\n' && char.IsWhiteSpace(ch) : _ => false;
        if (!same(c)) return (i, NextBoundary(i));
        int s = i, e = i;
        while (s > 0 && same(text[s - 1])) s--;
        while (e < text.Length && same(text[e])) e++;
        return (s, e);
    }

    public bool TakeBack() => Interactable && KeyFilter?.Invoke(Key.Escape, KeyMods.None) == true;

    public bool KeyPressed(Key key, KeyMods mods)
    {
        if (!Interactable) return false;
        if (KeyFilter?.Invoke(key, mods) == true) return true;
        bool ctrl = (mods & KeyMods.Control) != 0;
        bool shift = (mods & KeyMods.Shift) != 0;
        switch (key)
        {
            case Key.Backspace:
                if (HasSelection) DeleteSelection();
                else if (caret > 0 && ctrl) DeleteRange(WordLeft(caret), caret, EditKind.Other);
                else if (caret > 0) DeleteOne(forward: false);
                return true;
            case Key.Delete when shift && !ctrl:
                CutSelection();
                return true;
            case Key.Delete:
                if (HasSelection) DeleteSelection();
                else if (caret < text.Length && ctrl) DeleteRange(caret, WordRight(caret), EditKind.Other);
                else if (caret < text.Length) DeleteOne(forward: true);
                return true;
            case Key.Left:
                if (HasSelection && !shift && !ctrl) MoveCaret(SelectionStart, false);
                else MoveCaret(ctrl ? WordLeft(caret) : PreviousBoundary(caret), shift);
                if (shift) OfferSelection();
                return true;
            case Key.Right:
                if (HasSelection && !shift && !ctrl) MoveCaret(SelectionEnd, false);
                else MoveCaret(ctrl ? WordRight(caret) : NextBoundary(caret), shift);
                if (shift) OfferSelection();
                return true;
            case Key.Home: MoveCaret(MultiLine && !ctrl ? LineStart(caret) : 0, shift); if (shift) OfferSelection(); return true;
            case Key.End: MoveCaret(MultiLine && !ctrl ? LineEnd(caret) : text.Length, shift); if (shift) OfferSelection(); return true;
            case Key.Up when MultiLine: MoveCaret(LineStart(caret) == 0 ? 0 : LineStart(LineStart(caret) - 1), shift); if (shift) OfferSelection(); return true;
            case Key.Down when MultiLine: MoveCaret(LineEnd(caret) >= text.Length ? text.Length : LineEnd(caret) + 1, shift); if (shift) OfferSelection(); return true;
            case Key.Enter:
                if (MultiLine) { Insert("\n", EditKind.Other); return true; }
                foreach (var a in OnSubmit.ToArray()) a();
                return true;
            case Key.A when ctrl:
                SelectAllAsked();
                return true;
            case Key.V when ctrl:
                var clip = Scene.Platform.Clipboard.GetText();
                if (!string.IsNullOrEmpty(clip)) Paste(clip);
                return true;
            case Key.C when ctrl:
                // with nothing selected nothing is copied: the clipboard keeps what it held
                CopySelection();
                return true;
            case Key.X when ctrl:
                CutSelection();
                return true;
            case Key.Z when ctrl && shift:
            case Key.Y when ctrl:
                Redo();
                return true;
            case Key.Z when ctrl:
                Undo();
                return true;
            case Key.Menu:
            case Key.F10 when shift && !ctrl:
                TextContextMenu.Open(this, CaretPoint(), fromKeyboard: true);
                return true;
            case Key.Space:
                return true; // the character arrives as text; Space must not press anything
        }
        return false;
    }

    AccessibleRole IAccessible.Role => AccessibleRole.Entry;
    // named by its caption (a label relation) or the app's hint; its shown text is its value, not its name
    string? IAccessible.Name => "";
    string? IAccessible.Description => PlaceholderComponent?.Text ?? "";
    AccessibleStates IAccessible.States => AccessibleStates.Focusable | AccessibleStates.Editable
        | (MultiLine ? AccessibleStates.MultiLine : AccessibleStates.SingleLine) | (Interactable ? 0 : AccessibleStates.Disabled) | ExtraStates;

    /// <summary>States the app adds to what the field tells of itself (a list of completions attached to it).</summary>
    public AccessibleStates ExtraStates { get; set; }
    AccessibleAction IAccessible.Action => AccessibleAction.None;
    bool IAccessible.DoAction() => false;
    IAccessibleText? IAccessible.Text => this;

    (int Start, int End) IAccessibleText.Selection => (SelectionStart, SelectionEnd);

    bool IAccessibleText.SetCaret(int index)
    {
        if (!IsAlive) return false;
        MoveCaret(index);
        return true;
    }

    bool IAccessibleText.SetSelection(int start, int end)
    {
        if (!IsAlive) return false;
        Select(start, end);
        return true;
    }

    // the shown label draws the text; while it shows another (just typed, not laid out yet) there is one line
    private Label? Shown => TextComponent is { } l && l.Text == text ? l : null;
    IReadOnlyList<int> IAccessibleText.LineStarts => Shown?.LineStarts() ?? [0];
    RectF IAccessibleText.CharacterRect(int index) => Shown is { } l ? ((IAccessibleText)l).CharacterRect(index) : Owner.ScreenRect;
    int IAccessibleText.IndexAt(Vector2 screen) => Shown is { } l ? ((IAccessibleText)l).IndexAt(screen) : -1;

    bool IAccessibleEditable.SetTextContents(string value)
    {
        if (!IsAlive || !Interactable) return false;
        Text = Clean(value, MultiLine);
        MoveCaret(text.Length);
        return true;
    }

    bool IAccessibleEditable.InsertText(int at, string value)
    {
        if (!IsAlive || !Interactable) return false;
        MoveCaret(at);
        TextTyped(value);
        return true;
    }

    bool IAccessibleEditable.DeleteText(int start, int end) => Cut(start, end, keep: false);
    bool IAccessibleEditable.CutText(int start, int end) => Cut(start, end, keep: true);

    bool IAccessibleEditable.CopyText(int start, int end)
    {
        if (!IsAlive) return false;
        (start, end) = (Snap(Math.Min(start, end)), Snap(Math.Max(start, end)));
        if (end > start) Scene.Platform.Clipboard.SetText(text[start..end]);
        return true;
    }

    bool IAccessibleEditable.PasteText(int at)
    {
        if (!IsAlive || !Interactable) return false;
        MoveCaret(at);
        var clip = Scene.Platform.Clipboard.GetText();
        if (!string.IsNullOrEmpty(clip)) Paste(clip);
        return true;
    }

    private bool Cut(int start, int end, bool keep)
    {
        if (!IsAlive || !Interactable) return false;
        (start, end) = (Snap(Math.Min(start, end)), Snap(Math.Max(start, end)));
        if (keep && end > start) Scene.Platform.Clipboard.SetText(text[start..end]);
        DeleteRange(start, end, EditKind.Other);
        MoveCaret(start);
        return true;
    }

    private int PreviousBoundary(int i)
    {
        if (i <= 0) return 0;
        int j = i - 1;
        if (j > 0 && char.IsLowSurrogate(text[j]) && char.IsHighSurrogate(text[j - 1])) j--;
        return j;
    }

    private int NextBoundary(int i)
    {
        if (i >= text.Length) return text.Length;
        return char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }

    private int LineStart(int i) { int p = text.LastIndexOf('\n', Math.Max(0, i - 1)); return i == 0 ? 0 : p < 0 ? 0 : p + 1; }
    private int LineEnd(int i) { int p = text.IndexOf('\n', i); return p < 0 ? text.Length : p; }

    public void Draw(DrawContext ctx, RectF r)
    {
        var c = Interactable ? Style.Normal : Style.Disabled;
        float rad = Style.Radius * ctx.Scale;
        ctx.Renderer.FillRect(r, c, rad);
        var border = IsFocused ? FocusBorder : Style.Border ?? Color.Transparent;
        float bw = (IsFocused ? 2.5f : Style.BorderWidth) * ctx.Scale;
        if (bw > 0) ctx.Renderer.StrokeRect(r, border, Math.Max(1, bw), rad);
    }

    public void DrawOverlay(DrawContext ctx, RectF r)
    {
        if (!IsFocused || TextComponent == null) return;
        if (HasSelection) DrawSelection(ctx, r);
        var scene = ctx.Scene;
        var label = TextComponent;
        int index = Math.Min(caret, label.Text.Length);
        var p = label.CaretPosition(scene.Measurer, index);
        float h = label.LinePixels > 0 ? label.LinePixels : label.FontSizeUsedForBestFit * 1.2f;
        var clip = label.Owner.Layout.Clip.Intersect(r);
        if (!clip.Contains(new Vector2(Math.Clamp(p.X, clip.X, clip.Right - 1), p.Y + h / 2))) return;
        var bar = new RectF(p.X, p.Y + h * 0.1f, Math.Max(1.5f, 2 * ctx.Scale), h * 0.8f);
        // the caret blinks: on for half a second, off for half a second; at the next half second only its rectangle
        // (with a pixel around it for the edges) is drawn again, when nothing else changed
        scene.Redraw.At((Math.Floor(scene.Time * 2) + 1) / 2, new RectF(bar.X - 1, bar.Y - 1, bar.Width + 2, bar.Height + 2).Intersect(clip));
        if ((int)(scene.Time * 2) % 2 == 1) return;
        ctx.Renderer.SetClip(clip);
        ctx.Renderer.FillRect(bar, FocusBorder);
    }

    /// <summary>A band under the selected text, one per line it covers.</summary>
    private void DrawSelection(DrawContext ctx, RectF r)
    {
        var label = TextComponent!;
        if (label.Text != text) return;
        var m = ctx.Scene.Measurer;
        float h = label.LinePixels > 0 ? label.LinePixels : label.FontSizeUsedForBestFit * 1.2f;
        var clip = label.Owner.Layout.Clip.Intersect(r);
        ctx.Renderer.SetClip(clip);
        var lines = label.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            int ls = lines[i].Start, le = i + 1 < lines.Count ? lines[i + 1].Start : text.Length;
            int a = Math.Max(ls, SelectionStart), b = Math.Min(le, SelectionEnd);
            if (a >= b) continue;
            var pa = label.CaretPosition(m, a);
            float xb = b == le && i + 1 < lines.Count
                ? pa.X + m.Width(text.AsSpan(a, b - a), label.FontSizeUsedForBestFit, label.Bold)
                : label.CaretPosition(m, b).X;
            ctx.Renderer.FillRect(new RectF(pa.X, pa.Y, Math.Max(2, xb - pa.X), h), SelectionColor);
        }
    }
}
