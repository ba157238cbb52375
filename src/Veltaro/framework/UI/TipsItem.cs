namespace Veltaro;

/// <summary>
/// A toast: a short message shown at a point of the interface that goes away by itself. Subclasses decide how
/// it appears and disappears in <see cref="StartAnimation"/>; at the end they call <see cref="Finished"/>.
/// </summary>
public abstract class TipsItem : Component
{
    /// <summary>The text element; the first text among the children when not assigned.</summary>
    public Text? textComponent;

    /// <summary>The item's local position when it woke: where <see cref="Show(string)"/> puts it.</summary>
    public Vector2 defaultPosition;

    protected override void Awake()
    {
        Vector3 p = transform.localPosition;
        defaultPosition = new Vector2(p.X, p.Y);
        textComponent ??= GetComponentInChildren<Text>(includeInactive: true);
    }

    /// <summary>Shows the message with the item's local position at <paramref name="uiPosition"/>.</summary>
    public void Show(Vector2 uiPosition, string message)
    {
        Vector3 p = transform.localPosition;
        transform.localPosition = new Vector3(uiPosition.X, uiPosition.Y, p.Z);
        SetMessage(message);
        StartAnimation();
    }

    /// <summary>Shows the message where the item was placed when it woke.</summary>
    public void Show(string message) => Show(defaultPosition, message);

    /// <summary>The end of the toast's life: its object is switched off, ready to be shown again.</summary>
    public virtual void Finished() => gameObject.SetActive(false);

    /// <summary>Makes the toast appear; it must end with <see cref="Finished"/>.</summary>
    public abstract void StartAnimation();

    /// <summary>Puts the message on the text element, when there is one.</summary>
    public virtual void SetMessage(string message)
    {
        if (textComponent != null)
            textComponent.text = message;
    }
}
