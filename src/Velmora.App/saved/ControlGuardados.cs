using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Saved;

/// <summary>
/// The saved businesses: the detail's toggle <c>guardarboton</c> ("Guardar" / "Guardado") keeps the business shown,
/// and Inicio shows them above the categories (<c>panelGuardados</c>), in the order they were saved, each a row that
/// opens it and a button that removes it. The list is kept in <see cref="archivo"/> (nothing is kept without one);
/// it is read when the app starts and matched to the catalog once that is built: a business the catalog no longer
/// holds is left out, and is gone from the file at the next save.
/// </summary>
public sealed class ControlGuardados : Component
{
    public Almacen? almacen;
    public ArchivoGuardados? archivo;
    public ControlInformacionElemento? info;
    public Toggle? guardarboton;
    public Label? guardarTexto;
    /// <summary>The panel on Inicio (hidden while nothing is saved) and the object that holds its rows.</summary>
    public SceneObject? panelGuardados;
    public SceneObject? filas;
    public Aviso? aviso;
    /// <summary>Builds a row for a business under <see cref="filas"/>: its open and remove buttons.</summary>
    public Func<SceneObject, Elemento, int, (Button abrir, Button quitar)>? construirFila;
    /// <summary>Sets the panel's height for a number of rows.</summary>
    public Action<int>? alto;
    /// <summary>Opens a saved business over the list of all of them.</summary>
    public Action<ClaseElemento, Elemento>? abrir;
    /// <summary>Where the focus goes when the last row is removed from the keyboard.</summary>
    public SceneObject? despues;

    /// <summary>The saved businesses, in the order saved.</summary>
    public readonly List<Elemento> guardados = new();
    private readonly List<(Button abrir, Button quitar)> botones = new();
    private List<ClaveGuardado>? leidas;
    private bool emparejado;

    public const string TituloLista = "GUARDADOS";
    public const string AvisoGuardado = "Guardado en Inicio";
    public const string AvisoQuitado = "Quitado de guardados";
    public const string AvisoSinDisco = "No se pudo guardar la lista en este equipo";

    protected override void Start()
    {
        leidas = archivo?.Leer(Scene.Platform.Log) ?? new List<ClaveGuardado>();
        info?.alMostrar.Add(Mostrado);
        guardarboton?.OnValueChanged.Add(Cambiado);
        Refrescar();
    }

    protected override void Update()
    {
        if (emparejado || almacen?.listaClases is not { Count: > 0 } clases) return;
        emparejado = true;
        var porClave = new Dictionary<ClaveGuardado, Elemento>();
        foreach (var clase in clases)
            foreach (var e in clase.elementos)
                porClave.TryAdd(Clave(e), e);
        foreach (var k in leidas ?? new List<ClaveGuardado>())
            if (porClave.TryGetValue(k, out var e) && !guardados.Contains(e)) guardados.Add(e);
        Refrescar();
    }

    public static ClaveGuardado Clave(Elemento e) => new(e.clase, e.nombre);

    public bool EsGuardado(Elemento e) => guardados.Contains(e);

    public void Guardar(Elemento e)
    {
        if (guardados.Contains(e)) return;
        guardados.Add(e);
        Cambio(AvisoGuardado);
    }

    public void Quitar(Elemento e)
    {
        if (!guardados.Remove(e)) return;
        Cambio(AvisoQuitado);
    }

    private void Cambio(string texto)
    {
        bool escrito = archivo?.Escribir(guardados.Select(Clave), Scene.Platform.Log) ?? true;
        aviso?.Mostrar(escrito ? texto : AvisoSinDisco);
        if (info?.mostrado is { } m) Mostrado(m);
        Refrescar();
    }

    /// <summary>The detail shows <paramref name="e"/>: the toggle says whether it is saved.</summary>
    private void Mostrado(Elemento e)
    {
        bool si = guardados.Contains(e);
        guardarboton?.SetIsOnWithoutNotify(si);
        if (guardarTexto != null) guardarTexto.Text = si ? EscenaNavegacion.TextoGuardado : EscenaNavegacion.TextoGuardar;
    }

    private void Cambiado()
    {
        if (info?.mostrado is not { } e || guardarboton == null) return;
        if (guardarboton.IsOn) Guardar(e); else Quitar(e);
    }

    /// <summary>Builds the panel's rows anew; the focus on a removed row goes to the row now in its place.</summary>
    private void Refrescar()
    {
        if (filas == null || panelGuardados == null || construirFila == null) return;
        int foco = -1;
        for (int i = 0; i < botones.Count; i++)
            if (Scene.Focus.Current == botones[i].abrir || Scene.Focus.Current == botones[i].quitar) foco = i;
        bool enQuitar = foco >= 0 && Scene.Focus.Current == botones[foco].quitar;
        foreach (var o in filas.Children.ToArray()) Scene.Lifecycle.Destroy(o);
        botones.Clear();
        for (int i = 0; i < guardados.Count; i++)
        {
            var e = guardados[i];
            var (a, q) = construirFila(filas, e, i);
            a.OnClick.Add(() => Abrir(e));
            q.OnClick.Add(() => Quitar(e));
            botones.Add((a, q));
        }
        alto?.Invoke(guardados.Count);
        panelGuardados.SetActive(guardados.Count > 0);
        // it stands in the category menu: a screen reader meets it only while it shows
        if (panelGuardados.GetComponent<AccessibleHint>() is { } hint) hint.Role = guardados.Count > 0 ? AccessibleRole.Panel : AccessibleRole.Hidden;
        if (foco >= 0)
        {
            if (botones.Count == 0) { if (despues?.GetComponent<Button>() is { } b) Scene.Focus.Set(b); }
            else
            {
                var (a, q) = botones[Math.Min(foco, botones.Count - 1)];
                Scene.Focus.Set(enQuitar ? q : a);
            }
        }
        Scene.Invalidate();
    }

    private void Abrir(Elemento e)
    {
        var clase = new ClaseElemento(TituloLista, e.imagen);
        foreach (var g in guardados) clase.agregarElemento(g);
        abrir?.Invoke(clase, e);
    }
}
