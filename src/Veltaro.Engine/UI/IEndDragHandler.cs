/*
 * Lets a component respond when a drag ends, given pointer data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
