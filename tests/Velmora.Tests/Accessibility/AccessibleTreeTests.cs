/*
 * Checks the accessible tree that TreeBuilder makes from a scene, the events TreeDiff finds
 * between two such trees, the actions SceneActions carries out and the offsets TextSegments works
 * out. A tree test drives a headless app or host, runs frames so that the scene settles, then
 * builds a tree and reads its nodes; an event test builds a second tree and compares the pair.
 * Both trees come from the same TreeBuilder, because the comparisons match nodes by Path and rely
 * on a path staying with its object from build to build. A tree is a snapshot: after a tap or a
 * key the test must build again to see the result. The later classes replace the app with a bare
 * HeadlessHost holding one object, so that expected names, boxes and offsets can be worked out by
 * hand.
 */
using Velmora.Accessibility;
using Velmora.Engine;
using Velmora.Engine.Ui;
using Velmora.Tests.Support;
using S = Velmora.Accessibility.Atspi.State;

namespace Velmora.Tests.Accessibility;

/// <summary>The accessible tree that the bridge reads from the app's scene, and the events between two of its moments.</summary>
public class AccessibleTreeTests
{
    /// <summary>
    /// Starts the app in a narrow 450 by 800 window and builds its first tree. The builder is
    /// handed back with the tree, so that a test can build later trees whose paths compare with
    /// this one's.
    /// </summary>
    private static (AppHeadless app, TreeBuilder b, AccessibleTree tree) Inicio()
    {
        var app = new AppHeadless(450, 800, runUntil: 4);
        var b = new TreeBuilder("Velmora App", "Velmora App");
        return (app, b, b.Build(app.Scene));
    }

    /// <summary>
    /// Narrows a tree to the nodes that are on screen, leaving out those with an Id of 1 or less,
    /// so that a lookup by role and name does not match them.
    /// </summary>
    private static List<AccessibleNode> Shown(AccessibleTree t) => t.All().Where(n => n.Has(S.Showing) && n.Id > 1).ToList();

    /// <summary>
    /// Finds a showing node by role and name and demands that it be unique. With no match the
    /// exception lists what does show, which tells a renamed node from a missing one; with two
    /// matches SingleOrDefault throws by itself, without that list.
    /// </summary>
    private static AccessibleNode One(AccessibleTree t, uint role, string name) =>
        Shown(t).SingleOrDefault(n => n.Role == role && n.Name == name) ?? throw new Xunit.Sdk.XunitException(
            $"no single showing {Atspi.Role.NameOf(role)} '{name}' in: {string.Join(", ", Shown(t))}");

    /// <summary>
    /// Pins the start screen's reading order and roles. Changing a caption, the number of
    /// categories or their order in the app means changing the expected values here.
    /// </summary>
    [Fact]
    public void The_home_screen_reads_as_a_heading_the_header_buttons_a_list_of_24_categories_and_the_bottom_bar()
    {
        var (_, _, t) = Inicio();
        Assert.Equal(Atspi.Role.Application, t.Application.Role);
        Assert.Equal(("Velmora App", Atspi.Role.Frame), (t.Frame.Name, t.Frame.Role));
        Assert.True(t.Frame.Has(S.Active));
        One(t, Atspi.Role.Heading, "Velmora App");
        // The name is also the assertion's message, so a failure says which of the six buttons
        // cannot take the focus.
        foreach (var name in new[] { "Información", "Más opciones", "Inicio", "Buscar", "Agregar", "Velmora" })
            Assert.True(One(t, Atspi.Role.PushButton, name).Has(S.Focusable), name);
        var menu = One(t, Atspi.Role.List, "Categorías");
        Assert.Equal(24, menu.Children.Count);
        Assert.All(menu.Children, c => Assert.Equal(Atspi.Role.PushButton, c.Role));
        Assert.Equal(new[] { "RESTAURANTES", "COMIDAS RÁPIDAS", "HELADERÍAS" }, menu.Children.Take(3).Select(c => c.Name));
        // tiles below the fold are in the list and visible, but not showing
        Assert.Contains(menu.Children, c => c.Has(S.Visible) && !c.Has(S.Showing));
        // the other screens are there, hidden
        var detalle = t.All().Single(n => n.Object?.Name == "panelInfo");
        // This node is looked up by its scene object's name over the whole tree, since One would
        // throw for a panel that is not showing.
        Assert.Equal(Atspi.Role.Panel, detalle.Role);
        // Neither state may be set: a hidden screen differs from a tile below the fold, which
        // keeps Visible and lacks just Showing.
        Assert.False(detalle.Has(S.Showing) || detalle.Has(S.Visible));
        // pictures are never exposed, and no exposed object is nameless but lists' rows' texts
        Assert.DoesNotContain(t.All(), n => n.Role == Atspi.Role.Invalid);
        Assert.All(Shown(t).Where(n => n.Role is Atspi.Role.PushButton or Atspi.Role.CheckBox), n => Assert.NotEqual("", n.Name));
    }

