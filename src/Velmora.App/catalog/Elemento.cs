using Velmora.Engine;

namespace Velmora.App.Catalog;

/// <summary>One business of the directory. Created once by the catalog build and never changed afterwards.</summary>
public sealed class Elemento
{
    public string nombre;
    public string direccion;
    public string numerotelefono;
    public string descripcion;
    public string textodomicilio;
    public bool domicilio;
    public bool redes;
    public bool whatsapp;
    public bool ubicacion;
    public bool instagram;
    public List<string> palabrasclave;
    public string clase;
    public Picture imagen;
    public string direccionmaps;
    public string direccionredes;
    public string telefonowhatsapp;

    /// <summary>Stores each value unchanged; the keyword list is kept as given, not copied.</summary>
    public Elemento(Picture pimagen, string pclase, string pnombre, string pdireccion, string pnumerotelefono,
        string ptelefonowhatsapp, string pdescripcion, string ptextodomicilio, bool pdomicilio, List<string> ppalabrasclave,
        string pdireccionmaps, string pdireccionredes, bool predes, bool pwhatsapp, bool pubicacion, bool pinstagram)
    {
        imagen = pimagen;
        clase = pclase;
        nombre = pnombre;
        direccion = pdireccion;
        numerotelefono = pnumerotelefono;
        telefonowhatsapp = ptelefonowhatsapp;
        descripcion = pdescripcion;
        textodomicilio = ptextodomicilio;
        domicilio = pdomicilio;
        palabrasclave = ppalabrasclave;
        direccionmaps = pdireccionmaps;
        direccionredes = pdireccionredes;
        redes = predes;
        whatsapp = pwhatsapp;
        ubicacion = pubicacion;
        instagram = pinstagram;
    }

    /// <summary>
    /// True when one keyword equals the word once both are lower-cased (standard Unicode lower-casing): whole texts,
    /// no trimming, no accent folding, no prefix or word matching.
    /// </summary>
    public bool buscarPalabraEntrePalabrasClave(string palabrap)
    {
        // lower-casing keeps the length: a word of no keyword's length is not lowered at all (a pasted megabyte
        // would otherwise be lowered once per business)
        if (!palabrasclave.Any(p => p.Length == palabrap.Length)) return false;
        var buscada = palabrap.ToLowerInvariant();
        foreach (var palabra in palabrasclave)
            if (IgualesEnMinusculas(palabra, buscada))
                return true;
        return false;
    }

    /// <summary>Whether lower-casing <paramref name="palabra"/> gives exactly <paramref name="minuscula"/>, without building the lower-cased copy.</summary>
    private static bool IgualesEnMinusculas(string palabra, string minuscula)
    {
        if (palabra.Length != minuscula.Length) return false;
        for (int i = 0; i < palabra.Length; i++)
        {
            char c = palabra[i];
            if (char.IsSurrogate(c)) return string.Equals(palabra.ToLowerInvariant(), minuscula, StringComparison.Ordinal);
            if (char.ToLowerInvariant(c) != minuscula[i]) return false;
        }
        return true;
    }

    public override string ToString() => nombre;
}

/// <summary>One category of the directory: its display name, picture and businesses in the order added.</summary>
public sealed class ClaseElemento
{
    public List<Elemento> elementos;
    public string nombre;
    public Picture item;

    public ClaseElemento(string pnombre, Picture itemp)
    {
        elementos = new List<Elemento>();
        nombre = pnombre;
        item = itemp;
    }

    public void agregarElemento(Elemento elementoagregar) => elementos.Add(elementoagregar);

    public override string ToString() => nombre;
}

/// <summary>A category's label as read in a sentence.</summary>
public static class NombreCategoria
{
    /// <summary>"COMIDAS RÁPIDAS" as "Comidas rápidas"; blank gives "".</summary>
    public static string Legible(string? clase)
    {
        if (string.IsNullOrWhiteSpace(clase)) return "";
        var t = clase.Trim().ToLowerInvariant();
        return char.ToUpperInvariant(t[0]) + t[1..];
    }
}
