// Longer than our files usually are: the odd inputs of every text field share one setup (the field's screen,
// its form filled) and one set of expectations.
using System.Text;
using MimeKit;
using Velmora.App;
using Velmora.App.Mail;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Mail;

/// <summary>
/// Bad input in the app's text fields: a paste of a megabyte, control characters, characters outside the basic
/// plane and right-to-left text. Every field keeps editing, its value change runs, its button follows, nothing
/// raises while the text is laid out and drawn, and both forms mail the text intact as UTF-8.
/// </summary>
public class EntradaRaraTests
{
    public enum Campo { Busqueda, Nombre, Descripcion, Comentario }

    private sealed record Datos(string Nombre, string Boton, bool MultiLinea);

    private static Datos De(Campo c) => c switch
    {
        Campo.Busqueda => new("campoBusqueda", "buscarbtn", false),
        Campo.Nombre => new("nombretF", "agregarbtn", false),
        Campo.Descripcion => new("descripciontF", "agregarbtn", true),
        _ => new("comentariofield", "enviarcomentarioboton", true),
    };

    /// <summary>Opens the field's screen and fills the form's other required fields, so that the button depends on this one alone.</summary>
    private static AppCorreo Abrir(Campo c, AjustesCorreo? correo = null, IClienteCorreo? cliente = null, ITextMeasurer? medidor = null)
    {
        var app = new AppCorreo(correo ?? AppCorreo.SinRed, cliente ?? new ClienteQueAnota(), medidor: medidor);
        switch (c)
        {
            case Campo.Busqueda:
                app.Tocar("botonDos");
                break;
            case Campo.Nombre:
                app.AbrirAgregar();
                app.Llenar(null, "Panadería", null, "3125550148", "Pan de yuca", null);
                break;
            case Campo.Descripcion:
                app.AbrirAgregar();
                app.Llenar("La Espiga", "Panadería", null, "3125550148", null, null);
                break;
            default:
                app.AbrirComentario();
                break;
        }
        Assert.False(app.Boton(De(c).Boton).Interactable);
        return app;
    }

    private static void Pegar(AppCorreo app, string texto)
    {
        app.Host.Clipboard.Text = texto;
        app.Host.Key(Key.V, KeyMods.Control);
    }