    /// <summary>
    /// Each row opens the same form and follows one field from its scene object to its entry. For
    /// "numerotF" the caption "Teléfono *" gives the entry the name "Teléfono" and the Required
    /// state, while "Dirección" has no star and must lack that state.
    /// </summary>
    [Theory]
    // a required field's caption ends with "*", which is not read: its state says it
    [InlineData("nombretF", "Nombre del negocio *", "Nombre del negocio", true, "Ej.: Panadería La Espiga")]
    [InlineData("categoriatF", "Categoría *", "Categoría", true, "Ej.: Cafetería y panadería")]
    [InlineData("direcciontF", "Dirección", "Dirección", false, "Ej.: Calle 5 # 3-21, barrio Centro")]
    [InlineData("numerotF", "Teléfono *", "Teléfono", true, "Ej.: 3125550148")]
    [InlineData("descripciontF", "Descripción *", "Descripción", true, "¿Qué ofrece? Productos, horarios, servicios…")]
    [InlineData("webtF", "Página web o red social", "Página web o red social", false, "Ej.: facebook.com/minegocio")]
    public void A_form_field_is_an_entry_named_by_its_caption_through_a_label_relation_and_described_by_its_placeholder(
        string field, string caption, string name, bool required, string placeholder)
    {
        var (app, b, _) = Inicio();
        app.Tap("botonCuatro");
        // The form has to be laid out before the tree is built, as a tree holds the scene as it
        // was at that moment.
        app.Host.Frames(2);
        var t = b.Build(app.Scene);
        var entry = t.All().Single(n => n.Object?.Name == field);
        Assert.Equal((Atspi.Role.Entry, name, placeholder, required), (entry.Role, entry.Name, entry.Description, entry.Has(S.Required)));
        Assert.True(entry.Has(S.Editable));
        // The label node keeps the star of the drawn caption; it is the entry's own name that
        // loses it.
        Assert.Equal(caption, entry.LabelledBy!.Name);
        // The relation is checked in the other direction too: the label must point back at the
        // entry.
        Assert.Contains(entry, entry.LabelledBy.LabelFor!);
        Assert.Contains("org.a11y.atspi.EditableText", entry.Interfaces);
    }

    /// <summary>
    /// Goes through three cases in one app: an overlay opened by a tap, two notices in a row, and a
    /// status panel switched on by hand. Each step compares with the tree of the step before, so
    /// the order of the steps matters.
    /// </summary>
    [Fact]
    public void Overlays_are_modal_dialogs_and_notices_are_assertive_notifications_announced_when_they_show()
    {
        var (app, b, _) = Inicio();
        app.Tap("botonMas");
        app.Host.Frames(2);
        var t = b.Build(app.Scene);
        var mas = One(t, Atspi.Role.Dialog, "Más opciones");
        Assert.True(mas.Has(S.Modal));
        // Parent is compared by reference, which works because both nodes come from the same tree.
        Assert.Contains(t.All(), n => n.Role == Atspi.Role.PushButton && n.Name == "Llamar a Velmora App" && n.Parent == mas);
        app.Escena.Aviso.Mostrar("Número copiado: 3001234567");
        app.Host.Frames(2);
        var antes = t;
        t = b.Build(app.Scene);
        var alerta = One(t, Atspi.Role.Notification, "Número copiado: 3001234567");
        Assert.Equal("assertive", alerta.Live);
        // The notice carries its text as its own name, so a child label would make a reader say it
        // twice.
        Assert.Empty(alerta.Children);
        // Events are cut down to the notice's own path and written as kind, Detail1 and Any, so
        // that one comparison covers their order, number and content.
        var dicho = TreeDiff.Changes(antes, t).Where(e => e.Path == alerta.Path).Select(e => $"{e.Kind} {e.Detail1} {e.Any}").ToList();
        Assert.Equal(new[] { "object:state-changed:showing 1 0", "object:announcement 2 Número copiado: 3001234567" },
            dicho.Where(d => d.Contains("showing") || d.Contains("announcement")));
        // another notice while the first still shows is spoken too
        app.Escena.Aviso.Mostrar("Dirección copiada");
        // A single frame keeps the first notice on screen. The node and its path stay the same
        // with new text, and the showing event is expected again although the state never went off
        // between the two trees.
        app.Host.Frames(1);
        antes = t;
        t = b.Build(app.Scene);
        // The "or" belongs to the pattern, so the path test applies to both kinds of event.
        Assert.Equal(new[] { "object:state-changed:showing 1 0", "object:announcement 2 Dirección copiada" },
            TreeDiff.Changes(antes, t).Where(e => e.Path == alerta.Path && e.Kind is "object:state-changed:showing" or "object:announcement")
                .Select(e => $"{e.Kind} {e.Detail1} {e.Any}"));

        // the status panel of a mail that failed: a dialog named by what it shows, and the failure an alert
        var estado = app.Scene.FindByName("panel")!;
        // The panel is activated directly, so no mail needs to be sent or to fail.
        estado.SetActive(true);
        // Just "t2" is left active among the three indicators, and the dialog's expected name
        // below is the text which that one shows.
        foreach (var (indicador, visto) in new[] { ("t1", false), ("t2", true), ("t3", false) }) estado.Find(indicador)!.SetActive(visto);
        app.Host.Frames(2);
        t = b.Build(app.Scene);
        const string fallo = "No se pudo enviar el mensaje. Inténtalo más tarde.";
        // One text names two nodes of different roles, the dialog and the alert, so the role is
        // what keeps each lookup unique.
        Assert.True(One(t, Atspi.Role.Dialog, fallo).Has(S.Modal));
        Assert.Equal("assertive", One(t, Atspi.Role.Notification, fallo).Live);
    }

