using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>
/// Deep copy of an object subtree. Each component becomes a new instance with the template's field values;
/// fields (and lists, arrays and delegates) that refer to objects or components inside the template are remapped
/// to their copies, and everything else is shared. A delegate is remapped when it is bound to a component of the
/// template or is a lambda that captured something of the template (its closure is copied). Every list is the copy's own, as the template's lists are the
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
        return RemapSingle(d, map);
    }

    private static Delegate RemapMulticast(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var outParts = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            outParts[i] = RemapSingle(parts[i], map);
            changed |= !ReferenceEquals(outParts[i], parts[i]);
        }
        return changed ? Delegate.Combine(outParts)! : d;
    }

    /// <summary>A delegate bound to something inside the template (a component, or a closure that captured one) is
    /// bound to its copy; any other stays as it is.</summary>
    private static Delegate RemapSingle(Delegate d, Dictionary<object, object> map)
    {
        if (d.Target == null) return d;
        var nt = RemapTarget(d.Target, map);
        return ReferenceEquals(nt, d.Target) ? d : Delegate.CreateDelegate(d.GetType(), nt, d.Method);
    }

    /// <summary>
    /// A lambda's closure is copied like a component when what it captured leads into the template (an object, a
    /// component, a list of them, or an enclosing closure that does): the copy's lambda then acts on the copy. A
    /// closure that captured nothing of the template is shared, as any other value, and so is a captured list with
    /// nothing of the template in it.
    /// </summary>
    private static object RemapTarget(object target, Dictionary<object, object> map)
    {
        if (map.TryGetValue(target, out var mapped)) return mapped;
        var fields = ClosureFields(target.GetType());
        if (fields == null) return target;
        var copy = CloneClosure(target);
        // two lambdas of the template that share a closure share its copy
        map[target] = copy;
        bool changed = false;
        foreach (var f in fields)
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = ClosureFields(v.GetType()) != null ? RemapTarget(v, map) : RemapValue(v, map);
            // a captured list or array is the caller's: shared unless something in it was remapped
            if (ReferenceEquals(nv, v) || (v is IList before && SameElements(before, (IList)nv))) continue;
            f.SetValue(copy, nv);
            changed = true;
        }
        if (changed) return copy;
        map.Remove(target);
        return target;
    }

    private static bool SameElements(IList a, IList b)
    {
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]?> Closures = new();

    /// <summary>For a class that the compiler made to hold a lambda's captured variables, its fields; null otherwise.</summary>
    /// <remarks>
    /// A closure class is the compiler's, so it cannot carry the annotations that keep its fields for reflection in a
    /// trimmed build. A closure whose fields were not kept cannot be remapped, and sharing it would make every copy
    /// act on the template: the copy is refused with a message that says what to bind instead.
    /// </remarks>
    [UnconditionalSuppressMessage("Trimming", "IL2070",
        Justification = "Closure classes are compiler-generated; when their fields are trimmed away the copy is refused, never silently shared.")]
    private static FieldInfo[]? ClosureFields(Type t)
    {
        if (Closures.TryGetValue(t, out var known)) return known;
        FieldInfo[]? fields = null;
        if (t.IsClass && t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
        {
            fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (fields.Length == 0 && t.Name.Contains("DisplayClass", StringComparison.Ordinal))
                throw new NotSupportedException(
                    $"A lambda bound in a template captures variables ({t.Name}) that this build cannot copy; bind a method of a component of the template instead.");
        }
        Closures[t] = fields;
        return fields;
    }

    private static readonly Func<object, object> CloneClosure =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();
}
