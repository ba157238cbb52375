namespace Veltaro.UI.Components;

/// <summary>What <see cref="DialogStack"/> needs of a dialog, whatever its type.</summary>
public interface IGameDialog
{
    GameObject gameObject { get; }

    /// <summary>Its canvas is shown.</summary>
    bool IsDisplaying { get; }

    /// <summary>Esc and the header cross close it.</summary>
    bool HasCloseAction { get; }

    /// <summary>While it is shown a guide does not start (it would cover the dialog and the player's way out of it).</summary>
    bool KeepsGuidesWaiting => HasCloseAction;

    /// <summary>While it is shown the head-up layer keeps only its top bar: the rest would show through the shade cut by the card.</summary>
    bool HidesHeadUpLayer => false;

    /// <summary>Its canvas' sort order.</summary>
    int DrawOrder { get; }

    /// <summary>Closes it as the header cross does (with the close sound).</summary>
    void RequestClose();
}
