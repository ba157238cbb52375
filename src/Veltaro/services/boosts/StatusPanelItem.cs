namespace Veltaro.Status.Components;

/// <summary>One row of a status dialog: the sign or label, the description and the duration.</summary>
public sealed class StatusPanelItem : DisplayObject
{
    public Text? textA;
    public Text? textB;
    public Text? textC;

    /// <summary>The whole second the duration text shows (so it is rewritten only when it changes).</summary>
    public long shownSecond = long.MinValue;

    public void Set(in StatusRow row)
    {
        SetText(textA, row.A);
        SetText(textB, row.B);
        SetText(textC, row.C);
        shownSecond = long.MinValue;
    }

    /// <summary>The duration as whole seconds left, rewritten only when the second changes.</summary>
    public void ShowSeconds(long seconds)
    {
        if (seconds == shownSecond || textC == null)
            return;
        shownSecond = seconds;
        textC.SetTime(seconds, true);
    }

    private static void SetText(Text? t, string value)
    {
        if (t != null && t.text != value)
            t.text = value;
    }
}
