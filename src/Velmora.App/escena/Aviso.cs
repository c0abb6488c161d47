using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Escena;

/// <summary>A short notice at the bottom of the screen, above every dialog, that hides itself after a few seconds.</summary>
public sealed class Aviso : Component
{
    public Label? texto;
    public float segundos = 2.5f;
    private int generacion;

    public void Mostrar(string mensaje)
    {
        texto!.Text = mensaje;
        // above whatever dialog and veil is open now
        Owner.SetAsLastSibling();
        Owner.SetActive(true);
        int mia = ++generacion;
        Invoke(() => { if (mia == generacion) Owner.SetActive(false); }, segundos);
    }
}
