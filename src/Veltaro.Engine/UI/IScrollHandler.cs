/*
 * Lets a component respond to scrolling, delivered as pointer event data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
