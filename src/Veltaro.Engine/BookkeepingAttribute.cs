namespace Veltaro.Engine;

/// <summary>
/// Marks a field that holds the engine's bookkeeping about an object (when the event system last saw it, and
/// where), not the object's state: a copy of a template need not match a fresh build in it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BookkeepingAttribute : Attribute
{
}
