using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Veltaro;

/// <summary>
/// Fills an object's fields from attribute text. A field matches an attribute by name, letters compared without
/// regard to case; the object's own instance fields come first, then those of each base class (private ones
/// included). Only fields are filled: attribute text never calls code on the object. A field that cannot be set
/// is logged and skipped; the other attributes are still injected.
/// </summary>
public static class InjectHelper
{
    /// <summary>A hook for field types the injector does not know: returns true when it set the field.</summary>
    public delegate bool FieldInjectHandler(object target, FieldInfo field, string text);

    /// <summary>Optional hook tried for field types without a built-in or registered reader.</summary>
    public static FieldInjectHandler? FieldInjectMethod;

    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Func<string, object?>> Readers = new();
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> FieldMaps = new();
    private static readonly ConcurrentDictionary<Type, Func<string, object?>?> StaticParsers = new();

    static InjectHelper()
    {
        RegisterFieldReader(StringHelper.ParseInt);
        RegisterFieldReader(StringHelper.ParseLong);
        RegisterFieldReader(static s => s);
        RegisterFieldReader(StringHelper.ParseBool);
        RegisterFieldReader(StringHelper.ParseFloat);
        RegisterFieldReader(StringHelper.ParseIntArray);
        RegisterFieldReader(StringHelper.ParseLongArray);
        RegisterFieldReader(StringHelper.ParseBoolArray);
        RegisterFieldReader(StringHelper.ParseFloatArray);
        RegisterFieldReader(static s => StringHelper.ParseStringArray(s, ','));
        RegisterFieldReader(StringHelper.ParseVector2);
        RegisterFieldReader(StringHelper.ParseVector3);
        RegisterFieldReader(StringHelper.ParseColor);
        RegisterFieldReader(StringHelper.ParseBigInteger);
        // Lists of big amounts (curve points, product amounts) are separated by "|".
        RegisterFieldReader(static s => Array.ConvertAll(StringHelper.ParseStringArray(s, '|'), StringHelper.ParseBigInteger));
    }

    /// <summary>
    /// Sets how fields of exactly type <typeparamref name="T"/> are read from text, replacing any earlier reader
    /// of that type. Types without a reader fall back to <see cref="FieldInjectMethod"/>, a public static
    /// Parse, or plain text.
    /// </summary>
    public static void RegisterFieldReader<T>(Func<string, T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Readers[typeof(T)] = s => reader(s);
    }

    /// <summary>Injects every (name, text) pair, in order, into the matching field of <paramref name="target"/>.</summary>
    public static void Inject(object target, IEnumerable<KeyValuePair<string, string>> attributes)
    {
        ArgumentNullException.ThrowIfNull(target);
        IReadOnlyDictionary<string, FieldInfo> fields = FieldsOf(target.GetType());
        foreach (KeyValuePair<string, string> attribute in attributes)
        {
            if (fields.TryGetValue(attribute.Key, out FieldInfo? field))
                InjectField(target, field, attribute.Value);
        }
    }

    /// <summary>Sets one field from text; false, with an error logged, when it could not be set.</summary>
    public static bool InjectField(object target, FieldInfo field, string text)
    {
        try
        {
            SetField(target, field, text ?? string.Empty);
            return true;
        }
        catch (Exception e)
        {
            Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            GameDebug.LogError("Field " + target.GetType() + "::" + field.Name + " inject failed: " + cause.Message);
            return false;
        }
    }

    /// <summary>The first instance field of the type or its bases whose name matches, ignoring letter case.</summary>
    public static FieldInfo? FindField(Type type, string name) =>
        FieldsOf(type).TryGetValue(name, out FieldInfo? f) ? f : null;

    private static IReadOnlyDictionary<string, FieldInfo> FieldsOf(Type type) =>
        FieldMaps.GetOrAdd(type, static t =>
        {
            var map = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
            for (Type? level = t; level != null && level != typeof(object); level = level.BaseType)
            {
                foreach (FieldInfo f in level.GetFields(InstanceFields))
                    map.TryAdd(f.Name, f);
            }
            return map;
        });

    private static void SetField(object target, FieldInfo field, string text)
    {
        Type type = field.FieldType;
        if (Readers.TryGetValue(type, out Func<string, object?>? reader))
        {
            field.SetValue(target, reader(text));
            return;
        }
        if (type.IsEnum)
        {
            field.SetValue(target, Enum.ToObject(type, StringHelper.ParseInt(text)));
            return;
        }
        if (FieldInjectMethod != null && FieldInjectMethod(target, field, text))
            return;
        if (type.IsArray && type.GetArrayRank() == 1 && StaticParser(type.GetElementType()!) is { } elementParse)
        {
            Type element = type.GetElementType()!;
            string[] parts = text.Split('|');
            var array = Array.CreateInstance(element, parts.Length);
            for (int i = 0; i < parts.Length; i++)
                array.SetValue(elementParse(parts[i]), i);
            field.SetValue(target, array);
            return;
        }
        if (StaticParser(type) is { } parse)
        {
            field.SetValue(target, parse(text));
            return;
        }
        if (type.IsAssignableFrom(typeof(string)))
        {
            field.SetValue(target, text);
            return;
        }
        throw new InvalidOperationException("no way to read a " + type.Name + " from text");
    }

    /// <summary>
    /// A public static Parse of the type: Parse(string, IFormatProvider) with the invariant culture when there is
    /// one (so that numbers never depend on the player's locale), else Parse(string).
    /// </summary>
    private static Func<string, object?>? StaticParser(Type type) =>
        StaticParsers.GetOrAdd(type, static t =>
        {
            MethodInfo? withCulture = t.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string), typeof(IFormatProvider)]);
            if (withCulture != null && t.IsAssignableFrom(withCulture.ReturnType))
                return s => withCulture.Invoke(null, [s, CultureInfo.InvariantCulture]);
            MethodInfo? plain = t.GetMethod("Parse", BindingFlags.Public | BindingFlags.Static, [typeof(string)]);
            if (plain != null && t.IsAssignableFrom(plain.ReturnType))
                return s => plain.Invoke(null, [s]);
            return null;
        });
}