    /// <summary>
    /// Uses a 1366 by 768 window, where the list and the chosen business are on screen together, so
    /// that a row can stay selected after it is tapped.
    /// </summary>
    [Fact]
    public void The_current_destination_and_the_row_shown_beside_the_list_are_the_selected_ones()
    {
        var app = new AppHeadless(1366, 768, runUntil: 4);
        var b = new TreeBuilder("Velmora App", "Velmora App");
        // Writes the four destinations as one string, "s" for selectable and "S" for selected.
        // "Buscar:sS" is thus the current destination and "Agregar:s" one that could be chosen,
        // and a single comparison also proves that no second one is selected.
        string Destinos(AccessibleTree t) => string.Join(" ", new[] { "botonUno", "botonDos", "botonCuatro", "botonCinco" }
            .Select(n => t.All().Single(x => x.Object?.Name == n))
            .Select(x => $"{x.Name}:{(x.Has(S.Selectable) ? "s" : "")}{(x.Has(S.Selected) ? "S" : "")}"));
        Assert.Equal("Inicio:sS Buscar:s Agregar:s Velmora:s", Destinos(b.Build(app.Scene)));
        app.Tap("botonDos");
        app.Host.Frames(2);
        Assert.Equal("Inicio:s Buscar:sS Agregar:s Velmora:s", Destinos(b.Build(app.Scene)));

        app.Tap("botonUno");
        app.Tap("categoria1");
        app.Host.Frames(5);
        // Rows already marked for destruction can still be among the container's children, and
        // counting them would shift the index of the row tapped next.
        var rows = app.Escena.Lista.contenedor!.Children.Where(c => !c.IsDestroyPending).ToList();
        app.Host.Tap(rows[1]);
        app.Host.Frames(2);
        var t = b.Build(app.Scene);
        // Children without a scene object are rows not built yet. Leaving them out lines these
        // nodes up with the scene rows above, so index 1 is the tapped row in both.
        var filas = One(t, Atspi.Role.List, "Negocios").Children.Where(c => c.Object != null).Take(3).ToList();
        Assert.Equal(new[] { false, true, false }, filas.Select(f => f.Has(S.Selected)));
        // two businesses of one name are told apart by their category, after the row's texts
        Assert.EndsWith(". RESTAURANTES", filas[1].Description);
    }

    /// <summary>
    /// Searches for the misspelt "pizzza", which brings up a single suggestion, to check that
    /// position and set size are counted over what is offered and not over the places laid out for
    /// it.
    /// </summary>
    [Fact]
    public void A_list_of_suggestions_counts_only_those_it_shows()
    {
        var (app, b, _) = Inicio();
        app.Tap("botonDos");
        app.Tap("campoBusqueda");
        app.Host.Type("pizzza");
        app.Tap("buscarbtn");
        app.Host.Frames(5);
        var t = b.Build(app.Scene);
        // Showing is part of the test because a list of this name may be in the tree while hidden,
        // and Single would then find the wrong one or too many.
        var lista = t.All().Single(n => n.Role == Atspi.Role.List && n.Name == "Sugerencias" && n.Has(S.Showing));
        // one suggestion shows; the hidden places for more are not items of the list
        var items = lista.Children.Where(c => c.Role == Atspi.Role.ListItem).Select(c => (c.Name, c.PositionInSet, c.SetSize, c.Has(S.Visible)));
        // The items were picked by role and not by Showing, so a hidden place exposed as a list
        // item would appear here and fail the comparison.
        Assert.Equal(new[] { ("pizza", 1, 1, true) }, items);
    }

