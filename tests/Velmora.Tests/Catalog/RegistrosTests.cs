/*
 * Tests the catalog's two record types: an entry (Elemento) and a category (ClaseElemento) that
 * collects entries. The keyword tests build entries through ConPalabras, which fixes all but the
 * keyword list, so a result depends on that list and the word searched. The constructor tests call
 * the constructor directly with recognisable values and read them back field by field. The last
 * test fills one category and checks its order. Each test builds its own objects, so none depends
 * on another having run.
 */
using Velmora.App.Catalog;
using Velmora.Engine;

namespace Velmora.Tests.Catalog;

public class RegistrosTests
{
    /// <summary>
    /// Copies the words into a new list, so the entry never holds the caller's array. Because of
    /// params, a test can pass separate words or one ready array, and passing an empty array gives
    /// an entry with no keywords.
    /// </summary>
    private static Elemento ConPalabras(params string[] palabras) =>
        new(Picture.Empty("item1"), "RESTAURANTES", "Negocio de prueba", "Cll 1 # 1-01", "3000000000", "3000000000",
            "Descripción", "Sí", true, new List<string>(palabras), "", "", false, false, false, false);

    /// <summary>
    /// Each row gives the entry's keywords, the word searched and the expected answer. Together
    /// they pin a comparison of whole strings that ignores case and nothing else. "café" against
    /// "cafe" plus U+0301 looks equal on screen but is false, so no Unicode normalisation may creep
    /// in. U+10400 lower-cases to U+10428, which needs surrogate pairs handled as one letter:
    /// lowering each char alone would leave both halves unchanged and fail that row. U+10429 is the
    /// lower case of a different letter, hence false.
    /// </summary>
    [Theory]
    // capitals either way
    [InlineData(new[] { "restaurante" }, "restaurante", true)]
    [InlineData(new[] { "restaurante" }, "RESTAURANTE", true)]
    [InlineData(new[] { "restaurante" }, "Restaurante", true)]
    [InlineData(new[] { "Bandeja Paisa" }, "bandeja paisa", true)]
    [InlineData(new[] { "BANDEJA PAISA" }, "Bandeja paisa", true)]
    // plural and singular are different words
    [InlineData(new[] { "helado" }, "helados", false)]
    [InlineData(new[] { "helados" }, "helado", false)]
    [InlineData(new[] { "helado", "helados" }, "helados", true)]
    // no prefix or substring matching
    [InlineData(new[] { "pizzas" }, "pizz", false)]
    [InlineData(new[] { "pizzería" }, "pizza", false)]
    // accents are kept, never folded
    [InlineData(new[] { "vehículos" }, "vehiculos", false)]
    [InlineData(new[] { "vehiculos" }, "vehículos", false)]
    [InlineData(new[] { "vehículos", "vehiculos" }, "vehiculos", true)]
    [InlineData(new[] { "café" }, "cafe\u0301", false)]
    // accented capitals lower-case to the same accented letters
    [InlineData(new[] { "piñatas" }, "PIÑATAS", true)]
    [InlineData(new[] { "ÑAME" }, "ñame", true)]
    [InlineData(new[] { "café" }, "CAFÉ", true)]
    [InlineData(new[] { "CAFÉ" }, "café", true)]
    [InlineData(new[] { "áéíóúüñ" }, "ÁÉÍÓÚÜÑ", true)]
    [InlineData(new[] { "cafe" }, "CAFÉ", false)]
    [InlineData(new[] { "nandu" }, "ÑANDU", false)]
    // letters outside the basic plane lower-case too
    [InlineData(new[] { "\U00010428" }, "\U00010400", true)]
    [InlineData(new[] { "\U00010400" }, "\U00010428", true)]
    [InlineData(new[] { "\U00010400" }, "\U00010429", false)]
    // a phrase is one keyword: only the whole phrase matches it
    [InlineData(new[] { "comida rápida" }, "comida rápida", true)]
    [InlineData(new[] { "comida rápida" }, "COMIDA RÁPIDA", true)]
    [InlineData(new[] { "comida rápida" }, "comida", false)]
    [InlineData(new[] { "comida rápida" }, "rápida", false)]
    [InlineData(new[] { "comida rápida" }, "comida  rápida", false)]
    [InlineData(new[] { "comida rápida", "comida" }, "comida", true)]
    // no trimming of the word or of the keyword
    [InlineData(new[] { "pizza" }, " pizza", false)]
    [InlineData(new[] { "pizza" }, "pizza ", false)]
    [InlineData(new[] { "pizza " }, "pizza", false)]
    [InlineData(new[] { "pizza " }, "PIZZA ", true)]
    [InlineData(new[] { " vegetariano" }, " vegetariano", true)]
    // empty list, empty word, empty keyword
    [InlineData(new string[0], "pizza", false)]
    [InlineData(new string[0], "", false)]
    [InlineData(new[] { "pizza" }, "", false)]
    [InlineData(new[] { "" }, "", true)]
    [InlineData(new[] { "" }, " ", false)]
    // any position in the list; a repeated keyword changes nothing
    [InlineData(new[] { "arepa", "chorizo", "pizza" }, "pizza", true)]
    [InlineData(new[] { "pizza", "pizza" }, "pizza", true)]
    [InlineData(new[] { "pizza", "pizza" }, "pasta", false)]
    public void Keyword_match(string[] palabras, string buscada, bool esperado)
    {
        // The array goes in as the whole keyword list, not as one keyword, since its type already
        // matches the params parameter.
        Assert.Equal(esperado, ConPalabras(palabras).buscarPalabraEntrePalabrasClave(buscada));
    }

