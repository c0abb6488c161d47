using Velmora.Host;

namespace Velmora.Tests.Host;

/// <summary>What a keyboard or an emoji picker produces has a glyph: nothing of it is drawn as a box.</summary>
public class GlyphTests
{
    [Theory]
    [InlineData("¿Dónde? ¡Sí! Ñandú pingüino açaí")]      // Spanish and Latin-1
    [InlineData("ŁŽŒőűČŠĞİŞ ǅ ȘȚ ẞ ỳ")]                   // Latin Extended
    [InlineData("Ωμέγα αβγ ΆΈΉ")]                           // Greek
    [InlineData("Жёлтый щука ЎЄЇ")]                         // Cyrillic
    [InlineData("😀👍🏽❤️🎉🍕☕ 👨‍👩‍👧 🇨🇴")]                   // emoji, with a skin tone, a selector, a family, a flag
    [InlineData("€ – — “ ” … • → ✓ ©")]                     // signs
    public void Every_character_typed_has_a_glyph(string text)
    {
        using var t = new RaylibText(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var missing = text.EnumerateRunes().Where(r => r.Value != ' ' && !t.HasGlyph(r.Value)).Select(r => $"U+{r.Value:X4}");
        Assert.Empty(missing);
    }
}
