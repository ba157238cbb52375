using System.Collections.Concurrent;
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

    private const BindingFlags InstanceFields =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // one host's readers by field type (the built-in ones, then those the game registers at start-up) and its hook
    private sealed class State
    {
        public readonly ConcurrentDictionary<Type, Func<string, object?>> Readers = BuiltInReaders();
        public FieldInjectHandler? FieldInjectMethod;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Optional hook tried for field types without a built-in or registered reader.</summary>
    public static FieldInjectHandler? FieldInjectMethod { get => S.FieldInjectMethod; set => S.FieldInjectMethod = value; }

    // what the reflection over a type finds is the same for every host
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, FieldInfo>> FieldMaps = new();
    private static readonly ConcurrentDictionary<Type, Func<string, object?>?> StaticParsers = new();

    private static ConcurrentDictionary<Type, Func<string, object?>> BuiltInReaders()
    {
        var readers = new ConcurrentDictionary<Type, Func<string, object?>>();
        Add(readers, StringHelper.ParseInt);
        Add(readers, StringHelper.ParseLong);
        Add(readers, static s => s);
        Add(readers, StringHelper.ParseBool);
        Add(readers, StringHelper.ParseFloat);
        Add(readers, StringHelper.ParseIntArray);
        Add(readers, StringHelper.ParseLongArray);
        Add(readers, StringHelper.ParseBoolArray);
        Add(readers, StringHelper.ParseFloatArray);
        Add(readers, static s => StringHelper.ParseStringArray(s, ','));
        Add(readers, StringHelper.ParseVector2);
        Add(readers, StringHelper.ParseVector3);
        Add(readers, StringHelper.ParseColor);
        Add(readers, StringHelper.ParseBigInteger);
        // Lists of big amounts (curve points, product amounts) are separated by "|".
        Add(readers, static s => Array.ConvertAll(StringHelper.ParseStringArray(s, '|'), StringHelper.ParseBigInteger));
        return readers;
    }

    private static void Add<T>(ConcurrentDictionary<Type, Func<string, object?>> readers, Func<string, T> reader) =>
        readers[typeof(T)] = s => reader(s);

    /// <summary>
    /// Sets how fields of exactly type <typeparamref name="T"/> are read from text, replacing any earlier reader
    /// of that type. Types without a reader fall back to <see cref="FieldInjectMethod"/>, a public static
    /// Parse, or plain text.
    /// </summary>
    public static void RegisterFieldReader<T>(Func<string, T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Add(S.Readers, reader);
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
        State s = S;
        if (s.Readers.TryGetValue(type, out Func<string, object?>? reader))
        {
            field.SetValue(target, reader(text));
            return;
        }
        if (type.IsEnum)
        {
            field.SetValue(target, Enum.ToObject(type, StringHelper.ParseInt(text)));
            return;
        }
        if (s.FieldInjectMethod is { } hook && hook(target, field, text))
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
