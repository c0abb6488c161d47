using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Articles;

/// <summary>
/// The town articles' part of the scene: the article list screen with its row template and list controller, the
/// full-screen reading panel wired to <see cref="LecturaGrafico"/>, and the tourism list sizer.
/// </summary>
/// <summary>What the articles builder made: the list screen (under the screens area) and the reading panel (on
/// the app's root, over the bottom bar).</summary>
public sealed record ArticulosConstruidos(SceneObject PanelLista, SceneObject PanelLectura, AdminAticulos Admin);

public static class EscenaArticulos
{
    /// <summary>The initial text of the reading panel's section title: the first opening sizes the body from it.</summary>
    public const string TituloInicial = "VELMORA";

    public const string TituloLista = "Conoce Velmora";
    public const string SubtituloLista = "Historia, gente y lugares del municipio";
    public const string TituloBarraLectura = "Artículos de Velmora";

    /// <summary>Number of article pictures ("articulo0" …); the content uses indices 0 to 4.</summary>
    public const int NumeroImagenes = 5;

    /// <summary>Builds the article list panel and the reading panel; wires the reading panel's controller.</summary>
    public static ArticulosConstruidos Construir(EscenaContexto c)
    {
        var panelTurismo = ConstruirLista(c, out var contenedor);
        var panelturismo2 = ConstruirLectura(c, panelTurismo);

        var u = c.U;
        var imagenes = new Picture[NumeroImagenes];
        for (int i = 0; i < imagenes.Length; i++) imagenes[i] = u.Imagen($"articulo{i}");
        var admin = u.Objeto(c.Codigos, "adminarticulos").AddComponent(new AdminAticulos
        {
            imagenesArticulos = imagenes,
            contenedor = contenedor,
            articuloObj = PlantillaArticulo(u),
            tema = c.T,
        });

        // the tourism list sizer has a container of its own; no control of the scene calls it
        var turismo = u.Objeto(c.Codigos, "controlturismo");
        var contenedorTurismo = u.Objeto(turismo, "contenedorTurismo");
        contenedorTurismo.AnchorMin = Vector2.Zero;
        contenedorTurismo.AnchorMax = new Vector2(1, 0);
        contenedorTurismo.Pivot = Vector2.Zero;
        turismo.AddComponent(new ControlTurismo { contenedor = contenedorTurismo });

        return new ArticulosConstruidos(panelTurismo, panelturismo2, admin);
    }

