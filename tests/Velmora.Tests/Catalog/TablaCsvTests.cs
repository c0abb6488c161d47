/*
 * Tests how catalog text becomes data, in three stages. TablaCsv.Registros splits text into
 * records of raw cells; ContenidoCatalogo.Leer uses the header to turn records into rows, grouped
 * by category position; ListasDePalabras turns the rows' keyword cells into lists. Bad input at
 * the first two stages must throw InvalidDataException with a message that says what is wrong, and
 * the tests match fragments of those messages, so rewording them breaks tests.
 */
using Velmora.App.Catalog;

namespace Velmora.Tests.Catalog;

public class TablaCsvTests
{
    /// <summary>
    /// Each case holds a name, the text and the expected records. Records may differ in width at
    /// this stage: the "empty cells" text gives 2, 3 and 2 cells, because a trailing comma opens
    /// one more empty cell. In the last cell of "doubled quotes", the first quote opens, the next
    /// two stand for one, and the last closes, leaving a and a quote.
    /// </summary>
    public static readonly TheoryData<string, string, string[][]> Tablas = new()
    {
        { "plain cells", "a,b\n1,2", new[] { new[] { "a", "b" }, new[] { "1", "2" } } },
        { "a final line break adds no record", "a,b\n1,2\n", new[] { new[] { "a", "b" }, new[] { "1", "2" } } },
        { "CRLF and CR end records too", "a,b\r\n1,2\r3,4\r\n", new[] { new[] { "a", "b" }, new[] { "1", "2" }, new[] { "3", "4" } } },
        { "empty cells", ",\n,x,\n\"\",", new[] { new[] { "", "" }, new[] { "", "x", "" }, new[] { "", "" } } },
        { "spaces are kept", " a , b \n\" q \",x ", new[] { new[] { " a ", " b " }, new[] { " q ", "x " } } },
        { "commas and line breaks inside quotes", "\"a,b\",\"uno\ndos\"\n\"x\r\ny\",z",
            new[] { new[] { "a,b", "uno\ndos" }, new[] { "x\r\ny", "z" } } },
        { "doubled quotes", "\"di \"\"sí\"\"\",\"\"\"\",\"a\"\"\"", new[] { new[] { "di \"sí\"", "\"", "a\"" } } },
        { "accents and pipes", "Sí,restaurante|comida rápida|Ñame", new[] { new[] { "Sí", "restaurante|comida rápida|Ñame" } } },
        { "an empty line is a record of one empty cell", "a\n\nb", new[] { new[] { "a" }, new[] { "" }, new[] { "b" } } },
        { "nothing", "", new string[0][] },
    };

    [Theory]
    [MemberData(nameof(Tablas))]
    public void Reads_cells_exactly_as_written(string caso, string texto, string[][] esperado)
    {
        _ = caso; // names the case in the test list
        Assert.Equal(esperado, TablaCsv.Registros(texto));
    }

    /// <summary>
    /// Records count from 1. In the first case the open quote swallows the line break and all that
    /// follows, so the error still belongs to record 1 although the text has two lines.
    /// </summary>
    [Theory]
    [InlineData("a,\"b\nc,d", "Record 1", "never closed")]
    [InlineData("a,b\nc,d\"e", "Record 2", "quote inside")]
    [InlineData("a,b\n\"c\"d,e", "Record 2", "follows a closing quote")]
    public void Malformed_text_is_an_error_naming_the_record(string texto, string registro, string que)
    {
        var e = Assert.Throws<InvalidDataException>(() => TablaCsv.Registros(texto));
        Assert.Contains(registro, e.Message);
        Assert.Contains(que, e.Message);
    }

    /// <summary>
    /// Seventeen columns; the rows below that follow this order must have as many cells.
    /// </summary>
    private const string Cabecera = "posicion,imagen,clase,nombre,direccion,numerotelefono,telefonowhatsapp,descripcion,textodomicilio,domicilio,"
        + "palabrasclave,direccionmaps,direccionredes,redes,whatsapp,ubicacion,instagram";

