/*
 * Checks the article list and its reading panel in the whole headless app, then the article texts
 * on their own. Each list test builds a fresh AppArticulos, which by default has run for 4
 * seconds, so the rows already exist; the timing test starts at 0 to watch them arrive. Row i,
 * article i and entry i of the expected arrays belong together, so a reordered article must be
 * moved in all of them. The text tests need no app: they read the static TextosArticulos directly.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Velmora.App.Articles;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Tests.Articles;

public class ListaArticulosTests
{
    /// <summary>
    /// Expected headings by row index, so the order matters as much as the words.
    /// </summary>
    private static readonly string[] Encabezados =
    {
        "ALGUNOS DATOS CURIOSOS SOBRE VELMORA", "EL CAFÉ, MOTOR DE LA ECONOMÍA DE VELMORA", "POBLACIÓN Y GENTE DE VELMORA",
        "ORIGEN DE SU NOMBRE Y FUNDACIÓN", "SIGNIFICADO DE LA BANDERA DE VELMORA", "TEMPLO DE NUESTRA SEÑORA DE LAS MERCEDES",
        "SITIOS CULTURALES DEL MUNICIPIO",
    };

    /// <summary>
    /// Parallel to Encabezados: one title per row, the last two differing from the first five.
    /// </summary>
    private static readonly string[] Titulos = { "VELMORA", "VELMORA", "VELMORA", "VELMORA", "VELMORA", "VELMORA TURISMO", "VELMORA TURISMO" };

    [Fact]
    public void The_seven_rows_come_half_a_second_after_the_list_starts_in_order_and_grow_the_container_one_spacing_each()
    {
        var a = new AppArticulos(720, 1280, runUntil: 0);
        a.Host.Frame(); // the list controller starts in this frame
        // Read after the first frame, because the half second counts from the controller's start
        // and not from time zero.
        double inicio = a.Scene.Time;
        // a container that starts with some size: the rows add to its height and zero its width offset
        a.Contenedor.SizeOffset = new Vector2(25, 40);
        var alto0 = a.Contenedor.SizeOffset;

        // 0.49 and 0.51 bracket the half second: nothing at all may have changed just before it,
        // and all seven rows must be there just after it.
        a.Host.RunUntil(inicio + 0.49);
        Assert.Empty(a.Admin.listaArticulos);
        Assert.Equal(0, a.Contenedor.ChildCount);
        Assert.Equal(alto0, a.Contenedor.SizeOffset);

        a.Host.RunUntil(inicio + 0.51);
        Assert.Equal(7, a.Admin.listaArticulos.Count);
        Assert.Equal(7, a.Contenedor.ChildCount);
        // 720 x 1280 is band 5: 280 per row
        Assert.Equal(new Vector2(0, alto0.Y + 7 * 280), a.Contenedor.SizeOffset);
        for (int i = 0; i < 7; i++)
        {
            var fila = a.Fila(i);
            // The row holds the very object in the controller's list, not an equal copy.
            Assert.Same(a.Admin.listaArticulos[i], fila.articulo);
            Assert.Equal(Titulos[i], fila.title!.Text);
            Assert.Equal(Encabezados[i], fila.encabezado!.Text);
            Assert.Equal(Vector3.One, a.Filas[i].LocalScale);
        }

        // nothing rebuilds or extends the list later
        a.Host.RunUntil(5);
        Assert.Equal(7, a.Contenedor.ChildCount);
        // 1960 is 7 x 280. A second build would add to the height again, and so show up here even
        // if the child count stayed at seven.
        Assert.Equal(alto0.Y + 1960, a.Contenedor.SizeOffset.Y);
        Assert.Empty(a.Scene.Errors);
    }

    // a phone-shaped window takes the spacing of its aspect band; any other a card of its picture's shape (156 points)
    [Theory]
    [InlineData(1080, 2160, 408.649f)] // band 6: 2160 × 560 / 2960 per row
    [InlineData(600, 1000, 238.095f)]  // band 4: 1000 × 400 / 1680
    [InlineData(768, 1024, 156f)]      // 600 points wide: no phone
    [InlineData(1280, 720, 156f)]      // landscape
    public void The_list_takes_its_row_spacing_from_the_screen_shape_when_phone_shaped_else_from_its_cards(int w, int h, float espacio)
    {
        var a = new AppArticulos(w, h);
        // The whole height is compared, so this also holds the container to a starting height of
        // zero. For 600 x 1000 it is 7 x 238.095 = 1666.67, compared to two decimals.
        Assert.Equal(7 * espacio, a.Contenedor.SizeOffset.Y, 2);
        Assert.Empty(a.Scene.Errors);
    }

    [Fact]
    public void Each_row_shows_the_picture_of_its_article_and_the_shared_byline()
    {
        var a = new AppArticulos();
        a.AbrirLista();
        // Picture index for each row. Rows 0, 3 and 6 share picture 0, which is how five pictures
        // serve seven rows.
        int[] indices = { 0, 4, 2, 0, 3, 1, 0 };
        var imagenes = a.Admin.imagenesArticulos;
        Assert.Equal(5, imagenes.Select(p => p.Name).Distinct().Count());
        for (int i = 0; i < 7; i++)
        {
            var fila = a.Fila(i);
            Assert.Same(imagenes[indices[i]], fila.imagen!.Picture);
            Assert.Same(imagenes[indices[i]], fila.articulo!.imagen);
            Assert.Equal("articulo" + indices[i], fila.imagen.Picture!.Name);
            Assert.Equal(TextosArticulos.Firma, fila.descripcion!.Text);
        }
        Assert.Empty(a.Scene.Errors);
    }

    [Fact]
    public void Tapping_the_third_row_opens_its_article_over_the_list_and_sets_state_5()
    {
        var a = new AppArticulos();
        a.AbrirLista();
        // State 0 holds while the list is open too; only opening an article moves it to 5, and
        // Escape must bring it back to 0.
        Assert.Equal(0, a.C.Botones.estado);
        a.App.Tap("contenedor/2");

        var l = a.Lectura;
        Assert.Equal(5, a.C.Botones.estado);
        Assert.Equal(Vector3.One, a.PanelLectura.LocalScale);
        Assert.False(l.panelTurismo!.ActiveSelf);
        Assert.Same(a.Admin.imagenesArticulos[2], l.imagen!.Picture);
        Assert.Equal("VELMORA", l.title!.Text);
        Assert.Equal("POBLACIÓN Y GENTE DE VELMORA", l.encabezado!.Text);
        Assert.Equal(TextosArticulos.Firma, l.descripcion!.Text);
        Assert.Equal(TextosArticulos.Todos[2].Contenido, l.contenido!.Text);
        Assert.True(SceneQueries.ShowsText(a.Scene, "POBLACIÓN Y GENTE DE VELMORA"));
        // The open panel must hide the list's title from view, not merely add its own text to the
        // screen.
        Assert.False(SceneQueries.ShowsText(a.Scene, EscenaArticulos.TituloLista));

        // back: the list again, with its rows in place
        a.Atras();
        Assert.Equal(0, a.C.Botones.estado);
        Assert.True(SceneQueries.ShowsText(a.Scene, EscenaArticulos.TituloLista));
        Assert.Equal(7, a.Contenedor.ChildCount);
        Assert.Empty(a.Scene.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Building_with_no_rows_changes_nothing(int n)
    {
        var a = new AppArticulos();
        var antes = a.Contenedor.SizeOffset;
        // Calls the row builder directly on a list that is already filled. A count of zero or less
        // must add no row and leave the container's offset alone, its width part included.
        a.Admin.modificarListametodo2(n, a.Admin.listaArticulos, 280);
        a.Host.Frame();
        Assert.Equal(7, a.Contenedor.ChildCount);
        Assert.Equal(antes, a.Contenedor.SizeOffset);
        Assert.Empty(a.Scene.Errors);
    }
}

/// <summary>The seven articles as the app ships them: the form every body and byline keeps.</summary>
public class TextosArticulosTests
{
    public static TheoryData<int> Indices => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Indices))]
    public void Each_body_is_spanish_prose_of_600_to_1500_characters_in_paragraphs_separated_by_a_line_holding_a_space(int i)
    {
        var t = TextosArticulos.Todos[i];
        Assert.InRange(t.Contenido.Length, 600, 1500);
        // The separator is newline, space, newline. A plain empty line does not split, so its
        // newlines stay inside a paragraph and fail the check below.
        var parrafos = t.Contenido.Split("\n \n");
        Assert.True(parrafos.Length >= 2, "several paragraphs");
        Assert.All(parrafos, p => { Assert.DoesNotContain('\n', p); Assert.Equal(p.Trim(), p); Assert.NotEmpty(p); });
        // Upper-casing must change nothing, which proves that no lower-case letter is left,
        // accented ones included.
        Assert.Equal(t.Encabezado.ToUpperInvariant(), t.Encabezado);
        Assert.Equal(t.Titulo.ToUpperInvariant(), t.Titulo);
        // Imagen is an index into the pictures, so it must stay below their number.
        Assert.InRange(t.Imagen, 0, EscenaArticulos.NumeroImagenes - 1);
    }

    [Fact]
    public void The_byline_names_the_author_then_the_date_as_dd_mm_yyyy()
    {
        var lineas = TextosArticulos.Firma.Split('\n');
        Assert.Equal(2, lineas.Length);
        // Needs at least two characters after "Por: ", with no space at either end of the name.
        Assert.Matches(new Regex(@"^Por: \S.*\S$"), lineas[0]);
        var fecha = Regex.Match(lineas[1], @"^(\d\d) / (\d\d) / (\d{4})$");
        Assert.True(fecha.Success, lineas[1]);
        // The pattern checks only the digits' layout; parsing also rejects impossible dates, such
        // as 31 / 02 in any year.
        Assert.True(DateTime.TryParseExact(lineas[1].Replace(" / ", "/"), "dd/MM/yyyy", null, System.Globalization.DateTimeStyles.None, out _));
    }

    [Fact]
    public void The_first_article_introduces_the_series_and_names_the_subjects_of_the_next_four()
    {
        // Lower-cased so that a subject still matches where it begins a sentence.
        var cuerpo = TextosArticulos.Todos[0].Contenido.ToLowerInvariant();
        Assert.Contains("serie", cuerpo);
        // The subjects follow articles 1 to 4: coffee, population, name and foundation together,
        // then the flag.
        foreach (var tema in new[] { "café", "población", "nombre", "fundación", "bandera" })
            Assert.Contains(tema, cuerpo);
    }
}
