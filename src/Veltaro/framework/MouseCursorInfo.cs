namespace Veltaro;

/// <summary>The bare mouse cursor, pressed or not.</summary>
public sealed class MouseCursorInfo : PointerInfo
{
}
