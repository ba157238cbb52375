using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Veltaro.Buildings.Components;

/// <summary>
/// A row of star slots: <see cref="star"/> of <see cref="starCount"/> slots lit, and with <see cref="isUpStar"/> the
/// next slot marked as reachable. Slots are the children "bar_0", "bar_1", ...; further slots are copies of the
/// first, made once and hidden (never destroyed) when the row shrinks.
/// </summary>
public class StarGrid : DisplayObject
{
    public int star;
    public int starCount;
    public bool isUpStar;

    private List<CheckBox> _slots = new();

    // what the row shows now, so that an unchanged refresh touches nothing
    private int _shownStar = -1;
    private int _shownCount = -1;
    private bool _shownUpStar;

    /// <summary>Slots made so far, shown or hidden.</summary>
    public int SlotCount => _slots.Count;

    protected override void SetUpOnce()
    {
        for (int i = 0; ; i++)
        {
            GameObject? child = gameObject.Find(BaseContainer.NAME + i);
            if (child == null)
                break;
            CheckBox? box = child.GetComponent<CheckBox>();
            if (box == null)
                break;
            box.GameSetup();
            _slots.Add(box);
        }
        foreach (CheckBox slot in _slots)
            slot.gameObject.SetActive(false);
    }

    /// <summary>
    /// Shows <paramref name="star"/> lit stars for a star curve of <paramref name="starCount"/> points: the row keeps
    /// one slot fewer than the points (the first grade is the unstarred building).
    /// </summary>
    public void Show(int star, int starCount, bool isUpStar)
    {
        this.star = star;
        this.starCount = Math.Max(0, starCount - 1);
        this.isUpStar = isUpStar;
        Refresh();
    }

    /// <summary>Shows the three fields as set.</summary>
    public void Refresh()
    {
        if (!IsSetUp)
            GameSetup();
        int count = Math.Max(0, starCount);
        if (count == _shownCount && star == _shownStar && isUpStar == _shownUpStar)
            return;
        Grow(count);
        for (int i = 0; i < _slots.Count; i++)
        {
            CheckBox slot = _slots[i];
            bool shown = i < count;
            if (slot.gameObject.activeSelf != shown)
                slot.gameObject.SetActive(shown);
            if (!shown)
                continue;
            slot.SetPitchOn(i < star);
            if (slot is StarBar bar)
                bar.SetShowEffect(isUpStar && i == star);
        }
        _shownCount = count;
        _shownStar = star;
        _shownUpStar = isUpStar;
    }

    private void Grow(int count)
    {
        if (_slots.Count >= count)
            return;
        if (_slots.Count == 0)
        {
            GameDebug.LogErrorFormat("StarGrid on '{0}' has no slot template (bar_0); stars not shown.", gameObject.Path);
            return;
        }
        CheckBox template = _slots[0];
        while (_slots.Count < count)
        {
            CheckBox copy = EngineCore.Instantiate(template, gameObject);
            copy.gameObject.name = BaseContainer.NAME + _slots.Count;
            copy.GameSetup();
            _slots.Add(copy);
        }
    }

    /// <summary>The slot of the highest lit star; the last slot when no star is lit or the star is beyond the slots.</summary>
    public CheckBox? GetStarCompenmet()
    {
        int count = Math.Min(Math.Max(0, starCount), _slots.Count);
        if (count == 0)
            return null;
        int i = star >= 1 && star <= count ? star - 1 : count - 1;
        return _slots[i];
    }

    /// <summary>The world position of the next star's slot (slot <see cref="star"/>); the last slot's when beyond.</summary>
    public Vector3 GetNextStarPosition()
    {
        int count = Math.Min(Math.Max(0, starCount), _slots.Count);
        if (count == 0)
            return transform.position;
        int i = star >= 0 && star < count ? star : count - 1;
        return _slots[i].transform.position;
    }

    /// <summary>The slot <paramref name="index"/> (shown or not), or null.</summary>
    public CheckBox? GetSlot(int index) => index >= 0 && index < _slots.Count ? _slots[index] : null;

    /// <summary>
    /// Builds a row of star slots under <paramref name="parent"/>, each <paramref name="slotSize"/> square: a gold
    /// star when lit, an outlined star when not, and a small glow marking the reachable star.
    /// </summary>
    public static StarGrid Build(GameObject parent, string name, float slotSize)
    {
        StarGrid grid;
        using (EngineCore.BeginBuild())
        {
            RectTransform row = UiObject.Create(name, parent).Rect();
            row.sizeDelta = new Vector2(slotSize * 5, slotSize);
            var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            layout.spacing = Math.Max(2, slotSize * 0.1f);
            layout.childAlignment = TextAnchor.MiddleCenter;
            layout.childControlWidth = false;
            layout.childControlHeight = false;
            grid = row.gameObject.AddComponent<StarGrid>();

            RectTransform slot = UiKit.Box(row.gameObject, BaseContainer.NAME + "0", new Vector2(slotSize, slotSize));
            var bar = slot.gameObject.AddComponent<StarBar>();
            Image off = Icon(slot.gameObject, CheckBox.NotPitchOnName, "star_empty", slotSize);
            Image on = Icon(slot.gameObject, CheckBox.PitchOnName, "star", slotSize);
            Image mark = UiKit.Glow(slot.gameObject, "CanUpStar", new Vector2(slotSize * 1.5f, slotSize * 1.5f), Palette.Gold.WithAlpha(0.8f), behind: true);
            bar.pitchOnObject = on.gameObject;
            bar.notPitchOnObject = off.gameObject;
            bar.canUpStarObject = mark.gameObject;
        }
        return grid;
    }

    private static Image Icon(GameObject parent, string name, string sprite, float size)
    {
        Image img = UiKit.Box(parent, name, new Vector2(size, size)).gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get(sprite);
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }
}
