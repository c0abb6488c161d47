using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Ui;

namespace Velmora.Bench;

/// <summary>
/// One frame of a scene of 300 labels and 300 images, every one on screen (a grid of 300 cards on a 450 x 800
/// canvas), laid out and drawn into a renderer that draws nothing. <see cref="FrameRedibujado"/>: a frame that
/// draws everything again with the text laid out already; <see cref="FrameTextosNuevos"/>: a frame in which every
/// label got a new text, so the layout pass lays out the text of all 300.
/// </summary>
[MemoryDiagnoser]
public class EtiquetasBench
{
    public const int Tarjetas = 300;
    private HeadlessHost host = null!;
    private readonly List<Label> etiquetas = new();
    private string[][] textos = null!;
    private int vuelta;

    [GlobalSetup]
    public void Preparar()
    {
        host = new HeadlessHost(450, 800);
        var s = host.Scene;
        s.Root.AddComponent(new Canvas(450, 800) { Background = Color.White });
        var rejilla = s.Root.Add(new SceneObject("rejilla"));
        rejilla.AnchorMin = Vector2.Zero; rejilla.AnchorMax = Vector2.One; rejilla.Pivot = Vector2.Zero;
        rejilla.AddComponent(new Grid { Columns = 10, CellHeight = 24, Gap = 2, Padding = 4 });
        var foto = new Picture("foto", 64, 64);
        for (int i = 0; i < Tarjetas; i++)
        {
            var tarjeta = rejilla.Add(new SceneObject($"tarjeta{i}"));
            tarjeta.AddComponent(new Panel { Color = new Color(240, 240, 240), Radius = 3 });
            var img = tarjeta.Add(new SceneObject("imagen")).Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0), new Vector2(12, 12));
            img.AddComponent(new ImageView { Picture = foto });
            var texto = tarjeta.Add(new SceneObject("texto")).Stretch(14, 1, 1, 1);
            etiquetas.Add(texto.AddComponent(new Label { Text = $"Local {i}", FontSize = 8, MaxLines = 2, VerticalAlign = TextAlign.Center }));
        }
        textos = new[]
        {
            etiquetas.Select((_, i) => $"Tienda {i} abierta").ToArray(),
            etiquetas.Select((_, i) => $"Local {i}").ToArray(),
        };
        host.Frames(3);
        s.Redraw.ForceWhole = true;
        host.Frame();
        if (s.Errors.Count > 0 || !s.LastFrameDrawn) throw new InvalidOperationException("the grid did not draw");
        int enPantalla = s.VisibleObjects().Count(o => o.ScreenRect.Bottom <= 800 && o.ScreenRect.Y >= 0 && o.Name == "texto");
        if (enPantalla != Tarjetas) throw new InvalidOperationException($"{enPantalla} labels on screen, not {Tarjetas}");
    }

    [Benchmark]
    public void FrameRedibujado()
    {
        host.Scene.Redraw.ForceWhole = true;
        host.Frame();
    }

    [Benchmark]
    public void FrameTextosNuevos()
    {
        var t = textos[vuelta++ & 1];
        for (int i = 0; i < etiquetas.Count; i++) etiquetas[i].Text = t[i];
        host.Frame();
    }
}
