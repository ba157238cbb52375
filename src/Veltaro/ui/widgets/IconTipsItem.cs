namespace Veltaro.UI.Components;

/// <summary>A tip with an icon of the reward it tells about.</summary>
public class IconTipsItem : DefaultTipsItem
{
    public Image? imageIcon;
    public RewardType rewardType;

    public void Init(RewardType type, Sprite? sprite)
    {
        rewardType = type;
        if (sprite != null && imageIcon != null)
            imageIcon.sprite = sprite;
    }

    /// <summary>The size of a reward tip built by <see cref="Build"/>.</summary>
    public static readonly Vector2 Size = new(560, 96);

    /// <summary>
    /// Builds an inactive reward tip under <paramref name="parent"/>, centred at <paramref name="position"/>: a
    /// white pill with a gold rim and a soft shadow, a gold-ringed round badge holding the reward's icon, and the message.
    /// </summary>
    public static new IconTipsItem Build(GameObject parent, string name, Vector2 position)
    {
        using (EngineCore.BeginBuild())
        {
            float radius = Size.Y / 2;
            RectTransform rt = UiKit.Box(parent, name, Size, position);
            UiKit.PillShadow(rt.gameObject, radius);
            // A gold rim keeps the white pill apart from the white cards it may lie over.
            Image edge = UiKit.Stretched(rt.gameObject, "Edge").gameObject.AddComponent<Image>();
            edge.color = Palette.Gold;
            edge.cornerRadius = radius;
            edge.raycastTarget = false;
            RectTransform pillRt = UiKit.Stretched(rt.gameObject, "Pill");
            pillRt.offsetMin = new Vector2(3, 3);
            pillRt.offsetMax = new Vector2(-3, -3);
            Image pill = pillRt.gameObject.AddComponent<Image>();
            pill.color = Color.White;
            pill.cornerRadius = radius - 3;
            pill.raycastTarget = false;

            const float badge = 76;
            RectTransform ring = UiKit.Box(rt.gameObject, "Badge", new Vector2(badge, badge), new Vector2(10 + badge / 2, 0), new Vector2(0, 0.5f));
            Image ringImg = ring.gameObject.AddComponent<Image>();
            ringImg.color = Palette.Gold;
            ringImg.cornerRadius = badge / 2;
            ringImg.raycastTarget = false;
            RectTransform inner = UiKit.Stretched(ring.gameObject, "Inner");
            inner.offsetMin = new Vector2(5, 5);
            inner.offsetMax = new Vector2(-5, -5);
            Image innerImg = inner.gameObject.AddComponent<Image>();
            innerImg.color = Color.Hex("#FFF8E1");
            innerImg.cornerRadius = badge / 2 - 5;
            innerImg.raycastTarget = false;
            Image icon = UiKit.Stretched(inner.gameObject, "Icon").gameObject.AddComponent<Image>();
            icon.rectTransform.offsetMin = new Vector2(6, 6);
            icon.rectTransform.offsetMax = new Vector2(-6, -6);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            icon.sprite = ResManager.spriteCoins ?? SpriteLibrary.Shared.Get("coin");

            Text text = UiKit.FittedLabel(rt.gameObject, UiKit.AmountSize, Palette.Text, 20 + badge + 16, UiKit.SafeMargin + 8, TextAnchor.MiddleLeft);

            var item = rt.gameObject.AddComponent<IconTipsItem>();
            item.textComponent = text;
            item.imageIcon = icon;
            item.delaySeconds = 1.6f;
            rt.gameObject.AddComponent<PopIn>();
            rt.gameObject.SetActive(false);
            return item;
        }
    }
}
