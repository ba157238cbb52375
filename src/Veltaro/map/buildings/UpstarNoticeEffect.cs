using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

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
