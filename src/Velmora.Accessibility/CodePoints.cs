namespace Velmora.Accessibility;

/// <summary>
/// AT-SPI counts text in code points (a character outside the basic plane is one); the toolkit's strings index
/// UTF-16 units. These convert between the two.
/// </summary>
public static class CodePoints
{
    /// <summary>The number of code points in the first <paramref name="utf16"/> units of <paramref name="s"/>.</summary>
    public static int Before(string s, int utf16)
    {
        utf16 = Math.Clamp(utf16, 0, s.Length);
        int n = 0;
        for (int i = 0; i < utf16; i++)
            if (!(char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1]))) n++;
        return n;
    }

    /// <summary>The UTF-16 index of code point <paramref name="codePoint"/> of <paramref name="s"/> (clamped to its ends).</summary>
    public static int Utf16Index(string s, int codePoint)
    {
        if (codePoint <= 0) return 0;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (n == codePoint) return i;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            n++;
        }
        return s.Length;
    }

    public static int Count(string s) => Before(s, s.Length);
}
