using Veltaro.Engine.UI;

namespace Veltaro;

/// <summary>
/// The screen's own layers (the map, the head-up layer, the flying icons, toasts, effects, the info bubble) carry
/// the tag <see cref="DontCloseTag"/> on their canvas; any other canvas that is up is a dialog. What waits for the
/// dialogs to go (the order bubbles) looks for an active untagged canvas.
/// </summary>
public static class ScreenLayer
{
    public const string DontCloseTag = "DontClose";

    /// <summary>Marks the canvas as a layer of the screen, not a dialog.</summary>
    public static Canvas Tag(Canvas canvas)
    {
        canvas.gameObject.tag = DontCloseTag;
        return canvas;
    }
}
