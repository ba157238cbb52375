using System.Reflection;

namespace Veltaro;

/// <summary>
/// Marks a static <see cref="ConfigVar"/> field or property to be created and registered by <see cref="ConfigVar.Init"/>.
/// A property over the game's context keeps one variable per game; a field holds one for the whole process.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ConfigVarAttribute : Attribute
{
    public string? Name { get; set; }
    public string DefaultValue { get; set; } = string.Empty;
    public ConfigVar.Flags Flags { get; set; } = ConfigVar.Flags.None;
    public string Description { get; set; } = string.Empty;
}

/// <summary>
/// Names a type of the game that declares configuration variables (its own fields or properties carry
/// <see cref="ConfigVarAttribute"/>): <see cref="ConfigVar.Init"/> reads these types only, rather than looking through
/// every type of the game at start-up. Written in the declaring type's file; a test holds them to every type.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class DeclaresConfigVarsAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
