using Velmora.App.Escena;

namespace Velmora.App.Ads;

public static class EscenaAnuncios
{
    /// <summary>Places the advertising components in the scene.</summary>
    public static void Construir(EscenaContexto c) { }
}
