using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Deep copy of an object subtree. Each component becomes a new instance with the template's field values;
/// fields (and lists, arrays and delegates) that refer to objects or components inside the template are remapped
/// to their copies, and everything else is shared.
/// </summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        foreach (var (from, to) in map)
            if (from is Component && to is Component c) Remap(c, map);
        foreach (var to in map.Values)
            if (to is Component c) c.OnCloned();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, src.Tag)
        {
            AnchorMin = src.AnchorMin,
            AnchorMax = src.AnchorMax,
            Pivot = src.Pivot,
            SizeOffset = src.SizeOffset,
            AnchoredPosition = src.AnchoredPosition,
            LocalScale = src.LocalScale,
        };
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            var cc = c.CloneShallow();
            cc.Started = false;
            cc.Registered = false;
            dst.AddClonedComponent(cc);
            map[c] = cc;
        }
        foreach (var child in src.Children)
            dst.Add(CopyTree(child, map));
        return dst;
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private static FieldInfo[] Fields(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, f.FieldType, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, Type declared, Dictionary<object, object> map)
    {
        if (v is SceneObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate d) return RemapDelegate(d, map);
        if (v is string) return v;
        if (v is Array arr && IsRefType(arr.GetType().GetElementType()!))
        {
            var na = (Array)arr.Clone();
            for (int i = 0; i < na.Length; i++)
            {
                var e = na.GetValue(i);
                if (e != null) na.SetValue(RemapValue(e, e.GetType(), map), i);
            }
            return na;
        }
        var vt = v.GetType();
        if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>))
        {
            // every list is the copy's own, as the template's lists are the template's own
            var src = (IList)v;
            var nl = (IList)Activator.CreateInstance(vt)!;
            bool remap = IsRefType(vt.GetGenericArguments()[0]);
            foreach (var e in src) nl.Add(remap && e != null ? RemapValue(e, e.GetType(), map) : e);
            return nl;
        }
        return v;
    }

    private static bool IsRefType(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var outParts = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var nt))
            {
                outParts[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else outParts[i] = p;
        }
        return changed ? Delegate.Combine(outParts)! : d;
    }
}