    /// <summary>What a field keeps of a text: no control characters; a tab is a space; a line break stays in a
    /// multi-line field and is a space in a single-line one.</summary>
    private static string Guardado(string texto, bool multiLinea)
    {
        var sb = new StringBuilder(texto.Length);
        foreach (var ch in texto.Replace("\r\n", "\n"))
        {
            if (ch is '\n' or '\r') sb.Append(multiLinea ? '\n' : ' ');
            else if (ch == '\t') sb.Append(' ');
            else if (!char.IsControl(ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary><paramref name="patron"/> repeated up to 2^20 UTF-16 units, never cutting a pair of surrogates.</summary>
    private static string Mega(string patron)
    {
        const int largo = 1 << 20;
        var sb = new StringBuilder(largo + patron.Length);
        while (sb.Length < largo) sb.Append(patron);
        int n = largo;
        if (n < sb.Length && char.IsLowSurrogate(sb[n])) n--;
        return sb.ToString(0, n);
    }

    public enum Mega1 { Frases, UnaPalabra, SoloEspacios }

    private static readonly Dictionary<Mega1, string> megas = Enum.GetValues<Mega1>().ToDictionary(m => m, Construir);

    private static string Texto(Mega1 m) => megas[m];

    private static string Construir(Mega1 m) => m switch
    {
        Mega1.Frases => Mega("Pan de bono 🥐 y café ☕ en la plaza — שלום، مرحبا 𝔙𝔢𝔩𝔪𝔬𝔯𝔞\n"),
        // a long link or code, without a single space to break the lines at
        Mega1.UnaPalabra => Mega("https://velmora.example/8f3a🇨🇴"),
        _ => Mega("    \t  "),
    };

    public static TheoryData<Campo, Mega1> CamposYMegas()
    {
        var d = new TheoryData<Campo, Mega1>();
        foreach (var c in Enum.GetValues<Campo>())
            foreach (var m in Enum.GetValues<Mega1>())
                d.Add(c, m);
        return d;
    }

    /// <summary>The megabyte pastes, a class of their own: the longest of these tests, they run beside the others.</summary>
    public class Megabytes
    {
        [Theory]
        [MemberData(nameof(CamposYMegas), MemberType = typeof(EntradaRaraTests))]
        public void A_pasted_megabyte_is_kept_and_the_field_keeps_editing(Campo campo, Mega1 mega)
        {
            var (nombre, boton, multi) = De(campo);
            var app = Abrir(campo);
            var f = app.Campo(nombre);
            int cambios = 0;
            f.OnValueChanged.Add(() => cambios++);
            bool lleno = mega != Mega1.SoloEspacios;
            var esperado = Guardado(Texto(mega), multi);

            app.Tocar(nombre);
            Pegar(app, Texto(mega));
            Assert.Equal(esperado, f.Text);
            Assert.Equal(esperado, f.TextComponent!.Text);
            Assert.Equal(1, cambios);
            Assert.Equal(lleno, app.Boton(boton).Interactable);
            app.Host.Frames(10);
            Assert.Empty(app.Scene.Errors);

            // typing and Backspace still edit the end of the text, and the button follows
            app.Host.Type("ñ");
            Assert.Equal(esperado + "ñ", f.Text);
            Assert.Equal(2, cambios);
            Assert.True(app.Boton(boton).Interactable);
            app.Host.Key(Key.Backspace);
            Assert.Equal(esperado, f.Text);
            Assert.Equal(esperado, f.TextComponent!.Text);
            Assert.Equal(3, cambios);
            Assert.Equal(lleno, app.Boton(boton).Interactable);

            // the caret is still in sight at the end of the text
            app.Host.Frames(3);
            var etiqueta = f.TextComponent!;
            var area = etiqueta.Owner.Parent!.ScreenRect;
            var cursor = etiqueta.CaretPosition(app.Scene.Measurer, f.Caret);
            Assert.Equal(esperado.Length, f.Caret);
            Assert.InRange(cursor.X, area.X - 1, area.Right + 1);
            Assert.InRange(cursor.Y, area.Y - etiqueta.LinePixels, area.Bottom);

            if (campo == Campo.Busqueda && lleno)
            {
                // a search for the whole text runs and shows the result list
                app.Tocar("buscarbtn");
                Assert.Equal(3, app.Escena.Botones.estado);
                Assert.True(app.Escena.PanelListaInicio.Visible);
                Assert.False(app.Visible("panelBusqueda"));
            }
            app.Host.Frames(10);
            Assert.Empty(app.Scene.Errors);
        }
    }

    /// <summary>Records the text drawn in the last frame, with the clip it was drawn in.</summary>
    private sealed class Grabador : IRenderer
    {
        private RectF clip = RectF.Infinite;
        public List<(string Texto, System.Numerics.Vector2 Pos, float Px, RectF Clip)> Textos { get; } = new();
        public void Begin() => Textos.Clear();
        public void Clear(Color color) { }
        public void SetClip(RectF c) => clip = c;
        public void FillRect(RectF rect, Color color, float radius = 0) { }
        public void StrokeRect(RectF rect, Color color, float thickness, float radius = 0) { }
        public void DrawPicture(Picture picture, RectF dest, Color tint) { }
        public void DrawText(ReadOnlySpan<char> text, System.Numerics.Vector2 position, float sizePx, Color color, bool bold) =>
            Textos.Add((text.ToString(), position, sizePx, clip));
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
    }

    /// <summary>Whether <paramref name="marca"/>, at the start or the end of a drawn line, lies wholly inside the field's area and its clip.</summary>
    private static bool Visto(AppCorreo app, Grabador g, InputField f, string marca, bool alFinal)
    {
        var area = f.TextComponent!.Owner.Parent!.ScreenRect;
        var m = app.Scene.Measurer;
        foreach (var (t, p, px, clip) in g.Textos)
        {
            if (alFinal ? !t.EndsWith(marca, StringComparison.Ordinal) : !t.StartsWith(marca, StringComparison.Ordinal)) continue;
            float x0 = p.X + (alFinal ? m.Width(t.AsSpan(0, t.Length - marca.Length), px, false) : 0);
            float x1 = x0 + m.Width(marca, px, false);
            var caja = area.Intersect(clip);
            if (x0 >= caja.X - 1 && x1 <= caja.Right + 1 && p.Y >= caja.Y - 1 && p.Y + m.LineHeight(px) <= caja.Bottom + 1) return true;
        }
        return false;
    }

    public enum Largo { Tecleado, Pegado }

    public static TheoryData<Campo, Largo> CamposYLargos()
    {
        var d = new TheoryData<Campo, Largo>();
        foreach (var c in Enum.GetValues<Campo>())
            foreach (var l in Enum.GetValues<Largo>())
                d.Add(c, l);
        return d;
    }

    [Theory]
    [MemberData(nameof(CamposYLargos))]
    public void A_text_longer_than_its_field_is_drawn_where_the_caret_is(Campo campo, Largo largo)
    {
        var (nombre, _, multi) = De(campo);
        var app = Abrir(campo);
        var g = new Grabador();
        app.Host.Renderer = g;
        var f = app.Campo(nombre);
        const string inicio = "Inicio⁂", fin = "⁂Fin";
        string relleno = largo == Largo.Pegado
            ? Texto(Mega1.Frases)
            : multi ? string.Join("\n", Enumerable.Range(1, 30).Select(i => $"Renglón {i} del texto")) : string.Concat(Enumerable.Repeat("Almacén Ñandú ", 15));
        var texto = inicio + " " + relleno + " " + fin;

        app.Tocar(nombre);
        if (largo == Largo.Pegado) Pegar(app, texto);
        else app.Host.Type(texto);
        app.Host.Frames(3);
        Assert.Equal(Guardado(texto, multi), f.Text);
        Assert.True(Visto(app, g, f, fin, alFinal: true), "the end of the text, where the caret is, is not drawn in the field");

        if (!multi)
        {
            app.Host.Key(Key.Home);
            app.Host.Frames(3);
            Assert.True(Visto(app, g, f, inicio, alFinal: false), "after Home the beginning of the text is not drawn in the field");
            app.Host.Key(Key.End);
        }
        else if (largo == Largo.Tecleado)
        {
            for (int i = 0; i < 31; i++) app.Host.Key(Key.Up);
            app.Host.Frames(3);
            Assert.Equal(0, f.Caret);
            Assert.True(Visto(app, g, f, inicio, alFinal: false), "back on the first line, it is not drawn in the field");
            for (int i = 0; i < 15; i++) app.Host.Key(Key.Down);
            app.Host.Frames(3);
            Assert.True(Visto(app, g, f, "Renglón 15 del texto", alFinal: false), "the caret's line in the middle is not drawn in the field");
        }

        // out of focus the field shows the beginning again
        app.Tocar(campo switch { Campo.Busqueda => "tituloCategorias", Campo.Comentario => "tituloComentario", _ => "tituloAgregar" });
        app.Host.Frames(3);
        Assert.True(Visto(app, g, f, inicio, alFinal: false), "out of focus the beginning of the text is not drawn in the field");
        Assert.Empty(app.Scene.Errors);
    }

    private sealed class Contador : ITextMeasurer
    {
        private readonly FixedWidthMeasurer medida = new();
        public long Caracteres;
        public float Width(ReadOnlySpan<char> text, float sizePx, bool bold) { Caracteres += text.Length; return medida.Width(text, sizePx, bold); }
        public float LineHeight(float sizePx) => medida.LineHeight(sizePx);
    }

    [Theory]
    [InlineData(Campo.Busqueda)]
    [InlineData(Campo.Nombre)]
    [InlineData(Campo.Descripcion)]
    [InlineData(Campo.Comentario)]
    public void Once_laid_out_a_pasted_megabyte_is_neither_measured_nor_handed_whole_to_the_renderer_every_frame(Campo campo)
    {
        var contador = new Contador();
        var app = Abrir(campo, medidor: contador);
        var g = new Grabador();
        app.Host.Renderer = g;
        app.Tocar(De(campo).Nombre);
        Pegar(app, Texto(Mega1.Frases));
        // laid out, and the caret shown once (it blinks every half second)
        app.Host.RunFor(1);

        // the caret blinks, so every one of these frames is drawn
        contador.Caracteres = 0;
        long dibujados = 0;
        for (int i = 0; i < 30; i++)
        {
            app.Host.Frame();
            dibujados += g.Textos.Sum(t => (long)t.Texto.Length);
        }
        Assert.InRange(contador.Caracteres, 0, 30 * 2_000);
        Assert.InRange(dibujados, 1, 30 * 5_000);
        Assert.Empty(app.Scene.Errors);
    }

    public enum Raro { Controles, FueraDelPlano, Hebreo, Arabe, Invertido, Mezcla }

    private static string Texto(Raro r) => r switch
    {
        Raro.Controles => "a\u0000b\u0001c\u0007d\u001Be\u007Ff\u0085g\th\ri\u009Fj",
        Raro.FueraDelPlano => "😀 👍🏽 👨‍👩‍👧 🇨🇴 𝔙𝔢𝔩𝔪𝔬𝔯𝔞 𠜎 𝄞 🥐",
        Raro.Hebreo => "שלום עולם, חנות הספרים ברחוב 5",
        Raro.Arabe => "مرحبا بالعالم، مخبز الحي ١٢٣",
        Raro.Invertido => "Panadería \u202EaigepsE aL\u202C, calle 5",
        _ => "Café ☕ \u200Fשלום\u200E y مرحبا 😀 \u2066x\u2069 \u200B\uFEFF fin 🇨🇴",
    };

    public static TheoryData<Campo, Raro, bool> CamposYRaros()
    {
        var d = new TheoryData<Campo, Raro, bool>();
        foreach (var c in Enum.GetValues<Campo>())
            foreach (var r in Enum.GetValues<Raro>())
                foreach (var pegado in new[] { false, true })
                    d.Add(c, r, pegado);
        return d;
    }

    [Theory]
    [MemberData(nameof(CamposYRaros))]
    public void Odd_characters_are_kept_as_typed_and_edit_by_whole_characters(Campo campo, Raro raro, bool pegado)
    {
        var (nombre, boton, multi) = De(campo);
        var app = Abrir(campo);
        var f = app.Campo(nombre);
        int cambios = 0;
        f.OnValueChanged.Add(() => cambios++);
        var esperado = Guardado(Texto(raro), multi);

        app.Tocar(nombre);
        if (pegado) Pegar(app, Texto(raro));
        else app.Host.Type(Texto(raro));
        Assert.Equal(esperado, f.Text);
        Assert.Equal(esperado, f.TextComponent!.Text);
        Assert.Equal(1, cambios);
        Assert.True(app.Boton(boton).Interactable);
        app.Host.Frames(5);

        // Backspace takes one whole character (both halves of a surrogate pair), then typing goes on after it
        var runas = esperado.EnumerateRunes().ToList();
        var sinUltima = esperado[..^runas[^1].Utf16SequenceLength];
        app.Host.Key(Key.Backspace);
        Assert.Equal(sinUltima, f.Text);
        app.Host.Type("ñ🥐");
        Assert.Equal(sinUltima + "ñ🥐", f.Text);
        app.Host.Key(Key.Backspace);
        app.Host.Key(Key.Backspace);
        Assert.Equal(sinUltima, f.Text);
        // the caret walks the text by whole characters
        for (int i = 0; i < runas.Count; i++) app.Host.Key(Key.Left);
        Assert.Equal(0, f.Caret);
        app.Host.Key(Key.Right);
        Assert.Equal(runas[0].Utf16SequenceLength, f.Caret);
        app.Host.Key(Key.Delete);
        Assert.Equal(sinUltima[..runas[0].Utf16SequenceLength] + sinUltima[(runas[0].Utf16SequenceLength + runas[1].Utf16SequenceLength)..], f.Text);
        Assert.Equal(6, cambios);
        app.Host.Frames(5);
        Assert.Empty(app.Scene.Errors);
        // the text on screen is the field's own, out of focus too
        app.Tocar(campo switch { Campo.Busqueda => "tituloCategorias", Campo.Comentario => "tituloComentario", _ => "tituloAgregar" });
        Assert.Null(app.Scene.Focus.Current);
        app.Host.Frames(3);
        Assert.Equal(f.Text, f.TextComponent!.Text);
        Assert.Empty(app.Scene.Errors);
    }

    // ------------------------------------------------------------ mail bodies

    public enum Cuerpo { Controles, FueraDelPlano, Hebreo, Arabe, Invertido, Mezcla, MegaPegado }

    private static string Texto(Cuerpo c) => c == Cuerpo.MegaPegado ? Texto(Mega1.Frases) : Texto(Enum.Parse<Raro>(c.ToString()));

    /// <summary>The body as sent: declared UTF-8, and its bytes, decoded strictly as UTF-8, the same text as MimeKit's reading.</summary>
    private static string CuerpoUtf8(MimeMessage m)
    {
        var parte = Assert.IsType<TextPart>(m.Body);
        Assert.Equal("utf-8", parte.ContentType.Charset, ignoreCase: true);
        using var bytes = new MemoryStream();
        Assert.NotNull(parte.Content);
        parte.Content.DecodeTo(bytes);
        // line breaks travel as CR LF, as mail has them
        var texto = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()).Replace("\r\n", "\n");
        Assert.Equal(parte.Text.Replace("\r\n", "\n"), texto);
        return texto;
    }

    private static void Escribir(AppCorreo app, string campo, string texto, bool pegar)
    {
        app.Tocar(campo);
        if (pegar) Pegar(app, texto);
        else app.Host.Type(texto);
    }

    [Theory]
    [InlineData(Cuerpo.Controles)]
    [InlineData(Cuerpo.FueraDelPlano)]
    [InlineData(Cuerpo.Hebreo)]
    [InlineData(Cuerpo.Arabe)]
    [InlineData(Cuerpo.Invertido)]
    [InlineData(Cuerpo.Mezcla)]
    [InlineData(Cuerpo.MegaPegado)]
    public void Both_forms_mail_the_text_intact_as_UTF8(Cuerpo cuerpo)
    {
        using var servidor = new ServidorSmtpPrueba(null, AppCorreo.Principal);
        var texto = Texto(cuerpo);
        bool pegar = cuerpo == Cuerpo.MegaPegado;

        var app = new AppCorreo(AppCorreo.Completo(servidor.Puerto), AppCorreo.MailKit());
        app.AbrirAgregar();
        app.Llenar(null, "Panadería", null, "3125550148", null, null);
        Escribir(app, "nombretF", texto, pegar);
        Escribir(app, "descripciontF", texto, pegar);
        string nombre = Guardado(texto, false), descripcion = Guardado(texto, true);
        Assert.Equal(nombre, app.Campo("nombretF").Text);
        Assert.Equal(descripcion, app.Campo("descripciontF").Text);
        app.Tocar("agregarbtn");
        app.Esperar();
        Assert.True(app.Visible("t3"));
        Assert.Equal(
            "Nombre: " + nombre + ". Categoría: Panadería. Dirección: . Número: 3125550148. Descripción: " + descripcion
            + ". Web: . Domicilios: False. Whatsapp: False.  Versión: " + AppCorreo.Version,
            CuerpoUtf8(Assert.Single(servidor.Mensajes)));
        app.Tocar("cerrar");

        app.Tocar("botoncomentarioAgregar");
        Escribir(app, "comentariofield", texto, pegar);
        Assert.Equal(descripcion, app.Campo("comentariofield").Text);
        app.Tocar("enviarcomentarioboton");
        app.Esperar();
        Assert.True(app.Visible("t3c"));
        Assert.Equal(
            descripcion + " Versión: " + AppCorreo.Version + ". Dispositivo: Equipo de pruebas - Modelo de pruebas",
            CuerpoUtf8(servidor.Mensajes[1]));
        Assert.Equal(2, servidor.Mensajes.Count);
        app.SinContrasenasALaVista();
    }
}

/// <summary>Line wrapping of very long words and runs of spaces, with a measurer that counts what it measures.</summary>
public class EnvolturaLargaTests
{
    private sealed class Contador : ITextMeasurer
    {
        private readonly FixedWidthMeasurer medida = new();
        public long Caracteres;
        public float Width(ReadOnlySpan<char> text, float sizePx, bool bold) { Caracteres += text.Length; return medida.Width(text, sizePx, bold); }
        public float LineHeight(float sizePx) => medida.LineHeight(sizePx);
    }

    private static (Label l, Contador c) Etiqueta(string texto)
    {
        var c = new Contador();
        var host = new Velmora.Engine.Hosting.HeadlessHost(400, 400, measurer: c);
        // 50 pixels at 10 pixels a character of 5: ten characters a line
        var o = host.Scene.Root.Add(new SceneObject("l")).Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(50, 400));
        // at its own size: how a word is split, not how the text shrinks first
        var l = o.AddComponent(new Label { Text = texto, FontSize = 10, ShrinkLimit = 1 });
        c.Caracteres = 0;
        host.Frame();
        return (l, c);
    }

    [Theory]
    [InlineData("abcdefghijkl mn", new[] { "abcdefghij", "kl mn" })]          // what is left of a split word begins the next line
    [InlineData("uno abcdefghijklmnopqrstu", new[] { "uno", "abcdefghij", "klmnopqrst", "u" })]
    [InlineData("abcdefghij", new[] { "abcdefghij" })]
    [InlineData("abcdefghijk", new[] { "abcdefghij", "k" })]
    [InlineData("            ab", new[] { "          ", "  ab" })]            // a run of spaces is split like a word
    [InlineData("😀😀😀😀😀😀😀😀😀😀😀", new[] { "😀😀😀😀😀😀😀😀😀😀", "😀" })]    // never between the halves of a pair
    public void A_word_wider_than_the_line_is_split_into_whole_lines(string texto, string[] lineas)
    {
        var (l, _) = Etiqueta(texto);
        Assert.Equal(lineas, l.Lines.Select(x => l.LineText(x).ToString()));
    }

    [Theory]
    [InlineData("x")]
    [InlineData(" ")]
    [InlineData("🇨🇴")]
    public void A_word_of_any_length_is_measured_a_few_times_over_not_once_per_line(string unidad)
    {
        // at the start of a paragraph, where even a run of spaces cannot go to the next line
        var texto = string.Concat(Enumerable.Repeat(unidad, 40_000)) + " dos";
        var (l, c) = Etiqueta(texto);
        Assert.Equal(texto.Replace(" ", ""), string.Concat(l.Lines.Select(x => l.LineText(x).ToString())).Replace(" ", ""));
        Assert.True(l.Lines.Count > 4_000);
        Assert.All(l.Lines, x => Assert.InRange(x.Width, 0, 50));
        Assert.InRange(c.Caracteres, texto.Length, 4L * texto.Length);
    }
}
