/*
 * Lets a component respond to a drag, given the pointer data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
