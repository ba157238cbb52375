namespace Veltaro.UI.Components;

/// <summary>Marks an object that graying may leave alone.</summary>
public class GrayTarget : Component
{
    /// <summary>When set, graying leaves this object's image or text as it is.</summary>
    public bool isIgnore;

    public void SetGray(bool value) => Utils.SetGray(gameObject, value);

    public void SetGrayReverse(bool value) => Utils.SetGray(gameObject, !value);

    public void SetActiveReverse(bool value) => gameObject.SetActive(!value);
}
