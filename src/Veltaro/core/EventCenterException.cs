namespace Veltaro;

/// <summary>The error of a mismatched listener or a removal nobody registered.</summary>
public sealed class EventCenterException(string message) : Exception(message);
