/*
 * Tests the article reading panel and the tourism list control in the whole headless app. For the
 * panel they follow an opening through the list: the body takes its font size from the title's
 * last layout, the content moves to the world origin, and the scroll view turns from clamped to
 * elastic half a second later. For ControlTurismo they call its methods directly and watch the
 * size and children of its container. Much here depends on when a frame runs, because best-fit
 * sizes and removals take effect only then.
 */
using System.Numerics;
using Velmora.App.Articles;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Articles;

public class LecturaTests
{
    /// <summary>
    /// Body font size = the title's best-fit size at its last layout, in pixels, over the canvas's scale factor,
    /// cut toward zero. Each case pins the title's best fit (by its size range or by its box) to a known size.
    /// </summary>
    [Theory]
    // scale 2, title fitted at 60 px → 30
    [InlineData(2f, 30, 30, float.NaN, true, 60, 30)]
    // scale 3, a box 125 px tall holds one line of 100 px at most → 100 / 3 = 33.3 → 33
    [InlineData(3f, 10, 40, 125f / 3, true, 100, 33)]
    // without a canvas the best-fit size is taken as it is
    [InlineData(2f, 30, 30, float.NaN, false, 60, 60)]
    public void The_body_font_size_is_the_title_best_fit_over_the_canvas_scale(float escala, int min, int max, float altoCaja, bool conCanvas, int px, int esperado)
    {
        var a = new AppArticulos();
        a.AbrirLista();
        // Has to be off before the factor is forced, so that the frame below does not set it from
        // the screen again.
        a.C.Canvas.FollowScreen = false;
        a.C.Canvas.ScaleFactor = escala;
        var title = a.Lectura.title!;
        title.MinSize = min;
        title.MaxSize = max;
        // The height is in canvas units: 125 / 3 at scale 3 gives the box of 125 pixels. NaN
        // leaves the box as the scene made it.
        if (!float.IsNaN(altoCaja)) title.Owner.Parent!.SizeOffset = new Vector2(0, altoCaja);
        // Only the panel loses its canvas. The title is still laid out at scale 2, so it fits at
        // 60 pixels and the body takes 60 undivided.
        if (!conCanvas) a.Lectura.canvas = null;
        // This frame lays the title out again; without it the opening would read a best fit from
        // before the changes.
        a.Host.Frame();
        Assert.Equal(px, title.FontSizeUsedForBestFit);

        a.Abrir(2);
        Assert.Equal(esperado, a.Lectura.contenido!.FontSize);
        Assert.Empty(a.Scene.Errors);
    }

    /// <summary>
    /// An opening sets the new title and reads its best-fit size before any layout has run, so the
    /// body gets the size of the title shown before. Row 5 thus opens with the size fitted for row
    /// 0, and row 6 with the one fitted for row 5.
    /// </summary>
    [Fact]
    public void The_body_follows_the_layout_of_the_title_shown_before_not_of_the_new_one()
    {
        var a = new AppArticulos();
        a.AbrirLista();
        // a tall title box with a wide size range: "VELMORA" then fits larger than "VELMORA TURISMO"
        var title = a.Lectura.title!;
        title.MinSize = 10;
        title.MaxSize = 200;
        title.Owner.Parent!.SizeOffset = new Vector2(0, 300);
        a.Host.Frame();

        a.Abrir(0);
        // Gives the new title its layout, so that the size read next belongs to it.
        a.Host.Frames(2);
        int velmora = title.FontSizeUsedForBestFit;
        a.Atras();

        a.Abrir(5);
        Assert.Equal("VELMORA TURISMO", title.Text);
        Assert.Equal(velmora, a.Lectura.contenido!.FontSize);
        a.Host.Frames(2);
        int turismo = title.FontSizeUsedForBestFit;
        // The two titles must fit at different sizes, or the checks around this one could not tell
        // which of them the body followed.
        Assert.NotEqual(velmora, turismo);
        a.Atras();

        a.Abrir(6);
        Assert.Equal(turismo, a.Lectura.contenido.FontSize);
        Assert.Empty(a.Scene.Errors);
    }

