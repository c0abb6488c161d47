using Velmora.Host;

namespace Velmora.Tests.Desktop;

/// <summary>What the running window takes from the arguments a later start handed over: the person's size and
/// scale; the developers' options and what it does not understand are left, with one log line for each kind.</summary>
public class ArgumentosEntregadosTests
{
    public static readonly TheoryData<string[], (int, int)?, float?, string[]> Casos = new()
    {
        { new[] { "--size", "700x500" }, (700, 500), null, Array.Empty<string>() },
        { new[] { "--scale", "1.5" }, null, 1.5f, Array.Empty<string>() },
        { new[] { "--size", "700x500", "--size", "640x480", "--scale", "2" }, (640, 480), 2f, Array.Empty<string>() },
        { Array.Empty<string>(), null, null, Array.Empty<string>() },
        { new[] { "--help", "--version" }, null, null, Array.Empty<string>() },
        { new[] { "--log" }, null, null, new[] { "velmora: otro inicio pidió --log, una opción para desarrollo: esta ventana no cambia por ella" } },
        {
            new[] { "--size", "900x700", "--log", "--demo-mail", "--log", "--script", "guion.txt" }, (900, 700), null,
            new[] { "velmora: otro inicio pidió --log, --demo-mail y --script, opciones para desarrollo: esta ventana no cambia por ellas" }
        },
        {
            new[] { "--size", "50x50", "--scale", "-3", "--borrar-todo", "pan\u001b[2J" }, null, null,
            new[] { "velmora: otro inicio pidió lo que esta ventana no entiende: '--size 50x50', '--scale -3', '--borrar-todo' y 'pan?[2J'" }
        },
        {
            new[] { new string('x', 60) }, null, null,
            new[] { $"velmora: otro inicio pidió lo que esta ventana no entiende: '{new string('x', 40)}…'" }
        },
        // an option without its value is not taken for one
        { new[] { "--size" }, null, null, new[] { "velmora: otro inicio pidió lo que esta ventana no entiende: '--size'" } },
    };

    [Theory]
    [MemberData(nameof(Casos))]
    public void The_window_takes_the_size_and_scale_and_logs_what_it_leaves(string[] args, (int, int)? tamano, float? escala, string[] lineas)
    {
        var log = new List<string>();
        var pedido = Program.LeerEntregados(args, log.Add);
        Assert.Equal(tamano == null && escala == null ? null : new WindowRequest(tamano, escala), pedido);
        Assert.Equal(lineas, log);
    }
}
