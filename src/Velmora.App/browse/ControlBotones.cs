using System.Numerics;
using Velmora.App.Articles;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Browse;

/// <summary>
/// The navigation controller: the bottom bar's four screens, the navigation state <see cref="estado"/> and the back
/// key (one step back per press; in state 0 it quits), the information and more panels, and the makers' contact
/// channels.
/// </summary>
public sealed class ControlBotones : Component
{
    public Button? botonUno;
    public Button? botonDos;
    public Button? botonCuatro;
    public Button? botonCinco;
    public ControlListaPrincipal? controlistaprincipal;
    public SceneObject? panelInicio;
    public SceneObject? panelInicio2;
    public SceneObject? panelInfo;
    public SceneObject? panelBusqueda;
    public SceneObject? panelAgregar;
    public SceneObject? panelTurismo;
    public SceneObject? panelturismo2;
    public SceneObject? panelbotones;
    public SceneObject? panellistainicio;
    public ControlListaPrincipal? controllista;
    public LecturaGrafico? lectura;
    public Label? textmas;
    public Label? textocomen;
    public Canvas? canvas;
    public int estado;
    public SceneObject? panelinfo;
    public SceneObject? panelmas;

    /// <summary>The makers' phone number (ten national digits).</summary>
    public string numeroContacto = "";
    /// <summary>The makers' page on Facebook.</summary>
    public string paginaCreadores = "";
    /// <summary>The app's store page.</summary>
    public string paginaTienda = "";
    public Escena.Aviso? aviso;

    /// <summary>Whether a form holds text that was not sent (the warning before quitting says so).</summary>
    public Func<bool>? hayMensajeSinEnviar;
    /// <summary>Runs when the back key brings the search panel back from its results (the word field takes the focus).</summary>
    public Action? alVolverABusqueda;

    public const string AvisoSalir = "Pulsa Escape otra vez para salir";
    public const string AvisoSalirSinEnviar = "Tienes un mensaje sin enviar… Pulsa Escape otra vez para salir";
    /// <summary>Seconds within which a second back key in state 0 quits.</summary>
    public const double PlazoSalida = 2;
    private double avisoSalidaEn = double.NegativeInfinity;
    private long eventosAlAvisar;

    protected override void Start()
    {
        textocomen!.FontSize = GetCurrentDynamicFontSize();
    }

    protected override void Update()
    {
        if (Scene.Input.BackKeyDown) retroceder();
    }

    /// <summary>One step back, as the back key does (the on-screen back arrows call this too).</summary>
    public void retroceder()
    {
        switch (estado)
        {
            case 0:
                salir();
                break;
            case 1:
                panelbotones!.SetActive(true);
                panellistainicio!.SetActive(false);
                controllista!.limpiarLista();
                estado = 0;
                break;
            case 2:
                panelbotones!.SetActive(false);
                panellistainicio!.SetActive(true);
                panelInfo!.LocalScale = Vector3.Zero;
                estado = 1;
                break;
            case 3:
                panelBusqueda!.SetActive(true);
                panellistainicio!.SetActive(false);
                controllista!.limpiarLista();
                estado = 0;
                alVolverABusqueda?.Invoke();
                break;
            case 4:
                panellistainicio!.SetActive(true);
                panelInfo!.LocalScale = Vector3.Zero;
                estado = 3;
                break;
            case 5:
                panelturismo2!.LocalScale = Vector3.Zero;
                lectura!.cambiarmovimiento2();
                panelTurismo!.SetActive(true);
                estado = 0;
                break;
        }
    }

    /// <summary>
    /// The list's own ←: it leaves the list as the back key does with no detail open, also while a detail stands
    /// beside it (which closes with it).
    /// </summary>
    public void retrocederLista()
    {
        if (estado is 2 or 4) retroceder();
        retroceder();
    }

