using Raylib_cs;
using Velmora.Host;
using Velmora.Engine;

namespace Velmora.Tests.Host;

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
        var events = RaylibInput.InTypedOrder(typed, list).Select(e => e switch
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

/// <summary>Where Xlib is asked to keep the parsed compose table: the app's cache, unless the user chose or Xlib keeps none.</summary>
public class ComposeCacheDirectoryTests
{
    // environment as NAME=value pairs separated by spaces; "root" runs as root; "dotcache" when ~/.compose-cache exists
    [Theory]
    [InlineData("DISPLAY=:0 HOME=/home/ana", "", "/home/ana/.cache/velmora/compose")]
    [InlineData("DISPLAY=:0 HOME=/home/ana XDG_CACHE_HOME=/var/tmp/c", "", "/var/tmp/c/velmora/compose")]
    [InlineData("DISPLAY=:0 HOME=/home/ana XDG_CACHE_HOME=rel", "", "/home/ana/.cache/velmora/compose")]   // relative: ignored, as the XDG rules say
    [InlineData("DISPLAY=:0 XDG_CACHE_HOME=/var/tmp/c", "", "/var/tmp/c/velmora/compose")]                // no home, a cache still
    [InlineData("DISPLAY=:0 HOME=/home/ana XCOMPOSECACHE=/home/ana/mine", "", null)]                     // the user's own choice
    [InlineData("DISPLAY=:0 HOME=/home/ana", "dotcache", null)]                                           // Xlib's own place exists
    [InlineData("DISPLAY=:0 HOME=/root", "root", null)]                                                   // Xlib keeps none for root
    [InlineData("HOME=/home/ana", "", null)]                                                              // no X display
    [InlineData("DISPLAY=:0", "", null)]                                                                  // no home, no cache directory
    [InlineData("DISPLAY=:0 HOME=relative", "", null)]
    public void The_directory_for_the_parsed_compose_table(string env, string flags, string? expected)
    {
        var vars = env.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var dir = X11ComposeCache.Directory("velmora", n => vars.GetValueOrDefault(n), flags.Contains("root"),
            p => flags.Contains("dotcache") && p == "/home/ana/.compose-cache");
        Assert.Equal(expected, dir);
    }
}
