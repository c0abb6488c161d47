using Velmora.Tests.Support;
using static Velmora.Tests.Window.DesktopInputTests;
using static Velmora.Tests.Window.RealInputTests;

namespace Velmora.Tests.Window;

/// <summary>Finding a business faster and keeping it, in the real window with real X input.</summary>
[Collection("Entrada real")]
public class EncontrarTests
{
    [FactNeedingDisplay]
    public void Typing_pan_offers_panaderia_and_Enter_on_a_business_name_opens_it()
    {
        var (_, dumps) = Drive(new[] { "wait 4.5\ntap botonDos\nwait 0.5\ntap campoBusqueda", "wait 3", "wait 3" }, (window, dump) =>
        {
            dump(0);
            Xdotool("windowfocus", "--sync", window);
            Xdotool("type", "--delay", "40", "pan");
            dump(1);
            Xdotool("type", "--delay", "40", "aderia san");
            Xdotool("key", "--delay", "60", "Down", "Return");
            dump(2);
        });
        Assert.True(Shown(dumps[1], "completado"), "the list of completions shows under the field");
        var entradas = Enumerable.Range(1, 8).Select(i => $"completado{i}").Where(n => Shown(dumps[1], n)).Select(n => Text(dumps[1], n + "Texto")).ToList();
        Assert.Contains("panadería", entradas);
        Assert.True(Shown(dumps[2], "panelInfo"), "Enter on a business's name opens its detail");
        Assert.Equal("Panadería San Jorge", Text(dumps[2], "nombre"));
        Assert.False(Shown(dumps[2], "completado"));
    }
}
