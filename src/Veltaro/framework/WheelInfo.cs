namespace Veltaro;

/// <summary>A turn of the mouse wheel; positive away from the user.</summary>
public readonly record struct WheelInfo(float zoomAmount);
