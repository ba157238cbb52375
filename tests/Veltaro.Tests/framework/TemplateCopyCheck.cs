using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

/// <summary>
/// Compares object trees the way a copy of a template must match a fresh build of it: the same objects by name, the
/// same active flags, the same components, and the same field values (numbers, texts, flags, counts of lists and
/// listeners, references by their place in the tree). It also finds what a copy still shares with its template:
/// a reference into the template's tree, or a collection or state object both hold.
/// </summary>
internal static class TemplateCopyCheck
{
    private const int MaxDepth = 4;
    private const int MaxElements = 64;

    /// <summary>One line per object, component and field of the tree, in tree order.</summary>
    public static List<string> Describe(GameObject root)
    {
        var lines = new List<string>();
        Walk(root, root, lines);
        return lines;
    }

    /// <summary>The lines in which two descriptions differ, "-" for the expected one and "+" for the actual one.</summary>
    public static List<string> Differences(List<string> expected, List<string> actual)
    {
        var diff = new List<string>();
        int n = Math.Max(expected.Count, actual.Count);
        for (int i = 0; i < n && diff.Count < 20; i++)
        {
            string? e = i < expected.Count ? expected[i] : null;
            string? a = i < actual.Count ? actual[i] : null;
            if (e == a)
                continue;
            if (e != null)
                diff.Add("- " + e);
            if (a != null)
                diff.Add("+ " + a);
        }
        return diff;
    }

    /// <summary>
    /// What the copy still holds of the template: references to the template's objects or components, and the
    /// collections, listeners and state objects that both trees hold by the same reference.
    /// </summary>
    public static List<string> Shared(GameObject template, GameObject copy)
    {
        var inTemplate = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        foreach ((Component c, string where) in Components(template, template))
            Reach(c, where, template, inTemplate, null, null, null, 0);
        var found = new List<string>();
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach ((Component c, string where) in Components(copy, copy))
            Reach(c, where, template, null, inTemplate, found, visited, 0);
        return found;
    }

    private static IEnumerable<(Component, string)> Components(GameObject go, GameObject root)
    {
        string at = Relative(go, root);
        for (int i = 0; i < go.Components.Count; i++)
            yield return (go.Components[i], $"{at}#{i}:{go.Components[i].GetType().Name}");
        foreach (GameObject child in go.Children)
        {
            if (child.IsAlive)
            {
                foreach ((Component, string) c in Components(child, root))
                    yield return c;
            }
        }
    }

    /// <summary>
    /// Walks the state reachable from a component's fields. With <paramref name="record"/> it notes every mutable
    /// object; with <paramref name="against"/> it reports the ones found there, and any way into the template's tree.
    /// </summary>
    private static void Reach(object owner, string where, GameObject template, Dictionary<object, string>? record,
        Dictionary<object, string>? against, List<string>? found, HashSet<object>? visited, int depth)
    {
        foreach (FieldInfo f in StateFields(owner.GetType()))
        {
            object? v = f.GetValue(owner);
            ReachValue(v, where + "." + Clean(f.Name), template, record, against, found, visited, depth);
        }
    }

    private static void ReachValue(object? v, string where, GameObject template, Dictionary<object, string>? record,
        Dictionary<object, string>? against, List<string>? found, HashSet<object>? visited, int depth)
    {
        if (v == null || v is string || v.GetType().IsPrimitive || v.GetType().IsEnum || depth > MaxDepth)
            return;
        if (v is GameObject go)
        {
            if (found != null && go.Root == template.Root && template.Root.IsAlive)
                found.Add($"{where} points at the template's object '{go.Path}'");
            return;
        }
        if (v is Component c)
        {
            if (found != null && c.gameObject != null && c.gameObject.Root == template.Root)
                found.Add($"{where} points at the template's {c.GetType().Name} on '{c.gameObject.Path}'");
            return;
        }
        if (v is Delegate d)
        {
            foreach (Delegate one in d.GetInvocationList())
            {
                if (one.Target != null && !IsStaticLambdaHolder(one.Target.GetType()))
                    ReachValue(one.Target, where + "->" + one.Method.Name, template, record, against, found, visited, depth + 1);
            }
            return;
        }
        Type t = v.GetType();
        if (t.IsValueType)
        {
            if (depth < MaxDepth && !IsSimpleStruct(t))
                Reach(v, where, template, record, against, found, visited, depth + 1);
            return;
        }
        if (IsSharedAsset(t) || IsImmutable(v))
            return;
        // a mutable object: a collection, a listener list, a state object
        if (record != null)
        {
            if (!record.TryAdd(v, where))
                return;
        }
        else
        {
            if (!visited!.Add(v))
                return;
            if (against!.TryGetValue(v, out string? there))
                found!.Add($"{where} is the template's own {Name(t)} ({there})");
        }
        if (v is IEnumerable list and not string)
        {
            int i = 0;
            foreach (object? e in Entries(list))
            {
                if (i++ >= MaxElements)
                    break;
                ReachValue(e, where + "[]", template, record, against, found, visited, depth + 1);
            }
            return;
        }
        Reach(v, where, template, record, against, found, visited, depth + 1);
    }

