using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Veltaro.Buildings.Components;

/// <summary>One star slot; <see cref="canUpStarObject"/> marks the star that can be raised next.</summary>
public class StarBar : CheckBox
{
    public GameObject? canUpStarObject;

    /// <summary>
    /// Marks the slot as the reachable star; marking one also lights the building dialog's star notice (it goes off
    /// when that dialog closes).
    /// </summary>
    public void SetShowEffect(bool value)
    {
        if (value)
            UpstarNoticeEffect.SetUINotify(true);
        if (canUpStarObject != null && canUpStarObject.activeSelf != value)
            canUpStarObject.SetActive(value);
    }
}
