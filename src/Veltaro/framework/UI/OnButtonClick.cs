namespace Veltaro;

/// <summary>
/// Base of the game's button components: when it wakes it takes the button on its own object and listens to
/// its clicks. Subclasses that also handle waking call this one first.
/// </summary>
public abstract class OnButtonClick : Component
{
    /// <summary>The button on the same object.</summary>
    public Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button == null)
        {
            GameDebug.LogErrorFormat("{0} on '{1}' has no button to listen to.", GetType().Name, gameObject.Path);
            return;
        }
        button.onClick.AddListener(OnClick);
    }

    /// <summary>The button was clicked.</summary>
    public abstract void OnClick();
}
