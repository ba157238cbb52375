namespace Veltaro.Engine;

/// <summary>
/// Marks a non-public field of a component that its builder sets (through a property or a method), so that a copy
/// made by <see cref="EngineCore.Instantiate(GameObject, GameObject?)"/> takes it over from the original. Public
/// fields (but those marked <see cref="NotAuthoredAttribute"/>) and auto-properties with a public setter are taken
/// over without it; every other field of the copy is what the type's own initialisers make.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
