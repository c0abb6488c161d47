using Velmora.Engine;

namespace Velmora.App.Escena;

/// <summary>
/// The app's one visual theme: palette, type scale, spacing and corner radius. Sizes are given in design points
/// (a 450 x 800 window has one point per pixel) and converted to canvas units with <see cref="P"/>, so the same
/// scene reads the same at every screen size.
/// </summary>
public sealed class Tema
{
    public Tema(int screenWidth, int screenHeight)
    {
        Unidad = Math.Max(0.35f, Math.Min(screenWidth / 450f, screenHeight / 800f));
    }

    /// <summary>Canvas units per design point.</summary>
    public float Unidad { get; }
    public float P(float points) => points * Unidad;
    public int F(float points) => Math.Max(6, (int)MathF.Round(points * Unidad));

    // palette (every text colour below has at least 4.5:1 against the background it is used on)
    public static readonly Color Primario = Color.Hex("#0F6E73");
    public static readonly Color PrimarioOscuro = Color.Hex("#0A4F53");
    public static readonly Color PrimarioClaro = Color.Hex("#D7ECEC");
    public static readonly Color Acento = Color.Hex("#F28C28");
    public static readonly Color AcentoOscuro = Color.Hex("#B35A00");
    public static readonly Color Fondo = Color.Hex("#F6F4EF");
    public static readonly Color Tarjeta = Color.Hex("#FFFFFF");
    public static readonly Color Texto = Color.Hex("#1F2A30");
    public static readonly Color TextoSuave = Color.Hex("#4E5B61");
    public static readonly Color Borde = Color.Hex("#D5DADC");
    public static readonly Color BordeFuerte = Color.Hex("#5E6B70");
    public static readonly Color Exito = Color.Hex("#2E7D32");
    public static readonly Color Error = Color.Hex("#C62828");
    public static readonly Color Velo = new(20, 30, 34, 150);
    public static readonly Color Presionado = new(0, 0, 0, 28);
    /// <summary>Under the resting pointer of a desktop: a control shows it can be pressed.</summary>
    public static readonly Color Encima = new(0, 0, 0, 12);
    public static readonly Color TarjetaEncima = Color.Hex("#F0F6F6");

    // type scale, in points
    public const float Titulo = 22;
    public const float Subtitulo = 18;
    public const float Cuerpo = 15;
    public const float Pequeno = 13;
    public const float Leyenda = 11.5f;

    // spacing and shape, in points
    public const float Margen = 16;
    public const float Espacio = 10;
    public const float Radio = 12;
    public const float AltoEncabezado = 56;
    public const float AltoBarra = 64;
    public const float AltoBanner = 50;
    public const float AltoControl = 48;
}
