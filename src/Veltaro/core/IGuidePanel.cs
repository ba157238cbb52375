namespace Veltaro;

/// <summary>The guide panel as the module gates see it: whether a guide is on screen, and showing one.</summary>
public interface IGuidePanel
{
    bool isShowing { get; }

    void ShowGuide(int typeId, bool isOnlyOne, bool isTestCleanup);
}