    /// <summary>
    /// Walks from the home screen to a category, to a business and to the comment form, checking
    /// the structure a reader uses to jump about: heading levels, scroll panes and required fields.
    /// </summary>
    [Fact]
    public void Headings_carry_their_level_scrolling_lists_sit_in_scroll_panes_and_the_comment_is_required()
    {
        var (app, b, inicio) = Inicio();
        // as GTK's scrolled windows: the list is the scroll pane's one child, and the pane's box is the view's
        var menu = One(inicio, Atspi.Role.List, "Categorías");
        Assert.Equal(Atspi.Role.ScrollPane, menu.Parent!.Role);
        Assert.Equal(new[] { menu }, menu.Parent.Children);
        // The box is x, y, width and height: it starts 124 below the window's top and ends at 124
        // + 562 = 686 of 800. A pane that took the size of its scrolled content would be far
        // taller.
        Assert.Equal((0, 124, 450, 562), menu.Parent.Rect);
        Assert.Equal(1, One(inicio, Atspi.Role.Heading, "Velmora App").Level);

        app.Tap("categoria1");
        app.Host.Frames(2);
        Assert.Equal(Atspi.Role.ScrollPane, One(b.Build(app.Scene), Atspi.Role.List, "Negocios").Parent!.Role);
        app.Tap("Pizzería Don Vito");
        app.Host.Frames(3);
        var detalle = b.Build(app.Scene);
        // the category over the detail titles it; the business's name is a heading inside it
        var niveles = detalle.All().Where(n => n.Role == Atspi.Role.Heading && n.Has(S.Showing)).Select(n => (n.Name, n.Level)).ToList();
        // Nameless headings are skipped and the first three compared in tree order, so a heading
        // further down the detail does not disturb the test.
        Assert.Equal(new[] { ("Velmora App", 1), ("RESTAURANTES", 1), ("Pizzería Don Vito", 2) }, niveles.Where(h => h.Name != "").Take(3));

        // the comment's field must be filled too
        app.Tap("botonMas");
        app.Tap("botoncomentario");
        app.Host.Frames(2);
        var comentario = b.Build(app.Scene).All().Single(n => n.Object?.Name == "comentariofield");
        Assert.Equal(("Comentarios y errores", true), (comentario.Name, comentario.Has(S.Required)));
    }

    /// <summary>
    /// Guards the case where a drawn card is larger than the layout row that places it. The
    /// notice's box must follow the card, and its parent's box must grow to hold it.
    /// </summary>
    [Fact]
    public void The_box_of_the_no_results_notice_holds_its_card_as_drawn_and_its_list_holds_the_notice()
    {
        var (app, b, _) = Inicio();
        app.Tap("botonDos");
        app.Host.Frames(2);
        // The text goes to the field that has the focus, which the search screen gives to its own
        // field when it opens.
        app.Host.Type("zzzqqq");
        app.Host.Key(Key.Enter);
        app.Host.RunFor(1);
        var t = b.Build(app.Scene);
        var aviso = t.All().Single(n => n.Role == Atspi.Role.Panel && n.Name == "No se encontraron negocios");
        var tarjeta = app.Scene.FindByName("tarjetaAviso")!.ScreenRect;
        // The accessible box is in whole units while the layout uses floats, so the card is
        // rounded in the same way before the two are compared.
        var dibujada = ((int)MathF.Round(tarjeta.X), (int)MathF.Round(tarjeta.Y), (int)MathF.Round(tarjeta.Width), (int)MathF.Round(tarjeta.Height));
        // the card hangs below the row that places it, and is what a person sees
        Assert.True(app.Scene.FindByName("lineaaviso")!.ScreenRect.Bottom < tarjeta.Bottom - 1);
        Assert.Equal(dibujada, aviso.Rect);
        var lista = aviso.Parent!;
        Assert.Equal("Negocios", lista.Name);
        // Top and bottom are both checked, as a list ending with its last row would cut off the
        // part of the card that hangs below.
        Assert.True(lista.Rect.Y <= aviso.Rect.Y && lista.Rect.Y + lista.Rect.H >= aviso.Rect.Y + aviso.Rect.H, $"{lista.Rect} holds {aviso.Rect}");
    }

    /// <summary>
    /// Makes three changes between two builds and expects one batch of events for them, then a
    /// second batch for a deletion.
    /// </summary>
    [Fact]
    public void A_focus_move_a_tick_and_typing_turn_into_the_events_a_screen_reader_follows()
    {
        var (app, b, _) = Inicio();
        app.Tap("botonDos");
        // the search opens with its field focused; start from nothing focused to see the focus move
        app.Scene.Focus.Set(null);
        // The frames let the cleared focus settle before the first tree, or the later focus event
        // would have no unfocused state to start from.
        app.Host.Frames(2);
        var before = b.Build(app.Scene);
        var campo = app.Scene.FindByName("campoBusqueda")!.GetComponent<InputField>()!;
        app.Scene.Focus.Set(campo);
        // The text is three code points but four UTF-16 units, so an event counted in chars would
        // say 4 where 3 is expected.
        campo.TextTyped("añ🍕");
        app.Scene.FindByName("toggledomicilios")!.GetComponent<Toggle>()!.IsOn = true;
        app.Host.Frames(1);
        var after = b.Build(app.Scene);
        var events = TreeDiff.Changes(before, after).Select(e => e.ToString()).ToList();
        var entry = after.All().Single(n => n.Role == Atspi.Role.Entry && n.Has(S.Showing));
        var check = after.All().Single(n => n.Name == "Solo con domicilio");
        // offsets and lengths count code points: "🍕" is one
        Assert.Contains($"object:text-changed:insert 0 3 {entry.Path}", events);
        Assert.Contains($"object:text-caret-moved 3 0 {entry.Path}", events);
        Assert.Contains($"object:state-changed:checked 1 0 {check.Path}", events);
        // The focus event must be the last of the batch, after the text, caret and tick events.
        Assert.Equal($"object:state-changed:focused 1 0 {entry.Path}", events[^1]);
        Assert.Same(entry, after.Focused);

        // Puts the caret after the "a", so Delete removes "ñ": one code point at offset 1, hence
        // "delete 1 1".
        campo.MoveCaret(1);
        app.Host.Key(Key.Delete);
        var deleted = TreeDiff.Changes(after, b.Build(app.Scene)).Select(e => e.ToString()).ToList();
        Assert.Contains($"object:text-changed:delete 1 1 {entry.Path}", deleted);
    }

