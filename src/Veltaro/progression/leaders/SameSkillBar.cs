/*
 * Draws one row of a list of skills. Build creates the row's objects and hands them to the fields,
 * Show stores a skill and draws it, and Refresh redraws from the stored skill. The highlight is
 * kept apart: SetHightLingt touches only the flag and the background colour, so Refresh leaves
 * both as they were.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>One skill of the same-type list: its grade badge and what it does; the chosen skill is highlighted.</summary>
public sealed class SameSkillBar : DisplayObject
{
    public LeaderSkill? leaderSkill;
    public Text? infoText;
    public Image? qualityImage;
    public Image? background;
    public Color oedinaryColor = Color.Hex("#ECEFF1");
    public Color hightLingtColor = Color.Hex("#FFE082");

    /// <summary>The row is the chosen skill's.</summary>
    public bool IsLight { get; private set; }

    public void Show(LeaderSkill skill, bool isLight)
    {
        leaderSkill = skill;
        Refresh();
        SetHightLingt(isLight);
    }

    public void SetHightLingt(bool light)
    {
        IsLight = light;
        if (background != null)
            background.color = light ? hightLingtColor : oedinaryColor;
    }

    public void Refresh()
    {
        LeaderSkill? s = leaderSkill;
        if (s == null)
            return;
        if (qualityImage != null)
            qualityImage.sprite = ResManager.GetQualityIcon(s.quality);
        // The currency name is read at each call, so a drawn row keeps the old name after the
        // selected country changes, until Refresh runs again.
        if (infoText != null)
            infoText.text = SkillText.Describe(s, SkillText.CurrencyName());
    }

    public static SameSkillBar Build(GameObject parent, string name, Vector2 size)
    {
        RectTransform rt = BuildingUi.Inset(parent, name, size, Vector2.Zero);
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = size.Y;
        SameSkillBar bar = rt.gameObject.AddComponent<SameSkillBar>();
        bar.background = rt.GetComponent<Image>()!;
        float left = -size.X / 2;
        bar.qualityImage = BuildingUi.Icon(rt.gameObject, "Quality", new Vector2(size.Y - 16, size.Y - 16), new Vector2(left + size.Y / 2, 0));
        // The text takes what the square icon area leaves, less 20 at the right edge: a 540 by 72
        // row gives a width of 448, from -198 to 250 around the row's centre.
        bar.infoText = BuildingUi.Label(rt.gameObject, "Info", new Vector2(size.X - size.Y - 20, size.Y - 8), new Vector2(left + size.Y + (size.X - size.Y - 20) / 2, 0),
            string.Empty, UiKit.BodySize, Palette.Text, TextAnchor.MiddleLeft);
        return bar;
    }
}
