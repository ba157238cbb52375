namespace Veltaro;

/// <summary>Two fingers dragging at once.</summary>
public readonly record struct PinchInfo(TouchInfo touch1, TouchInfo touch2);
