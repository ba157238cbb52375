/*
 * Lets a component respond when the pointer enters, given its data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
