using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Catalog;

/// <summary>
/// The catalog store: owns every category. One second after it starts it builds all 24 categories within one call
/// (no reader ever sees a half-built catalog) and 2.5 seconds later hides the start-up cover.
/// </summary>
public sealed class Almacen : Component
{
    /// <summary>The display names of the 24 categories, by position: the menu, the search chips and the store use these.</summary>
    public static readonly string[] NombresCategorias =
    {
        "RESTAURANTES", "COMIDAS RÁPIDAS", "HELADERÍAS", "SUPERMERCADOS", "EXPENDIO DE CARNES", "DROGUERÍAS",
        "PAPELERÍAS Y VARIEDADES", "TALLERES Y VEHÍCULOS", "TECNOLOGÍA Y VIDEOJUEGOS", "GRANJA Y MASCOTAS",
        "EMPRENDIMIENTO", "BANCOS Y SERVICIOS", "CAFETERÍA Y PANADERÍA", "PRODUCTOS DEL CAMPO",
        "SERVICIOS DE TRANSPORTE", "HOTELES Y TURISMO", "CUIDADO PERSONAL", "PRODUCTOS PARA BEBÉ",
        "PRODUCTOS LÁCTEOS", "ACTIVIDAD FÍSICA", "DULCERÍA Y DETALLES", "FERRETERÍAS Y CONSTRUCCIÓN", "LICORERÍAS",
        "ROPA Y ACCESORIOS",
    };

    /// <summary>
    /// Null until Start or construirCategorias creates it, and empty from Start until the timed
    /// build runs. After one full build, index i holds the category named NombresCategorias[i].
    /// </summary>
    public List<ClaseElemento> listaClases = null!;
    /// <summary>
    /// The named empty pictures let the catalog be built when asignarImagenes was not called, as
    /// InformeCatalogo does. Categories and entries take the field's value at build time, so a
    /// picture assigned later does not reach those already built.
    /// </summary>
    public Picture item1 = Picture.Empty("item1");
    public Picture item2 = Picture.Empty("item2");
    public Picture item3 = Picture.Empty("item3");
    public Picture item4 = Picture.Empty("item4");
    public Picture item5 = Picture.Empty("item5");
    public Picture item6 = Picture.Empty("item6");
    public Picture item7 = Picture.Empty("item7");
    public Picture item8 = Picture.Empty("item8");
    public Picture item9 = Picture.Empty("item9");
    public Picture item10 = Picture.Empty("item10");
    public Picture item11 = Picture.Empty("item11");
    public Picture item12 = Picture.Empty("item12");
    public Picture item13 = Picture.Empty("item13");
    public Picture item14 = Picture.Empty("item14");
    public Picture item15 = Picture.Empty("item15");
    public Picture item16 = Picture.Empty("item16");
    public Picture item17 = Picture.Empty("item17");
    public Picture item18 = Picture.Empty("item18");
    public Picture item19 = Picture.Empty("item19");
    public Picture item20 = Picture.Empty("item20");
    public Picture item21 = Picture.Empty("item21");
    public Picture item22 = Picture.Empty("item22");
    public Picture item23 = Picture.Empty("item23");
    public Picture item24 = Picture.Empty("item24");
    public SceneObject? panelazul;

    /// <summary>
    /// Replaces the list with an empty one, so readers find no categories instead of null during
    /// the one-second wait. Anything built earlier is dropped. With the cover's own delay, the
    /// cover goes about 3.5 seconds after this runs.
    /// </summary>
    protected override void Start()
    {
        listaClases = new List<ClaseElemento>();
        Invoke(agregargeneral, 1f);
    }

    /// <summary>Builds the whole catalog, then asks for the cover to be hidden 2.5 s later.</summary>
    public void agregargeneral()
    {
        construirCategorias();
        Invoke(desactivarpanel, 2.5f);
        eventosAlConstruir = Scene.Input.EventsRouted;
    }