    /// <summary>
    /// Opens one category, then another, and compares the two states of the same list. The list
    /// keeps its path, its rows do not, and a path that is gone must no longer be found.
    /// </summary>
    [Fact]
    public void Rows_of_a_rebuilt_list_are_told_as_children_and_an_object_keeps_its_path_while_rows_get_new_ones()
    {
        var (app, b, home) = Inicio();
        var menuPath = home.All().Single(n => n.Name == "Categorías").Path;
        app.Tap("categoria1");
        app.Host.Frames(2);
        var first = b.Build(app.Scene);
        var lista = first.All().Single(n => n.Role == Atspi.Role.List && n.Name == "Negocios");
        Assert.Equal(menuPath, first.All().Single(n => n.Name == "Categorías").Path);
        Assert.All(lista.Children, r => Assert.Equal(Atspi.Role.ListItem, r.Role));
        // The paths are kept as plain strings so that they can be sought in the second tree, after
        // the rows behind them are gone.
        var rows = lista.Children.Select(r => r.Path).ToList();

        app.Tap("atrasLista");
        app.Tap("categoria2");
        app.Host.Frames(2);
        var second = b.Build(app.Scene);
        var events = TreeDiff.Changes(first, second);
        var nueva = second.Find(lista.Path)!;
        // Each old row is to be told as removed and each new one as added, with the list as the
        // source; a missing event would leave a reader with a stale child.
        Assert.Equal(rows.Count, events.Count(e => e.Kind == "object:children-changed:remove" && e.Path == lista.Path));
        Assert.Equal(nueva.Children.Count, events.Count(e => e.Kind == "object:children-changed:add" && e.Path == lista.Path));
        // A path used again for another business would let a reader take the new row for the old
        // one.
        Assert.Empty(nueva.Children.Select(r => r.Path).Intersect(rows));
        Assert.All(rows, p => Assert.Null(second.Find(p)));
        // the list's title, a polite live region, tells its new name
        var titulo = second.All().Single(n => n.Role == Atspi.Role.Heading && n.Name == "COMIDAS RÁPIDAS");
        Assert.Equal("polite", titulo.Live);
        Assert.Contains(events, e => e.Kind == "object:property-change:accessible-name" && e.Path == titulo.Path && (string)e.Any! == "COMIDAS RÁPIDAS");
    }

    /// <summary>
    /// The list builds scene rows for the part in view and a little more, yet the tree must present
    /// all 26 businesses. The test checks that at the top, then tabs to the bottom and checks it
    /// again there.
    /// </summary>
    [Fact]
    public void The_list_exposes_its_built_rows_and_Tab_reaches_every_business_with_the_reader_told_each_one()
    {
        var (app, b, _) = Inicio();
        app.Tap("categoria1");
        app.Host.Frames(2);
        // The expected names come from the app's own data, in its order, so the tree is measured
        // against the source and not against the rows drawn.
        var restaurantes = app.Escena.Almacen.listaClases[0].elementos.Select(e => e.nombre).ToList();
        var t = b.Build(app.Scene);
        var lista = t.All().Single(n => n.Role == Atspi.Role.List && n.Name == "Negocios");
        // every business is an item of the list, in order, its row built or not
        Assert.Equal(26, restaurantes.Count);
        Assert.Equal(restaurantes, lista.Children.Select(r => r.Name));
        Assert.All(lista.Children, r => Assert.Equal(Atspi.Role.ListItem, r.Role));
        // the rows built: those in view, showing, and two more below the window's edge, not showing; the others
        // are visible in the list but not showing
        var construidas = lista.Children.TakeWhile(r => r.Object != null).ToList();
        // TakeWhile counts the built rows from the top, where the list stands before any
        // scrolling. The range leaves room for changes in row height but fails if the list builds
        // its 26 rows at once.
        Assert.InRange(construidas.Count, 8, 14);
        Assert.Equal(2, construidas.Count(r => !r.Has(S.Showing)));
        Assert.All(lista.Children.Skip(construidas.Count), r => Assert.Equal((null, true, false), (r.Object, r.Has(S.Visible), r.Has(S.Showing))));
        // each tells its place among all 26
        Assert.Equal(Enumerable.Range(1, 26).Select(i => (i, 26)), lista.Children.Select(r => (r.PositionInSet, r.SetSize)));
        // PositionInSet starts at 1 and IndexInParent at 0, so the first business is 1 of 26 and
        // child 0.
        Assert.Equal(Enumerable.Range(0, 26), lista.Children.Select(r => r.IndexInParent));
        // from the back arrow, Tab goes through all 26 rows: each one the reader is told of is built, shown, named and
        // in its place
        app.Scene.Focus.Set(app.Find("atrasLista").GetComponent<Button>());
        var dichos = new List<string>();
        // The tree is built after each key, so a row that came into being too late or lay outside
        // the view would fail at its own step, with its name in the message.
        for (int i = 0; i < restaurantes.Count; i++)
        {
            app.Host.Key(Key.Tab);
            var foco = b.Build(app.Scene).Focused!;
            Assert.True(foco.Has(S.Showing), foco.Name);
            Assert.Equal((i + 1, 26), (foco.PositionInSet, foco.SetSize));
            dichos.Add(foco.Name);
        }
        Assert.Equal(restaurantes, dichos);
        var fin = b.Build(app.Scene);
        var alFinal = fin.All().Single(n => n.Role == Atspi.Role.List && n.Name == "Negocios").Children;
        Assert.Equal(restaurantes, alFinal.Select(r => r.Name));
        // The number of built rows stays in the same range after the scroll, so rows are not
        // piling up as the list moves.
        Assert.InRange(alFinal.Count(r => r.Object != null), 8, 14);
        // a row given another business as the list scrolled is told that its place changed
        var movidas = fin.All().Where(n => n.Role == Atspi.Role.ListItem && t.Find(n.Path) is { } antes && antes.PositionInSet != n.PositionInSet)
            .Select(n => n.Path).ToList();
        // Without this check the comparison below could pass with two empty lists, proving
        // nothing.
        Assert.NotEmpty(movidas);
        var avisadas = TreeDiff.Changes(t, fin).Where(e => e.Kind == "object:attributes-changed").Select(e => e.Path);
        // Both sides are sorted because the order of these events does not matter. Their number
        // does: one for each row whose place changed, and none from any other node.
        Assert.Equal(movidas.Order(), avisadas.Order());
    }

