/*
 * Lets a component respond to a pointer press, given its data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
