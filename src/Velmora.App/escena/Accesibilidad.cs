using Velmora.App.Articles;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>
/// What screen readers need beyond what the controls say by themselves: names for the icon buttons, headings, the
/// lists, the dialogs, the notice, and the captions that name the fields. Applied once the scene is built, to what the
/// builders returned; it changes nothing of what is drawn but the focus ring of the texts it makes readable by Tab.
/// </summary>
public static class Accesibilidad
{
    /// <summary>Names of the icon buttons, by their picture.</summary>
    private static readonly Dictionary<string, string> Iconos = new(StringComparer.Ordinal)
    {
        ["icono_atras"] = "Atrás",
        ["icono_cerrar"] = "Cerrar",
        ["icono_info"] = "Información",
        ["icono_mas"] = "Más opciones",
    };

    /// <summary>
    /// Marks what the builders returned (<paramref name="nav"/>, <paramref name="busqueda"/>, <paramref name="correo"/>,
    /// <paramref name="articulos"/>, <paramref name="guardados"/>, the <paramref name="detalle"/> panel and the
    /// <paramref name="encabezado"/> area) and what their controllers hold; the few captions and titles that nothing
    /// holds are looked up by name inside the part that made them, and one that is not there is a fault of the
    /// composition, not a control left unnamed.
    /// </summary>
    public static void Marcar(EscenaContexto c, Browse.NavegacionConstruida nav, Search.BusquedaConstruida busqueda, Mail.CorreoConstruido correo,
        ArticulosConstruidos articulos, Saved.GuardadosConstruidos guardados, SceneObject detalle, SceneObject encabezado)
    {
        var botones = nav.Botones;
        var info = nav.Info;
        var mensajes = correo.Correo;
        var formulario = correo.Control;
        foreach (var o in c.Scene.Root.SelfAndDescendants()) NombrarIcono(o);
        // the screens, with the name a screen reader gives each
        Dar(nav.PanelInicio, AccessibleRole.Panel, "Inicio");
        Dar(busqueda.Panel, AccessibleRole.Panel, "Buscar");
        Dar(correo.PanelAgregar, AccessibleRole.Panel, "Agregar un negocio");
        Dar(articulos.PanelLista, AccessibleRole.Panel, "Velmora");
        // a list and a business's detail are named by their titles, which a screen reader says as the focus enters:
        // "RESTAURANTES", "8 negocios para «pizza»", the business's name
        var tituloLista = nav.PanelListaInicio.GetComponent<Browse.TituloLista>()!.titulo!.Owner;
        Dar(nav.PanelListaInicio, AccessibleRole.Panel).LabelledBy = tituloLista;
        Dar(detalle, AccessibleRole.Panel).LabelledBy = info.nombre!.Owner;

        var comentarios = Parte(c.Superposicion, "formularioComentario");
        foreach (var titulo in new[]
        {
            Parte(encabezado, "tituloApp"), tituloLista, Parte(botones.panelinfo!, "tituloInfo"), botones.textmas!.Owner,
            Parte(correo.PanelAgregar, "tituloAgregar"), Parte(comentarios, "tituloComentario"),
            Parte(articulos.PanelLista, "tituloArticulos"), info.clase!.Owner, Parte(articulos.PanelLectura, "tituloLectura"),
        })
            Dar(titulo, AccessibleRole.Heading);
        // the list's title says what the rows are (a category, or the results of a search): told when it changes
        Dar(tituloLista, AccessibleRole.Heading).Live = "polite";
        // the bottom bar's destinations: one of them, the current one, is selected (home at the start)
        foreach (var destino in new[] { botones.botonUno!, botones.botonDos!, botones.botonCuatro!, botones.botonCinco! })
            if (!destino.Selectable) (destino.Selectable, destino.Selected) = (true, destino == botones.botonUno);
        // the category menu is a list of buttons
        var menu = nav.Escala.panel2!;
        Dar(menu, AccessibleRole.List, "Categorías");
        foreach (var tile in menu.Children)
            if (tile.GetComponent<Button>() != null) Dar(tile, AccessibleRole.PushButton);
        Dar(c.Lista.contenedor!, AccessibleRole.List, "Negocios");
        Dar(Parte(articulos.PanelLista, "contenedor"), AccessibleRole.List, "Artículos");

        Dar(botones.panelinfo!, AccessibleRole.Dialog, "Información");
        Dar(nav.PanelMas, AccessibleRole.Dialog, "Más opciones");
        Dar(comentarios, AccessibleRole.Dialog, "Comentarios y errores");
        // the status panels are named by the indicator they show
        Dar(mensajes.panel!, AccessibleRole.Dialog);
        Dar(mensajes.panelcomentario!, AccessibleRole.Dialog);
        // notices are spoken when they show, wherever the focus is
        Dar(c.Aviso.Owner, AccessibleRole.Notification).Live = "assertive";
        // a mail that failed is an alert; one that went is told politely
        foreach (var (fallo, exito) in new[] { (mensajes.t2!, mensajes.t3!), (mensajes.t2c!, mensajes.t3c!) })
        {
            Dar(fallo, AccessibleRole.Notification).Live = "assertive";
            Dar(exito, AccessibleRole.Notification).Live = "polite";
        }

        var lectura = articulos.PanelLectura;
        Dar(lectura, AccessibleRole.Document, "Lectura");
        // headings: a screen's title is of level 1, a heading inside it of level 2
        Dar(Parte(lectura, "encabezado"), AccessibleRole.Heading).Level = 2;
        // the article's picture tells what it shows; its body is read by Tab and line by line, as drawn
        Dar(Parte(lectura, "imagen"), AccessibleRole.Image, "Fotografía del artículo");
        var cuerpo = Parte(lectura, "contenido");
        if (cuerpo.GetComponent<ReadOnlyText>() == null) cuerpo.AddComponent(new ReadOnlyText());

        // the search word has no caption of its own: its button names it
        Dar(busqueda.Campo.Owner, AccessibleRole.Auto, "Palabra de búsqueda");
        // its completions: a list attached to the field, each entry named by its text and described by its note
        Dar(busqueda.Completado.lista!, AccessibleRole.List, "Sugerencias de búsqueda");
        // the saved businesses on Inicio: a heading over their rows
        Dar(Parte(guardados.Panel, "tituloGuardados"), AccessibleRole.Heading).Level = 2;
        // the form's captions name their fields; the detail's captions name their values
        foreach (var (campo, leyenda) in new[]
        {
            (formulario.nombretF!, "nombretTitulo"), (formulario.categoriatF!, "categoriatTitulo"), (formulario.direcciontF!, "direcciontTitulo"),
            (formulario.numerotF!, "numerotTitulo"), (formulario.descripciontF!, "descripciontTitulo"), (formulario.webtF!, "webtTitulo"),
        })
            Dar(campo.Owner, AccessibleRole.Auto).LabelledBy = Parte(correo.PanelAgregar, leyenda);
        Dar(mensajes.comentariofield!.Owner, AccessibleRole.Auto).LabelledBy = Parte(comentarios, "tituloComentario");
        Dar(info.nombre.Owner, AccessibleRole.Heading).Level = 2;
        // the phone, the address and the delivery are read by Tab, as a dialog's selectable labels
        foreach (var (valor, leyenda) in new[] { (info.telefono!, "telefonoTitulo"), (info.direccion!, "direccionTitulo"), (info.domicilios!, "domiciliosTitulo") })
        {
            Dar(valor.Owner, AccessibleRole.Auto).LabelledBy = Parte(detalle, leyenda);
            if (valor.Owner.GetComponent<ReadOnlyText>() == null) valor.Owner.AddComponent(new ReadOnlyText());
        }

        // templates of the rows (outside the scene): the notice of an empty result is announced, the article rows
        // are named by their heading
        var aviso = busqueda.PlantillaAviso;
        Dar(aviso, AccessibleRole.Panel).Live = "polite";
        Dar(Parte(aviso, "tarjetaAviso"), AccessibleRole.List, "Sugerencias");
        var articulo = articulos.Admin.articuloObj!;
        Dar(articulo, AccessibleRole.ListItem).NameFrom = Parte(articulo, "encabezado").GetComponent<Label>()!;
    }

    /// <summary>The object named <paramref name="nombre"/> inside <paramref name="parte"/>, which made it.</summary>
    private static SceneObject Parte(SceneObject parte, string nombre) =>
        parte.Find(nombre) ?? throw new InvalidOperationException($"{parte.Name} holds no object named {nombre}");

    private static void NombrarIcono(SceneObject o)
    {
        if (o.GetComponent<Button>() == null || o.GetComponentInChildren<Label>() != null) return;
        foreach (var hijo in o.SelfAndDescendants())
            if (hijo.GetComponent<ImageView>()?.Picture?.Name is { } imagen && Iconos.TryGetValue(imagen, out var nombre))
            {
                Dar(o, AccessibleRole.PushButton, nombre);
                return;
            }
    }

    /// <summary>The object's hint (added when it has none), with the role and, when given, the name.</summary>
    private static AccessibleHint Dar(SceneObject o, AccessibleRole rol, string? nombre = null)
    {
        var h = o.GetComponent<AccessibleHint>() ?? o.AddComponent(new AccessibleHint());
        if (rol != AccessibleRole.Auto) h.Role = rol;
        if (nombre != null) h.Name = nombre;
        return h;
    }
}
