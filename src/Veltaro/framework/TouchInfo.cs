namespace Veltaro;

/// <summary>One finger on the screen, from the frame it is first seen until it lifts.</summary>
public sealed class TouchInfo : PointerActionInfo
{
    public int touchId;
}
