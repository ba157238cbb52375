using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Raised on press for the object that would be dragged, before the drag threshold is reached.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
