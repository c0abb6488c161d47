using System.Numerics;
using Velmora.App.Escena;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Mail;

/// <summary>What the mail builder made: the suggestion form's panel (a screen), its controllers, and the cards of
/// its dialogs over the screens (the two status panels and the comment form), which the composition bounds.</summary>
public sealed record CorreoConstruido(SceneObject PanelAgregar, ControlAgregar Control, mono_gmail Correo, IReadOnlyList<SceneObject> Tarjetas,
    IReadOnlyList<TarjetaPorContenido> PorContenido);


/// <summary>
/// The messages to the makers: the business suggestion form on the bottom bar's "Agregar" screen, the comment form
/// opened from the more panel (and from the suggestion form), their status panels, and the mail sender.
/// </summary>
public static class EscenaCorreo
{
    public const string TextoEnviando = "Enviando…";
    /// <summary>The failure indicator's text until a failure sets the text of its kind (<see cref="mono_gmail.TextoFallo"/>).</summary>
    public const string TextoFallo = "No se pudo enviar el mensaje. Inténtalo más tarde.";
    /// <summary>Shown on both forms by a build without mail settings; their send buttons stay not pressable.</summary>
    public const string TextoNoDisponible = "El envío de mensajes no está disponible en esta versión.";
    public const string TextoExitoAgregar = "¡Gracias! Recibimos tu propuesta.";
    public const string TextoExitoComentario = "¡Gracias! Recibimos tu comentario.";

    /// <summary>Builds the suggestion form's panel under the screens area (hidden); builds the comment form and both
    /// status panels over the screens, and the two controllers.</summary>
    public static CorreoConstruido Construir(EscenaContexto c)
    {
        var control = c.U.Objeto(c.Codigos, "controlagregar").AddComponent(new ControlAgregar { disponible = c.Ajustes.Correo.Configurado });
        var correo = c.U.Objeto(c.Codigos, "codigocorreo").AddComponent(new mono_gmail(c.Ajustes.Correo)
        {
            fechaActualizacion = c.Ajustes.FechaActualizacion,
            controlagregar = control,
        });

        var panelAgregar = ConstruirFormulario(c, control, correo);

        var (panel, tarjeta, pila, t1, t2, t3, cerrar, cerrar2) = ConstruirEstado(c, "panel", "", "", TextoExitoAgregar, correo.cerrarmetodo);
        correo.panel = panel;
        correo.t1 = t1;
        correo.t2 = t2;
        correo.t3 = t3;
        correo.cerrar = cerrar;
        correo.cerrar2 = cerrar2;

        var (formulario, tarjetaFormulario, pilaFormulario) = ConstruirComentario(c, correo);
        var (panelc, tarjetac, pilac, t1c, t2c, t3c, cerrarc, cerrar2c) = ConstruirEstado(c, "panelcomentario", "c", "comentario", TextoExitoComentario, correo.cerrarmetodo2);
        correo.panelcomentario = panelc;
        correo.t1c = t1c;
        correo.t2c = t2c;
        correo.t3c = t3c;
        correo.cerrarcomentario = cerrarc;
        correo.cerrar2comentario = cerrar2c;

        // the back key and a click outside close these dialogs (the typed comment stays in its field); a status
        // panel whose close buttons are locked, while its mail is sent, stays
        Dialogo(panel, tarjeta, correo.cerrarmetodo, cerrar);
        Dialogo(panelc, tarjetac, correo.cerrarmetodo2, cerrarc);
        Dialogo(formulario, tarjetaFormulario, () => formulario.SetActive(false), null);
        // unsent: a filled label of the suggestion form (a success empties them), or a comment other than the one
        // whose success the comment's status shows
        string? comentarioEnviado = null;
        correo.enviarcomentarioboton!.OnClick.Add(() => comentarioEnviado = correo.comentariofield!.Text);
        string ComentarioSinEnviar()
        {
            var comentario = correo.comentariofield!.Text;
            return t3c.ActiveSelf && comentario == comentarioEnviado ? "" : comentario;
        }
        c.Botones.hayMensajeSinEnviar = () =>
        {
            var etiquetas = new[] { control.nombret, control.categoriat, control.direcciont, control.numerot, control.descripciont, control.webt };
            if (etiquetas.Any(l => !ControlAgregar.EnBlanco(l?.Text))) return true;
            return !ControlAgregar.EnBlanco(ComentarioSinEnviar());
        };
        // what is written survives the program's end, and comes back at the next start
        c.U.Objeto(c.Codigos, "borradores").AddComponent(new GuardaBorradores
        {
            formulario = control, comentario = correo.comentariofield, comentarioSinEnviar = ComentarioSinEnviar, aviso = c.Aviso,
            portadaVisible = () => c.Almacen.panelazul is { ActiveSelf: true },
        });

        void AbrirComentario()
        {
            c.Botones.cerrarmas();
            formulario.SetActive(true);
            c.Scene.Focus.Set(correo.comentariofield);
        }
        Velmora.App.VelmoraApp.Opcion(c.U, c.AccionesMas, "botoncomentario", "Enviar un comentario o reportar un error", AbrirComentario);
        // and from the suggestion form, two taps from the bottom bar
        Velmora.App.VelmoraApp.Opcion(c.U, c.Escala.panelAgregar!, "botoncomentarioAgregar", "¿Un dato está mal? Envíanos un comentario", AbrirComentario);
        return new CorreoConstruido(panelAgregar, control, correo, new[] { tarjeta, tarjetac, tarjetaFormulario }, new[]
        {
            new TarjetaPorContenido(tarjeta, pila, CromoEstado), new TarjetaPorContenido(tarjetac, pilac, CromoEstado),
            new TarjetaPorContenido(tarjetaFormulario, pilaFormulario, CromoComentario),
        });
    }

