using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Marks a component that receives pointer events from the event system.</summary>
public interface IEventSystemHandler
{
}
