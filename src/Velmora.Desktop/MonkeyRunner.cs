using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Host;

namespace Velmora.Desktop;

/// <summary>
/// Random use of the real window: one action, two frames for the app to answer, then the invariants; exit 0 when
/// every invariant held, 1 with the seed, the step and the broken invariant otherwise. It starts once the start-up
/// cover has gone, however long a loaded machine takes to get there.
/// </summary>
public sealed class MonkeyRunner : IFrameDriver, IActuador
{
    private readonly int seed, steps;
    private UsoAleatorio? uso;
    private Scene? scene;
    private int step, wait;
    private string accion = "";

    public MonkeyRunner(int seed, int steps)
    {
        this.seed = seed;
        this.steps = steps;
    }

    public EscenaContexto? Escena { get; set; }
    public bool Failed { get; private set; }

    public int? BeforeFrame(DesktopHost host)
    {
        scene ??= host.Scene;
        // past the start-up cover
        if (scene == null || scene.FrameCount == 0 || Escena!.Almacen.panelazul is { ActiveSelf: true }) return null;
        uso ??= new UsoAleatorio(Escena, seed, this);
        if (wait > 0) { wait--; return null; }
        if (step > 0)
        {
            var roto = uso.Comprobar();
            if (roto != null)
            {
                Console.Error.WriteLine($"monkey: {new FalloUso(seed, step, accion, roto)}");
                Failed = true;
                return 1;
            }
        }
        if (step == steps)
        {
            Console.Error.WriteLine($"monkey: seed {seed}, {steps} steps, every invariant held");
            return 0;
        }
        step++;
        accion = uso.Actuar();
        wait = 2;
        return null;
    }

    public void AfterFrame(DesktopHost host) { }

    public void Tocar(Vector2 p) { scene!.Input.Enqueue(new PointerMove(p)); scene.Input.Enqueue(new PointerDown(p)); scene.Input.Enqueue(new PointerUp(p)); }
    public void Atras() => scene!.Input.Enqueue(new KeyDown(Key.Escape));
    public void Escribir(string t) => scene!.Input.Enqueue(new TextInput(t));
    public void Tecla(Key k) => scene!.Input.Enqueue(new KeyDown(k));
    public void Rueda(Vector2 p, float n) => scene!.Input.Enqueue(new Wheel(p, n));
    public void Esperar() { }
}
