namespace Veltaro.UI.Components;

/// <summary>
/// One reward in a row of rewards: its icon, its amount and its name on a light tile. A slot is empty (hidden)
/// until a reward is put in it, so a row can be built with the most slots any reward list needs.
/// </summary>
public sealed class RewardRowSlot : DisplayObject
{
    public Image? iconImage;
    public CounterLabel? amount;
    public Text? nameText;

    /// <summary>The kind of the reward in the slot; <see cref="RewardType.None"/> while empty.</summary>
    public RewardType type { get; private set; } = RewardType.None;

    public bool IsEmpty => type == RewardType.None;

    /// <summary>Puts a reward in the slot and shows it. A kind of <see cref="RewardType.None"/> empties it.</summary>
    public void Fill(RewardType kind, Sprite? icon, BigInteger count, string? name = null)
    {
        if (kind == RewardType.None)
        {
            Clear();
            return;
        }
        type = kind;
        if (iconImage != null)
            iconImage.sprite = icon;
        amount?.Set(count);
        if (nameText != null)
        {
            nameText.text = name ?? string.Empty;
            nameText.gameObject.SetActive(!string.IsNullOrEmpty(name));
        }
        gameObject.SetActive(true);
    }

    /// <summary>Empties and hides the slot.</summary>
    public void Clear()
    {
        type = RewardType.None;
        if (iconImage != null)
            iconImage.sprite = null;
        gameObject.SetActive(false);
    }

    /// <summary>An empty slot: the tile, the icon on top, the amount under it and the name at the bottom.</summary>
    public static RewardRowSlot Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform tile = UiKit.Box(parent, name, size);
        Image back = tile.gameObject.AddComponent<Image>();
        back.sprite = SpriteLibrary.Shared.Get("card");
        back.type = ImageType.Sliced;
        back.color = Color.Hex("#ECEFF1");
        back.raycastTarget = false;
        RewardRowSlot slot = tile.gameObject.AddComponent<RewardRowSlot>();
        float iconSize = MathF.Min(size.X, size.Y) * 0.55f;
        Image icon = UiKit.Box(tile.gameObject, "Icon", new Vector2(iconSize, iconSize), new Vector2(0, -8 - iconSize / 2), new Vector2(0.5f, 1)).gameObject.AddComponent<Image>();
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        slot.iconImage = icon;
        RectTransform amountBox = UiKit.Box(tile.gameObject, "Amount", new Vector2(size.X - 8, 30), new Vector2(0, 40), new Vector2(0.5f, 0));
        slot.amount = CounterLabel.Build(amountBox.gameObject, "Count", UiKit.BodySize);
        RectTransform nameBox = UiKit.Box(tile.gameObject, "Name", new Vector2(size.X - 8, 26), new Vector2(0, 16), new Vector2(0.5f, 0));
        slot.nameText = UiKit.Label(nameBox.gameObject, "Text", string.Empty, UiKit.CaptionSize - 4, Palette.TextSecondary);
        tile.gameObject.SetActive(false);
        return slot;
    }
}
