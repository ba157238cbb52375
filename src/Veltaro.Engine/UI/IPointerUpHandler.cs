/*
 * Lets a component respond to a pointer release, given its data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
