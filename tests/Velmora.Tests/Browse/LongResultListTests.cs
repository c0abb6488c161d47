/*
 * Checks that a list of 216 businesses builds and draws little more than the rows in view, and
 * that a row far down can still be reached. ListaCompleta opens the list through a category, swaps
 * its content for the whole catalog and records what the renderer draws. The tests then set the
 * scroll position, run frames so that rows are built for the new view, and compare them with the
 * drawn texts or the record they should hold.
 */
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Browse;

/// <summary>The result list holding a row for every business of the catalog (216), on the default window.</summary>
public class LongResultListTests
{
    private sealed class ListaCompleta
    {
        public ListaCompleta()
        {
            App = new AppHeadless(450, 800, runUntil: 4);
            // Property initialisers run before the constructor body, so the renderer already
            // exists and catches the drawing of the frames below.
            App.Host.Renderer = Renderer;
            App.Tap("categoria1");
            Todos = App.Escena.Almacen.listaClases.SelectMany(c => c.elementos).ToList();
            // actualizar appends, so the category's own rows must go first or there would be more
            // than 216 entries.
            Lista.limpiarLista();
            Lista.actualizar(Todos);
            App.Host.Frames(3);
        }

        public AppHeadless App { get; }
        public CountingRenderer Renderer { get; } = new();
        public List<Elemento> Todos { get; }
        public ControlListaPrincipal Lista => App.Escena.Lista;
        public SceneObject Contenedor => Lista.contenedor!;
        public ScrollView Vista => Contenedor.Parent!.GetComponent<ScrollView>()!;
        /// <summary>The rows built now.</summary>
        public List<SceneObject> Filas => Lista.Construidas();
    }

    [Fact]
    public void With_every_business_listed_only_the_rows_in_view_are_drawn()
    {
        var l = new ListaCompleta();
        Assert.Equal(216, l.Lista.Entradas);
        foreach (var fraccion in new[] { 0f, 0.5f, 1f })
        {
            l.Vista.ScrollPosition = l.Vista.MaxScroll * fraccion;
            l.App.Host.Frame();
            var vista = l.Vista.Owner.ScreenRect;
            var enVista = l.Filas.Where(f => f.ScreenRect.Overlaps(vista)).ToList();
            Assert.InRange(enVista.Count, 4, 12);
            // rows are built for the view and a margin of two rows each side, no more
            Assert.InRange(l.Filas.Count, enVista.Count, enVista.Count + 4);
            // what the rows may draw: the lines of their names and second lines, and their arrows
            var permitidos = enVista.SelectMany(f => new[] { f.GetComponent<ElementoGrafico>()!.nombre!, f.GetComponent<ElementoGrafico>()!.detalle! })
                .SelectMany(n => n.Lines.Select(x => n.LineText(x).ToString())).Append("›").ToHashSet();
            // The clip rectangle of the rows picks out the list's texts from those drawn elsewhere
            // on the screen.
            var dibujados = l.Renderer.Texts.Where(t => t.clip == l.Filas[0].ClipRect).Select(t => t.text).ToList();
            Assert.All(dibujados, t => Assert.Contains(t, permitidos));
            // Two overlapping rows may lack their arrow, which leaves room for rows cut by the top
            // and bottom edge. With 10 rows in view, 8 to 10 arrows and 10 to 30 texts pass.
            Assert.InRange(dibujados.Count(t => t == "›"), enVista.Count - 2, enVista.Count);
            Assert.InRange(dibujados.Count, enVista.Count, 3 * enVista.Count);
        }
        Assert.Empty(l.App.Scene.Errors);
    }

    [Fact]
    public void A_row_far_down_the_list_has_its_place_and_can_be_scrolled_to_and_opened()
    {
        var l = new ListaCompleta();
        var filas = l.Filas;
        // Read before scrolling, because a row object can stand elsewhere and show another
        // business afterwards.
        float arriba = filas[0].ScreenRect.Y;
        Assert.DoesNotContain(filas, f => f.Nombre() == l.Todos[200].nombre);

        // scrolled to it, the row of the 201st business stands 200 spacings below the first one's place
        l.Vista.ScrollPosition = 200 * l.Contenedor.SizeOffset.Y / 216;
        l.App.Host.Frames(2);
        var lejana = l.Filas.Single(f => f.GetComponent<ElementoGrafico>()!.elemento == l.Todos[200]);
        // The container's height over 216 is one spacing, so scrolling by 200 of them brings entry
        // 200 to where entry 0 stood, compared to one decimal.
        Assert.Equal(arriba, lejana.ScreenRect.Y, 1);
        Assert.True(lejana.ScreenRect.Overlaps(l.Vista.Owner.ScreenRect));
        var nombre = lejana.GetComponent<ElementoGrafico>()!.nombre!;
        Assert.Contains(l.Renderer.Texts, t => nombre.Lines.Count > 0 && t.text == nombre.LineText(nombre.Lines[0]).ToString());

        l.App.Host.Tap(lejana);
        var info = l.App.Scene.FindWithTag("codigoinformacion")!.GetComponent<ControlInformacionElemento>()!;
        Assert.Equal(l.Todos[200].nombre, info.nombre!.Text);
        Assert.Equal(2, l.App.Escena.Botones.estado);
        Assert.Empty(l.App.Scene.Errors);
    }
}
