using System.Collections.Concurrent;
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

    // one host's variables: the table, whether the game's own were made, and the members they were stored in
    private sealed class State
    {
        public readonly object Gate = new();
        public Dictionary<string, ConfigVar> Vars = new(StringComparer.Ordinal);
        public bool Initialized;
        public Flags DirtyFlags;
        public readonly List<MemberInfo> InitializedMembers = new();
    }

    private static State S => GameContext.Current.Part<State>();

    // which members of a type carry the attribute: the same for every host, looked up once per type
    private static readonly ConcurrentDictionary<Type, (MemberInfo Member, ConfigVarAttribute Attribute)[]> MarkedMembers = new();

    public static IReadOnlyDictionary<string, ConfigVar> ConfigVars
    {
        get
        {
            State s = S;
            lock (s.Gate)
                return new Dictionary<string, ConfigVar>(s.Vars);
        }
    }

    /// <summary>Union of the flags of every variable changed since it was last cleared.</summary>
    public static Flags DirtyFlags { get => S.DirtyFlags; set => S.DirtyFlags = value; }

    public readonly string name;
    public readonly string description;
    public readonly Flags flags;
    public bool changed;

    private string _value = string.Empty;

    // made by Init from its attribute, not by code
    private bool _declared;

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
            S.DirtyFlags |= flags;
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
        State s = S;
        lock (s.Gate)
            return s.Vars.TryGetValue(name.ToLowerInvariant(), out ConfigVar? v) ? v : null;
    }

    public static void Register(ConfigVar v)
    {
        State s = S;
        lock (s.Gate)
            s.Vars[v.name] = v;
    }

    /// <summary>
    /// Creates, once, every variable declared by a <see cref="ConfigVarAttribute"/> on a static field or property
    /// of the game's assemblies and stores it there.
    /// </summary>
    public static void Init()
    {
        State s = S;
        if (s.Initialized)
            return;
        s.Initialized = true;
        InitFrom(Declaring);
    }

    /// <summary>The types that declare the game's variables, the ones <see cref="Init"/> reads (each named beside itself).</summary>
    internal static Type[] Declaring =>
        typeof(ConfigVar).Assembly.GetCustomAttributes<DeclaresConfigVarsAttribute>().Select(a => a.Type).ToArray();

    /// <summary>True for a type that declares a variable (a field or property of its own with the attribute).</summary>
    internal static bool Declares(Type type) => MarkedOf(type).Length > 0;

    /// <summary>Registers the marked fields and properties of the given types (also used by tests).</summary>
    public static void InitFrom(IEnumerable<Type> types)
    {
        State s = S;
        foreach (Type t in types)
        {
            foreach ((MemberInfo member, ConfigVarAttribute attr) in MarkedOf(t))
            {
                if (!IsStatic(member))
                {
                    GameDebug.LogError("Cannot use ConfigVar attribute on non-static fields");
                    continue;
                }
                if (member is PropertyInfo { CanRead: false } or PropertyInfo { CanWrite: false })
                {
                    GameDebug.LogError("Cannot use ConfigVar attribute on properties without a getter and a setter");
                    continue;
                }
                if (TypeOf(member) != typeof(ConfigVar))
                {
                    GameDebug.LogError("Cannot use ConfigVar attribute on fields not of type ConfigVar");
                    continue;
                }
                string name = attr.Name ?? (t.Name.ToLowerInvariant() + "." + member.Name.ToLowerInvariant());
                object? current = GetValue(member);
                bool mine;
                lock (s.Gate)
                    mine = s.InitializedMembers.Contains(member);
                if (current is ConfigVar { _declared: true } shared && member is FieldInfo && !mine)
                {
                    // a static field is one for the whole process: the variable another game made for it is this one's too
                    Register(shared);
                    lock (s.Gate)
                        s.InitializedMembers.Add(member);
                    continue;
                }
                if (current != null)
                {
                    GameDebug.LogError("ConfigVars (" + name + ") should not be initialized from code; just marked with attribute");
                    continue;
                }
                var v = new ConfigVar(name, attr.Description, attr.DefaultValue, attr.Flags) { _declared = true };
                Register(v);
                SetValue(member, v);
                lock (s.Gate)
                    s.InitializedMembers.Add(member);
            }
        }
    }

    private static (MemberInfo Member, ConfigVarAttribute Attribute)[] MarkedOf(Type type) =>
        MarkedMembers.GetOrAdd(type, static t =>
        {
            const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            var marked = new List<(MemberInfo, ConfigVarAttribute)>();
            foreach (FieldInfo f in t.GetFields(declared))
            {
                if (f.GetCustomAttribute<ConfigVarAttribute>() is { } attr)
                    marked.Add((f, attr));
            }
            foreach (PropertyInfo p in t.GetProperties(declared))
            {
                if (p.GetCustomAttribute<ConfigVarAttribute>() is { } attr)
                    marked.Add((p, attr));
            }
            return marked.ToArray();
        });

    private static bool IsStatic(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => (p.GetMethod ?? p.SetMethod)?.IsStatic ?? false,
        _ => false,
    };

    private static Type TypeOf(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private static object? GetValue(MemberInfo member) => member is FieldInfo f ? f.GetValue(null) : ((PropertyInfo)member).GetValue(null);

    private static void SetValue(MemberInfo member, ConfigVar? value)
    {
        if (member is FieldInfo f)
            f.SetValue(null, value);
        else
            ((PropertyInfo)member).SetValue(null, value);
    }

    /// <summary>Forgets every variable and empties the marked fields and properties it had set (tests).</summary>
    internal static void ResetAll()
    {
        State s = S;
        lock (s.Gate)
        {
            s.Vars = new Dictionary<string, ConfigVar>(StringComparer.Ordinal);
            foreach (MemberInfo m in s.InitializedMembers)
                SetValue(m, null);
            s.InitializedMembers.Clear();
        }
        s.Initialized = false;
        s.DirtyFlags = Flags.None;
        GameDebug.logLevel = null;
    }
}