    // the events routed when the catalog was built; null before
    private long? eventosAlConstruir;

    /// <summary>Once the catalog is there, a click or a key hides the cover at once (left alone, it goes at 3.5 s).</summary>
    protected override void Update()
    {
        if (eventosAlConstruir is { } n && Scene.Input.EventsRouted > n)
        {
            eventosAlConstruir = null;
            if (panelazul is { ActiveSelf: true }) desactivarpanel();
        }
    }

    /// <summary>The 24 builders in position order (the build without its timer), for the build and the makers' tools.</summary>
    public void construirCategorias()
    {
        // Keeps the list made by Start, and creates one when the build is called without Start.
        // The list is not cleared here: a second call on the same store would append another 24
        // categories and break the match between index and position.
        listaClases ??= new List<ClaseElemento>();
        agregarClaseRestaurantes();
        agregarClaseComidasRapidas();
        agregarClaseHeladerias();
        agregarClaseSupermercados();
        agregarClaseExpendioDeCarnes();
        agregarClaseDrogerias();
        agregarClasePapelerias();
        agregarClaseTalleres();
        agregarClaseTecnologia();
        agregarClaseGranja();
        agregarClaseEmprendimiento();
        agregarClaseBancos();
        agregarClaseCafeteria();
        agregarClaseCampo();
        agregarClaseTransporte();
        agregarClaseHoteles();
        agregarClaseCuidadoPersonal();
        agregarClaseBebes();
        agregarClaseLacteos();
        agregarClaseDeportes();
        agregarClaseDulceria();
        agregarClaseFerreterias();
        agregarClaseLicolerias();
        agregarClaseRopa();
    }

    /// <summary>
    /// The scene has to set panelazul before the timer fires; a null here throws.
    /// </summary>
    public void desactivarpanel() => panelazul!.SetActive(false);

    /// <summary>The category whose display name is exactly <paramref name="nombre"/> (case, accents, spaces), or null.</summary>
    public ClaseElemento? buscarClasePorNombre(string nombre)
    {
        // A linear scan in build order, so the first match would win if two categories had the
        // same name. The list must exist already: call this after Start or the build.
        foreach (var clase in listaClases)
            if (string.Equals(clase.nombre, nombre, StringComparison.Ordinal))
                return clase;
        // Also the answer for every name while the list is still empty, so null can mean "not
        // built yet" as well as "unknown".
        return null;
    }

    /// <summary>
    /// Each builder appends one category and pairs position p with picture item(p + 1):
    /// agregarClaseCafeteria passes 12, giving "CAFETERÍA Y PANADERÍA" and item13. Positions start
    /// at 0 and picture names at 1, so keep both in step when adding or moving a category.
    /// </summary>
    public void agregarClaseRestaurantes() => agregarClase(0, item1);
    public void agregarClaseComidasRapidas() => agregarClase(1, item2);
    public void agregarClaseHeladerias() => agregarClase(2, item3);
    public void agregarClaseSupermercados() => agregarClase(3, item4);
    public void agregarClaseExpendioDeCarnes() => agregarClase(4, item5);
    public void agregarClaseDrogerias() => agregarClase(5, item6);
    public void agregarClasePapelerias() => agregarClase(6, item7);
    public void agregarClaseTalleres() => agregarClase(7, item8);
    public void agregarClaseTecnologia() => agregarClase(8, item9);
    public void agregarClaseGranja() => agregarClase(9, item10);
    public void agregarClaseEmprendimiento() => agregarClase(10, item11);
    public void agregarClaseBancos() => agregarClase(11, item12);
    public void agregarClaseCafeteria() => agregarClase(12, item13);
    public void agregarClaseCampo() => agregarClase(13, item14);
    public void agregarClaseTransporte() => agregarClase(14, item15);
    public void agregarClaseHoteles() => agregarClase(15, item16);
    public void agregarClaseCuidadoPersonal() => agregarClase(16, item17);
    public void agregarClaseBebes() => agregarClase(17, item18);
    public void agregarClaseLacteos() => agregarClase(18, item19);
    public void agregarClaseDeportes() => agregarClase(19, item20);
    public void agregarClaseDulceria() => agregarClase(20, item21);
    public void agregarClaseFerreterias() => agregarClase(21, item22);
    public void agregarClaseLicolerias() => agregarClase(22, item23);
    public void agregarClaseRopa() => agregarClase(23, item24);

