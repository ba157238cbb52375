namespace Veltaro.Engine;

/// <summary>
/// Marks a public field of a component that holds run-time state (what it shows, whom it serves), not what its
/// builder made: a copy made by <see cref="EngineCore.Instantiate(GameObject, GameObject?)"/> starts it as the type's
/// initialiser makes it, whatever the original holds by then.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotAuthoredAttribute : Attribute
{
}
