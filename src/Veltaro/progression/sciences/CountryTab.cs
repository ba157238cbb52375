/*
 * Stands for one science tree the player can choose and marks it when a study can start there. The
 * tab group calls InitData and then Refresh, which takes picture, name and lock overlay from the
 * world or the country. A press is refused while the country is locked and otherwise goes on to
 * the base tab. Between refreshes the timer in Update keeps just the badge current.
 */
namespace Veltaro.Sciences.Components;

/// <summary>
/// A tab of the science dialog: the world's tree or the current country's, with its picture and name, an overlay
/// while the country is locked, and a badge while a study can start in its tree (checked every 0.2 s).
/// </summary>
public sealed class CountryTab : Tab
{
    public const float BadgeSeconds = 0.2f;

    public World? world;
    public Country? country;
    public Text? nameText;
    public Image? iconImage;
    public GameObject? notLockObject;
    public GameObject? tipsObject;
    public float timer;

    /// <summary>
    /// A given country clears the world, so Manager and Refresh work from one owner. With a null
    /// country the tab stands for the world.
    /// </summary>
    public void InitData(World? w, Country? c)
    {
        country = c;
        world = c == null ? w : null;
    }

    public ScienceManager? Manager => (country?.scienceManager ?? world?.scienceManager) as ScienceManager;

    public bool IsLocked => country != null && !country.IsUnlocked;

    public void Refresh()
    {
        if (country == null)
        {
            if (nameText != null)
                nameText.text = Feedback.Text("lbl.World");
            if (iconImage != null && world != null)
                iconImage.sprite = world.GetIcon();
            notLockObject?.SetActive(false);
        }
        else
        {
            if (nameText != null)
                nameText.text = country.Name;
            if (iconImage != null)
                iconImage.sprite = country.GetIcon();
            // Despite its name the object is the lock overlay, so it shows while the country is
            // locked.
            notLockObject?.SetActive(IsLocked);
        }
        RefreshBadge();
    }

    /// <summary>
    /// The sound plays before the lock test, so a refused press is heard too. Returning before the
    /// base call keeps a press from opening a locked tree.
    /// </summary>
    public override void OnCilckActivateTab()
    {
        Feedback.Sound(a => a.tabClip);
        if (IsLocked)
        {
            Feedback.Refuse(Feedback.Format("unlock.CountryNotUnLock", country!.Name));
            return;
        }
        base.OnCilckActivateTab();
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < BadgeSeconds)
            return;
        // Restarts from zero and drops the overshoot: a frame that reaches 0.23 s loses the 0.03
        // s.
        timer = 0;
        RefreshBadge();
    }

    private void RefreshBadge()
    {
        if (tipsObject == null)
            return;
        bool on = !IsLocked && Manager is { } m && m.IsHasStudyScience(Player.CreateSingleton().TechValue);
        if (tipsObject.activeSelf != on)
            tipsObject.SetActive(on);
    }

    /// <summary>Builds a tab button (selected and unselected faces, picture, name, lock overlay and badge).</summary>
    public static CountryTab Build(GameObject parent, string name, Vector2 size)
    {
        Button b = UiKit.SpriteButton(parent, name, string.Empty, "button_secondary", size);
        GameObject go = b.gameObject;
        CountryTab tab = go.AddComponent<CountryTab>();
        RectTransform on = UiKit.Stretched(go, "PitchOn");
        Image onImage = on.gameObject.AddComponent<Image>();
        onImage.sprite = SpriteLibrary.Shared.Get("button_primary");
        onImage.raycastTarget = false;
        tab.pitchOnObject = on.gameObject;
        RectTransform off = UiKit.Stretched(go, "NotPitchOn");
        tab.notPitchOnObject = off.gameObject;

        // The icon is a square 24 smaller than the tab's height, with its left edge 16 in. For a
        // height of 80 it is 56 wide, centred at 44, and ends at 72, which leaves 8 before the
        // name starts at 80.
        RectTransform icon = UiKit.Box(go, "Icon", new Vector2(size.Y - 24, size.Y - 24), new Vector2(16 + (size.Y - 24) / 2, 0), new Vector2(0, 0.5f));
        tab.iconImage = PictureKit.Icon(icon.gameObject);
        tab.nameText = UiKit.ButtonLabel(b)!;
        tab.nameText.rectTransform.offsetMin = new Vector2(size.Y, 0);
        // drawn over the faces
        tab.nameText.transform.SetAsLastSibling();
        tab.nameText.raycastTarget = false;

        // Added after the name was moved last, so the overlay covers picture and name; the badge
        // comes later still and lies on top.
        RectTransform locked = UiKit.Stretched(go, "Locked");
        PictureKit.Mark(locked.gameObject, "white", new Color(38, 50, 56, 140));
        RectTransform lockIcon = UiKit.Box(locked.gameObject, "Lock", new Vector2(48, 48), new Vector2(-36, 0), new Vector2(1, 0.5f));
        Image li = lockIcon.gameObject.AddComponent<Image>();
        li.sprite = SpriteLibrary.Shared.Get("lock");
        li.raycastTarget = false;
        locked.gameObject.SetActive(false);
        tab.notLockObject = locked.gameObject;

        RectTransform badge = UiKit.Box(go, "Badge", new Vector2(30, 30), new Vector2(-6, -6), new Vector2(1, 1), new Vector2(1, 1));
        PictureKit.Mark(badge.gameObject, "circle", Palette.Refusal);
        badge.gameObject.SetActive(false);
        tab.tipsObject = badge.gameObject;
        return tab;
    }
}
