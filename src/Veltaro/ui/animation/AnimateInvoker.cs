namespace Veltaro.UI.Components;

/// <summary>Hides its own object; the end event of an animation calls it.</summary>
public sealed class AnimateInvoker : Component
{
    public void SetInactive() => gameObject.SetActive(false);
}
