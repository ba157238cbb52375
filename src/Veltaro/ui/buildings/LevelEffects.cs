using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>The burst over a plot when its building levels up; every play is a copy so that plays can overlap.</summary>
public sealed class UplevelEffect : SingleEffectPlayer<UplevelEffect>
{
    protected override bool createCopyPlay => true;
}

/// <summary>The burst when a building reaches a level step; every play is a copy.</summary>
public sealed class UpstepEffect : SingleEffectPlayer<UpstepEffect>
{
    protected override bool createCopyPlay => true;
}

/// <summary>An explosion effect kept for scenes that carry it; it plays the effect itself, not a copy.</summary>
public sealed class BombEffect : SingleEffectPlayer<BombEffect>
{
    protected override bool createCopyPlay => false;
}

/// <summary>
/// The "a star can be raised" markers: one on the country map and one in the building dialog. Their owners switch
/// them; a missing marker is skipped.
/// </summary>
public sealed class UpstarNoticeEffect : Singleton<UpstarNoticeEffect>
{
    public GameObject? notifyMap;
    public GameObject? notifyUI;

    /// <summary>Shows or hides the map's marker (nothing without a live notice object).</summary>
    public static void SetMapNotify(bool value) => Instance?.ActiveNotice(value, true);

    /// <summary>Shows or hides the building dialog's marker.</summary>
    public static void SetUINotify(bool value) => Instance?.ActiveNotice(value, false);

    public void ActiveNotice(bool value, bool isInMap)
    {
        GameObject? target = isInMap ? notifyMap : notifyUI;
        if (target == null || !target.IsAlive || target.activeSelf == value)
            return;
        target.SetActive(value);
    }

    /// <summary>The notice object with a pulsing star badge for each place (both hidden at first).</summary>
    public static UpstarNoticeEffect Build(GameObject? parent = null)
    {
        UpstarNoticeEffect effect;
        using (EngineCore.BeginBuild())
        {
            var root = UiObject.Create("UpstarNoticeEffect", parent);
            effect = root.AddComponent<UpstarNoticeEffect>();
            effect.notifyMap = Badge(root, "NotifyMap");
            effect.notifyUI = Badge(root, "NotifyUI");
        }
        return effect;
    }

    private static GameObject Badge(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(44, 44));
        Image img = rt.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("star");
        img.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}

/// <summary>
/// One drifting level text: placed on its plot button and moved each frame from the button towards
/// <see cref="distance"/> (scaled by the map's zoom); after 90 % of <see cref="time"/> it goes back to the pool.
/// </summary>
public sealed class UplevelTipsBar : Component
{
    public Text? infoText;
    public Vector2 distance = new(0, 120);
    public float time = 2f;
    public DeedButton? deedButton;
    public float timer;

    /// <summary>The plot button's world position.</summary>
    public Vector2 localPos
    {
        get
        {
            if (deedButton == null || !deedButton.IsAlive)
                return new Vector2(transform.position.X, transform.position.Y);
            Vector3 p = deedButton.transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Where the tip ends: <see cref="localPos"/> plus <see cref="distance"/> times the map's scale.</summary>
    public Vector2 targetPos
    {
        get
        {
            Vector2 s = MapScale();
            return localPos + new Vector2(distance.X * s.X, distance.Y * s.Y);
        }
    }

    private static Vector2 MapScale()
    {
        CountryMap? map = CountryMap.Instance;
        if (map == null)
            return Vector2.One;
        Vector3 s = map.transform.localScale;
        return new Vector2(s.X, s.Y);
    }

    public void SetText(string text)
    {
        if (infoText != null)
            infoText.text = text;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        float t = time > 0 ? timer / time : 1f;
        Vector2 p = Vector2.Lerp(localPos, targetPos, Math.Clamp(t, 0f, 1f));
        transform.position = new Vector3(p, transform.position.Z);
        if (t < 0.9f)
            return;
        timer = 0;
        gameObject.SetActive(false);
        UplevelTipsManager.Instance?.GiveBack(this);
    }
}

/// <summary>The pool of drifting level texts; it lives under the country map so the tips move and zoom with it.</summary>
public sealed class UplevelTipsManager : Singleton<UplevelTipsManager>
{
    public UplevelTipsBar? prefabObject;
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
        UplevelTipsBar? bar = GetBar();
        if (bar == null)
            return;
        bar.SetText(text);
        bar.deedButton = CountryMap.Instance?.GetDeedButton(deedId);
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

    protected override void OnCloned(Component source) => uplevelTipsBars = new Queue<UplevelTipsBar>();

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
