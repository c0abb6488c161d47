using Velmora.App.Catalog;

namespace Velmora.App.Search;

/// <summary>One completion: a keyword of the catalog (it runs the search) or a business (it opens it).</summary>
public sealed record Completado(string Texto, Elemento? Negocio, int Negocios)
{
    public bool EsNegocio => Negocio != null;
}

/// <summary>
/// The completions of the search's word field: the catalog's keywords and businesses' names that begin with what
/// is typed, ignoring accents, letter case and extra spaces; a later word of a keyword or a name that begins with it
/// counts too, after those that begin with it. Keywords that differ only by accents or case are one completion, in
/// the form that finds the most businesses; a keyword that is a business's name gives way to the business.
/// </summary>
/// <remarks>
/// Made once per catalog (it reads the records only, so it may be made on another thread once the catalog is
/// built): every entry's folded text and the folded text from each of its later words are kept sorted, so that a
/// query finds the range that begins with it by binary search and walks only that range.
/// </remarks>
public sealed class IndiceCompletado
{
    /// <summary>At most this many completions.</summary>
    public const int Maximo = 8;
    /// <summary>Names keep at least this many places when there are more keywords than fit.</summary>
    public const int MinimoNombres = 3;

    private readonly Completado[] entradas;
    private readonly int[] largos;
    // (folded text from a word on, entry, 0 when from the start and 1 from a later word), sorted by the text
    private readonly string[] claves;
    private readonly int[] entradaDeClave;
    private readonly byte[] rangoDeClave;

    public IndiceCompletado(IEnumerable<ClaseElemento> clases)
    {
        var lista = new List<Completado>();
        var plegadas = new List<string>();

        // businesses: one per name, address and phone (a business listed in two categories is one completion)
        var vistos = new HashSet<(string, string, string)>();
        var nombres = new HashSet<string>(StringComparer.Ordinal);
        // keywords: per folded form, the written forms and how many businesses each finds
        var formas = new Dictionary<string, List<(string forma, int negocios)>>(StringComparer.Ordinal);
        var orden = new List<string>();
        foreach (var clase in clases)
            foreach (var e in clase.elementos)
            {
                if (!TextosBusqueda.EnBlanco(e.nombre) && vistos.Add((Plegar(e.nombre), e.direccion ?? "", e.numerotelefono ?? "")))
                {
                    var p = Plegar(e.nombre);
                    lista.Add(new Completado(e.nombre.Trim(), e, 1));
                    plegadas.Add(p);
                    nombres.Add(p);
                }
                var propias = new HashSet<string>(StringComparer.Ordinal);
                foreach (var k in e.palabrasclave)
                {
                    if (TextosBusqueda.EnBlanco(k)) continue;
                    var min = k.ToLowerInvariant();
                    // a keyword listed twice by one business finds it once
                    if (!propias.Add(min)) continue;
                    var p = Plegar(k);
                    if (!formas.TryGetValue(p, out var fs)) { fs = new List<(string, int)>(); formas[p] = fs; orden.Add(p); }
                    int i = fs.FindIndex(f => f.forma.ToLowerInvariant() == min);
                    if (i < 0) fs.Add((k, 1)); else fs[i] = (fs[i].forma, fs[i].negocios + 1);
                }
            }
        foreach (var p in orden)
        {
            if (nombres.Contains(p)) continue;
            var fs = formas[p];
            var mejor = fs[0];
            foreach (var f in fs) if (f.negocios > mejor.negocios) mejor = f;
            lista.Add(new Completado(mejor.forma, null, mejor.negocios));
            plegadas.Add(p);
        }
        entradas = lista.ToArray();
        largos = plegadas.Select(p => p.Length).ToArray();

        var llaves = new List<(string clave, int entrada, byte rango)>();
        for (int i = 0; i < plegadas.Count; i++)
        {
            var p = plegadas[i];
            llaves.Add((p, i, 0));
            for (int j = 1; j < p.Length; j++)
                if (p[j - 1] == ' ' && p[j] != ' ') llaves.Add((p[j..], i, 1));
        }
        llaves.Sort((a, b) => string.CompareOrdinal(a.clave, b.clave));
        claves = llaves.Select(l => l.clave).ToArray();
        entradaDeClave = llaves.Select(l => l.entrada).ToArray();
        rangoDeClave = llaves.Select(l => l.rango).ToArray();
    }

