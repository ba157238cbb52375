namespace Veltaro.UI.Components;

/// <summary>
/// A button's listener added once, whether the bar binds at its start or when it is first given its data. A copy made
/// from a template starts unbound (reset it in the copy's <c>OnCloned</c>), since the template's listener points at
/// the template.
/// </summary>
public struct OnceListener
{
    private bool _bound;

    public readonly bool IsBound => _bound;

    /// <summary>Adds <paramref name="listener"/> to the button the first time there is one.</summary>
    public void Bind(Button? button, Action listener)
    {
        if (_bound || button == null)
            return;
        _bound = true;
        button.onClick.AddListener(listener);
    }
}
