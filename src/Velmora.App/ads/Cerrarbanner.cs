using Velmora.Engine;

namespace Velmora.App.Ads;

/// <summary>A close control: hides one object of the scene, <see cref="adesaparecer"/>, and nothing else.</summary>
public sealed class Cerrarbanner : Component
{
    /// <summary>The object that the close control hides; the scene supplies it.</summary>
    public SceneObject? adesaparecer;

    public void cerrar() => adesaparecer?.SetActive(false);
}
