using System.Numerics;

namespace Velmora.Engine;

public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    A, C, V, X, F, Q,
}

[Flags]
public enum KeyMods { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>One input event, in screen pixels (y down). Hosts and the automation runner feed the same queue.</summary>
public abstract record InputEvent;
public sealed record PointerDown(Vector2 Position) : InputEvent;
public sealed record PointerUp(Vector2 Position) : InputEvent;
public sealed record PointerMove(Vector2 Position) : InputEvent;
/// <summary>Mouse wheel: positive notches scroll the content down (towards its end).</summary>
public sealed record Wheel(Vector2 Position, float Notches) : InputEvent;
public sealed record KeyDown(Key Key, KeyMods Mods = KeyMods.None) : InputEvent;
public sealed record TextInput(string Text) : InputEvent;

/// <summary>Something that receives pointer presses: the topmost hit object's nearest handler gets them.</summary>
public interface IPointerHandler
{
    bool AcceptsPointer { get; }
    void PointerPressed(Vector2 screen);
    /// <summary>A press and a release over the same handler, without a drag in between.</summary>
    void Click(Vector2 screen);
    /// <summary>The pointer went up, wherever it was (ends a pressed look).</summary>
    void PointerReleased() { }
}

/// <summary>Something that can hold the keyboard focus; Tab moves through these in reading order.</summary>
public interface IFocusable
{
    bool CanFocus { get; }
    /// <summary>Handles a key; false lets the scene use it (Tab, for instance).</summary>
    bool KeyPressed(Key key, KeyMods mods);
    void TextTyped(string text) { }
    void FocusChanged(bool focused) { }
}

/// <summary>Something that takes drags and wheel notches (a scroll view).</summary>
public interface IDragHandler
{
    void BeginDrag(Vector2 screen);
    void Drag(Vector2 screen, Vector2 delta);
    void EndDrag(Vector2 screen);
    void WheelScroll(float notches);
    /// <summary>Whether a press at this point is the handler's own (a scroll bar): the press then goes to it alone
    /// and is a drag from its first moment, with no tap.</summary>
    bool CapturesPress(Vector2 screen) => false;
}

/// <summary>A control that takes typed text (a text field): the back key first only releases its focus.</summary>
public interface ITextEntry : IFocusable { }

/// <summary>
/// A dialog over the screens, open while its object is shown: the back key closes the topmost one before anything
/// else sees the key, and swallows the key while the dialog is locked (a send in progress).
/// </summary>
public interface IDialog
{
    bool Locked { get; }
    void Close();
}

/// <summary>A screen's main action: Enter presses it when the focused control leaves Enter unused.</summary>
public interface IDefaultAction
{
    bool Pressable { get; }
    void PressDefault();
}