    [Fact]
    public void Rows_map_cells_by_column_name_and_flags_by_1()
    {
        // the same row with its columns in another order
        const string fila = "2,item3,HELADERÍAS,Helados La Vaquita,No aplica ,311 4567823,,\"Línea uno\nNúmero 2: 3000000000\",Si,1,"
            + "helado| paletas |,,\" https://www.instagram.com/x/\",0,1,0,1";
        var columnas = Cabecera.Split(',');
        var celdas = TablaCsv.Registros(fila)[0];
        // One reversed index order serves both header and cells, so each value stays under its own
        // column name.
        var orden = Enumerable.Range(0, columnas.Length).Reverse().ToArray();
        // Quotes each cell and doubles its inner quotes, so the line break in the description and
        // the leading space of the link survive the second read.
        string Csv(string[] cab, string[] c) => string.Join(",", cab) + "\n" + string.Join(",", c.Select(x => "\"" + x.Replace("\"", "\"\"") + "\""));
        var normal = ContenidoCatalogo.Leer(Cabecera + "\n" + fila);
        var alReves = ContenidoCatalogo.Leer(Csv(orden.Select(i => columnas[i]).ToArray(), orden.Select(i => celdas[i]).ToArray()));

        // The result is indexed by category position, so the row whose first cell is 2 sits in
        // normal[2].
        var f = Assert.Single(normal[2]);
        Assert.Equal(f, Assert.Single(alReves[2]));
        // The keyword cell is still one unsplit string here. The flag cells 1, 0, 1, 0, 1 become
        // domicilio, whatsapp and instagram true, redes and ubicacion false.
        Assert.Equal(new ContenidoCatalogo.Fila(2, "item3", "HELADERÍAS", "Helados La Vaquita", "No aplica ", "311 4567823", "",
            "Línea uno\nNúmero 2: 3000000000", "Si", true, "helado| paletas |", "", " https://www.instagram.com/x/", false, true, false, true), f);
        // Categories without rows give empty lists, not null.
        Assert.All(normal.Where((_, p) => p != 2), l => Assert.Empty(l));
    }

    /// <summary>
    /// The first two rows are one cell short and one cell over. "-1" and " 1" fail as numbers, so a
    /// sign or a space is refused before any range check, while 24 parses and fails as a position.
    /// </summary>
    [Theory]
    [InlineData("0,item1,X,N,D,3,3,d,Sí,1,k,,,0,0,0", "16 cells")]
    [InlineData("0,item1,X,N,D,3,3,d,Sí,1,k,,,0,0,0,0,0", "18 cells")]
    [InlineData("24,item1,X,N,D,3,3,d,Sí,1,k,,,0,0,0,0", "unknown category position 24")]
    [InlineData("-1,item1,X,N,D,3,3,d,Sí,1,k,,,0,0,0,0", "not a number")]
    [InlineData(" 1,item1,X,N,D,3,3,d,Sí,1,k,,,0,0,0,0", "not a number")]
    public void A_bad_row_stops_the_read_with_its_reason(string fila, string que)
    {
        var e = Assert.Throws<InvalidDataException>(() => ContenidoCatalogo.Leer(Cabecera + "\n" + fila));
        Assert.Contains(que, e.Message);
    }

    /// <summary>
    /// The text has a header and no rows, so the columns must be checked even when there is nothing
    /// to map.
    /// </summary>
    [Fact]
    public void A_missing_column_is_named()
    {
        var e = Assert.Throws<InvalidDataException>(() => ContenidoCatalogo.Leer(Cabecera.Replace(",instagram", "") + "\n"));
        Assert.Contains("\"instagram\"", e.Message);
    }

    [Theory]
    [InlineData("@0", 0)]
    [InlineData("@1", 1)]
    [InlineData("@2", -1)]  // not an earlier row: a keyword of its own
    [InlineData("@", -1)]
    [InlineData("@-1", -1)]
    [InlineData("@a", -1)]
    public void A_keyword_cell_at_N_shares_the_list_of_an_earlier_row(string celda, int compartida)
    {
        ContenidoCatalogo.Fila F(string k) => new(0, "item1", "X", "N", "D", "3", "3", "d", "Sí", true, k, "", "", false, false, false, false);
        var listas = ContenidoCatalogo.ListasDePalabras(new[] { F("a|b"), F("c"), F(celda) });
        Assert.Equal(new[] { "a", "b" }, listas[0]);
        // A reference yields the same list object, not an equal copy.
        if (compartida >= 0) Assert.Same(listas[compartida], listas[2]);
        else Assert.Equal(new[] { celda }, listas[2]);
    }

    /// <summary>
    /// An empty cell gives one empty keyword rather than no keywords, and a bar at the end adds an
    /// empty one too.
    /// </summary>
    [Theory]
    [InlineData("a|b|c", new[] { "a", "b", "c" })]
    [InlineData("", new[] { "" })]
    [InlineData("a||b|", new[] { "a", "", "b", "" })]
    [InlineData(" a | b", new[] { " a ", " b" })]
    public void Keyword_cells_split_on_the_bar_as_written(string celda, string[] palabras)
    {
        var f = new ContenidoCatalogo.Fila(0, "item1", "X", "N", "D", "3", "3", "d", "Sí", true, celda, "", "", false, false, false, false);
        Assert.Equal(palabras, Assert.Single(ContenidoCatalogo.ListasDePalabras(new[] { f })));
    }
}
