using System.Numerics;
using Velmora.App.Browse;
using Velmora.App.Catalog;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Saved;

/// <summary>What the saved businesses' builder made: its controller and Inicio's panel.</summary>
public sealed record GuardadosConstruidos(ControlGuardados Control, SceneObject Panel);

/// <summary>
/// The saved businesses on Inicio: a panel at the top of the category menu (the grid's header), with a title and one
/// row per saved business (its picture, name and category, a button that removes it), and the controller that the
/// detail's save toggle talks to.
/// </summary>
public static class EscenaGuardados
{
    public const string Titulo = "Guardados";
    public const string QuitarNombre = "Quitar de guardados";

    private const float AltoTitulo = 30, AltoFila = 56, Separacion = 8;

    public static GuardadosConstruidos Construir(EscenaContexto c, ControlInformacionElemento info, SceneObject panelDetalle)
    {
        var t = c.T;
        var u = c.U;
        var menu = c.Escala.panel2!;
        var panel = u.Objeto(menu, "panelGuardados");
        panel.AddComponent(new AccessibleHint { Role = AccessibleRole.Hidden, Name = Titulo });
        // first in the menu's reading order, above the category tiles
        foreach (var tile in menu.Children.Where(o => o != panel).ToArray()) tile.SetAsLastSibling();
        menu.GetComponent<Grid>()!.Header = panel;
        var titulo = u.Texto(panel, "tituloGuardados", Titulo, Tema.Subtitulo, Tema.Texto, bold: true, valign: TextAlign.Center, maxLines: 1);
        titulo.Owner.Band(0, t.P(AltoTitulo), t.P(4), t.P(4));
        var filas = u.Objeto(panel, "filasGuardados").Stretch(0, t.P(AltoTitulo + 4), 0, 0);
        filas.AddComponent(new Stack { Gap = t.P(Separacion) });

        var guardarboton = panelDetalle.Find("guardarboton")!;
        var control = u.Objeto(c.Codigos, "controlguardados").AddComponent(new ControlGuardados
        {
            almacen = c.Almacen, archivo = c.Scene.Platform.TryGet<ArchivoGuardados>(), info = info,
            guardarboton = guardarboton.GetComponent<Toggle>(), guardarTexto = guardarboton.Find("guardarbotonTexto")?.GetComponent<Label>(),
            panelGuardados = panel, filas = filas, aviso = c.Aviso, despues = menu.Find("categoria1"),
            construirFila = (padre, e, i) => Fila(u, padre, e, i),
            alto = n => panel.SizeOffset = new Vector2(0, t.P(AltoTitulo + 4 + n * AltoFila + Math.Max(0, n - 1) * Separacion)),
        });
        panel.SetActive(false);
        return new GuardadosConstruidos(control, panel);
    }

    /// <summary>A saved business's row: a card that opens it (picture, name, category) and a remove button at its right.</summary>
    private static (Button abrir, Button quitar) Fila(Ui u, SceneObject padre, Elemento e, int i)
    {
        var t = u.T;
        var fila = u.Objeto(padre, $"guardado{i + 1}");
        fila.SizeOffset = new Vector2(0, t.P(AltoFila));
        var o = u.Objeto(fila, $"guardado{i + 1}Abrir").Stretch(0, 0, t.P(AltoFila + 4), 0);
        var abrir = o.AddComponent(new Button { Style = u.EstiloTarjeta() });
        var img = o.Add(new SceneObject($"guardado{i + 1}Imagen"));
        img.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(t.P(8), 0), new Vector2(t.P(40), t.P(40)));
        img.AddComponent(new ImageView { Picture = e.imagen });
        var nombre = u.Texto(o, $"guardado{i + 1}Nombre", e.nombre, Tema.Cuerpo, Tema.Texto, bold: true, valign: TextAlign.End, maxLines: 1);
        nombre.Owner.Stretch(t.P(58), t.P(4), t.P(10), t.P(28));
        var clase = u.Texto(o, $"guardado{i + 1}Clase", NombreCategoria.Legible(e.clase), Tema.Pequeno, Tema.TextoSuave, maxLines: 1);
        clase.Owner.Stretch(t.P(58), t.P(30), t.P(10), t.P(4));
        var quitar = u.Icono(fila, $"guardado{i + 1}Quitar", "icono_cerrar", inset: 14);
        quitar.Owner.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(t.P(AltoFila), t.P(AltoFila)));
        var hint = quitar.Owner.AddComponent(new AccessibleHint { Role = AccessibleRole.PushButton, Name = QuitarNombre, Description = e.nombre });
        _ = hint;
        return (abrir, quitar);
    }
}
