/*
 * Lets a component respond when the pointer leaves, given its data.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
