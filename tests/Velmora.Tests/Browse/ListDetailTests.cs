using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

/// <summary>A business's detail beside the list it was chosen from, in windows of 840 points and wider.</summary>
public class ListDetailTests
{
    // the name and the address: two businesses may share a name
    private static string DetailName(AppHeadless app) =>
        app.Scene.FindByName("cabeceraDetalle")!.Find("nombre")!.GetComponent<Label>()!.Text + " / " +
        app.Scene.FindByName("fichaDetalle")!.Find("direccion")!.GetComponent<Label>()!.Text;

    private static bool Chosen(Velmora.Engine.SceneObject row) => row.GetComponent<Button>()!.Style.Border == Velmora.App.Escena.Tema.Primario;

    /// <summary>A 1366x768 window showing a list: the first category's, or the results of a search for "farmacia".</summary>
    private static (AppHeadless app, List<SceneObject> rows) OpenList(bool fromSearch)
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        if (fromSearch)
        {
            app.Tap("botonDos");
            app.Tap("campoBusqueda");
            app.Host.Type("farmacia");
            app.Tap("buscarbtn");
        }
        else app.Tap("categoria1");
        app.Host.Frames(5);
        return (app, app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).ToList());
    }

    private static (bool lista, bool detalle, int estado) State(AppHeadless app) =>
        (app.Escena.PanelListaInicio.Visible, app.Scene.FindByName("panelInfo")!.Visible, app.Escena.Botones.estado);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rows_replace_the_detail_beside_the_list_and_back_closes_the_detail_then_the_list(bool fromSearch)
    {
        var (app, rows) = OpenList(fromSearch);
        int lista = fromSearch ? 3 : 1, detalle = fromSearch ? 4 : 2;
        app.Host.Tap(rows[0]);
        app.Host.Frames(2);
        Assert.Equal((true, true, detalle), State(app));
        string first = DetailName(app);
        app.Host.Tap(rows[1]);
        app.Host.Frames(2);
        Assert.Equal((true, true, detalle), State(app));
        Assert.NotEqual(first, DetailName(app));
        // the row shown beside the list looks chosen, the one before does not any more
        Assert.Equal((false, true), (Chosen(rows[0]), Chosen(rows[1])));
        var l = app.Escena.PanelListaInicio.ScreenRect;
        var d = app.Scene.FindByName("panelInfo")!.ScreenRect;
        Assert.True(l.Right <= d.X + 0.5f, $"the list {l} stands left of the detail {d}");
        app.Escena.Botones.retroceder();
        app.Host.Frames(2);
        Assert.Equal((true, false, lista), State(app));
        Assert.False(Chosen(rows[1]), "a closed detail leaves no row chosen");
        app.Escena.Botones.retroceder();
        app.Host.Frames(2);
        Assert.Equal((false, false, 0), State(app));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Beside_its_list_the_detail_closes_by_its_own_cross_and_the_list_s_arrow_leaves_the_list(bool fromSearch)
    {
        var (app, rows) = OpenList(fromSearch);
        int lista = fromSearch ? 3 : 1, detalle = fromSearch ? 4 : 2;
        var cerrar = app.Scene.FindByName("atrasDetalle")!;
        string Icono() => cerrar.GetComponentInChildren<ImageView>()!.Picture!.Name;
        app.Host.Tap(rows[1]);
        app.Host.Frames(2);
        Assert.Equal("icono_cerrar", Icono());
        Assert.Equal("Cerrar", cerrar.GetComponent<AccessibleHint>()!.Name);
        app.Host.Tap(cerrar);
        app.Host.Frames(2);
        Assert.Equal((true, false, lista), State(app));

        app.Host.Tap(rows[1]);
        app.Host.Frames(2);
        Assert.Equal((true, true, detalle), State(app));
        app.Host.Tap(app.Scene.FindByName("atrasLista")!);
        app.Host.Frames(2);
        Assert.Equal((false, false, 0), State(app));

        // over its list, in a compact window, the detail's way back is the arrow again
        var compacta = new AppHeadless(450, 800, runUntil: 4);
        compacta.Tap("categoria1");
        compacta.Host.Frames(5);
        compacta.Host.Tap(compacta.Escena.Lista.contenedor!.Children.First(c => !c.IsDestroyPending));
        compacta.Host.Frames(2);
        Assert.Equal("icono_atras", compacta.Scene.FindByName("atrasDetalle")!.GetComponentInChildren<ImageView>()!.Picture!.Name);
    }

    [Fact]
    public void The_chosen_row_stays_chosen_across_a_resize_through_a_compact_window()
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        app.Tap("categoria1");
        app.Host.Frames(5);
        var rows = app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).ToList();
        app.Host.Tap(rows[2]);
        app.Host.Frames(2);
        string elegido = DetailName(app);
        foreach (var (w, h) in new[] { (1920, 1050), (450, 800), (1366, 768) })
        {
            app.Scene.Resize(w, h);
            app.Host.Frames(3);
            Assert.Equal(2, app.Escena.Botones.estado);
            Assert.Equal(elegido, DetailName(app));
        }
        var chosen = app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending && Chosen(c)).ToList();
        Assert.Single(chosen);
        Assert.Equal(rows[2].Find("nombre")!.GetComponent<Label>()!.Text, chosen[0].Find("nombre")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_detail_open_across_a_change_of_size_class_takes_the_list_along_or_covers_it()
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        app.Tap("categoria1");
        app.Host.Frames(5);
        app.Host.Tap(app.Escena.Lista.contenedor!.GetChild(0));
        app.Host.Frames(2);
        Assert.Equal((true, true, 2), State(app));
        // narrowed to a phone shape: the detail over the list, as a compact window opens it
        app.Scene.Resize(450, 800);
        app.Host.Frames(2);
        Assert.Equal((false, true, 2), State(app));
        Assert.Equal(0, app.Scene.FindByName("panelInfo")!.ScreenRect.X, 1);
        Assert.Equal(450, app.Scene.FindByName("panelInfo")!.ScreenRect.Width, 1);
        // wide again: the list beside it
        app.Scene.Resize(1366, 768);
        app.Host.Frames(2);
        Assert.Equal((true, true, 2), State(app));
        app.Escena.Botones.retroceder();
        app.Host.Frames(2);
        Assert.Equal((true, false, 1), State(app));
    }

    [Fact]
    public void The_chosen_look_follows_the_business_not_the_row_that_showed_it_when_the_list_scrolls()
    {
        var app = new AppHeadless(1920, 1080, runUntil: 4);
        var todos = app.Escena.Almacen.listaClases.SelectMany(c => c.elementos).ToList();
        app.Tap("categoria1");
        app.Escena.Lista.limpiarLista();
        app.Escena.Lista.actualizar(todos);
        app.Host.Frames(3);
        var fila = app.Escena.Lista.Construidas()[1];
        app.Host.Tap(fila);
        app.Host.Frames(2);
        Assert.Equal(todos[1].nombre, fila.Nombre());
        Assert.True(Chosen(fila));
        // the tapped row holds the focus, and a focused row keeps its business: let the focus go
        app.Scene.Focus.Set(null);
        var vista = app.Scene.FindByName("desplazableLista")!.GetComponent<ScrollView>()!;
        foreach (var donde in new[] { 0.5f, 1f })
        {
            vista.ScrollPosition = vista.MaxScroll * donde;
            app.Host.Frames(2);
            // the row that showed it now shows another business, and looks as any other
            Assert.NotEqual(todos[1].nombre, fila.Nombre());
            Assert.DoesNotContain(app.Escena.Lista.Construidas(), Chosen);
        }
        vista.ScrollPosition = 0;
        app.Host.Frames(2);
        var chosen = Assert.Single(app.Escena.Lista.Construidas(), Chosen);
        Assert.Equal(todos[1].nombre, chosen.Nombre());
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    // window, the list's left and right edges and the placeholder's (pixels): where the list stands beside a detail
    [InlineData(1366, 768, 187f, 627f, 1267f)]
    [InlineData(1920, 1080, 464f, 904f, 1544f)]
    public void A_category_s_list_with_no_business_chosen_stands_beside_a_placeholder_in_the_detail_s_place(int w, int h, float izquierda, float derecha, float finMarcador)
    {
        var app = new AppHeadless(w, h, runUntil: 4);
        app.Tap("categoria1");
        app.Host.Frames(5);
        var marcador = app.Scene.FindByName("marcadorDetalle")!;
        var lista = app.Escena.PanelListaInicio;
        Assert.Equal((true, false, 1), State(app));
        Assert.True(marcador.Visible);
        Assert.Equal((izquierda, derecha), (lista.ScreenRect.X, lista.ScreenRect.Right));
        Assert.Equal((derecha, finMarcador), (marcador.ScreenRect.X, marcador.ScreenRect.Right));
        Assert.Equal("Elige un negocio para ver sus datos", marcador.Find("marcadorTexto")!.GetComponent<Label>()!.Text);
        // the category's own picture; nothing in it takes the focus or a click
        Assert.Equal("item1", marcador.Find("marcadorImagen")!.GetComponent<ImageView>()!.Picture!.Name);
        Assert.Null(marcador.GetComponentInChildren<Velmora.Engine.IFocusable>());

        // a business takes its place, at the same place; its ✕ brings the placeholder back and the list stays
        app.Host.Tap(app.Escena.Lista.contenedor!.GetChild(0));
        app.Host.Frames(2);
        Assert.Equal((true, true, 2), State(app));
        Assert.False(marcador.Visible);
        var d = app.Scene.FindByName("panelInfo")!.ScreenRect;
        Assert.Equal((derecha, finMarcador), (d.X, d.Right));
        Assert.Equal((izquierda, derecha), (lista.ScreenRect.X, lista.ScreenRect.Right));
        app.Host.Tap(app.Scene.FindByName("atrasDetalle")!);
        app.Host.Frames(2);
        Assert.Equal((true, false, 1), State(app));
        Assert.True(marcador.Visible);
        Assert.Equal((izquierda, derecha), (lista.ScreenRect.X, lista.ScreenRect.Right));
        Assert.DoesNotContain(app.Escena.Lista.Construidas(), Chosen);
        // back leaves the list, and the placeholder with it
        app.Escena.Botones.retroceder();
        app.Host.Frames(2);
        Assert.Equal((false, false, 0), State(app));
        Assert.False(marcador.Visible);

        // a phone-shaped window keeps the list alone across the window
        app.Scene.Resize(450, 800);
        app.Tap("categoria1");
        app.Host.Frames(5);
        Assert.False(marcador.Visible);
        Assert.Equal((0f, 450f), (lista.ScreenRect.X, lista.ScreenRect.Right));
    }
}
