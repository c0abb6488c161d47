/*
 * Supplies an empty, non-null picture sequence, so enumerating it yields nothing.
 */
namespace Velmora.Assets;
internal static class Articles { public static IEnumerable<Picture> Pictures() => []; }
