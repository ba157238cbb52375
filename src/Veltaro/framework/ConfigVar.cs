using System.Globalization;
using System.Reflection;

namespace Veltaro;

/// <summary>A named tuning value (e.g. "debug.loglevel"), held as text with its integer and float readings.</summary>
public sealed class ConfigVar
{
    [Flags]
    public enum Flags
    {
        None = 0,
        Save = 1,
        Cheat = 2,
        ServerInfo = 4,
        ClientInfo = 8,
        User = 16,
    }

    private static readonly object Gate = new();
    private static Dictionary<string, ConfigVar> _vars = new(StringComparer.Ordinal);
    private static bool s_Initialized;

    public static IReadOnlyDictionary<string, ConfigVar> ConfigVars
    {
        get
        {
            lock (Gate)
                return new Dictionary<string, ConfigVar>(_vars);
        }
    }

    /// <summary>Union of the flags of every variable changed since it was last cleared.</summary>
    public static Flags DirtyFlags { get; set; }

    public readonly string name;
    public readonly string description;
    public readonly Flags flags;
    public bool changed;

    private string _value = string.Empty;

    public ConfigVar(string name, string description, string defaultValue, Flags flags = Flags.None)
    {
        this.name = name.ToLowerInvariant();
        this.description = description;
        this.flags = flags;
        Value = defaultValue;
        changed = false;
    }

    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            if (_value == value)
                return;
            DirtyFlags |= flags;
            _value = value;
            IntValue = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;
            FloatValue = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f;
            changed = true;
        }
    }

    public int IntValue { get; private set; }

    public float FloatValue { get; private set; }

    /// <summary>Looks a variable up by name (lower-cased); null when it does not exist.</summary>
    public static ConfigVar? Find(string name)
    {
        lock (Gate)
            return _vars.TryGetValue(name.ToLowerInvariant(), out ConfigVar? v) ? v : null;
    }

    public static void Register(ConfigVar v)
    {
        lock (Gate)
            _vars[v.name] = v;
    }

    /// <summary>
    /// Creates, once, every variable declared by a <see cref="ConfigVarAttribute"/> on a static field or property
    /// of the game's assemblies and stores it there.
    /// </summary>
    public static void Init()
    {
        if (s_Initialized)
            return;
        s_Initialized = true;
        InitFrom(typeof(ConfigVar).Assembly.GetTypes());
    }

    /// <summary>Registers the marked fields and properties of the given types (also used by tests).</summary>
    public static void InitFrom(IEnumerable<Type> types)
    {
        foreach (Type t in types)
        {
            InitProperties(t);
            foreach (FieldInfo f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                ConfigVarAttribute? attr = f.GetCustomAttribute<ConfigVarAttribute>();
                if (attr == null)
                    continue;
                if (!f.IsStatic)
                {
                    GameDebug.LogError("Cannot use ConfigVar attribute on non-static fields");
                    continue;
                }
                if (f.FieldType != typeof(ConfigVar))
                {
                    GameDebug.LogError("Cannot use ConfigVar attribute on fields not of type ConfigVar");
                    continue;
                }
                string name = attr.Name ?? (t.Name.ToLowerInvariant() + "." + f.Name.ToLowerInvariant());
                if (f.GetValue(null) != null)
                {
                    GameDebug.LogError("ConfigVars (" + name + ") should not be initialized from code; just marked with attribute");
                    continue;
                }
                var v = new ConfigVar(name, attr.Description, attr.DefaultValue, attr.Flags);
                Register(v);
                f.SetValue(null, v);
                lock (Gate)
                    InitializedFields.Add(f);
            }
        }
    }

    // a marked static property: a variable kept per host (the property reads it from the game's context)
    private static void InitProperties(Type t)
    {
        foreach (PropertyInfo p in t.GetProperties(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
        {
            ConfigVarAttribute? attr = p.GetCustomAttribute<ConfigVarAttribute>();
            if (attr == null)
                continue;
            if (p.PropertyType != typeof(ConfigVar) || !p.CanRead || !p.CanWrite)
            {
                GameDebug.LogError("Cannot use ConfigVar attribute on properties that are not a settable ConfigVar");
                continue;
            }
            string name = attr.Name ?? (t.Name.ToLowerInvariant() + "." + p.Name.ToLowerInvariant());
            if (p.GetValue(null) != null)
            {
                GameDebug.LogError("ConfigVars (" + name + ") should not be initialized from code; just marked with attribute");
                continue;
            }
            var v = new ConfigVar(name, attr.Description, attr.DefaultValue, attr.Flags);
            Register(v);
            p.SetValue(null, v);
            lock (Gate)
                InitializedProperties.Add(p);
        }
    }

    /// <summary>The marked fields this class has set, emptied again by <see cref="ResetAll"/>.</summary>
    private static readonly List<FieldInfo> InitializedFields = new();

    /// <summary>The marked properties this class has set, emptied again by <see cref="ResetAll"/>.</summary>
    private static readonly List<PropertyInfo> InitializedProperties = new();

    /// <summary>Forgets every variable and empties the marked fields it had set (tests).</summary>
    internal static void ResetAll()
    {
        lock (Gate)
        {
            _vars = new Dictionary<string, ConfigVar>(StringComparer.Ordinal);
            foreach (FieldInfo f in InitializedFields)
                f.SetValue(null, null);
            InitializedFields.Clear();
            foreach (PropertyInfo p in InitializedProperties)
                p.SetValue(null, null);
            InitializedProperties.Clear();
        }
        s_Initialized = false;
        DirtyFlags = Flags.None;
        GameDebug.logLevel = null;
    }
}
