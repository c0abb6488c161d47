namespace Velmora.Assets;
internal static class NavButtons { public static IEnumerable<Picture> Pictures() => []; }
internal static class Brand { public static IEnumerable<Picture> Pictures(Typefaces t) => []; }
internal static class ActionIcons { public static IEnumerable<Picture> Pictures() => []; }
internal static class UiIcons { public static IEnumerable<Picture> Pictures() => []; }
internal static class Articles { public static IEnumerable<Picture> Pictures() => []; }
