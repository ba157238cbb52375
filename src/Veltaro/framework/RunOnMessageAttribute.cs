using System.Reflection;

namespace Veltaro;

/// <summary>Chooses the subscribe mode of a message-driven component class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOnMessageAttribute : Attribute
{
    public RunOnMessageSubscribeType SubscribeType { get; set; } = RunOnMessageSubscribeType.EnableDisable;
}
