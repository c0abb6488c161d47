/*
 * Checks the two text tools over the catalog: a tab-separated table of figures per category, and a
 * list of irregularities in the entries. Both write to a TextWriter and return an exit status, so
 * most tests capture them in memory, and two run the real program with its command-line switches.
 * The expected report comes from the reference table and the expected problems from a list in
 * build order, so a change to the catalog's content must be carried into them. Single rules are
 * tried on a clean entry that is spoiled in one way at a time.
 */
using Velmora.App.Catalog;
using Velmora.Engine;
using Velmora.Tests.Support;

namespace Velmora.Tests.Catalog;

/// <summary>The makers' tools: the table of figures and the list of content problems.</summary>
public class InformeTests
{
    private const string Cabecera = "position\tname\tentries\tdomicilio\twhatsapp\tubicacion\tredes\tinstagram\tkeywords";

    private static string InformeEsperado()
    {
        // Fields are joined by tabs in the order of the header, one row per category. A new column
        // has to be added to the header, to this row and to the total.
        var filas = new List<string> { Cabecera };
        filas.AddRange(TablaCatalogo.Categorias.Select(c =>
            $"{c.Posicion}\t{c.Nombre}\t{c.Entradas}\t{c.Domicilio}\t{c.Whatsapp}\t{c.Ubicacion}\t{c.Redes}\t{c.Instagram}\t{c.Palabras}"));
        // The totals are written as fixed numbers and not summed from the table, so a wrong figure
        // in the table cannot hide itself. The row starts with a tab because its position cell is
        // empty.
        filas.Add("\tTotal\t216\t162\t187\t57\t79\t27\t1461");
        return string.Join("\n", filas) + "\n";
    }

    private static (int Estado, string Salida) Ejecutar(Func<TextWriter, int> herramienta)
    {
        // A fixed newline keeps the captured text the same on all platforms; the default would end
        // lines with a carriage return on Windows.
        var o = new StringWriter { NewLine = "\n" };
        int estado = herramienta(o);
        return (estado, o.ToString());
    }

    [Fact]
    public void Report_prints_the_header_one_row_per_category_in_build_order_and_the_total()
    {
        var (estado, salida) = Ejecutar(InformeCatalogo.Report);
        Assert.Equal(0, estado);
        var lineas = salida.Split('\n');
        Assert.Equal(Cabecera, lineas[0]);
        Assert.Equal("0\tRESTAURANTES\t26\t26\t21\t7\t13\t2\t213", lineas[1]);
        Assert.Equal("23\tROPA Y ACCESORIOS\t14\t11\t13\t3\t6\t3\t74", lineas[24]);
        Assert.Equal("\tTotal\t216\t162\t187\t57\t79\t27\t1461", lineas[25]);
        // The lines above are spelled out by hand as a check on the helper; this one then compares
        // the whole text, including the final newline.
        Assert.Equal(InformeEsperado(), salida);
    }

