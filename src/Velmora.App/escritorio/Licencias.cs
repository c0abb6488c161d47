namespace Velmora.App.Escritorio;

/// <summary>
/// Every component the published program carries, with its licence, as the About dialog shows them. The package's
/// machine-readable copyright file (packaging/copyright.in, with the licences' texts) names the same ones.
/// </summary>
public static class Licencias
{
    public readonly record struct Componente(string Nombre, string Licencia);

    public static readonly Componente[] Componentes =
    {
        new("Velmora App: el programa, sus imágenes, el catálogo y los artículos", "todos los derechos reservados"),
        new(".NET (el entorno y sus bibliotecas)", "MIT"),
        new("MailKit y MimeKit", "MIT"),
        new("BouncyCastle.Cryptography", "MIT"),
        new("Tmds.DBus.Protocol", "MIT"),
        new("SkiaSharp", "MIT"),
        new("Skia", "BSD-3-Clause"),
        new("libpng", "Libpng"),
        new("libjpeg-turbo", "IJG, BSD-3-Clause y Zlib"),
        new("FreeType", "FTL o GPL-2+"),
        new("Raylib-cs", "Zlib"),
        new("raylib y GLFW", "Zlib"),
        new("Fuentes DejaVu", "Bitstream Vera"),
        new("Noto Color Emoji", "OFL-1.1"),
    };

    /// <summary>Where the licences' full texts are: the package's copyright file, or the one beside the program.</summary>
    public const string DondeTextos = "Los textos completos están en /usr/share/doc/velmora/copyright (o en el archivo copyright junto al programa).";
}
