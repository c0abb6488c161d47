/*
 * Drives the result list of a headless app and checks what it holds, how tall its container grows
 * and which rows are really built. Most tests run the app to 4 seconds, when the catalog exists,
 * then either tap through the screens or call the list's own methods with elements from the store.
 * Entries and built rows are separate counts: the list knows its businesses at once, while row
 * objects may appear only in a later frame or when scrolled or tabbed into view. Filling appends,
 * so a test that needs a fresh list clears it first, and cleared rows stay children until the
 * frame ends.
 */
using System.Numerics;
using Velmora.App.Catalog;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

public class ResultListTests
{
    [Fact]
    public void A_category_builds_its_rows_in_order_and_grows_the_container_one_spacing_per_row()
    {
        // At this window size one row takes 96 units, so the 26 restaurants need 26 * 96 = 2496
        // units of container height.
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var lista = app.Escena.Lista;
        app.Tap("categoria1");
        var c = lista.contenedor!;
        var restaurantes = app.Escena.Almacen.listaClases[0].elementos;
        // the list holds the 26 businesses, the rows in view show the first of them in order, each its own record
        Assert.Equal(26, lista.Entradas);
        Assert.Equal(new Vector2(0, 26 * 96), c.SizeOffset);
        Assert.Equal(restaurantes, lista.Negocios());
        var filas = lista.Construidas();
        // The number of rows built depends on the view, so only a range is required; the names are
        // then compared with just as many of the first restaurants.
        Assert.InRange(filas.Count, 12, 26);
        Assert.Equal(restaurantes.Take(filas.Count).Select(e => e.nombre), filas.Select(r => r.Nombre()));
        // Assert.Same compares references: a row must carry the store's own element, not an equal
        // copy.
        Assert.All(filas.Zip(restaurantes), p => Assert.Same(p.Second, p.First.GetComponent<Velmora.App.Browse.ElementoGrafico>()!.elemento));
        Assert.Equal(1, app.Escena.Botones.estado);
    }

    [Fact]
    public void Building_resets_the_container_to_world_height_zero_and_keeps_its_horizontal_position()
    {
        // Calls the builder directly with a count of 2 and a spacing of 96, so the height must
        // become 2 * 96 = 192, and the width offset of 33 set beforehand must return to 0.
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var lista = app.Escena.Lista;
        var c = lista.contenedor!;
        c.SizeOffset = new Vector2(33, 0);
        // Read after the size offset is changed, so that the comparison covers only what the build
        // itself does to the position.
        float x = c.WorldPosition.X;
        lista.modificarListametodo2(2, app.Escena.Almacen.listaClases[5].elementos, 96);
        Assert.Equal(new Vector3(x, 0, 0), c.WorldPosition);
        Assert.Equal(new Vector2(0, 192), c.SizeOffset);
    }