    /// <summary>
    /// Checks the article list and then the reading view it opens; the document node is in the tree
    /// from the start and begins to show when a row is tapped.
    /// </summary>
    [Fact]
    public void The_article_rows_are_named_by_their_heading_and_an_article_opens_as_a_document_to_read()
    {
        var (app, b, _) = Inicio();
        app.Tap("botonCinco");
        // the list builds its rows half a second after it first shows
        app.Host.RunFor(1);
        var t = b.Build(app.Scene);
        var lista = One(t, Atspi.Role.List, "Artículos");
        Assert.Equal(7, lista.Children.Count);
        Assert.Equal(new[] { "ALGUNOS DATOS CURIOSOS SOBRE VELMORA", "EL CAFÉ, MOTOR DE LA ECONOMÍA DE VELMORA" },
            lista.Children.Take(2).Select(r => r.Name));
        Assert.All(lista.Children, r => Assert.Equal((Atspi.Role.ListItem, AccessibleAction.Press), (r.Role, r.Action)));
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (i, 7)), lista.Children.Select(r => (r.PositionInSet, r.SetSize)));
        var lectura = t.All().Single(n => n.Role == Atspi.Role.DocumentText);
        Assert.False(lectura.Has(S.Showing));

        // Taps the scene object behind the second node, which ties the tree's order to what the
        // tap opens.
        app.Host.Tap(lista.Children[1].Object!);
        app.Host.Frames(2);
        t = b.Build(app.Scene);
        lectura = One(t, Atspi.Role.DocumentText, "Lectura");
        // Takes the document's children and grandchildren, so the test still holds if the texts
        // sit inside one container.
        var textos = t.All().Where(n => n.Parent == lectura || n.Parent?.Parent == lectura).ToList();
        Assert.Contains(textos, n => n.Role == Atspi.Role.Heading && n.Name == "EL CAFÉ, MOTOR DE LA ECONOMÍA DE VELMORA");
        Assert.Contains(textos, n => n.Role == Atspi.Role.Label && n.Text!.StartsWith("El café es la principal industria de Velmora"));
    }

    /// <summary>
    /// The parameter "which" picks the segment before (-1), at (0) or after (1) the offset. In
    /// "hola mundo" word-start segments are 0 to 5 and 5 to 10, the space going with the word
    /// before it, while the word-end one stops at 4. Line-start likewise keeps the newline, 0 to 6,
    /// and line-end drops it, 0 to 5. Empty text gives an empty segment.
    /// </summary>
    [Theory]
    [InlineData("hola mundo", 6, Atspi.Text.BoundaryWordStart, 0, 5, 10)]
    [InlineData("hola mundo", 6, Atspi.Text.BoundaryWordStart, -1, 0, 5)]
    [InlineData("hola mundo", 2, Atspi.Text.BoundaryWordEnd, 0, 0, 4)]
    [InlineData("hola mundo", 0, Atspi.Text.BoundaryWordStart, 1, 5, 10)]
    [InlineData("🍕 pizza", 0, Atspi.Text.BoundaryChar, 0, 0, 1)]
    [InlineData("🍕 pizza", 1, Atspi.Text.BoundaryChar, 1, 2, 3)]
    [InlineData("Uno. Dos.", 6, Atspi.Text.BoundarySentenceStart, 0, 5, 9)]
    [InlineData("línea\notra", 7, Atspi.Text.BoundaryLineStart, 0, 6, 10)]
    [InlineData("línea\notra", 2, Atspi.Text.BoundaryLineEnd, 0, 0, 5)]
    [InlineData("", 0, Atspi.Text.BoundaryWordStart, 0, 0, 0)]
    public void Text_boundaries_count_code_points(string text, int offset, uint boundary, int which, int start, int end)
    {
        Assert.Equal((start, end), TextSegments.AtBoundary(text, offset, boundary, which));
    }

    /// <summary>
    /// Start and end count code points and the end is exclusive: 1 to 2 of "a🍕b" is the whole
    /// emoji, both its UTF-16 halves. An end past the text, such as 9, is cut to its length.
    /// </summary>
    [Theory]
    [InlineData("a🍕b", 0, 3, "a🍕b")]
    [InlineData("a🍕b", 1, 2, "🍕")]
    [InlineData("a🍕b", 2, 9, "b")]
    public void Text_slices_count_code_points(string text, int start, int end, string expected)
    {
        Assert.Equal(expected, TextSegments.Slice(text, start, end));
    }

    /// <summary>
    /// Event comparison depends on both properties: a path that changed without cause would read as
    /// a node removed and added, and a shared one would mix up two objects.
    /// </summary>
    [Fact]
    public void Building_twice_gives_the_same_paths_and_every_object_a_path_of_its_own()
    {
        var (app, b, t1) = Inicio();
        var t2 = b.Build(app.Scene);
        Assert.Equal(t1.All().Select(n => (n.Path, n.Object)), t2.All().Select(n => (n.Path, n.Object)));
        // The distinct paths must number one more than Count, so two nodes sharing a path would
        // lower the figure and fail here.
        Assert.Equal(t1.Count + 1, t1.All().Select(n => n.Path).Distinct().Count());
    }
}

