namespace Veltaro.UI.Components;

/// <summary>
/// What every dialog does each frame while it is shown, on its canvas object so that it runs only then: showing and
/// hiding the canvas (by the dialog or by hand) starts and stops the dialog's typed redraws, and while shown it hears
/// Esc and starts the redraws late when the game manager came up after the dialog. A hidden dialog costs the frame
/// nothing of this.
/// </summary>
public sealed class ShownDialog : Component
{
    /// <summary>The dialog's follow of its canvas: listens while the canvas is shown, else not.</summary>
    internal Action? follow;

    protected override void OnEnable() => follow?.Invoke();

    protected override void OnDisable() => follow?.Invoke();

    protected override void Update()
    {
        follow?.Invoke();
        DialogStack.Poll();
    }
}
