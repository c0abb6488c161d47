using Raylib_cs;
using Velmora.Desktop;
using Velmora.Engine;

namespace Velmora.Tests.Window;

/// <summary>The keys and characters of one poll of the window, put back in the order they were typed.</summary>
public class KeyOrderTests
{
    // keys: space-separated, "C-" for Control; the result: characters in quotes, keys by name
    [Theory]
    [InlineData("ab", "A Backspace B", "'a' Backspace 'b'")]                        // a typo mended within one poll
    [InlineData("x", "C-A C-C X C-V", "C-A C-C 'x' C-V")]                          // select all, copy, type over, paste
    [InlineData("ó", "Enter", "'ó' Enter")]                                         // a character of no queued key comes first
    [InlineData("ñ a", "Backspace Space A", "'ñ' Backspace ' ' Space 'a'")]         // ñ from a changed keymap, then keys
    [InlineData("", "C-V", "C-V")]
    [InlineData("hola", "", "'hola'")]
    public void Characters_and_keys_of_one_poll_keep_their_order(string typed, string keys, string expected)
    {
        var list = keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k =>
            k.StartsWith("C-") ? (Enum.Parse<KeyboardKey>(k[2..]), KeyMods.Control) : (Enum.Parse<KeyboardKey>(k), KeyMods.None)).ToList();
        var events = DesktopHost.InTypedOrder(typed, list).Select(e => e switch
        {
            TextInput t => $"'{t.Text}'",
            KeyDown { Mods: KeyMods.Control } k => $"C-{k.Key}",
            KeyDown k => k.Key.ToString(),
            _ => "?",
        }).Where(e => e is not ("A" or "B" or "X"));
        Assert.Equal(expected, string.Join(' ', events));
    }
}

/// <summary>The input method that the X modifiers ask for: the one whose absence makes the window compose for itself.</summary>
public class InputMethodNameTests
{
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("@im=ibus", "ibus")]
    [InlineData("@im=fcitx", "fcitx")]
    [InlineData("@im=none", null)]                 // Xlib's own composing already
    [InlineData("@im=local", null)]
    [InlineData("@im=", null)]
    [InlineData("@other=x@im=uim", "uim")]         // several categories: the @im one
    [InlineData("im=ibus", null)]                  // no category marker
    public void The_input_method_named_by_the_modifiers(string? modifiers, string? expected) =>
        Assert.Equal(expected, X11InputMethod.InputMethodName(modifiers));
}
