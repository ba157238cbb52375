using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The pool of drifting level texts; it lives under the country map so the tips move and zoom with it.</summary>
public sealed class UplevelTipsManager : Singleton<UplevelTipsManager>
{
    public UplevelTipsBar? prefabObject;
    [NotAuthored]
    public Queue<UplevelTipsBar> uplevelTipsBars = new();

    protected override void Start()
    {
        prefabObject?.gameObject.SetActive(false);
        CountryMap? map = CountryMap.Instance;
        if (map != null)
            gameObject.SetParent(map.gameObject);
    }

    /// <summary>A drifting tip with <paramref name="text"/> over the plot <paramref name="deedId"/>.</summary>
    public static void Show(string text, int deedId) => Instance?.ShowTip(text, deedId);

    public void ShowTip(string text, int deedId)
    {
        // a plot without a button on the map (another country's, or not shown yet) gets no tip
        DeedButton? button = CountryMap.Instance?.GetDeedButton(deedId);
        if (button == null)
            return;
        UplevelTipsBar? bar = GetBar();
        if (bar == null)
            return;
        bar.SetText(text);
        bar.deedButton = button;
        bar.timer = 0;
        Vector2 p = bar.localPos;
        bar.transform.position = new Vector3(p, bar.transform.position.Z);
        bar.gameObject.SetActive(true);
    }

    /// <summary>An idle tip from the pool, or a new copy of the template; null without a template.</summary>
    public UplevelTipsBar? GetBar()
    {
        while (uplevelTipsBars.Count > 0)
        {
            UplevelTipsBar b = uplevelTipsBars.Dequeue();
            if (b.IsAlive)
                return b;
        }
        if (prefabObject == null || !prefabObject.IsAlive)
        {
            GameDebug.LogWarning("UplevelTipsManager: no tip template; level tip not shown.");
            return null;
        }
        return EngineCore.Instantiate(prefabObject, gameObject);
    }

    public void GiveBack(UplevelTipsBar bar)
    {
        if (bar != null && !uplevelTipsBars.Contains(bar))
            uplevelTipsBars.Enqueue(bar);
    }

    /// <summary>The manager with its tip template: an amber level text.</summary>
    public static UplevelTipsManager Build(GameObject? parent = null)
    {
        UplevelTipsManager manager;
        using (EngineCore.BeginBuild())
        {
            var root = UiObject.Create("UplevelTipsManager", parent);
            manager = root.AddComponent<UplevelTipsManager>();
            RectTransform tip = UiKit.Box(root, "Tip", new Vector2(240, 48));
            Text label = UiKit.Label(tip.gameObject, "Text", string.Empty, UiKit.AmountSize, Palette.GoldOutline);
            var bar = tip.gameObject.AddComponent<UplevelTipsBar>();
            bar.infoText = label;
            manager.prefabObject = bar;
            tip.gameObject.SetActive(false);
        }
        return manager;
    }
}
