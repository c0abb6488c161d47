/*
 * Checks when the store builds its catalog, when the cover panel goes away, and what the built
 * categories contain. Scene tests begin with a helper that runs the first frame and returns the
 * start time; they then move the clock to moments counted from it: the catalog appears at 1 second
 * and the cover hides at 3.5, or earlier on a click or key. The last two tests use a store outside
 * any scene and call its builders directly, to show that each call appends to the end of one
 * shared list.
 */
using Velmora.App.Catalog;
using Velmora.Tests.Support;

namespace Velmora.Tests.Catalog;

public class AlmacenTests
{
    // a frame step that adds up exactly, so "just before" and "at" a moment are one frame apart with no rounding
    private const double Paso = 1.0 / 64;

    /// <summary>The app's scene, run through its first frame (when the store starts); gives the start time.</summary>
    private static (AppHeadless App, Almacen Almacen, double Inicio) Arrancar()
    {
        // Stops at time 0, so that the exact frame step can be set before the first frame runs.
        var app = new AppHeadless(runUntil: 0);
        app.Host.FrameSeconds = Paso;
        app.Host.Frame();
        // The time is read after the first frame, so the moments in the tests count from the
        // store's start and not from zero.
        return (app, app.Escena.Almacen, app.Scene.Time);
    }

