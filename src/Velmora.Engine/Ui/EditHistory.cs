namespace Velmora.Engine.Ui;

/// <summary>What kind of edit a change of a field's text was, for grouping its undo steps.</summary>
public enum EditKind { Typing, DeleteBack, DeleteForward, Other }

/// <summary>
/// A text field's undo and redo, by groups as GTK makes them: characters typed one after another make one group until
/// a word begins after a space or a sign (so a word and the spaces after it undo together); deletions of one
/// character back (or forward) likewise until they leave a word for the spaces beside it; anything else (a paste, a
/// cut, a word deleted with Ctrl, a selection replaced, the app's own change) is a group of its own. Moving the caret
/// or selecting between edits ends the group. A new edit drops what was undone.
/// </summary>
public sealed class EditHistory
{
    /// <summary>The text with its caret and the selection's other end.</summary>
    public readonly record struct State(string Text, int Caret, int Anchor);

    /// <summary>Most groups kept; the oldest go first.</summary>
    public const int Most = 100;

    private readonly List<State> undo = new(), redo = new();
    private EditKind? lastKind;
    private int caretAfterLast = -1;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>Before an edit: <paramref name="before"/> is kept as an undo step unless the edit goes on the last group.</summary>
    public void Record(State before, EditKind kind, bool startsGroup)
    {
        bool continues = kind != EditKind.Other && kind == lastKind && !startsGroup
            && before.Caret == before.Anchor && before.Caret == caretAfterLast && undo.Count > 0;
        redo.Clear();
        lastKind = kind;
        if (continues) return;
        undo.Add(before);
        if (undo.Count > Most) undo.RemoveAt(0);
    }

    /// <summary>After an edit: where its caret ended (a later edit elsewhere starts a group).</summary>
    public void Edited(int caret) => caretAfterLast = caret;

    /// <summary>The state to go back to, keeping <paramref name="now"/> for redo; null with nothing to undo.</summary>
    public State? Undo(State now)
    {
        if (undo.Count == 0) return null;
        var s = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        redo.Add(now);
        lastKind = null;
        return s;
    }

    public State? Redo(State now)
    {
        if (redo.Count == 0) return null;
        var s = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        undo.Add(now);
        lastKind = null;
        return s;
    }
}