    /// <summary>The article list screen: a header and a scrollable column whose rows the list controller builds.</summary>
    private static SceneObject ConstruirLista(EscenaContexto c, out SceneObject contenedor)
    {
        var (u, t) = (c.U, c.T);
        var panel = u.Panel(c.Pantallas, "panelTurismo", Tema.Fondo);
        var cabecera = u.Objeto(panel, "cabeceraArticulos").Band(0, t.P(64));
        cabecera.AddComponent(new Panel { Color = Tema.Tarjeta });
        var titulo = u.Texto(cabecera, "tituloArticulos", TituloLista, Tema.Subtitulo, Tema.Texto, bold: true, valign: TextAlign.Center, maxLines: 1);
        titulo.Owner.Band(t.P(9), t.P(26), t.P(16), t.P(16));
        var sub = u.Texto(cabecera, "subtituloArticulos", SubtituloLista, Tema.Pequeno, Tema.TextoSuave, valign: TextAlign.Center, maxLines: 1);
        sub.Owner.Band(t.P(36), t.P(20), t.P(16), t.P(16));

        var (_, lista) = u.Desplazable(panel, "desplazableArticulos", "contenedor", 0, 64, 0, 0);
        lista.AddComponent(new EvenColumn { PaddingX = t.P(12), Gap = t.P(10) });
        contenedor = lista;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The row template (outside the scene tree): a card with the picture on the left and, beside it, the section
    /// title, the heading in bold and the byline; a tap opens the article.
    /// </summary>
    private static SceneObject PlantillaArticulo(Ui u)
    {
        var t = u.T;
        var fila = new SceneObject("articuloObj");
        var boton = fila.AddComponent(new Button { Style = u.EstiloTarjeta() });

        var img = fila.Add(new SceneObject("imagen"));
        img.AnchorMin = new Vector2(0, 0);
        img.AnchorMax = new Vector2(0, 1);
        img.Pivot = new Vector2(0, 0.5f);
        img.SizeOffset = new Vector2(t.P(AdminAticulos.AnchoImagenTelefono), -t.P(20));
        img.AnchoredPosition = new Vector2(t.P(10), 0);
        var imagen = img.AddComponent(new ImageView { Cover = true });

        const float x = AdminAticulos.AnchoImagenTelefono + 22;
        var tituloObj = fila.Add(new SceneObject("title")).Band(t.P(12), t.P(18), t.P(x), t.P(12));
        var title = tituloObj.AddComponent(new Label { FontSize = t.F(12), Bold = true, Color = Tema.Primario, VerticalAlign = TextAlign.Center, MaxLines = 1 });

        var encabezadoObj = fila.Add(new SceneObject("encabezado")).Stretch(t.P(x), t.P(34), t.P(12), t.P(52));
        var encabezado = encabezadoObj.AddComponent(new Label { FontSize = t.F(Tema.Cuerpo), Bold = true, Color = Tema.Texto, MaxLines = 3 });

        var firmaObj = fila.Add(new SceneObject("descripcion")).Band(t.P(10), t.P(36), t.P(x), t.P(12), fromBottom: true);
        var descripcion = firmaObj.AddComponent(new Label { FontSize = t.F(12), Color = Tema.TextoSuave, VerticalAlign = TextAlign.End, MaxLines = 2 });

        var g = fila.AddComponent(new ArticuloGrafico { imagen = imagen, title = title, encabezado = encabezado, descripcion = descripcion });
        boton.OnClick.Add(g.mostrarLectura);
        return fila;
    }

    /// <summary>
    /// The reading panel: over the header and the screens (the bottom bar stays usable below it), hidden by scale at
    /// first; a back arrow and a scroll view with the picture, section title, heading, byline and body.
    /// </summary>
    private static SceneObject ConstruirLectura(EscenaContexto c, SceneObject panelTurismo)
    {
        var (u, t) = (c.U, c.T);
        var panel = u.Objeto(c.Raiz, "panelturismo2").Stretch(0, 0, 0, t.P(Tema.AltoBarra + Tema.AltoBanner));
        panel.AddComponent(new Panel { Color = Tema.Fondo });

        u.BarraAtras(panel, "barraLectura", "atrasLectura", c.Botones.retroceder, "tituloLectura", TituloBarraLectura, alto: Tema.AltoEncabezado);

        var (vista, contenido) = u.Desplazable(panel, "lecturapanelscroll", "lecturapanelcontenido", 0, Tema.AltoEncabezado, 0, 0);
        vista.Movement = MovementType.Clamped;
        // pivot at the top-left corner: the world origin that each opening moves it to keeps it flush left
        contenido.Pivot = Vector2.Zero;
        const float margen = 18;
        contenido.AddComponent(new Stack { Gap = t.P(8), PaddingTop = t.P(16), PaddingBottom = t.P(32), PaddingX = t.P(margen), GrowToFit = true });

        var imagen = u.Imagen(contenido, "imagen", "articulo0", cover: true);
        float ancho = c.Scene.ScreenWidth - 2 * t.P(margen);
        imagen.Owner.SizeOffset = new Vector2(0, Math.Min(ancho * 9 / 16, c.Scene.ScreenHeight * 0.35f));

        // the section title fits its fixed box; the body's font size follows its best fit
        var cajaTitulo = u.Objeto(contenido, "cajaTitulo");
        cajaTitulo.SizeOffset = new Vector2(0, t.P(26));
        var title = u.Texto(cajaTitulo, "title", TituloInicial, 16, Tema.Primario, bold: true, valign: TextAlign.Center);
        title.Owner.Stretch();
        title.BestFit = true;
        title.MinSize = t.F(12);
        title.MaxSize = t.F(16);

        var encabezado = u.Texto(contenido, "encabezado", "", Tema.Titulo, Tema.Texto, bold: true);
        var descripcion = u.Texto(contenido, "descripcion", "", Tema.Pequeno, Tema.TextoSuave);
        var linea = u.Objeto(contenido, "separadorLectura");
        linea.SizeOffset = new Vector2(0, Math.Max(1, t.P(1)));
        linea.AddComponent(new Panel { Color = Tema.Borde, BlocksRaycast = false });
        var cuerpo = u.Texto(contenido, "contenido", "", 16, Tema.Texto);
        cuerpo.LineSpacing = 1.15f;

        var l = c.Lectura;
        l.panel = panel;
        l.panelTurismo = panelTurismo;
        l.canvas = c.Canvas;
        l.imagen = imagen;
        l.title = title;
        l.encabezado = encabezado;
        l.descripcion = descripcion;
        l.contenido = cuerpo;
        l.lecturapanelcontenido = contenido;
        l.lecturapanelscroll = vista;

        panel.LocalScale = Vector3.Zero;
        return panel;
    }
}
