namespace Veltaro.UI.Components;

/// <summary>
/// An overlay element that hands the drags, the pinches and the wheel over it to a view below, while it keeps the
/// presses for itself (so a tap never reaches a button of the view).
/// </summary>
public interface IGestureRelay
{
    /// <summary>The view that takes the gestures now, or null when none does.</summary>
    GameObject? relayTarget { get; }
}
