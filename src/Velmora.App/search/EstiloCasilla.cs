using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Search;

/// <summary>Keeps a chip's caption readable on both fills: dark on the light chip, white and bold on the filled one.</summary>
public sealed class EstiloCasilla : Component, IRecolorable
{
    public void Recolor(Func<Color, Color> map)
    {
        colorApagado = map(colorApagado);
        colorEncendido = map(colorEncendido);
    }

    public Toggle? toggle;
    public Label? texto;
    public Color colorApagado;
    public Color colorEncendido;

    protected override void Update()
    {
        if (toggle == null || texto == null) return;
        bool on = toggle.IsOn;
        var c = on ? colorEncendido : colorApagado;
        if (texto.Color == c && texto.Bold == on) return;
        texto.Color = c;
        texto.Bold = on;
        Scene.Invalidate();
    }
}
