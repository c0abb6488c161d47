using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EKey = Velmora.Engine.Key;

namespace Velmora.Host;

/// <summary>
/// The window's input, translated from Raylib's (and X Input 2's raw buttons) into the scene's events: the pointer,
/// its buttons in order however quick, the wheel, and keys and characters in the order typed. Also sets the system's
/// pointer for what lies under it.
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private Vector2 lastMouse = new(-1, -1);

    /// <summary>The raw-button reader, once opened (null until then, and where there is no X Input 2).</summary>
    public X11Buttons? Buttons => buttons;

    /// <summary>Opens the raw-button reader (after the first frame: until then the loop polls).</summary>
    public void OpenButtons() => buttons ??= X11Buttons.TryOpen();

    /// <summary>When the last key or button (not a pointer move) was handed over (Environment.TickCount64).</summary>
    public long LastInputAt => Math.Max(lastInputAt, buttons?.LastEventAt ?? long.MinValue);

    /// <summary>Reads and drops the raw presses made while the window was away (minimized): they were on other windows.</summary>
    public void DropPresses()
    {
        if (buttons == null) return;
        presses.Clear();
        buttons.Read(presses);
        presses.Clear();
    }

    /// <summary>Sets the pointer's shape again for a resting pointer (what lies under it may have changed).</summary>
    public void PointerRests(Scene scene)
    {
        if (lastMouse.X >= 0) PointerShape(scene, lastMouse);
    }

    public void Dispose() => buttons?.Dispose();

    private X11Buttons? buttons;
    private readonly List<X11Buttons.Press> presses = new();
    private bool leftDownSent;
    private long lastRawAt = long.MinValue / 2;

    /// <summary>Hands the scene what the last poll of the window's events brought.</summary>
    public void Read(Scene scene)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse && lastMouse.X >= 0) { Send(scene, new PointerMove(mouse)); PointerShape(scene, mouse); }
        lastMouse = mouse;
        if (buttons != null) ReadButtons(scene);
        // Raylib's own state still serves events the X server did not generate itself (sent by another program to
        // the window), which have no raw events; right after raw events it only echoes them
        if (Environment.TickCount64 - lastRawAt > 500)
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (pressed && !leftDownSent) { Send(scene, new PointerDown(mouse, ShiftHeld())); leftDownSent = true; }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            {
                // a press and its release within one poll: the press was never reported
                if (!leftDownSent && !pressed) Send(scene, new PointerDown(mouse, ShiftHeld()));
                Send(scene, new PointerUp(mouse));
                leftDownSent = false;
            }
            if (Raylib.IsMouseButtonPressed(MouseButton.Side)) Send(scene, new KeyDown(EKey.Escape));
            if (Raylib.IsMouseButtonPressed(MouseButton.Middle)) Send(scene, new OtherButtonDown(mouse, PointerButton.Middle));
            if (Raylib.IsMouseButtonPressed(MouseButton.Right)) Send(scene, new OtherButtonDown(mouse, PointerButton.Secondary));
        }
        // Raylib keeps one wheel turn per poll: with the raw buttons every notch counts, in order
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && buttons == null) Send(scene, new Wheel(mouse, -wheel));
        ReadKeys(scene);
    }

    /// <summary>Shift as held when a button goes down (Shift+click extends a field's selection).</summary>
    private static KeyMods ShiftHeld() =>
        Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyMods.Shift : KeyMods.None;

    private MouseCursor cursor = MouseCursor.Default;

    /// <summary>Sets the system's pointer and the hovered control for the place under it (only when they change).</summary>
    private readonly PointerHover hover = new();

    private void PointerShape(Scene scene, Vector2 at)
    {
        var shape = hover.Move(scene, Raylib.IsCursorOnScreen() ? at : null) switch
        {
            Velmora.Engine.PointerShape.Hand => MouseCursor.PointingHand,
            Velmora.Engine.PointerShape.Text => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        };
        if (shape == cursor) return;
        cursor = shape;
        Raylib.SetMouseCursor(shape);
    }

    /// <summary>Every press and release of the poll, in order, at the pointer's place when it happened.</summary>
    private void ReadButtons(Scene scene)
    {
        presses.Clear();
        buttons!.Read(presses);
        if (presses.Count == 0) return;
        var window = Raylib.GetWindowPosition();
        foreach (var p in presses)
        {
            var at = new Vector2(p.RootX - window.X, p.RootY - window.Y);
            lastRawAt = Environment.TickCount64;
            if (p.Button == 1 && p.Down != leftDownSent)
            {
                if (at != lastMouse) { Send(scene, new PointerMove(at)); lastMouse = at; }
                Send(scene, p.Down ? new PointerDown(at, ShiftHeld()) : new PointerUp(at));
                leftDownSent = p.Down;
            }
            // the mouse's back button is the back key
            else if (p.Button == 8 && p.Down) Send(scene, new KeyDown(EKey.Escape));
            else if (p.Button is 4 or 5 && p.Down)
            {
                if (at != lastMouse) { Send(scene, new PointerMove(at)); lastMouse = at; }
                Send(scene, new Wheel(at, p.Button == 4 ? -1 : 1));
            }
            else if (p.Button is 2 or 3 && p.Down)
            {
                if (at != lastMouse) { Send(scene, new PointerMove(at)); lastMouse = at; }
                Send(scene, new OtherButtonDown(at, p.Button == 2 ? PointerButton.Middle : PointerButton.Secondary));
            }
        }
    }

    // testing aid: VELMORA_TRACE_INPUT=1 writes every input event the window hands the scene to standard error, and
    // the rectangle each frame drew
    internal static readonly bool TraceInput = Environment.GetEnvironmentVariable("VELMORA_TRACE_INPUT") == "1";

    private long lastInputAt = long.MinValue / 2;

    // input that answers at once (a press, a key, text; not a wheel turn or a pointer move) since the pacer last asked
    private bool urgent;

    /// <summary>Whether input that answers at once came since the last call: it runs the next frame without pacing.</summary>
    public bool TakeUrgent()
    {
        bool u = urgent;
        urgent = false;
        return u;
    }

    private void Send(Scene scene, InputEvent e)
    {
        if (e is not PointerMove) lastInputAt = Environment.TickCount64;
        if (e is not (PointerMove or Wheel)) urgent = true;
        if (TraceInput) Console.Error.WriteLine($"input {e}");
        scene.Input.Enqueue(e);
    }

    private static readonly KeyboardKey[] ModifierKeys =
    {
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    private static KeyMods ModOf(KeyboardKey k) => k switch
    {
        KeyboardKey.LeftShift or KeyboardKey.RightShift => KeyMods.Shift,
        KeyboardKey.LeftControl or KeyboardKey.RightControl => KeyMods.Control,
        KeyboardKey.LeftAlt or KeyboardKey.RightAlt => KeyMods.Alt,
        _ => KeyMods.None,
    };

    /// <summary>
    /// Keys and characters of the poll, in the order typed. Raylib queues key presses and characters apart and keeps
    /// modifiers as a per-poll state, so a whole Ctrl+V can come and go within one poll:
    /// - a modifier counts for a key when it was held at the last poll and not let go before this one, or when its
    ///   own press came earlier in this poll's queue; but a letter whose character arrived was typed plainly (the
    ///   window makes no character for a key with Ctrl or Alt), so a modifier let go just before it does not count;
    /// - each plainly pressed character key made one character: the characters are handed over in step with those
    ///   keys, and characters of no queued key (typed through a changed keymap or a dead key) as early as that allows.
    /// </summary>
    private readonly System.Text.StringBuilder typedChars = new();
    private readonly List<(KeyboardKey key, KeyMods mods)> pressedKeys = new();

    private void ReadKeys(Scene scene)
    {
        var held = KeyMods.None;
        foreach (var m in ModifierKeys)
            if (Raylib.IsKeyDown(m) && !Raylib.IsKeyPressed(m) || Raylib.IsKeyReleased(m)) held |= ModOf(m);
        // read every poll, also at rest: nothing is made for a poll without keys or characters
        var chars = typedChars.Clear();
        Characters(chars);
        int first = Raylib.GetKeyPressed();
        if (first != 0 || chars.Length > 0) held = SendKeys(scene, first, chars.ToString(), held);
        foreach (var rk in Repeating)
            if (Raylib.IsKeyPressedRepeat(rk)) Send(scene, new KeyDown(Map(rk), held));
    }

    /// <summary>Sends the poll's keys (from <paramref name="first"/>) and characters; returns the modifiers held
    /// once its modifier presses are counted.</summary>
    private KeyMods SendKeys(Scene scene, int first, string typed, KeyMods held)
    {
        var keys = pressedKeys;
        keys.Clear();
        for (int k = first; k != 0; k = Raylib.GetKeyPressed())
        {
            var rk = (KeyboardKey)k;
            var mod = ModOf(rk);
            if (mod != KeyMods.None) { held |= mod; continue; }
            var keyMods = held;
            if (rk is >= KeyboardKey.A and <= KeyboardKey.Z && typed.Contains((char)('a' + (rk - KeyboardKey.A)), StringComparison.OrdinalIgnoreCase))
                keyMods &= ~(KeyMods.Control | KeyMods.Alt);
            keys.Add((rk, keyMods));
        }
        foreach (var e in InTypedOrder(typed, keys)) Send(scene, e);
        return held;
    }

    /// <summary>The events of one poll: its key presses (with the modifiers that count for each) and its characters, in the order typed.</summary>
    public static List<InputEvent> InTypedOrder(string typed, IReadOnlyList<(KeyboardKey key, KeyMods mods)> keys)
    {
        var events = new List<InputEvent>();
        var runes = typed.EnumerateRunes().Select(r => r.ToString()).ToList();
        bool Plain((KeyboardKey key, KeyMods mods) k) => IsCharacterKey(k.key) && (k.mods & (KeyMods.Control | KeyMods.Alt)) == 0;
        int sent = 0;
        // hands over the characters but the last `keep`, which belong to character keys still to come
        void Characters(int keep)
        {
            int upto = Math.Max(sent, runes.Count - keep);
            if (upto > sent) events.Add(new TextInput(string.Concat(runes.Skip(sent).Take(upto - sent))));
            sent = upto;
        }
        for (int i = 0; i < keys.Count; i++)
        {
            Characters(keys.Skip(i + 1).Count(Plain));
            var key = Map(keys[i].key);
            // "?" is Shift and "/" on a US keyboard, Shift and the key right of 0 on a Spanish one
            if (keys[i].key is KeyboardKey.Slash or KeyboardKey.Minus && (keys[i].mods & KeyMods.Shift) != 0) key = EKey.Question;
            if (key == EKey.None) continue;
            // Alt+Left is the back key, as in a browser
            if (key == EKey.Left && keys[i].mods == KeyMods.Alt) { events.Add(new KeyDown(EKey.Escape)); continue; }
            events.Add(new KeyDown(key, keys[i].mods));
        }
        Characters(0);
        return events;
    }

    /// <summary>Keys that type a character when pressed without Ctrl or Alt.</summary>
    private static bool IsCharacterKey(KeyboardKey k) =>
        (int)k is 32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 or 161 or 162 or (>= 320 and <= 334) or 336;

    /// <summary>Takes the characters Raylib has queued (all of them: the queue keeps no key boundaries).</summary>
    private static void Characters(System.Text.StringBuilder into)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c > 0 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) into.Append(char.ConvertFromUtf32(c));
    }

    private static readonly KeyboardKey[] Repeating =
        { KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down };

    public static EKey Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => EKey.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => EKey.Enter,
        KeyboardKey.Tab => EKey.Tab,
        KeyboardKey.Backspace => EKey.Backspace,
        KeyboardKey.Delete => EKey.Delete,
        KeyboardKey.Left => EKey.Left,
        KeyboardKey.Right => EKey.Right,
        KeyboardKey.Up => EKey.Up,
        KeyboardKey.Down => EKey.Down,
        KeyboardKey.Home => EKey.Home,
        KeyboardKey.End => EKey.End,
        KeyboardKey.PageUp => EKey.PageUp,
        KeyboardKey.PageDown => EKey.PageDown,
        KeyboardKey.Space => EKey.Space,
        KeyboardKey.A => EKey.A,
        KeyboardKey.C => EKey.C,
        KeyboardKey.V => EKey.V,
        KeyboardKey.X => EKey.X,
        KeyboardKey.F => EKey.F,
        KeyboardKey.Q => EKey.Q,
        KeyboardKey.Y => EKey.Y,
        KeyboardKey.Z => EKey.Z,
        KeyboardKey.F1 => EKey.F1,
        KeyboardKey.F10 => EKey.F10,
        KeyboardKey.KeyboardMenu => EKey.Menu,
        _ => EKey.None,
    };
}