    /// <summary>
    /// The back key in state 0. A desktop program does not close on one stray key, and the text of a form would be
    /// lost: the first press says that a second one quits (and that a message is unsent), a second press within
    /// <see cref="PlazoSalida"/> seconds quits, unless anything else was done in between (a click, a key, the wheel).
    /// </summary>
    public void salir()
    {
        // the second press: within the time, and nothing else done since the first (which was the last event routed)
        if (Scene.Time - avisoSalidaEn <= PlazoSalida && Scene.Input.EventsRouted == eventosAlAvisar + 1) { Scene.Quit(); return; }
        avisoSalidaEn = Scene.Time;
        eventosAlAvisar = Scene.Input.EventsRouted;
        aviso?.Mostrar(hayMensajeSinEnviar?.Invoke() == true ? AvisoSalirSinEnviar : AvisoSalir);
    }

    public void metodoBotonUno() { desactivartodo(); panelInicio!.SetActive(true); Imagen(botonUno, "btn_casa1", actual: true); }
    public void metodoBotonDos() { desactivartodo(); panelBusqueda!.SetActive(true); Imagen(botonDos, "btn_carrito1", actual: true); }
    public void metodoBotonCuatro() { desactivartodo(); panelAgregar!.SetActive(true); Imagen(botonCuatro, "btn_diversion1", actual: true); }
    public void metodoBotonCinco() { desactivartodo(); panelTurismo!.SetActive(true); Imagen(botonCinco, "btn_mapa1", actual: true); }

    public void desactivartodo()
    {
        lectura!.cambiarmovimiento2();
        panelturismo2!.LocalScale = Vector3.Zero;
        panelTurismo!.SetActive(false);
        panelInicio2!.SetActive(false);
        panelAgregar!.SetActive(false);
        panelInicio!.SetActive(false);
        panelBusqueda!.SetActive(false);
        panelInfo!.LocalScale = Vector3.Zero;
        estado = 0;
        controlistaprincipal!.limpiarLista();
        Imagen(botonUno, "btn_casa");
        Imagen(botonDos, "btn_carrito0");
        Imagen(botonCuatro, "btn_diversion0");
        Imagen(botonCinco, "btn_mapa0");
    }

    /// <summary>Shows a destination's picture; the current destination (<paramref name="actual"/>) is told to screen
    /// readers as the selected one of the destinations.</summary>
    private void Imagen(Button? boton, string nombre, bool actual = false)
    {
        boton!.Selectable = true;
        boton.Selected = actual;
        var img = boton!.Image ?? boton.Owner.GetComponentInChildren<ImageView>();
        if (img == null) return;
        img.Picture = Scene.Platform.Pictures.Load(nombre);
        // the glyphs are white: the current one in the primary colour, the others in the soft text colour, each in
        // the palette shown
        var claro = actual ? Tema.Primario : Tema.TextoSuave;
        img.Tint = Scene.Root.GetComponent<IColorScheme>() is { } esquema ? esquema.Map(claro) : claro;
    }

    public void mostrarinfo() => panelinfo!.SetActive(true);
    public void cerrarinfo() => panelinfo!.SetActive(false);

    public void mostrarmas()
    {
        panelmas!.LocalScale = new Vector3(1, 1, 0);
        textocomen!.FontSize = GetCurrentDynamicFontSize();
    }

    public void cerrarmas() => panelmas!.LocalScale = Vector3.Zero;

    public int GetCurrentDynamicFontSize() => TamanoDinamico.Calcular(textmas, canvas);

    public void llamar() => AbrirNumero("tel: // " + numeroContacto);
    public void irWhatsapp() => AbrirNumero("whatsapp://send?phone=57" + numeroContacto, whatsapp: true);
    public void irfacebook() => Enlaces.Abrir(Scene, paginaCreadores, aviso);
    public void buscaractualizacion() => Enlaces.Abrir(Scene, paginaTienda, aviso);

    private void AbrirNumero(string url, bool whatsapp = false)
    {
        var scene = Scene;
        Enlaces.Lanzar(scene, url, () => Numeros.Copiar(scene, numeroContacto, aviso, whatsapp));
    }
}
