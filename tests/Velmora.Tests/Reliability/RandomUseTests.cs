using System.Numerics;
using Velmora.App.Escena;
using Velmora.Desktop;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Tests.Support;

namespace Velmora.Tests.Reliability;

/// <summary>Random use through the headless host's input queue.</summary>
internal sealed class HostActuator(HeadlessHost h) : IActuador
{
    // as a person would, once the screen that the last tap opened takes taps
    public void Tocar(Vector2 p) { h.RunUntil(h.Scene.Input.PressesDroppedUntil); h.Scene.Input.Enqueue(new PointerDown(p)); h.Scene.Input.Enqueue(new PointerUp(p)); }
    public void Atras() => h.Scene.Input.Enqueue(new KeyDown(Key.Escape));
    public void Escribir(string t) => h.Scene.Input.Enqueue(new TextInput(t));
    public void Tecla(Key k) => h.Scene.Input.Enqueue(new KeyDown(k));
    public void Rueda(Vector2 p, float n) => h.Scene.Input.Enqueue(new Wheel(p, n));
    public void Esperar() => h.Frames(2);
}

public class RandomUseTests
{
    [Theory]
    [InlineData(7, 4_000, 360, 640)]
    [InlineData(99, 4_000, 1080, 2160)]
    public void Long_random_use_keeps_every_invariant(int seed, int steps, int w, int h) => Correr(seed, steps, w, h);

    /// <summary>The longest run, a class of its own: it runs beside the other tests.</summary>
    public class Larga
    {
        [Theory]
        [InlineData(20260, 20_000, 720, 1280)]
        public void Long_random_use_keeps_every_invariant(int seed, int steps, int w, int h) => Correr(seed, steps, w, h);
    }

    private static void Correr(int seed, int steps, int w, int h)
    {
        var app = new AppHeadless(w, h, runUntil: 4);
        var uso = new UsoAleatorio(app.Escena, seed, new HostActuator(app.Host));
        var fallo = uso.Correr(steps);
        Assert.True(fallo == null, $"replay with seed {fallo?.Semilla} to step {fallo?.Paso}: {fallo}");
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, uso.EstadosVistos.Order());
    }
}

/// <summary>Random use of the real window, with the makers' mailbox and a desktop opener both within its reach.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class RandomUseWindowTests
{
    [FactNeedingDisplay]
    public void Random_use_sends_no_mail_and_opens_no_link_whatever_the_build_holds()
    {
        using var servidor = new Velmora.Tests.Mail.ServidorSmtpPrueba(Velmora.Tests.Mail.CertificadosPrueba.Instancia.Servidor, "clave-del-buzon");
        var dir = Directory.CreateTempSubdirectory("velmora-aleatorio-");
        try
        {
            // an opener that only notes what it was given
            var abiertos = Path.Combine(dir.FullName, "abiertos.txt");
            var abridor = Path.Combine(dir.FullName, "abridor");
            File.WriteAllText(abridor, $"#!/bin/sh\nprintf '%s\\n' \"$1\" >> '{abiertos}'\n");
            File.SetUnixFileMode(abridor, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // a display of its own, where no other test's real input lands on its window; the time limit only
            // catches a hang: 1500 steps at the frame-rate target take over a minute on an idle machine and several
            // on a loaded one
            var r = AppProcess.Run(new[] { "--monkey", "2026", "1500" }, new Dictionary<string, string?>
            {
                ["VELMORA_MAIL_ADDRESS"] = Velmora.Tests.Mail.ServidorSmtpPrueba.Buzon,
                ["VELMORA_MAIL_HOST"] = "127.0.0.1",
                ["VELMORA_MAIL_PORT"] = servidor.Puerto.ToString(),
                ["VELMORA_MAIL_PASSWORD"] = "clave-del-buzon",
                ["VELMORA_TRUST_CA_FILE"] = Velmora.Tests.Mail.CertificadosPrueba.Instancia.ArchivoAutoridad,
                ["VELMORA_URL_OPENER"] = abridor,
            }, timeoutSeconds: 900, screen: "1280x1024");
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Contains("every invariant held", r.Stderr);
            // it did press the forms' send buttons: the demonstration mailbox answered (and refused every second message)
            Assert.Contains("Correo no", r.Stdout);
            Assert.Empty(servidor.Sesiones);
            Assert.False(File.Exists(abiertos), File.Exists(abiertos) ? File.ReadAllText(abiertos) : "");
        }
        finally { dir.Delete(true); }
    }
}