    /// <summary>
    /// Each border is tested on both sides, one frame before and exactly at it. With a step of 1/64
    /// second, 1 second is 64 frames and 3.5 seconds are 224, with no remainder.
    /// </summary>
    [Fact]
    public void Timeline_empty_before_one_second_all_24_at_one_second_cover_hidden_at_three_and_a_half()
    {
        var (app, almacen, t0) = Arrancar();
        var portada = app.Scene.FindByName("panelazul");
        Assert.NotNull(portada);
        Assert.Same(portada, almacen.panelazul);

        Assert.Empty(almacen.listaClases);
        Assert.True(portada!.Visible);

        app.Host.RunUntil(t0 + 1 - Paso);
        Assert.Empty(almacen.listaClases);
        // A lookup before the catalog exists answers null instead of throwing.
        Assert.Null(almacen.buscarClasePorNombre("RESTAURANTES"));
        Assert.True(portada.Visible);

        app.Host.RunUntil(t0 + 1);
        // Compares the names with the reference table in order, since other code and tests find
        // categories by position.
        Assert.Equal(TablaCatalogo.Nombres, almacen.listaClases.Select(c => c.nombre));
        Assert.Equal("RESTAURANTES", almacen.listaClases[0].nombre);
        Assert.Equal("ROPA Y ACCESORIOS", almacen.listaClases[23].nombre);
        Assert.True(portada.Visible);
        var lista = almacen.listaClases;
        // A copy of the contents: comparing the list only with itself later could not reveal an
        // added or removed category.
        var clases = lista.ToArray();

        app.Host.RunUntil(t0 + 3.5 - Paso);
        Assert.True(portada.Visible);

        app.Host.RunUntil(t0 + 3.5);
        Assert.False(portada.Visible);

        // Far beyond both moments, so a timer that repeated would have shown itself by now.
        app.Host.RunUntil(t0 + 20);
        Assert.False(portada.Visible);
        // nothing rebuilds, clears or extends the catalog afterwards
        Assert.Same(lista, almacen.listaClases);
        Assert.Equal(clases, almacen.listaClases);
        Assert.Equal(216, almacen.listaClases.Sum(c => c.elementos.Count));
        Assert.Empty(app.Scene.Errors);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("key")]
    public void A_click_or_a_key_hides_the_cover_once_the_catalog_is_there_and_not_before(string how)
    {
        var (app, almacen, t0) = Arrancar();
        var portada = almacen.panelazul!;
        // Sends one input of the kind under test, then runs a frame so that the app has handled it
        // before the asserts.
        void Act()
        {
            if (how == "click") app.Host.Tap(portada);
            else app.Host.Key(Velmora.Engine.Key.Space);
            app.Host.Frame();
        }
        // At half a second there is no catalog yet, so the input must be ignored and the cover
        // must stay.
        app.Host.RunUntil(t0 + 0.5);
        Act();
        Assert.True(portada.Visible);
        // Past the build but well before 3.5 seconds, so only the input can be what hides the
        // cover.
        app.Host.RunUntil(t0 + 1.2);
        Assert.NotEmpty(almacen.listaClases);
        Assert.True(portada.Visible);
        Act();
        Assert.False(portada.Visible);
        // what lay under the cover took no tap
        Assert.Equal(0, app.Escena.Botones.estado);
        Assert.True(app.Scene.FindByName("panelbotones")!.Visible);
        // Runs past 3.5 seconds to show that the timed hiding does no harm when the cover is
        // already gone.
        app.Host.RunUntil(t0 + 4);
        Assert.False(portada.Visible);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void The_scene_build_gives_each_category_its_own_picture_and_its_entries()
    {
        var (app, almacen, t0) = Arrancar();
        app.Host.RunUntil(t0 + 1);
        var imagenes = new[]
        {
            almacen.item1, almacen.item2, almacen.item3, almacen.item4, almacen.item5, almacen.item6, almacen.item7, almacen.item8,
            almacen.item9, almacen.item10, almacen.item11, almacen.item12, almacen.item13, almacen.item14, almacen.item15, almacen.item16,
            almacen.item17, almacen.item18, almacen.item19, almacen.item20, almacen.item21, almacen.item22, almacen.item23, almacen.item24,
        };
        Assert.Equal(24, imagenes.Distinct().Count());
        // Positions count from 0 and picture names from 1, so position 18 has the picture item19.
        for (int p = 0; p < 24; p++)
        {
            var clase = almacen.listaClases[p];
            Assert.Equal($"item{p + 1}", imagenes[p].Name);
            Assert.Same(imagenes[p], clase.item);
            // The businesses share their category's picture object, which is compared by
            // reference.
            Assert.All(clase.elementos, e => Assert.Same(imagenes[p], e.imagen));
            Assert.Equal(TablaCatalogo.Categorias[p].Entradas, clase.elementos.Count);
        }
        Assert.Empty(app.Scene.Errors);
    }

    /// <summary>
    /// The number is the expected position, with -1 for no match. A difference in case, accent or
    /// outer spaces, or only part of the name, is enough to miss; nothing is normalised before
    /// comparing.
    /// </summary>
    [Theory]
    [InlineData("PRODUCTOS LÁCTEOS", 18)]
    [InlineData("RESTAURANTES", 0)]
    [InlineData("ROPA Y ACCESORIOS", 23)]
    [InlineData("ACTIVIDAD FÍSICA", 19)]
    [InlineData("productos lácteos", -1)]
    [InlineData("Productos Lácteos", -1)]
    [InlineData("PRODUCTOS LACTEOS", -1)]
    [InlineData("PRODUCTOS LÁCTEOS ", -1)]
    [InlineData(" PRODUCTOS LÁCTEOS", -1)]
    [InlineData("LÁCTEOS", -1)]
    [InlineData("DEPORTES", -1)]
    [InlineData("Otros", -1)]
    [InlineData("", -1)]
    public void Lookup_by_display_name_is_exact(string nombre, int posicion)
    {
        var (app, almacen, t0) = Arrancar();
        app.Host.RunUntil(t0 + 1);
        var clase = almacen.buscarClasePorNombre(nombre);
        if (posicion < 0) Assert.Null(clase);
        else Assert.Same(almacen.listaClases[posicion], clase);
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void The_build_never_adds_the_category_Otros()
    {
        var (app, almacen, t0) = Arrancar();
        app.Host.RunUntil(t0 + 20);
        Assert.Equal(24, almacen.listaClases.Count);
        Assert.DoesNotContain(almacen.listaClases, c => c.nombre == "Otros");
        Assert.Null(almacen.buscarClasePorNombre("Otros"));
        // The report's own builder must agree with the scene, or its figures would describe
        // another catalog.
        Assert.Equal(24, InformeCatalogo.Construir().Count);
    }

    [Fact]
    public void The_Otros_builder_when_called_appends_an_empty_category_with_the_first_picture()
    {
        // No scene is needed here: the categories are built by a direct call, so index 24 is the
        // first free place after them.
        var almacen = new Almacen();
        almacen.construirCategorias();
        almacen.agregarClaseOtros();
        Assert.Equal(25, almacen.listaClases.Count);
        var otros = almacen.listaClases[24];
        Assert.Equal("Otros", otros.nombre);
        Assert.Same(almacen.item1, otros.item);
        Assert.Empty(otros.elementos);
        // Once added, the category is found by name like the others, so lookup reads the current
        // list.
        Assert.Same(otros, almacen.buscarClasePorNombre("Otros"));
    }

    [Fact]
    public void Each_builder_appends_one_finished_category_at_the_end()
    {
        // Starts from an empty list, so that the positions found below come only from the two
        // calls.
        var almacen = new Almacen { listaClases = new List<ClaseElemento>() };
        almacen.agregarClaseLacteos();
        almacen.agregarClaseRestaurantes();
        // The order follows the calls, not the usual catalog order, in which the restaurants come
        // first and the dairy category is at position 18.
        Assert.Equal(new[] { "PRODUCTOS LÁCTEOS", "RESTAURANTES" }, almacen.listaClases.Select(c => c.nombre));
        Assert.Equal(new[] { 8, 26 }, almacen.listaClases.Select(c => c.elementos.Count));
        // The picture belongs to the category and not to its place in the list: the dairy category
        // keeps item19 even at index 0.
        Assert.Same(almacen.item19, almacen.listaClases[0].item);
        Assert.Same(almacen.item1, almacen.listaClases[1].item);
    }
}
