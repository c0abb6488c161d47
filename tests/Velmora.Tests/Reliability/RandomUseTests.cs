/*
 * Sends seeded random taps, keys, text and wheel turns through HostActuator into the scene's
 * queue, at three window sizes, and reports the seed and step to replay when a run fails.
 */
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
    public void Tocar(Vector2 p) { h.RunUntil(h.Scene.Input.PressesDroppedUntil); h.Scene.Enqueue(new PointerDown(p)); h.Scene.Enqueue(new PointerUp(p)); }
    public void Atras() => h.Scene.Enqueue(new KeyDown(Key.Escape));
    public void Escribir(string t) => h.Scene.Enqueue(new TextInput(t));
    public void Tecla(Key k) => h.Scene.Enqueue(new KeyDown(k));
    public void Rueda(Vector2 p, float n) => h.Scene.Enqueue(new Wheel(p, n));
    /// <summary>
    /// Advances the host by two frames; keys, text and wheel turns above are only queued.
    /// </summary>
    public void Esperar() => h.Frames(2);
}

public class RandomUseTests
{
    [Theory]
    [InlineData(20260, 20_000, 720, 1280)]
    [InlineData(7, 4_000, 360, 640)]
    [InlineData(99, 4_000, 1080, 2160)]
    public void Long_random_use_keeps_every_invariant(int seed, int steps, int w, int h)
    {
        var app = new AppHeadless(w, h, runUntil: 4);
        var uso = new UsoAleatorio(app.Escena, seed, new HostActuator(app.Host));
        // Null means that the run found no failure, hence the null-conditional reads in the
        // message.
        var fallo = uso.Correr(steps);
        Assert.True(fallo == null, $"replay with seed {fallo?.Semilla} to step {fallo?.Paso}: {fallo}");
        // Guards against a run that passes by staying on a few screens: states 0 to 5 must all
        // have been seen, in whatever order.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, uso.EstadosVistos.Order());
    }
}
