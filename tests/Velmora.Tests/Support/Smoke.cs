/*
 * Runs the whole scene headless to second 4, expecting no errors and 24 categories.
 */
namespace Velmora.Tests.Support;

public class SmokeTests
{
    [Fact]
    public void The_scene_builds_and_runs_past_the_cover_without_errors()
    {
        var app = new AppHeadless(runUntil: 4);
        Assert.Empty(app.Scene.Errors);
        Assert.Equal(24, app.Escena.Almacen.listaClases.Count);
    }
}
