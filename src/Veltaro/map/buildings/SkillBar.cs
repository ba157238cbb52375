using Veltaro.Leaders.Components;

namespace Veltaro.Buildings.Components;

/// <summary>One skill of a leader row: the skill's icon with its grade badge; a tap lists the skills of its type.</summary>
public sealed class SkillBar : DisplayObject
{
    public LeaderSkill? leaderSkill;
    public Image? iconImage;
    public Image? qualityImage;
    public Button? button;

    private OnceListener _tap;

    protected override void Start() => Bind();

    private void Bind() => _tap.Bind(button, ShowInfo);

    public void InitData(LeaderSkill skill)
    {
        leaderSkill = skill;
        Bind();
        Refresh();
    }

    public void Refresh()
    {
        if (leaderSkill == null)
            return;
        if (iconImage != null)
            iconImage.sprite = leaderSkill.GetIcon();
        if (qualityImage != null)
            qualityImage.sprite = ResManager.GetQualityIcon(leaderSkill.quality);
    }

    /// <summary>The tap: the skills of this one's type, lowest grade first.</summary>
    public void ShowInfo()
    {
        Feedback.Ordinary();
        if (leaderSkill != null)
            SameSkillsPanel.Instance?.Show(leaderSkill);
    }

    /// <summary>A 52-unit skill tile: the icon and, at its lower right, the grade badge; the tile is its button.</summary>
    public static SkillBar Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.Box(parent, name, new Vector2(52, 52));
        SkillBar bar = rt.gameObject.AddComponent<SkillBar>();
        bar.button = UiKit.HitButton(rt.gameObject);
        bar.iconImage = BuildingUi.Icon(rt.gameObject, "Icon", new Vector2(48, 48), Vector2.Zero);
        bar.qualityImage = BuildingUi.Icon(rt.gameObject, "Quality", new Vector2(26, 26), new Vector2(16, -16));
        return bar;
    }
}
