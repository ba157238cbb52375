using System.Collections;
using System.Reflection;

namespace Veltaro.Engine;

public static partial class EngineCore
{
    // ---- instantiate ----

    /// <summary>
    /// Deep copy of an object tree under <paramref name="parent"/> (or at the root). Each component is made anew by
    /// its type's constructor and takes over the original's authored fields (public fields but those marked
    /// <see cref="NotAuthoredAttribute"/>, auto-properties with a public setter, and fields marked
    /// <see cref="AuthoredAttribute"/>; a list of listeners is never copied); references
    /// into the copied tree are pointed at the copies, and collections are copied. Everything else is what the type's
    /// own initialisers make, so a copy starts as a fresh build would, whatever the original has done since.
    /// </summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (BeginBuild())
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            GameObject copy = CloneTree(template, parent, map);
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component cc)
                    RemapFields(cc, map);
            }
            foreach (KeyValuePair<object, object> pair in map)
            {
                if (pair.Value is Component cc && pair.Key is Component src)
                {
                    try
                    {
                        cc.OnCloned(src);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"OnCloned of {cc}");
                    }
                }
            }
            return copy;
        }
    }

    public static T Instantiate<T>(T template, GameObject? parent = null) where T : Component
    {
        GameObject copy = Instantiate(template.gameObject, parent);
        int index = template.gameObject.Components.ToList().IndexOf(template);
        return (T)copy.Components[index];
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map)
    {
        var transform = (Transform)CopyOf(src.transform);
        var go = new GameObject(src.name, transform) { tag = src.tag };
        map[src] = go;
        map[src.transform] = transform;
        if (!src.activeSelf)
            go.SetActive(false);
        if (parent != null)
            go.SetParent(parent);
        foreach (Component c in src.Components)
        {
            if (c is Transform || c._destroyed)
                continue;
            Component cc = CopyOf(c);
            map[c] = cc;
            go.AddComponent(cc);
        }
        foreach (GameObject child in src.Children)
        {
            if (!child._destroyed)
                CloneTree(child, go, map);
        }
        return go;
    }

    /// <summary>A new component of the original's type with the original's authored fields (references not yet remapped).</summary>
    private static Component CopyOf(Component original)
    {
        Component copy = original.ConstructCopy();
        foreach (FieldInfo f in AuthoredFields(original.GetType()))
            f.SetValue(copy, f.GetValue(original));
        return copy;
    }

    // a type's authored fields are a fact of the type, shared by every host
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The fields a copy takes over from its original, the type's own and its bases' down to the component base.</summary>
    internal static FieldInfo[] AuthoredFields(Type t)
    {
        if (FieldCache.TryGetValue(t, out FieldInfo[]? cached))
            return cached;
        var list = new List<FieldInfo>();
        for (Type? x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(f))
                    list.Add(f);
            }
        }
        FieldInfo[] arr = list.ToArray();
        FieldCache[t] = arr;
        return arr;
    }

    private static bool IsAuthored(FieldInfo f)
    {
        if (f.IsDefined(typeof(AuthoredAttribute)))
            return true;
        // run-time state kept in a public field, and the lists of listeners that whoever holds the object wires,
        // are never part of what was built
        if (f.IsDefined(typeof(NotAuthoredAttribute)) || IsListenerList(f.FieldType))
            return false;
        return f.IsPublic || AutoPropertyOf(f) is { SetMethod.IsPublic: true };
    }

    private static bool IsListenerList(Type t) =>
        t == typeof(UI.UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UI.UiEvent<>));

    /// <summary>The auto-property a compiler-made backing field ("&lt;name&gt;k__BackingField") belongs to, or null.</summary>
    private static PropertyInfo? AutoPropertyOf(FieldInfo f)
    {
        const string suffix = ">k__BackingField";
        if (!f.Name.StartsWith('<') || !f.Name.EndsWith(suffix, StringComparison.Ordinal))
            return null;
        string name = f.Name[1..^suffix.Length];
        return f.DeclaringType!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
    }

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in AuthoredFields(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null || v is string || f.FieldType.IsValueType)
                continue;
            if (v is GameObject or Component)
            {
                if (map.TryGetValue(v, out object? mapped))
                    f.SetValue(c, mapped);
                continue;
            }
            if (v is Array arr && arr.Rank == 1)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    object? e = copy.GetValue(i);
                    if (e != null && map.TryGetValue(e, out object? m))
                        copy.SetValue(m, i);
                }
                f.SetValue(c, copy);
                continue;
            }
            Type vt = v.GetType();
            if (vt.IsGenericType && vt.GetGenericTypeDefinition() == typeof(List<>) && v is IList list)
            {
                var copy = (IList)Activator.CreateInstance(vt, list.Count)!;
                foreach (object? e in list)
                    copy.Add(e != null && map.TryGetValue(e, out object? m) ? m : e);
                f.SetValue(c, copy);
                continue;
            }
            if (CopyCollection(v, vt, map) is { } own)
                f.SetValue(c, own);
        }
    }

    private static object Remapped(object? e, Dictionary<object, object> map) =>
        e != null && map.TryGetValue(e, out object? m) ? m : e!;

    /// <summary>
    /// A copy of a dictionary, hash set or queue with the same comparer, its entries remapped into the copied
    /// tree, so a copy never shares (and fills) its template's collection; null for other kinds of value.
    /// </summary>
    private static object? CopyCollection(object v, Type vt, Dictionary<object, object> map)
    {
        if (!vt.IsGenericType)
            return null;
        Type def = vt.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>) && v is IDictionary dict)
        {
            object? comparer = vt.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(vt, comparer)!;
            foreach (DictionaryEntry e in dict)
                copy[Remapped(e.Key, map)] = e.Value == null ? null : Remapped(e.Value, map);
            return copy;
        }
        if (def == typeof(HashSet<>) || def == typeof(Queue<>))
        {
            object copy = def == typeof(HashSet<>)
                ? Activator.CreateInstance(vt, vt.GetProperty("Comparer")!.GetValue(v))!
                : Activator.CreateInstance(vt)!;
            MethodInfo add = vt.GetMethod(def == typeof(HashSet<>) ? "Add" : "Enqueue")!;
            foreach (object? e in (IEnumerable)v)
                add.Invoke(copy, [e == null ? null : Remapped(e, map)]);
            return copy;
        }
        return null;
    }
}