/// <summary>A control of no class the bridge knows reaches a screen reader by what it tells of itself.</summary>
public class UnknownControlTests
{
    /// <summary>A stepper: a focusable, selectable control that counts its presses and says so.</summary>
    private sealed class Contador : Component, IAccessible, IFocusable
    {
        /// <summary>
        /// The count feeds both the description and the Selected state, so one press changes two
        /// things the tree must pick up.
        /// </summary>
        public int Veces;
        public bool Activo = true;
        public bool CanFocus => Activo && Owner.Visible;
        public bool KeyPressed(Key key, KeyMods mods) => false;
        AccessibleRole IAccessible.Role => AccessibleRole.PushButton;
        string? IAccessible.Name => "Sumar";
        string? IAccessible.Description => $"{Veces} veces";
        /// <summary>
        /// Focusable stays in this set when Activo is false and Disabled is merely added; the test
        /// below expects the node then to lose Focusable along with Enabled and Sensitive.
        /// </summary>
        AccessibleStates IAccessible.States => AccessibleStates.Focusable | AccessibleStates.Selectable
            | (Veces > 0 ? AccessibleStates.Selected : 0) | (Activo ? 0 : AccessibleStates.Disabled);
        AccessibleAction IAccessible.Action => AccessibleAction.Press;
        IAccessibleText? IAccessible.Text => null;
        /// <summary>
        /// A press while switched off is refused with false and leaves the count alone, which is
        /// the result SceneActions.Act must pass on.
        /// </summary>
        bool IAccessible.DoAction() { if (!Activo) return false; Veces++; return true; }
    }

    /// <summary>
    /// Follows the control through three states: untouched, pressed once through SceneActions, and
    /// switched off.
    /// </summary>
    [Fact]
    public void Its_role_name_description_states_and_action_come_from_the_control_and_change_as_it_does()
    {
        var h = new Velmora.Engine.Hosting.HeadlessHost(300, 200);
        var o = h.Scene.Root.Add(new SceneObject("contador")).Place(new(0, 0), new(0, 0), System.Numerics.Vector2.Zero, new(100, 40));
        // The inner label "+" is there to be swallowed: were it exposed, a reader would say it
        // beside the control's own name, "Sumar".
        o.Add(new SceneObject("texto")).Stretch().AddComponent(new Label { Text = "+" });
        var c = o.AddComponent(new Contador());
        h.Frame();
        var b = new TreeBuilder("Prueba", "Prueba");
        var antes = b.Build(h.Scene);
        var n = antes.All().Single(x => x.Object == o);
        Assert.Equal((Atspi.Role.PushButton, "Sumar", "0 veces", AccessibleAction.Press), (n.Role, n.Name, n.Description, n.Action));
        Assert.True(n.Has(S.Focusable) && n.Has(S.Selectable) && !n.Has(S.Selected));
        // the label inside speaks for nothing: the control speaks for it
        Assert.Empty(n.Children);

        Assert.True(new SceneActions(h.Scene).Act(n));
        h.Frame();
        var despues = b.Build(h.Scene);
        // The node is fetched again by path, because the one from the first tree still holds the
        // old description and states.
        var m = despues.Find(n.Path)!;
        Assert.Equal("1 veces", m.Description);
        Assert.True(m.Has(S.Selected));
        Assert.Contains(TreeDiff.Changes(antes, despues), e => e.Kind == "object:state-changed:selected" && e.Detail1 == 1 && e.Path == n.Path);

        c.Activo = false;
        // No frame is run between the change and this build, so the states must be read from the
        // control when the tree is built.
        var apagado = b.Build(h.Scene).Find(n.Path)!;
        Assert.False(apagado.Has(S.Enabled) || apagado.Has(S.Sensitive) || apagado.Has(S.Focusable));
        Assert.False(new SceneActions(h.Scene).Act(apagado));
    }
}