    // ---------------------------------------------------------------- suggestion form

    private static SceneObject ConstruirFormulario(EscenaContexto c, ControlAgregar f, mono_gmail correo)
    {
        var t = c.T;
        var u = c.U;
        var p = u.Panel(c.Pantallas, "panelAgregar", Tema.Fondo);
        var (_, contenido) = u.Desplazable(p, "desplazableAgregar", "panelAgregarContenido");
        // stretched to its viewport; the screen-aspect sizing adds room below the form (the stack never lets it
        // be shorter than the form itself)
        contenido.AnchorMax = new Vector2(1, 1);
        contenido.Pivot = new Vector2(0.5f, 0);
        contenido.AddComponent(new Stack { Gap = t.P(12), PaddingTop = t.P(16), PaddingX = t.P(16), PaddingBottom = t.P(24), GrowToFit = true });
        c.Escala.panelAgregar = contenido;

        u.Texto(contenido, "tituloAgregar", "Agrega un negocio", Tema.Titulo, Tema.Primario, bold: true);
        u.Texto(contenido, "introAgregar",
            "¿Falta un negocio en Velmora App? Cuéntanos cuál es y lo sumamos al directorio en una próxima versión. Los campos con * son obligatorios.",
            Tema.Cuerpo, Tema.TextoSuave);

        f.nombretF = Grupo(c, contenido, "nombretF", "nombret", "Nombre del negocio *", "Ej.: Panadería La Espiga", false, f);
        f.categoriatF = Grupo(c, contenido, "categoriatF", "categoriat", "Categoría *", "Ej.: Cafetería y panadería", false, f);
        f.direcciontF = Grupo(c, contenido, "direcciontF", "direcciont", "Dirección", "Ej.: Calle 5 # 3-21, barrio Centro", false, f);
        f.numerotF = Grupo(c, contenido, "numerotF", "numerot", "Teléfono *", "Ej.: 3125550148", false, f);
        f.descripciontF = Grupo(c, contenido, "descripciontF", "descripciont", "Descripción *", "¿Qué ofrece? Productos, horarios, servicios…", true, f);
        f.webtF = Grupo(c, contenido, "webtF", "webt", "Página web o red social", "Ej.: facebook.com/minegocio", false, f);
        f.nombret = f.nombretF.TextComponent;
        f.categoriat = f.categoriatF.TextComponent;
        f.direcciont = f.direcciontF.TextComponent;
        f.numerot = f.numerotF.TextComponent;
        f.descripciont = f.descripciontF.TextComponent;
        f.webt = f.webtF.TextComponent;

        var opciones = u.Objeto(contenido, "opcionesAgregar");
        opciones.SizeOffset = new Vector2(0, t.P(2 * Tema.AltoControl + 12));
        opciones.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(Tema.Radio), BorderColor = Tema.Borde, BorderWidth = 1 });
        f.domiciliost = u.Casilla(opciones, "domiciliost", "Hace domicilios", ToggleLook.Switch);
        f.domiciliost.Owner.Band(t.P(6), t.P(Tema.AltoControl), t.P(12), t.P(8));
        f.whatsappt = u.Casilla(opciones, "whatsappt", "Tiene WhatsApp", ToggleLook.Switch);
        f.whatsappt.Owner.Band(t.P(6 + Tema.AltoControl), t.P(Tema.AltoControl), t.P(12), t.P(8));

        f.agregarbtn = u.Boton(contenido, "agregarbtn", "Enviar propuesta", correo.metodoboton);
        // the keyboard follows the status panel: Enter closes it rather than pressing send again behind it
        f.agregarbtn.OnClick.Add(() => c.Scene.Focus.Set(correo.cerrar2));
        f.agregarbtn.Owner.SizeOffset = new Vector2(0, t.P(Tema.AltoControl));
        f.agregarbtn.Interactable = false;
        if (f.disponible)
            u.Texto(contenido, "notaAgregar",
                "Tu propuesta nos llega por correo. La revisamos antes de sumarla a la guía.", Tema.Pequeno, Tema.TextoSuave);
        else
            u.Texto(contenido, "notaAgregar", TextoNoDisponible, Tema.Cuerpo, Tema.Error, bold: true);

        p.SetActive(false);
        return p;
    }

    /// <summary>A caption above an input field, both in one group of the form's stack.</summary>
    private static InputField Grupo(EscenaContexto c, SceneObject contenido, string campo, string etiqueta, string titulo,
        string ayuda, bool multiLinea, ControlAgregar f)
    {
        var t = c.T;
        float alto = multiLinea ? 132 : Tema.AltoControl;
        var g = c.U.Objeto(contenido, campo + "Grupo");
        g.SizeOffset = new Vector2(0, t.P(24 + alto));
        var l = c.U.Texto(g, etiqueta + "Titulo", titulo, Tema.Pequeno, Tema.Texto, bold: true, maxLines: 1);
        l.Owner.Band(0, t.P(20));
        var field = c.U.Campo(g, campo, etiqueta, ayuda, multiLinea);
        field.Owner.Band(t.P(24), t.P(alto));
        field.OnValueChanged.Add(f.textoCambio);
        // the caption's "*": a field that must be filled
        if (titulo.EndsWith(" *", StringComparison.Ordinal)) field.ExtraStates |= AccessibleStates.Required;
        return field;
    }

    // ---------------------------------------------------------------- status panels

    /// <summary>A status panel over the screens: the sending, failure and success indicators ("t1", "t2", "t3" and
    /// <paramref name="indicadores"/>) and two close buttons ("cerrar", "cerrar2" and <paramref name="botones"/>: a
    /// cross in the corner and a "Cerrar" button), both bound to <paramref name="cerrarOp"/>. Hidden.</summary>
    /// <summary>Below a status card's indicators: its "Cerrar" button and the margins around it (points).</summary>
    private const float CromoEstado = 16 + Tema.AltoControl + 16;
    /// <summary>Above the comment form's fields, its title; below them, its send button and the margins around it (points).</summary>
    private const float ArribaComentario = 56;
    private const float CromoComentario = ArribaComentario + 16 + Tema.AltoControl + 16;
    /// <summary>The comment's field: about eight lines of text (it scrolls within itself beyond them).</summary>
    private const float AltoCampoComentario = 200;

    private static (SceneObject panel, SceneObject tarjeta, Stack contenido, SceneObject t1, SceneObject t2, SceneObject t3, Button cerrar, Button cerrar2) ConstruirEstado(
        EscenaContexto c, string nombre, string indicadores, string botones, string exito, Action cerrarOp)
    {
        var t = c.T;
        var u = c.U;
        var panel = u.Panel(c.Superposicion, nombre, Tema.Velo);
        var tarjeta = u.Objeto(panel, "tarjetaEstado" + botones);
        tarjeta.AnchorMin = new Vector2(0, 0.5f);
        tarjeta.AnchorMax = new Vector2(1, 0.5f);
        tarjeta.Pivot = new Vector2(0.5f, 0.5f);
        tarjeta.SizeOffset = new Vector2(-t.P(2 * 28), t.P(28 + 136 + CromoEstado));
        tarjeta.AnchoredPosition = Vector2.Zero;
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(18), Shadow = t.P(3) });

        // the indicators scroll, above the button, when the window is lower than the card
        var (_, contenido) = u.Desplazable(tarjeta, "desplazableEstado" + botones, "contenidoEstado" + botones, 0, 0, 0, CromoEstado);
        var pila = contenido.AddComponent(new Stack { GrowToFit = true });
        var indicadoresLugar = u.Objeto(contenido, "indicadores" + botones);
        indicadoresLugar.SizeOffset = new Vector2(0, t.P(28 + 136));
        var t1 = Indicador(c, indicadoresLugar, "t1" + indicadores, "…", Tema.Primario, TextoEnviando);
        var espera = c.U.Texto(t1, t1.Name + "Detalle", "Esto puede tardar unos segundos.", Tema.Pequeno, Tema.TextoSuave, align: TextAlign.Center, maxLines: 1);
        espera.Owner.Band(t.P(104), t.P(20));
        var t2 = Indicador(c, indicadoresLugar, "t2" + indicadores, "!", Tema.Error, TextoFallo);
        var t3 = Indicador(c, indicadoresLugar, "t3" + indicadores, "✓", Tema.Exito, exito);

        var cerrar = u.Icono(tarjeta, "cerrar" + botones, "icono_cerrar", cerrarOp, 12);
        cerrar.Owner.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-t.P(4), t.P(4)), new Vector2(t.P(48), t.P(48)));
        var cerrar2 = u.Boton(tarjeta, "cerrar2" + botones, "Cerrar", cerrarOp);
        cerrar2.Owner.Band(t.P(16), t.P(Tema.AltoControl), t.P(20), t.P(20), fromBottom: true);
        panel.SetActive(false);
        return (panel, tarjeta, pila, t1, t2, t3, cerrar, cerrar2);
    }

    /// <summary>One indicator: a coloured disc with a sign and its message below. The object itself carries the message.</summary>
    private static SceneObject Indicador(EscenaContexto c, SceneObject tarjeta, string nombre, string signo, Color color, string mensaje)
    {
        var t = c.T;
        var o = c.U.Objeto(tarjeta, nombre).Band(t.P(28), t.P(136), t.P(20), t.P(20));
        var disco = c.U.Objeto(o, nombre + "Disco").Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(t.P(64), t.P(64)));
        disco.AddComponent(new Panel { Color = color, Radius = t.P(32), BlocksRaycast = false });
        var s = c.U.Texto(disco, nombre + "Signo", signo, 30, Color.White, bold: true, align: TextAlign.Center, valign: TextAlign.Center, maxLines: 1);
        s.Owner.Stretch(0, 0, 0, t.P(4));
        var l = c.U.Texto(o, nombre + "Texto", mensaje, Tema.Subtitulo, Tema.Texto, bold: true, align: TextAlign.Center, maxLines: 2);
        l.Owner.Band(t.P(76), t.P(60));
        return o;
    }

    /// <summary>Makes an overlay (a veil with one card) a dialog, locked while its close button is (a mail is being sent).</summary>
    private static void Dialogo(SceneObject overlay, SceneObject tarjeta, Action cerrar, Button? cierre)
    {
        overlay.AddComponent(new Dialog { Card = tarjeta, OnClose = cerrar, IsLocked = () => cierre is { Interactable: false } });
    }

    // ---------------------------------------------------------------- comment form

    private static (SceneObject formulario, SceneObject tarjeta, Stack contenido) ConstruirComentario(EscenaContexto c, mono_gmail correo)
    {
        var t = c.T;
        var u = c.U;
        var formulario = u.Panel(c.Superposicion, "formularioComentario", Tema.Velo);
        var tarjeta = u.Objeto(formulario, "tarjetaComentario").Stretch(t.P(20), t.P(56), t.P(20), t.P(56));
        tarjeta.AddComponent(new Panel { Color = Tema.Tarjeta, Radius = t.P(18) });
        var titulo = u.Texto(tarjeta, "tituloComentario", "Comentarios y errores", Tema.Titulo, Tema.Primario, bold: true, valign: TextAlign.Center, maxLines: 1);
        titulo.Owner.Band(t.P(14), t.P(36), t.P(20), t.P(60));
        var cerrar = u.Icono(tarjeta, "cerrarformulariocomentario", "icono_cerrar", () => formulario.SetActive(false), 12);
        cerrar.Owner.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-t.P(6), t.P(8)), new Vector2(t.P(48), t.P(48)));
        // the introduction and the field scroll, between the title and the send button, when the window is lower than the card
        var (_, contenido) = u.Desplazable(tarjeta, "desplazableComentario", "contenidoComentario", 0, ArribaComentario, 0, CromoComentario - ArribaComentario);
        var pila = contenido.AddComponent(new Stack { Gap = t.P(6), PaddingX = t.P(20), GrowToFit = true });
        var intro = correo.Disponible
            ? u.Texto(contenido, "introComentario",
                "¿Algo que mejorar o un dato equivocado? Escríbenos. Con tu mensaje enviamos la versión de la app y el nombre y modelo de tu equipo.",
                Tema.Pequeno, Tema.TextoSuave)
            : u.Texto(contenido, "introComentario", TextoNoDisponible, Tema.Cuerpo, Tema.Error, bold: true);
        _ = intro;

        var campo = c.U.Campo(contenido, "comentariofield", "comentariotexto", "Escribe aquí tu comentario…", true);
        campo.Owner.SizeOffset = new Vector2(0, t.P(AltoCampoComentario));
        campo.OnValueChanged.Add(correo.cambiocomentario);
        // nothing is sent without a comment
        campo.ExtraStates |= AccessibleStates.Required;
        correo.comentariofield = campo;

        var enviar = u.Boton(tarjeta, "enviarcomentarioboton", "Enviar comentario", correo.metodoboton2);
        enviar.OnClick.Add(() => c.Scene.Focus.Set(correo.cerrar2comentario));
        enviar.Owner.Band(t.P(16), t.P(Tema.AltoControl), t.P(20), t.P(20), fromBottom: true);
        enviar.Interactable = false;
        correo.enviarcomentarioboton = enviar;

        formulario.SetActive(false);
        return (formulario, tarjeta, pila);
    }
}
