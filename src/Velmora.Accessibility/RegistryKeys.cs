using System.Text;
using Tmds.DBus.Protocol;
using Velmora.Engine;

namespace Velmora.Accessibility;

/// <summary>
/// Hands every key to the registry's device event controller before the scene acts on it, as toolkits do, so that a
/// screen reader hears the keys (its key echo, its commands) and keeps those it uses: a key it consumes never reaches
/// the scene. The question is asked without blocking the UI thread: the key, and every event after it, waits in order
/// until the answer comes or <see cref="Limit"/> passes, while frames go on.
/// </summary>
internal sealed class RegistryKeys : IInputGate
{
    private const string Path = "/org/a11y/atspi/registry/deviceeventcontroller";
    private const string Interface = "org.a11y.atspi.DeviceEventController";

    private readonly Scene scene;
    private readonly Action<Action> post;
    private readonly Queue<Held> held = new();
    // the character that a plain character key's press stands for, which its text then brings again
    private string? pressedChar;

    /// <summary>How long a key waits for the screen reader's answer before the scene gets it anyway.</summary>
    public static TimeSpan Limit { get; set; } = TimeSpan.FromMilliseconds(250);

    public RegistryKeys(Scene scene, Action<Action> post)
    {
        this.scene = scene;
        this.post = post;
    }

    /// <summary>The bus connection while registered with a registry; keys pass straight through otherwise.</summary>
    public volatile DBusConnection? Connection;

    /// <summary>How many keys the screen reader consumed (for logs and tests).</summary>
    public int Consumed { get; private set; }

    private sealed class Held(InputEvent e)
    {
        public readonly InputEvent Event = e;
        public bool Done, Consumed;
    }

    public bool Holds(InputEvent e)
    {
        var connection = Connection;
        var presses = connection == null ? null : Presses(e);
        if (held.Count == 0 && (presses == null || presses.Count == 0)) return false;
        var h = new Held(e);
        held.Enqueue(h);
        if (presses == null || presses.Count == 0) h.Done = true;
        else _ = AskAsync(connection!, presses, h);
        Drain();
        return true;
    }

    private async Task AskAsync(DBusConnection connection, List<KeyPress> presses, Held h)
    {
        bool consumed = false;
        foreach (var p in presses)
        {
            try { consumed |= await Notify(connection, p, pressed: true).WaitAsync(Limit); }
            catch (Exception) { /* no answer in time, or no registry: the scene gets the key */ }
            // the release follows at once: the app knows no key's release, and nothing waits for its answer
            try { _ = Notify(connection, p, pressed: false); }
            catch (Exception) { /* the connection ended */ }
        }
        post(() =>
        {
            h.Done = true;
            h.Consumed = consumed;
            Drain();
        });
    }

    /// <summary>Lets through, in order, every held event whose key has its answer.</summary>
    private void Drain()
    {
        while (held.Count > 0 && held.Peek().Done)
        {
            var h = held.Dequeue();
            if (h.Consumed) { Consumed++; continue; }
            scene.Input.Admit(h.Event);
        }
    }

    private static Task<bool> Notify(DBusConnection connection, KeyPress p, bool pressed)
    {
        var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(Atspi.RegistryName, Path, Interface, "NotifyListenersSync", "(uinnisb)",
            pressed ? MessageFlags.None : MessageFlags.NoReplyExpected);
        w.WriteStructureStart();
        w.WriteUInt32(pressed ? 0u : 1u);
        w.WriteInt32(p.Keysym);
        // the registry reads the keycode and the modifiers as 16-bit numbers, whatever its interface file says
        w.WriteInt16((short)p.Keycode);
        w.WriteInt16((short)p.Modifiers);
        w.WriteInt32(Environment.TickCount);
        w.WriteString(p.Text);
        w.WriteBool(p.IsText);
        var message = w.CreateMessage();
        w.Dispose();
        if (!pressed)
        {
            connection.TrySendMessage(message);
            return Task.FromResult(false);
        }
        return connection.CallMethodAsync(message, static (m, _) => m.GetBodyReader().ReadBool(), null);
    }

