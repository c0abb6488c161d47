using System.Numerics;

namespace Velmora.Engine;

public enum Key
{
    None, Escape, Enter, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, PageUp, PageDown, Space,
    A, C, V, X, F, Q, Y, Z,
    /// <summary>The key that types "?" (with Shift on most layouts): Ctrl+? opens the shortcuts.</summary>
    Question,
    F1, F10,
    /// <summary>The context-menu key.</summary>
    Menu,
}

[Flags]
public enum KeyMods { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>One input event, in screen pixels (y down). Hosts and the automation runner feed the same queue.</summary>
public abstract record InputEvent;
/// <summary>The primary button went down; <paramref name="Mods"/> are the modifier keys held then (Shift+click).</summary>
public sealed record PointerDown(Vector2 Position, KeyMods Mods = KeyMods.None) : InputEvent;
public sealed record PointerUp(Vector2 Position) : InputEvent;
public sealed record PointerMove(Vector2 Position) : InputEvent;
/// <summary>Mouse wheel: positive notches scroll the content down (towards its end).</summary>
public sealed record Wheel(Vector2 Position, float Notches) : InputEvent;
public sealed record KeyDown(Key Key, KeyMods Mods = KeyMods.None) : InputEvent;
public sealed record TextInput(string Text) : InputEvent;
/// <summary>The middle or the secondary button went down (the primary button's presses are <see cref="PointerDown"/>).</summary>
public sealed record OtherButtonDown(Vector2 Position, PointerButton Button) : InputEvent;

public enum PointerButton { Middle, Secondary }

/// <summary>Something that answers the middle button (a field pastes the primary selection) or the secondary one (a
/// field opens its context menu). The nearest one above the topmost hit object gets the press, and the focus when it
/// can take it.</summary>
public interface IOtherButtonHandler
{
    /// <summary>True when the press was used.</summary>
    bool OtherButtonPressed(Vector2 screen, PointerButton button);
}

/// <summary>
/// Sees each input event before the scene. An event it holds (true) is handed back later with
/// <see cref="Scene.Admit"/>, or never, in the order held; called on the UI thread.
/// </summary>
public interface IInputGate
{
    bool Holds(InputEvent e);
}

/// <summary>Something that receives pointer presses: the topmost hit object's nearest handler gets them.</summary>
public interface IPointerHandler
{
    bool AcceptsPointer { get; }
    void PointerPressed(Vector2 screen);
    /// <summary>A press with the modifier keys held at that moment; a handler that does not tell them apart takes the
    /// plain press.</summary>
    void PointerPressed(Vector2 screen, KeyMods mods) => PointerPressed(screen);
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
public interface ITextEntry : IFocusable
{
    /// <summary>Offered the back key before the field gives up the focus: true when the field used it (it closed a
    /// list of its own, such as its completions), and then it keeps the focus.</summary>
    bool TakeBack() => false;
}

/// <summary>
/// A dialog over the screens, open while its object is shown: the back key closes the topmost one before anything
/// else sees the key, and swallows the key while the dialog is locked (a send in progress).
/// </summary>
public interface IDialog
{
    bool Locked { get; }
    void Close();
    /// <summary>A menu: Up and Down move through its items as Tab does.</summary>
    bool IsMenu => false;
}

/// <summary>A screen's main action: Enter presses it when the focused control leaves Enter unused.</summary>
public interface IDefaultAction
{
    bool Pressable { get; }
    void PressDefault();
}

/// <summary>Something that shows when the pointer rests over it (a desktop's hover look).</summary>
public interface IHoverable { void HoverChanged(bool over); }

/// <summary>
/// Follows the resting pointer of a desktop: tells the control under it that it is hovered, and the one it left
/// that it no longer is. Only a change of the hovered control asks for a frame.
/// </summary>
public sealed class PointerHover
{
    public IHoverable? Hovered { get; private set; }

    /// <summary>The pointer is at <paramref name="screen"/> (null: it left the window); returns the look it should have.</summary>
    public PointerShape Move(Scene scene, Vector2? screen)
    {
        IHoverable? now = null;
        var shape = PointerShape.Arrow;
        if (screen is { } p)
        {
            var handler = PointerShapes.HandlerAt(scene, p);
            if (handler is { AcceptsPointer: true })
            {
                shape = handler is ITextEntry ? PointerShape.Text : PointerShape.Hand;
                now = handler as IHoverable;
            }
        }
        if (!ReferenceEquals(now, Hovered))
        {
            Hovered?.HoverChanged(false);
            Hovered = now;
            now?.HoverChanged(true);
        }
        return shape;
    }
}

/// <summary>The pointer's look over a place of the screen.</summary>
public enum PointerShape { Arrow, Hand, Text }

public static class PointerShapes
{
    /// <summary>The hand over what can be pressed, the text cursor over a text field, the arrow elsewhere.</summary>
    public static PointerShape At(Scene scene, Vector2 screen) => HandlerAt(scene, screen) switch
    {
        null or { AcceptsPointer: false } => PointerShape.Arrow,
        ITextEntry => PointerShape.Text,
        _ => PointerShape.Hand,
    };

    /// <summary>What a press at <paramref name="screen"/> would reach: the topmost hit object's nearest handler.</summary>
    public static IPointerHandler? HandlerAt(Scene scene, Vector2 screen)
    {
        for (var o = scene.HitTest(screen); o != null; o = o.Parent)
            if (o.GetComponent<IPointerHandler>() is { } handler) return handler;
        return null;
    }
}