    [Fact]
    public void An_empty_list_builds_the_notice_row_only()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var lista = app.Escena.Lista;
        lista.limpiarLista();
        // A frame must pass here, because cleared rows remain children until it ends and would be
        // counted beside the notice row.
        app.Host.Frame();
        lista.actualizar(new List<Elemento>());
        Assert.Equal((1, 1), (lista.Entradas, lista.contenedor!.ChildCount));
        Assert.Equal("lineaaviso", lista.contenedor.GetChild(0).Name);
        // The notice takes the height of one ordinary row.
        Assert.Equal(96, lista.contenedor.SizeOffset.Y);
    }

    [Fact]
    public void Filling_twice_appends_and_clearing_then_refilling_in_one_frame_shows_only_the_new_rows()
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var lista = app.Escena.Lista;
        var clases = app.Escena.Almacen.listaClases;
        // The panel is switched on by hand because no category was tapped to open it.
        app.Escena.Botones.panellistainicio!.SetActive(true);
        lista.actualizar(clases[16].elementos);
        lista.actualizar(clases[5].elementos);
        // The second call adds to the first instead of replacing it: the two categories together
        // give five entries, in the order of the calls, and 5 * 96 units of height.
        Assert.Equal(5, lista.Entradas);
        Assert.Equal(clases[16].elementos.Concat(clases[5].elementos), lista.Negocios());
        Assert.Equal(5 * 96, lista.contenedor!.SizeOffset.Y);
        app.Host.Frame();
        Assert.Equal(5, lista.contenedor.ChildCount);

        lista.limpiarLista();
        // Refilled without a frame in between: the entries already count three, while the five
        // children are still the old rows.
        lista.actualizar(clases[15].elementos);
        // the old rows stay children, going away, until the end of the frame
        Assert.Equal((3, 5), (lista.Entradas, lista.contenedor.ChildCount));
        Assert.Equal(3 * 96, lista.contenedor.SizeOffset.Y);
        app.Host.Frame();
        Assert.Equal(clases[15].elementos.Select(e => e.nombre),
            lista.contenedor.Children.Select(r => r.GetComponent<Velmora.App.Browse.ElementoGrafico>()!.nombre!.Text));
    }

    /// <summary>
    /// Columns are the maximum, the number of businesses, then the expected business rows, notices
    /// and fillers. With 5 and 2 there are two rows and three fillers; with 5 and 0 the notice
    /// takes one place and four fillers the rest; with 1 and 3 the maximum cuts nothing off and no
    /// filler is added.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2, 0, 3)]
    [InlineData(5, 0, 0, 1, 4)]
    [InlineData(1, 3, 3, 0, 0)]
    public void Building_with_filler_rows_pads_to_the_maximum(int maximo, int total, int filas, int avisos, int vacias)
    {
        var app = new AppHeadless(720, 1280, runUntil: 4);
        var lista = app.Escena.Lista;
        var before = lista.contenedor!.SizeOffset;
        lista.modificarLista(maximo, total, app.Escena.Almacen.listaClases[0].elementos);
        // the entries: businesses first, then the notice or the fillers (objects of their own)
        var columna = lista.Columna;
        // RowAt gives null for an entry with no row object, which is counted here as a business
        // row; notices and fillers are recognised by their names.
        var names = Enumerable.Range(0, columna.Count).Select(i => columna.RowAt(i)?.Name ?? "lineaObj").ToList();
        Assert.Equal((filas, avisos, vacias), (names.Count(n => n == "lineaObj"), names.Count(n => n == "lineaaviso"), names.Count(n => n == "lineavacia")));
        // OrderBy is stable and sorts false before true, so the sequence equals itself only if no
        // business comes after a notice or a filler.
        Assert.Equal(names.OrderBy(n => n != "lineaObj"), names);
        // Unlike the other ways of filling the list, this one leaves the container's size as it
        // was.
        Assert.Equal(before, lista.contenedor.SizeOffset);
    }

    [Fact]
    public void A_choice_before_the_build_and_the_25th_operation_change_nothing()
    {
        // Half a second is before the catalog is built, so the first choice finds no category and
        // must leave the selection null.
        var app = new AppHeadless(720, 1280, runUntil: 0.5);
        var inicio = app.Escena.Lista.inicio!;
        inicio.metodo1();
        Assert.Null(inicio.claseElegida);
        app.Host.RunUntil(4);
        inicio.metodo3();
        var elegida = inicio.claseElegida;
        app.Escena.Botones.retroceder();
        // The state is set to 0 by hand, so any change made by the call below would show. The
        // catalog has 24 categories, so a 25th choice has nothing to select.
        app.Escena.Botones.estado = 0;
        inicio.metodo25();
        Assert.Same(elegida, inicio.claseElegida);
        Assert.True(app.Escena.Botones.panelbotones!.ActiveSelf);
        Assert.Equal(0, app.Escena.Botones.estado);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void A_whole_catalog_list_scrolls_to_its_last_row()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        // All categories joined give 216 businesses, so the last has index 215.
        var todos = app.Escena.Almacen.listaClases.SelectMany(c => c.elementos).ToList();
        app.Escena.Botones.panellistainicio!.SetActive(true);
        app.Escena.Lista.actualizar(todos);
        app.Host.Frames(30);
        var vista = app.Scene.FindByName("desplazableLista")!;
        // Sixty scroll steps are meant to be more than enough; the list has to stop at its end
        // with the last row still in view.
        for (int i = 0; i < 60; i++) app.Host.Scroll(vista, 10);
        var last = app.Escena.Lista.Construidas()[^1];
        Assert.Equal(todos[215].nombre, last.Nombre());
        Assert.True(vista.ScreenRect.Contains(last.ScreenRect.Center));
    }

    [Fact]
    public void Tab_reaches_a_business_whose_row_was_not_built_and_Enter_opens_that_business()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        app.Tap("categoria1");
        app.Host.Frames(2);
        var lista = app.Escena.Lista;
        var restaurantes = app.Escena.Almacen.listaClases[0].elementos;
        // Confirms the premise: if row 20 were already built, the test would not show that Tab can
        // bring a missing row into being.
        Assert.DoesNotContain(lista.Construidas(), f => f.Nombre() == restaurantes[20].nombre);
        app.Scene.Focus.Set(app.Find("atrasLista").GetComponent<Velmora.Engine.Ui.Button>());
        // The loop runs 21 times: the first Tab leaves the button focused above for row 0, so the
        // last one lands on row 20.
        for (int i = 0; i <= 20; i++) app.Host.Key(Velmora.Engine.Key.Tab);
        var fila = ((Velmora.Engine.Component)app.Scene.Focus.Current!).Owner;
        Assert.Equal(restaurantes[20].nombre, fila.Nombre());
        var vista = app.Scene.FindByName("desplazableLista")!;
        Assert.True(vista.ScreenRect.Contains(fila.ScreenRect.Center));
        app.Host.Key(Velmora.Engine.Key.Enter);
        var info = app.Scene.FindWithTag("codigoinformacion")!.GetComponent<Velmora.App.Browse.ControlInformacionElemento>()!;
        // The name shown proves that Enter opened the focused business and not another row reusing
        // its place; state 2 goes with the information screen.
        Assert.Equal((restaurantes[20].nombre, 2), (info.nombre!.Text, app.Escena.Botones.estado));
        Assert.Empty(app.Scene.Errors);
    }
}
