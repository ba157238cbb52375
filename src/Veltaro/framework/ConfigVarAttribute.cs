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