    private static IEnumerable<object?> Entries(IEnumerable list)
    {
        if (list is IDictionary dict)
        {
            foreach (DictionaryEntry e in dict)
            {
                yield return e.Key;
                yield return e.Value;
            }
            yield break;
        }
        foreach (object? e in list)
            yield return e;
    }

    // ---- describing ----

    private static void Walk(GameObject go, GameObject root, List<string> lines)
    {
        string at = Relative(go, root);
        lines.Add($"{at} active={go.activeSelf} tag={go.tag} children={go.Children.Count(c => c.IsAlive)}");
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            string head = $"{at}#{i}:{c.GetType().Name}";
            lines.Add(head + " enabled=" + c.enabled);
            foreach (FieldInfo f in StateFields(c.GetType()))
                lines.Add($"{head}.{Clean(f.Name)} = {Value(f.GetValue(c), root, 0, new HashSet<object>(ReferenceEqualityComparer.Instance))}");
        }
        foreach (GameObject child in go.Children)
        {
            if (child.IsAlive)
                Walk(child, root, lines);
        }
    }

    private static string Value(object? v, GameObject root, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null:
                return "null";
            case string s:
                return "\"" + s + "\"";
            case GameObject go:
                return go.Root == root.Root ? "object " + Relative(go, root) : "outside object '" + go.Path + "'";
            case Component c:
                if (c.gameObject == null)
                    return "detached " + c.GetType().Name;
                return c.gameObject.Root == root.Root
                    ? $"{c.GetType().Name} of {Relative(c.gameObject, root)}#{IndexOf(c)}"
                    : $"outside {c.GetType().Name} on '{c.gameObject.Path}'";
            case Delegate d:
                return string.Join(" + ", d.GetInvocationList().Select(one => DescribeCall(one, root, depth, seen)));
            case IFormattable f when v.GetType().IsPrimitive || v is Enum || v is decimal || v is BigInteger || IsSimpleStruct(v.GetType()):
                return f.ToString(null, CultureInfo.InvariantCulture);
        }
        Type t = v.GetType();
        if (t.IsPrimitive || t.IsEnum)
            return Convert.ToString(v, CultureInfo.InvariantCulture) ?? string.Empty;
        if (depth >= MaxDepth)
            return Name(t) + "{...}";
        if (!t.IsValueType)
        {
            if (IsSharedAsset(t))
                return Name(t);
            if (!seen.Add(v))
                return Name(t) + "{seen}";
        }
        if (v is Array array && t.GetElementType() is { } et && (et.IsPrimitive || IsSimpleStruct(et)))
            return $"{Name(t)}[{array.Length}] #{ContentHash(array)}";
        if (v is IEnumerable list)
        {
            var items = new List<string>();
            int count = 0;
            foreach (object? e in Entries(list))
            {
                if (count++ < MaxElements)
                    items.Add(Value(e, root, depth + 1, seen));
            }
            if (list is IDictionary)
                count /= 2;
            return $"{Name(t)}({count}) [{string.Join(", ", items)}]";
        }
        var sb = new StringBuilder(Name(t)).Append(" {");
        foreach (FieldInfo f in StateFields(t))
            sb.Append(' ').Append(Clean(f.Name)).Append('=').Append(Value(f.GetValue(v), root, depth + 1, seen)).Append(';');
        return sb.Append(" }").ToString();
    }

    private static string DescribeCall(Delegate d, GameObject root, int depth, HashSet<object> seen)
    {
        string method = (d.Method.DeclaringType is { } dt ? Name(dt) + "." : string.Empty) + d.Method.Name;
        object? target = d.Target;
        if (target == null || IsStaticLambdaHolder(target.GetType()))
            return method;
        return method + " on " + Value(target, root, depth + 1, seen);
    }

    // ---- helpers ----

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The instance fields of a type and its bases, down to (not including) the engine's component base.</summary>
    private static FieldInfo[] StateFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out FieldInfo[]? cached))
                return cached;
            var list = new List<FieldInfo>();
            for (Type? x = type; x != null && x != typeof(Component) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
            {
                FieldInfo[] own = x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                // the engine's bookkeeping (the event system's) is not state of the tree
                list.AddRange(own.Where(f => !f.IsDefined(typeof(BookkeepingAttribute))).OrderBy(f => f.MetadataToken));
            }
            FieldInfo[] arr = list.ToArray();
            FieldCache[type] = arr;
            return arr;
        }
    }

    /// <summary>Values that a template and its copies share by design: pictures, sounds, fonts, looks, reflection data.</summary>
    private static bool IsSharedAsset(Type t) =>
        t == typeof(Sprite) || t == typeof(AudioClip) || t == typeof(ImageData) || t == typeof(Veltaro.Engine.UI.UiMaterial)
        || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t) || t == typeof(CultureInfo)
        || t.Name is "Font" or "FontAsset" || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Comparer<>))
        || typeof(IEqualityComparer).IsAssignableFrom(t) || t.FullName?.StartsWith("System.Collections.Generic.", StringComparison.Ordinal) == true && t.Name.Contains("Comparer", StringComparison.Ordinal);

    /// <summary>
    /// Objects that are safe to share: an empty array, a class whose fields are all read-only (a big number, a
    /// record), and the process's own thread-safe random source.
    /// </summary>
    private static bool IsImmutable(object v) =>
        v is Array { Length: 0 } || ReferenceEquals(v, Random.Shared)
        || (v is not Array && v is not IEnumerable && StateFields(v.GetType()).All(f => f.IsInitOnly));

    /// <summary>Structs written as one value: numbers, vectors, colours, rectangles and the like.</summary>
    private static bool IsSimpleStruct(Type t) =>
        t.IsValueType && (t.IsPrimitive || t.IsEnum || t == typeof(decimal) || t == typeof(BigInteger) || t == typeof(DateTime) || t == typeof(TimeSpan)
                          || (typeof(IFormattable).IsAssignableFrom(t) && t.Namespace is "System.Numerics" or "Veltaro.Engine"));

    /// <summary>The compiler's holder of lambdas that capture nothing (one per declaring type, shared by design).</summary>
    private static bool IsStaticLambdaHolder(Type t) => t.Name == "<>c" && t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static string ContentHash(Array array)
    {
        // a cheap hash of the values, so that equal curves or grids compare equal without printing them
        var h = new HashCode();
        foreach (object? e in array)
            h.Add(e);
        return h.ToHashCode().ToString("x8", CultureInfo.InvariantCulture);
    }

    private static int IndexOf(Component c)
    {
        IReadOnlyList<Component> comps = c.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (ReferenceEquals(comps[i], c))
                return i;
        }
        return -1;
    }

    /// <summary>The path below the tree's root, the root itself written as "."; a copy's "(Clone)" suffix ignored.</summary>
    private static string Relative(GameObject go, GameObject root)
    {
        var parts = new List<string>();
        for (GameObject? g = go; g != null && g != root; g = g.parent)
            parts.Add(g.name);
        parts.Reverse();
        return parts.Count == 0 ? "." : string.Join('/', parts);
    }

    private static string Clean(string field) =>
        field.StartsWith('<') && field.IndexOf('>') is > 0 and int end ? field[1..end] : field;

    private static string Name(Type t) =>
        t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] + "<" + string.Join(",", t.GetGenericArguments().Select(Name)) + ">" : t.Name;
}
