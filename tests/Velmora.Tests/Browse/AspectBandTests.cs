/*
 * Checks how the ratio of screen height to width picks one of six bands, and how the band sets
 * list spacings and panel sizes. The table test asks BandaAspecto for the numbers, then builds the
 * app at the same size and compares what the scaling component did to the real panels in its first
 * frame. The threshold test covers the edges between bands, and the last one what happens when a
 * panel is missing. Vector sizes are compared through Tolerance, since the expected values are
 * rounded.
 */
using System.Numerics;
using Velmora.App.Browse;
using Velmora.Tests.Support;
using static Velmora.App.Browse.BandaAspecto.Columna;

namespace Velmora.Tests.Browse;

public class AspectBandTests
{
    // width, height, band, result-list, article-list, tourism-list spacing, panel2, panelbusqueda = panelAgregar, panelinformacion
    // (NaN: the panel keeps the size the scene gave it)
    public static TheoryData<int, int, int, float, float, float, float, float, float> Bands => new()
    {
        { 720, 1280, 5, 96f, 280f, 92f, 840f, float.NaN, float.NaN },
        { 1080, 1920, 5, 144f, 420f, 138f, 1260f, float.NaN, float.NaN },
        { 1080, 2160, 6, 140.108f, 408.649f, 134.270f, 1111.378f, -131.351f, -131.351f },
        { 768, 1024, 2, 102.4f, 294.4f, 96f, 1122.56f, 102.4f, 64f },
        { 1000, 1300, 2, 130f, 373.75f, 121.875f, 1425.125f, 130f, 81.25f },
        { 800, 1280, 4, 108.190f, 304.762f, 103.619f, 1046.857f, 76.190f, 30.476f },
        { 1280, 720, 1, 76.5f, 219.375f, 73.125f, 920.25f, 90f, 56.25f },
        { 640, 900, 3, 80.625f, 234.375f, 76.875f, 843.75f, 90f, 46.875f },
        // exactly 1.8 is taken as band 5
        { 1000, 1800, 5, 135f, 393.75f, 129.375f, 1181.25f, float.NaN, float.NaN },
        { 450, 800, 5, 60f, 175f, 57.5f, 525f, float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void The_aspect_band_gives_the_spacings_and_the_panel_sizes(int w, int h, int band, float lista, float articulos, float turismo, float panel2, float busqueda, float informacion)
    {
        // For example, 640 x 900 has the ratio 1.406, which lies between 1.4 and 1.55 and so gives
        // band 3.
        Assert.Equal(band, BandaAspecto.DeLaPantalla(w, h).Numero);
        // Within a band the spacing follows the height: in band 5 it is 0.075 of it, so 96 at 1280
        // and 144 at 1920.
        Assert.Equal(lista, BandaAspecto.Valor(w, h, ListaPrincipal), 3);
        Assert.Equal(articulos, BandaAspecto.Valor(w, h, Articulos), 3);
        Assert.Equal(turismo, BandaAspecto.Valor(w, h, Turismo), 3);

        var app = new AppHeadless(w, h, runUntil: 0);
        var e = app.Escena.Escala;
        // Taken before the first frame, while the panels still have the sizes the scene gave them;
        // after it there would be nothing to compare with.
        var before = (e.panelbusqueda!.SizeOffset, e.panelAgregar!.SizeOffset, e.panelinformacion!.SizeOffset);
        app.Host.Frame();
        Assert.Equal(new Vector2(0, panel2), e.panel2!.SizeOffset, new Tolerance(0.002f));
        // NaN marks the rows of band 5, where these three panels must be left untouched. The test
        // has to return here, because a comparison with NaN can never succeed.
        if (float.IsNaN(busqueda))
        {
            Assert.Equal(before, (e.panelbusqueda.SizeOffset, e.panelAgregar.SizeOffset, e.panelinformacion.SizeOffset));
            return;
        }
        Assert.Equal(new Vector2(0, busqueda), e.panelbusqueda.SizeOffset, new Tolerance(0.002f));
        Assert.Equal(new Vector2(0, busqueda), e.panelAgregar.SizeOffset, new Tolerance(0.002f));
        Assert.Equal(new Vector2(0, informacion), e.panelinformacion.SizeOffset, new Tolerance(0.002f));
    }

    // each threshold of the ratio height / width, at the threshold and one pixel of height below it: the threshold
    // itself begins the next band (but 1.8, the last, still belongs to band 5)
    [Theory]
    [InlineData(1000, 1299, 1)]
    [InlineData(1000, 1300, 2)]
    [InlineData(1000, 1399, 2)]
    [InlineData(1000, 1400, 3)]
    [InlineData(1000, 1549, 3)]
    [InlineData(1000, 1550, 4)]
    [InlineData(1000, 1699, 4)]
    [InlineData(1000, 1700, 5)]
    [InlineData(1000, 1800, 5)]
    [InlineData(1000, 1801, 6)]
    public void Each_threshold_of_the_ratio_begins_the_next_band(int w, int h, int band) =>
        Assert.Equal(band, BandaAspecto.DeLaPantalla(w, h).Numero);

    /// <summary>
    /// Panels are sized in the order panel2, panelbusqueda, panelAgregar, panelinformacion. With
    /// the third one null, the first two get their band 2 sizes, the last never reaches its 64, and
    /// the scene records one error.
    /// </summary>
    [Fact]
    public void A_missing_panel_ends_the_sizing_at_that_panel()
    {
        var app = new AppHeadless(768, 1024, runUntil: 0);
        var e = app.Escena.Escala;
        e.panelAgregar = null;
        app.Host.Frame();
        Assert.Equal(1122.56f, e.panel2!.SizeOffset.Y, 2);
        Assert.Equal(102.4f, e.panelbusqueda!.SizeOffset.Y, 2);
        Assert.NotEqual(64f, e.panelinformacion!.SizeOffset.Y);
        Assert.Single(app.Scene.Errors);
    }

    /// <summary>
    /// Compares X and Y separately, each within eps.
    /// </summary>
    private sealed class Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Math.Abs(a.X - b.X) <= eps && Math.Abs(a.Y - b.Y) <= eps;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