    // category, business, what the line says (and the irregular text, quoted as written)
    public static readonly TheoryData<string, string, string> ProblemasDelContenido = new()
    {
        { "RESTAURANTES", "Comedor Doña Mercedes", "phone number|\"318 4402219\"" },
        { "RESTAURANTES", "Comedor Doña Mercedes", "WhatsApp number|\"318 4402219\"" },
        { "RESTAURANTES", "Restaurante Sabor Valluno", "double space|\"arroz  atollado\"" },
        { "RESTAURANTES", "Restaurante Sabor Valluno", "phone number|\"31854412097\"" },
        { "RESTAURANTES", "Restaurante Sabor Valluno", "WhatsApp number|\"31854412097\"" },
        { "RESTAURANTES", "Piqueteadero Los Compadres", "stray space|\"piqueteadero \"" },
        { "RESTAURANTES", "Restaurante Dragón Dorado", "repeated|\"restaurante\"" },
        { "RESTAURANTES", "Vegetariano Hoja Verde", "stray space|\" vegetariano\"" },
        { "RESTAURANTES", "Restaurante El Bosque", "social link|flags clear|https://www.facebook.com/" },
        { "RESTAURANTES", "Truchas El Manantial", "stray space|\"truchas \"" },
        { "RESTAURANTES", "Mariscos El Pacífico", "repeated|\"mariscos\"" },
        { "COMIDAS RÁPIDAS", "Patacones El Rey", "phone number|\"311 4567823\"" },
        { "COMIDAS RÁPIDAS", "Patacones El Rey", "WhatsApp number|\"311 4567823\"" },
        { "HELADERÍAS", "Helados La Vaquita", "stray space|\"paletas \"" },
        { "SUPERMERCADOS", "Granero La Cosecha", "stray space|\"panela \"" },
        { "PAPELERÍAS Y VARIEDADES", "Papelería El Estudiante", "repeated|\"fotocopias\"" },
        { "TALLERES Y VEHÍCULOS", "Montallantas La Rueda", "Facebook flag|empty link" },
        { "TECNOLOGÍA Y VIDEOJUEGOS", "Game Zone Velmora", "repeated|\"videojuegos\"" },
        { "EMPRENDIMIENTO", "Velas Aromáticas Candela", "map link|flag clear|https://www.facebook.com/" },
        { "EMPRENDIMIENTO", "Marroquinería Cuero Fino", "stray space|\"billeteras \"" },
        { "EMPRENDIMIENTO", "Marroquinería Cuero Fino", "phone number|\"3157894561 \"" },
        { "EMPRENDIMIENTO", "Marroquinería Cuero Fino", "WhatsApp number|\"3157894561 \"" },
        { "BANCOS Y SERVICIOS", "Cooperativa Coovelmora", "stray space|\"cooperativa \"" },
        { "CAFETERÍA Y PANADERÍA", "Panadería San Jorge", "empty keyword" },
        { "CAFETERÍA Y PANADERÍA", "Pastelería Dulce Hogar", "stray space|\" tortas\"" },
        { "SERVICIOS DE TRANSPORTE", "Willys Rutas Veredales", "stray space|\" willys\"" },
        { "PRODUCTOS LÁCTEOS", "Quesos del Páramo", "repeated|\"queso\"" },
        { "DULCERÍA Y DETALLES", "Floristería Rosa Roja", "stray space|\"ramos \"" },
        { "DULCERÍA Y DETALLES", "Peluches y Detalles Osito", "phone number|\"3154403728 \"" },
        { "DULCERÍA Y DETALLES", "Peluches y Detalles Osito", "WhatsApp number|\"3154403728 \"" },
        { "LICORERÍAS", "Licorera La Bodega", "stray space|\"aguardiente \"" },
        { "LICORERÍAS", "Licorería El Brindis", "repeated|\"licores\"" },
    };

    /// <summary>
    /// Compares line by line and in order, so an extra, missing or moved problem fails. A business
    /// can appear several times: the same irregular number used for phone and WhatsApp gives two
    /// lines, phone first.
    /// </summary>
    [Fact]
    public void Lint_names_category_and_business_of_every_content_problem_in_build_order_and_nothing_else()
    {
        var (estado, salida) = Ejecutar(InformeCatalogo.Lint);
        Assert.Equal(0, estado);
        var lineas = salida.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var esperadas = ProblemasDelContenido.Select(f => ((string)f[0], (string)f[1], (string)f[2])).ToList();
        // The counts must agree before the loop, which walks the output and would not notice
        // expected problems left over at the end.
        Assert.Equal(esperadas.Count, lineas.Length);
        for (int i = 0; i < lineas.Length; i++)
        {
            var (categoria, negocio, que) = esperadas[i];
            var partes = lineas[i].Split('\t');
            // A line has three fields: category, business and description.
            Assert.Equal(3, partes.Length);
            Assert.Equal((categoria, negocio), (partes[0], partes[1]));
            // The expected description is a set of fragments separated by a bar, and each must
            // occur in the line. For "phone number" and "318 4402219" this checks the kind of
            // problem and the quoted text without fixing the words between them.
            foreach (var trozo in que.Split('|')) Assert.Contains(trozo, partes[2]);
        }
    }

