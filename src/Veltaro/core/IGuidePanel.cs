namespace Veltaro;

/// <summary>The guide panel as the module gates see it: whether a guide is on screen, and showing one.</summary>
public interface IGuidePanel
{
    bool isShowing { get; }

    /// <summary>No dialog is up that a guide would cover (a guide waits for the player to close it first).</summary>
    bool isScreenFree => true;

    void ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup);
}
