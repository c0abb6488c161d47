using Velmora.App.Catalog;

namespace Velmora.Tests.Catalog;

/// <summary>The catalog's expected figures per category, and one build of the catalog shared by the read-only tests.</summary>
public static class TablaCatalogo
{
    public sealed record Categoria(int Posicion, string Nombre, int Entradas, int Domicilio, int Whatsapp, int Ubicacion,
        int Redes, int Instagram, int Palabras, string[] Tipicas);

    public static readonly Categoria[] Categorias =
    {
        new(0, "RESTAURANTES", 26, 26, 21, 7, 13, 2, 213, new[] { "restaurante", "restaurantes", "almuerzo", "almuerzos" }),
        new(1, "COMIDAS RÁPIDAS", 19, 19, 18, 13, 10, 3, 164, new[] { "comida rápida", "comidas rápidas", "hamburguesa", "pizza" }),
        new(2, "HELADERÍAS", 5, 4, 4, 1, 1, 0, 43, new[] { "helado", "helados", "heladería", "ensalada de frutas" }),
        new(3, "SUPERMERCADOS", 11, 8, 5, 8, 1, 0, 74, new[] { "supermercado", "supermercados", "mercado", "frutas y verduras" }),
        new(4, "EXPENDIO DE CARNES", 13, 11, 12, 2, 2, 0, 75, new[] { "carne", "expendio de carnes", "carne de res", "pollo" }),
        new(5, "DROGUERÍAS", 3, 1, 1, 1, 0, 0, 16, new[] { "droguería", "droguerías", "medicamentos" }),
        new(6, "PAPELERÍAS Y VARIEDADES", 5, 3, 4, 1, 2, 1, 57, new[] { "papelería", "papelerías", "papelerías y variedades", "fotocopias" }),
        new(7, "TALLERES Y VEHÍCULOS", 10, 7, 10, 3, 7, 0, 66, new[] { "taller", "talleres", "carros", "vehículos", "vehiculos" }),
        new(8, "TECNOLOGÍA Y VIDEOJUEGOS", 6, 5, 6, 2, 4, 0, 51, new[] { "tecnología y videojuegos", "celulares", "computadores" }),
        new(9, "GRANJA Y MASCOTAS", 4, 3, 4, 0, 1, 1, 24, new[] { "granja", "mascota", "mascotas", "veterinario" }),
        new(10, "EMPRENDIMIENTO", 16, 12, 15, 0, 6, 6, 87, new[] { "emprendimiento" }),
        new(11, "BANCOS Y SERVICIOS", 7, 0, 0, 7, 0, 0, 30, new[] { "banco", "bancos" }),
        new(12, "CAFETERÍA Y PANADERÍA", 7, 6, 7, 1, 2, 1, 64, new[] { "cafetería y panadería", "panadería", "torta", "tortas" }),
        new(13, "PRODUCTOS DEL CAMPO", 5, 5, 5, 0, 0, 2, 30, new[] { "productos del campo", "campo", "huevos" }),
        new(14, "SERVICIOS DE TRANSPORTE", 12, 0, 11, 0, 0, 0, 59, new[] { "transporte", "taxi", "taxis", "servicio de transporte" }),
        new(15, "HOTELES Y TURISMO", 3, 0, 3, 1, 1, 0, 11, new[] { "hoteles y turismo", "hostal" }),
        new(16, "CUIDADO PERSONAL", 2, 0, 2, 0, 0, 0, 6, new[] { "peluquería", "spa" }),
        new(17, "PRODUCTOS PARA BEBÉ", 5, 2, 4, 0, 3, 0, 29, new[] { "productos para bebé", "bebé", "bebés", "piñatas" }),
        new(18, "PRODUCTOS LÁCTEOS", 8, 8, 8, 1, 4, 0, 91, new[] { "lácteo", "lácteos", "productos lácteos", "yogures" }),
        new(19, "ACTIVIDAD FÍSICA", 4, 1, 4, 3, 3, 0, 24, new[] { "deporte", "deportes", "artículos deportivos" }),
        new(20, "DULCERÍA Y DETALLES", 22, 22, 22, 0, 11, 8, 121, new[] { "detalles", "desayunos sorpresa", "dulcería y detalles" }),
        new(21, "FERRETERÍAS Y CONSTRUCCIÓN", 5, 4, 4, 2, 1, 0, 23, new[] { "ferretería", "ferreterías", "construcción" }),
        new(22, "LICORERÍAS", 4, 4, 4, 1, 1, 0, 29, new[] { "licorería", "licorerías", "licorera", "licores" }),
        new(23, "ROPA Y ACCESORIOS", 14, 11, 13, 3, 6, 3, 74, new[] { "ropa", "ropa y accesorios", "ropa para mujer", "ropa para hombre" }),
    };

    public static IEnumerable<object[]> Filas => Categorias.Select(c => new object[] { c.Posicion, c.Nombre });

    public static IEnumerable<string> Nombres => Categorias.Select(c => c.Nombre);

    private static readonly Lazy<List<ClaseElemento>> construido = new(InformeCatalogo.Construir);

    /// <summary>One build of the catalog, for tests that only read it.</summary>
    public static List<ClaseElemento> Clases => construido.Value;

    public static IEnumerable<(int Posicion, ClaseElemento Clase, Elemento Elemento)> Entradas =>
        Clases.SelectMany((c, p) => c.elementos.Select(e => (p, c, e)));

    public static List<Elemento> Todas => Entradas.Select(x => x.Elemento).ToList();
}
