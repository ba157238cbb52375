namespace Veltaro.Leaders.Components;

/// <summary>
/// Lifts the shared bubble over the dialog that opened it (the bubble draws under the modal dialogs) while it is
/// shown, and puts it back at its own order once it is gone.
/// </summary>
public sealed class BubbleOverDialog : Component
{
    private int _order;
    private bool _raised;

    /// <summary>Draws the bubble just over the dialog holding <paramref name="opener"/>, until it hides.</summary>
    public static void Raise(Component opener)
    {
        if (BubbleItemPanel.Instance is not { canvas: { } bubbleCanvas } bubble)
            return;
        int over = int.MinValue;
        for (Transform? t = opener.transform; t != null; t = t.parent)
        {
            if (t.GetComponent<Canvas>() is { } c)
                over = Math.Max(over, c.sortingOrder);
        }
        if (over == int.MinValue || bubbleCanvas.sortingOrder > over)
            return;
        BubbleOverDialog lift = bubble.GetComponent<BubbleOverDialog>() ?? bubble.gameObject.AddComponent<BubbleOverDialog>();
        if (!lift._raised)
        {
            lift._order = bubbleCanvas.sortingOrder;
            lift._raised = true;
        }
        bubbleCanvas.sortingOrder = over + 1;
    }

    protected override void LateUpdate()
    {
        if (!_raised || BubbleItemPanel.Instance is not { } bubble || GetComponent<BubbleItemPanel>() != bubble)
            return;
        bool shown = bubble.general is { } g && g.gameObject.activeSelf || bubble.prodcut is { } p && p.gameObject.activeSelf;
        if (shown || bubble.canvas == null)
            return;
        bubble.canvas.sortingOrder = _order;
        _raised = false;
    }
}