    /// <summary>
    /// Before the first opening the title holds the scene's own text, already laid out, so its size
    /// is above zero and the body has something to take.
    /// </summary>
    [Fact]
    public void The_panel_starts_hidden_and_clamped_and_its_first_opening_sizes_the_body_from_the_scene_title()
    {
        var a = new AppArticulos();
        var title = a.Lectura.title!;
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);
        Assert.Equal(Vector3.Zero, a.PanelLectura.LocalScale);
        Assert.Equal(EscenaArticulos.TituloInicial, title.Text);
        int inicial = title.FontSizeUsedForBestFit;
        Assert.True(inicial > 0);
        a.AbrirLista();
        a.Abrir(5);
        Assert.Equal(inicial, a.Lectura.contenido!.FontSize);
    }

    public enum Salida { TeclaAtras, FlechaAtras, BotonInicio, BotonArticulos }

    private static void Salir(AppArticulos a, Salida s)
    {
        switch (s)
        {
            case Salida.TeclaAtras: a.Atras(); break;
            case Salida.FlechaAtras: a.App.Tap("atrasLectura"); break;
            case Salida.BotonInicio: a.App.Tap("botonUno"); break;
            case Salida.BotonArticulos: a.App.Tap("botonCinco"); break;
        }
    }

    /// <summary>
    /// Leaving clamps the scroll view at once but does not cancel the switch set off by the
    /// opening. The switch still comes half a second after the opening and finds the panel closed,
    /// and nothing clamps the view again afterwards. All four ways out must behave alike.
    /// </summary>
    [Theory]
    [InlineData(Salida.TeclaAtras)]
    [InlineData(Salida.FlechaAtras)]
    [InlineData(Salida.BotonInicio)]
    [InlineData(Salida.BotonArticulos)]
    public void Leaving_within_half_a_second_clamps_first_and_the_pending_switch_leaves_it_elastic(Salida salida)
    {
        var a = new AppArticulos();
        a.AbrirLista();
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);

        a.App.Tap("contenedor/0");
        // Noted after the tap, so 0.55 seconds from here lies just past the switch however long
        // the leaving takes.
        double abierto = a.Scene.Time;
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);
        Salir(a, salida);
        Assert.Equal(Vector3.Zero, a.PanelLectura.LocalScale);
        Assert.Equal(0, a.C.Botones.estado);
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);

        a.Host.RunUntil(abierto + 0.55);
        Assert.Equal(MovementType.Elastic, a.Desplazamiento.Movement);
        a.Host.RunFor(2);
        Assert.Equal(MovementType.Elastic, a.Desplazamiento.Movement);
        Assert.Empty(a.Scene.Errors);
    }

    /// <summary>
    /// The counterpart of leaving early: here the switch comes while the article is read. The
    /// checks at 0.45 and 0.55 seconds close in on the half second from both sides.
    /// </summary>
    [Fact]
    public void An_article_left_after_half_a_second_is_elastic_while_read_and_clamped_once_left()
    {
        var a = new AppArticulos();
        a.AbrirLista();
        a.App.Tap("contenedor/1");
        a.Host.RunFor(0.45);
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);
        a.Host.RunFor(0.1);
        Assert.Equal(MovementType.Elastic, a.Desplazamiento.Movement);
        a.Atras();
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);
        // Longer than the delay, so a switch still pending would show. It was used up during the
        // reading, and the view stays clamped.
        a.Host.RunFor(1);
        Assert.Equal(MovementType.Clamped, a.Desplazamiento.Movement);
        Assert.Empty(a.Scene.Errors);
    }

    [Fact]
    public void Every_opening_moves_the_content_to_the_world_origin_and_the_article_reads_from_its_top()
    {
        var a = new AppArticulos();
        a.AbrirLista();
        a.App.Tap("contenedor/0");
        a.Host.RunFor(1);
        var contenido = a.Lectura.lecturapanelcontenido!;
        a.Host.Scroll(a.Desplazamiento.Owner, 6);
        a.Host.RunFor(0.5);
        // The content must really have moved, or finding it at its top later would prove nothing.
        Assert.True(a.Desplazamiento.ScrollPosition > 100);

        // the panel is on screen here: the content's pivot goes exactly to the world origin
        var t = TextosArticulos.Todos[1];
        // Called directly, with no frame before the check, so the position is seen before the
        // scroll view can pull the content back.
        a.Lectura.cambiarcontenido(t.Titulo, t.Encabezado, TextosArticulos.Firma, t.Contenido);
        Assert.True(Vector3.Distance(Vector3.Zero, contenido.WorldPosition) < 0.01f, contenido.WorldPosition.ToString());

        // through the list, as a person does it: the next article starts at its top, flush left
        a.Atras();
        a.App.Tap("contenedor/2");
        // Well past the switch to elastic, so the content has had time to return from the world
        // origin to the top of the view.
        a.Host.RunFor(1.5);
        Assert.Equal(0, a.Desplazamiento.ScrollPosition, 0.5f);
        Assert.Equal(0, contenido.AnchoredPosition.X);
        Assert.Equal(a.Desplazamiento.Owner.ScreenRect.Y, contenido.ScreenRect.Y, 0.5f);
        Assert.Empty(a.Scene.Errors);
    }

    /// <summary>At phone sizes the reading panel covers the header, stops at the bottom bar, reads at 15 to 17
    /// points and lets the whole body be scrolled into view.</summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(360, 640)]
    [InlineData(1080, 2160)]
    [InlineData(720, 1280)]
    public void The_reading_panel_is_readable_and_its_whole_body_can_be_scrolled_into_view(int w, int h)
    {
        var a = new AppArticulos(w, h);
        var t = a.C.T;
        a.AbrirLista();
        a.Abrir(6);
        a.Host.RunFor(1);

        var panel = a.PanelLectura.ScreenRect;
        var barra = a.Scene.FindByName("barra")!.ScreenRect;
        Assert.Equal(0, panel.Y, 0.5f);
        Assert.Equal(barra.Y, panel.Bottom, 0.5f);
        Assert.True(a.C.Botones.botonUno!.Owner.Visible);

        // Dividing by Unidad brings the size to points, so one range serves all the window sizes.
        float puntos = a.Lectura.contenido!.FontSize / t.Unidad;
        Assert.InRange(puntos, 15, 17);

        var vista = a.Desplazamiento;
        Assert.True(vista.MaxScroll > 0);
        // The limit of 200 turns makes a view that cannot reach its end fail the checks below
        // instead of looping for ever.
        for (int i = 0; i < 200 && vista.ScrollPosition < vista.MaxScroll; i++) a.Host.Scroll(vista.Owner, 10);
        a.Host.Frame();
        var cuerpo = a.Lectura.contenido.Owner.ScreenRect;
        var visor = vista.Owner.ScreenRect;
        // The end of the body must be inside the view: neither cut off below nor scrolled out
        // above the top.
        Assert.InRange(cuerpo.Bottom, visor.Y, visor.Bottom + 0.5f);
        // The box must be as tall as all its lines together, otherwise reaching its bottom would
        // not mean reaching the end of the text.
        Assert.True(cuerpo.Height >= a.Lectura.contenido.Lines.Count * a.Lectura.contenido.LinePixels - 0.5f);
        Assert.Empty(a.Scene.Errors);
    }
}

