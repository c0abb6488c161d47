using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Velmora.App.Catalog;

namespace Velmora.App.Search;

/// <summary>
/// Keywords of the catalog that are close to a word that found nothing, for the "¿Quisiste decir…?" buttons.
/// Close means, in this order of preference: the same word when accents, letter case and extra spaces are ignored;
/// its singular or plural (Spanish rules, word by word); a keyword that the word begins; a keyword one typo away
/// (one letter added, dropped or changed, or two neighbours swapped). Within one kind the keyword whose length as
/// written is closest to the word's comes first, then the catalog's order. The search itself stays an exact match: this class
/// only proposes words.
/// </summary>
/// <remarks>
/// The distinct keywords and their folded forms are computed once, when the instance is made; a query then walks
/// them once with cheap tests and allocates only its answer.
/// </remarks>
public sealed class SugerenciasBusqueda
{
    /// <summary>At most this many suggestions.</summary>
    public const int Maximo = 3;

    /// <summary>Prefixes and typos are looked for only from this many letters on (shorter words match too much).</summary>
    public const int LargoMinimo = 3;

    private readonly Entrada[] entradas;

    private sealed class Entrada
    {
        public required string Palabra;
        public required string Minusculas;
        public required string Plegada;
        public required string[] Partes;
    }

    /// <summary>Takes the keywords in catalog order; blank ones and repeats (ignoring letter case) are left out.</summary>
    public SugerenciasBusqueda(IEnumerable<string> palabrasClave)
    {
        var vistas = new HashSet<string>(StringComparer.Ordinal);
        var lista = new List<Entrada>();
        foreach (var p in palabrasClave)
        {
            if (TextosBusqueda.EnBlanco(p)) continue;
            var min = p.ToLowerInvariant();
            if (!vistas.Add(min)) continue;
            var plegada = Plegar(p);
            lista.Add(new Entrada { Palabra = p, Minusculas = min, Plegada = plegada, Partes = plegada.Split(' ') });
        }
        entradas = lista.ToArray();
    }

    /// <summary>Every keyword of every business of the categories, in catalog order.</summary>
    public static IEnumerable<string> PalabrasDe(IEnumerable<ClaseElemento> clases)
    {
        foreach (var clase in clases)
            foreach (var e in clase.elementos)
                foreach (var k in e.palabrasclave)
                    yield return k;
    }

    private sealed record Memoria(int Negocios, SugerenciasBusqueda Sugerencias);

    private static readonly ConditionalWeakTable<List<ClaseElemento>, Memoria> memoria = new();

    /// <summary>
    /// The instance for a catalog's list of categories, made the first time it is asked for and kept as long as the
    /// list lives (made again if the list has gained or lost businesses since).
    /// </summary>
    public static SugerenciasBusqueda DelCatalogo(List<ClaseElemento> clases)
    {
        int negocios = 0;
        foreach (var c in clases) negocios += c.elementos.Count;
        if (memoria.TryGetValue(clases, out var m) && m.Negocios == negocios) return m.Sugerencias;
        var nueva = new SugerenciasBusqueda(PalabrasDe(clases));
        memoria.AddOrUpdate(clases, new Memoria(negocios, nueva));
        return nueva;
    }

    /// <summary>The distinct keywords, in catalog order, as written in the catalog.</summary>
    public IReadOnlyList<string> Palabras => entradas.Select(e => e.Palabra).ToList();

    public int Cantidad => entradas.Length;