    [Fact]
    public void Lint_changes_nothing_in_the_catalog()
    {
        var clases = InformeCatalogo.Construir();
        // Flattens the text fields, flags and keywords of the catalog into one string. Control
        // characters separate the levels so that text moving from one field to the next still
        // changes the result: "ab" and "c" can't look like "a" and "bc". A field added to the
        // element has to be added here to be covered.
        string Foto() => string.Join("\u0001", clases.SelectMany(c => c.elementos.Select(e => string.Join("\u0002",
            c.nombre, e.nombre, e.direccion, e.numerotelefono, e.telefonowhatsapp, e.descripcion, e.textodomicilio,
            e.clase, e.direccionmaps, e.direccionredes, e.domicilio, e.redes, e.whatsapp, e.ubicacion, e.instagram,
            string.Join("\u0003", e.palabrasclave)))));
        var antes = Foto();
        var listas = clases.SelectMany(c => c.elementos).Select(e => e.palabrasclave).ToList();
        // ToList runs the whole check before the second snapshot; were the result only a lazy
        // sequence, an unread one would have examined nothing.
        var problemas = InformeCatalogo.Problemas(clases).ToList();
        // Makes sure the check did find something, since an empty run would prove little about
        // leaving the data alone.
        Assert.NotEmpty(problemas);
        Assert.Equal(antes, Foto());
        Assert.Equal(listas, clases.SelectMany(c => c.elementos).Select(e => e.palabrasclave)); // same list objects
    }

    /// <summary>
    /// Builds a new entry with a new keyword list on each call, so a test can spoil one without
    /// touching another. It breaks no rule: its numbers have ten digits, its keywords are tidy, and
    /// the links present agree with their flags. The Instagram flag is clear, so the social link
    /// counts as Facebook.
    /// </summary>
    private static Elemento Limpio() =>
        new(Picture.Empty("item1"), "RESTAURANTES", "Negocio Limpio", "Cll 1 # 1-01", "3001234567", "3001234567", "Descripción.",
            "Sí", true, new List<string> { "restaurante", "almuerzo" }, "https://www.google.com/maps/place/X/@5.07,-75.51,17z",
            "https://www.facebook.com/negociolimpio", true, true, true, false);

    /// <summary>
    /// Pairs the name of a case with the text its problem line must contain, or with null when no
    /// problem is expected. The names must match the switch in the test below: one without a branch
    /// there leaves the entry clean.
    /// </summary>
    public static readonly TheoryData<string, string?> Reglas = new()
    {
        { "ninguno", null },
        { "palabra vacía", "empty keyword" },
        { "espacio al final", "stray space" },
        { "tabulador al principio", "stray space" },
        { "doble espacio", "double space" },
        { "repetida con otras mayúsculas", "repeated" },
        { "instagram sin enlace", "Instagram flag set with an empty link" },
        { "facebook sin enlace", "Facebook flag set with an empty link" },
        { "mapa sin enlace", "map flag set with an empty link" },
        { "mapa sin bandera", "map link with its flag clear" },
        { "redes sin bandera", "social link with its flags clear" },
        { "whatsapp sin número", "WhatsApp flag set with an empty number" },
        { "teléfono con guion", "phone number is not plain digits" },
        { "teléfono vacío", "phone number is not plain digits" },
        { "teléfono de once cifras", "phone number is not ten digits" },
        { "whatsapp de doce cifras", "WhatsApp number is not ten digits" },
    };

