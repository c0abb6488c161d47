using Velmora.App.Articles;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>
/// What screen readers need beyond what the controls say by themselves: names for the icon buttons, headings, the
/// lists, the dialogs, the notice, and the captions that name the fields. Applied once the scene is built; it finds
/// the objects by name and changes nothing of what is drawn but the focus ring of the texts it makes readable by Tab.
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

    private static readonly string[] Titulos =
    {
        "tituloApp", "tituloLista", "tituloInfo", "textmas", "tituloAgregar", "tituloComentario", "tituloArticulos",
        "clase", "tituloLectura",
    };

    /// <summary>The screens, by their panel, with the name a screen reader gives each.</summary>
    private static readonly (string panel, string nombre)[] Pantallas =
    {
        ("panelInicio", "Inicio"),
        ("panelBusqueda", "Buscar"), ("panelAgregar", "Agregar un negocio"), ("panelTurismo", "Velmora"),
    };

    public static void Marcar(EscenaContexto c)
    {
        var raiz = c.Scene.Root;
        foreach (var o in raiz.SelfAndDescendants()) NombrarIcono(o);
        foreach (var (panel, nombre) in Pantallas) Dar(raiz.Find(panel), AccessibleRole.Panel, nombre);
        // a list and a business's detail are named by their titles, which a screen reader says as the focus enters:
        // "RESTAURANTES", "8 negocios para «pizza»", the business's name
        Dar(raiz.Find("panellistainicio"), AccessibleRole.Panel).LabelledBy = raiz.Find("tituloLista");
        Dar(raiz.Find("panelInfo"), AccessibleRole.Panel).LabelledBy = raiz.Find("panelInfo")?.Find("nombre");

        foreach (var nombre in Titulos) Dar(raiz.Find(nombre), AccessibleRole.Heading);
        // the list's title says what the rows are (a category, or the results of a search): told when it changes
        Dar(raiz.Find("tituloLista"), AccessibleRole.Heading).Live = "polite";
        // the bottom bar's destinations: one of them, the current one, is selected (home at the start)
        foreach (var destino in new[] { "botonUno", "botonDos", "botonCuatro", "botonCinco" })
            if (raiz.Find(destino)?.GetComponent<Button>() is { } boton && !boton.Selectable)
                (boton.Selectable, boton.Selected) = (true, destino == "botonUno");
        // the category menu is a list of buttons
        var menu = raiz.Find("panel2");
        Dar(menu, AccessibleRole.List, "Categorías");
        foreach (var tile in menu?.Children ?? Array.Empty<SceneObject>())
            if (tile.GetComponent<Button>() != null) Dar(tile, AccessibleRole.PushButton);
        Dar(c.Lista.contenedor, AccessibleRole.List, "Negocios");
        Dar(raiz.Find("panelTurismo")?.Find("contenedor"), AccessibleRole.List, "Artículos");

        Dar(raiz.Find("panelinfo"), AccessibleRole.Dialog, "Información");
        Dar(raiz.Find("panelmas"), AccessibleRole.Dialog, "Más opciones");
        Dar(raiz.Find("formularioComentario"), AccessibleRole.Dialog, "Comentarios y errores");
        // the status panels are named by the indicator they show
        Dar(raiz.Find("panel"), AccessibleRole.Dialog);
        Dar(raiz.Find("panelcomentario"), AccessibleRole.Dialog);
        // notices are spoken when they show, wherever the focus is
        Dar(c.Aviso.Owner, AccessibleRole.Notification).Live = "assertive";
        // a mail that failed is an alert; one that went is told politely
        foreach (var estado in new[] { "panel", "panelcomentario" })
        {
            var panel = raiz.Find(estado);
            var sufijo = estado == "panel" ? "" : "c";
            Dar(panel?.Find("t2" + sufijo), AccessibleRole.Notification).Live = "assertive";
            Dar(panel?.Find("t3" + sufijo), AccessibleRole.Notification).Live = "polite";
        }

        var lectura = raiz.Find("panelturismo2");
        Dar(lectura, AccessibleRole.Document, "Lectura");
        // headings: a screen's title is of level 1, a heading inside it of level 2
        Dar(lectura?.Find("encabezado"), AccessibleRole.Heading).Level = 2;
        // the article's picture tells what it shows; its body is read by Tab and line by line, as drawn
        Dar(lectura?.Find("imagen"), AccessibleRole.Image, "Fotografía del artículo");
        if (lectura?.Find("contenido") is { } cuerpo && cuerpo.GetComponent<ReadOnlyText>() == null) cuerpo.AddComponent(new ReadOnlyText());

        // the search word has no caption of its own: its button names it
        Dar(raiz.Find("campoBusqueda"), AccessibleRole.Auto, "Palabra de búsqueda");
        // its completions: a list attached to the field, each entry named by its text and described by its note
        Dar(raiz.Find("completado"), AccessibleRole.List, "Sugerencias de búsqueda");
        // the saved businesses on Inicio: a heading over their rows
        Dar(raiz.Find("tituloGuardados"), AccessibleRole.Heading).Level = 2;
        // the form's captions name their fields; the detail's captions name their values
        foreach (var campo in new[] { "nombret", "categoriat", "direcciont", "numerot", "descripciont", "webt" })
            Dar(raiz.Find(campo + "F"), AccessibleRole.Auto).LabelledBy = raiz.Find(campo + "Titulo");
        var comentario = raiz.Find("comentariofield");
        Dar(comentario, AccessibleRole.Auto).LabelledBy = raiz.Find("tituloComentario");
        var detalle = raiz.Find("panelInfo");
        Dar(detalle?.Find("nombre"), AccessibleRole.Heading).Level = 2;
        // the phone, the address and the delivery are read by Tab, as a dialog's selectable labels
        foreach (var dato in new[] { "telefono", "direccion", "domicilios" })
            if (detalle?.Find(dato) is { } valor)
            {
                Dar(valor, AccessibleRole.Auto).LabelledBy = detalle.Find(dato + "Titulo");
                if (valor.GetComponent<ReadOnlyText>() == null) valor.AddComponent(new ReadOnlyText());
            }

        // templates of the rows (outside the scene): the notice of an empty result is announced, the article rows
        // are named by their heading
        if (c.Lista.lineaaviso is { } aviso)
        {
            Dar(aviso, AccessibleRole.Panel).Live = "polite";
            Dar(aviso.Find("tarjetaAviso"), AccessibleRole.List, "Sugerencias");
        }
        var articulo = raiz.Find("adminarticulos")?.GetComponent<AdminAticulos>()?.articuloObj;
        if (articulo?.Find("encabezado")?.GetComponent<Label>() is { } encabezado) Dar(articulo, AccessibleRole.ListItem).NameFrom = encabezado;
    }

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
    private static AccessibleHint Dar(SceneObject? o, AccessibleRole rol, string? nombre = null)
    {
        if (o == null) return new AccessibleHint();
        var h = o.GetComponent<AccessibleHint>() ?? o.AddComponent(new AccessibleHint());
        if (rol != AccessibleRole.Auto) h.Role = rol;
        if (nombre != null) h.Name = nombre;
        return h;
    }
}
