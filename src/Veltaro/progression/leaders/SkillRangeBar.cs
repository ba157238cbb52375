using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// The skills of one type a drawn slot may give: the type's icon and the grades from the lowest to the highest
/// candidate ("d-b"); a tap lists the type's skills.
/// </summary>
public sealed class SkillRangeBar : DisplayObject
{
    public LeaderSkill? lowest;
    public LeaderSkill? highest;
    public Image? iconImage;
    public Text? rangeText;
    public Button? button;

    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, ShowInfo);

    /// <summary>The text of a grade range: one grade alone, or the lowest and the highest joined by a dash.</summary>
    public static string RangeText(int low, int high) =>
        low == high ? SkillText.Grade(low).ToUpperInvariant() : SkillText.Grade(low).ToUpperInvariant() + "-" + SkillText.Grade(high).ToUpperInvariant();

    public void Show(LeaderSkill low, LeaderSkill high)
    {
        lowest = low;
        highest = high;
        Bind();
        if (iconImage != null)
            iconImage.sprite = low.GetIcon();
        if (rangeText != null)
            rangeText.text = RangeText(low.quality, high.quality);
    }

    public void ShowInfo()
    {
        Feedback.Ordinary();
        if (lowest != null)
            SameSkillsPanel.Instance?.Show(lowest);
    }

    public static SkillRangeBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(76, 78));
        SkillRangeBar bar = rt.gameObject.AddComponent<SkillRangeBar>();
        bar.button = UiKit.HitButton(rt.gameObject);
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(48, 48), new Vector2(0, 12));
        bar.rangeText = BuildingUi.Label(rt.gameObject, "Range", new Vector2(76, 26), new Vector2(0, -26), string.Empty, UiKit.CaptionSize, Palette.TextSecondary);
        return bar;
    }
}
