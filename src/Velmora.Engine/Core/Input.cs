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
}

/// <summary>The pointer's look over a place of the screen.</summary>
public enum PointerShape { Arrow, Hand, Text }

public static class PointerShapes
{
    /// <summary>The hand over what can be pressed, the text cursor over a text field, the arrow elsewhere.</summary>
    public static PointerShape At(Scene scene, Vector2 screen)
    {
        for (var o = scene.HitTest(screen); o != null; o = o.Parent)
        {
            var handler = o.GetComponent<IPointerHandler>();
            if (handler == null) continue;
            if (!handler.AcceptsPointer) return PointerShape.Arrow;
            return handler is Ui.InputField ? PointerShape.Text : PointerShape.Hand;
        }
        return PointerShape.Arrow;
    }
}
