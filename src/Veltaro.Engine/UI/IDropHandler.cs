using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Raised on the object under the pointer when a drag ends over it.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