    /// <summary>
    /// Uses keywords that lower-casing, trimming or dropping empties would alter, then searches
    /// once with a hit and once with a miss, so a search that normalised the stored list in place
    /// would fail here.
    /// </summary>
    [Fact]
    public void Keyword_match_leaves_the_list_as_it_was()
    {
        var e = ConPalabras("Pizza", " pasta", "");
        e.buscarPalabraEntrePalabrasClave("PIZZA");
        e.buscarPalabraEntrePalabrasClave("nada");
        Assert.Equal(new[] { "Pizza", " pasta", "" }, e.palabrasclave);
    }

    /// <summary>
    /// The number picks which of the five flags is true; -1 matches no index and leaves all of them
    /// false.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Constructor_stores_each_argument_in_the_field_of_its_name(int encendido)
    {
        // every text differs and at most one flag is set, so two swapped arguments show as a wrong field
        var imagen = Picture.Empty("item7");
        var palabras = new List<string> { "uno", "dos" };
        // True only for the chosen index: with encendido = 2, B(2) is true and the other four
        // calls give false.
        bool B(int i) => i == encendido;
        var e = new Elemento(imagen, "pclase", "pnombre", "pdireccion", "pnumerotelefono", "ptelefonowhatsapp",
            "pdescripcion", "ptextodomicilio", B(0), palabras, "pdireccionmaps", "pdireccionredes", B(1), B(2), B(3), B(4));

        // Same rather than Equal: the entry must hold the very picture it was given.
        Assert.Same(imagen, e.imagen);
        Assert.Equal("pclase", e.clase);
        Assert.Equal("pnombre", e.nombre);
        Assert.Equal("pdireccion", e.direccion);
        Assert.Equal("pnumerotelefono", e.numerotelefono);
        Assert.Equal("ptelefonowhatsapp", e.telefonowhatsapp);
        Assert.Equal("pdescripcion", e.descripcion);
        Assert.Equal("ptextodomicilio", e.textodomicilio);
        Assert.Equal("pdireccionmaps", e.direccionmaps);
        Assert.Equal("pdireccionredes", e.direccionredes);
        // Listed in constructor order: domicilio comes before the keyword list, the other four end
        // the arguments. With encendido = 3 only ubicacion may be true, so any two swapped flags
        // fail in at least one row.
        Assert.Equal(new[] { B(0), B(1), B(2), B(3), B(4) }, new[] { e.domicilio, e.redes, e.whatsapp, e.ubicacion, e.instagram });
        // The list is kept by reference, so a later change to the caller's list shows in the
        // entry.
        Assert.Same(palabras, e.palabrasclave);
    }

    /// <summary>
    /// Leading and trailing spaces, an inner line break and empty strings must all survive, which
    /// rules out trimming or tidying in the constructor.
    /// </summary>
    [Fact]
    public void Constructor_keeps_texts_exactly_as_given()
    {
        var e = new Elemento(Picture.Empty("item1"), "DEPORTES ", " Nombre", "No aplica ", "311 4567823", "3157894561 ",
            "Línea uno\nNúmero 2: 3000000000", "No Aplica", false, new List<string> { " tortas", "" },
            "", " https://www.instagram.com/ejemplo/", false, true, false, true);
        Assert.Equal(("DEPORTES ", " Nombre", "No aplica ", "311 4567823", "3157894561 "),
            (e.clase, e.nombre, e.direccion, e.numerotelefono, e.telefonowhatsapp));
        Assert.Equal("Línea uno\nNúmero 2: 3000000000", e.descripcion);
        Assert.Equal("No Aplica", e.textodomicilio);
        Assert.Equal(" https://www.instagram.com/ejemplo/", e.direccionredes);
        Assert.Equal(new[] { " tortas", "" }, e.palabrasclave);
    }

    /// <summary>
    /// Entries go in as b, a, c, a, so a list that sorted, prepended or dropped repeats would give
    /// a different sequence.
    /// </summary>
    [Fact]
    public void A_new_category_is_empty_and_keeps_entries_in_the_order_added()
    {
        var item = Picture.Empty("item3");
        var clase = new ClaseElemento("HELADERÍAS", item);
        Assert.Equal("HELADERÍAS", clase.nombre);
        Assert.Same(item, clase.item);
        Assert.Empty(clase.elementos);

        var a = ConPalabras("a");
        var b = ConPalabras("b");
        var c = ConPalabras("c");
        clase.agregarElemento(b);
        clase.agregarElemento(a);
        clase.agregarElemento(c);
        clase.agregarElemento(a); // appending does not look for duplicates
        Assert.Equal(new[] { b, a, c, a }, clase.elementos);
    }
}
