/*
 * Runs the whole app in a headless host with a real file of saved businesses, and compares what
 * Inicio shows, the text of the file, the focus, the accessibility events and the log. Iniciar
 * gives the file to the platform, then starts the app and runs it to Inicio; Guardar walks from
 * there to a detail, flips the toggle and comes back; EnInicio reads the rows. A second Iniciar
 * within a test plays the part of a restart, since the new app has the same file path and a host
 * of its own.
 */
using Velmora.App;
using Velmora.App.Browse;
using Velmora.App.Saved;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;

namespace Velmora.Tests.Saved;

/// <summary>Saving businesses from their detail and finding them on Inicio, in the whole app, headless.</summary>
public sealed class GuardadosTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"velmora-guardados-{Guid.NewGuid():N}");

    /// <summary>
    /// The directory is not made up front, so it may not exist when a case ends; deleting it
    /// unasked would then throw.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    private ArchivoGuardados Archivo => new(Path.Combine(dir, "guardados"));

    /// <summary>The app started with the file of saved businesses, past its cover, on Inicio.</summary>
    private AppHeadless Iniciar(int ancho = 450, int alto = 800)
    {
        var host = new HeadlessHost(ancho, alto);
        // The file has to be in the platform before the app is built on this host, so that the app
        // finds it while starting.
        host.Scene.Platform.With(Archivo);
        var app = new AppHeadless(host, new AjustesApp());
        host.RunUntil(4);
        return app;
    }

    private static ControlGuardados Control(AppHeadless app) => app.Scene.FindByName("controlguardados")!.GetComponent<ControlGuardados>()!;

    /// <summary>
    /// A row's label is found by the row's own name with "Nombre" added, as guardado1 gives
    /// guardado1Nombre. Hidden rows are left out, so the list is what a person would see, from the
    /// first child to the last.
    /// </summary>
    private static List<string> EnInicio(AppHeadless app) =>
        app.Scene.FindByName("filasGuardados")!.Children.Where(o => o.Visible)
            .Select(o => o.Find(o.Name + "Nombre")!.GetComponent<Label>()!.Text).ToList();

    /// <summary>Opens a category and a business of its list, then taps the save toggle.</summary>
    private static void Guardar(AppHeadless app, string categoria, string nombre)
    {
        // The app must be on Inicio here, where the category tiles are. The save control is a
        // toggle, so calling this for a business that is already saved would remove it.
        app.Tap(categoria);
        app.Host.Frames(3);
        app.Tap(nombre);
        app.Host.Frames(3);
        app.ScrollToAndTap("guardarboton");
        app.Host.Frames(2);
        // The first step back leaves the detail for the list and the second leaves the list for
        // Inicio, so that calls can follow one another.
        app.Escena.Botones.retroceder();
        app.Escena.Botones.retroceder();
        app.Host.Frames(3);
    }

    [Fact]
    public void Saved_businesses_show_on_Inicio_in_the_order_saved_and_come_back_at_the_next_start()
    {
        var app = Iniciar();
        Assert.False(app.Scene.FindByName("panelGuardados")!.Visible);
        // The third category is saved before the first, so a list sorted by category would give
        // the wrong order and fail.
        Guardar(app, "categoria3", "Heladería Polo Norte");
        Guardar(app, "categoria1", "Pizzería Don Vito");
        var esperados = new[] { "Heladería Polo Norte", "Pizzería Don Vito" };
        Assert.Equal(esperados, EnInicio(app));
        // above the category tiles
        Assert.True(app.Scene.FindByName("panelGuardados")!.ScreenRect.Bottom <= app.Scene.FindByName("categoria1")!.ScreenRect.Y);
        Assert.Equal("velmora-guardados 1\nHELADERÍAS\tHeladería Polo Norte\nRESTAURANTES\tPizzería Don Vito\n", File.ReadAllText(Archivo.Ruta));

        // Nothing is handed over from the first app: the rows can come back only by being read
        // from the file.
        var otra = Iniciar();
        Assert.Equal(esperados, EnInicio(otra));
        Assert.Empty(otra.Scene.Errors);
    }

    [Fact]
    public void The_toggle_says_Guardado_for_a_saved_business_and_a_second_press_removes_it()
    {
        var app = Iniciar();
        app.Tap("categoria1");
        app.Host.Frames(3);
        app.Tap("Pizzería Don Vito");
        app.Host.Frames(3);
        // The label is fetched once and read again after each press, so the test relies on the
        // toggle changing this label's text and not putting another in its place.
        var texto = app.Scene.FindByName("guardarbotonTexto")!.GetComponent<Label>()!;
        Assert.Equal("Guardar", texto.Text);
        app.ScrollToAndTap("guardarboton");
        Assert.Equal("Guardado", texto.Text);
        Assert.True(app.Scene.FindByName("guardarboton")!.GetComponent<Toggle>()!.IsOn);
        app.ScrollToAndTap("guardarboton");
        Assert.Equal("Guardar", texto.Text);
        Assert.Empty(Control(app).guardados);
        // Removing the last business leaves a file with its header alone; the file is not deleted.
        Assert.Equal("velmora-guardados 1\n", File.ReadAllText(Archivo.Ruta));
    }

    [Fact]
    public void Enter_and_Space_on_the_focused_toggle_flip_it_as_a_switch_and_a_screen_reader_is_told_each_flip()
    {
        var app = Iniciar();
        app.Tap("categoria1");
        app.Host.Frames(3);
        app.Tap("Pizzería Don Vito");
        app.Host.Frames(3);
        var toggle = app.Scene.FindByName("guardarboton")!.GetComponent<Toggle>()!;
        // The toggle is reached by Tab, as a keyboard user would reach it. The bound of 40 makes a
        // toggle missing from the tab order fail at the next line instead of looping without end.
        for (int i = 0; i < 40 && !ReferenceEquals(app.Scene.Focus.Current, toggle); i++) { app.Host.Key(Key.Tab); app.Host.Frames(1); }
        Assert.Same(toggle, app.Scene.Focus.Current);
        var arbol = new Velmora.Accessibility.TreeBuilder("Velmora App", "Velmora App");
        var antes = arbol.Build(app.Scene);
        // The path is taken once and expected in the events of all four presses, so flipping the
        // toggle must not move its node in the tree.
        var ruta = antes.All().Single(n => n.Object?.Name == "guardarboton").Path;
        // each key, and what it leaves: the toggle's text, the saved file, the event a screen reader hears
        var pasos = new (Key Tecla, string Texto, string Archivo, string Evento)[]
        {
            (Key.Enter, "Guardado", "velmora-guardados 1\nRESTAURANTES\tPizzería Don Vito\n", "object:state-changed:checked 1 0"),
            (Key.Enter, "Guardar", "velmora-guardados 1\n", "object:state-changed:checked 0 0"),
            (Key.Space, "Guardado", "velmora-guardados 1\nRESTAURANTES\tPizzería Don Vito\n", "object:state-changed:checked 1 0"),
            (Key.Space, "Guardar", "velmora-guardados 1\n", "object:state-changed:checked 0 0"),
        };
        foreach (var (tecla, texto, archivo, evento) in pasos)
        {
            // Each pass presses one key and compares the trees from just before and just after it,
            // so the event found belongs to that press.
            app.Host.Key(tecla);
            app.Host.Frames(2);
            Assert.Equal(texto, app.Scene.FindByName("guardarbotonTexto")!.GetComponent<Label>()!.Text);
            Assert.Equal(archivo, File.ReadAllText(Archivo.Ruta));
            var despues = arbol.Build(app.Scene);
            Assert.Contains($"{evento} {ruta}", Velmora.Accessibility.TreeDiff.Changes(antes, despues).Select(e => e.ToString()));
            // the focus stays on the toggle, in the detail
            Assert.Same(toggle, app.Scene.Focus.Current);
            // The next press must be compared with this state. Held against the first tree, the
            // second press would go from off to off and show no event.
            antes = despues;
        }
    }

    [Fact]
    public void A_saved_row_opens_its_business_over_the_saved_list_and_back_leads_home_and_the_cross_removes_it()
    {
        var app = Iniciar();
        Guardar(app, "categoria3", "Heladería Polo Norte");
        Guardar(app, "categoria1", "Pizzería Don Vito");
        // Guardar has left the app on Inicio, so this tap lands on the saved row and not on an
        // entry of a category list.
        app.Tap("Pizzería Don Vito");
        app.Host.Frames(3);
        Assert.Equal(2, app.Escena.Botones.estado);
        Assert.Equal("Pizzería Don Vito", app.Scene.FindByName("panelInfo")!.Find("nombre")!.GetComponent<Label>()!.Text);
        Assert.Equal("Guardado", app.Scene.FindByName("guardarbotonTexto")!.GetComponent<Label>()!.Text);
        app.Escena.Botones.retroceder();
        app.Host.Frames(3);
        // The row opened the detail directly, yet a step back meets a list of all the saved
        // businesses before Inicio. Going home from a saved row therefore takes two steps.
        Assert.Equal("GUARDADOS", app.Scene.FindByName("tituloLista")!.GetComponent<Label>()!.Text);
        Assert.Equal(new[] { "Heladería Polo Norte", "Pizzería Don Vito" }, app.Escena.Lista.Negocios().Select(e => e.nombre));
        app.Escena.Botones.retroceder();
        app.Host.Frames(3);
        Assert.True(app.Scene.FindByName("panelbotones")!.Visible);

        // Rows are numbered from 1 in the order saved, so this cross belongs to Heladería Polo
        // Norte. The write follows at once: the file is already shorter when it is read below.
        app.Tap("guardado1Quitar");
        app.Host.Frames(3);
        Assert.Equal(new[] { "Pizzería Don Vito" }, EnInicio(app));
        Assert.Equal("velmora-guardados 1\nRESTAURANTES\tPizzería Don Vito\n", File.ReadAllText(Archivo.Ruta));
        Assert.Empty(app.Scene.Errors);
    }

    [Fact]
    public void A_business_the_catalog_no_longer_holds_is_dropped_quietly_and_a_damaged_file_starts_empty()
    {
        Directory.CreateDirectory(dir);
        // Both lines are well formed and name a real category, so the file itself is good. The
        // first business is dropped because the catalog has no such name, and that is not worth a
        // log line.
        File.WriteAllText(Archivo.Ruta, "velmora-guardados 1\nRESTAURANTES\tRestaurante Que Cerró\nRESTAURANTES\tPizzería Don Vito\n");
        var app = Iniciar();
        Assert.Equal(new[] { "Pizzería Don Vito" }, EnInicio(app));
        Assert.DoesNotContain(app.Host.Log.Lines, l => l.StartsWith("Guardados"));

        // This text lacks the header, so the file as a whole is refused, and unlike a dropped
        // business that does leave one line in the log.
        File.WriteAllText(Archivo.Ruta, "\u0000\u0001 no es esto");
        var otra = Iniciar();
        Assert.Empty(EnInicio(otra));
        Assert.False(otra.Scene.FindByName("panelGuardados")!.Visible);
        Assert.Single(otra.Host.Log.Lines, l => l.StartsWith("Guardados"));
        Assert.Empty(otra.Scene.Errors);
    }

    [Fact]
    public void Removing_the_focused_row_from_the_keyboard_hands_the_focus_to_the_row_in_its_place()
    {
        var app = Iniciar();
        Guardar(app, "categoria3", "Heladería Polo Norte");
        Guardar(app, "categoria1", "Pizzería Don Vito");
        var quitar = app.Scene.FindByName("guardado1Quitar")!.GetComponent<Button>()!;
        app.Scene.Focus.Set(quitar);
        app.Host.Key(Key.Enter);
        app.Host.Frames(2);
        // The name is the same but the business is not: with the first row gone, Pizzería Don Vito
        // has moved up into guardado1. Focus goes by position, so a second Enter acts on the next
        // business.
        Assert.Equal("guardado1Quitar", ((Component)app.Scene.Focus.Current!).Owner.Name);
        Assert.Equal(new[] { "Pizzería Don Vito" }, EnInicio(app));
        app.Host.Key(Key.Enter);
        app.Host.Frames(2);
        // No row is left to take the focus, so it goes to the first category tile instead of being
        // lost.
        Assert.Equal("categoria1", ((Component)app.Scene.Focus.Current!).Owner.Name);
    }

    [Fact]
    public void Without_a_file_the_app_keeps_saved_businesses_for_the_run_only()
    {
        // Built without Iniciar, so this test gives the platform no file. Saving and showing must
        // then work from memory alone.
        var app = new AppHeadless(450, 800, runUntil: 4);
        Guardar(app, "categoria3", "Heladería Polo Norte");
        Assert.Equal(new[] { "Heladería Polo Norte" }, EnInicio(app));
    }
}
