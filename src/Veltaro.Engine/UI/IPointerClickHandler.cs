using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Raised on release over the object that received the press, unless the press became a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
