using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Ui;

namespace Velmora.App.Articles;

/// <summary>
/// The reading panel's controller: shows the panel over the article list, fills it, sizes the body from the
/// title's last best-fit layout and switches the scroll view between elastic (0.5 s after an opening) and clamped
/// (whenever the panel is left). It never hides the panel itself.
/// </summary>
public sealed class LecturaGrafico : Component
{
    public SceneObject? panel;
    public SceneObject? panelTurismo;
    public Canvas? canvas;
    public ImageView? imagen;
    public Label? title;
    public Label? encabezado;
    public Label? descripcion;
    public Label? contenido;
    public SceneObject? lecturapanelcontenido;
    public ScrollView? lecturapanelscroll;

    public void mostrar()
    {
        panelTurismo!.SetActive(false);
        panel!.LocalScale = Vector3.One;
    }

    public void cambiarcontenido(string ptitle, string pencabezado, string pdescripcion, string texto)
    {
        title!.Text = ptitle;
        encabezado!.Text = pencabezado;
        descripcion!.Text = pdescripcion;
        contenido!.Text = texto;
        contenido.FontSize = GetCurrentDynamicFontSize();
        lecturapanelcontenido!.WorldPosition = Vector3.Zero;
        Invoke(cambiarmovimiento, 0.5f);
    }

    public void cambiarmovimiento() => lecturapanelscroll!.Movement = MovementType.Elastic;
    public void cambiarmovimiento2() => lecturapanelscroll!.Movement = MovementType.Clamped;

    public int GetCurrentDynamicFontSize() => Browse.TamanoDinamico.Calcular(title, canvas);
}