    /// <summary>
    /// Up to <see cref="Maximo"/> keywords close to <paramref name="palabra"/>, best first, never the word itself
    /// (ignoring letter case) and never two that look the same once accents, case and spaces are ignored. When
    /// <paramref name="admite"/> is given, only keywords that it accepts are proposed (for example, those that would
    /// find something with the search's current filters).
    /// </summary>
    public List<string> Sugerir(string? palabra, Func<string, bool>? admite = null)
    {
        var resultado = new List<string>(Maximo);
        if (TextosBusqueda.EnBlanco(palabra)) return resultado;
        var min = palabra!.ToLowerInvariant();
        var plegada = Plegar(palabra);
        var partes = plegada.Split(' ');
        bool largo = plegada.Length >= LargoMinimo;

        // (kind, length gap, catalog position) of each close keyword
        var cercanas = new List<(int tipo, int brecha, int indice)>();
        for (int i = 0; i < entradas.Length; i++)
        {
            var e = entradas[i];
            if (e.Minusculas == min) continue;
            int tipo;
            if (e.Plegada == plegada) tipo = 0;
            else if (SingularOPlural(e.Partes, partes)) tipo = 1;
            else if (largo && e.Plegada.StartsWith(plegada, StringComparison.Ordinal)) tipo = 2;
            else if (largo && UnaEdicion(e.Plegada, plegada)) tipo = 3;
            else continue;
            // the gap is taken on the texts as written, so that "tortas " prefers "tortas" to "  tortas "
            cercanas.Add((tipo, Math.Abs(e.Palabra.Length - palabra.Length), i));
        }
        cercanas.Sort();

        var elegidas = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, _, i) in cercanas)
        {
            var e = entradas[i];
            if (elegidas.Contains(e.Plegada)) continue;
            if (admite != null && !admite(e.Palabra)) continue;
            elegidas.Add(e.Plegada);
            resultado.Add(e.Palabra);
            if (resultado.Count == Maximo) break;
        }
        return resultado;
    }

    // the Latin letters that carry marks (Latin-1, Latin Extended-A and -B, Latin Extended Additional) and the letter
    // under the marks, as Unicode's canonical decomposition gives them; the app runs without the ICU library, whose
    // normalization is not there then
    private const string ConMarcas =
        "ÀÁÂÃÄÅÇÈÉÊËÌÍÎÏÑÒÓÔÕÖÙÚÛÜÝàáâãäåçèéêëìíîïñòóôõöùúûüýÿĀāĂăĄąĆ"
        + "ćĈĉĊċČčĎďĒēĔĕĖėĘęĚěĜĝĞğĠġĢģĤĥĨĩĪīĬĭĮįİĴĵĶķĹĺĻļĽľŃńŅņŇňŌōŎŏŐő"
        + "ŔŕŖŗŘřŚśŜŝŞşŠšŢţŤťŨũŪūŬŭŮůŰűŲųŴŵŶŷŸŹźŻżŽžƠơƯưǍǎǏǐǑǒǓǔǕǖǗǘǙǚǛ"
        + "ǜǞǟǠǡǢǣǦǧǨǩǪǫǬǭǮǯǰǴǵǸǹǺǻǼǽǾǿȀȁȂȃȄȅȆȇȈȉȊȋȌȍȎȏȐȑȒȓȔȕȖȗȘșȚțȞȟȦȧ"
        + "ȨȩȪȫȬȭȮȯȰȱȲȳḀḁḂḃḄḅḆḇḈḉḊḋḌḍḎḏḐḑḒḓḔḕḖḗḘḙḚḛḜḝḞḟḠḡḢḣḤḥḦḧḨḩḪḫḬḭḮḯ"
        + "ḰḱḲḳḴḵḶḷḸḹḺḻḼḽḾḿṀṁṂṃṄṅṆṇṈṉṊṋṌṍṎṏṐṑṒṓṔṕṖṗṘṙṚṛṜṝṞṟṠṡṢṣṤṥṦṧṨṩṪṫ"
        + "ṬṭṮṯṰṱṲṳṴṵṶṷṸṹṺṻṼṽṾṿẀẁẂẃẄẅẆẇẈẉẊẋẌẍẎẏẐẑẒẓẔẕẖẗẘẙẛẠạẢảẤấẦầẨẩẪẫẬ"
        + "ậẮắẰằẲẳẴẵẶặẸẹẺẻẼẽẾếỀềỂểỄễỆệỈỉỊịỌọỎỏỐốỒồỔổỖỗỘộỚớỜờỞởỠỡỢợỤụỦủỨ"
        + "ứỪừỬửỮữỰựỲỳỴỵỶỷỸỹ";
    private const string SinMarcas =
        "AAAAAACEEEEIIIINOOOOOUUUUYaaaaaaceeeeiiiinooooouuuuyyAaAaAaC"
        + "cCcCcCcDdEeEeEeEeEeGgGgGgGgHhIiIiIiIiIJjKkLlLlLlNnNnNnOoOoOo"
        + "RrRrRrSsSsSsSsTtTtUuUuUuUuUuUuWwYyYZzZzZzOoUuAaIiOoUuUuUuUuU"
        + "uAaAaÆæGgKkOoOoƷʒjGgNnAaÆæØøAaAaEeEeIiIiOoOoRrRrUuUuSsTtHhAa"
        + "EeOoOoOoOoYyAaBbBbBbCcDdDdDdDdDdEeEeEeEeEeFfGgHhHhHhHhHhIiIi"
        + "KkKkKkLlLlLlLlMmMmMmNnNnNnNnOoOoOoOoPpPpRrRrRrRrSsSsSsSsSsTt"
        + "TtTtTtUuUuUuUuUuVvVvWwWwWwWwWwXxXxYyZzZzZzhtwyſAaAaAaAaAaAaA"
        + "aAaAaAaAaAaEeEeEeEeEeEeEeEeIiIiOoOoOoOoOoOoOoOoOoOoOoOoUuUuU"
        + "uUuUuUuUuYyYyYyYy";

    private static readonly Dictionary<char, char> LetraBase = ConMarcas.Zip(SinMarcas).ToDictionary(p => p.First, p => p.Second);

    /// <summary>Lower case, without accents or other marks (ñ becomes n), spaces trimmed and runs of them made one.
    /// Marks typed apart from their letter (a letter, then a combining accent) are dropped as well.</summary>
    public static string Plegar(string texto)
    {
        var sb = new StringBuilder(texto.Length);
        bool espacio = false;
        foreach (var c in texto)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) continue;
            var ch = LetraBase.TryGetValue(c, out var b) ? b : c;
            if (char.IsWhiteSpace(ch)) { espacio = sb.Length > 0; continue; }
            if (espacio) { sb.Append(' '); espacio = false; }
            sb.Append(char.ToLowerInvariant(ch));
        }
        return sb.ToString();
    }

    /// <summary>Same number of words, each equal or its singular or plural, and at least one of the latter.</summary>
    private static bool SingularOPlural(string[] a, string[] b)
    {
        if (a.Length != b.Length) return false;
        bool alguna = false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] == b[i]) continue;
            if (!Numero(a[i], b[i]) && !Numero(b[i], a[i])) return false;
            alguna = true;
        }
        return alguna;
    }

    /// <summary>Whether <paramref name="plural"/> is a Spanish plural of <paramref name="singular"/> (folded forms).</summary>
    private static bool Numero(string plural, string singular)
    {
        if (singular.Length == 0) return false;
        int n = singular.Length;
        // casa → casas, café → cafés
        if (plural.Length == n + 1 && plural[n] == 's' && plural.StartsWith(singular, StringComparison.Ordinal)) return true;
        // pan → panes, papel → papeles
        if (plural.Length == n + 2 && plural[n] == 'e' && plural[n + 1] == 's' && plural.StartsWith(singular, StringComparison.Ordinal)) return true;
        // lápiz → lápices
        if (singular[^1] == 'z' && plural.Length == n + 2 && plural.EndsWith("ces", StringComparison.Ordinal)
            && string.CompareOrdinal(plural, 0, singular, 0, n - 1) == 0) return true;
        return false;
    }

    /// <summary>Exactly one letter added, dropped or changed, or two neighbouring letters swapped.</summary>
    private static bool UnaEdicion(string a, string b)
    {
        if (a == b) return false;
        int la = a.Length, lb = b.Length;
        if (Math.Abs(la - lb) > 1) return false;
        int i = 0;
        while (i < la && i < lb && a[i] == b[i]) i++;
        if (la == lb)
        {
            // one change, or a swap of i and i + 1
            if (string.CompareOrdinal(a, i + 1, b, i + 1, la - i - 1) == 0) return true;
            return i + 1 < la && a[i] == b[i + 1] && a[i + 1] == b[i]
                && string.CompareOrdinal(a, i + 2, b, i + 2, la - i - 2) == 0;
        }
        // one letter more in the longer one, at position i
        var (largo, corto) = la > lb ? (a, b) : (b, a);
        return string.CompareOrdinal(largo, i + 1, corto, i, corto.Length - i) == 0;
    }
}
