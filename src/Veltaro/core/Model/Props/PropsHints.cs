namespace Veltaro;

/// <summary>The props badge's state, refreshed by the hint pass once a second: how many kinds of prop are held.</summary>
public static class PropsHints
{
    public const string CheckName = "CheckProps";

    public static int propsCount { get; private set; }

    public static void Register(HintSystem hints) => hints.AddCheck(CheckName, Check);

    public static void Check()
    {
        int n = 0;
        foreach (Props p in Sample.ItemManager?.GetListAll<Props>() ?? [])
        {
            if (p.Count > 0)
                n++;
        }
        propsCount = n;
    }

    internal static void Reset() => propsCount = 0;
}
