using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>
/// Deep copy of an object subtree. Each component becomes a new instance with the template's field values;
/// fields (and lists, arrays and delegates) that refer to objects or components inside the template are remapped
/// to their copies, and everything else is shared. Every list is the copy's own, as the template's lists are the
/// template's own.
/// </summary>
/// <remarks>
/// What a field can hold is known from its declared type, so each component class is looked at once: the fields
/// that can never need remapping (numbers, strings, sealed classes such as pictures and styles) are left out of its
/// plan, and a copy visits only the others.
/// </remarks>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        // the look-up tables of the last copy are used again (a copy made by OnCloned makes its own)
        var (map, copies) = spare ?? (new Dictionary<object, object>(ReferenceEqualityComparer.Instance), new List<Component>());
        spare = null;
        try
        {
            var copy = CopyTree(template, map, copies);
            foreach (var c in copies) Remap(c, map);
            foreach (var c in copies) c.OnCloned();
            return copy;
        }
        finally
        {
            map.Clear();
            copies.Clear();
            spare = (map, copies);
        }
    }

    [ThreadStatic] private static (Dictionary<object, object> map, List<Component> copies)? spare;

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<Component> copies)
    {
        var dst = new SceneObject(src.Name, src.Tag, src.ComponentList.Count, src.ChildList.Count)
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
        foreach (var c in src.ComponentList)
        {
            var cc = c.CloneShallow();
            cc.Started = false;
            cc.Registered = false;
            dst.AddClonedComponent(cc);
            map[c] = cc;
            copies.Add(cc);
        }
        foreach (var child in src.ChildList)
            dst.Add(CopyTree(child, map, copies));
        return dst;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>The fields of a component class (and its bases up to <see cref="Component"/>) that may need remapping.</summary>
    private static FieldInfo[] Plan([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type t)
    {
        if (Plans.TryGetValue(t, out var plan)) return plan;
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (MayNeedRemap(f.FieldType)) list.Add(f);
        return Plans[t] = list.ToArray();
    }

    /// <summary>
    /// False when no value of the declared type can be an object, a component, a delegate, an array or a list: value
    /// types, strings and sealed classes other than those. Such a field keeps the template's value.
    /// </summary>
    private static bool MayNeedRemap(Type declared)
    {
        if (declared.IsValueType || declared == typeof(string)) return false;
        if (!declared.IsSealed) return true;
        return typeof(SceneObject).IsAssignableFrom(declared) || typeof(Component).IsAssignableFrom(declared)
            || typeof(Delegate).IsAssignableFrom(declared) || declared.IsArray;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in Plan(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is SceneObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate d) return RemapDelegate(d, map);
        if (v is string) return v;
        if (v is Array arr)
        {
            if (!IsRefType(arr.GetType().GetElementType()!)) return v;
            var na = (Array)arr.Clone();
            for (int i = 0; i < na.Length; i++)
            {
                var e = na.GetValue(i);
                if (e != null) na.SetValue(RemapValue(e, map), i);
            }
            return na;
        }
        if (v is IList src && ListCopier(v.GetType()) is { } copier)
        {
            // every list is the copy's own, as the template's lists are the template's own
            var nl = copier.Copy(src);
            if (copier.RemapElements)
                for (int i = 0; i < nl.Count; i++)
                    if (nl[i] is { } e) nl[i] = RemapValue(e, map);
            return nl;
        }
        return v;
    }

    private sealed record ListKind(Func<IList, IList> Copy, bool RemapElements);

    private static readonly ConcurrentDictionary<Type, ListKind?> ListKinds = new();

    /// <summary>For a <c>List&lt;T&gt;</c> (exactly), how to copy it; null for any other collection.</summary>
    private static ListKind? ListCopier(Type t)
    {
        if (ListKinds.TryGetValue(t, out var kind)) return kind;
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return ListKinds[t] = null;
        var element = t.GetGenericArguments()[0];
        return ListKinds[t] = new ListKind(ListCopy(element), IsRefType(element));
    }

    /// <summary>
    /// <see cref="CopyList{T}"/> for the element type. An ahead-of-time build has the shared code of every
    /// instantiation over a class, and the value-type lists components hold are named here.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050:RequiresDynamicCode",
        Justification = "Only reference element types reach MakeGenericMethod: their instantiations share one compiled body.")]
    private static Func<IList, IList> ListCopy(Type element)
    {
        if (element == typeof(int)) return CopyList<int>;
        if (element == typeof(float)) return CopyList<float>;
        if (element == typeof(bool)) return CopyList<bool>;
        if (element.IsValueType && !RuntimeFeature.IsDynamicCodeSupported)
            throw new NotSupportedException($"Copying a List<{element.Name}> field needs CopyList<{element.Name}> named in Cloner.ListCopy.");
        return typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Func<IList, IList>>();
    }

    private static IList CopyList<T>(IList src) => new List<T>((List<T>)src);

    private static bool IsRefType(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(object);

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        if (!d.HasSingleTarget) return RemapMulticast(d, map);
        if (d.Target != null && map.TryGetValue(d.Target, out var nt)) return Delegate.CreateDelegate(d.GetType(), nt, d.Method);
        return d;
    }

    private static Delegate RemapMulticast(Delegate d, Dictionary<object, object> map)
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