    /// <summary>A category "Otros" with no entries. Nothing calls it: the catalog has 24 categories.</summary>
    public void agregarClaseOtros() => listaClases.Add(new ClaseElemento("Otros", item1));

    /// <summary>One builder: the category, then its entries in content order, each appended right after it is made.</summary>
    private void agregarClase(int posicion, Picture item)
    {
        // A position outside NombresCategorias throws here, before any row is read.
        var clase = new ClaseElemento(NombresCategorias[posicion], item);
        // The first call parses the whole table and keeps it, so the other categories only pick
        // their part. Errors in any row therefore surface while the first category is being built.
        var filas = ContenidoCatalogo.DeCategoria(posicion);
        var listas = ContenidoCatalogo.ListasDePalabras(filas);
        for (int i = 0; i < filas.Count; i++)
        {
            var f = filas[i];
            // Arguments go by position and many neighbours are strings or flags, so two swapped
            // ones would still compile. The entry's picture is the one its own row names, which
            // need not be the category's.
            clase.agregarElemento(new Elemento(Imagen(f.imagen), f.clase, f.nombre, f.direccion, f.numerotelefono,
                f.telefonowhatsapp, f.descripcion, f.textodomicilio, f.domicilio, listas[i], f.direccionmaps,
                f.direccionredes, f.redes, f.whatsapp, f.ubicacion, f.instagram));
        }
        // Added only once its entries are complete, so a failure above leaves no partly filled
        // category in the list.
        listaClases.Add(clase);
    }

    /// <summary>The store's picture field named by the content ("item1" to "item24").</summary>
    private Picture Imagen(string nombre) => nombre switch
    {
        "item1" => item1,
        "item2" => item2,
        "item3" => item3,
        "item4" => item4,
        "item5" => item5,
        "item6" => item6,
        "item7" => item7,
        "item8" => item8,
        "item9" => item9,
        "item10" => item10,
        "item11" => item11,
        "item12" => item12,
        "item13" => item13,
        "item14" => item14,
        "item15" => item15,
        "item16" => item16,
        "item17" => item17,
        "item18" => item18,
        "item19" => item19,
        "item20" => item20,
        "item21" => item21,
        "item22" => item22,
        "item23" => item23,
        "item24" => item24,
        _ => Picture.Empty(nombre),
    };

    /// <summary>The 24 pictures in position order, for the scene to fill.</summary>
    public void asignarImagenes(Func<string, Picture> cargar)
    {
        // Each name passed to cargar must match its field and the name the table uses, since
        // Imagen resolves rows by it. Call this before the build.
        item1 = cargar("item1");
        item2 = cargar("item2");
        item3 = cargar("item3");
        item4 = cargar("item4");
        item5 = cargar("item5");
        item6 = cargar("item6");
        item7 = cargar("item7");
        item8 = cargar("item8");
        item9 = cargar("item9");
        item10 = cargar("item10");
        item11 = cargar("item11");
        item12 = cargar("item12");
        item13 = cargar("item13");
        item14 = cargar("item14");
        item15 = cargar("item15");
        item16 = cargar("item16");
        item17 = cargar("item17");
        item18 = cargar("item18");
        item19 = cargar("item19");
        item20 = cargar("item20");
        item21 = cargar("item21");
        item22 = cargar("item22");
        item23 = cargar("item23");
        item24 = cargar("item24");
    }
}
