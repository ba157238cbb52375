/*
 * Lets a component respond when a drag begins, given pointer data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
