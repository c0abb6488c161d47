using System.Numerics;
using Velmora.App.Escena;
using Velmora.App.Search;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Desktop;

/// <summary>How random use reaches the app: a headless host or the real window's input queue.</summary>
public interface IActuador
{
    void Tocar(Vector2 punto);
    void Atras();
    void Escribir(string texto);
    void Tecla(Key tecla);
    void Rueda(Vector2 punto, float muescas);
    /// <summary>Lets the app run until what the action did is on screen.</summary>
    void Esperar();
}

public sealed record FalloUso(int Semilla, int Paso, string Accion, string Invariante)
{
    public override string ToString() => $"seed {Semilla}, step {Paso} ({Accion}): {Invariante}";
}

/// <summary>
/// Long random use with a fixed seed (test machinery, run by <c>--monkey</c> in the real window and by the tests
/// through the headless host): taps on visible pressable controls, the back key, typing, scrolling; after
/// every action it checks what must always hold (no error, the navigation state and the screens agree, the result
/// list's rows and height agree, the search selection follows the ticks, one top-level screen).
/// </summary>
public sealed class UsoAleatorio
{
    private static readonly string[] Palabras =
    {
        "pizza", "restaurante", "helado", "heladeria", "Panaderías", "droguería", "taxi", "RESTAURANTE", "  ", "café",
        "ñapa ¿sí? ¡no!", "😀 emoji", "שלום", "tortas", "x", "hamburguesa", "ropa para mujer", "3124567810", "Cll 5 # 4-23",
    };

    private readonly EscenaContexto c;
    private readonly IActuador actuador;
    private readonly Random azar;
    private readonly ControlBusqueda? busqueda;
    private readonly List<string> ordenMarcados = new();
    private int erroresAntes;

    public UsoAleatorio(EscenaContexto contexto, int semilla, IActuador actuador)
    {
        c = contexto;
        Semilla = semilla;
        this.actuador = actuador;
        azar = new Random(semilla);
        busqueda = c.Scene.Root.GetComponentInChildren<ControlBusqueda>();
        erroresAntes = c.Scene.Errors.Count;
    }

    public int Semilla { get; }
    public int Salidas { get; private set; }
    /// <summary>The navigation states the run went through (a run that never leaves home proves little).</summary>
    public HashSet<int> EstadosVistos { get; } = new();

    public FalloUso? Correr(int pasos)
    {
        for (int i = 1; i <= pasos; i++)
        {
            var accion = Actuar();
            actuador.Esperar();
            var roto = Comprobar();
            if (roto != null) return new FalloUso(Semilla, i, accion, roto);
        }
        return null;
    }

    /// <summary>One random action (the app answers it in the frames that follow); returns what it did.</summary>
    public string Actuar()
    {
        var scene = c.Scene;
        int tirada = azar.Next(100);
        if (tirada < 8)
        {
            // the back key; in state 0 it would quit the app, which ends a run: count it instead
            if (c.Botones.estado == 0) { Salidas++; return "back (skipped: would quit)"; }
            actuador.Atras();
            return "back";
        }
        if (tirada < 18 && scene.Focus.Current is InputField campo)
        {
            // now and then the field is emptied first, as a person rewriting the word would
            if (azar.Next(2) == 0) for (int i = campo.Text.Length; i > 0; i--) actuador.Tecla(Key.Backspace);
            var w = Palabras[azar.Next(Palabras.Length)];
            actuador.Escribir(w);
            if (azar.Next(3) == 0) actuador.Tecla(Key.Enter);
            return $"type \"{w}\"";
        }
        if (tirada < 26)
        {
            var vistas = scene.VisibleObjects().Where(o => o.GetComponent<ScrollView>() != null && EnPantalla(o)).ToList();
            if (vistas.Count > 0)
            {
                var v = vistas[azar.Next(vistas.Count)];
                float n = azar.Next(-6, 7);
                actuador.Rueda(v.ScreenRect.Center, n);
                return $"scroll {v.Name} {n}";
            }
        }
        // the banner, on every screen, does what the bottom bar's "Agregar" does (tapped here already); tapping it
        // as often as the screen's own controls would keep the walk away from the deeper screens
        var pulsables = scene.VisibleObjects().Where(o => EnPantalla(o) && Pulsable(o) && o.Name != "bannerView").ToList();
        if (pulsables.Count == 0) { actuador.Atras(); return "back (nothing to tap)"; }
        var objetivo = pulsables[azar.Next(pulsables.Count)];
        actuador.Tocar(objetivo.ScreenRect.Center);
        return $"tap {objetivo.Name}";
    }

