using System.Globalization;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>
/// The completions under the search's word field (the list <c>completado</c>): while the field has the focus, each
/// change of its text shows up to eight keywords and businesses' names that begin with it. Up and Down choose one
/// (the focus stays in the field), Enter or a click takes it: a keyword fills the field and runs the search as the
/// search button does, a name opens that business. Escape closes the list before it leaves the field; so does a
/// focus that goes elsewhere. Enter with nothing chosen searches for what is typed, as ever.
/// </summary>
/// <remarks>
/// The completions are made from the catalog once it is built, on a worker thread (<see cref="Preparado"/>); until
/// they are ready the field shows none.
/// </remarks>
public sealed class ControlCompletado : Component, IRecolorable
{
    public void Recolor(Func<Color, Color> map)
    {
        estilo = estilo?.Recolored(map);
        estiloElegida = estiloElegida?.Recolored(map);
    }

    public InputField? campo;
    public ControlBusqueda? controlbusqueda;
    public Almacen? almacen;
    /// <summary>The list under the field (hidden while closed).</summary>
    public SceneObject? lista;
    public Button[] filas = Array.Empty<Button>();
    public Label[] textos = Array.Empty<Label>();
    public Label[] notas = Array.Empty<Label>();
    public ControlStyle? estilo;
    public ControlStyle? estiloElegida;
    /// <summary>Opens a business chosen by its name.</summary>
    public Action<Elemento>? abrirNegocio;
    /// <summary>Sets the list's height for the entries it shows (it grows under the field), as many as the panel has
    /// room for below the field: gives that number.</summary>
    public Func<int, int>? alto;

    /// <summary>What the list shows, in order.</summary>
    public List<Completado> entradas = new();
    /// <summary>The chosen entry (Up and Down), or -1.</summary>
    public int elegida = -1;

    private Task<IndiceCompletado>? preparando;
    private IndiceCompletado? indice;
    private bool silencio;

    public const string NotaPalabra1 = "1 negocio";
    public const string NotaPalabras = "{0} negocios";

    public bool Abierto => lista is { ActiveSelf: true };

    // the combo box pattern: the field says it has a list, open or not; the chosen entry is selected
    private const AccessibleStates Cerrado = AccessibleStates.Expandable | AccessibleStates.HasPopup;

    /// <summary>The completions, once made (null before).</summary>
    public IndiceCompletado? Indice => indice ??= preparando is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>The making of the completions, started once the catalog is built (null before).</summary>
    public Task<IndiceCompletado>? Preparado => preparando;

    protected override void Start()
    {
        if (campo != null)
        {
            campo.OnValueChanged.Add(Actualizar);
            campo.KeyFilter = Tecla;
            campo.ExtraStates = Cerrado;
        }
        for (int i = 0; i < filas.Length; i++)
        {
            int k = i;
            filas[i].OnClick.Add(() => Tomar(k));
        }
        lista?.SetActive(false);
    }

    protected override void Update()
    {
        if (preparando == null && almacen?.listaClases is { Count: > 0 } clases)
        {
            // the records are never changed once built: the worker only reads them
            var copia = clases.ToList();
            var scene = Scene;
            preparando = Task.Run(() => new IndiceCompletado(copia));
            preparando.ContinueWith(_ => scene.Wake(), TaskScheduler.Default);
        }
        // a focus that leaves the field (and the list's own entries) closes the list
        if (Abierto && Scene.Focus.Current != campo) Cerrar();
    }

    /// <summary>The field's text changed: the completions for it, while the field has the focus.</summary>
    public void Actualizar()
    {
        if (silencio || campo == null) return;
        var i = Indice;
        if (i == null || !campo.IsFocused) { Cerrar(); return; }
        Mostrar(i.Buscar(campo.Text));
    }

    private void Mostrar(List<Completado> nuevas)
    {
        int caben = alto?.Invoke(nuevas.Count) ?? nuevas.Count;
        entradas = nuevas.Count > caben ? nuevas.GetRange(0, Math.Max(0, caben)) : nuevas;
        elegida = -1;
        if (entradas.Count == 0) { Cerrar(); return; }
        for (int i = 0; i < filas.Length; i++)
        {
            bool hay = i < entradas.Count;
            filas[i].Owner.SetActive(hay);
            if (!hay) continue;
            var e = entradas[i];
            textos[i].Text = e.Texto;
            notas[i].Text = Nota(e);
            if (estilo != null) filas[i].Style = estilo;
            filas[i].ExtraStates = AccessibleStates.Selectable;
        }
        lista?.SetActive(true);
        if (campo != null) campo.ExtraStates = Cerrado | AccessibleStates.Expanded;
    }

    /// <summary>The line beside an entry: a business's category, or how many businesses a keyword finds.</summary>
    public static string Nota(Completado e) => e.Negocio is { } n
        ? NombreCategoria.Legible(n.clase)
        : e.Negocios == 1 ? NotaPalabra1 : string.Format(CultureInfo.InvariantCulture, NotaPalabras, e.Negocios);

    public void Cerrar()
    {
        if (elegida >= 0 && elegida < filas.Length) filas[elegida].ExtraStates = AccessibleStates.Selectable;
        elegida = -1;
        if (campo != null) campo.ExtraStates = Cerrado;
        if (lista is { ActiveSelf: true }) lista.SetActive(false);
    }

    /// <summary>Keys in the field while the list is open: Up, Down, Enter on a chosen entry, Escape.</summary>
    private bool Tecla(Key key, KeyMods mods)
    {
        if (!Abierto || mods != KeyMods.None) return false;
        switch (key)
        {
            case Key.Down:
                Elegir(Math.Min(entradas.Count - 1, elegida + 1));
                return true;
            case Key.Up:
                Elegir(Math.Max(-1, elegida - 1));
                return true;
            case Key.Escape:
                Cerrar();
                return true;
            case Key.Enter:
                if (elegida >= 0) { Tomar(elegida); return true; }
                Cerrar();
                return false;
            default:
                return false;
        }
    }

    private void Elegir(int i)
    {
        if (elegida >= 0 && elegida < filas.Length)
        {
            if (estilo != null) filas[elegida].Style = estilo;
            filas[elegida].ExtraStates = AccessibleStates.Selectable;
        }
        elegida = i;
        if (i >= 0)
        {
            if (estiloElegida != null) filas[i].Style = estiloElegida;
            filas[i].ExtraStates = AccessibleStates.Selectable | AccessibleStates.Selected;
        }
        Scene.Invalidate();
    }

    /// <summary>Takes entry <paramref name="i"/>: a keyword is searched for, a name opens its business.</summary>
    public void Tomar(int i)
    {
        if (i < 0 || i >= entradas.Count || campo == null) return;
        var e = entradas[i];
        Cerrar();
        if (e.Negocio is { } negocio)
        {
            abrirNegocio?.Invoke(negocio);
            return;
        }
        silencio = true;
        try { campo.Text = e.Texto; }
        finally { silencio = false; }
        controlbusqueda?.buscarbtn?.Press();
    }
}
