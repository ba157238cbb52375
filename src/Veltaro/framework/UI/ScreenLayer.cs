namespace Veltaro;

/// <summary>
/// The screen's own layers (the map, the head-up layer, the flying icons, toasts, effects, the info bubble) carry
/// the tag <see cref="DontCloseTag"/> on their canvas; any other canvas that is up is a dialog. What waits for the
/// dialogs to go (the order bubbles) looks for an active untagged canvas.
/// </summary>
public static class ScreenLayer
{
    public const string DontCloseTag = "DontClose";

    // one host's scratch list of the canvases looked at
    private sealed class State
    {
        public readonly List<Canvas> Canvases = new();
    }

    private static List<Canvas> s_canvases => GameContext.Current.Part<State>().Canvases;

    /// <summary>Whether a canvas that is not one of the screen's own layers (a dialog) is up.</summary>
    public static bool IsDialogOpen()
    {
        s_canvases.Clear();
        s_canvases.AddRange(Veltaro.Engine.EngineCore.FindAll<Canvas>());
        bool open = false;
        foreach (Canvas c in s_canvases)
        {
            if (c.gameObject.activeInHierarchy && c.isRootCanvas && c.gameObject.tag != DontCloseTag)
            {
                open = true;
                break;
            }
        }
        s_canvases.Clear();
        return open;
    }

    /// <summary>Marks the canvas as a layer of the screen, not a dialog.</summary>
    public static Canvas Tag(Canvas canvas)
    {
        canvas.gameObject.tag = DontCloseTag;
        return canvas;
    }
}
