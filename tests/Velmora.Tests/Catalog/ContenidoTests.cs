/*
 * Pins the directory's content to exact figures, so that an accidental edit of the data shows up
 * as a changed count. The tests read the built catalog through TablaCatalogo, as categories, as
 * entries, or as entries paired with their category and position. Anchored patterns and small
 * helpers sort numbers, links and keywords into forms, and the counts per form are compared with
 * fixed numbers. Irregular values are counted too, because the catalog must keep them as written.
 * The last tests compare two separate builds and read the embedded table's raw bytes. A deliberate
 * content change means updating the figures here, often in several tests.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velmora.App.Catalog;

namespace Velmora.Tests.Catalog;

/// <summary>The figures of the directory's content, checked on the built catalog (values as the screens get them).</summary>
public class ContenidoTests
{
    private static List<ClaseElemento> Clases => TablaCatalogo.Clases;
    private static List<Elemento> Todas => TablaCatalogo.Todas;

    /// <summary>
    /// \A and \z force the whole text to match; $ would also accept a final line feed. The group
    /// keeps an alternation in the pattern inside both anchors.
    /// </summary>
    private static Regex R(string patron) => new(@"\A(?:" + patron + @")\z", RegexOptions.CultureInvariant);

    /// <summary>
    /// The number patterns exclude one another by length, first digit or inner or final space, so
    /// the order in which Forma tries them does not affect the result.
    /// </summary>
    private static readonly Regex Movil = R("3[0-9]{9}");
    private static readonly Regex GratuitoNacional = R("018000[0-9]{6}");
    private static readonly Regex Fijo = R("0[0-9]{9}");
    private static readonly Regex OnceDigitos = R("[0-9]{11}");
    private static readonly Regex EspacioDentro = R("[0-9]+ [0-9]+");
    private static readonly Regex EspacioAlFinal = R("[0-9]+ ");

    private static readonly Regex MapaLugar = R(@"https://www\.google\.com/maps/place/[^/\s]+/@-?[0-9]+\.[0-9]+,-?[0-9]+\.[0-9]+,[0-9]+z");
    private static readonly Regex MapaPosicion = R(@"https://www\.google\.com/maps/@-?[0-9]+\.[0-9]+,-?[0-9]+\.[0-9]+,[0-9]+z");
    /// <summary>
    /// At least one character must follow the host, so a bare home page does not match. Hyphens are
    /// allowed here but not underscores; the Instagram pattern is the other way round.
    /// </summary>
    private static readonly Regex Facebook = R(@"https://www\.facebook\.com/[A-Za-z0-9.\-]+/?");
    private static readonly Regex Instagram = R(@"https://www\.instagram\.com/[A-Za-z0-9._]+/?");
    /// <summary>
    /// The suffix group may repeat, so endings such as .com.co match. No path is allowed beyond one
    /// final slash, which keeps profile links out of this group.
    /// </summary>
    private static readonly Regex SitioWeb = R(@"https://www\.[a-z0-9\-]+(\.[a-z]{2,})+/?");
    private static readonly Regex WebSinEsquema = R(@"www\.[a-z0-9\-]+(\.[a-z]{2,})+/?");

    /// <summary>
    /// Anything unmatched, the empty text included, becomes "otra". The phone test expects no such
    /// key, so one number of an unknown form makes it fail.
    /// </summary>
    private static string Forma(string numero) =>
        Movil.IsMatch(numero) ? "movil"
        : GratuitoNacional.IsMatch(numero) ? "gratuito"
        : Fijo.IsMatch(numero) ? "fijo"
        : OnceDigitos.IsMatch(numero) || EspacioDentro.IsMatch(numero) || EspacioAlFinal.IsMatch(numero) ? "irregular"
        : "otra";

    /// <summary>
    /// Counts code points, so a character stored as a surrogate pair counts once, where Length
    /// would give two.
    /// </summary>
    private static int Caracteres(string s) => s.EnumerateRunes().Count();
    /// <summary>
    /// Invariant lowercasing keeps the figures the same whatever culture the machine uses.
    /// </summary>
    private static string Minus(string s) => s.ToLowerInvariant();
    private static bool ConMayusculas(string s) => s != Minus(s);
    private static int Cuenta(Func<Elemento, bool> si) => Todas.Count(si);
    private static IEnumerable<string> TodasLasPalabras => Todas.SelectMany(e => e.palabrasclave);

    // ------------------------------------------------------------------ per category

    [Theory]
    [MemberData(nameof(TablaCatalogo.Filas), MemberType = typeof(TablaCatalogo))]
    public void Category_figures(int posicion, string nombre)
    {
        // TablaCatalogo.Categorias holds the expected figures and Clases the built ones; both are
        // indexed by the same position.
        var t = TablaCatalogo.Categorias[posicion];
        var clase = Clases[posicion];
        var e = clase.elementos;
        Assert.Equal(nombre, clase.nombre);
        // Comparing tuples puts all seven figures into one assertion, so a failure shows every
        // number of the category at once.
        Assert.Equal(
            (t.Entradas, t.Domicilio, t.Whatsapp, t.Ubicacion, t.Redes, t.Instagram, t.Palabras),
            (e.Count, e.Count(x => x.domicilio), e.Count(x => x.whatsapp), e.Count(x => x.ubicacion),
             e.Count(x => x.redes), e.Count(x => x.instagram), e.Sum(x => x.palabrasclave.Count)));
        Assert.True(e.Count >= 2);
        Assert.Equal($"item{posicion + 1}", clase.item.Name);
        Assert.All(e, x => Assert.Same(clase.item, x.imagen));
        // Contains compares exactly, so a typical keyword stored with other capitals or a stray
        // space would not count.
        foreach (var tipica in t.Tipicas)
            Assert.True(e.Any(x => x.palabrasclave.Contains(tipica)), $"no entry of {nombre} carries \"{tipica}\"");
    }

    [Fact]
    public void Whole_catalog_totals_and_category_sizes()
    {
        Assert.Equal(24, Clases.Count);
        Assert.Equal(216, Todas.Count);
        // These totals recur in other tests as sums: the delivery notes with a true flag add up to
        // 162, and the WhatsApp numbers with a flag to 187.
        Assert.Equal((162, 187, 57, 79, 27, 1461),
            (Cuenta(e => e.domicilio), Cuenta(e => e.whatsapp), Cuenta(e => e.ubicacion), Cuenta(e => e.redes),
             Cuenta(e => e.instagram), Todas.Sum(e => e.palabrasclave.Count)));
        // MinBy and MaxBy return the first category when several tie.
        Assert.Equal("CUIDADO PERSONAL", Clases.MinBy(c => c.elementos.Count)!.nombre);
        Assert.Equal(2, Clases.Min(c => c.elementos.Count));
        Assert.Equal("RESTAURANTES", Clases.MaxBy(c => c.elementos.Count)!.nombre);
        Assert.Equal(26, Clases.Max(c => c.elementos.Count));
        // In these four categories no entry offers delivery.
        foreach (var p in new[] { 11, 14, 15, 16 }) Assert.DoesNotContain(Clases[p].elementos, e => e.domicilio);
    }

    [Fact]
    public void Typical_and_fixed_keyword_groups()
    {
        // Doubling the count tests for a strict majority without division: 2 of 4 entries gives 4
        // > 4, which is false, while 3 of 4 gives 6 > 4. The same form then asks whether more than
        // half of the typical keywords reach a majority.
        int tipicas = 0, mayoritarias = 0;
        foreach (var t in TablaCatalogo.Categorias)
        {
            var e = Clases[t.Posicion].elementos;
            foreach (var k in t.Tipicas)
            {
                tipicas++;
                if (e.Count(x => x.palabrasclave.Contains(k)) * 2 > e.Count) mayoritarias++;
            }
        }
        Assert.True(mayoritarias * 2 > tipicas, $"{mayoritarias} of {tipicas} typical keywords are carried by the greater part of their category");

        Assert.All(Clases[0].elementos, e => Assert.Contains("restaurante", e.palabrasclave));
        Assert.All(Clases[0].elementos, e => Assert.Contains("restaurantes", e.palabrasclave));
        // The first argument of Subset is the containing set, so each entry at position 5 must
        // carry all three words and may carry others.
        Assert.All(Clases[5].elementos, e => Assert.Subset(e.palabrasclave.ToHashSet(), new HashSet<string> { "droguería", "droguerías", "medicamentos" }));
        // Order counts here: the three words must open the list in exactly this sequence. The next
        // check likewise fixes the last two words.
        Assert.Equal(3, Clases[22].elementos.Count(e => e.palabrasclave.Take(3).SequenceEqual(new[] { "licorerías", "licorería", "licorera" })));
        Assert.All(Clases[16].elementos, e => Assert.Equal(new[] { "peluquería", "spa" }, e.palabrasclave.TakeLast(2)));
    }

    // ------------------------------------------------------------------ labels, names, repeated businesses

    [Fact]
    public void Category_label_is_the_display_name_except_one_DEPORTES()
    {
        // An entry stores its own category label, separate from the category that holds it. 215
        // agree and one differs, which makes 216.
        var otras = TablaCatalogo.Entradas.Where(x => x.Elemento.clase != x.Clase.nombre).ToList();
        Assert.Equal(215, TablaCatalogo.Entradas.Count(x => x.Elemento.clase == x.Clase.nombre));
        var (posicion, clase, elemento) = Assert.Single(otras);
        Assert.Equal(19, posicion);
        Assert.Equal("ACTIVIDAD FÍSICA", clase.nombre);
        Assert.Equal("DEPORTES", elemento.clase);
    }

    [Fact]
    public void Names_and_repeated_businesses()
    {
        Assert.Equal(4, Todas.Min(e => Caracteres(e.nombre)));
        Assert.Equal(29, Todas.Max(e => Caracteres(e.nombre)));

        // Groups by exact name and keeps only the names used more than once. Grouping again in
        // lowercase must give as many groups, so a pair differing only in capitals would raise
        // that count and fail.
        var grupos = TablaCatalogo.Entradas.GroupBy(x => x.Elemento.nombre, StringComparer.Ordinal).Where(g => g.Count() > 1).ToList();
        int repetidosSinMayusculas = Todas.GroupBy(e => Minus(e.nombre)).Count(g => g.Count() > 1);
        Assert.Equal(0, repetidosSinMayusculas - grupos.Count);

        int dos = 0, tres = 0, sucursales = 0, otras = 0;
        // A repeated name is accepted as one business listed in two or three different categories,
        // or as two branches in one category with different addresses. Anything else counts as
        // otras, which must stay 0.
        foreach (var g in grupos)
        {
            var l = g.ToList();
            int categorias = l.Select(x => x.Posicion).Distinct().Count();
            if (l.Count == 2 && categorias == 2) dos++;
            else if (l.Count == 3 && categorias == 3) tres++;
            else if (l.Count == 2 && categorias == 1 && l[0].Elemento.direccion != l[1].Elemento.direccion) sucursales++;
            else otras++;
        }
        // Six pairs, two triples and three branch pairs give 12 + 6 + 6 = 24 entries, the sum
        // checked next.
        Assert.Equal((6, 2, 3, 0), (dos, tres, sucursales, otras));
        Assert.Equal(24, grupos.Sum(g => g.Count()));
    }

    // ------------------------------------------------------------------ addresses and numbers

    [Fact]
    public void Addresses_keep_their_form_including_the_trailing_space()
    {
        var direcciones = Todas.Select(e => e.direccion).ToList();
        Assert.DoesNotContain("", direcciones);
        // Trimming finds 43 entries without an address; the exact comparisons split them into 42
        // plain and one with a trailing space, which the data keeps.
        Assert.Equal(43, direcciones.Count(d => d.TrimEnd(' ') == "No aplica"));
        Assert.Equal(42, direcciones.Count(d => d == "No aplica"));
        Assert.Equal(1, direcciones.Count(d => d == "No aplica "));

        var calles = direcciones.Where(d => d.TrimEnd(' ') != "No aplica").ToList();
        // Cll and Cra together open more than half of the real addresses. The longer forms need
        // only occur, and no address may start in any other way.
        Assert.True(calles.Count(d => d.StartsWith("Cll ") || d.StartsWith("Cra ")) * 2 > calles.Count);
        foreach (var inicio in new[] { "Calle ", "Carrera ", "Km " }) Assert.Contains(calles, d => d.StartsWith(inicio, StringComparison.Ordinal));
        var inicios = new[] { "Cll ", "Cra ", "Calle ", "Carrera ", "Km " };
        Assert.DoesNotContain(calles, d => !inicios.Any(i => d.StartsWith(i, StringComparison.Ordinal)));
    }

    [Fact]
    public void Phone_and_WhatsApp_number_forms()
    {
        // The four forms add up to 198 + 10 + 3 + 5 = 216, so each entry has a phone number of a
        // known form.
        var formas = Todas.GroupBy(e => Forma(e.numerotelefono)).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<string, int> { ["movil"] = 198, ["gratuito"] = 10, ["fijo"] = 3, ["irregular"] = 5 }, formas);

        // Seven entries have a WhatsApp text unlike their phone number. Two of them are empty, and
        // those must have the flag clear.
        Assert.Equal(209, Cuenta(e => e.telefonowhatsapp == e.numerotelefono));
        var sinWhatsapp = Todas.Where(e => e.telefonowhatsapp == "").ToList();
        Assert.Equal(2, sinWhatsapp.Count);
        Assert.All(sinWhatsapp, e => Assert.False(e.whatsapp));

        // Only flagged numbers are counted: 183 mobile and 4 irregular make the 187 flagged
        // entries, so no toll-free number or landline is among them.
        var conBandera = Todas.Where(e => e.whatsapp).Select(e => e.telefonowhatsapp).ToList();
        Assert.Equal(183, conBandera.Count(n => Movil.IsMatch(n)));
        var irregulares = conBandera.Where(n => Forma(n) == "irregular").ToList();
        Assert.Equal(4, irregulares.Count);
        Assert.Contains(irregulares, n => OnceDigitos.IsMatch(n));
        Assert.Contains(irregulares, n => EspacioDentro.IsMatch(n));
        Assert.Contains(irregulares, n => EspacioAlFinal.IsMatch(n)); // the trailing space is kept
    }

    // ------------------------------------------------------------------ descriptions and delivery notes

    [Fact]
    public void Description_figures()
    {
        var d = Todas.Select(e => e.descripcion).ToList();
        var largos = d.Select(Caracteres).ToList();
        Assert.Equal((18, 358), (largos.Min(), largos.Max()));
        // The average is rounded to a whole number before comparing, so small edits to the texts
        // may leave it at 94 while the extremes stay exact.
        Assert.Equal(94, (int)Math.Round(largos.Average()));
        Assert.Equal(75, d.Count(x => x.Contains('\n')));
        Assert.DoesNotContain(d, x => x.Contains('\r'));
        var numero2 = R("Número 2: [0-9]{10}");
        // Skipping the first line requires the second number to stand on a later line of its own,
        // with ten digits. The looser count below is also 58, so no description mentions it in
        // another form.
        Assert.Equal(58, d.Count(x => x.Split('\n').Skip(1).Any(l => numero2.IsMatch(l))));
        Assert.Equal(58, d.Count(x => x.Contains("Número 2")));
        Assert.Equal(14, d.Count(x => x.StartsWith("Horario de atención", StringComparison.Ordinal)));
        // Links belong in their own fields. The word boundary after .co lets a domain ending match
        // without catching a longer word that starts the same way.
        var enlace = new Regex(@"https?:|www\.|\.com|\.co\b|facebook|instagram", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        Assert.DoesNotContain(d, x => enlace.IsMatch(x));
        Assert.DoesNotContain(d, x => x != x.Trim() || x.Contains("\n\n"));
    }

    /// <summary>
    /// Notes are compared exactly, so spelling and capitals separate the cases. The true rows add
    /// up to 154 + 6 + 2 = 162 and the false ones to 24 + 16 + 13 + 1 = 54, covering all 216
    /// entries.
    /// </summary>
    [Theory]
    [InlineData("Sí", 154, true)]
    [InlineData("sí", 6, true)]
    [InlineData("Si", 2, true)]
    [InlineData("No", 24, false)]
    [InlineData("No aplica", 16, false)]
    [InlineData("No Aplica", 13, false)]
    [InlineData("", 1, false)]
    public void Delivery_notes_as_written_with_the_flag_that_goes_with_them(string nota, int entradas, bool bandera)
    {
        var conNota = Todas.Where(e => e.textodomicilio == nota).ToList();
        Assert.Equal(entradas, conNota.Count);
        Assert.All(conNota, e => Assert.Equal(bandera, e.domicilio));
    }

    [Fact]
    public void Delivery_notes_are_of_the_seven_kinds_only()
    {
        var notas = new[] { "Sí", "sí", "Si", "No", "No aplica", "No Aplica", "" };
        // Selecting the unexpected notes, instead of counting them, makes a failure print the
        // texts themselves.
        Assert.Empty(Todas.Where(e => !notas.Contains(e.textodomicilio)).Select(e => e.textodomicilio));
    }

    // ------------------------------------------------------------------ links

    [Fact]
    public void Map_link_forms_and_the_one_never_offered()
    {
        // 57 flagged links, 158 empty ones and one unflagged link account for all 216 entries. The
        // unflagged one is a Facebook address stored in the map field.
        var conBandera = Todas.Where(e => e.ubicacion).Select(e => e.direccionmaps).ToList();
        Assert.Equal(56, conBandera.Count(l => MapaLugar.IsMatch(l)));
        Assert.Equal(1, conBandera.Count(l => MapaPosicion.IsMatch(l)));
        Assert.Equal(158, Cuenta(e => e.direccionmaps == ""));
        var sinBandera = Todas.Where(e => !e.ubicacion && e.direccionmaps != "").Select(e => e.direccionmaps).ToList();
        Assert.Matches(Facebook, Assert.Single(sinBandera));
    }

    [Fact]
    public void Social_link_forms_and_the_one_never_offered()
    {
        // Both flags describe the single field direccionredes, so an entry may set only one of
        // them.
        Assert.Equal(0, Cuenta(e => e.redes && e.instagram));

        var redes = Todas.Where(e => e.redes).Select(e => e.direccionredes).ToList();
        // The flag redes covers more than Facebook pages: 76 of those, one website, one address
        // without a scheme and one empty link make 79.
        Assert.Equal(79, redes.Count);
        Assert.Equal(76, redes.Count(l => Facebook.IsMatch(l)));
        Assert.Equal(1, redes.Count(l => SitioWeb.IsMatch(l)));
        Assert.Equal(1, redes.Count(l => WebSinEsquema.IsMatch(l)));
        Assert.Equal(1, redes.Count(l => l == ""));

        var instagram = Todas.Where(e => e.instagram).Select(e => e.direccionredes).ToList();
        // The leading space is trimmed only for the pattern, so the entry that has one still
        // counts among the 27. The next check makes sure that exactly one is stored that way.
        Assert.Equal(27, instagram.Count(l => Instagram.IsMatch(l.TrimStart(' '))));
        var conEspacio = Assert.Single(instagram, l => l.StartsWith(' '));
        Assert.StartsWith(" https://www.instagram.com/", conEspacio); // kept as written, space and all

        var ninguna = Todas.Where(e => !e.redes && !e.instagram).Select(e => e.direccionredes).ToList();
        // Without either flag there are 109 empty links and one Facebook link, which with 79 and
        // 27 makes 216.
        Assert.Equal(109, ninguna.Count(l => l == ""));
        Assert.Matches(Facebook, Assert.Single(ninguna, l => l != ""));
    }

    // ------------------------------------------------------------------ keywords

    [Fact]
    public void Keyword_counts_and_kinds()
    {
        var listas = Todas.Select(e => e.palabrasclave).ToList();
        var todas = TodasLasPalabras.ToList();
        Assert.Equal(1461, todas.Count);
        Assert.Equal((1, 24), (listas.Min(l => l.Count), listas.Max(l => l.Count)));
        // 1461 / 216 is about 6.764. The invariant culture fixes the decimal point, which would be
        // a comma under some cultures.
        Assert.Equal("6.76", (todas.Count / (double)listas.Count).ToString("F2", CultureInfo.InvariantCulture));
        Assert.Equal(742, todas.Select(Minus).Distinct().Count());

        // Category names are in capitals, so the lowercase form is looked for, such as
        // "restaurantes". The second count must be 0: no entry holds the name only in some other
        // mix of capitals.
        Assert.Equal(131, TablaCatalogo.Entradas.Count(x => x.Elemento.palabrasclave.Contains(Minus(x.Clase.nombre))));
        Assert.Equal(0, TablaCatalogo.Entradas.Count(x => !x.Elemento.palabrasclave.Contains(Minus(x.Clase.nombre))
            && x.Elemento.palabrasclave.Select(Minus).Contains(Minus(x.Clase.nombre))));

        // Case is ignored to find entries that list their own name as a keyword; the spelling is
        // then judged apart, and more than half of those keywords must be all lowercase.
        Assert.Equal(153, Cuenta(e => e.palabrasclave.Select(Minus).Contains(Minus(e.nombre))));
        var conNombre = Todas.SelectMany(e => e.palabrasclave.Where(k => Minus(k) == Minus(e.nombre))).ToList();
        Assert.True(conNombre.Count(k => !ConMayusculas(k)) * 2 > conNombre.Count);

        Assert.Equal(117, todas.Count(ConMayusculas));
        Assert.Equal(80, listas.Count(l => l.Any(ConMayusculas)));
        // Splitting on any whitespace and dropping empty pieces means that a stray outer space
        // does not turn one word into two.
        Assert.Equal(506, todas.Count(k => k.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Length > 1));
        // Only accented vowels and ü are looked for, so a word whose sole special letter is ñ is
        // not counted.
        Assert.Equal(312, todas.Count(k => k.Any(c => "áéíóúüÁÉÍÓÚÜ".Contains(c))));
        Assert.Equal(8, listas.Count(ConYSinTilde));
    }

    /// <summary>
    /// Tells whether one list holds a word both with and without accents. Lowercasing and Distinct
    /// come first so that plain repeats do not count: "queso" and "Queso" collapse into one, while
    /// "café" and "cafe" remain two texts sharing the key "cafe".
    /// </summary>
    private static bool ConYSinTilde(List<string> lista) =>
        lista.Select(Minus).Distinct().GroupBy(SinTildes).Any(g => g.Count() > 1);

    /// <summary>
    /// Replaces lowercase accented letters only, so the text must already be lowercase; Á would
    /// pass unchanged. The letter ñ is kept, since it is a different letter.
    /// </summary>
    private static string SinTildes(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var c in s) b.Append(c switch { 'á' => 'a', 'é' => 'e', 'í' => 'i', 'ó' => 'o', 'ú' => 'u', 'ü' => 'u', _ => c });
        return b.ToString();
    }

    [Fact]
    public void Irregular_keywords_are_stored_as_written()
    {
        var todas = TodasLasPalabras.ToList();
        Assert.Equal(1, todas.Count(k => k == ""));
        // The empty keyword is left out here because it is counted just above.
        Assert.Equal(11, todas.Count(k => k != "" && k != k.Trim(' ')));
        Assert.Contains(" vegetariano", todas);
        Assert.Contains("piqueteadero ", todas);
        // Outer spaces are removed first, so only a double space between words counts.
        Assert.Equal(1, todas.Count(k => k.Trim(' ').Contains("  ")));
        Assert.DoesNotContain(todas, k => k.Any(c => char.IsWhiteSpace(c) && c != ' '));

        // Fewer distinct texts than keywords means that something repeats, in whatever capitals.
        var conRepetida = Todas.Select(e => e.palabrasclave).Where(l => l.Select(Minus).Distinct().Count() < l.Count).ToList();
        Assert.Equal(6, conRepetida.Count);
        Assert.All(conRepetida, l =>
        {
            // one keyword, exactly twice, with the same text both times
            var veces = l.GroupBy(k => k, StringComparer.Ordinal).Select(g => g.Count()).Where(n => n > 1).ToList();
            Assert.Equal(new[] { 2 }, veces);
            // Exactly one text is lost when case is ignored, so the exact repeat above is the only
            // one and no second pair differs just in capitals.
            Assert.Equal(l.Count - 1, l.Select(Minus).Distinct().Count());
        });
    }

    [Fact]
    public void Two_supermarket_branches_share_one_keyword_list_and_no_one_else_does()
    {
        // Groups by list identity, not by content: two separate lists with equal words stay apart,
        // and only entries holding the same object fall together. A change to that list through
        // one branch therefore shows in the other.
        var compartidas = TablaCatalogo.Entradas
            .GroupBy(x => x.Elemento.palabrasclave, ReferenceEqualityComparer.Instance)
            .Where(g => g.Count() > 1)
            .ToList();
        var par = Assert.Single(compartidas).ToList();
        Assert.Equal(2, par.Count);
        var (a, b) = (par[0], par[1]);
        Assert.Equal((3, 3), (a.Posicion, b.Posicion));
        Assert.True(ReferenceEquals(a.Elemento.palabrasclave, b.Elemento.palabrasclave));
        Assert.Equal(a.Elemento.nombre, b.Elemento.nombre);
        Assert.NotEqual(a.Elemento.direccion, b.Elemento.direccion);
        Assert.NotEmpty(a.Elemento.palabrasclave);
        Assert.DoesNotContain(a.Elemento.palabrasclave, k => k.StartsWith('@'));
    }

    [Fact]
    public void Every_build_makes_new_records_from_the_same_content()
    {
        // Compares a fresh build with the catalog the other tests read. Records and keyword lists
        // must be different objects, so changing one build leaves the other alone, while the
        // compared texts and keywords must be equal.
        var otra = InformeCatalogo.Construir();
        Assert.NotSame(Clases, otra);
        for (int p = 0; p < 24; p++)
            for (int i = 0; i < Clases[p].elementos.Count; i++)
            {
                var (x, y) = (Clases[p].elementos[i], otra[p].elementos[i]);
                Assert.NotSame(x, y);
                Assert.NotSame(x.palabrasclave, y.palabrasclave);
                Assert.Equal(x.palabrasclave, y.palabrasclave);
                Assert.Equal((x.nombre, x.direccion, x.descripcion, x.direccionredes), (y.nombre, y.direccion, y.descripcion, y.direccionredes));
            }
    }

    // ------------------------------------------------------------------ the embedded table

    [Fact]
    public void The_embedded_table_is_plain_UTF8_with_line_feeds()
    {
        // The stream is null when no resource has exactly this name, so a renamed or no longer
        // embedded table fails on the next check.
        using var s = typeof(ContenidoCatalogo).Assembly.GetManifestResourceStream("Velmora.App.catalogo.csv");
        Assert.NotNull(s);
        using var m = new MemoryStream();
        s!.CopyTo(m);
        var bytes = m.ToArray();
        // The mark is looked for in the bytes, before decoding, because GetString would keep it as
        // an invisible first character.
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "the table starts with a byte order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        // The second argument makes the decoder throw on invalid bytes instead of replacing them,
        // so badly encoded text fails here.
        var texto = new UTF8Encoding(false, true).GetString(bytes);
        // Fixes the names and order of the 17 columns, with a line feed directly after the last
        // one.
        Assert.StartsWith("posicion,imagen,clase,nombre,direccion,numerotelefono,telefonowhatsapp,descripcion,textodomicilio,domicilio,"
            + "palabrasclave,direccionmaps,direccionredes,redes,whatsapp,ubicacion,instagram\n", texto);
    }
}