public class ControlTurismoTests
{
    private static (AppArticulos a, ControlTurismo turismo) Escena(int w = 720, int h = 1280)
    {
        var a = new AppArticulos(w, h, runUntil: 4);
        var turismo = a.Scene.FindByName("controlturismo")!.GetComponent<ControlTurismo>()!;
        return (a, turismo);
    }

    /// <summary>
    /// The size of zero after start-up shows that nothing has grown this container, while the
    /// article list already has its rows.
    /// </summary>
    [Fact]
    public void It_has_a_container_of_its_own_that_nothing_in_the_app_touches()
    {
        var (a, turismo) = Escena();
        Assert.NotNull(turismo.contenedor);
        Assert.NotSame(a.Contenedor, turismo.contenedor);
        Assert.NotSame(a.C.Lista.contenedor, turismo.contenedor);
        Assert.Equal(Vector2.Zero, turismo.contenedor!.SizeOffset);
    }

    /// <summary>
    /// The growth is the spacing times n, with n taken as at least 1: 3 x 92 = 276, while 0 and -2
    /// both give 92. It is added to the height of 40 already there, and the width offset of 15 is
    /// reset to 0. The list passed is empty, so the count comes from n alone.
    /// </summary>
    [Theory]
    [InlineData(3, 92f, 276f)]
    [InlineData(0, 92f, 92f)]
    [InlineData(-2, 92f, 92f)]
    [InlineData(1, 184f, 184f)]
    public void Growing_adds_one_spacing_per_entry_and_at_least_one_and_builds_no_row(int n, float espacio, float crecimiento)
    {
        var (a, turismo) = Escena();
        var c = turismo.contenedor!;
        c.SizeOffset = new Vector2(15, 40);
        turismo.modificarListametodo2(n, new List<Articulo>(), espacio);
        a.Host.Frame();
        Assert.Equal(new Vector2(0, 40 + crecimiento), c.SizeOffset);
        Assert.Equal(0, c.ChildCount);
        Assert.Empty(a.Scene.Errors);
    }

    /// <summary>
    /// The spacing is 92 at a height of 1280 and 2160 x 184 / 2960, about 134.27, at 2160. With
    /// seven articles the container grows from zero to 644 or about 939.9.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 92f)]
    [InlineData(1080, 2160, 2160f * 184 / 2960)]
    public void Update_counts_the_list_and_takes_the_tourism_spacing_of_the_screen(int w, int h, float espacio)
    {
        var (a, turismo) = Escena(w, h);
        turismo.actualizar(a.Admin.listaArticulos);
        float esperado = 0;
        for (int i = 0; i < 7; i++) esperado += espacio;
        Assert.Equal(esperado, turismo.contenedor!.SizeOffset.Y, 0.01f);
        Assert.Equal(0, turismo.contenedor.ChildCount);
        // The article list lends its entries only; its own seven rows stay in place.
        Assert.Equal(7, a.Contenedor.ChildCount);
    }

    /// <summary>
    /// Clearing resets the size at once but only marks the children. They are still counted until
    /// the frame ends, so code that runs in the same frame must check IsDestroyPending, as
    /// AppArticulos.Filas does.
    /// </summary>
    [Fact]
    public void Clearing_sets_the_size_to_zero_and_removes_every_child_at_the_end_of_the_frame()
    {
        var (a, turismo) = Escena();
        var c = turismo.contenedor!;
        for (int i = 0; i < 4; i++) c.Add(new SceneObject($"hijo{i}"));
        turismo.modificarListametodo2(4, new List<Articulo>(), 92);

        turismo.limpiarLista();
        Assert.Equal(Vector2.Zero, c.SizeOffset);
        Assert.Equal(4, c.ChildCount);
        Assert.All(c.Children, h => Assert.True(h.IsDestroyPending));
        a.Host.Frame();
        Assert.Equal(0, c.ChildCount);
        Assert.Empty(a.Scene.Errors);
    }
}
