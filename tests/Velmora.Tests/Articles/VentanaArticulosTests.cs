/*
 * Drives the real program through a script that opens the third article, scrolls it and returns to
 * the list. The script's own expect lines check which screen is showing, and a failed one is
 * reported through the exit code. It leaves two scene dumps, taken before and after the scroll,
 * and two screenshots. TopOf and Find read positions out of the dumps to prove that the text
 * moved, and the screenshots' headers prove their format and size.
 */
using System.Text.Json;
using Velmora.Tests.Support;

namespace Velmora.Tests.Articles;

/// <summary>The real program in a window: a person opens article 3, scrolls its body and goes back with Escape.</summary>
public class VentanaArticulosTests
{
    [NeedsWindow]
    [Fact]
    public void Article_3_opens_scrolls_and_closes_with_escape_in_the_window()
    {
        var leyendo = AppProcess.TempFile(".png");
        var lista = AppProcess.TempFile(".png");
        var antes = AppProcess.TempFile(".json");
        var despues = AppProcess.TempFile(".json");
        try
        {
            // The dumps must stand on either side of the scroll, and the waits give each screen
            // change time to finish before it is checked.
            var r = AppProcess.RunScript($"""
                wait 4
                tap botonCinco
                wait 0.5
                expect Conoce Velmora
                tap contenedor/2
                wait 0.5
                expect POBLACIÓN Y GENTE DE VELMORA
                dump {antes}
                scroll lecturapanelscroll 5
                wait 0.5
                dump {despues}
                shot {leyendo}
                key Escape
                wait 0.5
                expect Conoce Velmora
                shot {lista}
                """, "--size", "450x800");
            Assert.True(r.ExitCode == 0, r.ToString());

            // the body moved up under the scroll view by the wheel
            float y0 = TopOf(antes, "lecturapanelcontenido"), y1 = TopOf(despues, "lecturapanelcontenido");
            // Screen y grows downwards, so scrolling on makes the content's top smaller; it must
            // move by more than 100 pixels.
            Assert.True(y1 < y0 - 100, $"content top {y0} → {y1}");
            // Before the scroll the content starts level with its view, within a pixel, so y0
            // really is the unscrolled position.
            Assert.Equal(TopOf(antes, "lecturapanelscroll"), y0, 1.0);

            foreach (var shot in new[] { leyendo, lista })
            {
                // A PNG starts with an 8-byte signature, then the header chunk's length and type,
                // 4 bytes each. Width therefore lies at byte 16 and height at byte 20, both
                // big-endian.
                var head = File.ReadAllBytes(shot).AsSpan(0, 24);
                Assert.True(head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G', shot);
                Assert.Equal(450, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]));
                Assert.Equal(800, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
            }
        }
        finally
        {
            // Deleting a file that was never written does not throw, so this also works when the
            // script stops early.
            foreach (var f in new[] { leyendo, lista, antes, despues }) File.Delete(f);
        }
    }

    /// <summary>The top edge, in screen pixels, of the first object with that name in a scene dump.</summary>
    private static float TopOf(string dump, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var found = Find(doc.RootElement, name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the dump");
        // A rect is written as x, y, width, height, so index 1 is the top.
        return found.GetProperty("rect")[1].GetSingle();
    }

    /// <summary>
    /// Depth first, parents before children: the first match wins, and null means that the name is
    /// nowhere in this subtree.
    /// </summary>
    private static JsonElement? Find(JsonElement o, string name)
    {
        if (o.GetProperty("name").GetString() == name) return o;
        foreach (var c in o.GetProperty("children").EnumerateArray())
            if (Find(c, name) is { } f) return f;
        return null;
    }
}
