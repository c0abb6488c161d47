using SkiaSharp;
using Velmora.Assets;

namespace Velmora.Tests.Assets;

/// <summary>The committed pictures are what the picture tool draws, byte for byte, so that they cannot drift from
/// their drawings (run tools/Velmora.Assets after changing one).</summary>
public class PicturesTests
{
    private static readonly string Images = Path.Combine(AppContext.BaseDirectory, "assets", "images");

    [Fact]
    public void Every_committed_picture_is_the_one_the_tool_draws_and_the_tool_draws_no_other()
    {
        using var type = new Typefaces(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        var pictures = Catalogue.All(type);
        var differ = new List<string>();
        foreach (var p in pictures)
        {
            var path = Path.Combine(Images, p.Name);
            using var image = p.Render();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            if (!File.Exists(path) || !data.ToArray().AsSpan().SequenceEqual(File.ReadAllBytes(path))) differ.Add(p.Name);
        }
        Assert.Empty(differ);
        var committed = Directory.GetFiles(Images, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(committed, pictures.Select(p => p.Name).Order(StringComparer.Ordinal));
    }
}