    /// <summary>One key as X names it: its keysym, its keycode (evdev's, as X servers number them), the modifier
    /// mask, and the text it types or its name.</summary>
    internal readonly record struct KeyPress(int Keysym, uint Keycode, uint Modifiers, string Text, bool IsText);

    /// <summary>The key presses an input event stands for (none for the pointer's).</summary>
    internal List<KeyPress>? Presses(InputEvent e)
    {
        switch (e)
        {
            case KeyDown k:
            {
                var (sym, code, name) = Named(k.Key, k.Mods);
                if (sym == 0) return null;
                bool plain = (k.Mods & (KeyMods.Control | KeyMods.Alt)) == 0;
                bool character = name.Length == 1;
                pressedChar = character && plain ? name : null;
                return [new KeyPress(sym, (uint)code, Mask(k.Mods), name, character)];
            }
            case TextInput t:
            {
                var list = new List<KeyPress>();
                foreach (var r in t.Text.EnumerateRunes())
                {
                    var s = r.ToString();
                    // the character of the key just told is not told again
                    if (pressedChar != null && string.Equals(s, pressedChar, StringComparison.OrdinalIgnoreCase)) { pressedChar = null; continue; }
                    pressedChar = null;
                    int sym = r.Value < 0x100 ? r.Value : 0x01000000 | r.Value;
                    list.Add(new KeyPress(sym, LetterCode(r), Rune.IsUpper(r) ? 1u : 0u, s, true));
                }
                return list;
            }
        }
        return null;
    }

    private static uint Mask(KeyMods m) =>
        ((m & KeyMods.Shift) != 0 ? 1u : 0) | ((m & KeyMods.Control) != 0 ? 4u : 0) | ((m & KeyMods.Alt) != 0 ? 8u : 0);

    private static (int sym, int code, string name) Named(Key key, KeyMods mods)
    {
        bool shift = (mods & KeyMods.Shift) != 0;
        return key switch
        {
            Key.Escape => (0xff1b, 9, "Escape"),
            Key.Enter => (0xff0d, 36, "Return"),
            Key.Tab => shift ? (0xfe20, 23, "ISO_Left_Tab") : (0xff09, 23, "Tab"),
            Key.Backspace => (0xff08, 22, "BackSpace"),
            Key.Delete => (0xffff, 119, "Delete"),
            Key.Left => (0xff51, 113, "Left"),
            Key.Up => (0xff52, 111, "Up"),
            Key.Right => (0xff53, 114, "Right"),
            Key.Down => (0xff54, 116, "Down"),
            Key.Home => (0xff50, 110, "Home"),
            Key.End => (0xff57, 115, "End"),
            Key.PageUp => (0xff55, 112, "Prior"),
            Key.PageDown => (0xff56, 117, "Next"),
            Key.Space => (0x20, 65, " "),
            Key.A or Key.C or Key.V or Key.X or Key.F or Key.Q => Letter(LetterOf(key), shift),
            _ => (0, 0, ""),
        };
    }

    private static char LetterOf(Key key) => key switch { Key.A => 'a', Key.C => 'c', Key.V => 'v', Key.X => 'x', Key.F => 'f', _ => 'q' };

    private static (int, int, string) Letter(char c, bool shift)
    {
        var s = shift ? char.ToUpperInvariant(c).ToString() : c.ToString();
        return (s[0], (int)LetterCode(new Rune(c)), s);
    }

    // the letters' keycodes on a US layout (evdev's numbers plus 8, as X servers give them)
    private const string Row = "qwertyuiop", Home = "asdfghjkl", Bottom = "zxcvbnm";

    private static uint LetterCode(Rune r)
    {
        if (!r.IsAscii) return 0;
        char c = char.ToLowerInvariant((char)r.Value);
        int i;
        if ((i = Row.IndexOf(c)) >= 0) return (uint)(24 + i);
        if ((i = Home.IndexOf(c)) >= 0) return (uint)(38 + i);
        if ((i = Bottom.IndexOf(c)) >= 0) return (uint)(52 + i);
        if (c == ' ') return 65;
        if (c is >= '1' and <= '9') return (uint)(10 + c - '1');
        if (c == '0') return 19;
        return 0;
    }
}