/// <summary>A text's lines, characters and selection as a screen reader asks for them (the headless measurer: every
/// character half its size wide, lines 1.25 times the size).</summary>
public class AccessibleTextTests
{
    private static (Velmora.Engine.Hosting.HeadlessHost h, SceneObject o, TreeBuilder b) Texto(string texto, bool campo = false)
    {
        var h = new Velmora.Engine.Hosting.HeadlessHost(300, 200);
        var o = h.Scene.Root.Add(new SceneObject("texto")).Place(new(0, 0), new(0, 0), new(10, 20), new(80, 100));
        var l = (campo ? o.Add(new SceneObject("valor")).Stretch() : o).AddComponent(new Label { Text = texto, FontSize = 20 });
        if (campo) o.AddComponent(new InputField { TextComponent = l, MultiLine = true, Text = texto });
        h.Frame();
        return (h, o, new TreeBuilder("Prueba", "Prueba"));
    }

    [Fact]
    public void A_wrapped_label_tells_its_lines_its_characters_places_and_the_character_under_a_point_as_drawn()
    {
        var (h, o, b) = Texto("uno dos tres🍕");
        var n = b.Build(h.Scene).All().Single(x => x.Object == o);
        var acciones = new SceneActions(h.Scene);
        // "uno dos " fills the eight places of the first line, so "tres🍕" starts the second one at
        // offset 8 and ends at 13.
        Assert.Equal(new[] { 0, 8 }, n.LineStarts);
        // a line is the one drawn, not the paragraph; offsets count code points
        Assert.Equal((8, 13), TextSegments.AtGranularity(n.Text!, 10, Atspi.Text.GranularityLine, n.LineStarts));
        Assert.Equal((0, 8), TextSegments.AtBoundary(n.Text!, 3, Atspi.Text.BoundaryLineStart, 0, n.LineStarts));
        // The boxes are relative to the text's corner. Offset 12 is the emoji, the fifth character
        // of the second line: x 40, y 25, and one character wide although it takes two chars.
        var cases = new (int offset, (int, int, int, int) rect)[]
        {
            (0, (0, 0, 10, 25)), (4, (40, 0, 10, 25)), (8, (0, 25, 10, 25)), (12, (40, 25, 10, 25)),
        };
        foreach (var (offset, (x, y, w, hh)) in cases)
            Assert.Equal((10 + x, 20 + y, w, hh), acciones.CharacterRect(n, offset, offset + 1));
        // A range within one line gives one box: the seven characters of "uno dos" are 70 wide.
        Assert.Equal((10, 20, 70, 25), acciones.CharacterRect(n, 0, 7));
        // Points are in scene units: (55, 30) is 45 across and 10 down, hence character 4 of the
        // first line. Points left or right of the box give -1, and so does (15, 90), which is
        // inside the box but below the second line, whose bottom is at 70.
        foreach (var (x, y, offset) in new[] { (15, 30, 0), (55, 30, 4), (15, 55, 8), (55, 55, 12), (5, 30, -1), (95, 55, -1), (15, 90, -1) })
            Assert.Equal(offset, acciones.OffsetAt(n, x, y));
    }

    /// <summary>
    /// The emoji at the start makes UTF-16 indexes run one ahead of code points, so an offset that
    /// was not converted shows up as an error of one.
    /// </summary>
    [Fact]
    public void A_fields_selection_is_read_set_and_told_in_code_points()
    {
        var (h, o, b) = Texto("🍕 pizza", campo: true);
        var campo = o.GetComponent<InputField>()!;
        var antes = b.Build(h.Scene);
        var n = antes.All().Single(x => x.Object == o);
        Assert.Equal((0, 0), n.Selection);
        // Code points 2 to 7 are "pizza"; in chars the same range is 3 to 8.
        Assert.True(new SceneActions(h.Scene).SetSelection(n, 2, 7));
        Assert.Equal(" pizza"[1..], campo.SelectedText);
        h.Frame();
        var despues = b.Build(h.Scene);
        Assert.Equal((2, 7), despues.Find(n.Path)!.Selection);
        Assert.Contains(TreeDiff.Changes(antes, despues), e => e.Kind == "object:text-selection-changed" && e.Path == n.Path);
        // Shift+Left from the end selects the last character: one selection, told in code points
        campo.MoveCaret(campo.Text.Length);
        // The key goes to whatever has the focus, so the field must be given it before Shift+Left.
        h.Scene.Focus.Set(campo);
        h.Key(Key.Left, KeyMods.Shift);
        // The selection covers chars 7 to 8 of the field's text, which the tree must report as
        // code points 6 to 7, lower end first although the caret moved left.
        Assert.Equal((6, 7), b.Build(h.Scene).Find(n.Path)!.Selection);
    }
}
