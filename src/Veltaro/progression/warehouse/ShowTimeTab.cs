/*
 * Builds one pill of the warehouse's time tabs. Two faces are stretched over the background, one
 * for the selected state and one for the other, and both are handed to the tab with its group.
 * WarehousePanel reads type from the selected tab and passes it to its product rows.
 */
namespace Veltaro.Warehouse.Components;

/// <summary>A time tab of the warehouse: the unit its flow column shows.</summary>
public sealed class ShowTimeTab : Tab
{
    public TimeType type;

    public const float Width = 130;
    public const float Height = 56;

    /// <summary>A tab: a pill with the unit's name, dark while selected.</summary>
    public static ShowTimeTab Build(GameObject parent, TimeType type, string key, TabGroup group)
    {
        RectTransform rt = UiKit.Box(parent, "Tab" + type, new Vector2(Width, Height));
        Image bg = rt.gameObject.AddComponent<Image>();
        bg.color = Color.Hex("#E8EAF6");
        // Half the height, 28, rounds each end into a half circle; the selected face uses the same
        // radius to cover the pill exactly.
        bg.cornerRadius = Height / 2;
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        RectTransform on = UiKit.Stretched(rt.gameObject, "PitchOn");
        Image onImg = on.gameObject.AddComponent<Image>();
        onImg.color = Palette.Header;
        onImg.cornerRadius = Height / 2;
        // The face lies over the button's graphic, so it must let taps through.
        onImg.raycastTarget = false;
        Text onText = UiKit.Label(on.gameObject, "Label", Feedback.Text(key), UiKit.BodySize, UiKit.TextOnDark, key: key);
        onText.raycastTarget = false;
        RectTransform off = UiKit.Stretched(rt.gameObject, "NotPitchOn");
        Text offText = UiKit.Label(off.gameObject, "Label", Feedback.Text(key), UiKit.BodySize, Palette.Header, key: key);
        offText.raycastTarget = false;
        ShowTimeTab tab = rt.gameObject.AddComponent<ShowTimeTab>();
        tab.type = type;
        tab.tabGroup = group;
        tab.pitchOnObject = on.gameObject;
        tab.notPitchOnObject = off.gameObject;
        return tab;
    }
}
