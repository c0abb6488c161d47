using System.Diagnostics;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Mail;

/// <summary>
/// The attempts of a press run off the main thread: frames go on while the server keeps silent, every input is
/// dropped until the result, and the result is applied whole in one frame; then the app answers again.
/// </summary>
public class EnvioEnSegundoPlanoTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_silent_server_keeps_the_attempts_waiting_frames_go_on_and_input_is_dropped(bool comentario)
    {
        using var mudo = new ServidorRaro(ServidorRaro.Tipo.Mudo);
        var app = new AppCorreo(AppCorreo.Completo(mudo.Puerto), AppCorreo.MailKit(plazo: 0.6));
        string s = comentario ? "c" : "", cerrar = comentario ? "cerrarcomentario" : "cerrar2";
        app.EnviarUno(comentario);
        app.Host.RunFor(0.25);
        Assert.True(app.Correo.Enviando);

        // a person taps the bottom bar, presses Escape and types while the sending indicator shows
        long frames = app.Scene.FrameCount;
        var campo = comentario ? "comentariofield" : "nombretF";
        string antes = app.Campo(campo).Text;
        app.Host.Tap(app.Objeto("botonDos"));
        app.Host.Key(Key.Escape);
        app.Host.Key(Key.Tab);
        app.Host.Type("zzz");
        app.Host.Tap(app.Objeto(cerrar));
        Assert.True(app.Correo.Enviando);
        Assert.True(app.Scene.FrameCount >= frames + 5);
        Assert.False(app.Visible("panelBusqueda"));
        Assert.True(app.Visible("t1" + s));
        Assert.Equal(antes, app.Campo(campo).Text);
        Assert.False(app.Boton(cerrar).Interactable);

        // the result arrives in one frame: the indicators and both close buttons change together
        var reloj = Stopwatch.StartNew();
        while (app.Correo.Enviando)
        {
            Assert.True(reloj.Elapsed < TimeSpan.FromSeconds(30), "the attempts never ended");
            Assert.True(app.Visible("t1" + s));
            Assert.False(app.Visible("t2" + s));
            Thread.Sleep(5);
            app.Host.Frame();
        }
        Assert.False(app.Visible("t1" + s));
        Assert.True(app.Visible("t2" + s));
        Assert.True(app.Boton("cerrar" + (comentario ? "comentario" : "")).Interactable);
        Assert.True(app.Boton(cerrar).Interactable);
        Assert.Equal(comentario ? 4 : 1, mudo.Conexiones);

        // and the app answers again
        app.Tocar(cerrar);
        Assert.False(app.Visible(comentario ? "panelcomentario" : "panel"));
        Assert.Empty(app.Scene.Errors);
    }
}