    [Theory]
    [MemberData(nameof(Reglas))]
    public void Lint_rules_on_one_entry(string caso, string? esperado)
    {
        var e = Limpio();
        // Each branch spoils the clean entry so that exactly one rule reports it; the case
        // expected to be clean has no branch and passes through unchanged.
        switch (caso)
        {
            case "palabra vacía": e.palabrasclave.Add(""); break;
            case "espacio al final": e.palabrasclave.Add("pizza "); break;
            case "tabulador al principio": e.palabrasclave.Add("\tpizza"); break;
            case "doble espacio": e.palabrasclave.Add("comida  rápida"); break;
            // The clean entry already has "almuerzo", so the capital letter shows that repeats are
            // found regardless of case.
            case "repetida con otras mayúsculas": e.palabrasclave.Add("Almuerzo"); break;
            // The Facebook flag is cleared together with the link, or the empty link would be
            // reported for both networks.
            case "instagram sin enlace": e.redes = false; e.instagram = true; e.direccionredes = ""; break;
            case "facebook sin enlace": e.direccionredes = ""; break;
            case "mapa sin enlace": e.direccionmaps = ""; break;
            case "mapa sin bandera": e.ubicacion = false; break;
            case "redes sin bandera": e.redes = false; break;
            // An empty number with the flag set gives only the message about the flag, not a
            // second one about digits.
            case "whatsapp sin número": e.telefonowhatsapp = ""; break;
            // Eleven characters, but reported only as not plain digits: the length is not reported
            // as well when the text fails that first rule.
            case "teléfono con guion": e.numerotelefono = "300-1234567"; break;
            case "teléfono vacío": e.numerotelefono = ""; break;
            case "teléfono de once cifras": e.numerotelefono = "30012345678"; break;
            // Twelve plain digits: the mobile number with 57 in front is still reported for its
            // length.
            case "whatsapp de doce cifras": e.telefonowhatsapp = "573001234567"; break;
        }
        var clase = new ClaseElemento("RESTAURANTES", Picture.Empty("item1"));
        clase.agregarElemento(e);
        var lineas = InformeCatalogo.Problemas(new List<ClaseElemento> { clase }).ToList();
        if (esperado == null)
        {
            Assert.Empty(lineas);
            return;
        }
        // Single fails on a second line too, so one fault must not set off another rule.
        var linea = Assert.Single(lineas);
        Assert.StartsWith("RESTAURANTES\tNegocio Limpio\t", linea);
        Assert.Contains(esperado, linea);
    }

    /// <summary>
    /// Shows the limits of the length rule: a phone of twelve digits starting with 01800 is
    /// accepted, although other numbers of eleven or twelve digits are reported. The landline
    /// starts with 0 but has ten digits and passes.
    /// </summary>
    [Fact]
    public void Toll_free_and_landline_numbers_are_not_problems()
    {
        var e = Limpio();
        e.numerotelefono = "018000339052";
        // The flag is cleared along with the number, because a set flag with an empty number is a
        // problem of its own.
        e.whatsapp = false;
        e.telefonowhatsapp = "";
        var fijo = Limpio();
        fijo.numerotelefono = "0368512740";
        var clase = new ClaseElemento("BANCOS Y SERVICIOS", Picture.Empty("item12"));
        clase.agregarElemento(e);
        clase.agregarElemento(fijo);
        Assert.Empty(InformeCatalogo.Problemas(new List<ClaseElemento> { clase }));
    }

    [NeedsWindow]
    [Fact]
    public void The_program_prints_the_report_without_a_window_and_exits_0()
    {
        var r = AppProcess.Run(new[] { "--catalog-report" });
        // The process result is the failure message, so that a wrong exit code can be looked into
        // from the test output.
        Assert.True(r.ExitCode == 0, r.ToString());
        // The program writes with the platform's newline, so the line ends are made equal before
        // comparing with the same text as the in-memory test.
        Assert.Equal(InformeEsperado(), r.Stdout.Replace("\r\n", "\n"));
    }

    [NeedsWindow]
    [Fact]
    public void The_program_prints_the_problems_and_exits_0()
    {
        var r = AppProcess.Run(new[] { "--catalog-lint" });
        Assert.True(r.ExitCode == 0, r.ToString());
        // Problems in the content do not change the exit code; only the number of lines tells how
        // many there are.
        Assert.Equal(ProblemasDelContenido.Count(), r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // One full line is checked, with its accents and the space inside the quotes, since
        // console encoding or trimming could spoil what the in-memory test sees intact.
        Assert.Contains("EMPRENDIMIENTO\tMarroquinería Cuero Fino\tphone number is not plain digits: \"3157894561 \"", r.Stdout);
    }
}