    private bool EnPantalla(SceneObject o)
    {
        var pantalla = new RectF(0, 0, c.Scene.ScreenWidth, c.Scene.ScreenHeight);
        return o.ClipRect.Intersect(pantalla).Contains(o.ScreenRect.Center);
    }

    private static bool Pulsable(SceneObject o) =>
        o.GetComponent<Button>() is { Interactable: true } || o.GetComponent<Toggle>() is { Interactable: true } || o.GetComponent<InputField>() is { Interactable: true };

    /// <summary>The first invariant that does not hold now, or null.</summary>
    public string? Comprobar()
    {
        var scene = c.Scene;
        var b = c.Botones;
        if (scene.Errors.Count > erroresAntes)
        {
            var e = scene.Errors[^1];
            erroresAntes = scene.Errors.Count;
            return $"an error was raised: {e.GetType().Name}: {e.Message}";
        }
        if (b.estado is < 0 or > 5) return $"navigation state {b.estado} is outside 0 to 5";
        EstadosVistos.Add(b.estado);

        bool lista = b.panellistainicio!.Visible, detalle = b.panelInfo!.Visible, lectura = b.panelturismo2!.Visible;
        var superiores = new[] { b.panelInicio!, b.panelBusqueda!, b.panelAgregar!, b.panelTurismo! }.Count(p => p.ActiveSelf);
        string? pantalla = b.estado switch
        {
            0 when lista || detalle || lectura => "state 0 but a list, a business or an article is open",
            0 when superiores != 1 => $"state 0 with {superiores} top-level screens shown",
            1 when !lista || detalle || b.panelbotones!.ActiveSelf => "state 1 but the category's list is not what is shown",
            2 when !detalle || lista => "state 2 but the business is not shown over the list",
            3 when !lista || detalle || b.panelBusqueda!.ActiveSelf => "state 3 but the results are not what is shown",
            4 when !detalle || lista => "state 4 but the business is not shown over the results",
            5 when !lectura || b.panelTurismo!.ActiveSelf => "state 5 but the article is not shown",
            1 or 2 when superiores != 1 => $"state {b.estado} with {superiores} top-level screens",
            3 or 4 or 5 when superiores != 0 => $"state {b.estado} with {superiores} top-level screens still shown",
            _ => null,
        };
        if (pantalla != null) return pantalla;

        var cont = c.Lista.contenedor!;
        // the entries the list holds (rows are built only for those in view); each row built shows its own entry
        var columna = c.Lista.Columna;
        int filas = columna.Count;
        foreach (var (i, fila) in columna.BuiltRows)
            if (fila.GetComponent<Velmora.App.Browse.ElementoGrafico>() is { } g && !ReferenceEquals(g.elemento, columna.ItemAt(i)))
                return $"the row built for entry {i} shows {g.elemento?.nombre ?? "nothing"}";
        float espacio = Velmora.App.Browse.BandaAspecto.Valor(scene, Velmora.App.Browse.BandaAspecto.Columna.ListaPrincipal);
        if (Math.Abs(cont.SizeOffset.Y - filas * espacio) > 0.01f * Math.Max(1, filas))
            return $"the result list holds {filas} rows but is {cont.SizeOffset.Y} high (spacing {espacio})";

        if (busqueda != null)
        {
            var marcados = busqueda.togglestipos.Where(t => t.IsOn).Select(t => t.Owner.GetComponent<ToggleElemento>()!.nombretipo).ToList();
            ordenMarcados.RemoveAll(n => !marcados.Contains(n));
            foreach (var n in marcados) if (!ordenMarcados.Contains(n)) ordenMarcados.Add(n);
            if (busqueda.toggletodos!.IsOn == (marcados.Count > 0))
                return $"the all-categories toggle is {(busqueda.toggletodos.IsOn ? "on" : "off")} with {marcados.Count} categories ticked";
            var seleccion = busqueda.listaDeClasesSelecionadas.Select(x => x.nombre).ToList();
            if (!seleccion.SequenceEqual(ordenMarcados))
                return $"the selection [{string.Join(", ", seleccion)}] is not the ticked categories [{string.Join(", ", ordenMarcados)}]";
        }
        return null;
    }
}