    /// <summary>
    /// The form compared: as the suggestions fold a word (letter case, accents and extra spaces aside), but ñ stays a
    /// letter of its own, as a Spanish speaker reads it ("pan" is not "paños").
    /// </summary>
    public static string Plegar(string texto) =>
        SugerenciasBusqueda.Plegar(texto.Replace('ñ', Enye).Replace('Ñ', Enye)).Replace(Enye, 'ñ');

    // a private-use character that the folding leaves as it is
    private const char Enye = '\uE000';

    /// <summary>How many completions the index holds (keywords and businesses).</summary>
    public int Cantidad => entradas.Length;

    /// <summary>
    /// Up to <see cref="Maximo"/> completions for <paramref name="escrito"/>: keywords first, then businesses; in each,
    /// those that begin with it before those with a later word that does, then the one that is what was typed, then
    /// the keywords that find more businesses, then the shorter, then in alphabetical order. Empty for a blank text.
    /// </summary>
    public List<Completado> Buscar(string? escrito)
    {
        var resultado = new List<Completado>(Maximo);
        if (TextosBusqueda.EnBlanco(escrito)) return resultado;
        var q = Plegar(escrito!);
        // a space typed at the end asks for the next word
        if (escrito![^1] == ' ' && q.Length > 0) q += " ";
        if (q.Length == 0) return resultado;

        var palabras = new Mejores(Maximo, this, q);
        var negocios = new Mejores(Maximo, this, q);
        for (int k = Inferior(q); k < claves.Length && claves[k].StartsWith(q, StringComparison.Ordinal); k++)
        {
            int e = entradaDeClave[k];
            (entradas[e].EsNegocio ? negocios : palabras).Proponer(e, rangoDeClave[k]);
        }
        int nNombres = Math.Min(negocios.Cuenta, Math.Max(MinimoNombres, Maximo - palabras.Cuenta));
        int nPalabras = Math.Min(palabras.Cuenta, Maximo - nNombres);
        for (int i = 0; i < nPalabras; i++) resultado.Add(entradas[palabras[i]]);
        for (int i = 0; i < nNombres; i++) resultado.Add(entradas[negocios[i]]);
        return resultado;
    }

    /// <summary>The first key not before <paramref name="q"/>.</summary>
    private int Inferior(string q)
    {
        int lo = 0, hi = claves.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (string.CompareOrdinal(claves[mid], q) < 0) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private int Comparar(int a, byte ra, int b, byte rb, int largoEscrito)
    {
        if (ra != rb) return ra.CompareTo(rb);
        // what was typed, whole, first
        bool ea = largos[a] == largoEscrito, eb = largos[b] == largoEscrito;
        if (ea != eb) return ea ? -1 : 1;
        if (entradas[a].Negocios != entradas[b].Negocios) return entradas[b].Negocios.CompareTo(entradas[a].Negocios);
        if (largos[a] != largos[b]) return largos[a].CompareTo(largos[b]);
        int c = string.Compare(entradas[a].Texto, entradas[b].Texto, StringComparison.OrdinalIgnoreCase);
        return c != 0 ? c : a.CompareTo(b);
    }

    /// <summary>The best few entries seen, in order; an entry seen again keeps its better rank.</summary>
    private sealed class Mejores(int capacidad, IndiceCompletado indice, string escrito)
    {
        private readonly List<(int entrada, byte rango)> lista = new(capacidad + 1);

        public int Cuenta => lista.Count;
        public int this[int i] => lista[i].entrada;

        public void Proponer(int entrada, byte rango)
        {
            int ya = -1;
            for (int k = 0; k < lista.Count && ya < 0; k++) if (lista[k].entrada == entrada) ya = k;
            if (ya >= 0)
            {
                if (lista[ya].rango <= rango) return;
                lista.RemoveAt(ya);
            }
            else if (lista.Count == capacidad && indice.Comparar(entrada, rango, lista[^1].entrada, lista[^1].rango, escrito.Length) >= 0) return;
            int i = lista.Count;
            while (i > 0 && indice.Comparar(entrada, rango, lista[i - 1].entrada, lista[i - 1].rango, escrito.Length) < 0) i--;
            lista.Insert(i, (entrada, rango));
            if (lista.Count > capacidad) lista.RemoveAt(lista.Count - 1);
        }
    }
}
