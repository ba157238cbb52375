namespace Veltaro;

/// <summary>One tracked mouse button (0 primary, 1 secondary, ...).</summary>
public sealed class MouseButtonInfo : PointerActionInfo
{
    public bool isDown;
    public int mouseButtonId;
}
